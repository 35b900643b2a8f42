using System.Collections;
using Stuntline.Engine.Logging;
using Stuntline.Engine.Timing;
using Stuntline.Sdk.Ads;

namespace Stuntline.Game.Services;

public sealed partial class MyAdsManager
{
    /// <summary>
    /// Real seconds a closed rewarded ad waits for a reward the network reports late; after that the
    /// show counts as skipped.
    /// </summary>
    public const float RewardGraceSeconds = 1f;

    /// <summary>Longest wait between retries of a failing rewarded-interstitial load (real seconds).</summary>
    public const float MaxRetrySeconds = 60f;

    public IRewardedAdvert? rewardVideoView;
    public AdViewState rewardedViewState = AdViewState.Idle;
    public IRewardedAdvert? rewardedInterstitialView;
    public AdViewState rewardedInterstitialViewState = AdViewState.Idle;

    /// <summary>
    /// One rewarded show: its two actions and whether the network reported the reward. At the close
    /// (after a grace for a late report) exactly one of them runs: the reward if it was earned, else the skip.
    /// </summary>
    private sealed class RewardedShow(IRewardedAdvert ad, Action? reward, Action? skip, bool bannerWanted)
    {
        public IRewardedAdvert Ad { get; } = ad;
        public Action? Reward { get; } = reward;
        public Action? Skip { get; } = skip;
        public bool BannerWanted { get; } = bannerWanted;
        public bool Earned { get; set; }
        public bool Settled { get; set; }
    }

    private RewardedShow? videoShow, interstitialShow;
    private float rewardedInterstitialRetry;
    private Sequence? rewardedInterstitialRetrySequence;

    // ---------- rewarded video ----------

    /// <summary>Shows a rewarded ad suited to the memory class; <paramref name="rewardedFuction"/> runs once the reward is earned.</summary>
    public void ShowRewardedVideo(Action rewardedFuction) => TryShowRewardedVideo(rewardedFuction, null);

    /// <summary>
    /// As <see cref="ShowRewardedVideo(Action)"/>, with <paramref name="skipped"/> run instead when the
    /// player closes the ad without the reward or it fails to open. False when nothing could be shown
    /// (offline, nothing loaded, no rewarded ads for this memory class); then neither action runs.
    /// </summary>
    public bool TryShowRewardedVideo(Action rewardedFuction, Action? skipped)
    {
        ArgumentNullException.ThrowIfNull(rewardedFuction);
        if (!IsInternetAvailable() || AreAdsHidden) return false;
        Log.Info("Trying To Show Rewarded Video");
        if (AdsForAboveThreeGB) return ShowRewardedVideoAd(rewardedFuction, skipped);
        if (!AdsForThreeGB)
        {
            Log.Info("no video ad to show");
            return false;
        }
        if (!IsRewardedInterstitialAvailable()) return false;
        ShowRewardedInterstitialAd(rewardedFuction, skipped ?? UnloadingActionsOnSKip);
        return true;
    }

    public bool IsRewardedVideoAvailable()
    {
        if (AdsForAboveThreeGB) return rewardedViewState == AdViewState.IsLoaded && rewardVideoView != null;
        return AdsForThreeGB && IsRewardedInterstitialAvailable();
    }

    public void RequestRewardedVideo()
    {
        Log.Info("RequestRewarded");
        if (IsInternetAvailable() && AdsForThreeGB && AdsForAboveThreeGB && rewardedViewState == AdViewState.Idle && !AreAdsHidden) LoadRewardedAd();
    }

    public void UnloadRewarded()
    {
        rewardVideoView?.Destroy();
        rewardVideoView = null;
        rewardedViewState = AdViewState.Idle;
    }

    private bool ShowRewardedVideoAd(Action reward, Action? skipped)
    {
        if (!IsRewardedVideoAvailable())
        {
            CallLater(nameof(RequestRewardedVideo), RequestRewardedVideo, 0.3f);
            return false;
        }
        onRewardedVideoAdsCompleteAction = reward;
        var show = videoShow = new RewardedShow(rewardVideoView!, reward, skipped, bannerWanted);
        rewardedViewState = AdViewState.IsShowing;
        show.Ad.Show(_ => show.Earned = true);
        return true;
    }

