/*
 * Keeps one interstitial slot, an advert and its state, that moves from Idle through IsLoading and
 * IsLoaded to IsShowing and back. A request starts a load only from Idle; the load's callback
 * stores the advert and attaches the handlers that follow its opening, closing or failure. Gated
 * shows must pass the switches and the capping flag, ungated ones skip both, and the two meet in
 * ShowHeldInterstitial. A close restores the banner, schedules the next load and, after a gated
 * show, starts the capping window.
 */
using System.Collections;
using Stuntline.Engine.Logging;
using Stuntline.Engine.Timing;
using Stuntline.Sdk.Ads;

namespace Stuntline.Game.Services;

public sealed partial class MyAdsManager
{
    /// <summary>
    /// Stays set after a close, while the state is already Idle, until the next load or an unload
    /// destroys it; test the state as well as null.
    /// </summary>
    public IInterstitialAdvert? interstitialView;
    public AdViewState interstitialViewState = AdViewState.Idle;

    /// <summary>The banner was wanted when the interstitial opened, so its close brings it back.</summary>
    private bool bannerWantedBeforeInterstitial;
    private Sequence? cappingWindow;

    public void RequestInterstitial()
    {
        if (IsInternetAvailable() && interstitialViewState == AdViewState.Idle) LoadInterstitialAd();
    }

    /// <summary>
    /// False during the capping window even with an advert held. Connectivity and the remote
    /// switches are not checked here, so true does not promise that ShowInterstitialAd will show.
    /// </summary>
    public bool IsInterstitialLoaded() => interstitialViewState == AdViewState.IsLoaded && interstitialView != null && canShowInterstitial;

    public bool IsInterstitialLoadedWithoutCapTime() => interstitialViewState == AdViewState.IsLoaded && interstitialView != null;

    public void ShowInterstitialAd(AD_Placeholders placeHolder)
    {
        if (!IsInternetAvailable()) return;
        if (adsSwitchedOff) return;
        if (RemoteConfigManager.Instance is { } remote && Exists(remote))
        {
            if (!remote.GetRemoteConfigBoolValue(placeHolder)) return;
            if (remote.GetRemoteConfigBoolValue(AD_Placeholders.HideAllAds)) return;
        }
        if (!canShowInterstitial)
        {
            Log.Info("canShowInterstitial = False");
            return;
        }
        Log.Info("canShowInterstitial = True");
        ShowHeldInterstitial();
    }

    public void ShowInterstitialAdWithoutCapTime()
    {
        // Set only with an advert ready: a call that merely starts a load must not leave the flag
        // behind to exempt a later gated show from capping.
        if (interstitialViewState == AdViewState.IsLoaded) isInterstitialWithoutCapTime = true;
        ShowHeldInterstitial();
    }

    private void ShowHeldInterstitial()
    {
        switch (interstitialViewState)
        {
            // This only starts a load; the advert is not shown when it lands, so the caller has to
            // ask again.
            case AdViewState.Idle:
                RequestInterstitial();
                break;
            case AdViewState.IsLoaded when interstitialView != null:
                // Marked before Show, so a second call arriving before Opened finds nothing loaded
                // to show.
                interstitialViewState = AdViewState.IsShowing;
                interstitialView.Show();
                break;
        }
    }

    public void UnloadInterstitial()
    {
        interstitialView?.Destroy();
        interstitialView = null;
        interstitialViewState = AdViewState.Idle;
    }

    private void LoadInterstitialAd()
    {
        if (network == null) return;
        // Set before the request goes out, because the callback keeps an advert only while the
        // state is IsLoading.
        interstitialViewState = AdViewState.IsLoading;
        if (interstitialView != null)
        {
            interstitialView.Destroy();
            interstitialView = null;
        }
        CreateInterstitialView();
    }

    private void CreateInterstitialView()
    {
        network!.LoadInterstitial(interstitialId, new AdRequest(), (ad, error) =>
        {
            if (!Exists(this)) return;
            if (interstitialViewState != AdViewState.IsLoading)
            {
                // Unloaded while the request was under way: the late advert is not kept.
                ad?.Destroy();
                return;
            }
            if (error != null)
            {
                // No retry is scheduled; Idle lets the next request or show call load again.
                interstitialViewState = AdViewState.Idle;
                Log.Info("Interstitial ad failed to load an ad with error : " + error);
            }
            else if (ad != null)
            {
                Log.Info("Interstitial ad loaded.");
                interstitialViewState = AdViewState.IsLoaded;
                interstitialView = ad;
                RegisterInterstitialEventHandlers(ad);
            }
            else
            {
                interstitialViewState = AdViewState.Idle;
                Log.Info("Unexpected error: Interstitial load event fired with null ad and null error.");
            }
        });
    }

    private void RegisterInterstitialEventHandlers(IInterstitialAdvert ad)
    {
        ad.Opened += () =>
        {
            if (ad != interstitialView) return;
            interstitialViewState = AdViewState.IsShowing;
            // Read before HideBanner, which clears bannerWanted.
            bannerWantedBeforeInterstitial = bannerWanted;
            if (bannerViewState == AdViewState.IsShowing) HideBanner();
            Log.Info("Interstitial ad full screen content opened.");
        };
        ad.Closed += () =>
        {
            if (ad != interstitialView) return;
            interstitialViewState = AdViewState.Idle;
            // Only a banner that was wanted when the advert opened comes back.
            if (bannerWantedBeforeInterstitial) RequestAndShowBanner();
            bannerWantedBeforeInterstitial = false;
            StartSequence(DelayLoadInterstitial());
            Log.Info("Interstitial ad full screen content closed.");
            // The flag is read before it is reset below; an ungated show leaves the capping window
            // as it was.
            if (!isInterstitialWithoutCapTime) StartCappingWindow();
            isInterstitialWithoutCapTime = false;
        };
        ad.ShowFailed += error =>
        {
            if (ad != interstitialView) return;
            // An advert that cannot open is dropped and another asked for, rather than tried again forever.
            Log.Info("Interstitial ad failed to open: " + error);
            isInterstitialWithoutCapTime = false;
            // Unloading comes first because RequestInterstitial loads only from Idle.
            UnloadInterstitial();
            RequestInterstitial();
        };
    }

    private IEnumerator DelayLoadInterstitial()
    {
        yield return wait2;
        RequestInterstitial();
    }

    private void StartCappingWindow()
    {
        // An older window left running would reopen the gate early: with 30 seconds, one restarted
        // at second 20 would end at 30 instead of 50.
        StopSequence(cappingWindow);
        cappingWindow = StartSequence(TimeToShowInterstitial());
    }

    /// <summary>The capping window: no gated interstitial for <see cref="cappingTime"/> seconds of real time after a close.</summary>
    private IEnumerator TimeToShowInterstitial()
    {
        canShowInterstitial = false;
        // The length is read as the window begins, so a later change to cappingTime applies from
        // the next one.
        yield return Wait.RealSeconds(cappingTime);
        canShowInterstitial = true;
    }
}
