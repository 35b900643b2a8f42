using System.Numerics;

using Stuntline.Engine.Core;
namespace Stuntline.Content.Tracks;

/// <summary>
/// The path of one piece in its own frame: X along the start's forward, Y along its up, Z along its
/// right. Every shape starts at the origin facing +X with +Y up, so chaining pieces end to end keeps
/// the centre line and its frames continuous by construction.
/// </summary>
internal sealed class PieceShape
{
    internal readonly record struct Local(Vector3 Position, Vector3 Forward, Vector3 Up);

    private const float Tau = MathF.PI * 2f;

    public PieceKind Kind { get; }
    private readonly float length, radius, angle, height, bank, turns, rise, drop, offset, side;
    private readonly bool kicker;
    private float takeOffSlope;

    public PieceShape(PieceDefinition def, PieceKind kind, float roadWidth)
    {
        Kind = kind;
        length = def.Length ?? 0f;
        radius = def.Radius ?? 0f;
        angle = (def.Angle ?? 0f) * MathF.PI / 180f;
        height = def.Height ?? 0f;
        bank = (def.Bank ?? (kind == PieceKind.Spiral ? LevelChecks.DefaultSpiralBank : 0f)) * MathF.PI / 180f;
        turns = def.Turns ?? 0f;
        rise = def.Rise ?? 0f;
        drop = def.Drop ?? 0f;
        kicker = def.Kicker;
        side = def.Direction is "left" or "down" ? -1f : 1f;
        offset = def.Offset ?? roadWidth + 1.5f;
    }

    /// <summary>Intervals the piece is sampled with: fine where it bends, coarse where it runs straight.</summary>
    public int Intervals => Kind switch
    {
        PieceKind.Straight or PieceKind.Beam => Math.Max(1, (int)MathF.Ceiling(length / 5f)),
        PieceKind.Curve or PieceKind.Bank => Math.Max(2, (int)MathF.Ceiling(MathF.Max(radius * angle / 2.5f, angle / (3f * MathF.PI / 180f)))),
        PieceKind.Ramp or PieceKind.DropIn or PieceKind.Landing => Math.Max(4, (int)MathF.Ceiling(MathF.Max(length, height) / 1.5f)),
        PieceKind.QuarterPipe => Math.Max(8, (int)MathF.Ceiling(radius * angle / 1f)),
        PieceKind.Gap => Math.Max(4, (int)MathF.Ceiling(length / 2f)),
        PieceKind.Loop => Math.Max(72, (int)MathF.Ceiling(Tau * radius / 1f)),
        PieceKind.Spiral => Math.Max(16, (int)MathF.Ceiling(MathF.Max(Tau * turns * radius / 1.5f, turns * 90f))),
        _ => 1,
    };

    /// <summary>
    /// The fractions (0 exclusive, 1 inclusive) the piece is sampled at: evenly by <see cref="Intervals"/>,
    /// and closer where a bank rolls in or out so the road's twist between two samples stays small.
    /// </summary>
    public IReadOnlyList<float> Fractions()
    {
        int n = Intervals;
        var fractions = new List<float>(n + 8);
        if (bank == 0f || Kind is not (PieceKind.Bank or PieceKind.Spiral))
        {
            for (int k = 1; k <= n; k++) fractions.Add((float)k / n);
            return fractions;
        }
        const float maxRoll = 0.75f * MathF.PI / 180f;
        float t = 0f, coarse = 1f / n;
        while (t < 1f)
        {
            float rate = MathF.Abs(bank * (BankEase(MathF.Min(1f, t + 1e-3f)) - BankEase(t))) / 1e-3f;
            float step = rate > 0f ? MathF.Min(coarse, maxRoll / rate) : coarse;
            t = MathF.Min(1f, t + MathF.Max(step, 1e-4f));
            if (1f - t < 0.25f * step) t = 1f;
            fractions.Add(t);
        }
        return fractions;
    }

    /// <summary>
    /// The axes the shape is laid out in, from the frame it starts at. A gap flies in the vertical plane
    /// of the take-off, so it works from the level heading and remembers the take-off slope.
    /// </summary>
    public (Vector3 Forward, Vector3 Up, Vector3 Right) Axes(in TrackFrame start)
    {
        if (Kind != PieceKind.Gap) return (start.Forward, start.Up, start.Right);
        var flat = new Vector3(start.Forward.X, 0f, start.Forward.Z);
        float horizontal = flat.Length();
        takeOffSlope = start.Forward.Y / horizontal;
        var f = flat / horizontal;
        return (f, MathUtil.Up, Vector3.Cross(f, MathUtil.Up));
    }

    /// <summary>The shape at fraction <paramref name="t"/> (0..1) of the piece.</summary>
    public Local Evaluate(float t) => Kind switch
    {
        PieceKind.Straight or PieceKind.Beam => new(new Vector3(t * length, 0f, 0f), Vector3.UnitX, MathUtil.Up),
        PieceKind.Curve => Turn(t, 0f),
        PieceKind.Bank => Turn(t, bank * BankEase(t)),
        PieceKind.Ramp => Ramp(t),
        PieceKind.DropIn => Slope(t * length, -height * Smooth(t), -height * SmoothSlope(t) / length),
        PieceKind.Landing => Landing(t),
        PieceKind.QuarterPipe => QuarterPipe(t),
        PieceKind.Gap => Gap(t),
        PieceKind.Loop => Loop(t),
        PieceKind.Spiral => Spiral(t),
        _ => throw new InvalidOperationException($"No shape for {Kind}."),
    };

