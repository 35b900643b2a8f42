using System.Numerics;
using Stuntline.Engine;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.UI;
using Stuntline.Game.Services;
using Stuntline.Sdk.Ads;
using Stuntline.Sdk.Analytics;
using Stuntline.Sdk.Hosting;
using Stuntline.Sdk.Messaging;
using Stuntline.Sdk.RemoteConfig;

namespace Stuntline.Content.Services;

/// <summary>What the services are set up with; unset parts use the real files of the data folder.</summary>
public sealed record ServiceSetup
{
    public SdkSettings Sdk { get; init; } = new();

    /// <summary>The remote configuration's shipped defaults; null for the file beside the program.</summary>
    public IConfigFileSource? RemoteDefaults { get; init; }

    /// <summary>The player's override; null for <c>remote-config.json</c> in the data folder.</summary>
    public IConfigFileSource? RemoteOverride { get; init; }

    /// <summary>Where analytics lines go; null for <c>analytics.jsonl</c> in the data folder.</summary>
    public IEventLineWriter? AnalyticsLines { get; init; }
}

/// <summary>
/// Sets up the game's services once, before the first scene, however the game is started: the
/// remote configuration, the ad manager, analytics and the ad-aware safe area, each on an object
/// kept across scene loads, on the local stand-ins of the services. Also builds the house-ad screen
/// (the banner in its top strip, the full-screen card) and the no-internet panel.
/// </summary>
public sealed class GameServices
{
    public const string OverrideFileName = "remote-config.json";
    public const int SortOrder = 900;

    public static readonly Color BarColor = new(0.03f, 0.04f, 0.07f, 0.96f);
    public static readonly Color CardColor = new(0.06f, 0.08f, 0.13f, 1f);

    private GameServices()
    {
    }

    public required SdkRuntime Runtime { get; init; }
    public required HouseAdNetwork Network { get; init; }
    public required LocalRemoteConfigService RemoteService { get; init; }
    public required LocalAnalytics AnalyticsService { get; init; }
    public required LocalPushMessaging Messaging { get; init; }
    public required RemoteConfigManager Remote { get; init; }
    public required MyAdsManager Ads { get; init; }
    public required AnalyticsManager Analytics { get; init; }
    public required AdSafeAreaManager SafeArea { get; init; }
    public required HouseAdScreen Screen { get; init; }

    /// <summary>The shipped remote-configuration defaults beside the program.</summary>
    public static string ShippedDefaultsPath => Path.Combine(AppContext.BaseDirectory, "content", "remote-config", "defaults.json");

    public static GameServices Install(GameHost host, ServiceSetup? setup = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        setup ??= new ServiceSetup();
        var runtime = SdkRuntime.Install(host, setup.Sdk);
        var network = new HouseAdNetwork(runtime) { Creatives = HouseCreatives.All() };
        var remoteService = new LocalRemoteConfigService(runtime,
            setup.RemoteDefaults ?? new DiskConfigFile(ShippedDefaultsPath),
            setup.RemoteOverride ?? new DiskConfigFile(Path.Combine(host.Platform.DataFolder, OverrideFileName)));
        var analyticsService = new LocalAnalytics(runtime, setup.AnalyticsLines ?? new RotatedEventFile(host.Platform.DataFolder));
        var messaging = new LocalPushMessaging(runtime);

        // The remote configuration comes first: the ad manager reads it from its first frame.
        var remote = Kept(host, "Remote Config", go =>
        {
            var r = go.AddComponent<RemoteConfigManager>();
            r.remoteConfigVariables = RemoteConfigManager.DefaultVariables();
            r.service = remoteService;
            return r;
        });

        var screenRoot = BuildScreen(host, network, out var screen, out var bars, out var stripLine, out var noInternet);

        var ads = Kept(host, "Ads Manager", go =>
        {
            var a = go.AddComponent<MyAdsManager>();
            a.adType = AdType.LiveAds;
            a.bannerId_Two_Gb = HouseAdNetwork.UnitPrefix + "banner-light";
            a.bannerId_Three_Gb = HouseAdNetwork.UnitPrefix + "banner";
            a.interstitialId_Two_Gb = HouseAdNetwork.UnitPrefix + "interstitial-light";
            a.interstitialId_Three_Gb = HouseAdNetwork.UnitPrefix + "interstitial";
            a.rewardedVideoId = HouseAdNetwork.UnitPrefix + "rewarded";
            a.rewardedInterstitialId_Three_Gb = HouseAdNetwork.UnitPrefix + "rewarded-interstitial";
            a.appOpenId_Three_Gb = HouseAdNetwork.UnitPrefix + "app-open";
            a.bannerPosition = BannerPlacement.Top;
            a.simpleBanner = bars;
            a.noInternetPanel = noInternet;
            a.network = network;
            a.adsSwitchedOff = setup.Sdk.Ads == HouseAdsMode.Off;
            return a;
        });

        var analytics = Kept(host, "Analytics", go =>
        {
            var a = go.AddComponent<AnalyticsManager>();
            a.analytics = analyticsService;
            a.messaging = messaging;
            return a;
        });

        var safeArea = Kept(host, "Ad Safe Area", go =>
        {
            var s = go.AddComponent<AdSafeAreaManager>();
            s.adSpaceUI = stripLine;
            return s;
        });

        host.Scenes.KeepAcrossLoads(screenRoot);
        screenRoot.SetActive(true);

        return new GameServices
        {
            Runtime = runtime,
            Network = network,
            RemoteService = remoteService,
            AnalyticsService = analyticsService,
            Messaging = messaging,
            Remote = remote,
            Ads = ads,
            Analytics = analytics,
            SafeArea = safeArea,
            Screen = screen,
        };
    }

