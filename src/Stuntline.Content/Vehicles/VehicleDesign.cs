using System.Numerics;
using Stuntline.Engine.Rendering;

namespace Stuntline.Content.Vehicles;

/// <summary>One cross-section of a body or cabin loft: at <see cref="Z"/>, a bevelled rectangle.</summary>
public readonly record struct BodyStation(float Z, float HalfWidth, float Bottom, float Top, float Bevel);

public enum RearWing
{
    /// <summary>A raised wing on two uprights.</summary>
    Tall,
    /// <summary>A low lip on the tail.</summary>
    Lip,
}

/// <summary>A livery: a base paint and the accents the body texture is drawn with.</summary>
public sealed record Livery(string Name, Color Paint, Color Stripe, Color Accent, LiveryPattern Pattern);

public enum LiveryPattern
{
    /// <summary>Twin stripes over the roof and bonnet.</summary>
    TwinStripes,
    /// <summary>A flash along each flank that widens to the tail.</summary>
    SideFlash,
    /// <summary>Checks across the bonnet, a band along the flanks.</summary>
    Chequer,
    /// <summary>The paint fades into the accent towards the tail.</summary>
    Fade,
}

/// <summary>
/// What a car model is made of, in metres from the car's origin (its body centre, the road
/// 0.62 m below). Two designs exist; index = the vehicle index the game chooses with.
/// </summary>
public sealed record VehicleDesign
{
    public required string Name { get; init; }

    /// <summary>Lower body, rear to front.</summary>
    public required BodyStation[] Body { get; init; }

    /// <summary>Greenhouse, rear to front (glass).</summary>
    public required BodyStation[] Cabin { get; init; }

    /// <summary>Roof panel over the greenhouse, painted.</summary>
    public required BodyStation[] Roof { get; init; }

    public float WheelRadius { get; init; } = 0.34f;
    public float WheelWidth { get; init; } = 0.27f;
    public float TrackWidth { get; init; } = 1.6f;
    public float FrontAxle { get; init; } = 1.35f;
    public float RearAxle { get; init; } = -1.3f;

    /// <summary>Height of the wheel centres when the car stands on the road.</summary>
    public float WheelCentreY { get; init; } = -0.28f;

    public RearWing Wing { get; init; } = RearWing.Tall;

    /// <summary>A scoop on the bonnet.</summary>
    public bool HoodScoop { get; init; }

    public Color Trim { get; init; } = new(0.07f, 0.07f, 0.08f);
    public Color RimColor { get; init; } = new(0.78f, 0.8f, 0.84f);
    public Color GlassColor { get; init; } = new(0.1f, 0.14f, 0.2f, 0.85f);

    public required Livery[] Liveries { get; init; }

    public Vector3 WheelPosition(bool left, bool front) =>
        new((left ? 1f : -1f) * TrackWidth * 0.5f, WheelCentreY, front ? FrontAxle : RearAxle);
}

