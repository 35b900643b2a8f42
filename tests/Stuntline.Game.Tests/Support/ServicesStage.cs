using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Platform;
using Stuntline.Engine.Scenes;
using Stuntline.Game.Services;
using Stuntline.Sdk.Ads;
using Stuntline.Sdk.Analytics;
using Stuntline.Sdk.Hosting;
using Stuntline.Sdk.Messaging;
using Stuntline.Sdk.RemoteConfig;

namespace Stuntline.Game.Tests.Support;

/// <summary>The player's answer to the consent question in a test.</summary>
public enum ConsentAnswer
{
    NotAsked,
    Accepted,
    Declined,
}

/// <summary>
/// The game's services on the stand-ins' test settings, on a headless host with an empty menu
/// scene: set the device, the remote files and the consent answer, then <see cref="Start"/>, step
/// real seconds and look at what the services did.
/// </summary>
public sealed class ServicesStage
{
    public const string ShippedDefaults = """
        { "MainMenu": true, "Gameplay": true, "HideAllAds": false, "ApOpen": false, "useNoInternetPanel": false, "CappingTime": 45 }
        """;

    public ServicesStage(SdkSettings? settings = null, HeadlessHost? host = null)
    {
        Host = host ?? new HeadlessHost(new SceneCatalog().Add("Menu", s => s.CreateObject("Menu Root")).Add("Other", s => s.CreateObject("Other Root")));
        Runtime = SdkRuntime.Install(Host, settings ?? SdkSettings.ForTests);
        Network = new HouseAdNetwork(Runtime) { Creatives = [new HouseCreative(HouseCreativeKind.Mode, 0, "GT STUNTS", "Loops")] };
        RemoteService = new LocalRemoteConfigService(Runtime, Shipped, Override);
        AnalyticsService = new LocalAnalytics(Runtime, Lines, () => new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        Messaging = new LocalPushMessaging(Runtime);
    }

    public HeadlessHost Host { get; }
    public SdkRuntime Runtime { get; }
    public HouseAdNetwork Network { get; }

    /// <summary>The network the ad manager uses instead of <see cref="Network"/>, when set before <see cref="Start"/>.</summary>
    public IAdNetwork? AdNetwork { get; set; }
    public LocalRemoteConfigService RemoteService { get; }
    public LocalAnalytics AnalyticsService { get; }
    public LocalPushMessaging Messaging { get; }
    public TextConfigFile Shipped { get; } = new("defaults.json", ShippedDefaults);
    public TextConfigFile Override { get; } = new("remote-config.json", null);
    public RecordedEventLines Lines { get; } = new();

    public FakeDeviceInfo Device => (FakeDeviceInfo)Host.Platform.Device;
    public IPreferenceStore Preferences => Host.Platform.Preferences;

    public RemoteConfigManager? Remote { get; private set; }
    public MyAdsManager Ads { get; private set; } = null!;
    public AnalyticsManager? Analytics { get; private set; }
    public GameObject Bars { get; private set; } = null!;
    public GameObject NoInternetPanel { get; private set; } = null!;

    /// <summary>Whether the remote configuration manager is set up (off: the ad manager runs without one).</summary>
    public bool WithRemoteConfig { get; set; } = true;

    public AdType AdType { get; set; } = AdType.LiveAds;

    /// <summary>Adjusts the remote variables before the manager is created.</summary>
    public Action<List<RemoteConfigVariable>>? Variables { get; set; }

    /// <summary>Answers the consent question as the consent scene records it; <see cref="ConsentAnswer.NotAsked"/> leaves it open.</summary>
    public ServicesStage Consent(ConsentAnswer answer)
    {
        if (answer != ConsentAnswer.NotAsked) ConsentChoice.Record(Preferences, declined: answer == ConsentAnswer.Declined);
        return this;
    }

    /// <summary>Creates the services in the order the game does, then loads the menu and runs its first frame.</summary>
    public ServicesStage Start()
    {
        Install();
        Host.Start("Menu");
        Host.Step();
        return this;
    }

    /// <summary>Creates the services in the order the game does, before any scene is loaded.</summary>
    public ServicesStage Install()
    {
        var scene = Host.Scenes.ActiveScene;
        if (WithRemoteConfig)
        {
            Remote = Kept(scene, "Remote Config", go =>
            {
                var r = go.AddComponent<RemoteConfigManager>();
                r.remoteConfigVariables = RemoteConfigManager.DefaultVariables();
                Variables?.Invoke(r.remoteConfigVariables);
                r.service = RemoteService;
                return r;
            });
        }
        Bars = scene.CreateObject("Banner Bars");
        Bars.SetActive(false);
        NoInternetPanel = scene.CreateObject("No Internet Panel");
        NoInternetPanel.SetActive(false);
        Host.Scenes.KeepAcrossLoads(Bars);
        Host.Scenes.KeepAcrossLoads(NoInternetPanel);
        Ads = Kept(scene, "Ads Manager", go =>
        {
            var a = go.AddComponent<MyAdsManager>();
            a.adType = AdType;
            a.bannerId_Two_Gb = "banner-2";
            a.bannerId_Three_Gb = "banner-3";
            a.interstitialId_Two_Gb = "interstitial-2";
            a.interstitialId_Three_Gb = "interstitial-3";
            a.rewardedVideoId = "rewarded";
            a.rewardedInterstitialId_Three_Gb = "rewarded-interstitial";
            a.appOpenId_Three_Gb = "app-open";
            a.simpleBanner = Bars;
            a.noInternetPanel = NoInternetPanel;
            a.network = AdNetwork ?? Network;
            return a;
        });
        Analytics = Kept(scene, "Analytics", go =>
        {
            var a = go.AddComponent<AnalyticsManager>();
            a.analytics = AnalyticsService;
            a.messaging = Messaging;
            return a;
        });
        return this;
    }

    private T Kept<T>(Scene scene, string name, Func<GameObject, T> build) where T : Component
    {
        var go = scene.CreateObject(name);
        go.SetActive(false);
        var c = build(go);
        Host.Scenes.KeepAcrossLoads(go);
        go.SetActive(true);
        return c;
    }

    public void Seconds(float real) => Host.StepSeconds(real);

    /// <summary>Steps until the remote configuration has applied a fetch (or 5 s of real time pass).</summary>
    public bool UntilFetched() => Host.RunUntil(() => Remote?.isInitialized == true, 300);

    public bool Until(Func<bool> condition, float seconds = 5f) => Host.RunUntil(condition, (int)(seconds * 60));

    public HouseBannerView? Banner => Ads.bannerView as HouseBannerView;
}
