using Stuntline.Engine.Logging;
using Stuntline.Sdk.Ads;

namespace Stuntline.Game.Services;

public sealed partial class MyAdsManager
{
    public IBannerView? bannerView;
    public AdViewState bannerViewState = AdViewState.Idle;
    public IBannerView? adaptiveBannerView;
    public AdViewState adaptiveViewState = AdViewState.Idle;

    /// <summary>
    /// The scenes want the banner on screen: set by <see cref="RequestAndShowBanner"/>, cleared by
    /// <see cref="HideBanner"/>. A load that completes decides by it, so a banner hidden while it
    /// was loading stays hidden.
    /// </summary>
    public bool bannerWanted;

    /// <summary>The banner is loaded and on screen (the safe area keeps its strip free then).</summary>
    public bool IsBannerOnScreen => bannerViewState == AdViewState.IsShowing && bannerView != null;

    public void RequestAndShowBanner()
    {
        bannerWanted = true;
        if (!IsInternetAvailable() || AreAdsHidden) return;
        switch (bannerViewState)
        {
            case AdViewState.Idle: LoadBannerAd(); break;
            case AdViewState.IsLoaded: ShowBanner(); break;
        }
    }

    public void HideBanner()
    {
        Log.Info("Banner Hiding");
        bannerWanted = false;
        SetActive(simpleBanner, false);
        if (bannerViewState == AdViewState.Idle) return;
        // A load under way keeps its state: its outcome decides, and it stays hidden when it lands.
        if (bannerViewState != AdViewState.IsLoading) bannerViewState = AdViewState.IsLoaded;
        bannerView?.Hide();
    }

    public void UnloadBanner()
    {
        DropBannerView();
        bannerViewState = AdViewState.Idle;
        SetActive(simpleBanner, false);
    }

    public void RequestAndShowAdaptiveBanner()
    {
    }

    public void HideAdaptiveBanner()
    {
    }

    public void UnloadAdaptive()
    {
        adaptiveBannerView?.Destroy();
        adaptiveBannerView = null;
        adaptiveViewState = AdViewState.Idle;
    }

    private void LoadBannerAd()
    {
        if (network == null) return;
        Log.Info("Loading the banner ad.");
        bannerViewState = AdViewState.IsLoading;
        if (bannerView == null) CreateBannerView();
        bannerView!.Load(new AdRequest());
    }

    private void CreateBannerView()
    {
        bannerView = network!.CreateBanner(bannerId, BannerSize.Standard, bannerPosition);
        ListenToBannerAdEvents(bannerView);
    }

    private void ListenToBannerAdEvents(IBannerView view)
    {
        view.Loaded += () =>
        {
            if (view != bannerView) return;
            Log.Info("Banner loaded.");
            if (bannerWanted && !AreAdsHidden) ShowBanner();
            else
            {
                bannerViewState = AdViewState.IsLoaded;
                view.Hide();
                SetActive(simpleBanner, false);
            }
        };
        view.LoadFailed += error =>
        {
            if (view != bannerView) return;
            Log.Info($"Banner failed to load: {error}");
            // The failed view is dropped, so the next request loads a fresh one instead of waiting on it.
            DropBannerView();
            bannerViewState = AdViewState.Idle;
            SetActive(simpleBanner, false);
        };
        view.ContentOpened += () =>
        {
            if (view == bannerView) bannerViewState = AdViewState.IsShowing;
        };
        // The player is back from the banner's content: the banner stays where it was.
        view.ContentClosed += () =>
        {
            if (view == bannerView) Log.Info("Banner content closed.");
        };
    }

    private void ShowBanner()
    {
        Log.Info("Showing the banner ad.");
        bannerViewState = AdViewState.IsShowing;
        bannerView?.Show();
        SetActive(simpleBanner, true);
    }

    private void DropBannerView()
    {
        bannerView?.Destroy();
        bannerView = null;
    }
}
