/*
 * Stands in for an ad network in game tests. Each full-screen load calls back inside the load call
 * itself, and the advert it hands over then stays passive until the test drives it. Adverts
 * collect in Loaded, so a test lets the game load and show one, picks it from there or from Shown,
 * and calls Open, Earn, Close or Fail to raise what the game listens for. Nothing ties these calls
 * to an order, so the test has to choose a realistic one.
 */
using Stuntline.Sdk.Ads;

namespace Stuntline.Game.Tests.Support;

/// <summary>
/// An ad network whose loads fill at once and whose full-screen adverts do only what the test
/// tells them: open, report the reward, close or fail, at the moments the test picks.
/// </summary>
public sealed class ScriptedAdNetwork : IAdNetwork
{
    public AdTestUnits TestUnits { get; } = new("b", "i", "r", "ri", "ao");
    /// <summary>
    /// Kept in load order, and Shown searches it from the end: with two adverts shown, the one
    /// loaded later is returned.
    /// </summary>
    public List<ScriptedAdvert> Loaded { get; } = new();

    /// <summary>The advert most recently shown.</summary>
    public ScriptedAdvert? Shown => Loaded.LastOrDefault(a => a.ShowCalls > 0);

    public void Initialize(Action<AdNetworkStatus> onComplete) => onComplete(new AdNetworkStatus());

    /// <summary>A banner that never finishes loading.</summary>
    public IBannerView CreateBanner(string unitId, BannerSize size, BannerPlacement placement) => new SilentBanner();

    public void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAdvert?, AdError?> onLoaded) => onLoaded(Make(AdFormat.Interstitial), null);

    public void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAdvert?, AdError?> onLoaded) => onLoaded(Make(AdFormat.Rewarded), null);

    public void LoadRewardedInterstitial(string unitId, AdRequest request, Action<IRewardedAdvert?, AdError?> onLoaded) => onLoaded(Make(AdFormat.RewardedInterstitial), null);

    public void LoadAppOpen(string unitId, AdRequest request, Action<IAppOpenAdvert?, AdError?> onLoaded) => onLoaded(Make(AdFormat.AppOpen), null);

    private ScriptedAdvert Make(AdFormat format)
    {
        var ad = new ScriptedAdvert(format);
        // Listed before the load callback runs, so the advert can already be found here from
        // inside that callback.
        Loaded.Add(ad);
        return ad;
    }
}

public sealed class ScriptedAdvert(AdFormat format) : IInterstitialAdvert, IRewardedAdvert, IAppOpenAdvert
{
    /// <summary>
    /// Null until the rewarded overload of Show stores a callback; until then Earn does nothing.
    /// </summary>
    private Action<AdReward>? earned;

    public AdFormat Format { get; } = format;
    public int ShowCalls { get; private set; }
    public bool Destroyed { get; private set; }
    public string? ResponseInfo => "scripted";

    public event Action? Opened;
    public event Action? Closed;
    public event Action<AdError>? ShowFailed;
    /// <summary>
    /// The empty accessors satisfy the interface and drop the handlers, so subscribing here has no
    /// effect.
    /// </summary>
    public event Action? ImpressionRecorded { add { } remove { } }
    public event Action? Clicked { add { } remove { } }
    public event Action<AdRevenue>? Paid { add { } remove { } }

    public void Show() => ShowCalls++;

    public void Show(Action<AdReward> onEarned)
    {
        ShowCalls++;
        earned = onEarned;
    }

    public void Open() => Opened?.Invoke();
    public void Close() => Closed?.Invoke();
    public void Earn() => earned?.Invoke(new AdReward("coins", 1));
    public void Fail() => ShowFailed?.Invoke(new AdError(AdError.AlreadyUsed, "scripted failure"));
    /// <summary>
    /// Sets only the flag: handlers stay attached, and Open or Close still raise their events
    /// afterwards.
    /// </summary>
    public void Destroy() => Destroyed = true;
}

public sealed class SilentBanner : IBannerView
{
    public void Load(AdRequest request) { }
    public void Show() { }
    public void Hide() { }
    public void Destroy() { }

    public event Action? Loaded { add { } remove { } }
    public event Action<AdError>? LoadFailed { add { } remove { } }
    public event Action? ContentOpened { add { } remove { } }
    public event Action? ContentClosed { add { } remove { } }
    public event Action<AdRevenue>? Paid { add { } remove { } }
}
