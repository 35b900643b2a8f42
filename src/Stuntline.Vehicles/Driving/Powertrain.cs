namespace Stuntline.Vehicles.Driving;

/// <summary>
/// Engine torque against engine speed, as a piecewise-linear curve through (rpm, newton-metres)
/// points. Below the first point and above the last the end values hold.
/// </summary>
public sealed class TorqueCurve
{
    private readonly (float Rpm, float Torque)[] points;

    public TorqueCurve(params (float Rpm, float Torque)[] points)
    {
        if (points.Length == 0) throw new ArgumentException("A torque curve needs at least one (rpm, torque) point.", nameof(points));
        for (int i = 1; i < points.Length; i++)
        {
            if (points[i].Rpm <= points[i - 1].Rpm)
                throw new ArgumentException($"Torque curve points must rise in rpm; point {i} ({points[i].Rpm}) is not above point {i - 1} ({points[i - 1].Rpm}).", nameof(points));
        }
        this.points = points;
    }

    /// <summary>A lively petrol engine: strong mid-range, peak near 4500 rpm, falling off to the redline.</summary>
    public static TorqueCurve Default { get; } = new((800, 210), (2500, 300), (4500, 360), (6000, 320), (7200, 240));

    public float MaxRpm => points[^1].Rpm;

    public float Evaluate(float rpm)
    {
        if (rpm <= points[0].Rpm) return points[0].Torque;
        for (int i = 1; i < points.Length; i++)
        {
            if (rpm <= points[i].Rpm)
            {
                var (r0, t0) = points[i - 1];
                var (r1, t1) = points[i];
                return t0 + (t1 - t0) * (rpm - r0) / (r1 - r0);
            }
        }
        return points[^1].Torque;
    }
}

/// <summary>
/// An automatic gearbox with a torque curve: picks the gear from road speed with hysteresis, cuts
/// drive for a short time while it shifts, and gives the torque at the driven axle. Pure state, no
/// physics: the car controller feeds it the road speed every physics step.
/// </summary>
public sealed class Powertrain
{
    public TorqueCurve Curve { get; set; } = TorqueCurve.Default;

    /// <summary>Forward gear ratios, first gear first.</summary>
    public float[] GearRatios { get; set; } = [3.9f, 2.6f, 1.9f, 1.5f, 1.22f];
    public float ReverseRatio { get; set; } = 3.5f;
    public float FinalDrive { get; set; } = 3.9f;

    /// <summary>Share of engine torque that reaches the wheels.</summary>
    public float Efficiency { get; set; } = 0.85f;

    public float IdleRpm { get; set; } = 900f;
    public float RedlineRpm { get; set; } = 7000f;
    public float UpshiftRpm { get; set; } = 6300f;
    public float DownshiftRpm { get; set; } = 3200f;

    /// <summary>Seconds without drive while a gear changes.</summary>
    public float ShiftTime { get; set; } = 0.15f;

    /// <summary>Current forward gear, 1-based; reverse is shown by <see cref="InReverse"/>.</summary>
    public int Gear { get; private set; } = 1;
    public bool InReverse { get; private set; }
    public float Rpm { get; private set; }
    public bool IsShifting => shiftTimer > 0f;

    private float shiftTimer;

    /// <summary>Engine speed for a road speed in a gear (1-based; 0 means reverse), without clamping.</summary>
    public float RpmAt(float roadSpeed, float wheelRadius, int gear)
    {
        float ratio = gear == 0 ? ReverseRatio : GearRatios[gear - 1];
        float wheelRpm = MathF.Abs(roadSpeed) / (2f * MathF.PI * wheelRadius) * 60f;
        return wheelRpm * ratio * FinalDrive;
    }

    /// <summary>
    /// Advances the gearbox by <paramref name="dt"/> seconds and returns the total drive torque at the
    /// driven wheels (newton-metres, never negative; the caller applies the direction).
    /// </summary>
    /// <param name="roadSpeed">Speed of the car along its heading, m/s (sign ignored).</param>
    /// <param name="throttle">0–1.</param>
    /// <param name="reverse">Drive backwards: the reverse gear is used.</param>
    public float Step(float roadSpeed, float wheelRadius, float throttle, bool reverse, float dt)
    {
        if (wheelRadius <= 0f) throw new ArgumentOutOfRangeException(nameof(wheelRadius), wheelRadius, "The wheel radius must be above 0.");
        throttle = Math.Clamp(throttle, 0f, 1f);
        if (shiftTimer > 0f) shiftTimer = MathF.Max(0f, shiftTimer - dt);

        if (reverse != InReverse)
        {
            InReverse = reverse;
            Gear = 1;
            shiftTimer = ShiftTime;
        }
        else if (!InReverse && shiftTimer <= 0f)
        {
            float rpmHere = RpmAt(roadSpeed, wheelRadius, Gear);
            if (rpmHere > UpshiftRpm && Gear < GearRatios.Length)
            {
                Gear++;
                shiftTimer = ShiftTime;
            }
            else if (Gear > 1 && RpmAt(roadSpeed, wheelRadius, Gear - 1) < DownshiftRpm * 1.6f && rpmHere < DownshiftRpm)
            {
                Gear--;
                shiftTimer = ShiftTime;
            }
        }

        // A slipping clutch keeps the engine above idle at walking pace; free revving follows the throttle.
        float wheelDriven = RpmAt(roadSpeed, wheelRadius, InReverse ? 0 : Gear);
        float clutchRpm = IdleRpm + throttle * (DownshiftRpm - IdleRpm) * 0.6f;
        float target = MathF.Max(wheelDriven, clutchRpm);
        Rpm = MathF.Min(target, RedlineRpm);

        if (shiftTimer > 0f || throttle <= 0f) return 0f;
        if (wheelDriven >= RedlineRpm) return 0f;
        float ratio = InReverse ? ReverseRatio : GearRatios[Gear - 1];
        return Curve.Evaluate(Rpm) * throttle * ratio * FinalDrive * Efficiency;
    }

    /// <summary>Back to first gear at idle (a respawn).</summary>
    public void Reset()
    {
        Gear = 1;
        InReverse = false;
        shiftTimer = 0f;
        Rpm = IdleRpm;
    }
}
