/*
 * Checks how the house ad network answers loads and runs its full-screen cards, on a headless host
 * whose clock moves only when a test steps it. Make installs the runtime with the given settings
 * and returns the host together with the network, because a reply arrives only after the host has
 * been stepped. Most tests therefore load, step past the latency, then show the card and step
 * again to reach a countdown or closing time. Events are collected through handlers attached
 * before the card is shown.
 */
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Platform;
using Stuntline.Engine.Scenes;
using Stuntline.Sdk.Ads;
using Stuntline.Sdk.Hosting;

namespace Stuntline.Sdk.Tests.Ads;

public sealed class HouseAdNetworkTests
{
    private static readonly HouseCreative[] Creatives =
    [
        new(HouseCreativeKind.Mode, 0, "GT STUNTS", "Loops"),
        new(HouseCreativeKind.Vehicle, 1, "TORRENT RS", "Garage"),
        new(HouseCreativeKind.Level, 2, "HIGH WIRE", "Jumps"),
    ];

    /// <summary>
    /// The host is started before the runtime is installed on it, and every network serves the same
    /// three creatives, so differing outcomes come from the settings.
    /// </summary>
    private static (HeadlessHost Host, HouseAdNetwork Network) Make(SdkSettings settings)
    {
        var host = new HeadlessHost(new SceneCatalog().Add("Empty", _ => { }));
        host.Start();
        var network = new HouseAdNetwork(SdkRuntime.Install(host, settings)) { Creatives = Creatives };
        return (host, network);
    }

