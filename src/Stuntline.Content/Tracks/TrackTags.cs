namespace Stuntline.Content.Tracks;

/// <summary>The tags the game's track components compare, as the level scenes must set them.</summary>
internal static class TrackTags
{
    public const string Untagged = "Untagged";
    public const string CheckPoint = "CheckPoint";
    public const string Nitro = "Nitro";
    public const string Hurdle = "Hurdle";
    public const string Booster = "Booster";
    public const string Finish = "Finish";
    public const string DeadZone = "DeadZone";
    public const string SpiralEnter = "SpiralEnter";
    public const string SpiralExit = "SpiralExit";
}
