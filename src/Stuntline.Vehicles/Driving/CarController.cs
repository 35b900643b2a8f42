using System.Numerics;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Vehicles.Registry;

namespace Stuntline.Vehicles.Driving;

/// <summary>Which wheels the engine turns.</summary>
public enum DriveWheels
{
    Front,
    Rear,
    All,
}

/// <summary>
/// The car: an engine with a torque curve, automatic gears and traction control, brakes with anti-lock, a handbrake,
/// speed-sensitive steering and reverse, driving four <see cref="WheelCollider"/>s under a
/// <see cref="Rigidbody"/>. Steering assists keep it on its heading, downforce keeps it on the road
/// through loops, and it reports engine and skid sound values. Drivers (the player's input, the AI)
/// write <see cref="DriverInput"/>; the car acts on it every physics step while <see cref="AcceptsInput"/>.
/// </summary>
/// <remarks>
/// Wheels are found among the object's descendants before the first step (front/rear by local z,
/// left/right by local x) unless <see cref="SetWheels"/> named them. Main thread only.
/// </remarks>
public sealed partial class CarController : Component
{
    private readonly List<WheelCollider> wheels = new();
    private WheelCollider? frontLeft, frontRight, rearLeft, rearRight;
    private float steerAngle;
    private float skid;

    // ---------- editor-set values ----------

    /// <summary>Off: the car neither drives itself nor takes input; it holds its brakes.</summary>
    public bool AcceptsInput { get; set; } = true;

    /// <summary>What the driver asks for; read every physics step.</summary>
    public DriverInput DriverInput { get; set; }

    public Powertrain Powertrain { get; } = new();
    public DriveWheels DriveWheels { get; set; } = DriveWheels.All;

    /// <summary>Top speed forwards, m/s; the engine stops pushing there.</summary>
    public float TopSpeed { get; set; } = 40f;

    /// <summary>Top speed in reverse, m/s.</summary>
    public float ReverseTopSpeed { get; set; } = 12f;

    /// <summary>Brake torque per wheel at a full pedal, N·m.</summary>
    public float BrakeTorque { get; set; } = 2200f;

    /// <summary>Brake torque on each rear wheel while the handbrake is pulled, N·m.</summary>
    public float HandbrakeTorque { get; set; } = 4000f;

    /// <summary>Brake torque per wheel when no pedal is pressed (engine braking and rolling resistance), N·m.</summary>
    public float CoastBrakeTorque { get; set; } = 60f;

    /// <summary>Steering lock at walking pace and at <see cref="SteerFadeSpeed"/>, degrees.</summary>
    public float LowSpeedSteerAngle { get; set; } = 34f;
    public float HighSpeedSteerAngle { get; set; } = 7f;
    public float SteerFadeSpeed { get; set; } = 35f;

    /// <summary>How fast the front wheels turn, degrees per second.</summary>
    public float SteerSpeed { get; set; } = 150f;

    /// <summary>
    /// Steering assist on the linear velocity, 0–1: how strongly the velocity is turned back onto the
    /// car's heading (side slip removed). 0.01 is almost off, 0.8 strong.
    /// </summary>
    public float LinearVelocityAssist { get; set; } = 0.8f;

    /// <summary>Steering assist on the angular velocity, 0–1: how strongly spins are damped towards the turn the wheels ask for.</summary>
    public float AngularVelocityAssist { get; set; } = 0.8f;

    /// <summary>Sets both steering assists to one strength.</summary>
    public void SetSteeringAssist(float strength)
    {
        LinearVelocityAssist = strength;
        AngularVelocityAssist = strength;
    }

    /// <summary>Braking lock (0 rolling, 1 locked) above which the anti-lock brakes release; 0 turns them off. Wheelspin is no lock.</summary>
    public float AntiLockThreshold { get; set; } = 0.5f;

    /// <summary>
    /// Wheelspin (0 rolling; 1, the tyre turning twice as fast as the road) above which traction
    /// control eases a driven wheel's drive while the car pulls away; 0 turns it off.
    /// </summary>
    public float TractionControlThreshold { get; set; } = 0.3f;

    /// <summary>
    /// Road speed, m/s, below which traction control works: pulling away, where a flaring wheel would
    /// otherwise stay in a burnout at sliding grip. At speed the tyres are left to the driver.
    /// </summary>
    public float TractionControlSpeed { get; set; } = 10f;

    /// <summary>Extra grip force pressing the car to the road, newtons per (m/s)², while wheels touch it.</summary>
    public float Downforce { get; set; } = 6f;

    /// <summary>
    /// Share of a bend's centripetal load (loops, the foot of a ramp) carried by the body rather than
    /// the springs; 0 leaves it all to the suspension.
    /// </summary>
    public float CurveSupport { get; set; } = 0.7f;

    /// <summary>Share of the spin the car loses per second in the air, to keep flights readable.</summary>
    public float AirSpinDamping { get; set; } = 0.6f;

    /// <summary>The low-beam headlights switch.</summary>
    public bool LowBeams { get; set; }

    /// <summary>Engine sound; its pitch and volume follow the engine every frame when set.</summary>
    public AudioSource? EngineSound { get; set; }

    /// <summary>Tyre skid sound; its volume follows the skid every frame when set.</summary>
    public AudioSource? SkidSound { get; set; }

    public float EngineIdlePitch { get; set; } = 0.7f;
    public float EngineMaxPitch { get; set; } = 2.0f;

    // ---------- parts ----------

