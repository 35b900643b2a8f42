using System.Collections;
using Stuntline.Engine.Core;
using Stuntline.Engine.Logging;
using Stuntline.Engine.Platform;
using Stuntline.Engine.Timing;
using Stuntline.Game.Gameplay;
using Stuntline.Sdk.Ads;

namespace Stuntline.Game.Services;

/// <summary>
/// The game's one ad component, on a kept object: it picks the ad units by build type and memory
/// class, initialises the network when online and ads are not hidden, keeps one slot per format,
/// watches connectivity (with the optional no-internet panel), and offers the scene controllers
/// banners, interstitials and rewarded ads. Split by format: this file is the core; the banner and
/// app-open ads, interstitials and rewarded ads have their own. Main thread only; every network
/// callback arrives on the main thread.
/// </summary>
public sealed partial class MyAdsManager : Component, IAdsManager
{
    public const int TwoGbLimitMB = 2560;
    public const int ThreeGbLimitMB = 3584;
    public const int FourGbLimitMB = 4608;
    public const int MaxCappingTime = 600;

    // ---------- class-wide ----------

    public static MyAdsManager? instance;
    public static Action? onRewardedVideoAdsCompleteAction;
    public static Action? onRewardedInterstitialCompleteAction;
    public static Action? onRewardedInterstitialSkipAction;
    public static bool AdsForTwoGB, AdsForThreeGB, AdsForAboveThreeGB, AdsForAboveFourGB;

    // ---------- editor-set ----------

    public AdType adType = AdType.TestAds;
    public string bannerId_Two_Gb = "", bannerId_Three_Gb = "";
    public string interstitialId_Two_Gb = "", interstitialId_Three_Gb = "";
    public string rewardedVideoId = "";
    public string rewardedInterstitialId_Three_Gb = "";
    public string appOpenId_Three_Gb = "";
    public BannerPlacement bannerPosition = BannerPlacement.Top;
    /// <summary>The bars behind the banner, switched with it.</summary>
    public GameObject? simpleBanner;
    public GameObject? noInternetPanel;
    /// <summary>The ad network (editor-set); none asks for no ads.</summary>
    public IAdNetwork? network;
    /// <summary>Ads switched off for this run (<c>--ads off</c>): acts as the remote switch that hides all ads.</summary>
    public bool adsSwitchedOff;

    // ---------- working identifiers ----------

    public string bannerId = "", interstitialId = "", rewardedId = "", rewardedInterstitialId = "", openAppAdsId = "";

    // ---------- run-time ----------

    public bool isAdsInitialized;
    public bool canShowInterstitial = true;
    public float cappingTime = RemoteConfigManager.DefaultCappingTime;
    public bool isInterstitialWithoutCapTime;
    public int appOpenCount;
    public bool stillShowAppOpen;

    private readonly WaitSeconds wait2 = Wait.RealSeconds(0.2f);
    private readonly WaitSeconds wait1 = Wait.RealSeconds(1f);
    private readonly WaitSeconds wait6 = Wait.RealSeconds(0.6f);

    private Sequence? networkConnection;
    private bool launched;
    private bool missingRemoteLogged;

    /// <summary>The live manager; when none is set, looks one up among the loaded objects and keeps it across loads.</summary>
    public static MyAdsManager? Instance
    {
        get
        {
            if (instance != null && Exists(instance)) return instance;
            var found = Stuntline.Engine.GameHost.Current?.Scenes.FindFirst<MyAdsManager>();
            if (found != null)
            {
                instance = found;
                found.Scenes.KeepAcrossLoads(found.GameObject);
            }
            return instance = found;
        }
    }

    protected override void OnCreate()
    {
        if (instance != null && instance != this && Exists(instance))
        {
            GameObject.Destroy();
            return;
        }
        instance = this;
        Scenes.KeepAcrossLoads(GameObject);
        AdsManagers.Current = this;
        SetUpDeviceData();
        Scenes.SceneLoaded += OnAnySceneLoaded;
    }

    protected override void OnStart()
    {
        if (instance == this) StartSequence(Launch());
    }

    protected override void OnUpdate() => WatchForeground();

    protected override void OnDestroy()
    {
        if (instance != this) return;
        Scenes.SceneLoaded -= OnAnySceneLoaded;
        instance = null;
        if (AdsManagers.Current == this) AdsManagers.Current = null;
    }

    internal static void ResetStatics()
    {
        instance = null;
        onRewardedVideoAdsCompleteAction = null;
        onRewardedInterstitialCompleteAction = null;
        onRewardedInterstitialSkipAction = null;
        AdsForTwoGB = AdsForThreeGB = AdsForAboveThreeGB = AdsForAboveFourGB = false;
    }

    // ---------- memory class and identifiers ----------

    /// <summary>The memory class from the build type and the installed memory; each boundary belongs to the lower class.</summary>
    private void SetUpDeviceData()
    {
        int memory = Host.Platform.Device.SystemMemoryMB;
        if (adType == AdType.TestAds)
        {
            AdsForTwoGB = AdsForThreeGB = AdsForAboveThreeGB = AdsForAboveFourGB = true;
            return;
        }
        AdsForTwoGB = true;
        AdsForThreeGB = memory > TwoGbLimitMB;
        AdsForAboveThreeGB = memory > ThreeGbLimitMB;
        AdsForAboveFourGB = memory > FourGbLimitMB;
    }

