/*
 * Checks where a click on the house banner takes the player. Install swaps the advert list for a
 * single creative, so the banner that comes up is known, and ClickBannerWhenUp clears
 * interstitials and presses it. The tests then look at which scene objects exist: a vehicle advert
 * must lead from the main menu to the vehicle selection, a mode or level advert must act inside
 * the level selection, and a running level must stay untouched.
 */
using Stuntline.Content.Services;
using Stuntline.Content.Tests.Gameplay;
using Stuntline.Engine.UI;
using Stuntline.Game.Menus;
using Stuntline.Game.Services;
using Stuntline.Sdk.Ads;
using Stuntline.Sdk.Analytics;
using Stuntline.Sdk.Hosting;
using Stuntline.Sdk.RemoteConfig;
using GameScene = Stuntline.Game.Persistence.Scenes;

namespace Stuntline.Content.Tests.Services;

/// <summary>A click on the house banner leads to what it promotes in the menus, and nowhere during a run.</summary>
public sealed class HouseBannerClickTests : GameplaySceneTest
{
    private GameServices Install(HouseCreative promoted)
    {
        ConsentChoice.Record(Host.Platform.Preferences, declined: false);
        var services = GameServices.Install(Host, new ServiceSetup
        {
            Sdk = SdkSettings.ForTests,
            RemoteOverride = new TextConfigFile(GameServices.OverrideFileName, null),
            AnalyticsLines = new RecordedEventLines(),
        });
        // Set before a test loads its scene, so the scene's banner has just this creative to show.
        services.Network.Creatives = [promoted];
        return services;
    }

    // Waits for the banner, closing the interstitial a scene may open first.
    private void ClickBannerWhenUp(GameServices services)
    {
        // Closes up to three cards in a row, with half a second after each for another to open.
        // The result of the wait is ignored: a card that refuses to close makes the assertion
        // below fail.
        for (int tries = 0; tries < 3 && services.Network.OpenCard is { } card; tries++)
        {
            Until(() => card.CanClose, 6f);
            card.CloseByPlayer();
            Seconds(0.5f);
        }
        // Both conditions are needed, because a banner can be visible while a card still lies over
        // it.
        Assert.True(Until(() => services.Network.VisibleBanner != null && services.Network.OpenCard == null, 6f), "the banner is up");
        Seconds(0.2f);
        Press("House Banner");
    }

    [Fact]
    public void A_vehicle_advert_clicked_on_the_main_menu_opens_the_vehicle_selection_with_that_vehicle_on_show()
    {
        var services = Install(new HouseCreative(HouseCreativeKind.Vehicle, 2, "CAR", ""));
        Host.Scenes.LoadSceneNow(nameof(GameScene.MyMainMenu));
        Seconds(3f);
        ClickBannerWhenUp(services);

        // The pattern does not match null, so this also waits out the scene change. The counter
        // must equal the creative's index, 2.
        Assert.True(Until(() => Host.Scenes.FindFirst<VXM_PlayerSelection>() is { PlayerCounter: 2 }, 8f));
    }

    /// <summary>
    /// A mode advert with index 1 must end in mode 1, and a level advert with index 0 in mode 0.
    /// </summary>
    [Theory]
    [InlineData(HouseCreativeKind.Mode, 1, 1)]
    [InlineData(HouseCreativeKind.Level, 0, 0)]
    public void A_mode_or_level_advert_clicked_on_the_level_selection_chooses_its_mode(HouseCreativeKind kind, int index, int mode)
    {
        var services = Install(new HouseCreative(kind, index, "PROMOTED", ""));
        Host.Scenes.LoadSceneNow(nameof(GameScene.MyLevelSelection));
        Seconds(3f);
        var levels = Host.Scenes.FindFirst<VXM_LevelSelection>()!;
        // The mode panel has to be open beforehand, or finding it closed after the click would
        // prove nothing.
        Assert.True(levels.levelSelectionUI.modePanel!.ActiveSelf);
        ClickBannerWhenUp(services);
        Seconds(0.2f);

        Assert.False(levels.levelSelectionUI.modePanel.ActiveSelf);
        Assert.Equal(mode, Stuntline.Game.Persistence.GameManager.Instance.currentMode);
        // The same instance shows that the choice was made in place, without loading the scene
        // again.
        Assert.Same(levels, Host.Scenes.FindFirst<VXM_LevelSelection>());
    }

    [Fact]
    public void A_banner_clicked_during_a_run_leaves_the_run_alone()
    {
        var services = Install(new HouseCreative(HouseCreativeKind.Vehicle, 1, "CAR", ""));
        StartLevel(1, autopilot: true);
        Assert.True(RaceStarted());
        var controller = Controller;
        ClickBannerWhenUp(services);
        Seconds(2f);

        // An unchanged controller means the run was neither left nor restarted, and the time scale
        // of 1 below means it was not paused.
        Assert.Same(controller, Host.Scenes.FindFirst<Stuntline.Game.Gameplay.VXM_GameController>());
        Assert.Null(Host.Scenes.FindFirst<VXM_PlayerSelection>());
        Assert.Equal(1f, Host.Time.TimeScale);
    }
}