/// <summary>The cars that can be driven, by vehicle index.</summary>
public static class VehicleDesigns
{
    /// <summary>A low wedge with a tall wing.</summary>
    public static readonly VehicleDesign Kestrel = new()
    {
        Name = "Kestrel GT",
        Body =
        [
            new(-2.08f, 0.80f, -0.24f, 0.20f, 0.10f),
            new(-1.95f, 0.86f, -0.32f, 0.30f, 0.14f),
            new(-1.40f, 0.80f, -0.34f, 0.32f, 0.15f),
            new(-0.60f, 0.78f, -0.34f, 0.28f, 0.15f),
            new(0.60f, 0.79f, -0.34f, 0.20f, 0.15f),
            new(1.50f, 0.80f, -0.34f, 0.08f, 0.14f),
            new(1.95f, 0.76f, -0.30f, -0.02f, 0.12f),
            new(2.10f, 0.66f, -0.24f, -0.10f, 0.08f),
        ],
        Cabin =
        [
            new(-1.30f, 0.60f, 0.27f, 0.31f, 0.04f),
            new(-0.75f, 0.60f, 0.24f, 0.66f, 0.12f),
            new(0.05f, 0.62f, 0.20f, 0.69f, 0.12f),
            new(0.80f, 0.70f, 0.16f, 0.20f, 0.04f),
        ],
        Roof =
        [
            new(-0.72f, 0.57f, 0.62f, 0.685f, 0.05f),
            new(0.02f, 0.59f, 0.65f, 0.715f, 0.05f),
        ],
        Wing = RearWing.Tall,
        Liveries =
        [
            new("Racing Red", new(0.78f, 0.06f, 0.05f), new(0.96f, 0.96f, 0.94f), new(0.1f, 0.1f, 0.12f), LiveryPattern.TwinStripes),
            new("Ocean Flash", new(0.05f, 0.22f, 0.62f), new(1f, 0.55f, 0.05f), new(0.95f, 0.95f, 0.95f), LiveryPattern.SideFlash),
            new("Midnight Gold", new(0.06f, 0.06f, 0.07f), new(0.9f, 0.7f, 0.2f), new(0.5f, 0.38f, 0.1f), LiveryPattern.TwinStripes),
            new("Lime Chequer", new(0.45f, 0.82f, 0.1f), new(0.05f, 0.05f, 0.05f), new(0.95f, 0.95f, 0.95f), LiveryPattern.Chequer),
        ],
    };

    /// <summary>A longer, broad-shouldered coupe with a bonnet scoop and a lip spoiler.</summary>
    public static readonly VehicleDesign Torrent = new()
    {
        Name = "Torrent RS",
        Body =
        [
            new(-2.10f, 0.82f, -0.22f, 0.26f, 0.10f),
            new(-1.95f, 0.88f, -0.32f, 0.36f, 0.13f),
            new(-1.20f, 0.84f, -0.34f, 0.38f, 0.16f),
            new(-0.40f, 0.80f, -0.34f, 0.32f, 0.16f),
            new(0.70f, 0.81f, -0.34f, 0.26f, 0.16f),
            new(1.60f, 0.84f, -0.34f, 0.20f, 0.14f),
            new(2.00f, 0.80f, -0.30f, 0.12f, 0.12f),
            new(2.12f, 0.72f, -0.26f, 0.04f, 0.08f),
        ],
        Cabin =
        [
            new(-1.05f, 0.62f, 0.33f, 0.37f, 0.04f),
            new(-0.55f, 0.62f, 0.30f, 0.72f, 0.12f),
            new(0.15f, 0.63f, 0.28f, 0.74f, 0.12f),
            new(0.85f, 0.72f, 0.22f, 0.26f, 0.04f),
        ],
        Roof =
        [
            new(-0.52f, 0.59f, 0.68f, 0.735f, 0.05f),
            new(0.12f, 0.60f, 0.70f, 0.76f, 0.05f),
        ],
        Wing = RearWing.Lip,
        HoodScoop = true,
        RimColor = new(0.2f, 0.2f, 0.22f),
        Liveries =
        [
            new("Sunburst", new(1f, 0.62f, 0.05f), new(0.08f, 0.08f, 0.08f), new(0.8f, 0.15f, 0.05f), LiveryPattern.Fade),
            new("Arctic Stripe", new(0.93f, 0.94f, 0.96f), new(0.1f, 0.35f, 0.85f), new(0.85f, 0.1f, 0.1f), LiveryPattern.TwinStripes),
            new("Plum Flash", new(0.42f, 0.08f, 0.45f), new(0.2f, 0.95f, 0.9f), new(0.05f, 0.05f, 0.06f), LiveryPattern.SideFlash),
            new("Steel Chequer", new(0.45f, 0.48f, 0.52f), new(0.9f, 0.1f, 0.1f), new(0.1f, 0.1f, 0.1f), LiveryPattern.Chequer),
        ],
    };

    public static IReadOnlyList<VehicleDesign> All { get; } = [Kestrel, Torrent];
}
