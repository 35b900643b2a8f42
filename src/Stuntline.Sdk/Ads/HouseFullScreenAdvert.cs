namespace Stuntline.Sdk.Ads;

/// <summary>
/// A full-screen advert of the house network: a card the game draws while it is the network's
/// <see cref="HouseAdNetwork.OpenCard"/>. Shown once; the player closes it (through the game's card)
/// with <see cref="CloseByPlayer"/>, which works once <see cref="CanClose"/> allows. A rewarded card
/// counts down <see cref="HouseAdNetwork.RewardSeconds"/> of real time and grants its reward when the
/// count runs out; closed before that, it grants nothing. Main thread only.
/// </summary>
public sealed class HouseFullScreenAdvert : IInterstitialAdvert, IRewardedAdvert, IAppOpenAdvert
{
    private readonly HouseAdNetwork network;
    private Action<AdReward>? onEarned;
    private bool shown;

    internal HouseFullScreenAdvert(HouseAdNetwork network, AdFormat format, string unitId, HouseCreative creative)
    {
        this.network = network;
        Format = format;
        UnitId = unitId;
        Creative = creative;
    }

    public AdFormat Format { get; }
    public string UnitId { get; }
    public HouseCreative Creative { get; }
    public bool IsDestroyed { get; private set; }
    public bool IsOpen { get; private set; }

    /// <summary>Real time (host seconds) at which the card opened.</summary>
    public double OpenedAt { get; private set; }

    public bool IsRewarded => Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;

    /// <summary>The reward was granted (rewarded cards only).</summary>
    public bool RewardGranted { get; private set; }

    public string? ResponseInfo => $"house network, {Format} unit {UnitId}, advert '{Creative.Headline}'";

    public event Action? Opened;
    public event Action? Closed;
    public event Action<AdError>? ShowFailed;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action<AdRevenue>? Paid;

    /// <summary>Real seconds the card has been open.</summary>
    public double SecondsOpen => IsOpen ? network.Runtime.Host.Time.RealTimeSinceStart - OpenedAt : 0;

    /// <summary>Seconds before the player may close the card (interstitial and app-open cards); 0 once they may.</summary>
    public double SecondsUntilClosable => IsRewarded ? 0 : Math.Max(0, network.CloseAfterSeconds(Format) - SecondsOpen);

    /// <summary>Seconds left on a rewarded card's countdown; 0 once the reward is granted.</summary>
    public double RewardSecondsLeft => IsRewarded && !RewardGranted ? Math.Max(0, network.RewardSeconds - SecondsOpen) : 0;

    public bool CanClose => IsOpen && SecondsUntilClosable <= 0;

    public void Show() => Open(null);

    public void Show(Action<AdReward> onEarned)
    {
        ArgumentNullException.ThrowIfNull(onEarned);
        Open(onEarned);
    }

    private void Open(Action<AdReward>? earned)
    {
        var runtime = network.Runtime;
        if (IsDestroyed || shown || network.OpenCard != null)
        {
            var error = IsDestroyed ? new AdError(AdError.Destroyed, "The advert was destroyed.")
                : shown ? new AdError(AdError.AlreadyUsed, "The advert was already shown.")
                : new AdError(AdError.AlreadyUsed, "Another full-screen advert is open.");
            runtime.After(0f, () =>
            {
                if (!IsDestroyed) ShowFailed?.Invoke(error);
            });
            return;
        }
        shown = true;
        onEarned = earned;
        IsOpen = true;
        OpenedAt = runtime.Host.Time.RealTimeSinceStart;
        network.OpenCard = this;
        runtime.After(0f, () =>
        {
            Opened?.Invoke();
            ImpressionRecorded?.Invoke();
            Paid?.Invoke(new AdRevenue(IsRewarded ? 15000 : 8000, "USD"));
        });
        if (IsRewarded) runtime.After(network.RewardSeconds, GrantIfStillOpen);
    }

    private void GrantIfStillOpen()
    {
        if (!IsOpen || RewardGranted) return;
        RewardGranted = true;
        onEarned?.Invoke(new AdReward("coins", 1));
    }

    /// <summary>The player closed the card; ignored while it may not be closed yet.</summary>
    public bool CloseByPlayer()
    {
        if (!CanClose) return false;
        IsOpen = false;
        if (network.OpenCard == this) network.OpenCard = null;
        network.Runtime.After(0f, () => Closed?.Invoke());
        return true;
    }

    /// <summary>The player clicked the card's call to action.</summary>
    public void Click()
    {
        if (IsOpen) network.Runtime.After(0f, () => Clicked?.Invoke());
    }

    public void Destroy()
    {
        IsDestroyed = true;
        if (IsOpen)
        {
            IsOpen = false;
            if (network.OpenCard == this) network.OpenCard = null;
        }
        Opened = null;
        Closed = null;
        ShowFailed = null;
        ImpressionRecorded = null;
        Clicked = null;
        Paid = null;
        onEarned = null;
    }
}
