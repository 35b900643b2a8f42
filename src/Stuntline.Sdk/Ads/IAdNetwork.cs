namespace Stuntline.Sdk.Ads;

/// <summary>
/// An advertising network as the game's ad manager uses it. Every callback and event runs on the
/// main thread, in a later frame than the call that caused it.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the network; <paramref name="onComplete"/> runs once when it is ready.</summary>
    void Initialize(Action<AdNetworkStatus> onComplete);

    AdTestUnits TestUnits { get; }

    /// <summary>A banner view that is not loaded yet; it shows its advert once loaded.</summary>
    IBannerView CreateBanner(string unitId, BannerSize size, BannerPlacement placement);

    /// <summary>Loads an interstitial; the callback gets the advert or the error (exactly one).</summary>
    void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAdvert?, AdError?> onLoaded);

    void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAdvert?, AdError?> onLoaded);

    void LoadRewardedInterstitial(string unitId, AdRequest request, Action<IRewardedAdvert?, AdError?> onLoaded);

    void LoadAppOpen(string unitId, AdRequest request, Action<IAppOpenAdvert?, AdError?> onLoaded);
}

/// <summary>A banner view. Main thread only.</summary>
public interface IBannerView
{
    /// <summary>Requests an advert; <see cref="Loaded"/> or <see cref="LoadFailed"/> follows.</summary>
    void Load(AdRequest request);
    void Show();
    void Hide();

    /// <summary>Releases the view; it raises nothing afterwards.</summary>
    void Destroy();

    event Action? Loaded;
    event Action<AdError>? LoadFailed;

    /// <summary>The player opened the banner's content (its landing page).</summary>
    event Action? ContentOpened;
    event Action? ContentClosed;
    event Action<AdRevenue>? Paid;
}

/// <summary>The events every full-screen advert raises. Main thread only.</summary>
public interface IFullScreenAdvert
{
    /// <summary>Releases the advert; it raises nothing afterwards and cannot be shown.</summary>
    void Destroy();

    event Action? Opened;
    event Action? Closed;
    event Action<AdError>? ShowFailed;
    event Action? ImpressionRecorded;
    event Action? Clicked;
    event Action<AdRevenue>? Paid;
}

public interface IInterstitialAdvert : IFullScreenAdvert
{
    void Show();
}

/// <summary>A rewarded video or rewarded interstitial.</summary>
public interface IRewardedAdvert : IFullScreenAdvert
{
    /// <summary>Shows the advert; <paramref name="onEarned"/> runs when the player has earned the reward.</summary>
    void Show(Action<AdReward> onEarned);
}

public interface IAppOpenAdvert : IFullScreenAdvert
{
    void Show();

    /// <summary>Text describing the response that filled this advert, or null.</summary>
    string? ResponseInfo { get; }
}
