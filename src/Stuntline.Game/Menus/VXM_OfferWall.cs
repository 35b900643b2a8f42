using System.Collections;
using Stuntline.Engine.Animation;
using Stuntline.Engine.Core;
using Stuntline.Engine.Logging;
using Stuntline.Engine.Timing;
using Stuntline.Engine.UI;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Services;

namespace Stuntline.Game.Menus;

/// <summary>One offer of an offer wall: what it grants, its panel and its button.</summary>
[Serializable]
public sealed class Rewarded_Videos_Properties
{
    public enum RewardType
    {
        coinsBoost = 0,
        revivePlayer = 1,
        skipLevel = 2,
    }

    public RewardType rewardType;

    /// <summary>The offer's panel, hidden once the offers are used up (optional).</summary>
    public GameObject? rewardPanel;

    /// <summary>The offer's button; an animator on it or below it plays "NoVideoAnim" when no video is ready.</summary>
    public UiButton? AdVideoBtn;

    /// <summary>Shown for a moment when no video is ready (optional; for a button without the animation).</summary>
    public GameObject? noVideoNotice;
}

/// <summary>
/// Buttons that each offer a reward for watching a rewarded video: coins in the main menu, the
/// doubled reward or a revive in a level. A tap asks the ad manager whether the video it would show
/// is ready and shows it; a skipped or failed video leaves the offer open for another try. Main thread only.
/// </summary>
public sealed class VXM_OfferWall : Component
{
    public const string NoVideoState = "NoVideoAnim";

    public Rewarded_Videos_Properties[] videosProperties = [];

    private int rewardIndex;
    private bool isVideo;
    private MyAdsManager? _myadsmanager;
    private Sequence? notice;
    private VXM_GameController? level;
    private bool coinOffersHidden;

    protected override void OnCreate() => _myadsmanager = MyAdsManager.Instance;

    protected override void OnStart()
    {
        level = Scenes.FindFirst<VXM_GameController>();
        SetupOfferWalls();
        // The offers need a video: ask for one now (nothing happens while one is held or loading).
        Ads?.RequestRewardedVideo();
        StartSequence(CheckRewardedVideo());
    }

    private void SetupOfferWalls()
    {
        for (int i = 0; i < videosProperties.Length; i++)
        {
            int index = i;
            videosProperties[i]?.AdVideoBtn?.OnClick.AddListener(() => ShowRewardedVideo(index));
        }
    }

    // The first two seconds of a scene are its own: an offer tapped then says no video is ready.
    private IEnumerator CheckRewardedVideo()
    {
        yield return Wait.RealSeconds(2f);
        isVideo = true;
    }

    /// <summary>Whether a tap would show a video now: the offer wall is armed and the format the manager would use is ready.</summary>
    public bool IsVideoReady => isVideo && Ads is { } ads && ads.IsRewardedVideoAvailable();

    private MyAdsManager? Ads => _myadsmanager is { } m && Exists(m) ? m : _myadsmanager = MyAdsManager.Instance;

    private void ShowRewardedVideo(int _Index)
    {
        if ((uint)_Index >= (uint)videosProperties.Length || videosProperties[_Index] is not { } offer) return;
        rewardIndex = _Index;
        if (offer.rewardType == Rewarded_Videos_Properties.RewardType.coinsBoost && RewardAlreadyDoubled())
        {
            DisableOfferWalls();
            return;
        }
        if (IsVideoReady && Ads!.TryShowRewardedVideo(RewardedVideoCompleted, RearmOffers))
        {
            isVideo = false;
            return;
        }
        NoVideo(offer);
    }

    // A video that was skipped or could not open: the offer can be tried again.
    private void RearmOffers()
    {
        if (Exists(this)) isVideo = true;
    }

    /// <summary>The reward of the offer last tapped, once its video has been watched.</summary>
    public void RewardedVideoCompleted()
    {
        if (!Exists(this) || (uint)rewardIndex >= (uint)videosProperties.Length || videosProperties[rewardIndex] is not { } offer) return;
        isVideo = true;
        var controller = Scenes.FindFirst<VXM_GameController>();
        switch (offer.rewardType)
        {
            case Rewarded_Videos_Properties.RewardType.coinsBoost:
                if (controller != null)
                {
                    controller.DoubleYourReward();
                    controller.rewardedInterShown = true;
                    DisableOfferWalls();
                }
                if (Scenes.FindFirst<VXM_MainMenu>() is { } menu) menu.UpdateStatus();
                break;
            case Rewarded_Videos_Properties.RewardType.revivePlayer:
                controller?.RevivePlayer();
                break;
            default:
                DisableOfferWalls();
                break;
        }
    }

    // Once the level's reward has been doubled (by its countdown offer), the coin boost is not offered again.
    protected override void OnUpdate()
    {
        if (coinOffersHidden || !RewardAlreadyDoubled()) return;
        coinOffersHidden = true;
        foreach (var offer in videosProperties)
        {
            if (offer?.rewardType == Rewarded_Videos_Properties.RewardType.coinsBoost) HideOffer(offer);
        }
    }

    private bool RewardAlreadyDoubled() => level is { rewardedInterShown: true } && Exists(level);

    /// <summary>Hides every offer's panel and button.</summary>
    public void DisableOfferWalls()
    {
        foreach (var offer in videosProperties)
        {
            if (offer != null) HideOffer(offer);
        }
    }

    private static void HideOffer(Rewarded_Videos_Properties offer)
    {
        if (GameObject.Exists(offer.rewardPanel)) offer.rewardPanel!.SetActive(false);
        if (offer.AdVideoBtn != null && Exists(offer.AdVideoBtn)) offer.AdVideoBtn.GameObject.SetActive(false);
    }

    private void NoVideo(Rewarded_Videos_Properties offer)
    {
        Log.Info("No rewarded video is ready for this offer.");
        if (offer.AdVideoBtn is { } button && Exists(button) && button.GetComponentInChildren<Animator>() is { } animator)
            animator.Play(NoVideoState);
        if (GameObject.Exists(offer.noVideoNotice))
        {
            offer.noVideoNotice!.SetActive(true);
            StopSequence(notice);
            notice = StartSequence(HideNotices());
        }
    }

    private IEnumerator HideNotices()
    {
        yield return Wait.RealSeconds(2f);
        notice = null;
        foreach (var offer in videosProperties)
        {
            if (offer != null && GameObject.Exists(offer.noVideoNotice)) offer.noVideoNotice!.SetActive(false);
        }
    }
}
