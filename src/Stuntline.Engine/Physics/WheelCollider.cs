using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Physics;

/// <summary>
/// Tyre grip as a function of slip, kept simple: full <see cref="ExtremumValue"/> up to
/// <see cref="ExtremumSlip"/>, falling linearly to <see cref="AsymptoteValue"/> at
/// <see cref="AsymptoteSlip"/> and flat beyond; all times <see cref="Stiffness"/>. The value is a
/// friction coefficient: grip force = value × load.
/// </summary>
public record struct WheelFrictionCurve(float ExtremumSlip, float ExtremumValue, float AsymptoteSlip, float AsymptoteValue, float Stiffness = 1f)
{
    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>The friction coefficient at <paramref name="slip"/> (either sign).</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float value;
        if (s <= ExtremumSlip) value = ExtremumValue;
        else if (s >= AsymptoteSlip || AsymptoteSlip <= ExtremumSlip) value = AsymptoteValue;
        else value = ExtremumValue + (AsymptoteValue - ExtremumValue) * ((s - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip));
        return MathF.Max(0f, value * Stiffness);
    }
}

/// <summary>Where and how a wheel touches the ground.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Rolling direction of the tyre along the ground.</summary>
    public Vector3 ForwardDir;
    /// <summary>The tyre's sideways direction along the ground (towards the wheel's left, +X).</summary>
    public Vector3 SidewaysDir;
    /// <summary>Suspension force pressing the tyre on the ground, newtons.</summary>
    public float Force;
    /// <summary>(tyre surface speed − ground speed) / max(|ground speed|, 1 m/s); positive when spinning.</summary>
    public float ForwardSlip;
    /// <summary>Sideways speed / max(|forward speed|, 1 m/s), positive when sliding left.</summary>
    public float SidewaysSlip;
    public Collider? Collider;
}

/// <summary>
/// A raycast suspension wheel on the nearest <see cref="Rigidbody"/> of its object or a parent. The
/// object's position (plus <see cref="Center"/>) is the top of the suspension; the wheel hangs along
/// the object's −Y, up to <see cref="SuspensionDistance"/> below it. Forward is the object's +Z and
/// positive <see cref="SteerAngle"/> turns right (towards −X).
/// </summary>
/// <remarks>
/// Forces are worked out on the main thread inside each physics sub-step: suspension (with the
/// sprung share of the body's weight, so the body rests with its suspension at
/// <see cref="TargetPosition"/>), drive and brake through the wheel's own spin, and sideways grip,
/// both clamped by the friction curves times the load. Grip is applied <see cref="GripHeight"/> of the
/// way up towards the centre of mass so hard cornering does not roll the body over.
/// </remarks>
public sealed class WheelCollider : Component
{
    private float radius = 0.35f;
    private float suspensionDistance = 0.2f;
    private float mass = 20f;
    private float targetPosition = 0.5f;

    // Simulation state, written inside the sub-steps.
    internal float AngularSpeed;          // rad/s about the axle, positive rolling forward
    internal float SpinAngle;             // radians, for drawing
    internal float Extension;             // metres below the top of the suspension
    internal float Overtravel;            // metres the body has sunk past full compression (the tyre squashed)
    internal bool Grounded;
    internal WheelHit LastHit;
    internal float Sprung;                // kg carried by this wheel
    internal Rigidbody? Attached;
    internal Vector3 GripPoint;
    internal Vector3 GripImpulse;
    internal Vector3 SpringImpulse;
    internal float BrakeAtLastStep;

    internal float SpinInertia => 0.5f * mass * radius * radius;

    // Relative pose of the suspension top in the body object's frame, refreshed each step.
    internal Vector3 AnchorLocal;
    internal Quaternion RotationLocal = Quaternion.Identity;

    public WheelCollider() => Extension = suspensionDistance;

    /// <summary>Tyre radius, metres. Default 0.35.</summary>
    public float Radius
    {
        get => radius;
        set => radius = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A wheel's radius must be above 0.");
    }

