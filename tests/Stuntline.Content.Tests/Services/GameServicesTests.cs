/*
 * Runs the ads, analytics and remote config services headless under real game scenes. A test
 * installs them first through Install, then loads a scene or level, lets simulated time pass and
 * looks at the banner, the safe area, the panels and the recorded event lines. Preferences and
 * network state that a test depends on are set before Install, so that the services start up with
 * them in place.
 */
using Stuntline.Content.Services;
using Stuntline.Content.Tests.Gameplay;
using Stuntline.Engine.UI;
using Stuntline.Game.Services;
using Stuntline.Sdk.Analytics;
using Stuntline.Sdk.Hosting;
using Stuntline.Sdk.RemoteConfig;

namespace Stuntline.Content.Tests.Services;

public sealed class GameServicesTests : GameplaySceneTest
{
    /// <summary>
    /// Install hands this to the services as their event sink and EventNames reads it back. xUnit
    /// makes a new instance of the class per test, so it starts out empty.
    /// </summary>
    private readonly RecordedEventLines lines = new();

    /// <summary>
    /// The consent choice goes into the preferences before the services are installed, so that they
    /// find it there when they start.
    /// </summary>
    private GameServices Install(HouseAdsMode ads = HouseAdsMode.House, bool declined = false)
    {
        ConsentChoice.Record(Host.Platform.Preferences, declined);
        return GameServices.Install(Host, new ServiceSetup
        {
            Sdk = SdkSettings.ForTests with { Ads = ads },
            RemoteOverride = new TextConfigFile(GameServices.OverrideFileName, null),
            AnalyticsLines = lines,
        });
    }

    /// <summary>
    /// Parses the recorded lines again on each access, so it shows what has been written up to that
    /// moment. A line without a "name" property throws.
    /// </summary>
    private IEnumerable<string> EventNames => lines.Lines.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!);

    [Fact]
    public void A_level_run_after_consent_shows_the_banner_clear_of_the_hud_and_leaves_its_events()
    {
        var services = Install();
        StartLevel(1, autopilot: true);
        Assert.True(Until(() => services.Network.VisibleBanner != null, 4f));
        Assert.True(services.Screen.Banner!.ActiveSelf);
        Assert.Equal(SimDevice.AdSpace_Top, AdSafeArea.Sim);
        Host.Step();
        var hud = Host.Scenes.FindObject("HUD")!.GetComponent<UiRect>()!;
        // The top anchor has come down from 1, which leaves about 13.9 % of the screen height
        // above the HUD for the banner.
        Assert.Equal(0.8611111f, hud.AnchorMax.Y, 4);

        // A rewarded interstitial is loaded by then, so the doubling offer comes before the result.
        Assert.True(Until(() => Controller.CountdownForRewardedInterAd!.ActiveSelf, 90f));
        Seconds(1f);
        // The comparison covers order and count, so a repeated or additional event fails as well
        // as a missing one.
        Assert.Equal(["gt_stunts_level_1_started", "gt_stunts_level_1_completed"], EventNames);
        Assert.True(services.Remote.isInitialized, "the shipped defaults were fetched");
    }

    [Fact]
    public void After_a_decline_a_level_writes_nothing()
    {
        Install(declined: true);
        StartLevel(1, autopilot: true);
        Seconds(3f);

        Assert.Empty(lines.Lines);
        Assert.True(Host.Platform.Preferences.GetInt(AnalyticsManager.PushNotificationsKey) == 1, "push registration does not depend on consent");
    }

    [Fact]
    public void Ads_off_shows_no_banner_and_the_panels_keep_the_whole_screen()
    {
        var services = Install(HouseAdsMode.Off);
        StartLevel(1);
        Seconds(4f);

        Assert.Null(services.Network.VisibleBanner);
        // Stricter than the missing banner: with ads off, no advert may even have been requested.
        Assert.Equal(0, services.Network.LoadRequests);
        Assert.Equal(SimDevice.None, AdSafeArea.Sim);
    }

    [Fact]
    public void The_services_survive_scene_loads_and_are_made_once()
    {
        var services = Install();
        StartLevel(1);
        Seconds(1f);
        // Pause and retry start the level over, which is when a second set of managers would
        // appear if they were made per scene.
        Press("PauseBtn");
        Press("RetryBtn");
        Seconds(2f);

        Assert.Same(services.Ads, MyAdsManager.instance);
        Assert.Single(Host.Scenes.FindAll<MyAdsManager>());
        Assert.Single(Host.Scenes.FindAll<RemoteConfigManager>());
    }

    [Fact]
    public void Offline_with_the_switch_cached_on_the_no_internet_panel_shows_and_holds_the_keys()
    {
        Host.Platform.Preferences.SetInt(nameof(AD_Placeholders.useNoInternetPanel), 1);
        ((Stuntline.Engine.Platform.FakeDeviceInfo)Host.Platform.Device).InternetReachability = Stuntline.Engine.Platform.NetworkReachability.NotReachable;
        var services = Install();
        Host.Scenes.LoadSceneNow(nameof(Stuntline.Game.Persistence.Scenes.MyMainMenu));
        Seconds(3f);

        Assert.True(services.Ads.noInternetPanel!.ActiveSelf);
        Assert.Null(services.Network.VisibleBanner);
        // With nothing focused, the keyboard has no menu button to act on behind the panel. Focus
        // must come back to PlayBtn once the connection returns.
        Assert.Null(UiSystem.For(Host).Focused);

        ((Stuntline.Engine.Platform.FakeDeviceInfo)Host.Platform.Device).InternetReachability = Stuntline.Engine.Platform.NetworkReachability.ReachableViaLocalAreaNetwork;
        // The panel does not have to vanish at once; the services get 1.5 s to notice the new
        // reachability.
        Seconds(1.5f);
        Assert.False(services.Ads.noInternetPanel.ActiveSelf);
        Assert.Equal("PlayBtn", UiSystem.For(Host).Focused?.Name);
    }
}
