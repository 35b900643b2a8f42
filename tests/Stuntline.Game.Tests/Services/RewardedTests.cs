/*
 * Checks how the ad manager handles rewarded ads: which format a memory size gets, when the reward
 * or the skip action runs, and how a used or failed ad is replaced. Except for the retry test, the
 * tests call Started, show an ad and drive the ad that the scripted network exposes as Shown
 * through Open, Earn, Close or Fail. The actions add a word to ran, so that list tells what ran,
 * in which order and how often. Time is stepped through stage.Seconds, so the waits are part of
 * what is tested.
 */
using Stuntline.Game.Services;
using Stuntline.Game.Tests.Support;
using Stuntline.Sdk.Ads;
using Stuntline.Sdk.Hosting;

namespace Stuntline.Game.Tests.Services;

public sealed class RewardedTests : GameStateTest
{
    private readonly ScriptedAdNetwork ads = new();
    private readonly List<string> ran = new();

    private ServicesStage Started(int memory = 8192)
    {
        // The network and the memory size must be set before Start, because the format under test
        // depends on them. The two waits leave time for start-up and then for the requested ad to
        // load, so callers can show it at once.
        var stage = new ServicesStage { AdNetwork = ads };
        stage.Device.SystemMemoryMB = memory;
        stage.Start();
        stage.Seconds(2.5f);
        stage.Ads.LoadRewardedVideoOrInterstitial();
        stage.Seconds(1.1f);
        return stage;
    }

    [Theory]
    [InlineData(8192, AdFormat.Rewarded)]
    [InlineData(3584, AdFormat.RewardedInterstitial)]
    public void The_memory_class_picks_the_format_a_rewarded_video_is_shown_with(int memory, AdFormat format)
    {
        var stage = Started(memory);
        Assert.True(stage.Ads.IsRewardedVideoAvailable());
        stage.Ads.ShowRewardedVideo(() => ran.Add("reward"));

        Assert.Equal(format, ads.Shown?.Format);
    }

    [Fact]
    public void A_2_gb_device_shows_no_rewarded_video_and_never_calls_back()
    {
        var stage = Started(2560);
        Assert.False(stage.Ads.IsRewardedVideoAvailable());
        Assert.False(stage.Ads.IsRewardedInterstitialAvailable());
        stage.Ads.ShowRewardedVideo(() => ran.Add("reward"));
        stage.Seconds(2f);

        Assert.Null(ads.Shown);
        // The reward action is the one callback passed here, so an empty list after two seconds
        // proves that it was not run late either.
        Assert.Empty(ran);
        Assert.True(Logs.Contains("no video ad to show"));
    }

    /// <summary>
    /// The moment at which the test calls Earn, relative to Close. In the TwoSecondsAfterClose case
    /// the code calls it 1.5 s after Close, and the skip is still expected.
    /// </summary>
    public enum Report { BeforeClose, AtClose, HalfASecondAfterClose, TwoSecondsAfterClose, Never }

    [Theory]
    [InlineData(Report.BeforeClose, "reward")]
    [InlineData(Report.AtClose, "reward")]
    [InlineData(Report.HalfASecondAfterClose, "reward")]
    [InlineData(Report.TwoSecondsAfterClose, "skip")]
    [InlineData(Report.Never, "skip")]
    public void Exactly_one_action_runs_after_the_close_the_reward_if_it_was_reported_in_time(Report report, string expected)
    {
        var stage = Started();
        stage.Ads.ShowRewardedInterstitialAd(() => ran.Add("reward"), () => ran.Add("skip"));
        var ad = ads.Shown!;
        ad.Open();
        if (report == Report.BeforeClose)
        {
            ad.Earn();
            stage.Seconds(0.5f);
            // Earning alone must not run the reward while the ad is still open; it is held until
            // Close.
            Assert.Empty(ran);
        }
        ad.Close();
        if (report == Report.AtClose) ad.Earn();
        if (report == Report.HalfASecondAfterClose)
        {
            stage.Seconds(0.5f);
            ad.Earn();
        }
        stage.Seconds(1.5f);
        if (report == Report.TwoSecondsAfterClose) ad.Earn();
        stage.Seconds(1f);

        // Comparing the whole list also catches a reward and a skip that both ran, or one action
        // that ran twice.
        Assert.Equal([expected], ran);
    }

    [Fact]
    public void A_rewarded_interstitial_that_fails_to_open_runs_its_skip_once_and_is_replaced()
    {
        var stage = Started();
        stage.Ads.ShowRewardedInterstitialAd(() => ran.Add("reward"), () => ran.Add("skip"));
        var ad = ads.Shown!;
        ad.Fail();
        stage.Seconds(2f);

        Assert.Equal(["skip"], ran);
        Assert.True(ad.Destroyed);
        Assert.NotSame(ad, stage.Ads.rewardedInterstitialView);
        Assert.True(stage.Ads.IsRewardedInterstitialAvailable());
    }

    [Fact]
    public void A_second_show_while_one_is_on_screen_changes_nothing()
    {
        var stage = Started();
        stage.Ads.ShowRewardedInterstitialAd(() => ran.Add("first reward"), () => ran.Add("first skip"));
        var ad = ads.Shown!;
        // The variable ad was taken before this call, so the steps below finish the first show.
        // The second pair of actions must neither run nor replace the first.
        stage.Ads.ShowRewardedInterstitialAd(() => ran.Add("second reward"), () => ran.Add("second skip"));
        ad.Open();
        ad.Earn();
        ad.Close();
        stage.Seconds(2f);

        Assert.Equal(["first reward"], ran);
    }

    [Fact]
    public void A_rewarded_video_closed_without_the_reward_runs_the_callers_skip_and_loads_another()
    {
        var stage = Started();
        Assert.True(stage.Ads.TryShowRewardedVideo(() => ran.Add("reward"), () => ran.Add("skip")));
        var ad = ads.Shown!;
        ad.Open();
        ad.Close();
        stage.Seconds(2.5f);

        Assert.Equal(["skip"], ran);
        Assert.True(stage.Ads.IsRewardedVideoAvailable());
        Assert.NotSame(ad, stage.Ads.rewardVideoView);
    }

    [Fact]
    public void A_failing_rewarded_interstitial_is_retried_with_a_growing_wait_and_not_while_offline()
    {
        var stage = new ServicesStage(SdkSettings.ForTests with { Ads = HouseAdsMode.Fail }).Start();
        stage.Seconds(2.5f);
        int Loads() => stage.Network.LoadRequests;
        stage.Ads.RequestRewardedInterstitial();
        // Read after the request, so the first load is already counted. The retries then start
        // about 1.25, 3.5, 7.75 and 16 s later, which leaves half a second to spare in the 16.5 s
        // wait.
        int first = Loads();
        // Waits of 1, 2, 4 and 8 s after loads of 0.25 s: five loads in 16 s, not one a second.
        stage.Seconds(16.5f);
        Assert.Equal(first + 4, Loads());

        stage.Device.InternetReachability = Stuntline.Engine.Platform.NetworkReachability.NotReachable;
        stage.Seconds(40f);
        Assert.Equal(first + 4, Loads());
        Assert.False(stage.Ads.IsRewardedInterstitialAvailable());
    }
}
