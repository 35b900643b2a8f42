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

    protected override void OnStart() => playerCar = GetComponent<CarController>();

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
            landing = StartSequence(Land());
    }

    /// <summary>Starts the landing sequence by hand, when it does not start by itself.</summary>
    public void FixRotation()
    {
        if (fixAutomatically)
        {
            Log.Info("Fixing automatically");
            return;
        }
        if (!fixingRot) landing = StartSequence(Land());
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

    private IEnumerator Land()
    {
        fixingRot = true;
        var body = playerCar?.Body;
        float elapsed = 0f;
        float timeToLand = body != null ? 2f * body.Velocity.Length() / Gravity : 0f;

        while (elapsed < timeToLand)
        {
            if (body != null) body.AngularVelocity = Vector3.Zero;
            var euler = Transform.EulerAngles;
            float targetPitch = euler.X, targetRoll = euler.Z;

            if (Host.Physics.Raycast(Transform.Position - new Vector3(0f, WheelOffset(), 0f), -MathUtil.Up, out var hit, 100f, groundLayer))
            {
                timeToLand = MathF.Sqrt(2f * hit.Distance / Gravity);
                var normal = StuntMath.UnitOrZero(hit.Normal);
                targetPitch = 90f - StuntMath.Angle(Transform.Forward * 100f, normal);
                // Measured against the local +X axis, the one a positive roll raises.
                targetRoll = StuntMath.Angle(normal, Transform.TransformDirection(Vector3.UnitX)) - 90f;
            }

            float f = timeToLand > 0f ? elapsed / timeToLand : 1f;
            var goal = MathUtil.FromEuler(StuntMath.AngleLerp(euler.X, targetPitch, f), euler.Y, StuntMath.AngleLerp(euler.Z, targetRoll, f));
            Transform.Rotation = StuntMath.RotateTowards(Transform.Rotation, goal, f);
            elapsed += Time.DeltaTime;
            yield return Wait.EndOfFrame;
        }

        fixingRot = false;
        if (body != null) body.AngularVelocity = Vector3.Zero;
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