    /// <summary>Slope angle (radians) the piece ends with; only a kicker ramp and a quarter-pipe end pitched.</summary>
    public float EndPitch => Kind switch
    {
        PieceKind.Ramp when kicker => MathF.Atan(2f * height / length),
        PieceKind.QuarterPipe => angle,
        _ => 0f,
    };

    /// <summary>Share of a landing that keeps its catching slope before it eases out level.</summary>
    public const float LandingSteepShare = 0.5f;

    /// <summary>The slope (rise over run, positive down) a landing of this length and height catches the car at.</summary>
    public static float LandingSlope(float length, float height) => 2f * height / (length * (1f + LandingSteepShare));

    // Straight down at the catching slope over its first half, where cars come down across the speeds
    // they fly at, then eased out to level.
    private Local Landing(float t)
    {
        const float a = LandingSteepShare;
        float s = LandingSlope(length, height);
        if (t <= a) return Slope(t * length, -s * length * t, -s);
        float u = (t - a) / (1f - a);
        float y = s * length * (a + (1f - a) * (u - u * u * u + 0.5f * u * u * u * u));
        return Slope(t * length, -y, -s * (1f - Smooth(u)));
    }

    private static Local Slope(float x, float y, float slope) =>
        new(new Vector3(x, y, 0f), Vector3.Normalize(new Vector3(1f, slope, 0f)), Vector3.Normalize(new Vector3(-slope, 1f, 0f)));

    // An arc of a circle in the vertical plane, curling up to the launch angle.
    private Local QuarterPipe(float t)
    {
        float a = t * angle;
        float s = MathF.Sin(a), c = MathF.Cos(a);
        return new(new Vector3(radius * s, radius * (1f - c), 0f), new Vector3(c, s, 0f), new Vector3(-s, c, 0f));
    }

    private Local Turn(float t, float roll)
    {
        float a = t * angle;
        float s = MathF.Sin(a), c = MathF.Cos(a);
        var p = new Vector3(radius * s, 0f, side * radius * (1f - c));
        var f = new Vector3(c, 0f, side * s);
        return new(p, f, Roll(f, MathUtil.Up, roll));
    }

    private Local Ramp(float t)
    {
        float x = t * length, h, slope;
        if (kicker)
        {
            h = height * t * t;
            slope = 2f * height * t / length;
        }
        else
        {
            h = side * height * Smooth(t);
            slope = side * height * SmoothSlope(t) / length;
        }
        return new(new Vector3(x, h, 0f), Vector3.Normalize(new Vector3(1f, slope, 0f)), Vector3.Normalize(new Vector3(-slope, 1f, 0f)));
    }

    // A parabola that leaves with the take-off slope and lands on the far lip; the last frame is level
    // because the road that follows is.
    private Local Gap(float t)
    {
        float x = t * length;
        float k = takeOffSlope;
        float y = k * x - (k * length + drop) * t * t;
        if (t >= 1f) return new(new Vector3(length, -drop, 0f), Vector3.UnitX, MathUtil.Up);
        float slope = k - 2f * (k * length + drop) * t / length;
        return new(new Vector3(x, y, 0f), Vector3.Normalize(new Vector3(1f, slope, 0f)), Vector3.Normalize(new Vector3(-slope, 1f, 0f)));
    }

    // A vertical circle whose exit is shifted sideways (eased, so entry and exit run straight ahead)
    // so the road does not run back into itself.
    private Local Loop(float t)
    {
        float phi = t * Tau;
        float s = MathF.Sin(phi), c = MathF.Cos(phi);
        var p = new Vector3(radius * s, radius * (1f - c), side * offset * Smooth(t));
        var d = new Vector3(radius * c * Tau, radius * s * Tau, side * offset * SmoothSlope(t));
        var f = Vector3.Normalize(d);
        var inward = new Vector3(-s, c, 0f);
        var u = Vector3.Normalize(inward - Vector3.Dot(inward, f) * f);
        return new(p, f, u);
    }

    // A helix about a vertical axis on the turning side; it climbs with an eased profile and leans
    // into the turn, level at both ends.
    private Local Spiral(float t)
    {
        float total = turns * Tau;
        float a = t * total;
        float s = MathF.Sin(a), c = MathF.Cos(a);
        var p = new Vector3(radius * s, rise * Smooth(t), side * radius * (1f - c));
        var d = new Vector3(radius * c * total, rise * SmoothSlope(t), side * radius * s * total);
        var f = Vector3.Normalize(d);
        var u = Vector3.Normalize(MathUtil.Up - f.Y * f);
        return new(p, f, Roll(f, u, bank * BankEase(t)));
    }

    /// <summary>Tilts <paramref name="up"/> about <paramref name="forward"/> towards the inside of the turn.</summary>
    private Vector3 Roll(Vector3 forward, Vector3 up, float roll)
    {
        if (roll == 0f) return up;
        var right = Vector3.Cross(forward, up);
        return Vector3.Normalize(up * MathF.Cos(roll) + right * (side * MathF.Sin(roll)));
    }

    /// <summary>Height of a spiral at fraction t, for the clearance check between its turns.</summary>
    public float SpiralHeight(float t) => rise * Smooth(t);

    public static float Smooth(float t) => t * t * (3f - 2f * t);
    public static float SmoothSlope(float t) => 6f * t * (1f - t);

    // Full bank over the middle of the turn, eased in and out over a fifth of it at each end.
    private static float BankEase(float t)
    {
        const float edge = 0.2f;
        return Smooth(Math.Clamp(t / edge, 0f, 1f)) * Smooth(Math.Clamp((1f - t) / edge, 0f, 1f));
    }
}
