/*
 * Exercises rigid bodies against the physics step: resting, friction, drag, force modes,
 * constraints, sleep, interpolation and the two-way link between a body and its Transform. Each
 * test builds its own PhysicsScene, changes a body or its object, advances time and compares pose
 * or velocity with worked figures. A fixed step is 0.02 s, so 50 steps make a second. Host.Step
 * and StepSeconds take frame lengths that need not match a step, which the interpolation and time
 * scale tests rely on.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;

namespace Stuntline.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void BoxRestsOnATrackMeshWithoutDriftingOrSinking()
    {
        var s = new PhysicsScene();
        s.Track(100, 100, 1f);                         // 20,000 triangles
        // Off-centre, across triangle seams, so edges and vertices are under it.
        var box = s.Box("crate", new Vector3(0.37f, 0.6f, -0.21f), new Vector3(1.3f, 1f, 0.9f), 50f);
        // The crate starts with its underside 0.1 m above the road, so it gets two seconds to land
        // before its resting place is taken as the reference.
        s.Seconds(2f);
        var settled = box.Transform.Position;

        s.Seconds(10f);
        var later = box.Transform.Position;
        Assert.InRange(later.Y, 0.48f, 0.505f);        // half its height above the road, within contact slop
        Assert.True(Vector3.Distance(settled, later) < 0.002f, $"drifted from {settled} to {later}");
        Assert.True(MathUtil.Angle(box.Transform.Rotation, Quaternion.Identity) < 0.5f);
    }

    [Fact]
    public void BoxSlidingOverManyTriangleEdgesDoesNotBump()
    {
        var s = new PhysicsScene();
        // Friction is averaged over the two colliders, so both must be zero for the box to keep
        // its speed. 200 cells of 0.5 m make a road 100 m long, with a seam across the path every
        // half metre.
        s.Track(20, 200, 0.5f).GetComponent<MeshCollider>()!.Friction = 0f;
        var box = s.Box("slider", new Vector3(0.1f, 0.5f, -40f), new Vector3(1f, 1f, 1f), 20f);
        box.GetComponent<BoxCollider>()!.Friction = 0f;
        s.Seconds(1f);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(0f, 0f, 20f);

        float worstRise = 0f;
        for (int i = 0; i < 100; i++)
        {
            s.Steps(1);
            // Sampled after each step, because a bump over a seam could come and go between
            // coarser samples. At 20 m/s the 100 steps cover 40 m, from z −40 to about 0.
            worstRise = MathF.Max(worstRise, MathF.Abs(rb.Velocity.Y));
        }
        Assert.True(box.Transform.Position.Z > -5f, $"the box should have slid a long way, not stop at {box.Transform.Position}");
        Assert.True(worstRise < 0.2f, $"vertical speed reached {worstRise} m/s over the seams");
    }

    [Theory]
    [InlineData(0f, 0.6f, 0.3f)]     // a slippery car body on a grippy road
    [InlineData(0.6f, 0.6f, 0.6f)]
    [InlineData(0f, 0f, 0f)]
    public void SlidingBodyBrakesWithTheAverageFrictionOfBothColliders(float own, float ground, float expected)
    {
        var s = new PhysicsScene();
        s.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 20)).GetComponent<BoxCollider>()!.Friction = ground;
        var crate = s.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, 2f);
        crate.GetComponent<BoxCollider>()!.Friction = own;
        var rb = crate.GetComponent<Rigidbody>()!;
        s.Seconds(0.5f);
        rb.Velocity = new Vector3(10, 0, 0);
        s.Seconds(1f);

        // Friction takes off the coefficient times 9.81 in one second: 10 − 0.3 · 9.81 is 7.06,
        // and 0.6 leaves 4.11. Precision 0 rounds both sides to whole metres per second, here 7
        // and 4.
        Assert.Equal(10f - expected * 9.81f, rb.Velocity.X, 0);
    }

    [Fact]
    public void DragDividesVelocityEachStepAndNoDragKeepsIt()
    {
        var s = new PhysicsScene();
        var dragged = s.Scene.CreateObject("dragged").AddComponent<Rigidbody>();
        var free = s.Scene.CreateObject("free").At(new Vector3(10, 0, 0)).AddComponent<Rigidbody>();
        foreach (var rb in new[] { dragged, free })
        {
            rb.UseGravity = false;
            rb.Velocity = new Vector3(10f, 0f, 0f);
        }
        dragged.Drag = 2f;

        s.Seconds(1f);

        // Each of the 50 steps divides the velocity by 1 + drag · step, which is 1.04, so 10 falls
        // to about 1.41. The continuous form, 10 · e^−2, would give 1.35 and fail at two decimals.
        float expected = 10f / MathF.Pow(1f + 2f * 0.02f, 50);
        Assert.Equal(expected, dragged.Speed, 2);
        Assert.Equal(10f, free.Speed, 3);
        Assert.True(dragged.Transform.Position.X < free.Transform.Position.X - 10f + 9f);
    }

    [Fact]
    public void FrozenRotationHoldsUnderTorqueWhileMotionStaysFree()
    {
        var s = new PhysicsScene();
        var go = s.Box("frozen", new Vector3(0, 5, 0), Vector3.One, 10f);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var turned = Quaternion.CreateFromAxisAngle(MathUtil.Up, 0.3f);
        go.Transform.Rotation = turned;

        for (int i = 0; i < 50; i++)
        {
            rb.AddTorque(new Vector3(500f, 300f, -200f));
            // Applied off-centre, so it turns as well as pushes: an arm of (1, 1, 0) with a force
            // of 100 along Z adds a torque of (100, −100, 0) to the one above.
            rb.AddForceAtPosition(new Vector3(0, 0, 100f), rb.WorldCenterOfMass + new Vector3(1, 1, 0));
            s.Steps(1);
        }

        Assert.True(MathUtil.Angle(go.Transform.Rotation, turned) < 0.01f);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        Assert.True(go.Transform.Position.Y < 4f, "it still falls");

        rb.Constraints = RigidbodyConstraints.None;
        rb.AddTorque(new Vector3(0, 50f, 0), ForceMode.Impulse);
        s.Steps(5);
        Assert.True(MathUtil.Angle(go.Transform.Rotation, turned) > 1f, "released, the torque turns it");
    }

    [Fact]
    public void FreezeAllHoldsABodyInPlaceYetItCanStillBePlaced()
    {
        var s = new PhysicsScene();
        var go = s.Box("parked", new Vector3(0, 5, 0), Vector3.One, 10f);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.Constraints = RigidbodyConstraints.FreezeAll;
        rb.AddForce(new Vector3(100, 0, 0), ForceMode.Impulse);
        s.Seconds(1f);
        // Unfrozen, an impulse of 100 on 10 kg would give 10 m/s, about 10 m in this second, and
        // gravity would pull the box down too. The comparison is exact, so no part of either may
        // leak through.
        Assert.Equal(new Vector3(0, 5, 0), go.Transform.Position);

        go.Transform.Position = new Vector3(3, 6, 0);            // the start cinematic places the car
        s.Steps(5);
        Assert.Equal(new Vector3(3, 6, 0), rb.Position);

        // Assigning Constraints replaces the whole set, so Y and the rotation are free again while
        // X and Z stay held.
        rb.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
        s.Seconds(0.5f);
        Assert.Equal(3f, rb.Position.X);
        Assert.True(rb.Position.Y < 5.5f, "free to fall again");
    }

    [Fact]
    public void ForceModesChangeVelocityByTheirOwnRules()
    {
        var s = new PhysicsScene();
        Rigidbody Make(string name, float x)
        {
            var rb = s.Scene.CreateObject(name).At(new Vector3(x, 0, 0)).AddComponent<Rigidbody>();
            rb.Mass = 4f;
            rb.UseGravity = false;
            return rb;
        }
        var force = Make("force", 0);
        var accel = Make("accel", 10);
        var impulse = Make("impulse", 20);
        var change = Make("change", 30);
        force.AddForce(new Vector3(100, 0, 0));                            // 100 N over 0.02 s on 4 kg
        accel.AddForce(new Vector3(100, 0, 0), ForceMode.Acceleration);    // 100 m/s² over 0.02 s
        impulse.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);         // 4 N·s on 4 kg
        change.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);

        // One step only: the force and the acceleration act over its 0.02 s, giving 100 · 0.02 / 4
        // = 0.5 and 100 · 0.02 = 2, whereas the impulse, 4 / 4 = 1, and the velocity change, 3, do
        // not depend on the step length.
        s.Steps(1);

        Assert.Equal(0.5f, force.Velocity.X, 3);
        Assert.Equal(2f, accel.Velocity.X, 3);
        Assert.Equal(1f, impulse.Velocity.X, 3);
        Assert.Equal(3f, change.Velocity.X, 3);
    }

    [Fact]
    public void TimeScaleSlowsAFallingBodyInRealTime()
    {
        float FallAfterRealSeconds(float scale, float realSeconds)
        {
            var s = new PhysicsScene();
            var go = s.Scene.CreateObject("faller").At(new Vector3(0, 100, 0));
            go.AddComponent<Rigidbody>();
            s.Host.Time.TimeScale = scale;
            // Frame lengths are real time and TimeScale shrinks what reaches the simulation, so
            // five seconds at 0.2 yield one simulated second.
            s.Host.StepSeconds(realSeconds, 1f / 60f);
            return 100f - go.Transform.Position.Y;
        }

        float normal = FallAfterRealSeconds(1f, 1f);
        float slow = FallAfterRealSeconds(0.2f, 5f);
        float slowOneSecond = FallAfterRealSeconds(0.2f, 1f);

        // Late in the fall a single step is worth nearly 0.2 m, so the range leaves room for one
        // step more or less.
        Assert.InRange(normal, 4.5f, 5.2f);                  // ½·g·t² ≈ 4.9 m
        Assert.Equal(normal, slow, 1);                       // five real seconds at 0.2 = one second of fall
        Assert.InRange(slowOneSecond, 0.1f, 0.3f);           // ½·g·0.2² ≈ 0.2 m
    }

    [Fact]
    public void TransformAndBodyStaySyncedBothWaysAndTeleportWakesASleepingBody()
    {
        var s = new PhysicsScene();
        s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var go = s.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, 5f);
        var rb = go.GetComponent<Rigidbody>()!;
        // Sleep has to be reached first, or the teleport would prove nothing about waking. The
        // limit of 1000 steps is 20 simulated seconds.
        Assert.True(s.Host.RunUntil(() => rb.IsSleeping, 1000, 0.02f), "the crate should fall asleep at rest");

        go.Transform.Position = new Vector3(3, 4, 0);
        s.Steps(1);
        Assert.False(rb.IsSleeping);
        Assert.Equal(3f, rb.Position.X, 3);
        Assert.True(rb.Position.Y < 4f && rb.Position.Y > 3.8f, $"it falls from where it was put: {rb.Position}");

        rb.Position = new Vector3(-2, 1, 0);
        Assert.Equal(new Vector3(-2, 1, 0), go.Transform.Position);
        s.Seconds(2f);
        Assert.Equal(0.5f, go.Transform.Position.Y, 1);
        Assert.Equal(-2f, go.Transform.Position.X, 2);
    }

    [Fact]
    public void InterpolatedBodyIsDrawnBetweenItsLastTwoSteps()
    {
        var s = new PhysicsScene();
        var rb = s.Scene.CreateObject("mover").AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.Velocity = new Vector3(10, 0, 0);
        s.Steps(3);                                           // at x = 0.6 after three steps
        // The last two steps ended at x 0.4 and 0.6, and half a step of leftover time draws the
        // object midway at 0.5, while rb.Position keeps the simulated 0.6.
        s.Host.Step(1, 0.01f);                                // half a step: no new step, drawn half-way back
        Assert.Equal(0.5f, rb.Transform.Position.X, 2);
        Assert.Equal(0.6f, rb.Position.X, 3);
    }

    [Theory]
    [InlineData(0.01f)]   // frames shorter than a step: some frames run no step at all
    [InlineData(1f / 60f)]
    [InlineData(0.02f)]
    public void PoseWrittenByGameCodeSurvivesTheDrawnPoseOfAnInterpolatedBody(float frame)
    {
        var s = new PhysicsScene();
        var rb = s.Scene.CreateObject("car").AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.Velocity = new Vector3(10, 0, 0);
        s.Steps(3);

        for (int i = 0; i < 12; i++)
        {
            // The target moves 1 m each pass and the limit is 0.5 m, so showing the previous
            // target fails as surely as showing the old path near x 0. In a 0.02 s frame the body
            // itself moves only 0.2 m.
            var target = new Vector3(-50 - i, 3, 7);
            rb.Transform.Position = target;               // as a revive places the car
            s.Host.Step(1, frame);
            Assert.True(Vector3.Distance(target, rb.Transform.Position) < 0.5f, $"write {i} lost: drawn at {rb.Transform.Position}");
        }
    }

    [Fact]
    public void TurningAnInterpolatedBodyEveryFrameDoesNotHoldItBack()
    {
        var s = new PhysicsScene();
        var rb = s.Scene.CreateObject("flier").AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        rb.Velocity = new Vector3(0, 0, 10);

        // As a stabiliser does in the air: a new rotation written to the transform every frame.
        for (int frame = 1; frame <= 120; frame++)
        {
            // Only the rotation is written, yet the Transform also holds a drawn position that
            // lags behind the body. Were that position taken over as a new pose, each write would
            // pull the body back and it would fall short of 10 m.
            rb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, frame * 0.001f);
            s.Host.Step(1, 1f / 120f);
        }

        Assert.Equal(10f, rb.Position.Z, 1);                                 // one second at 10 m/s
        // One frame turns 0.057 degrees, so 0.2 allows for a body that is one step, 2.4 frames,
        // behind the last write.
        Assert.True(MathUtil.Angle(rb.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f)) < 0.2f);
    }

    [Fact]
    public void DeactivatingTheGroundDropsASleepingBodyAndReactivatingRestoresIt()
    {
        var s = new PhysicsScene();
        var ground = s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var crate = s.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, 5f);
        var rb = crate.GetComponent<Rigidbody>()!;
        Assert.True(s.Host.RunUntil(() => rb.IsSleeping, 1000, 0.02f));
        int colliders = s.World.ColliderCount;

        ground.SetActive(false);
        Assert.Equal(colliders - 1, s.World.ColliderCount);
        Assert.False(s.World.Raycast(new Vector3(3, 5, 0), -MathUtil.Up, 10f));
        s.Seconds(0.5f);
        Assert.True(crate.Transform.Position.Y < 0f, "the crate must not hang where the ground was");

        rb.Position = new Vector3(0, 2, 0);
        // Half a second of falling built up nearly 5 m/s, so the speed is cleared before the
        // ground comes back under the crate.
        rb.Velocity = Vector3.Zero;
        ground.SetActive(true);
        Assert.Equal(colliders, s.World.ColliderCount);
        Assert.True(s.World.Raycast(new Vector3(3, 5, 0), -MathUtil.Up, 10f));
        s.Seconds(2f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);

        crate.SetActive(false);
        Assert.Equal(0, s.World.RigidbodyCount);
        crate.SetActive(true);
        Assert.Equal(1, s.World.RigidbodyCount);
        Assert.Equal(0.5f, rb.Position.Y, 1);
    }

    [Fact]
    public void SwitchingOffAPlatformsColliderDropsWhatSleepsOnIt()
    {
        var s = new PhysicsScene();
        var lift = s.Box("lift", new Vector3(0, -0.5f, 0), new Vector3(6, 1, 6), 500f);
        lift.GetComponent<Rigidbody>()!.IsKinematic = true;
        var crate = s.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, 5f);
        var rb = crate.GetComponent<Rigidbody>()!;
        Assert.True(s.Host.RunUntil(() => rb.IsSleeping, 1000, 0.02f));

        // Only the collider goes: the lift's object and body stay active, so the crate has to be
        // woken by the loss of the shape under it.
        lift.GetComponent<BoxCollider>()!.Enabled = false;
        s.Seconds(0.5f);

        Assert.True(crate.Transform.Position.Y < 0f, "the crate must not hang over the lift");
    }

    [Fact]
    public void ChildCollidersMoveWithTheRigidBodyOfTheirParent()
    {
        var s = new PhysicsScene();
        s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var car = s.Scene.CreateObject("car").At(new Vector3(0, 2, 0));
        // The child sits 0.5 up and its box is 1 high, so the underside is level with the car's
        // origin; that is why the car comes to rest at y 0.
        var body = car.CreateChild("body").At(new Vector3(0, 0.5f, 0));
        body.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
        Assert.Null(body.GetComponent<BoxCollider>()!.AttachedRigidbody);   // static until a body arrives
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1000f;

        Assert.Same(rb, body.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // The centre of mass comes from the child's box, expressed in the car's own space, even
        // though the car object has no collider itself.
        Assert.Equal(0.5f, rb.CenterOfMass.Y, 3);
        s.Seconds(2f);
        Assert.Equal(0f, car.Transform.Position.Y, 1);                     // the child box rests on the ground

        rb.Destroy();
        s.Steps(1);
        Assert.Null(body.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.True(s.World.Raycast(new Vector3(0, 5, 0), -MathUtil.Up, out var hit));
        Assert.Same(body.GetComponent<BoxCollider>(), hit.Collider);
    }
}
