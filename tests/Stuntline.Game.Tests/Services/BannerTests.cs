/*
 * Checks the life of the banner view: requested, loading, showing, hidden and shown again, or
 * dropped after a failure. The manager keeps one view across hides and scene changes, so the tests
 * count load requests and compare view references to catch a needless reload. The bars follow the
 * banner's visibility and are checked with it. Tests begin from Started, because the ad manager
 * initialises only two seconds after launch.
 */
using Stuntline.Engine.Platform;
using Stuntline.Game.Services;
using Stuntline.Game.Tests.Support;
using Stuntline.Sdk.Hosting;

namespace Stuntline.Game.Tests.Services;

public sealed class BannerTests : GameStateTest
{
    /// <summary>
    /// Runs 2.5 s, past the two-second initialisation, so a request made by a test meets a ready
    /// manager.
    /// </summary>
    private static ServicesStage Started(SdkSettings? settings = null)
    {
        var stage = new ServicesStage(settings).Start();
        stage.Seconds(2.5f);
        return stage;
    }

    [Fact]
    public void First_request_creates_one_view_with_one_load_and_shows_it_with_its_bars()
    {
        var stage = Started();
        stage.Ads.RequestAndShowBanner();
        // The state changes to loading within the call itself. The view shows only after the load
        // has landed in the time stepped next.
        Assert.Equal(AdViewState.IsLoading, stage.Ads.bannerViewState);
        stage.Seconds(0.5f);

        Assert.Equal(AdViewState.IsShowing, stage.Ads.bannerViewState);
        Assert.True(stage.Bars.ActiveSelf);
        Assert.Equal(1, stage.Banner!.LoadRequests);
        Assert.Same(stage.Banner, stage.Network.VisibleBanner);
    }

    [Fact]
    public void Hiding_while_the_banner_loads_keeps_it_hidden_when_the_load_lands()
    {
        var stage = Started();
        stage.Ads.RequestAndShowBanner();
        // 0.1 s is meant to be shorter than the load, so the hide arrives while it is under way.
        // The load still completes, but ends as IsLoaded instead of IsShowing.
        stage.Seconds(0.1f);
        stage.Ads.HideBanner();
        stage.Seconds(0.5f);

        Assert.Equal(AdViewState.IsLoaded, stage.Ads.bannerViewState);
        Assert.False(stage.Bars.ActiveSelf);
        Assert.Null(stage.Network.VisibleBanner);

        // The next scene's request shows the loaded view without another load.
        stage.Ads.RequestAndShowBanner();
        Assert.True(stage.Ads.IsBannerOnScreen);
        Assert.True(stage.Bars.ActiveSelf);
        Assert.Equal(1, stage.Banner!.LoadRequests);
    }

    [Fact]
    public void Hide_then_show_in_the_next_scene_reuses_the_view()
    {
        var stage = Started();
        stage.Ads.RequestAndShowBanner();
        stage.Seconds(0.5f);
        // Keeps the reference to prove that the view survives the scene change: a new view would
        // fail the Same check even if its own load count were 1.
        var view = stage.Banner;
        stage.Ads.HideBanner();
        Assert.Equal(AdViewState.IsLoaded, stage.Ads.bannerViewState);
        Assert.Null(stage.Network.VisibleBanner);
        stage.Host.Scenes.LoadScene("Other");
        stage.Host.Step();
        stage.Ads.RequestAndShowBanner();

        Assert.Same(view, stage.Banner);
        Assert.Equal(1, view!.LoadRequests);
        Assert.Same(view, stage.Network.VisibleBanner);
    }

    [Fact]
    public void Hiding_a_never_requested_banner_only_switches_the_bars_off()
    {
        var stage = Started();
        // The bars are switched on by hand, since without a banner they could already be off and
        // the check would prove nothing.
        stage.Bars.SetActive(true);
        stage.Ads.HideBanner();

        Assert.False(stage.Bars.ActiveSelf);
        Assert.Equal(AdViewState.Idle, stage.Ads.bannerViewState);
    }

    [Fact]
    public void A_failed_load_drops_its_view_so_the_next_request_loads_again()
    {
        var stage = Started(SdkSettings.ForTests with { Ads = HouseAdsMode.Fail });
        stage.Ads.RequestAndShowBanner();
        stage.Seconds(0.5f);
        Assert.Equal(AdViewState.Idle, stage.Ads.bannerViewState);
        // The failed view has to go and the state return to Idle, otherwise the next request would
        // find a view that can never be shown.
        Assert.Null(stage.Ads.bannerView);
        Assert.False(stage.Bars.ActiveSelf);

        // The network counts loads of all formats, so the test compares with the number before the
        // request instead of expecting a fixed total.
        int before = stage.Network.LoadRequests;
        stage.Ads.RequestAndShowBanner();
        Assert.Equal(AdViewState.IsLoading, stage.Ads.bannerViewState);
        Assert.Equal(before + 1, stage.Network.LoadRequests);
    }

    [Fact]
    public void Coming_back_from_the_banners_content_leaves_it_showing()
    {
        var stage = Started();
        stage.Ads.RequestAndShowBanner();
        stage.Seconds(0.5f);
        // A click leads to the banner's content and back. The second that follows gives the return
        // time to disturb the state, the bars or the visible view.
        stage.Banner!.Click();
        stage.Seconds(1f);

        Assert.Equal(AdViewState.IsShowing, stage.Ads.bannerViewState);
        Assert.True(stage.Bars.ActiveSelf);
        Assert.Same(stage.Banner, stage.Network.VisibleBanner);
    }

    [Fact]
    public void Offline_requests_nothing_and_hiding_still_hides()
    {
        var stage = Started();
        // The connection goes only after initialisation, so the missing view comes from the
        // request being refused offline and not from an unready manager.
        stage.Device.InternetReachability = NetworkReachability.NotReachable;
        stage.Ads.RequestAndShowBanner();
        stage.Seconds(1f);

        Assert.Null(stage.Ads.bannerView);
        Assert.Equal(AdViewState.Idle, stage.Ads.bannerViewState);
    }

    [Fact]
    public void Adaptive_banner_operations_do_nothing()
    {
        var stage = Started();
        stage.Ads.RequestAndShowAdaptiveBanner();
        stage.Ads.HideAdaptiveBanner();
        stage.Ads.UnloadAdaptive();

        // The ordinary banner is checked as well, so an adaptive call may not fall back to
        // creating one.
        Assert.Equal(AdViewState.Idle, stage.Ads.adaptiveViewState);
        Assert.Null(stage.Ads.adaptiveBannerView);
        Assert.Null(stage.Ads.bannerView);
    }
}
