namespace Stuntline.Sdk.Ads;

/// <summary>What a house advert promotes.</summary>
public enum HouseCreativeKind
{
    Mode,
    Vehicle,
    Level,
}

/// <summary>
/// One of the game's own adverts: what it promotes, its headline and tag line, and the index of
/// the mode, vehicle or level (from 0) so the game can draw it in that thing's own colours.
/// </summary>
public sealed record HouseCreative(HouseCreativeKind Kind, int Index, string Headline, string Tagline);
