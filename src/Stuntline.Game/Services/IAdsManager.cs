namespace Stuntline.Game.Services;

/// <summary>
/// The ad operations the scene controllers ask for. The ad manager implements them and registers
/// itself in <see cref="AdsManagers.Current"/> while it exists; with none registered, controllers
/// skip every ad call. Main thread only; callbacks are called on the main thread.
/// </summary>
public interface IAdsManager
{
    void RequestAndShowBanner();
    void HideBanner();
    void RequestAndShowAdaptiveBanner();
    void HideAdaptiveBanner();
    void ShowInterstitialAd(AD_Placeholders placeHolder);
    void RequestRewardedInterstitial();
    bool IsRewardedInterstitialAvailable();
    bool IsRewardedVideoAvailable();

    /// <summary>Shows the loaded rewarded interstitial; later exactly one of the two actions runs.</summary>
    void ShowRewardedInterstitialAd(Action RewardFuction, Action skipFunction);

    /// <summary>Loads a rewarded video when the memory class and the slot allow (the main menu asks at its start).</summary>
    void RequestRewardedVideo() { }

    /// <summary>Shows a rewarded ad; <paramref name="rewardedFuction"/> runs once the reward is earned.</summary>
    void ShowRewardedVideo(Action rewardedFuction) { }
}

/// <summary>Where the scene controllers find the ad manager.</summary>
public static class AdsManagers
{
    /// <summary>The live ad manager, or null when there is none (then no ads are asked for).</summary>
    public static IAdsManager? Current { get; set; }
}
