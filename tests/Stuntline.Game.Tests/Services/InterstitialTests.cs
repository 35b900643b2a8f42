/*
 * Checks when an interstitial may be shown: the placement switch, the capping window after a
 * close, uncapped shows, failed shows and the return of the banner. The adverts are scripted, so a
 * test itself decides when one opens, closes or fails. The usual path is Started, then Show, then
 * CloseShown, which also leaves time for the next advert to load. Capping is measured by stepping
 * the stage's time between a close and the next Show.
 */
using Stuntline.Game.Services;
using Stuntline.Game.Tests.Support;

namespace Stuntline.Game.Tests.Services;

public sealed class InterstitialTests : GameStateTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no advert carries over.
    /// Started must hand this network to the stage, as CloseShown reads the shown advert from it.
    /// </summary>
    private readonly ScriptedAdNetwork ads = new();

    /// <summary>
    /// Pass loaded as false when the configuration may keep adverts from loading, because the check
    /// here would otherwise fail before the test begins.
    /// </summary>
    private ServicesStage Started(string config = "{}", bool loaded = true)
    {
        var stage = new ServicesStage { AdNetwork = ads };
        stage.Override.Text = config;
        stage.Start();
        stage.Seconds(2.5f);
        if (loaded) Assert.Equal(AdViewState.IsLoaded, stage.Ads.interstitialViewState);
        return stage;
    }

    /// <summary>Shows for the placement; true when an advert was put on screen, which then opens.</summary>
    private static bool Show(ServicesStage stage, AD_Placeholders placement = AD_Placeholders.Gameplay)
    {
        // The view is taken before the call because the manager can replace it later. A missing
        // view, or one whose ShowCalls is still 0, counts as not shown, so a refused show returns
        // false without opening anything.
        var before = stage.Ads.interstitialView as ScriptedAdvert;
        stage.Ads.ShowInterstitialAd(placement);
        if (before is not { ShowCalls: > 0 }) return false;
        before.Open();
        return true;
    }

    private static void CloseShown(ServicesStage stage, ScriptedAdNetwork ads)
    {
        // Needs an advert on screen. The 0.3 s after the close lets the next one load, and it
        // counts towards the capping window.
        ads.Shown!.Close();
        stage.Seconds(0.3f);
    }

    [Fact]
    public void Two_shows_10_s_apart_under_a_45_s_cap_show_only_the_first()
    {
        var stage = Started();
        Assert.True(Show(stage));
        CloseShown(stage, ads);
        stage.Seconds(10f);

        Assert.False(Show(stage));
        Assert.True(Logs.Contains("canShowInterstitial = False"));
        Assert.Equal(AdViewState.IsLoaded, stage.Ads.interstitialViewState);
    }

    [Fact]
    public void The_capping_window_counts_from_the_close()
    {
        var stage = Started();
        Assert.True(Show(stage));
        // The advert stays open for 30 s. After the close, 0.3 + 44 = 44.3 s is still refused and
        // 45.3 s is let through; counted from the opening, the first try would already have
        // passed.
        stage.Seconds(30f);
        CloseShown(stage, ads);
        stage.Seconds(44f);
        Assert.False(Show(stage));
        stage.Seconds(1f);

        Assert.True(Show(stage));
    }

    [Fact]
    public void An_uncapped_show_neither_waits_for_nor_starts_a_window()
    {
        var stage = Started();
        Assert.True(Show(stage));
        CloseShown(stage, ads);
        stage.Seconds(20f);
        // By the last check 0.3 + 20 + 0.3 + 25 = 45.6 s have passed since the first close, but
        // only 25.3 s since the uncapped one. A window restarted by the uncapped show would still
        // be closed.
        stage.Ads.ShowInterstitialAdWithoutCapTime();
        ads.Shown!.Open();
        CloseShown(stage, ads);
        // The first window ends at its own time, 45 s after the first close.
        stage.Seconds(25f);

        Assert.True(stage.Ads.canShowInterstitial);
        Assert.True(Show(stage));
    }

    [Fact]
    public void A_cap_of_0_lets_the_next_show_through_on_the_next_frame()
    {
        var stage = Started("""{ "CappingTime": 0 }""");
        Assert.True(Show(stage));
        CloseShown(stage, ads);

        Assert.True(Show(stage));
    }

    [Theory]
    [InlineData("""{ "Gameplay": false }""")]
    [InlineData("""{ "HideAllAds": true }""")]
    public void A_placement_switched_off_or_all_ads_hidden_shows_nothing_before_the_capping_test(string config)
    {
        var stage = Started(config, loaded: false);
        // Loaded or not, the switch stops the show first.
        stage.Ads.RequestInterstitial();

        Assert.False(Show(stage));
        // A show refused by the cap logs canShowInterstitial, so the missing entry proves that the
        // switch is tested first.
        Assert.False(Logs.Contains("canShowInterstitial"));
    }

    [Fact]
    public void An_advert_that_fails_to_open_is_dropped_and_another_is_asked_for()
    {
        var stage = Started();
        var first = (ScriptedAdvert)stage.Ads.interstitialView!;
        // Calls the manager directly because the Show helper would open the advert, and this one
        // has to fail instead.
        stage.Ads.ShowInterstitialAd(AD_Placeholders.Gameplay);
        first.Fail();
        stage.Host.Step();

        Assert.True(first.Destroyed);
        Assert.NotSame(first, stage.Ads.interstitialView);
        Assert.Equal(AdViewState.IsLoaded, stage.Ads.interstitialViewState);
        Assert.True(stage.Ads.canShowInterstitial, "a failed show starts no capping window");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_close_brings_the_banner_back_only_if_it_was_wanted_when_the_advert_opened(bool wanted)
    {
        var stage = Started();
        // Both branches set the wish explicitly, so the result does not depend on the state after
        // launch.
        if (wanted) stage.Ads.RequestAndShowBanner();
        else stage.Ads.HideBanner();
        Assert.True(Show(stage));
        CloseShown(stage, ads);

        Assert.Equal(wanted, stage.Ads.bannerWanted);
    }
}
