using Stuntline.Engine.Core;
using Stuntline.Engine.Logging;
using Stuntline.Sdk.Ads;

namespace Stuntline.Game.Services;

public sealed partial class MyAdsManager
{
    /// <summary>Real seconds away from the game after which coming back may show an app-open ad.</summary>
    public const float ForegroundAwaySeconds = 30f;

    public IAppOpenAdvert? openAppView;
    public AdViewState openAppViewState = AdViewState.Idle;

    /// <summary>Shown while an app-open ad is on its way after the player came back (editor-set, optional).</summary>
    public GameObject? AppOpenForegroundLoadingScreen;

    private bool wasFocused = true;
    private double focusLostAt;

    public void RequestAndShowOpenAppAd()
    {
        Log.Info("Request Open App Ad");
        if (IsInternetAvailable() && RemoteBool(AD_Placeholders.ApOpen) && !AreAdsHidden)
        {
            Log.Info("Open App bool true remoteconfig");
            LoadAppOpenAd();
            Log.Info("Three Gb Check");
        }
    }

    private void LoadAppOpenAd()
    {
        switch (openAppViewState)
        {
            case AdViewState.IsLoaded:
                CallLater(nameof(ShowOpenAppAdIfAvailable), ShowOpenAppAdIfAvailable, 1f);
                return;
            case AdViewState.Idle:
                break;
            default:
                return;
        }
        if (network == null) return;
        Log.Info(openAppViewState + "State Check");
        if (openAppView != null)
        {
            openAppView.Destroy();
            openAppView = null;
        }
        openAppViewState = AdViewState.IsLoading;
        Log.Info("Loading the app open ad.");
        network.LoadAppOpen(openAppAdsId, new AdRequest(), (ad, error) =>
        {
            if (!Exists(this)) return;
            if (ad != null && error == null)
            {
                Log.Info("App open ad loaded with response : " + (ad.ResponseInfo ?? ""));
                appOpenCount = 0;
                openAppViewState = AdViewState.IsLoaded;
                openAppView = ad;
                RegisterAppOpenEventHandlers(ad);
                // The player came back and is waiting for it: show it now rather than never.
                if (stillShowAppOpen) ShowOpenAppAdIfAvailable();
                return;
            }
            Log.Info("app open ad failed to load an ad with error : " + (error?.ToString() ?? ""));
            openAppViewState = AdViewState.Idle;
            appOpenCount++;
            if (appOpenCount <= 2) CallLater(nameof(LoadAppOpenAd), LoadAppOpenAd, 1f);
            else DisableAppOpenLoading();
        });
        CallLater(nameof(ShowOpenAppAdIfAvailable), ShowOpenAppAdIfAvailable, 1f);
    }

    private void RegisterAppOpenEventHandlers(IAppOpenAdvert ad)
    {
        ad.ImpressionRecorded += () => Log.Info("App open ad recorded an impression.");
        ad.Clicked += () => Log.Info("App open ad was clicked.");
        ad.Opened += () =>
        {
            if (ad != openAppView) return;
            openAppViewState = AdViewState.IsShowing;
            Log.Info("App open ad full screen content opened.");
        };
        ad.Closed += () =>
        {
            if (ad != openAppView) return;
            openAppViewState = AdViewState.Idle;
            CallLater(nameof(LoadAppOpenAd), LoadAppOpenAd, 1f);
            Log.Info("App open ad full screen content closed.");
        };
        ad.ShowFailed += error =>
        {
            if (ad != openAppView) return;
            openAppViewState = AdViewState.Idle;
            Log.Error("App open ad failed to open full screen content with error : " + error);
        };
    }

    private void ShowOpenAppAdIfAvailable()
    {
        if (openAppViewState != AdViewState.IsLoaded || openAppView == null || !stillShowAppOpen) return;
        // Never over a level: the player came back to the game they were playing.
        if (InGameplay || AreAdsHidden)
        {
            DisableAppOpenLoading();
            return;
        }
        DisableAppOpenLoading();
        openAppView.Show();
    }

    /// <summary>Ends the wait for an app-open ad: the flag is cleared and the loading screen hidden.</summary>
    private void DisableAppOpenLoading()
    {
        stillShowAppOpen = false;
        SetActive(AppOpenForegroundLoadingScreen, false);
    }

    /// <summary>
    /// Coming back to the window after at least <see cref="ForegroundAwaySeconds"/> of real time
    /// away, outside a level, allows one app-open ad: the loaded one at once, else one loaded now.
    /// </summary>
    private void WatchForeground()
    {
        bool focused = Host.Screen.Focused;
        if (focused == wasFocused) return;
        wasFocused = focused;
        double now = Time.RealTimeSinceStart;
        if (!focused)
        {
            focusLostAt = now;
            return;
        }
        if (now - focusLostAt < ForegroundAwaySeconds || InGameplay) return;
        stillShowAppOpen = true;
        if (openAppViewState == AdViewState.IsLoaded) ShowOpenAppAdIfAvailable();
        else
        {
            SetActive(AppOpenForegroundLoadingScreen, true);
            RequestAndShowOpenAppAd();
            // Nothing was asked for (offline, switched off): no loading screen to wait behind.
            if (openAppViewState == AdViewState.Idle) DisableAppOpenLoading();
        }
    }
}
