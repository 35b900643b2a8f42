/*
 * Maps the words level files use for pieces, items and hazard motions to enum values, and piece
 * and item kinds back to words. Level definitions keep these words as plain strings, so the tables
 * decide which are known. A new piece kind needs a table entry here and a case in
 * PieceShape.Evaluate, which throws for a kind it has no shape for.
 */
namespace Stuntline.Content.Tracks;

/// <summary>The kinds of track piece, with the names the level files use.</summary>
public enum PieceKind
{
    Straight,
    Curve,
    Ramp,
    Gap,
    Loop,
    Spiral,
    Bank,
    Beam,
    /// <summary>
    /// Descends by its height whatever the direction says, unlike a ramp.
    /// </summary>
    DropIn,
    QuarterPipe,
    Landing,
}

/// <summary>The kinds of thing that stand on a track, with the names the level files use.</summary>
public enum ItemKind
{
    Checkpoint,
    Nitro,
    Hurdle,
    Booster,
    Camera,
    Prop,
    Finish,
    Hazard,
}

internal static class KindNames
{
    /// <summary>
    /// Ordinal comparison makes case count: "loop" is found, "Loop" is not.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, PieceKind> Pieces = new Dictionary<string, PieceKind>(StringComparer.Ordinal)
    {
        ["straight"] = PieceKind.Straight,
        ["curve"] = PieceKind.Curve,
        ["ramp"] = PieceKind.Ramp,
        ["gap"] = PieceKind.Gap,
        ["loop"] = PieceKind.Loop,
        ["spiral"] = PieceKind.Spiral,
        ["bank"] = PieceKind.Bank,
        ["beam"] = PieceKind.Beam,
        ["dropin"] = PieceKind.DropIn,
        ["quarterpipe"] = PieceKind.QuarterPipe,
        ["landing"] = PieceKind.Landing,
    };

    public static readonly IReadOnlyDictionary<string, ItemKind> Items = new Dictionary<string, ItemKind>(StringComparer.Ordinal)
    {
        ["checkpoint"] = ItemKind.Checkpoint,
        ["nitro"] = ItemKind.Nitro,
        ["hurdle"] = ItemKind.Hurdle,
        ["booster"] = ItemKind.Booster,
        ["camera"] = ItemKind.Camera,
        ["prop"] = ItemKind.Prop,
        ["finish"] = ItemKind.Finish,
        ["hazard"] = ItemKind.Hazard,
    };

    public static readonly IReadOnlyDictionary<string, HazardMotionKind> Motions = new Dictionary<string, HazardMotionKind>(StringComparer.Ordinal)
    {
        ["swing"] = HazardMotionKind.Swing,
        ["slide"] = HazardMotionKind.Slide,
        ["spin"] = HazardMotionKind.Spin,
        ["lift"] = HazardMotionKind.Lift,
    };

    /// <summary>
    /// Scans the table for the value, so DropIn gives "dropin"; First throws
    /// InvalidOperationException for a kind without an entry.
    /// </summary>
    public static string Of(PieceKind kind) => Pieces.First(p => p.Value == kind).Key;
    public static string Of(ItemKind kind) => Items.First(p => p.Value == kind).Key;
}
