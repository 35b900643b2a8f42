using Stuntline.Game.Effects;
using Stuntline.Game.Persistence;
using Stuntline.Game.Services;

namespace Stuntline.Game;

/// <summary>The game's process-wide singletons, which a test fixture resets between cases.</summary>
public static class GameStatics
{
    /// <summary>
    /// Forgets every shared instance (save record, game state, facades) and the save storage, as if the
    /// process had just started. Not for game code: only between independent runs, such as tests.
    /// </summary>
    public static void Reset()
    {
        SaveData.instance = null;
        GameManager.ResetInstance();
        VXM_SaveLoad.ResetStorage();
        Stuntline.Engine.Platform.StorageNotices.Clear();
        LogEvents.ResetInstance();
        AdsManagers.Current = null;
        MyAdsManager.ResetStatics();
        RemoteConfigManager.ResetInstance();
        AnalyticsManager.ResetStatics();
        AdSafeAreaManager.ResetStatics();
        SoundManager.instance = null;
        BgSoundController.Reset();
        FPSDisplay.Reset();
        GameOptions.ResetCurrent();
        UIAnimationsManager.ReduceMotion = false;
        Gameplay.HudPalette.ColourBlind = false;
        Stuntline.Engine.UI.UiText.TextScale = 1f;
        Menus.VXM_CrossPromotion.ResetLists();
    }
}
