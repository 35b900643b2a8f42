namespace Stuntline.Sdk.Ads;

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPlacement
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
}

/// <summary>A banner's size in device-independent points.</summary>
public readonly record struct BannerSize(int Width, int Height)
{
    /// <summary>The network's standard phone banner.</summary>
    public static readonly BannerSize Standard = new(320, 50);
}

/// <summary>Targeting of one ad request; the game sends an empty one.</summary>
public sealed class AdRequest
{
}

/// <summary>Why a load or a show did not work. Its text is what the game logs.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int NoFill = 3;
    public const int Network = 2;
    public const int AlreadyUsed = 19;
    public const int Destroyed = 20;

    public override string ToString() => $"{Message} (code {Code})";
}

/// <summary>What an advert earned when it was seen, in millionths of the currency unit.</summary>
public readonly record struct AdRevenue(long Micros, string Currency);

/// <summary>What a rewarded advert grants.</summary>
public sealed record AdReward(string Type, double Amount);

/// <summary>Reported when the network has initialised; the game does not look inside.</summary>
public sealed class AdNetworkStatus
{
}

/// <summary>The formats the network serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    AppOpen,
}

/// <summary>The network's published test unit of each format.</summary>
public sealed record AdTestUnits(string Banner, string Interstitial, string Rewarded, string RewardedInterstitial, string AppOpen);