    private void LoadRewardedAd()
    {
        if (network == null) return;
        Log.Info("LoadRewarded");
        rewardedViewState = AdViewState.IsLoading;
        UnloadHeld(ref rewardVideoView);
        Log.Info("CreateRewarded");
        network.LoadRewarded(rewardedId, new AdRequest(), (ad, error) =>
        {
            if (!Exists(this)) return;
            if (rewardedViewState != AdViewState.IsLoading)
            {
                ad?.Destroy();
                return;
            }
            if (error != null)
            {
                Log.Info("Rewarded ad failed to load an ad with error : " + error);
                rewardedViewState = AdViewState.Idle;
            }
            else if (ad == null)
            {
                rewardedViewState = AdViewState.Idle;
                Log.Info("Unexpected error: Rewarded load event fired with null ad and null error.");
            }
            else
            {
                Log.Info("Rewarded ad loaded successfully");
                rewardVideoView = ad;
                RegisterRewardedEventHandlers(ad);
                rewardedViewState = AdViewState.IsLoaded;
            }
        });
    }

    private void RegisterRewardedEventHandlers(IRewardedAdvert ad)
    {
        ad.Opened += () =>
        {
            if (ad != rewardVideoView) return;
            rewardedViewState = AdViewState.IsShowing;
            if (bannerViewState == AdViewState.IsShowing) HideBanner();
            Log.Info("Rewarded ad full screen content opened.");
        };
        ad.Closed += () =>
        {
            if (ad != rewardVideoView) return;
            rewardedViewState = AdViewState.Idle;
            var show = videoShow;
            if (show?.BannerWanted == true) RequestAndShowBanner();
            CallLater(nameof(RequestRewardedVideo), RequestRewardedVideo, 1f);
            Log.Info("Rewarded ad full screen content closed.");
            if (show != null && show.Ad == ad) StartSequence(SettleAfterClose(show));
        };
        ad.ShowFailed += error =>
        {
            if (ad != rewardVideoView) return;
            Log.Info("Rewarded ad failed to open: " + error);
            // Shown once or not at all: the advert is dropped and another asked for.
            UnloadRewarded();
            if (videoShow is { } show && show.Ad == ad) Settle(show);
            RequestRewardedVideo();
        };
    }

    // ---------- rewarded interstitial ----------

    public bool IsRewardedInterstitialAvailable() => rewardedInterstitialViewState == AdViewState.IsLoaded && rewardedInterstitialView != null;

    public void ShowRewardedInterstitialAd(Action RewardFuction, Action skipFunction) => ShowRewardedInterstitial(RewardFuction, skipFunction);

    /// <summary>Shows the loaded rewarded interstitial without actions, or asks for one.</summary>
    public void ShowRewardedInterstitialAd()
    {
        if (!IsInternetAvailable()) return;
        if (IsRewardedInterstitialAvailable()) ShowRewardedInterstitial(null, null);
        else RequestRewardedInterstitial();
    }

    private void ShowRewardedInterstitial(Action? reward, Action? skip)
    {
        if (!IsInternetAvailable()) return;
        if (!IsRewardedInterstitialAvailable())
        {
            RequestRewardedInterstitial();
            return;
        }
        onRewardedInterstitialCompleteAction = reward;
        onRewardedInterstitialSkipAction = skip;
        var show = interstitialShow = new RewardedShow(rewardedInterstitialView!, reward, skip, bannerWanted);
        rewardedInterstitialViewState = AdViewState.IsShowing;
        show.Ad.Show(_ => UserEarnedRewardCallback(show));
    }

    private static void UserEarnedRewardCallback(RewardedShow show) => show.Earned = true;

    public void RequestRewardedInterstitial()
    {
        if (IsInternetAvailable() && AdsForThreeGB && rewardedInterstitialViewState == AdViewState.Idle && !AreAdsHidden) LoadRewardedInterstitialAd();
    }

    public void UnloadRewardedInterstitial()
    {
        rewardedInterstitialView?.Destroy();
        rewardedInterstitialView = null;
        rewardedInterstitialViewState = AdViewState.Idle;
    }

    /// <summary>Requests a rewarded video now and a rewarded interstitial one second of real time later.</summary>
    public void LoadRewardedVideoOrInterstitial() => StartSequence(DelayReqVideoAds());

    private IEnumerator DelayReqVideoAds()
    {
        RequestRewardedVideo();
        yield return wait1;
        RequestRewardedInterstitial();
    }

    /// <summary>The skip action of a rewarded video shown as a rewarded interstitial: nothing is owed, the actions are dropped.</summary>
    private void UnloadingActionsOnSKip()
    {
        onRewardedVideoAdsCompleteAction = null;
        onRewardedInterstitialCompleteAction = null;
        onRewardedInterstitialSkipAction = null;
    }