    private void SetAdIds()
    {
        if (adType == AdType.LiveAds)
        {
            if (AdsForTwoGB && !AdsForThreeGB && !AdsForAboveThreeGB && !AdsForAboveFourGB)
            {
                Log.Info("Set Ad Ids 2GB");
                bannerId = bannerId_Two_Gb;
                interstitialId = interstitialId_Two_Gb;
            }
            else
            {
                Log.Info("Set Ad Ids 3GB");
                bannerId = bannerId_Three_Gb;
                interstitialId = interstitialId_Three_Gb;
            }
            rewardedId = rewardedVideoId;
            rewardedInterstitialId = rewardedInterstitialId_Three_Gb;
            openAppAdsId = appOpenId_Three_Gb;
        }
        else if (network != null)
        {
            var test = network.TestUnits;
            bannerId = test.Banner;
            interstitialId = test.Interstitial;
            rewardedId = test.Rewarded;
            rewardedInterstitialId = test.RewardedInterstitial;
            openAppAdsId = test.AppOpen;
        }
    }

    private IEnumerator Launch()
    {
        SetAdIds();
        yield return Wait.RealSeconds(2f);
        InitializeAds();
        CheckNetworkConnection();
        launched = true;
    }

    // ---------- switches ----------

    /// <summary>A remote bool; without a remote configuration, its default (logged once).</summary>
    private bool RemoteBool(AD_Placeholders key)
    {
        if (RemoteConfigManager.Instance is { } remote && Exists(remote)) return remote.GetRemoteConfigBoolValue(key);
        NoteMissingRemote();
        return RemoteConfigManager.DefaultFor(key).boolValue;
    }

    private int RemoteInt(AD_Placeholders key)
    {
        if (RemoteConfigManager.Instance is { } remote && Exists(remote)) return remote.GetRemoteConfigIntegerValue(key);
        NoteMissingRemote();
        return RemoteConfigManager.DefaultFor(key).integerValue;
    }

    private void NoteMissingRemote()
    {
        if (missingRemoteLogged) return;
        missingRemoteLogged = true;
        Log.Warn("Ads: there is no remote configuration; the default switches apply.");
    }

    /// <summary>Every format is off while this holds: the remote switch, or ads switched off for the run.</summary>
    public bool AreAdsHidden => adsSwitchedOff || RemoteBool(AD_Placeholders.HideAllAds);

    // ---------- initialisation and connectivity ----------

    public bool IsInternetAvailable() => Host.Platform.Device.InternetReachability
        is NetworkReachability.ReachableViaCarrierDataNetwork or NetworkReachability.ReachableViaLocalAreaNetwork;

    public void InitializeAds()
    {
        if (network == null || !IsInternetAvailable() || AreAdsHidden) return;
        network.Initialize(_ =>
        {
            if (!Exists(this)) return;
            Log.Info("Initialized");
            isAdsInitialized = true;
            cappingTime = Math.Clamp(RemoteInt(AD_Placeholders.CappingTime), 0, MaxCappingTime);
            RequestInterstitial();
        });
    }

    /// <summary>Starts watching connectivity, unless a watch is already running.</summary>
    public void CheckNetworkConnection()
    {
        if (networkConnection is { IsRunning: true }) return;
        networkConnection = StartSequence(NetworkConnection());
    }

    private IEnumerator NetworkConnection()
    {
        yield return wait2;
        while (!IsInternetAvailable())
        {
            if (RemoteConfigManager.Instance is { } remote && Exists(remote) && remote.GetRemoteConfigBoolValue(AD_Placeholders.useNoInternetPanel))
                SetActive(noInternetPanel, true);
            yield return wait1;
        }
        SetActive(noInternetPanel, false);
        yield return wait6;
        yield return wait6;
        if (!isAdsInitialized && network != null)
        {
            network.Initialize(_ =>
            {
                if (!Exists(this)) return;
                Log.Info("Initialized After");
                isAdsInitialized = true;
            });
        }
    }

    /// <summary>Drops and asks again for every full-screen ad (and the banner); for scene events.</summary>
    public void OnSceneLoaded()
    {
        UnloadBanner();
        UnloadInterstitial();
        RequestInterstitial();
        UnloadRewarded();
        RequestRewardedVideo();
        UnloadRewardedInterstitial();
        RequestRewardedInterstitial();
    }

    // Every scene load checks connectivity again, so the no-internet panel returns when the network goes.
    private void OnAnySceneLoaded(Stuntline.Engine.Scenes.Scene scene, bool additive)
    {
        if (!additive && launched) CheckNetworkConnection();
    }

    /// <summary>True while a gameplay scene is loaded: no app-open ad covers a level.</summary>
    private bool InGameplay => Scenes.FindFirst<VXM_GameController>() != null;

    private static void SetActive(GameObject? obj, bool active)
    {
        if (GameObject.Exists(obj) && obj!.ActiveSelf != active) obj.SetActive(active);
    }
}