    /// <summary>An object kept across loads whose components get their fields before their creation calls, as an editor's would.</summary>
    private static T Kept<T>(GameHost host, string name, Func<GameObject, T> build) where T : Component
    {
        var go = host.Scenes.ActiveScene.CreateObject(name);
        go.SetActive(false);
        var component = build(go);
        host.Scenes.KeepAcrossLoads(go);
        go.SetActive(true);
        return component;
    }

    private static GameObject BuildScreen(GameHost host, HouseAdNetwork network, out HouseAdScreen screen, out GameObject bars, out GameObject stripLine, out GameObject noInternet)
    {
        var canvas = host.Scenes.ActiveScene.CreateCanvas("House Ads", new Vector2(1920, 1080), SortOrder);
        var root = canvas.GameObject;
        root.SetActive(false);
        screen = root.AddComponent<HouseAdScreen>();
        screen.Network = network;

        // The strip the safe area keeps free: 5/36 of the height at the top.
        const float strip = 1f - 0.8611111f;
        var barsImage = root.CreatePanel("Banner Bars", BarColor);
        barsImage.GameObject.Ui().AnchorMin = new Vector2(0, 1 - strip);
        barsImage.GameObject.Ui().AnchorMax = Vector2.One;
        barsImage.RaycastTarget = false;
        bars = barsImage.GameObject;
        bars.SetActive(false);

        var line = root.CreatePanel("Ad Space Line", new Color(1f, 1f, 1f, 0.08f));
        line.RaycastTarget = false;
        line.GameObject.Ui().Set(new Vector2(0.5f, 1 - strip), new Vector2(4000, 2), pivot: new Vector2(0.5f, 1));
        stripLine = line.GameObject;
        stripLine.SetActive(false);

        BuildBanner(root, screen);
        BuildCard(root, screen);
        noInternet = BuildNoInternet(root);
        return root;
    }

    private static void BuildBanner(GameObject root, HouseAdScreen screen)
    {
        var size = HouseAdScreen.BannerSize;
        var banner = root.CreateButton("House Banner", "", screen.ClickBanner, size, new Color(0.1f, 0.13f, 0.2f), 30);
        var go = banner.GameObject;
        go.Ui().Set(new Vector2(0.5f, 1), size, new Vector2(0, -13), new Vector2(0.5f, 1));
        banner.Navigation = UiNavigation.None;
        if (go.GetComponent<UiImage>() is { } face) face.CornerRadius = 18;

        var accent = go.CreatePanel("Accent", Color.White, 18);
        accent.RaycastTarget = false;
        accent.GameObject.Ui().Set(new Vector2(0, 0.5f), new Vector2(210, size.Y), new Vector2(0, 0), new Vector2(0, 0.5f));
        var badge = accent.CreateText("Badge", "MODE", 34, new Color(0.05f, 0.06f, 0.1f), new Vector2(190, 60));
        badge.Bold = true;
        badge.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(190, 60));

        var headline = go.CreateText("Headline", "", 44, Color.White, new Vector2(700, 60));
        headline.Bold = true;
        headline.Alignment = TextAlignment.MiddleLeft;
        headline.BestFit = true;
        headline.GameObject.Ui().Set(new Vector2(0, 0.5f), new Vector2(700, 60), new Vector2(240, 20), new Vector2(0, 0.5f));
        var tagline = go.CreateText("Tagline", "", 28, new Color(0.75f, 0.8f, 0.9f), new Vector2(700, 40));
        tagline.Alignment = TextAlignment.MiddleLeft;
        tagline.GameObject.Ui().Set(new Vector2(0, 0.5f), new Vector2(700, 40), new Vector2(240, -30), new Vector2(0, 0.5f));

