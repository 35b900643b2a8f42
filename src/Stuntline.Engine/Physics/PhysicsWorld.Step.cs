using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

using Stuntline.Engine.Core;
namespace Stuntline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private bool subStepHooked;

    // The step being taken, for the contact filter.
    private float stepSeconds = 0.02f;

    /// <summary>Advances the world by one fixed step (main thread, inside the physics phase).</summary>
    internal void Step(float dt)
    {
        if (world == null || dt <= 0f) return;
        stepSeconds = dt;
        ReserveContactRoom();
        world.CcdIterations = SweepPassesFor(movingBodies);
        if (!subStepHooked)
        {
            world.PreSubStep += OnPreSubStep;
            subStepHooked = true;
        }

        foreach (var body in staticBodies)
        {
            if (body.FollowTransform()) debugStaticDirty = true;
        }
        foreach (var body in movingBodies)
        {
            body.FollowTransform();
            PrepareMovingBody(body, dt);
        }
        PrepareWheels();

        try
        {
            world.Step(dt, MultiThreaded);
        }
        catch (Exception e) when (!host.RethrowComponentErrors)
        {
            // The game goes on: a failed step leaves the bodies where the library left them.
            Logging.Log.Error($"Physics step failed: {e}");
        }

        foreach (var body in movingBodies)
        {
            FinishKinematicMove(body);
            body.TakeStepResult();
        }
        FindTriggerOverlaps();
        foreach (var body in movingBodies) body.SettleDisturbance();
    }

    /// <summary>Passes of the continuous detection in a step while a field this small sweeps (the library's own count).</summary>
    internal const int SweepPasses = 4;

    /// <summary>Swept bodies from which the field counts as a crowd, with one pass: more than any shipped level races.</summary>
    internal const int CrowdedField = 12;

    /// <summary>
    /// The library sweeps every swept body again, up to its pass count, whenever any one of them hit
    /// something in the pass before: a car knocked into a second car or a rail within the same step.
    /// In a crowd some car always has such a hit, so every step paid four full passes for the few cars
    /// that bounced, and the crowded frame doubled. In one pass each body still meets the first thing
    /// in its way; a second thing it is knocked into is met by the ordinary contacts of the next step
    /// (a car moves under a metre in a step, far less than its length). A smaller field keeps every pass.
    /// </summary>
    internal static int SweepPassesFor(List<PhysicsBody> moving)
    {
        int swept = 0;
        foreach (var body in moving)
        {
            if (body.Body.EnableCcd && ++swept >= CrowdedField) return 1;
        }
        return SweepPasses;
    }

    /// <summary>Drag, gathered forces and kinematic moves, before the library steps.</summary>
    private static void PrepareMovingBody(PhysicsBody body, float dt)
    {
        PrepareForces(body, dt);
        body.TakeReach();
    }

    private static void PrepareForces(PhysicsBody body, float dt)
    {
        var rb = body.Owner!;
        var jb = body.Body;
        if (rb.IsKinematic)
        {
            rb.PendingImpulse = rb.PendingAngularImpulse = rb.PendingAngularVelocityChange = Vector3.Zero;
            if (rb.KinematicTargetPosition is { } p)
            {
                var rotation = rb.KinematicTargetRotation ?? body.ObjectRotation;
                var targetCentre = p + Vector3.Transform(body.ComLocal, rotation);
                jb.Velocity = (targetCentre - body.CenterPosition) / dt;
            }
            if (rb.KinematicTargetRotation is { } r)
            {
                var delta = Quaternion.Normalize(r * Quaternion.Inverse(body.ObjectRotation));
                if (delta.W < 0f) delta = -delta;
                float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                var axis = new Vector3(delta.X, delta.Y, delta.Z);
                jb.AngularVelocity = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) * (angle / dt) : Vector3.Zero;
            }
            if (rb.KinematicTargetPosition == null && rb.KinematicTargetRotation == null) body.NoteLaunch();
            return;
        }

        bool quiet = QuietPush(jb, rb.PendingImpulse, rb.PendingAngularImpulse);
        if (rb.PendingImpulse != Vector3.Zero)
        {
            JVector impulse = rb.PendingImpulse;
            if (quiet) PushAwake(jb, in impulse, jb.Data.Position);
            else jb.ApplyImpulse(in impulse, true);
        }
        if (rb.PendingAngularImpulse != Vector3.Zero) ApplyAngularImpulse(jb, rb.PendingAngularImpulse, quiet);
        if (rb.PendingAngularVelocityChange != Vector3.Zero) jb.AngularVelocity = (Vector3)jb.AngularVelocity + rb.PendingAngularVelocityChange;
        rb.PendingImpulse = rb.PendingAngularImpulse = rb.PendingAngularVelocityChange = Vector3.Zero;

        if (jb.IsActive)
        {
            // Drag as the game expects it: velocity divided by (1 + drag·dt) each step.
            // Straight into the body's data: the setters' tree refit for a swept body is redone by the step.
            ref var data = ref jb.Data;
            if (rb.Drag > 0f) data.Velocity = (Vector3)data.Velocity / (1f + rb.Drag * dt);
            if (rb.AngularDrag > 0f) data.AngularVelocity = (Vector3)data.AngularVelocity / (1f + rb.AngularDrag * dt);
        }
        body.NoteLaunch();
    }

    /// <summary>
    /// Velocity change from a step's gathered forces below which a swept body's bounds are left to the
    /// step's own refit, m/s: a car's downforce and its grip in curves, every step, each moved the car's
    /// box out of the library's tree and back with a search for its pairs, a tenth of a crowded step.
    /// The bounds the step sweeps already reach more than twice as far as the step goes at the speed the
    /// body had; a larger push (a launch, a hit) still refits them at once.
    /// </summary>
    internal const float QuietPushSpeed = 0.5f;

    private static bool QuietPush(RigidBody jb, Vector3 impulse, Vector3 angularImpulse)
    {
        ref var data = ref jb.Data;
        if (data.MotionType != MotionType.Dynamic || !data.IsActive || (impulse == Vector3.Zero && angularImpulse == Vector3.Zero)) return false;
        float linear = impulse.Length() / jb.Mass;
        // A turn is counted by how fast it moves a point two metres out (a car's corner).
        Vector3 turn = JVector.Transform((JVector)angularImpulse, data.InverseInertiaWorld);
        float change = linear + turn.Length() * 2f;
        return change < QuietPushSpeed;
    }

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "InternalSleepTime")]
    private static extern ref float SleepTimeOf(RigidBody body);

    /// <summary>The library's impulse on an awake body (the same sums, and its sleep clock set back), without refitting its bounds.</summary>
    private static void PushAwake(RigidBody body, in JVector impulse, in JVector point)
    {
        if (MathHelper.CloseToZero(impulse)) return;
        SleepTimeOf(body) = 0f;
        ref var data = ref body.Data;
        JVector.Subtract(point, data.Position, out var arm);
        JVector.Cross(arm, impulse, out var torque);
        data.Velocity += JVector.Multiply(impulse, data.InverseMassVector);
        data.AngularVelocity += JVector.Transform(torque, data.InverseInertiaWorld);
    }

    /// <summary>An angular impulse as a couple of equal and opposite impulses, so the body does not move.</summary>
    internal static void ApplyAngularImpulse(RigidBody jb, Vector3 angularImpulse, bool quiet = false)
    {
        float length = angularImpulse.Length();
        if (length < 1e-12f) return;
        var axis = angularImpulse / length;
        var arm = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? MathUtil.Up : Vector3.UnitX));
        // arm × (L × arm) = L for a unit arm perpendicular to L.
        JVector push = Vector3.Cross(angularImpulse, arm);
        JVector pull = -(Vector3)push;
        JVector centre = jb.Position;
        JVector lever = (Vector3)centre + arm;
        if (quiet)
        {
            PushAwake(jb, in push, in lever);
            PushAwake(jb, in pull, in centre);
            return;
        }
        jb.ApplyImpulse(in push, in lever, true);
        jb.ApplyImpulse(in pull, in centre, true);
    }

    private static void FinishKinematicMove(PhysicsBody body)
    {
        var rb = body.Owner!;
        if (!rb.IsKinematic || (rb.KinematicTargetPosition == null && rb.KinematicTargetRotation == null)) return;
        var p = rb.KinematicTargetPosition ?? body.ObjectPosition;
        var r = rb.KinematicTargetRotation ?? body.ObjectRotation;
        rb.KinematicTargetPosition = null;
        rb.KinematicTargetRotation = null;
        // Land exactly on the target; the move's velocity ends with it.
        body.Body.Velocity = JVector.Zero;
        body.Body.AngularVelocity = JVector.Zero;
        body.Body.Orientation = r;
        body.Body.Position = p + Vector3.Transform(body.ComLocal, r);
    }

    private void OnPreSubStep(TimeStep ts) => StepWheels(ts.SubstepDt);

    /// <summary>Places drawn poses between the last two steps.</summary>
    internal void Interpolate(float alpha)
    {
        foreach (var body in movingBodies)
        {
            if (body.Owner!.Interpolation == RigidbodyInterpolation.Interpolate) body.WriteInterpolated(alpha);
        }
        if (DebugDraw) CollectDebugLines();
    }
}
