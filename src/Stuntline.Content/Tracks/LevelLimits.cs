using System.Globalization;

namespace Stuntline.Content.Tracks;

/// <summary>
/// The widest values a level file may hold, one row per numeric field, and the caps on pieces,
/// items and track length, so that building any level that passes is bounded in time and memory.
/// A new numeric field gets its row here; the kinds' own checks in <see cref="LevelChecks"/> then
/// ask for more where a kind needs it (a loop's radius of at least 6 m, a positive length, ...).
/// </summary>
internal static class LevelLimits
{
    public const int MaxPieces = 400;
    public const int MaxItems = 1000;
    public const int MaxIndex = 999;
    public const int MaxCameraAngle = 100;

    /// <summary>Metres of centre line a track may have (the shipped ones are under 2 km).</summary>
    public const float MaxTrackLength = 20000f;

    public static readonly NumberField<LevelDefinition>[] LevelNumbers =
    [
        new("road width", l => l.RoadWidth, 4f, 30f, " m"),
        new("speed", l => l.Speed, 10f, 60f, " m/s"),
        new("start heading", l => l.Start.Heading, -3600f, 3600f, " degrees"),
        new("spawn distance", l => l.Spawn.Distance, 0f, MaxTrackLength, " m"),
        new("spawn offset", l => l.Spawn.Offset, -30f, 30f, " m"),
        new("spawn height", l => l.Spawn.Height, 0f, 5f, " m"),
    ];

    public static readonly NumberField<float> StartCoordinate = new("start position", v => v, -10000f, 10000f, " m");

    public static readonly NumberField<PieceDefinition>[] PieceNumbers =
    [
        new("length", p => p.Length, 0f, 2000f, " m"),
        new("radius", p => p.Radius, 0f, 1000f, " m"),
        new("angle", p => p.Angle, 0f, 360f, " degrees"),
        new("height", p => p.Height, 0f, 500f, " m"),
        new("bank", p => p.Bank, 0f, 60f, " degrees"),
        new("turns", p => p.Turns, 0f, 5f, ""),
        new("rise", p => p.Rise, -1000f, 1000f, " m"),
        new("drop", p => p.Drop, -30f, LevelChecks.MaxMegaGapDrop, " m"),
        new("width", p => p.Width, 0f, LevelChecks.MaxLandingWidth, " m"),
        new("offset", p => p.Offset, 0f, 100f, " m"),
        new("speed", p => p.Speed, 10f, 60f, " m/s"),
    ];

    public static readonly NumberField<ItemDefinition>[] ItemNumbers =
    [
        new("distance", i => i.Distance, 0f, MaxTrackLength, " m"),
        new("offset", i => i.Offset, -100f, 100f, " m"),
        new("lead", i => i.Lead, 0f, 1000f, " m"),
        new("width", i => i.Width, 0f, 30f, " m"),
        new("period", i => i.Period, 0f, LevelChecks.MaxHazardPeriod, " s"),
        new("phase", i => i.Phase, 0f, 1f, ""),
        new("size", i => i.Size, 0f, 32f, " m"),
    ];

    /// <summary>
    /// The centre line's length as the pieces state it, before anything is built; only for pieces
    /// whose numbers passed <see cref="PieceNumbers"/>, so every term is finite.
    /// </summary>
    public static float EstimatedLength(LevelDefinition level)
    {
        double total = 0;
        foreach (var p in level.Pieces)
        {
            if (p.Kind is null || !KindNames.Pieces.TryGetValue(p.Kind, out var kind)) continue;
            double radius = p.Radius ?? 0, degrees = p.Angle ?? 0, turns = p.Turns ?? 0;
            total += kind switch
            {
                PieceKind.Curve or PieceKind.Bank => radius * degrees * Math.PI / 180.0,
                PieceKind.Loop => 2.0 * Math.PI * radius + (p.Offset ?? 0),
                PieceKind.Spiral => Math.Sqrt(Math.Pow(2.0 * Math.PI * radius * turns, 2) + Math.Pow(p.Rise ?? 0, 2)),
                PieceKind.Ramp or PieceKind.DropIn or PieceKind.Landing => Math.Sqrt(Math.Pow(p.Length ?? 0, 2) + Math.Pow(p.Height ?? 0, 2)),
                PieceKind.QuarterPipe => radius * degrees * Math.PI / 180.0,
                _ => p.Length ?? 0,
            };
        }
        return (float)total;
    }
}

/// <summary>One numeric field of a level file and the range it must lie in.</summary>
internal sealed record NumberField<T>(string Name, Func<T, float?> Value, float Min, float Max, string Unit)
{
    /// <summary>Reports <paramref name="value"/> through <paramref name="problem"/> when it is not a finite number in range.</summary>
    public void Check(float? value, string prefix, Action<string> problem)
    {
        if (value is not { } v || (v >= Min && v <= Max)) return;
        problem(float.IsFinite(v)
            ? $"{prefix}{Name} {Show(v)}{Unit} is outside {Show(Min)} to {Show(Max)}{Unit}"
            : $"{prefix}{Name} is not a finite number; use {Show(Min)} to {Show(Max)}{Unit}");
    }

    private static string Show(float v) =>
        float.IsFinite(v) && MathF.Abs(v) < 1e6f
            ? v.ToString("0.##", CultureInfo.InvariantCulture)
            : v.ToString("G3", CultureInfo.InvariantCulture);
}
