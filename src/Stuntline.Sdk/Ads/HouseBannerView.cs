using Stuntline.Sdk.Hosting;

namespace Stuntline.Sdk.Ads;

/// <summary>
/// A banner of the house network. It is drawn by the game, which reads <see cref="IsOnScreen"/> and
/// <see cref="Creative"/> each frame. Like a network banner it becomes visible when its advert loads,
/// unless it was hidden first. Main thread only.
/// </summary>
public sealed class HouseBannerView : IBannerView
{
    private readonly HouseAdNetwork network;
    private bool loading;
    private int loadGeneration;

    internal HouseBannerView(HouseAdNetwork network, string unitId, BannerSize size, BannerPlacement placement)
    {
        this.network = network;
        UnitId = unitId;
        Size = size;
        Placement = placement;
    }

    public string UnitId { get; }
    public BannerSize Size { get; }
    public BannerPlacement Placement { get; }

    /// <summary>The advert on this view once loaded; null before.</summary>
    public HouseCreative? Creative { get; private set; }
    public bool IsLoaded => Creative != null;
    public bool IsVisible { get; private set; } = true;
    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the game should draw this banner now.</summary>
    public bool IsOnScreen => IsLoaded && IsVisible && !IsDestroyed;

    /// <summary>Load requests made on this view, for tests.</summary>
    public int LoadRequests { get; private set; }

    public event Action? Loaded;
    public event Action<AdError>? LoadFailed;
    public event Action? ContentOpened;
    public event Action? ContentClosed;
    public event Action<AdRevenue>? Paid;

    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed || loading) return;
        loading = true;
        LoadRequests++;
        int generation = ++loadGeneration;
        var runtime = network.Runtime;
        var outcome = network.DecideLoad(AdFormat.Banner);
        runtime.After(runtime.LoadLatency(), () =>
        {
            if (IsDestroyed || generation != loadGeneration) return;
            loading = false;
            if (outcome.Error is { } error)
            {
                LoadFailed?.Invoke(error);
                return;
            }
            Creative = outcome.Creative;
            Loaded?.Invoke();
            if (IsVisible) Paid?.Invoke(new AdRevenue(1200, "USD"));
        });
    }

    public void Show()
    {
        if (IsDestroyed) return;
        // Each show of a loaded banner rotates to another of the game's adverts.
        if (IsLoaded && !IsVisible) Creative = network.PickCreative() ?? Creative;
        IsVisible = true;
    }

    public void Hide()
    {
        if (!IsDestroyed) IsVisible = false;
    }

    public void Destroy()
    {
        IsDestroyed = true;
        loading = false;
        loadGeneration++;
        network.Forget(this);
    }

    /// <summary>The player clicked the banner: its content opens, and closes again a moment later.</summary>
    public void Click()
    {
        if (!IsOnScreen) return;
        var runtime = network.Runtime;
        runtime.After(0f, () =>
        {
            if (IsDestroyed) return;
            ContentOpened?.Invoke();
            runtime.After(0.5f, () =>
            {
                if (!IsDestroyed) ContentClosed?.Invoke();
            });
        });
    }
}
