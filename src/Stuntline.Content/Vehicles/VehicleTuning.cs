using System.Numerics;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Content.Vehicles;

/// <summary>
/// How a car drives: its weight, engine, top speed and tyres. The physics of the car is set from
/// these figures (<see cref="Layout"/>, <see cref="Apply"/>), and so are the figures vehicle selection
/// shows (<see cref="VehicleStats"/>), so the garage never claims what the car cannot do.
/// </summary>
public sealed record VehicleTuning
{
    /// <summary>Kilograms.</summary>
    public float Mass { get; init; } = 1200f;

    /// <summary>Fastest the engine drives the car, m/s.</summary>
    public float TopSpeed { get; init; } = 40f;

    /// <summary>The engine's torque against the standard engine's.</summary>
    public float EngineTorque { get; init; } = 1f;

    /// <summary>Tyre grip against the standard tyres (both along and across the wheel).</summary>
    public float Grip { get; init; } = 1f;

    /// <summary>Extra body height over the standard 0.74 m (a tall car), metres.</summary>
    public float ExtraHeight { get; init; }

    /// <summary>Engine speed at which the top gear reaches <see cref="TopSpeed"/>; below the redline so the car gets there.</summary>
    public const float TopSpeedRpm = 5350f;

    private const float TopGearRatio = 1.22f;
    private static readonly CarLayout Standard = new();

    /// <summary>The physical car for a design: its mass, its body's size, its wheels and tyres.</summary>
    public CarLayout Layout(VehicleDesign design)
    {
        ArgumentNullException.ThrowIfNull(design);
        float tail = design.Body[0].Z, nose = design.Body[^1].Z;
        float halfWidth = design.Body.Max(s => s.HalfWidth);
        // The box stays inside the painted body, its floor at the standard height so loops still clear it.
        var size = new Vector3(2f * halfWidth + 0.08f, Standard.BodySize.Y + ExtraHeight, nose - tail - 0.08f);
        var center = new Vector3(0f, Standard.BodyCenter.Y + ExtraHeight * 0.5f, (nose + tail) * 0.5f);
        return new CarLayout
        {
            Mass = Mass,
            BodySize = size,
            BodyCenter = center,
            CenterOfMass = Standard.CenterOfMass with { Z = center.Z + 0.05f },
            WheelRadius = design.WheelRadius,
            TrackWidth = design.TrackWidth,
            FrontAxle = design.FrontAxle,
            RearAxle = design.RearAxle,
            // Springs and dampers carry the weight the same way whatever it is.
            Spring = Standard.Spring * Mass / Standard.Mass,
            Damper = Standard.Damper * Mass / Standard.Mass,
            ForwardGrip = Standard.ForwardGrip * Grip,
            SidewaysGrip = Standard.SidewaysGrip * Grip,
        };
    }

    /// <summary>Sets the engine, gearing, brakes and downforce of a built car.</summary>
    public void Apply(CarController car, VehicleDesign design)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(design);
        car.TopSpeed = TopSpeed;
        ApplyEngine(car.Powertrain, design.WheelRadius);
        float weight = Mass / Standard.Mass;
        car.BrakeTorque = 2200f * weight;
        car.HandbrakeTorque = 4000f * weight;
        car.CoastBrakeTorque = 60f * weight;
        // The same grip per kilogram at speed, so loops hold every car alike.
        car.Downforce = 6f * weight;
    }

    /// <summary>The engine's torque curve and a final drive that puts the top speed in top gear below the redline.</summary>
    public void ApplyEngine(Powertrain powertrain, float wheelRadius)
    {
        ArgumentNullException.ThrowIfNull(powertrain);
        var standard = TorqueCurve.Default;
        powertrain.Curve = new TorqueCurve([.. new[] { 800f, 2500f, 4500f, 6000f, 7200f }.Select(rpm => (rpm, standard.Evaluate(rpm) * EngineTorque))]);
        float wheelRpm = TopSpeed / (2f * MathF.PI * wheelRadius) * 60f;
        powertrain.FinalDrive = TopSpeedRpm / (wheelRpm * TopGearRatio);
    }
}

/// <summary>
/// The three figures of vehicle selection, worked out from a car's tuning: its top speed in km/h,
/// the speed it reaches from a standstill in <see cref="SprintSeconds"/> seconds (m/s), and a 0–100
/// grip rating. <see cref="Health"/>, <see cref="Damage"/> and <see cref="Range"/> are the same figures
/// on the 0–100 scales of the garage's stat bars (the speed text adds 100 to the first).
/// </summary>
public readonly record struct VehicleStats(int TopSpeedKmh, int SprintSpeed, int GripRating)
{
    public const float SprintSeconds = 4f;

    public int Health => Math.Clamp(TopSpeedKmh - 100, 0, 100);
    public int Damage => Math.Clamp(SprintSpeed * 100 / 40, 0, 100);
    public int Range => Math.Clamp(GripRating, 0, 100);

    public static VehicleStats Of(VehicleDesign design)
    {
        ArgumentNullException.ThrowIfNull(design);
        var t = design.Tuning;
        return new VehicleStats((int)MathF.Round(t.TopSpeed * 3.6f), (int)MathF.Round(Sprint(t, design.WheelRadius)), (int)MathF.Round(t.Grip * 60f));
    }

    /// <summary>
    /// Speed after <see cref="SprintSeconds"/> flat out on level road: the car's own gearbox and engine,
    /// its mass, and the tyres' limit on how hard it can push. Air and rolling losses are left out, the
    /// same for every car.
    /// </summary>
    private static float Sprint(VehicleTuning tuning, float wheelRadius)
    {
        var powertrain = new Powertrain();
        tuning.ApplyEngine(powertrain, wheelRadius);
        const float dt = 0.02f, gravity = 9.81f;
        float speed = 0f;
        // The standard tyres push at most about their grip times the car's weight.
        float tractionLimit = 1.4f * tuning.Grip * gravity * 0.75f;
        for (float time = 0f; time < SprintSeconds; time += dt)
        {
            float throttle = DriveLogic.SpeedLimiter(speed, tuning.TopSpeed);
            float torque = powertrain.Step(speed, wheelRadius, throttle, reverse: false, dt);
            float accel = MathF.Min(torque / wheelRadius / tuning.Mass, tractionLimit);
            speed = MathF.Min(tuning.TopSpeed, speed + accel * dt);
        }
        return speed;
    }
}
