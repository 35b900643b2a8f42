using Stuntline.Sdk.Ads;

namespace Stuntline.Game.Services;

public sealed partial class MyAdsManager
{
    public IRewardedAdvert? rewardVideoView;
    public AdViewState rewardedViewState = AdViewState.Idle;
    public IRewardedAdvert? rewardedInterstitialView;
    public AdViewState rewardedInterstitialViewState = AdViewState.Idle;

    public void RequestRewardedVideo()
    {
    }

    public void RequestRewardedInterstitial()
    {
    }

    public bool IsRewardedVideoAvailable() => false;

    public bool IsRewardedInterstitialAvailable() => rewardedInterstitialViewState == AdViewState.IsLoaded && rewardedInterstitialView != null;

    public void ShowRewardedVideo(Action rewardedFuction)
    {
    }

    public void ShowRewardedInterstitialAd(Action RewardFuction, Action skipFunction)
    {
    }

    public void ShowRewardedInterstitialAd()
    {
    }

    public void LoadRewardedVideoOrInterstitial()
    {
    }

    public void UnloadRewarded()
    {
        rewardVideoView?.Destroy();
        rewardVideoView = null;
        rewardedViewState = AdViewState.Idle;
    }

    public void UnloadRewardedInterstitial()
    {
        rewardedInterstitialView?.Destroy();
        rewardedInterstitialView = null;
        rewardedInterstitialViewState = AdViewState.Idle;
    }
}