        var action = go.CreatePanel("Play", Color.White, 30);
        action.RaycastTarget = false;
        action.GameObject.Ui().Set(new Vector2(1, 0.5f), new Vector2(190, 72), new Vector2(-28, 0), new Vector2(1, 0.5f));
        var actionText = action.CreateText("Play Text", "PLAY", 34, new Color(0.05f, 0.06f, 0.1f), new Vector2(190, 60));
        actionText.Bold = true;
        actionText.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(190, 60));

        var mark = go.CreateText("Ad Mark", "AD", 20, new Color(1f, 1f, 1f, 0.55f), new Vector2(50, 26));
        mark.GameObject.Ui().Set(new Vector2(1, 1), new Vector2(50, 26), new Vector2(-6, -4), new Vector2(1, 1));

        screen.Banner = go;
        screen.BannerAccent = accent;
        screen.BannerBadge = badge;
        screen.BannerHeadline = headline;
        screen.BannerTagline = tagline;
        screen.BannerAction = action;
        go.SetActive(false);
    }

    private static void BuildCard(GameObject root, HouseAdScreen screen)
    {
        var overlay = root.CreatePanel("House Ad Card", new Color(0.01f, 0.015f, 0.03f, 0.97f));
        var go = overlay.GameObject;

        var glow = go.CreatePanel("Glow", new Color(1f, 0.55f, 0.1f, 0.18f), 60);
        glow.RaycastTarget = false;
        glow.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(1500, 760), new Vector2(0, -10));

        var card = go.CreatePanel("Card", CardColor, 36);
        card.RaycastTarget = false;
        card.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(1400, 680), new Vector2(0, -10));

        var stripe = card.CreatePanel("Stripe", Color.White, 36);
        stripe.RaycastTarget = false;
        stripe.GameObject.Ui().Set(new Vector2(0.5f, 1), new Vector2(1400, 26), Vector2.Zero, new Vector2(0.5f, 1));

        var kind = card.CreateText("Kind", "COMING UP IN STUNTLINE", 34, new Color(0.7f, 0.75f, 0.85f), new Vector2(1200, 50));
        kind.GameObject.Ui().Set(new Vector2(0.5f, 1), new Vector2(1200, 50), new Vector2(0, -70), new Vector2(0.5f, 1));

        var badge = card.CreateText("Badge", "MODE", 40, new Color(1f, 0.83f, 0.25f), new Vector2(600, 60));
        badge.Bold = true;
        badge.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(600, 60), new Vector2(0, 150));

        var headline = card.CreateText("Headline", "", 96, Color.White, new Vector2(1300, 140));
        headline.Bold = true;
        headline.BestFit = true;
        headline.ShadowColor = new Color(0, 0, 0, 0.6f);
        headline.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(1300, 140), new Vector2(0, 50));

        var tagline = card.CreateText("Tagline", "", 44, new Color(0.85f, 0.88f, 0.95f), new Vector2(1200, 70));
        tagline.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(1200, 70), new Vector2(0, -60));

        var countdown = card.CreateText("Countdown", "", 44, new Color(1f, 0.55f, 0.1f), new Vector2(800, 70));
        countdown.Bold = true;
        countdown.GameObject.Ui().Set(new Vector2(0.5f, 0), new Vector2(800, 70), new Vector2(0, 70));

        var close = go.CreateButton("AdCloseBtn", "CLOSE", screen.CloseCard, new Vector2(220, 80), new Color(0.35f, 0.37f, 0.42f), 34);
        close.GameObject.Ui().Set(new Vector2(1, 1), new Vector2(220, 80), new Vector2(-50, -50), new Vector2(1, 1));
        var closeLabel = close.GameObject.Transform.Find("Text")?.GetComponent<UiText>();
        if (closeLabel != null) closeLabel.Bold = true;

        screen.Card = go;
        screen.CardGlow = glow;
        screen.CardStripe = stripe;
        screen.CardKind = kind;
        screen.CardBadge = badge;
        screen.CardHeadline = headline;
        screen.CardTagline = tagline;
        screen.CardCountdown = countdown;
        screen.CloseButton = close;
        screen.CloseLabel = closeLabel;
        go.SetActive(false);
    }

    private static GameObject BuildNoInternet(GameObject root)
    {
        var dim = root.CreatePanel("No Internet Panel", new Color(0f, 0f, 0f, 0.7f));
        var card = dim.CreatePanel("Card", CardColor, 28);
        card.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(900, 420));
        var title = card.CreateText("Title", "NO INTERNET CONNECTION", 56, new Color(1f, 0.55f, 0.1f), new Vector2(840, 90));
        title.Bold = true;
        title.GameObject.Ui().Set(new Vector2(0.5f, 1), new Vector2(840, 90), new Vector2(0, -50), new Vector2(0.5f, 1));
        var text = card.CreateText("Text", "Connect to the internet to carry on. This closes by itself once you are back online.", 36, new Color(0.85f, 0.88f, 0.95f), new Vector2(780, 180));
        text.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(780, 180), new Vector2(0, -30));
        dim.GameObject.SetActive(false);
        return dim.GameObject;
    }
}
