namespace Stuntline.Game.Services;

/// <summary>Which ad units the manager uses: the network's test units or the game's live ones.</summary>
public enum AdType
{
    TestAds = 0,
    LiveAds = 1,
}

/// <summary>The state of one ad slot.</summary>
public enum AdViewState
{
    /// <summary>No ad held, none requested.</summary>
    Idle = 0,

    /// <summary>A request is under way.</summary>
    IsLoading = 1,

    /// <summary>An ad is held and may be shown.</summary>
    IsLoaded = 2,

    /// <summary>The ad is on screen.</summary>
    IsShowing = 3,
}
