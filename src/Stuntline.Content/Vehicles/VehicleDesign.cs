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
/// 0.62 m below). Index in <see cref="VehicleDesigns.All"/> = the vehicle index the game chooses with.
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

    /// <summary>How the car drives; the garage's figures come from it too.</summary>
    public VehicleTuning Tuning { get; init; } = new();

    /// <summary>Coins that unlock the car in the garage; 0 for a car that is free from the start.</summary>
    public int UnlockCoins { get; init; }

    /// <summary>One line for the garage about how the car feels.</summary>
    public string Summary { get; init; } = "";

    public Vector3 WheelPosition(bool left, bool front) =>
        new((left ? 1f : -1f) * TrackWidth * 0.5f, WheelCentreY, front ? FrontAxle : RearAxle);
}

/// <summary>The cars that can be driven, by vehicle index.</summary>
public static class VehicleDesigns
{
    /// <summary>A low wedge with a tall wing: the all-rounder every player starts with.</summary>
    public static readonly VehicleDesign Kestrel = new()
    {
        Name = "Kestrel GT",
        Summary = "Balanced and forgiving.",
        Tuning = new VehicleTuning { Mass = 1200f, TopSpeed = 40f, EngineTorque = 1f, Grip = 1f },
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

    /// <summary>A longer, broad-shouldered coupe with a bonnet scoop and a lip spoiler: more engine, less grip.</summary>
    public static readonly VehicleDesign Torrent = new()
    {
        Name = "Torrent RS",
        Summary = "Strong engine, lively tail.",
        UnlockCoins = 2000,
        Tuning = new VehicleTuning { Mass = 1380f, TopSpeed = 45f, EngineTorque = 1.3f, Grip = 0.94f },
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

    /// <summary>A short, light hatch on small wheels: quick off the line and sure in the bends, slow at the top.</summary>
    public static readonly VehicleDesign Vireo = new()
    {
        Name = "Vireo Hatch",
        Summary = "Light, nimble, short of top speed.",
        UnlockCoins = 1200,
        Tuning = new VehicleTuning { Mass = 960f, TopSpeed = 38f, EngineTorque = 0.82f, Grip = 1.12f, ExtraHeight = 0.06f },
        Body =
        [
            new(-1.82f, 0.80f, -0.26f, 0.36f, 0.12f),
            new(-1.74f, 0.84f, -0.32f, 0.40f, 0.14f),
            new(-1.20f, 0.82f, -0.34f, 0.36f, 0.15f),
            new(-0.30f, 0.80f, -0.34f, 0.30f, 0.15f),
            new(0.70f, 0.80f, -0.34f, 0.20f, 0.15f),
            new(1.40f, 0.80f, -0.32f, 0.10f, 0.14f),
            new(1.78f, 0.74f, -0.28f, 0.02f, 0.12f),
            new(1.88f, 0.64f, -0.22f, -0.06f, 0.08f),
        ],
        Cabin =
        [
            new(-1.62f, 0.66f, 0.36f, 0.42f, 0.04f),
            new(-1.40f, 0.68f, 0.32f, 0.80f, 0.12f),
            new(-0.10f, 0.68f, 0.28f, 0.82f, 0.12f),
            new(0.78f, 0.72f, 0.18f, 0.22f, 0.04f),
        ],
        Roof =
        [
            new(-1.38f, 0.64f, 0.76f, 0.83f, 0.05f),
            new(-0.12f, 0.64f, 0.78f, 0.85f, 0.05f),
        ],
        WheelRadius = 0.32f,
        WheelWidth = 0.24f,
        TrackWidth = 1.56f,
        FrontAxle = 1.18f,
        RearAxle = -1.16f,
        Wing = RearWing.Lip,
        RimColor = new(0.9f, 0.9f, 0.92f),
        Liveries =
        [
            new("Mint Stripe", new(0.55f, 0.9f, 0.78f), new(0.98f, 0.98f, 0.96f), new(0.1f, 0.3f, 0.3f), LiveryPattern.TwinStripes),
            new("Cherry Flash", new(0.85f, 0.12f, 0.3f), new(0.98f, 0.85f, 0.2f), new(0.1f, 0.1f, 0.1f), LiveryPattern.SideFlash),
            new("Sky Fade", new(0.35f, 0.7f, 1f), new(0.95f, 0.95f, 1f), new(0.1f, 0.2f, 0.6f), LiveryPattern.Fade),
            new("Taxi Chequer", new(1f, 0.82f, 0.1f), new(0.05f, 0.05f, 0.05f), new(0.95f, 0.95f, 0.95f), LiveryPattern.Chequer),
        ],
    };

    /// <summary>A long, heavy muscle coupe with a bonnet scoop: the most straight-line speed but wide and loose.</summary>
    public static readonly VehicleDesign Brute = new()
    {
        Name = "Brute V8",
        Summary = "Huge engine, heavy, slides wide.",
        UnlockCoins = 4500,
        Tuning = new VehicleTuning { Mass = 1650f, TopSpeed = 48f, EngineTorque = 1.75f, Grip = 0.9f },
        Body =
        [
            new(-2.30f, 0.86f, -0.22f, 0.30f, 0.08f),
            new(-2.18f, 0.92f, -0.32f, 0.36f, 0.10f),
            new(-1.40f, 0.90f, -0.34f, 0.36f, 0.12f),
            new(-0.50f, 0.86f, -0.34f, 0.32f, 0.12f),
            new(0.80f, 0.88f, -0.34f, 0.28f, 0.12f),
            new(1.80f, 0.90f, -0.34f, 0.26f, 0.11f),
            new(2.22f, 0.88f, -0.30f, 0.20f, 0.09f),
            new(2.32f, 0.82f, -0.26f, 0.10f, 0.06f),
        ],
        Cabin =
        [
            new(-1.20f, 0.66f, 0.32f, 0.36f, 0.04f),
            new(-0.80f, 0.66f, 0.30f, 0.70f, 0.10f),
            new(0.05f, 0.68f, 0.28f, 0.72f, 0.10f),
            new(0.75f, 0.76f, 0.24f, 0.28f, 0.04f),
        ],
        Roof =
        [
            new(-0.78f, 0.63f, 0.66f, 0.73f, 0.04f),
            new(0.03f, 0.65f, 0.68f, 0.75f, 0.04f),
        ],
        WheelRadius = 0.36f,
        WheelWidth = 0.32f,
        TrackWidth = 1.7f,
        FrontAxle = 1.55f,
        RearAxle = -1.45f,
        Wing = RearWing.Lip,
        HoodScoop = true,
        RimColor = new(0.62f, 0.6f, 0.55f),
        Liveries =
        [
            new("Black Bull", new(0.05f, 0.05f, 0.06f), new(0.85f, 0.08f, 0.06f), new(0.6f, 0.6f, 0.62f), LiveryPattern.TwinStripes),
            new("Highway Orange", new(0.95f, 0.42f, 0.05f), new(0.06f, 0.06f, 0.06f), new(0.98f, 0.98f, 0.98f), LiveryPattern.TwinStripes),
            new("Desert Flash", new(0.82f, 0.7f, 0.48f), new(0.45f, 0.2f, 0.08f), new(0.1f, 0.1f, 0.1f), LiveryPattern.SideFlash),
            new("Storm Fade", new(0.28f, 0.32f, 0.4f), new(0.9f, 0.9f, 0.95f), new(0.05f, 0.6f, 0.95f), LiveryPattern.Fade),
        ],
    };

    /// <summary>A tall rally wagon on big wheels: heavy and slow to top speed, but it grips like nothing else.</summary>
    public static readonly VehicleDesign Ridgeback = new()
    {
        Name = "Ridgeback Rally",
        Summary = "Heavy, tough, grips everywhere.",
        UnlockCoins = 3000,
        Tuning = new VehicleTuning { Mass = 1750f, TopSpeed = 39f, EngineTorque = 1.38f, Grip = 1.2f, ExtraHeight = 0.1f },
        Body =
        [
            new(-2.10f, 0.84f, -0.24f, 0.40f, 0.12f),
            new(-2.00f, 0.90f, -0.32f, 0.44f, 0.14f),
            new(-1.20f, 0.90f, -0.34f, 0.42f, 0.16f),
            new(-0.30f, 0.88f, -0.34f, 0.38f, 0.16f),
            new(0.80f, 0.88f, -0.34f, 0.32f, 0.16f),
            new(1.60f, 0.88f, -0.34f, 0.26f, 0.14f),
            new(2.02f, 0.84f, -0.30f, 0.18f, 0.12f),
            new(2.14f, 0.74f, -0.24f, 0.08f, 0.08f),
        ],
        Cabin =
        [
            new(-1.92f, 0.72f, 0.40f, 0.46f, 0.04f),
            new(-1.70f, 0.74f, 0.36f, 0.92f, 0.10f),
            new(0.10f, 0.74f, 0.32f, 0.94f, 0.10f),
            new(0.88f, 0.78f, 0.26f, 0.30f, 0.04f),
        ],
        Roof =
        [
            new(-1.68f, 0.70f, 0.88f, 0.96f, 0.05f),
            new(0.08f, 0.70f, 0.90f, 0.98f, 0.05f),
        ],
        WheelRadius = 0.38f,
        WheelWidth = 0.3f,
        TrackWidth = 1.68f,
        FrontAxle = 1.36f,
        RearAxle = -1.34f,
        Wing = RearWing.Lip,
        HoodScoop = true,
        RimColor = new(0.95f, 0.95f, 0.95f),
        Trim = new(0.12f, 0.12f, 0.13f),
        Liveries =
        [
            new("Works Blue", new(0.08f, 0.2f, 0.55f), new(0.98f, 0.8f, 0.1f), new(0.95f, 0.95f, 0.95f), LiveryPattern.SideFlash),
            new("Forest Chequer", new(0.15f, 0.38f, 0.18f), new(0.95f, 0.95f, 0.9f), new(0.05f, 0.05f, 0.05f), LiveryPattern.Chequer),
            new("Sand Stripe", new(0.88f, 0.8f, 0.62f), new(0.7f, 0.15f, 0.08f), new(0.2f, 0.18f, 0.15f), LiveryPattern.TwinStripes),
            new("Rust Fade", new(0.6f, 0.22f, 0.08f), new(0.98f, 0.6f, 0.15f), new(0.15f, 0.1f, 0.08f), LiveryPattern.Fade),
        ],
    };

    /// <summary>A wide, low hypercar with a tall wing: the fastest car, light and sharp, at a price.</summary>
    public static readonly VehicleDesign Nimbus = new()
    {
        Name = "Nimbus X",
        Summary = "The fastest car there is.",
        UnlockCoins = 7500,
        Tuning = new VehicleTuning { Mass = 1120f, TopSpeed = 52f, EngineTorque = 1.55f, Grip = 1.1f },
        Body =
        [
            new(-2.20f, 0.84f, -0.24f, 0.16f, 0.10f),
            new(-2.08f, 0.92f, -0.32f, 0.26f, 0.14f),
            new(-1.40f, 0.94f, -0.34f, 0.28f, 0.16f),
            new(-0.50f, 0.86f, -0.34f, 0.22f, 0.16f),
            new(0.50f, 0.84f, -0.34f, 0.14f, 0.15f),
            new(1.50f, 0.88f, -0.34f, 0.04f, 0.13f),
            new(2.05f, 0.84f, -0.32f, -0.06f, 0.10f),
            new(2.24f, 0.70f, -0.28f, -0.14f, 0.06f),
        ],
        Cabin =
        [
            new(-1.20f, 0.56f, 0.22f, 0.26f, 0.04f),
            new(-0.70f, 0.58f, 0.18f, 0.58f, 0.14f),
            new(0.00f, 0.60f, 0.14f, 0.60f, 0.14f),
            new(0.85f, 0.68f, 0.08f, 0.12f, 0.04f),
        ],
        Roof =
        [
            new(-0.68f, 0.55f, 0.54f, 0.60f, 0.05f),
            new(-0.02f, 0.57f, 0.56f, 0.62f, 0.05f),
        ],
        WheelRadius = 0.35f,
        WheelWidth = 0.31f,
        TrackWidth = 1.72f,
        FrontAxle = 1.42f,
        RearAxle = -1.38f,
        Wing = RearWing.Tall,
        RimColor = new(0.15f, 0.15f, 0.16f),
        GlassColor = new(0.05f, 0.06f, 0.08f, 0.9f),
        Liveries =
        [
            new("Pearl Flash", new(0.94f, 0.94f, 0.92f), new(0.1f, 0.75f, 0.95f), new(0.08f, 0.08f, 0.1f), LiveryPattern.SideFlash),
            new("Venom Fade", new(0.1f, 0.1f, 0.1f), new(0.55f, 1f, 0.1f), new(0.3f, 0.95f, 0.2f), LiveryPattern.Fade),
            new("Royal Stripe", new(0.2f, 0.05f, 0.5f), new(0.95f, 0.78f, 0.25f), new(0.9f, 0.9f, 0.9f), LiveryPattern.TwinStripes),
            new("Carbon Chequer", new(0.16f, 0.17f, 0.19f), new(0.95f, 0.2f, 0.1f), new(0.7f, 0.7f, 0.72f), LiveryPattern.Chequer),
        ],
    };

    /// <summary>
    /// Every car, by vehicle index. The order is how saved games know their cars: new cars go at the
    /// end, never in between. The first is free; the others cost coins in rising order of what they can do.
    /// </summary>
    public static IReadOnlyList<VehicleDesign> All { get; } = [Kestrel, Torrent, Vireo, Brute, Ridgeback, Nimbus];
}