    private void LoadRewardedInterstitialAd()
    {
        if (network == null) return;
        rewardedInterstitialViewState = AdViewState.IsLoading;
        // The held advert is released before its replacement is asked for.
        UnloadHeld(ref rewardedInterstitialView);
        network.LoadRewardedInterstitial(rewardedInterstitialId, new AdRequest(), (ad, error) =>
        {
            if (!Exists(this)) return;
            if (rewardedInterstitialViewState != AdViewState.IsLoading)
            {
                ad?.Destroy();
                return;
            }
            if (error != null || ad == null)
            {
                rewardedInterstitialViewState = AdViewState.Idle;
                Log.Info("Rewarded interstitial ad failed to load: " + (error?.ToString() ?? "no advert and no error"));
                RetryRewardedInterstitial();
                return;
            }
            rewardedInterstitialRetry = 0f;
            rewardedInterstitialView = ad;
            RegisterRewardedInterstitialEventHandlers(ad);
            rewardedInterstitialViewState = AdViewState.IsLoaded;
        });
    }

    /// <summary>A failed load is tried again after 1, 2, 4 … seconds, at most a minute apart, and not while offline.</summary>
    private void RetryRewardedInterstitial()
    {
        if (rewardedInterstitialRetrySequence is { IsRunning: true }) return;
        rewardedInterstitialRetry = rewardedInterstitialRetry <= 0f ? 1f : Math.Min(MaxRetrySeconds, rewardedInterstitialRetry * 2f);
        rewardedInterstitialRetrySequence = StartSequence(RetryAfter(rewardedInterstitialRetry));
    }

    private IEnumerator RetryAfter(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        if (!IsInternetAvailable())
        {
            Log.Info("Rewarded interstitial: offline, no retry until it is asked for again.");
            rewardedInterstitialRetry = 0f;
            yield break;
        }
        RequestRewardedInterstitial();
    }

    private void RegisterRewardedInterstitialEventHandlers(IRewardedAdvert ad)
    {
        ad.Opened += () =>
        {
            if (ad != rewardedInterstitialView) return;
            rewardedInterstitialViewState = AdViewState.IsShowing;
            if (bannerViewState == AdViewState.IsShowing) HideBanner();
            Log.Info("Rewarded interstitial ad full screen content opened.");
        };
        ad.Closed += () =>
        {
            if (ad != rewardedInterstitialView) return;
            rewardedInterstitialViewState = AdViewState.Idle;
            var show = interstitialShow;
            if (show?.BannerWanted == true) RequestAndShowBanner();
            CallLater(nameof(RequestRewardedInterstitial), RequestRewardedInterstitial, 0.6f);
            Log.Info("Rewarded interstitial ad full screen content closed.");
            if (show != null && show.Ad == ad) StartSequence(SettleAfterClose(show));
        };
        ad.ShowFailed += error =>
        {
            if (ad != rewardedInterstitialView) return;
            Log.Info("Rewarded interstitial ad failed to open: " + error);
            UnloadRewardedInterstitial();
            if (interstitialShow is { } show && show.Ad == ad) Settle(show);
            RequestRewardedInterstitial();
        };
    }

    // ---------- settling a show ----------

    /// <summary>After the close: waits up to <see cref="RewardGraceSeconds"/> for a late reward, then settles.</summary>
    private IEnumerator SettleAfterClose(RewardedShow show)
    {
        double until = Time.RealTimeSinceStart + RewardGraceSeconds;
        while (!show.Earned && !show.Settled && Time.RealTimeSinceStart < until) yield return null;
        Settle(show);
    }

    /// <summary>Runs exactly one of the show's actions, once: the reward if it was earned, else the skip.</summary>
    private void Settle(RewardedShow show)
    {
        if (show.Settled) return;
        show.Settled = true;
        if (show == videoShow)
        {
            videoShow = null;
            onRewardedVideoAdsCompleteAction = null;
        }
        if (show == interstitialShow)
        {
            interstitialShow = null;
            onRewardedInterstitialCompleteAction = null;
            onRewardedInterstitialSkipAction = null;
        }
        (show.Earned ? show.Reward : show.Skip)?.Invoke();
    }

    private static void UnloadHeld(ref IRewardedAdvert? held)
    {
        held?.Destroy();
        held = null;
    }
}
