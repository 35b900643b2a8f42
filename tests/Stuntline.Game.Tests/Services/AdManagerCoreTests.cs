/*
 * Checks the start of the ad manager: which memory class and ad units it picks, when it
 * initialises, and how it behaves offline, with all ads hidden, without remote configuration or
 * beside a second manager. A test sets up a ServicesStage with its device, configuration texts and
 * variables first, because Start launches the services with them. It then moves time on with
 * Seconds or Until and reads the result from stage.Ads, the network and the log. The memory-class
 * flags are static on MyAdsManager, while the unit ids belong to the instance.
 */
using Stuntline.Engine.Logging;
using Stuntline.Engine.Platform;
using Stuntline.Game.Services;
using Stuntline.Game.Tests.Support;

namespace Stuntline.Game.Tests.Services;

public sealed class AdManagerCoreTests : GameStateTest
{
    /// <summary>
    /// Rows come in pairs around a boundary: 2560 MB still gets the "-2" units with the three flags
    /// off, and 2561 MB gets the "-3" units with AdsForThreeGB on. The flags add up, so 4609 MB has
    /// them all set, but the units no longer change above the first boundary.
    /// </summary>
    [Theory]
    [InlineData(2560, false, false, false, "banner-2", "interstitial-2")]
    [InlineData(2561, true, false, false, "banner-3", "interstitial-3")]
    [InlineData(3584, true, false, false, "banner-3", "interstitial-3")]
    [InlineData(3585, true, true, false, "banner-3", "interstitial-3")]
    [InlineData(4608, true, true, false, "banner-3", "interstitial-3")]
    [InlineData(4609, true, true, true, "banner-3", "interstitial-3")]
    public void Live_ads_pick_the_memory_class_with_each_boundary_in_the_lower_class(int memory, bool three, bool aboveThree, bool aboveFour, string banner, string interstitial)
    {
        var stage = new ServicesStage();
        stage.Device.SystemMemoryMB = memory;
        stage.Start();
        stage.Seconds(0.1f);

        Assert.True(MyAdsManager.AdsForTwoGB);
        Assert.Equal((three, aboveThree, aboveFour), (MyAdsManager.AdsForThreeGB, MyAdsManager.AdsForAboveThreeGB, MyAdsManager.AdsForAboveFourGB));
        Assert.Equal((banner, interstitial), (stage.Ads.bannerId, stage.Ads.interstitialId));
        Assert.Equal(("rewarded", "rewarded-interstitial", "app-open"), (stage.Ads.rewardedId, stage.Ads.rewardedInterstitialId, stage.Ads.openAppAdsId));
    }

    [Fact]
    public void Test_ads_set_every_class_and_the_networks_test_units_whatever_the_memory()
    {
        var stage = new ServicesStage { AdType = AdType.TestAds };
        // 1024 MB lies below the live rows, so the upper flags can only come from the ad type, not
        // from the memory.
        stage.Device.SystemMemoryMB = 1024;
        stage.Start();
        stage.Seconds(0.1f);

        Assert.True(MyAdsManager.AdsForTwoGB && MyAdsManager.AdsForThreeGB && MyAdsManager.AdsForAboveThreeGB && MyAdsManager.AdsForAboveFourGB);
        Assert.Equal(stage.Network.TestUnits.Banner, stage.Ads.bannerId);
        Assert.Equal(stage.Network.TestUnits.AppOpen, stage.Ads.openAppAdsId);
    }

    [Fact]
    public void Initialises_two_seconds_after_launch_and_takes_the_capping_time_from_the_remote_configuration()
    {
        var stage = new ServicesStage();
        stage.Shipped.Text = """{ "CappingTime": 900, "HideAllAds": false }""";
        stage.Start();
        // Stops at 1.9 s and then at 2.4 s, one on either side of the two-second delay, so that
        // both an early and a missing initialisation fail.
        stage.Seconds(1.9f);
        Assert.False(stage.Ads.isAdsInitialized);

        stage.Seconds(0.5f);
        Assert.True(stage.Ads.isAdsInitialized);
        Assert.True(Logs.Contains("Initialized"));
        // 900 is clamped to the ten minutes the game allows at most.
        Assert.Equal(MyAdsManager.MaxCappingTime, stage.Ads.cappingTime);
    }

