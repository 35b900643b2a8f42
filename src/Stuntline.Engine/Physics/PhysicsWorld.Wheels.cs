using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<PhysicsBody, List<WheelCollider>> wheelsByBody = new();
    private readonly List<PhysicsBody> wheeledBodies = new();

    /// <summary>Once per step: which body each wheel is on, where it sits on it, and what weight it carries.</summary>
    private void PrepareWheels()
    {
        foreach (var (body, list) in wheelsByBody)
        {
            // A body with no wheels left (a destroyed car among them) is let go, not kept for good.
            if (list.Count == 0) wheelsByBody.Remove(body);
            else list.Clear();
        }
        wheeledBodies.Clear();
        foreach (var wheel in wheels)
        {
            var rb = FindRigidbodyFor(wheel.Transform);
            wheel.Attached = rb;
            if (rb?.Body is not { } body)
            {
                wheel.Grounded = false;
                continue;
            }
            var bodyTransform = rb.Transform;
            var inverse = Quaternion.Inverse(bodyTransform.Rotation);
            wheel.AnchorLocal = Vector3.Transform(wheel.Transform.TransformPoint(wheel.Center) - bodyTransform.Position, inverse);
            wheel.RotationLocal = Quaternion.Normalize(inverse * wheel.Transform.Rotation);
            if (!wheelsByBody.TryGetValue(body, out var group)) wheelsByBody[body] = group = new List<WheelCollider>(4);
            if (group.Count == 0) wheeledBodies.Add(body);
            group.Add(wheel);
            // Drive or a brake let off must move a parked car, even one the library is about to put down.
            if (wheel.MotorTorque != 0f || wheel.BrakeTorque < wheel.BrakeAtLastStep) body.Disturb();
            wheel.BrakeAtLastStep = wheel.BrakeTorque;
        }
        foreach (var body in wheeledBodies) ShareWeight(body, wheelsByBody[body]);
        FindGroundCandidates();
    }

    /// <summary>
    /// Splits the body's mass over its wheels so the shares balance about the centre of mass: the
    /// split nearest to an even one (least squares) whose moments cancel.
    /// </summary>
    private static void ShareWeight(PhysicsBody body, List<WheelCollider> group)
    {
        float mass = body.Owner!.Mass;
        int n = group.Count;
        float even = mass / n;
        float sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0;
        foreach (var w in group)
        {
            var r = w.AnchorLocal - body.ComLocal;
            sx += r.X; sz += r.Z; sxx += r.X * r.X; szz += r.Z * r.Z; sxz += r.X * r.Z;
        }
        var m = new Matrix4x4(n, sx, sz, 0, sx, sxx, sxz, 0, sz, sxz, szz, 0, 0, 0, 0, 1);
        if (n < 3 || MathF.Abs(m.GetDeterminant()) <= 1e-6f || !Matrix4x4.Invert(m, out var inv))
        {
            foreach (var w in group) w.Sprung = even;
            return;
        }
        // Row-vector maths: λ = rhs × inv, with rhs = (0, −even·Σx, −even·Σz).
        var lambda = Vector4.Transform(new Vector4(0, -even * sx, -even * sz, 0), inv);
        float total = 0;
        foreach (var w in group)
        {
            var r = w.AnchorLocal - body.ComLocal;
            w.Sprung = MathF.Max(0f, even + lambda.X + lambda.Y * r.X + lambda.Z * r.Z);
            total += w.Sprung;
        }
        if (total <= 0f) foreach (var w in group) w.Sprung = even;
        else foreach (var w in group) w.Sprung *= mass / total;
    }

    /// <summary>
    /// Inside each sub-step: cast every wheel, work out every suspension force from the body's state
    /// before any of them and apply them together, then likewise every tyre's grip from the state after
    /// the springs. (Taking the wheels one by one lets the first wheel's impulse read as damper travel
    /// or slip at the next, in the order the wheels were added: a parked car rolls and creeps.)
    /// </summary>
    private void StepWheels(float dt)
    {
        foreach (var body in wheeledBodies)
        {
            var group = wheelsByBody[body];
            int grounded = 0;
            foreach (var w in group) if (ProbeGround(w, body)) grounded++;
            bool driven = body.IsAwake && body.Body.MotionType == MotionType.Dynamic;
            if (!body.IsAwake)
            {
                foreach (var w in group) if (w.MotorTorque != 0f) body.WakeUp();
            }
            foreach (var w in group)
            {
                if (driven && w.Grounded) PlanSuspension(w, body, dt);
                else SpinFree(w, dt);
            }
            if (!driven) continue;
            foreach (var w in group) if (w.Grounded) Push(body.Body, w.LastHit.Collider?.AttachedRigidbody?.Body, w.SpringImpulse, w.LastHit.Point);
            foreach (var w in group) if (w.Grounded) PlanGrip(w, body, dt, Math.Max(1, grounded));
            foreach (var w in group) if (w.Grounded) ApplyGrip(w, body, dt);
        }
    }

    private bool ProbeGround(WheelCollider w, PhysicsBody body)
    {
        var rotation = body.ObjectRotation;
        var top = body.ObjectPosition + Vector3.Transform(w.AnchorLocal, rotation);
        var down = -Vector3.Transform(MathUtil.Up, rotation * w.RotationLocal);
        float length = w.SuspensionDistance + w.Radius;
        var ground = body.Ground is { Ready: true } g && g.Mask == w.GroundLayers ? g : null;
        if (!Cast(top, down, length, w.GroundLayers, false, body, out var hit, ground))
        {
            w.Grounded = false;
            w.Extension = w.SuspensionDistance;
            w.Overtravel = 0f;
            return false;
        }
        w.Grounded = true;
        w.Extension = Math.Clamp(hit.Distance - w.Radius, 0f, w.SuspensionDistance);
        w.Overtravel = MathF.Max(0f, w.Radius - hit.Distance);
        w.LastHit.Point = hit.Point;
        w.LastHit.Normal = hit.Normal;
        w.LastHit.Collider = hit.Collider;
        return true;
    }

    private static void SpinFree(WheelCollider w, float dt)
    {
        float inertia = w.SpinInertia;
        w.AngularSpeed = w.DrivenSpin(dt);
        // Brakes and a little bearing drag slow a wheel in the air.
        w.AngularSpeed = MathUtil.MoveTowards(w.AngularSpeed, 0f, (w.BrakeTorque + 0.5f) * dt / inertia);
        w.SpinAngle = WrapAngle(w.SpinAngle + w.AngularSpeed * dt);
        if (!w.Grounded) w.LastHit = default;
    }

    /// <summary>Suspension: the wheel's share of the weight at the target position, plus spring, damper and bump stop.</summary>
    private void PlanSuspension(WheelCollider w, PhysicsBody body, float dt)
    {
        var jb = body.Body;
        var up = Vector3.Transform(MathUtil.Up, body.ObjectRotation * w.RotationLocal);
        var contact = w.LastHit.Point;
        var ground = w.LastHit.Collider?.AttachedRigidbody?.Body;
        var velocity = PointVelocity(jb, contact) - (ground != null ? PointVelocity(ground.Body, contact) : Vector3.Zero);

        float compression = w.SuspensionDistance - w.Extension;
        float target = w.TargetPosition * w.SuspensionDistance;
        float weight = w.Sprung * MathF.Max(0f, -Vector3.Dot(gravity, up));
        float opening = Vector3.Dot(velocity, up);
        float load = MathF.Max(0f, weight + w.Spring * (compression - target) + w.BumpStopForce(compression, opening) - w.Damper * opening);
        w.LastHit.Force = load;
        w.SpringImpulse = up * (load * dt);
    }

    /// <summary>Drive, brake and grip impulses of one tyre, from the body's state after the springs.</summary>
    private static void PlanGrip(WheelCollider w, PhysicsBody body, float dt, int sharing)
    {
        var jb = body.Body;
        var wheelRotation = body.ObjectRotation * w.RotationLocal;
        var up = Vector3.Transform(MathUtil.Up, wheelRotation);
        var normal = w.LastHit.Normal;
        var contact = w.LastHit.Point;
        var ground = w.LastHit.Collider?.AttachedRigidbody?.Body;
        Vector3 centre = jb.Position;
        var gripPoint = contact + up * (Vector3.Dot(centre - contact, up) * w.GripHeight);
        w.GripPoint = gripPoint;
        w.GripImpulse = Vector3.Zero;

        var steer = Quaternion.CreateFromAxisAngle(MathUtil.Up, -w.SteerAngle * MathUtil.Deg2Rad);
        var heading = Vector3.Transform(Vector3.UnitZ, wheelRotation * steer);
        var forward = heading - normal * Vector3.Dot(heading, normal);
        float inertia = w.SpinInertia;
        w.AngularSpeed = w.DrivenSpin(dt);
        float resistance = w.RollingResistance * w.LastHit.Force * w.Radius;
        w.AngularSpeed = MathUtil.MoveTowards(w.AngularSpeed, 0f, (w.BrakeTorque + resistance) * dt / inertia);
        if (forward.LengthSquared() < 1e-8f) return;
        forward = Vector3.Normalize(forward);
        var side = Vector3.Cross(normal, forward);

        var velocity = PointVelocity(jb, gripPoint) - (ground != null ? PointVelocity(ground.Body, contact) : Vector3.Zero);
        float along = Vector3.Dot(velocity, forward);
        float across = Vector3.Dot(velocity, side);

        // The tyre pulls the body and the wheel's spin towards rolling, and stops sideways sliding.
        float invForward = InverseMassAt(jb, gripPoint, forward) * sharing;
        float invSide = InverseMassAt(jb, gripPoint, side) * sharing;
        float r = w.Radius;
        float longitudinal = (w.AngularSpeed * r - along) / (r * r / inertia + invForward);
        float lateral = invSide > 0f ? -across / invSide : 0f;

        float normalImpulse = w.LastHit.Force * dt;
        float maxLong = w.ForwardFriction.Evaluate(w.LastHit.ForwardSlip) * normalImpulse;
        float maxSide = w.SidewaysFriction.Evaluate(w.LastHit.SidewaysSlip) * normalImpulse;
        float use = Share(longitudinal, maxLong) + Share(lateral, maxSide);
        if (use > 1f)
        {
            // Friction ellipse: grip is shared between driving and cornering.
            float k = float.IsPositiveInfinity(use) ? 0f : 1f / MathF.Sqrt(use);
            longitudinal *= k;
            lateral *= k;
        }
        w.AngularSpeed -= longitudinal * r / inertia;
        w.GripImpulse = forward * longitudinal + side * lateral;

        float alongAfter = along + longitudinal * invForward;
        float acrossAfter = across + lateral * invSide;
        w.LastHit.ForwardDir = forward;
        w.LastHit.SidewaysDir = side;
        w.LastHit.ForwardSlip = (w.AngularSpeed * r - alongAfter) / MathF.Max(MathF.Abs(alongAfter), 1f);
        w.LastHit.SidewaysSlip = acrossAfter / MathF.Max(MathF.Abs(alongAfter), 1f);
    }

    private static float Share(float impulse, float limit) =>
        limit > 0f ? Square(impulse / limit) : impulse != 0f ? float.PositiveInfinity : 0f;

    private static void ApplyGrip(WheelCollider w, PhysicsBody body, float dt)
    {
        if (w.GripImpulse != Vector3.Zero) Push(body.Body, w.LastHit.Collider?.AttachedRigidbody?.Body, w.GripImpulse, w.GripPoint);
        w.SpinAngle = WrapAngle(w.SpinAngle + w.AngularSpeed * dt);
    }

    private static float Square(float x) => x * x;

    private static float WrapAngle(float radians)
    {
        const float Turn = 2f * MathF.PI;
        radians %= Turn;
        return radians < 0f ? radians + Turn : radians;
    }

    private static void Push(RigidBody body, PhysicsBody? ground, Vector3 impulse, Vector3 point)
    {
        JVector j = impulse;
        JVector p = point;
        AddImpulseInStep(body, in j, in p);
        if (ground != null && ground.Body.MotionType == MotionType.Dynamic)
        {
            JVector back = -impulse;
            ground.Body.ApplyImpulse(in back, in p, true);
        }
    }

    /// <summary>
    /// The library's impulse at a point on an awake dynamic body, the same sums in the same order, but
    /// written straight into the body's velocities. The library's own call also refits the bounds of a
    /// swept body (continuous detection) in the tree at every velocity change: eight times per car per
    /// sub-step from the tyres, a quarter of a crowded race's step. Inside a sub-step nothing reads
    /// those bounds before the step's end refits every moving body, and the next step's sweep refits
    /// each swept body once more, so the tyres leave them to that.
    /// </summary>
    private static void AddImpulseInStep(RigidBody body, in JVector impulse, in JVector point)
    {
        ref var data = ref body.Data;
        if (data.MotionType != MotionType.Dynamic || MathHelper.CloseToZero(impulse, 1e-16f) || !data.IsActive) return;
        JVector.Subtract(point, data.Position, out var arm);
        JVector.Cross(arm, impulse, out var torque);
        data.Velocity += JVector.Multiply(impulse, data.InverseMassVector);
        data.AngularVelocity += JVector.Transform(torque, data.InverseInertiaWorld);
    }

    /// <summary>How easily an impulse along <paramref name="direction"/> at <paramref name="point"/> moves the body (1/kg).</summary>
    private static float InverseMassAt(RigidBody body, Vector3 point, Vector3 direction)
    {
        ref var data = ref body.Data;
        var r = point - (Vector3)data.Position;
        var a = Vector3.Cross(r, direction);
        var m = data.InverseInertiaWorld;
        var ia = new Vector3(
            m.M11 * a.X + m.M12 * a.Y + m.M13 * a.Z,
            m.M12 * a.X + m.M22 * a.Y + m.M23 * a.Z,
            m.M13 * a.X + m.M23 * a.Y + m.M33 * a.Z);
        return 1f / body.Mass + Vector3.Dot(a, ia);
    }
}
