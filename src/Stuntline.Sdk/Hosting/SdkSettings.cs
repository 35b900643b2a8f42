namespace Stuntline.Sdk.Hosting;

/// <summary>What the house-ad network does with ad requests (<c>--ads house|off|fail</c>).</summary>
public enum HouseAdsMode
{
    /// <summary>Serves the game's own adverts, with latency and the odd no-fill.</summary>
    House,

    /// <summary>No ads at all, as if the remote switch that hides every ad were on.</summary>
    Off,

    /// <summary>Every load fails with a network error (to see the game carry on without ads).</summary>
    Fail,
}

/// <summary>
/// How the local service stand-ins behave: how long their "network" takes, how often an ad request
/// finds no advert or fails, and the seed of those choices. Immutable; one per host.
/// </summary>
public sealed record SdkSettings
{
    public HouseAdsMode Ads { get; init; } = HouseAdsMode.House;

    /// <summary>Seed of the stand-ins' random choices (fill, latency, which advert); null picks one at random.</summary>
    public int? Seed { get; init; }

    /// <summary>Share of ad loads that find an advert (0–1); the rest report no fill.</summary>
    public double FillRate { get; init; } = 0.95;

    /// <summary>Share of ad loads that fail with a network error (0–1), checked before fill.</summary>
    public double FailureRate { get; init; } = 0.02;

    /// <summary>Real seconds an ad load takes, at least and at most.</summary>
    public float MinLoadSeconds { get; init; } = 0.4f;
    public float MaxLoadSeconds { get; init; } = 1.2f;

    /// <summary>Real seconds the ad network takes to initialise.</summary>
    public float InitializeSeconds { get; init; } = 0.5f;

    /// <summary>Real seconds a remote-configuration fetch takes.</summary>
    public float FetchSeconds { get; init; } = 0.8f;

    /// <summary>Real seconds the analytics dependency check and push registration take.</summary>
    public float ServiceCheckSeconds { get; init; } = 0.3f;

    /// <summary>
    /// Settings for tests: fixed short latencies, every load filled, no random failures, seed 1, so a
    /// test steps a known number of real seconds and sees the same thing every run.
    /// </summary>
    public static SdkSettings ForTests { get; } = new()
    {
        Seed = 1,
        FillRate = 1,
        FailureRate = 0,
        MinLoadSeconds = 0.25f,
        MaxLoadSeconds = 0.25f,
        InitializeSeconds = 0.25f,
        FetchSeconds = 0.25f,
        ServiceCheckSeconds = 0.1f,
    };
}
