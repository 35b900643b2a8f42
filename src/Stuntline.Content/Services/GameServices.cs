/*
 * Wires the game's service objects together and builds the ad canvas they share. Install creates
 * the runtime first, then the services that take it, then the scene objects: the remote
 * configuration, the inactive screen, the ad manager, analytics and the safe area. Kept puts each
 * manager on an inactive object, lets a callback fill its fields and only then switches it on.
 * BuildScreen and its helpers store their controls in the HouseAdScreen, and hand the bars, strip
 * line and no-internet panel back for the managers. The returned GameServices holds the references
 * to the parts.
 */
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
    /// <summary>
    /// Install passes this to the runtime and also reads Ads from it: HouseAdsMode.Off sets
    /// adsSwitchedOff on the ad manager, which is still created.
    /// </summary>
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

    /// <summary>
    /// Private, so an instance can come only from Install, which sets the members below in its
    /// initializer.
    /// </summary>
    private GameServices()
    {
    }

    /// <summary>
    /// These members are required: adding another one stops Install from compiling until its
    /// initializer sets it too.
    /// </summary>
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

    /// <summary>
    /// Needs an active scene, because Kept and BuildScreen create their objects in
    /// host.Scenes.ActiveScene before marking them to be kept. A null setup means the defaults of
    /// ServiceSetup; a null host throws before anything is created.
    /// </summary>
    public static GameServices Install(GameHost host, ServiceSetup? setup = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        setup ??= new ServiceSetup();
        var runtime = SdkRuntime.Install(host, setup.Sdk);
        var network = new HouseAdNetwork(runtime) { Creatives = HouseCreatives.AllAhead() };
        // The disk files are made only for the parts that setup leaves null, so a caller that
        // supplies both sources never touches these paths. The defaults go first and the player's
        // override second.
        var remoteService = new LocalRemoteConfigService(runtime,
            setup.RemoteDefaults ?? new DiskConfigFile(ShippedDefaultsPath),
            setup.RemoteOverride ?? new DiskConfigFile(Path.Combine(host.Platform.DataFolder, OverrideFileName)));
        var analyticsService = new LocalAnalytics(runtime, setup.AnalyticsLines ?? new RotatedEventFile(host.Platform.DataFolder));
        var messaging = new LocalPushMessaging(runtime);

        // The remote configuration comes first: the ad manager reads it from its first frame.
        var remote = Kept(host, "Remote Config", go =>
        {
            var r = go.AddComponent<RemoteConfigManager>();
            // Set while the object is still inactive, so the variables and the service are both
            // there when the manager's creation calls run.
            r.remoteConfigVariables = RemoteConfigManager.DefaultVariables();
            r.service = remoteService;
            return r;
        });

        // Has to come before the ad manager and the safe area, which take bars, noInternet and
        // stripLine from it. The root comes back inactive and stays so until the managers exist.
        var screenRoot = BuildScreen(host, network, out var screen, out var bars, out var stripLine, out var noInternet);

        var ads = Kept(host, "Ads Manager", go =>
        {
            var a = go.AddComponent<MyAdsManager>();
            a.adType = AdType.LiveAds;
            // The unit ids are built from the network's own prefix, so they change along with it.
            // The light variants go to the Two_Gb fields for banner and interstitial; the other
            // formats have a single id.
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

        // A scene load would otherwise remove the canvas together with the scene it was created
        // in. Switching it on is left until now, when its network, its controls and the managers
        // that use its parts are all set.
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
        // Must come before build: a component added to an active object would get its creation
        // calls at once, with its fields still unset. Switching the object on at the end, after
        // KeepAcrossLoads, is what lets those calls run.
        go.SetActive(false);
        var component = build(go);
        host.Scenes.KeepAcrossLoads(go);
        go.SetActive(true);
        return component;
    }

    /// <summary>
    /// Builds the ad canvas and returns its root inactive, so the caller has to switch it on. The
    /// out values are the parts that other managers need; the banner and card controls are reached
    /// through screen instead.
    /// </summary>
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
        // strip is 5/36, about 0.139, so the bars reach from 0.861 of the height to the top edge:
        // 150 units on a canvas 1080 high. Using anchors keeps that share at other heights.
        barsImage.GameObject.Ui().AnchorMin = new Vector2(0, 1 - strip);
        barsImage.GameObject.Ui().AnchorMax = Vector2.One;
        // Lets clicks pass through the bars to whatever lies under them.
        barsImage.RaycastTarget = false;
        bars = barsImage.GameObject;
        bars.SetActive(false);

        var line = root.CreatePanel("Ad Space Line", new Color(1f, 1f, 1f, 0.08f));
        line.RaycastTarget = false;
        // The pivot on its upper edge hangs the 2-unit line just below the strip. It is 4000 wide,
        // more than the 1920 reference width, so that it still spans the screen on wider formats.
        line.GameObject.Ui().Set(new Vector2(0.5f, 1 - strip), new Vector2(4000, 2), pivot: new Vector2(0.5f, 1));
        stripLine = line.GameObject;
        stripLine.SetActive(false);

        // The helpers write their controls into screen, so the component has to be added before
        // they are called.
        BuildBanner(root, screen);
        BuildCard(root, screen);
        noInternet = BuildNoInternet(root);
        // The same panel goes to two owners: the screen here, and the ad manager through the out
        // value.
        screen.NoInternetPanel = noInternet;
        return root;
    }

    private static void BuildBanner(GameObject root, HouseAdScreen screen)
    {
        var size = HouseAdScreen.BannerSize;
        // The banner is one big button. The accent and the PLAY panel on it are pictures with
        // RaycastTarget off, so a click on them still reaches ClickBanner.
        var banner = root.CreateButton("House Banner", "", screen.ClickBanner, size, new Color(0.1f, 0.13f, 0.2f), 30);
        var go = banner.GameObject;
        // Hangs 13 units below the top edge. On a strip of 150 units that leaves 137, so a higher
        // BannerSize would reach into the space below the strip.
        go.Ui().Set(new Vector2(0.5f, 1), size, new Vector2(0, -13), new Vector2(0.5f, 1));
        // Takes the banner out of keyboard and gamepad navigation, so moving through a menu does
        // not land on an advert.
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
        // The text starts 30 units right of the 210-wide accent and ends at 940. The PLAY panel
        // takes 190 + 28 = 218 from the right, so the banner has to be at least 1158 wide to keep
        // them apart.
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

        // Hands over the parts the screen changes for each advert; the AD mark is left out because
        // it stays the same. The banner is hidden last.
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
        // The panels laid on the overlay give up their RaycastTarget, but the overlay itself does
        // not, so clicks beside the close button stop here instead of reaching the menu
        // underneath.
        var overlay = root.CreatePanel("House Ad Card", new Color(0.01f, 0.015f, 0.03f, 0.97f));
        var go = overlay.GameObject;

        var glow = go.CreatePanel("Glow", new Color(1f, 0.55f, 0.1f, 0.18f), 60);
        glow.RaycastTarget = false;
        // Shares the card's centre but is 100 wider and 80 higher, so a border of 50 units at the
        // sides and 40 above and below shows around the card. Move or resize the two together.
        glow.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(1500, 760), new Vector2(0, -10));

        var card = go.CreatePanel("Card", CardColor, 36);
        card.RaycastTarget = false;
        card.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(1400, 680), new Vector2(0, -10));

        var stripe = card.CreatePanel("Stripe", Color.White, 36);
        stripe.RaycastTarget = false;
        stripe.GameObject.Ui().Set(new Vector2(0.5f, 1), new Vector2(1400, 26), Vector2.Zero, new Vector2(0.5f, 1));

        var kind = card.CreateText("Kind", "COMING UP IN STUNTLINE", 34, new Color(0.7f, 0.75f, 0.85f), new Vector2(1200, 50));
        kind.GameObject.Ui().Set(new Vector2(0.5f, 1), new Vector2(1200, 50), new Vector2(0, -70), new Vector2(0.5f, 1));
        var art = TrailerArt(card.GameObject);

        var badge = card.CreateText("Badge", "MODE", 40, new Color(1f, 0.83f, 0.25f), new Vector2(600, 60));
        badge.Bold = true;
        badge.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(600, 60), new Vector2(TextX, 150));

        var headline = card.CreateText("Headline", "", 88, Color.White, new Vector2(TextWidth, 130));
        headline.Bold = true;
        headline.BestFit = true;
        headline.ShadowColor = new Color(0, 0, 0, 0.6f);
        headline.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(TextWidth, 130), new Vector2(TextX, 50));

        var tagline = card.CreateText("Tagline", "", 38, new Color(0.85f, 0.88f, 0.95f), new Vector2(TextWidth, 110));
        tagline.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(TextWidth, 110), new Vector2(TextX, -60));

        var countdown = card.CreateText("Countdown", "", 44, new Color(1f, 0.55f, 0.1f), new Vector2(800, 70));
        countdown.Bold = true;
        countdown.GameObject.Ui().Set(new Vector2(0.5f, 0), new Vector2(800, 70), new Vector2(TextX, 70));

        // A child of the overlay, not of the card, so it sits 50 units in from the corner of the
        // screen and does not move with the card.
        var close = go.CreateButton("AdCloseBtn", "CLOSE", screen.CloseCard, new Vector2(220, 80), new Color(0.35f, 0.37f, 0.42f), 34);
        close.GameObject.Ui().Set(new Vector2(1, 1), new Vector2(220, 80), new Vector2(-50, -50), new Vector2(1, 1));
        // Looks the label up by the child's name. If there is no such child, CloseLabel is null
        // and the button still works, so code that writes the label has to allow for null.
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
        screen.CardArt = art;
        screen.CloseButton = close;
        screen.CloseLabel = closeLabel;
        go.SetActive(false);
    }

    /// <summary>
    /// The text column is centred 230 right of the card's middle and 860 wide, so it runs from -200
    /// to 660, inside the card's edge at 700. The picture ends at -440 + 230 = -210, which leaves
    /// 10 units between them.
    /// </summary>
    private const float TextX = 230f, TextWidth = 860f;

    /// <summary>
    /// The card's picture, on its left: a chequered flag, a ramp and a car taking off from its top,
    /// in the colours of what the advert promotes.
    /// </summary>
    private static HouseAdScreen.TrailerParts TrailerArt(GameObject card)
    {
        // Positions in the picture count from its lower left corner, except for the flag, which
        // hangs from the upper left. The ramp, body and car stripe are made white and returned, so
        // that the screen can tint them; the rest keeps its colours.
        var art = card.CreateUiChild("Trailer Art");
        art.Set(new Vector2(0.5f, 0.5f), new Vector2(460, 420), new Vector2(-440, -20));
        var ramp = new List<UiImage>();
        for (int i = 0; i < 6; i++)
        {
            // A ramp of six steps, each a little taller, read as one slope at this size.
            var step = art.CreatePanel($"Ramp {i + 1}", Color.White, 6);
            step.RaycastTarget = false;
            // Heights run 40, 74, 108 and so on up to 210. Steps are 62 wide but only 60 apart, so
            // each overlaps the next by 2 units and no gap shows between them.
            float height = 40 + i * 34;
            step.GameObject.Ui().Set(new Vector2(0, 0), new Vector2(62, height), new Vector2(20 + i * 60, 20), new Vector2(0, 0));
            ramp.Add(step);
        }
        var road = art.CreatePanel("Ground", new Color(1f, 1f, 1f, 0.14f), 6);
        road.RaycastTarget = false;
        // The top of the ground is at 8 + 14 = 22, just over the ramp's foot at 20, so the two
        // join without a gap.
        road.GameObject.Ui().Set(new Vector2(0, 0), new Vector2(440, 14), new Vector2(10, 8), new Vector2(0, 0));

        var flag = art.CreateUiChild("Finish Flag");
        flag.Set(new Vector2(0, 1), new Vector2(96, 48), new Vector2(16, -20), new Vector2(0, 1));
        for (int row = 0; row < 2; row++)
        {
            for (int col = 0; col < 4; col++)
            {
                // An even sum of row and column gives white: row 0 starts white and row 1 dark,
                // which makes the chequers. The 4 by 2 squares of 24 fill the flag's 96 by 48
                // exactly.
                var square = flag.CreatePanel($"Flag {row}{col}", (row + col) % 2 == 0 ? Color.White : new Color(0.08f, 0.09f, 0.12f));
                square.RaycastTarget = false;
                square.GameObject.Ui().Set(new Vector2(0, 1), new Vector2(24, 24), new Vector2(col * 24, -row * 24), new Vector2(0, 1));
            }
        }
        var pole = flag.CreatePanel("Flag Pole", new Color(0.85f, 0.85f, 0.9f));
        pole.RaycastTarget = false;
        // Stands just left of the flag and shares its top; at 150 long it reaches 102 units below
        // the cloth.
        pole.GameObject.Ui().Set(new Vector2(0, 1), new Vector2(6, 150), new Vector2(-6, 0), new Vector2(0, 1));

        // The car, in flight above the top of the ramp.
        var car = art.CreateUiChild("Car");
        // The highest ramp step ends at 20 + 210 = 230, so wheels at 262 clear it by 32 units. The
        // car's right edge is at 288 + 170 = 458, just inside the 460-wide picture.
        car.Set(new Vector2(0, 0), new Vector2(170, 90), new Vector2(288, 262), new Vector2(0, 0));
        var body = car.CreatePanel("Body", Color.White, 16);
        body.RaycastTarget = false;
        body.GameObject.Ui().Set(new Vector2(0, 0), new Vector2(170, 46), new Vector2(0, 20), new Vector2(0, 0));
        var cabin = car.CreatePanel("Cabin", new Color(0.12f, 0.16f, 0.24f), 14);
        cabin.RaycastTarget = false;
        cabin.GameObject.Ui().Set(new Vector2(0, 0), new Vector2(84, 36), new Vector2(44, 58), new Vector2(0, 0));
        var stripe = car.CreatePanel("Car Stripe", Color.White, 4);
        stripe.RaycastTarget = false;
        stripe.GameObject.Ui().Set(new Vector2(0, 0), new Vector2(150, 8), new Vector2(10, 40), new Vector2(0, 0));
        // Places the wheels evenly: 18 from the left, and 170 - 112 - 40 = 18 from the right. A
        // corner radius of 20 on a 40-unit square makes them round, and the body starts at 20,
        // halfway up the wheels.
        foreach (float x in new[] { 18f, 112f })
        {
            var wheel = car.CreatePanel("Wheel", new Color(0.05f, 0.05f, 0.06f), 20);
            wheel.RaycastTarget = false;
            wheel.GameObject.Ui().Set(new Vector2(0, 0), new Vector2(40, 40), new Vector2(x, 0), new Vector2(0, 0));
        }
        return new HouseAdScreen.TrailerParts(ramp, body, stripe);
    }

    /// <summary>
    /// Builds the panel without a button, so the player cannot dismiss it: whoever holds the
    /// returned object has to show and hide it. It starts hidden.
    /// </summary>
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
