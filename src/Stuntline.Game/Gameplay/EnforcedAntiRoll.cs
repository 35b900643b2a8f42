using System.Collections;
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Logging;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Timing;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Game.Gameplay;

/// <summary>
/// Counts how long no wheel has touched the ground; after <see cref="airTimeRequiredForActivation"/>
/// with the nose more than 10 degrees up or down, it runs a landing sequence that turns pitch and roll
/// towards the ground it will land on and stops the body spinning. Touching down ends it.
/// </summary>
public sealed class EnforcedAntiRoll : Component
{
    private const float Gravity = 9.81f;

    public CarController? playerCar;
    public LayerMask groundLayer;
    public bool fixAutomatically;
    public float airTimeRequiredForActivation;
    /// <summary>The latest air time, kept after landing.</summary>
    public float lastAirTime;
    /// <summary>Seconds since no wheel touched the ground; 0 on the ground.</summary>
    public float airTime;
    /// <summary>The landing sequence is running.</summary>
    public bool fixingRot;

    private Sequence? landing;
    private Landing? landingSteps;

    protected override void OnStart()
    {
        playerCar = GetComponent<CarController>();
        // Made ahead: a car's first jump, in the middle of a crowded race, makes no garbage either.
        landingSteps ??= new Landing(this);
        landing ??= ReserveSequence();
    }

    protected override void OnUpdate()
    {
        if (playerCar == null || !Exists(playerCar)) return;

        if (InAir())
        {
            airTime += Time.DeltaTime;
            lastAirTime = airTime;
        }
        else
        {
            airTime = 0f;
            if (fixingRot)
            {
                fixingRot = false;
                StopSequence(landing);
            }
        }

        float pitch = Transform.EulerAngles.X;
        if (fixAutomatically && airTime > airTimeRequiredForActivation && pitch > 10f && pitch < 350f && !fixingRot)
            landing = RestartSequence(landing, Land());
    }

    /// <summary>Starts the landing sequence by hand, when it does not start by itself.</summary>
    public void FixRotation()
    {
        if (fixAutomatically)
        {
            Log.Info("Fixing automatically");
            return;
        }
        if (!fixingRot) landing = RestartSequence(landing, Land());
    }

    private bool InAir()
    {
        var wheels = playerCar!.Wheels;
        for (int i = 0; i < wheels.Count; i++)
        {
            if (wheels[i] is { IsGrounded: true }) return false;
        }
        return true;
    }

    private Landing Land()
    {
        landingSteps ??= new Landing(this);
        landingSteps.Reset();
        return landingSteps;
    }

    /// <summary>
    /// The landing sequence, kept and reset for every jump (a crowded race starts it many times a
    /// second): pitch and roll turn towards the ground below, each frame after drawing, for the time
    /// the fall should take, and the body's spin is held at nothing.
    /// </summary>
    private sealed class Landing(EnforcedAntiRoll owner) : IEnumerator
    {
        private bool started, done;
        private Rigidbody? body;
        private float elapsed, timeToLand;

        public object? Current => done ? null : Wait.EndOfFrame;

        public void Reset()
        {
            started = done = false;
            body = null;
        }

        public bool MoveNext()
        {
            if (done) return false;
            if (!started)
            {
                started = true;
                owner.fixingRot = true;
                body = owner.playerCar?.Body;
                elapsed = 0f;
                timeToLand = body != null ? 2f * body.Velocity.Length() / Gravity : 0f;
            }
            if (elapsed < timeToLand)
            {
                Turn();
                elapsed += owner.Time.DeltaTime;
                return true;
            }
            done = true;
            owner.fixingRot = false;
            if (body != null) body.AngularVelocity = Vector3.Zero;
            return false;
        }

        private void Turn()
        {
            var transform = owner.Transform;
            if (body != null) body.AngularVelocity = Vector3.Zero;
            var euler = transform.EulerAngles;
            float targetPitch = euler.X, targetRoll = euler.Z;

            if (owner.Host.Physics.Raycast(transform.Position - new Vector3(0f, owner.WheelOffset(), 0f), -MathUtil.Up, out var hit, 100f, owner.groundLayer))
            {
                timeToLand = MathF.Sqrt(2f * hit.Distance / Gravity);
                var normal = StuntMath.UnitOrZero(hit.Normal);
                targetPitch = 90f - StuntMath.Angle(transform.Forward * 100f, normal);
                // Measured against the local +X axis, the one a positive roll raises.
                targetRoll = StuntMath.Angle(normal, transform.TransformDirection(Vector3.UnitX)) - 90f;
            }

            float f = timeToLand > 0f ? elapsed / timeToLand : 1f;
            var goal = MathUtil.FromEuler(StuntMath.AngleLerp(euler.X, targetPitch, f), euler.Y, StuntMath.AngleLerp(euler.Z, targetRoll, f));
            transform.Rotation = StuntMath.RotateTowards(transform.Rotation, goal, f);
        }
    }

    // Height of the wheels' contact below the body: the landing ray starts there, clear of the car.
    private float WheelOffset()
    {
        var front = playerCar?.FrontLeftWheel;
        var rear = playerCar?.RearLeftWheel;
        if (front == null) return 0f;
        float rearY = rear != null ? MathF.Abs(rear.Transform.LocalPosition.Y) : MathF.Abs(front.Transform.LocalPosition.Y);
        return (MathF.Abs(front.Transform.LocalPosition.Y) + rearY) * 0.5f + front.Radius + front.SuspensionDistance;
    }
}