    /// <summary>Suspension travel, metres. Default 0.2.</summary>
    public float SuspensionDistance
    {
        get => suspensionDistance;
        set => suspensionDistance = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Suspension distance must be 0 or more.");
    }

    /// <summary>Spring rate, N/m. Default 35000.</summary>
    public float Spring { get; set; } = 35000f;

    /// <summary>Damper rate, N·s/m. Default 4500.</summary>
    public float Damper { get; set; } = 4500f;

    /// <summary>
    /// Length of the bump stop, metres (default 0.12): over this last stretch of the travel, and past
    /// it, the stop pushes back on top of the spring, so hard landings and loops do not drive the body
    /// into the road. Capped at the travel beyond <see cref="TargetPosition"/>, so the stop never
    /// carries the body at rest.
    /// </summary>
    public float BumpStopLength
    {
        get => bumpStopLength;
        set => bumpStopLength = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The bump stop's length must be 0 or more.");
    }
    private float bumpStopLength = 0.12f;

    /// <summary>
    /// Rate of the bump stop, N/m (default 2000000; 0 takes it away). It grows with the square of how far
    /// the stop is pressed in, x: force = rate · x² / <see cref="BumpStopLength"/>, so it is soft as it
    /// starts to touch and stiff where the suspension runs out (with the defaults, 17 kN 3 cm in and
    /// 167 kN 10 cm in); past its length it goes on at the stiffness it reached there.
    /// </summary>
    public float BumpStopRate
    {
        get => bumpStopRate;
        set => bumpStopRate = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The bump stop's rate must be 0 or more.");
    }
    private float bumpStopRate = 2000000f;

    /// <summary>
    /// The bump stop's push, newtons, at a compression in metres (plus any sinking past full travel) and
    /// the suspension's opening speed. The stop also damps, up to <see cref="BumpStopDamping"/> times
    /// the damper when fully pressed in, so a blow it takes is soaked up rather than handed back (a
    /// landing car would otherwise bounce back into the air).
    /// </summary>
    internal float BumpStopForce(float compression, float openingSpeed)
    {
        float length = MathF.Min(bumpStopLength, suspensionDistance * (1f - targetPosition));
        if (length <= 0f || bumpStopRate <= 0f) return 0f;
        float x = compression + Overtravel - (suspensionDistance - length);
        if (x <= 0f) return 0f;
        float engaged = x / length;
        // Past its length (the body sinking past full travel) the stop stiffens no further: a stiffer
        // spring than the sub-step can follow would gain energy and throw the car into the air.
        float push = engaged <= 1f ? bumpStopRate * x * engaged : bumpStopRate * (2f * x - length);
        return push - BumpStopDamping * Damper * MathF.Min(engaged, 1f) * openingSpeed;
    }

    /// <summary>
    /// Damping of the bump stop as a multiple of <see cref="Damper"/> when it is fully pressed in, fading
    /// to none as it lets go (default 6).
    /// </summary>
    public float BumpStopDamping
    {
        get => bumpStopDamping;
        set => bumpStopDamping = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The bump stop's damping must be 0 or more.");
    }
    private float bumpStopDamping = 6f;

