namespace Stuntline.Game.Services;

/// <summary>Remote switch names and ad placements; each name is its key in the remote configuration and the preference store.</summary>
public enum AD_Placeholders
{
    MainMenu = 0,
    Gameplay = 1,
    MidScene2 = 2,
    MidScene1 = 3,
    BannerShow = 4,
    HideAllAds = 5,
    ModeSelection = 6,
    LevelSelection = 7,
    PlayerSelection = 8,
    IsPartnerAdPeriority = 9,
    ApOpen = 10,
    Adaptive = 11,
    useNoInternetPanel = 12,
    canShowAppOpenOnResume = 13,
    CappingTime = 14,
}