    [Fact]
    public void Hide_all_ads_requests_no_format_banners_included()
    {
        var stage = new ServicesStage();
        // ApOpen is switched on so that the idle app-open state below is the work of HideAllAds
        // and not of the format's own switch.
        stage.Override.Text = """{ "HideAllAds": true, "ApOpen": true }""";
        stage.Start();
        stage.Seconds(3f);
        // Both formats are asked for directly after 3 s, when the usual start delay is over, so an
        // early call cannot be the reason that nothing loads.
        stage.Ads.RequestAndShowBanner();
        stage.Ads.RequestAndShowOpenAppAd();
        stage.Seconds(2f);

        // Only the connectivity watch may initialise the network then; nothing is ever asked of it.
        Assert.Equal(AdViewState.Idle, stage.Ads.interstitialViewState);
        Assert.Null(stage.Ads.bannerView);
        Assert.Equal(AdViewState.Idle, stage.Ads.openAppViewState);
        Assert.Equal(0, stage.Network.LoadRequests);
    }

    [Fact]
    public void Without_a_remote_configuration_the_manager_uses_the_defaults_and_says_so_once()
    {
        var stage = new ServicesStage { WithRemoteConfig = false };
        stage.Start();
        stage.Seconds(3f);
        stage.Ads.RequestAndShowBanner();
        stage.Seconds(1f);

        Assert.True(stage.Ads.isAdsInitialized);
        // A missing configuration does not block the start: the manager initialises, takes the
        // default cap and can still show a banner.
        Assert.Equal(RemoteConfigManager.DefaultCappingTime, stage.Ads.cappingTime);
        Assert.True(stage.Ads.IsBannerOnScreen);
        Assert.True(Logs.Has(LogLevel.Warning, "there is no remote configuration"));
    }

    [Fact]
    public void Offline_launch_shows_the_no_internet_panel_when_switched_on_and_initialises_once_back_online()
    {
        var stage = new ServicesStage();
        stage.Variables = v => v.Single(x => x.AD_Placeholders == AD_Placeholders.useNoInternetPanel).boolValue = true;
        stage.Device.InternetReachability = NetworkReachability.NotReachable;
        stage.Start();
        // The panel appears between 2.1 s and 2.35 s after launch, and stays up for as long as the
        // device is offline.
        stage.Seconds(2.1f);
        Assert.False(stage.NoInternetPanel.ActiveSelf);
        stage.Seconds(0.25f);
        Assert.True(stage.NoInternetPanel.ActiveSelf);
        stage.Seconds(5f);
        Assert.True(stage.NoInternetPanel.ActiveSelf);
        Assert.False(stage.Ads.isAdsInitialized);

        stage.Device.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        // Coming back online takes effect in two steps: the panel closes within 1.1 s, and
        // initialisation follows between 1.1 s and 1.7 s after that.
        Assert.True(stage.Until(() => !stage.NoInternetPanel.ActiveSelf, 1.1f));
        stage.Seconds(1.1f);
        Assert.False(stage.Ads.isAdsInitialized);
        Assert.True(stage.Until(() => stage.Ads.isAdsInitialized, 0.6f));
        Assert.True(Logs.Contains("Initialized After"));
    }

    [Fact]
    public void Offline_with_the_switch_off_shows_no_panel()
    {
        var stage = new ServicesStage();
        stage.Device.InternetReachability = NetworkReachability.NotReachable;
        stage.Start();
        // With the switch on, the panel would be up by 2.35 s, so 4 s is long enough to show that
        // it stays away.
        stage.Seconds(4f);

        Assert.False(stage.NoInternetPanel.ActiveSelf);
        Assert.False(stage.Ads.isAdsInitialized);
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object_and_the_first_stays()
    {
        var stage = new ServicesStage().Start();
        var second = stage.Host.Scenes.ActiveScene.CreateObject("Second Ads").AddComponent<MyAdsManager>();
        stage.Host.Step();

        // The duplicate removes its whole GameObject, and neither static reference moves to it.
        // Callers that go through instance or Current therefore keep the manager that was there
        // first.
        Assert.Same(stage.Ads, MyAdsManager.instance);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(stage.Ads, AdsManagers.Current);
    }
}