    /// <summary>The car's rigid body (on the same object).</summary>
    public Rigidbody? Body { get; private set; }

    /// <summary>Every wheel collider of the car.</summary>
    public IReadOnlyList<WheelCollider> Wheels => wheels;

    public WheelCollider? FrontLeftWheel => frontLeft;
    public WheelCollider? FrontRightWheel => frontRight;
    public WheelCollider? RearLeftWheel => rearLeft;
    public WheelCollider? RearRightWheel => rearRight;

    /// <summary>Names the four wheels (front-left, front-right, rear-left, rear-right) instead of finding them.</summary>
    public void SetWheels(WheelCollider frontLeftWheel, WheelCollider frontRightWheel, WheelCollider rearLeftWheel, WheelCollider rearRightWheel)
    {
        ArgumentNullException.ThrowIfNull(frontLeftWheel);
        ArgumentNullException.ThrowIfNull(frontRightWheel);
        ArgumentNullException.ThrowIfNull(rearLeftWheel);
        ArgumentNullException.ThrowIfNull(rearRightWheel);
        frontLeft = frontLeftWheel;
        frontRight = frontRightWheel;
        rearLeft = rearLeftWheel;
        rearRight = rearRightWheel;
        wheels.Clear();
        wheels.AddRange([frontLeft, frontRight, rearLeft, rearRight]);
    }

    // ---------- readings ----------

    /// <summary>Speed over the ground, m/s.</summary>
    public float Speed { get; private set; }

    /// <summary>Speed along the car's heading, m/s; negative when rolling backwards.</summary>
    public float ForwardSpeed { get; private set; }

    public float SpeedKmh => Speed * 3.6f;

    /// <summary>Current forward gear (1-based), or 0 in reverse.</summary>
    public int Gear => Powertrain.InReverse ? 0 : Powertrain.Gear;
    public float EngineRpm => Powertrain.Rpm;
    public bool IsReversing => Powertrain.InReverse;
    public bool IsBraking { get; private set; }
    public bool IsHandbrakeOn { get; private set; }
    public int GroundedWheelCount { get; private set; }
    public bool IsGrounded => GroundedWheelCount > 0;

    /// <summary>The front wheels' angle this step, degrees, positive to the right.</summary>
    public float SteerAngle => steerAngle;

    /// <summary>The steering lock at the current speed, degrees.</summary>
    public float CurrentSteerLimit => DriveLogic.SteerLimit(Speed, LowSpeedSteerAngle, HighSpeedSteerAngle, SteerFadeSpeed);

    /// <summary>Engine sound pitch: idle pitch at idle, rising with engine speed.</summary>
    public float EnginePitch { get; private set; } = 0.7f;

    /// <summary>Engine sound volume, 0–1: louder on the throttle.</summary>
    public float EngineVolume { get; private set; } = 0.4f;

    /// <summary>How hard the tyres slide, 0–1 (the skid sound's volume).</summary>
    public float SkidAmount => skid;

    /// <summary>Skid sound pitch, following the engine a little.</summary>
    public float SkidPitch => 0.9f + 0.2f * (EnginePitch - EngineIdlePitch) / MathF.Max(0.01f, EngineMaxPitch - EngineIdlePitch);

    // ---------- lifecycle ----------

    protected override void OnCreate()
    {
        Body = GetComponent<Rigidbody>();
        if (Body != null)
        {
            Body.CollisionDetection = CollisionDetectionMode.Continuous;
            Body.Interpolation = RigidbodyInterpolation.Interpolate;
        }
    }

    protected override void OnEnable()
    {
        VehicleRegistry.Of(Host).Add(this);
        Body ??= GetComponent<Rigidbody>();
        if (wheels.Count == 0) FindWheels();
    }

    protected override void OnDisable() => VehicleRegistry.Of(Host).Remove(this);

    /// <summary>Puts the car at a pose at rest, in first gear (a respawn or a revive).</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        if (Body != null)
        {
            Body.Position = position;
            Body.Rotation = rotation;
            Body.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
        }
        foreach (var w in wheels) w.StopSpin();
        Powertrain.Reset();
        steerAngle = 0f;
    }

    private void FindWheels()
    {
        wheels.Clear();
        wheels.AddRange(GetComponentsInChildren<WheelCollider>(includeInactive: true));
        frontLeft = frontRight = rearLeft = rearRight = null;
        foreach (var w in wheels)
        {
            var local = Transform.InverseTransformPoint(w.Transform.Position);
            bool front = local.Z >= 0f;
            bool left = local.X >= 0f;     // right is −X
            if (front && left) frontLeft ??= w;
            else if (front) frontRight ??= w;
            else if (left) rearLeft ??= w;
            else rearRight ??= w;
        }
    }

    private bool IsFront(WheelCollider w) => w == frontLeft || w == frontRight;
    private bool IsRear(WheelCollider w) => w == rearLeft || w == rearRight;

    private bool IsDriven(WheelCollider w) => DriveWheels switch
    {
        DriveWheels.Front => IsFront(w),
        DriveWheels.Rear => IsRear(w),
        _ => IsFront(w) || IsRear(w),
    };

    protected override void OnUpdate()
    {
        if (EngineSound != null)
        {
            EngineSound.Pitch = EnginePitch;
            EngineSound.Volume = EngineVolume;
        }
        if (SkidSound != null)
        {
            SkidSound.Volume = skid;
            SkidSound.Pitch = SkidPitch;
        }
    }
}