    /// <summary>Where the suspension rests under the body's weight: 0 fully extended, 1 fully compressed. Default 0.5.</summary>
    public float TargetPosition
    {
        get => targetPosition;
        set => targetPosition = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Mass of the wheel, kg: sets how quickly torque spins it. Default 20.</summary>
    public float Mass
    {
        get => mass;
        set => mass = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A wheel's mass must be above 0.");
    }

    /// <summary>Offset of the suspension top from the object's origin, local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Drive torque on the axle, N·m; negative drives backwards.</summary>
    public float MotorTorque { get; set; }

    /// <summary>
    /// The fastest the drive can turn the wheel, rpm (either way; default no limit): the engine's
    /// limit through its gearing. Drive torque spins the wheel up to it and no further, in the air
    /// as on the road; a wheel already past it (rolling down a slope) is only slowed by its brake,
    /// drag and the road.
    /// </summary>
    public float MaxDriveRpm
    {
        get => maxDriveRpm;
        set => maxDriveRpm = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A wheel's drive limit must be 0 or more.");
    }
    private float maxDriveRpm = float.PositiveInfinity;

    /// <summary>The wheel's spin after <paramref name="dt"/> seconds of drive torque, held within <see cref="MaxDriveRpm"/>.</summary>
    internal float DrivenSpin(float dt)
    {
        float gain = MotorTorque * dt / SpinInertia;
        if (gain == 0f) return AngularSpeed;
        float limit = maxDriveRpm * (2f * MathF.PI / 60f);
        return gain > 0f
            ? MathF.Max(AngularSpeed, MathF.Min(AngularSpeed + gain, limit))
            : MathF.Min(AngularSpeed, MathF.Max(AngularSpeed + gain, -limit));
    }

    /// <summary>Brake torque, N·m (0 or more): slows the wheel's spin towards zero.</summary>
    public float BrakeTorque
    {
        get => brakeTorque;
        set => brakeTorque = MathF.Max(0f, value);
    }
    private float brakeTorque;

    /// <summary>
    /// Rolling resistance as a fraction of the load (default 0.015): a small brake that lets a car
    /// left alone on flat ground come to rest.
    /// </summary>
    public float RollingResistance
    {
        get => rollingResistance;
        set => rollingResistance = MathF.Max(0f, value);
    }
    private float rollingResistance = 0.015f;

    /// <summary>Steering angle, degrees about the object's up axis; positive steers right.</summary>
    public float SteerAngle { get; set; }

    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.DefaultSideways;

    /// <summary>0 applies grip at the contact point, 1 at the height of the centre of mass. Default 0.7.</summary>
    public float GripHeight
    {
        get => gripHeight;
        set => gripHeight = Math.Clamp(value, 0f, 1f);
    }
    private float gripHeight = 0.7f;

    /// <summary>Layers the wheel stands on. Triggers and its own body are never ground.</summary>
    public LayerMask GroundLayers { get; set; } = Layers.DefaultRaycastLayers;

    /// <summary>True when the tyre touched ground in the last physics step.</summary>
    public bool IsGrounded => Grounded;

    /// <summary>Spin in revolutions per minute, positive rolling forward.</summary>
    public float Rpm => AngularSpeed * 60f / (2f * MathF.PI);

    /// <summary>Spin in degrees per second, positive rolling forward.</summary>
    public float RotationSpeed => AngularSpeed * MathUtil.Rad2Deg;

    /// <summary>Stops the wheel's spin, for a car put down at rest: spin kept from before would drive it off.</summary>
    public void StopSpin() => AngularSpeed = 0f;

    /// <summary>The share of the body's mass this wheel carries, kg.</summary>
    public float SprungMass => Sprung;

    /// <summary>The rigid body the wheel acts on, or null.</summary>
    public Rigidbody? AttachedRigidbody => Attached;

    /// <summary>Current compression as a fraction: 0 fully extended, 1 fully compressed.</summary>
    public float Compression => suspensionDistance > 0f ? 1f - Extension / suspensionDistance : 0f;

    /// <summary>The ground contact of the last step; false (and a default hit) when in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = Grounded ? LastHit : default;
        return Grounded;
    }

    /// <summary>
    /// Pose to draw the wheel at: on its suspension, steered and spun. Taken from the object's drawn
    /// transform, so it matches an interpolated body.
    /// </summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var top = t.TransformPoint(Center);
        var up = t.Up;
        position = top - up * Extension;
        var steer = Quaternion.CreateFromAxisAngle(MathUtil.Up, -SteerAngle * MathUtil.Deg2Rad);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle);
        rotation = Quaternion.Normalize(t.Rotation * steer * spin);
    }

    protected override void OnEnable() => Host.Physics.AddWheel(this);

    protected override void OnDisable()
    {
        Host.Physics.RemoveWheel(this);
        Grounded = false;
    }
}