    /// <summary>Twenty interstitial loads: what each brought, and after how many frames.</summary>
    private static List<string> Outcomes(int seed)
    {
        // With these rates a run of twenty loads can hold adverts as well as both kinds of error,
        // which the seed test needs to see.
        var (host, network) = Make(new SdkSettings { Seed = seed, FillRate = 0.6, FailureRate = 0.2 });
        var outcomes = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            int frames = 0;
            string? got = null;
            // The reply becomes text, either the creative's headline or the error code, so that
            // runs can be compared as plain lists. A non-null text also ends the wait below.
            network.LoadInterstitial("unit", new AdRequest(), (ad, error) => got = ad != null ? ((HouseFullScreenAdvert)ad).Creative.Headline : $"error {error!.Code}");
            while (got == null && frames++ < 200) host.Step();
            // The count equals the frames stepped: a reply during the third step gives 3. A load
            // that stays silent for 200 frames is recorded with 201 and no text.
            outcomes.Add($"{got} after {frames}");
        }
        return outcomes;
    }

    [Fact]
    public void The_same_seed_gives_the_same_fills_failures_latencies_and_adverts()
    {
        var first = Outcomes(7);
        // A second run builds a fresh host and network, so equality covers the frame counts as
        // well as the replies.
        Assert.Equal(first, Outcomes(7));
        Assert.NotEqual(first, Outcomes(8));
        // This and the next two checks make sure that seed 7 meets both error codes and at least
        // one fill; without them, two equally uniform runs would satisfy the comparison.
        Assert.Contains(first, o => o.StartsWith("error 3", StringComparison.Ordinal));
        Assert.Contains(first, o => o.StartsWith("error 2", StringComparison.Ordinal));
        Assert.Contains(first, o => !o.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void Replies_come_through_the_main_thread_queue_after_the_latency()
    {
        var (host, network) = Make(SdkSettings.ForTests);
        IInterstitialAdvert? got = null;
        network.LoadInterstitial("unit", new AdRequest(), (ad, _) => got = ad);
        // The two steps bracket the latency of the test settings: nothing after 0.2 s, a reply by
        // 0.3 s.
        host.StepSeconds(0.2f);
        Assert.Null(got);
        host.StepSeconds(0.1f);
        Assert.NotNull(got);
    }

    [Theory]
    [InlineData(HouseAdsMode.Fail, AdError.Network)]
    [InlineData(HouseAdsMode.Off, AdError.NoFill)]
    public void Fail_and_off_modes_serve_nothing(HouseAdsMode mode, int code)
    {
        // Only the ads mode differs from the test settings, so the error code follows from the
        // mode.
        var (host, network) = Make(SdkSettings.ForTests with { Ads = mode });
        AdError? error = null;
        network.LoadRewarded("unit", new AdRequest(), (_, e) => error = e);
        host.StepSeconds(0.5f);
        Assert.Equal(code, error?.Code);
    }

    [Fact]
    public void Loads_fail_while_offline()
    {
        var (host, network) = Make(SdkSettings.ForTests);
        ((FakeDeviceInfo)host.Platform.Device).InternetReachability = NetworkReachability.NotReachable;
        var banner = (HouseBannerView)network.CreateBanner("unit", BannerSize.Standard, BannerPlacement.Top);
        AdError? error = null;
        // Attached before Load, so that the failure cannot be missed.
        banner.LoadFailed += e => error = e;
        banner.Load(new AdRequest());
        host.StepSeconds(0.5f);

        Assert.Equal(AdError.Network, error?.Code);
        Assert.Null(network.VisibleBanner);
    }

    [Fact]
    public void An_interstitial_card_closes_only_after_3_s_and_reports_open_then_closed()
    {
        var (host, network) = Make(SdkSettings.ForTests);
        HouseFullScreenAdvert? card = null;
        network.LoadInterstitial("unit", new AdRequest(), (ad, _) => card = (HouseFullScreenAdvert?)ad);
        host.StepSeconds(0.5f);
        var events = new List<string>();
        card!.Opened += () => events.Add("opened");
        card.Closed += () => events.Add("closed");
        card.Show();
        // Brackets the 3 s limit: at 2.9 s the player's close is refused with false, at 3.1 s it
        // is accepted.
        host.StepSeconds(2.9f);
        Assert.False(card.CloseByPlayer());
        host.StepSeconds(0.2f);
        Assert.True(card.CloseByPlayer());
        // Gives the closing two frames to be reported before the events are compared.
        host.Step(2);

        Assert.Equal(["opened", "closed"], events);
        Assert.Null(network.OpenCard);
    }

    [Fact]
    public void A_rewarded_card_grants_when_its_countdown_runs_out_and_nothing_when_skipped()
    {
        var (host, network) = Make(SdkSettings.ForTests);
        var cards = new List<HouseFullScreenAdvert>();
        // Two cards are needed because a card can be shown only once: one to skip, one to watch to
        // its end.
        for (int i = 0; i < 2; i++) network.LoadRewarded("unit", new AdRequest(), (ad, _) => cards.Add((HouseFullScreenAdvert)ad!));
        host.StepSeconds(0.5f);
        int rewards = 0;

        cards[0].Show(_ => rewards++);
        host.StepSeconds(2f);
        Assert.True(cards[0].CloseByPlayer());
        // Together with the 2 s before the skip this makes 6 s, longer than the 5.1 s that earn
        // the second card its reward, so a countdown still running after the skip would show up
        // here.
        host.StepSeconds(4f);
        Assert.Equal(0, rewards);

        cards[1].Show(_ => rewards++);
        host.StepSeconds(5.1f);
        Assert.Equal(1, rewards);
        Assert.True(cards[1].RewardGranted);
    }

    [Fact]
    public void A_shown_or_destroyed_advert_fails_to_show_again()
    {
        var (host, network) = Make(SdkSettings.ForTests);
        HouseFullScreenAdvert? card = null;
        network.LoadAppOpen("unit", new AdRequest(), (ad, _) => card = (HouseFullScreenAdvert?)ad);
        host.StepSeconds(0.5f);
        var failures = new List<int>();
        card!.ShowFailed += e => failures.Add(e.Code);
        card.Show();
        host.StepSeconds(2.1f);
        card.CloseByPlayer();
        // The card has been used by the first Show, so this call must raise ShowFailed. The single
        // entry expected below also proves that the first Show raised none.
        card.Show();
        host.Step(2);

        Assert.Equal([AdError.AlreadyUsed], failures);
    }
}
