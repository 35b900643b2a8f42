using Stuntline.Engine.Logging;
using Stuntline.Sdk.Hosting;

namespace Stuntline.Sdk.Ads;

/// <summary>
/// The local stand-in for an ad network: it serves the game's own adverts (<see cref="Creatives"/>)
/// in every format, after a load latency, with the odd no-fill or network error as the settings
/// say, and never while the device is offline. <see cref="HouseAdsMode.Fail"/> fails every load.
/// The game draws what it serves: the banners on screen (<see cref="VisibleBanner"/>) and the one
/// full-screen card that is open (<see cref="OpenCard"/>). Main thread only; replies arrive through
/// the host's main-thread queue.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork
{
    public const string UnitPrefix = "house/";
    private readonly List<HouseBannerView> banners = new();

    public HouseAdNetwork(SdkRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Runtime = runtime;
    }

    public SdkRuntime Runtime { get; }

    /// <summary>The adverts the network may serve; with none, every load reports no fill.</summary>
    public IReadOnlyList<HouseCreative> Creatives { get; set; } = [];

    public bool IsInitialized { get; private set; }

    /// <summary>Real seconds a rewarded card counts down before it grants its reward.</summary>
    public float RewardSeconds { get; set; } = 5f;

    /// <summary>Real seconds before an interstitial card may be closed.</summary>
    public float InterstitialCloseSeconds { get; set; } = 3f;

    /// <summary>Real seconds before an app-open card may be closed.</summary>
    public float AppOpenCloseSeconds { get; set; } = 2f;

    /// <summary>The full-screen card on screen, or null.</summary>
    public HouseFullScreenAdvert? OpenCard { get; internal set; }

    /// <summary>The first banner that should be drawn now, or null.</summary>
    public HouseBannerView? VisibleBanner
    {
        get
        {
            foreach (var b in banners)
            {
                if (b.IsOnScreen) return b;
            }
            return null;
        }
    }

    /// <summary>Load requests of every format made so far, for tests and the log.</summary>
    public int LoadRequests { get; private set; }

    public AdTestUnits TestUnits { get; } = new(
        UnitPrefix + "test/banner",
        UnitPrefix + "test/interstitial",
        UnitPrefix + "test/rewarded",
        UnitPrefix + "test/rewarded-interstitial",
        UnitPrefix + "test/app-open");

    public void Initialize(Action<AdNetworkStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Runtime.After(Runtime.Settings.InitializeSeconds, () =>
        {
            IsInitialized = true;
            onComplete(new AdNetworkStatus());
        });
    }

    public IBannerView CreateBanner(string unitId, BannerSize size, BannerPlacement placement)
    {
        var view = new HouseBannerView(this, unitId ?? "", size, placement);
        banners.Add(view);
        return view;
    }

    public void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAdvert?, AdError?> onLoaded) =>
        LoadFullScreen(AdFormat.Interstitial, unitId, request, (ad, e) => onLoaded(ad, e));

    public void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAdvert?, AdError?> onLoaded) =>
        LoadFullScreen(AdFormat.Rewarded, unitId, request, (ad, e) => onLoaded(ad, e));

    public void LoadRewardedInterstitial(string unitId, AdRequest request, Action<IRewardedAdvert?, AdError?> onLoaded) =>
        LoadFullScreen(AdFormat.RewardedInterstitial, unitId, request, (ad, e) => onLoaded(ad, e));

    public void LoadAppOpen(string unitId, AdRequest request, Action<IAppOpenAdvert?, AdError?> onLoaded) =>
        LoadFullScreen(AdFormat.AppOpen, unitId, request, (ad, e) => onLoaded(ad, e));

    private void LoadFullScreen(AdFormat format, string unitId, AdRequest request, Action<HouseFullScreenAdvert?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        var outcome = DecideLoad(format);
        Runtime.After(Runtime.LoadLatency(), () =>
        {
            if (outcome.Error is { } error) onLoaded(null, error);
            else onLoaded(new HouseFullScreenAdvert(this, format, unitId ?? "", outcome.Creative!), null);
        });
    }

    internal readonly record struct LoadOutcome(HouseCreative? Creative, AdError? Error);

    /// <summary>Decides at request time what a load will bring, so the seed alone fixes the outcome.</summary>
    internal LoadOutcome DecideLoad(AdFormat format)
    {
        LoadRequests++;
        var settings = Runtime.Settings;
        if (!Runtime.IsOnline) return new(null, new AdError(AdError.Network, "No network connection."));
        if (settings.Ads == HouseAdsMode.Fail) return new(null, new AdError(AdError.Network, "The ad network could not be reached."));
        if (settings.Ads == HouseAdsMode.Off) return new(null, new AdError(AdError.NoFill, "Ads are switched off."));
        if (Runtime.Chance(settings.FailureRate)) return new(null, new AdError(AdError.Network, "The ad request timed out."));
        var creative = Runtime.Chance(settings.FillRate) ? PickCreative() : null;
        if (creative == null)
        {
            Log.Debug($"House ads: no fill for a {format} request.");
            return new(null, new AdError(AdError.NoFill, "No advert to show."));
        }
        return new(creative, null);
    }

    internal HouseCreative? PickCreative() =>
        Creatives.Count == 0 ? null : Creatives[Runtime.Random.Next(Creatives.Count)];

    internal float CloseAfterSeconds(AdFormat format) =>
        format == AdFormat.AppOpen ? AppOpenCloseSeconds : InterstitialCloseSeconds;

    internal void Forget(HouseBannerView view) => banners.Remove(view);
}
