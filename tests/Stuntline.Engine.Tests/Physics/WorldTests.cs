using System.Numerics;
using Stuntline.Engine.Physics;

namespace Stuntline.Engine.Tests.Physics;

public class WorldTests
{
    [Fact]
    public void ContinuousDetectionStopsAStuntSpeedBodyAtAThinRoad()
    {
        var s = new PhysicsScene();
        s.Track(20, 20, 2f);
        var go = s.Scene.CreateObject("falling car").At(new Vector3(0.3f, 12f, 0.3f));
        go.AddComponent<SphereCollider>().Radius = 0.1f;
        var rb = go.AddComponent<Rigidbody>();
        rb.CollisionDetection = CollisionDetectionMode.Continuous;
        rb.Velocity = new Vector3(0f, -150f, 0f);     // 3 m per step, thirty times its own size

        s.Steps(10);

        Assert.True(go.Transform.Position.Y > 0f, $"went through the road to {go.Transform.Position}");
    }

    [Theory]
    [InlineData(-150f)]   // a launch: the swept bounds are refitted at once
    [InlineData(-0.45f)]  // a nudge every step, as a car's downforce, some 20 m/s by the road: left to the step's own refit
    public void ContinuousDetectionStopsABoxPushedDownByForcesAtAThinRoad(float change)
    {
        var s = new PhysicsScene();
        s.Track(20, 20, 2f);
        var car = s.Box("car", new Vector3(0.3f, 12f, 0.3f), CarBox, 1200f);
        var rb = car.GetComponent<Rigidbody>()!;
        rb.CollisionDetection = CollisionDetectionMode.Continuous;
        rb.UseGravity = false;
        for (int i = 0; i < 100; i++)
        {
            if (i == 0 || change > -1f) rb.AddForce(new Vector3(0f, change, 0f), ForceMode.VelocityChange);
            s.Steps(1);
        }

        Assert.True(car.Transform.Position.Y > 0f, $"went through the road to {car.Transform.Position}");
        Assert.True(car.Transform.Position.Y < 1f, $"never came down: {car.Transform.Position}");
    }

    // A car's body box: 1.8 m wide, 0.74 m tall, 4.1 m long.
    private static readonly Vector3 CarBox = new(1.8f, 0.74f, 4.1f);

    [Theory]
    [InlineData(0f, -150f, 0f)]  // nose level, falling: swept
    [InlineData(0f, -40f, 0f)]   // a fall from a mega ramp: swept
    public void ContinuousDetectionStopsAFallingBoxAtAThinRoad(float vx, float vy, float vz)
    {
        var s = new PhysicsScene();
        s.Track(20, 20, 2f);
        var car = s.Box("car", new Vector3(0.3f, 12f, 0.3f), CarBox, 1200f);
        var rb = car.GetComponent<Rigidbody>()!;
        rb.CollisionDetection = CollisionDetectionMode.Continuous;
        rb.Velocity = new Vector3(vx, vy, vz);

        s.Seconds(2f);

        Assert.True(car.Transform.Position.Y > 0f, $"went through the road to {car.Transform.Position}");
    }

    [Fact]
    public void ACrowdLandingInOneSweepPassStaysOnAThinRoad()
    {
        // A crowd's worth of cars (one sweep pass a step): pairs stacked so the upper car is knocked by
        // the lower one as that one lands, both many times their own height per step.
        var s = new PhysicsScene();
        s.Track(40, 40, 2f);
        var cars = new List<Rigidbody>();
        for (int i = 0; i < PhysicsWorld.CrowdedField; i++)
        {
            var at = new Vector3(-30f + i * 5f, 6f, 0.3f);
            foreach (var (lift, speed) in new[] { (0f, -80f), (3f, -150f) })
            {
                var car = s.Box($"car {i} {lift}", at + new Vector3(0.4f * lift, lift, 0f), CarBox, 1200f);
                var rb = car.GetComponent<Rigidbody>()!;
                rb.CollisionDetection = CollisionDetectionMode.Continuous;
                rb.Velocity = new Vector3(0f, speed, 0f);
                cars.Add(rb);
            }
        }

        s.Seconds(2f);

        Assert.All(cars, rb => Assert.True(rb.Transform.Position.Y > 0f, $"{rb.GameObject.Name} went through the road to {rb.Transform.Position}"));
    }

    [Theory]
    [InlineData(40f)]   // along its length at race speed: a fifth of its length per step, caught without a sweep
    [InlineData(300f)]  // six metres per step: swept
    public void ABoxDrivenNoseFirstIntoAThinWallStopsAtIt(float speed)
    {
        var s = new PhysicsScene();
        // A wall of triangles across the box's path at z = 10, its front facing the box.
        var wall = s.Scene.CreateObject("wall");
        wall.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 10f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f));
        var (vertices, indices) = PhysicsScene.Grid(10, 10, 2f, 0f);
        wall.AddComponent<MeshCollider>().SetMesh(vertices, indices);
        var car = s.Box("car", Vector3.Zero, CarBox, 1200f);
        var rb = car.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.CollisionDetection = CollisionDetectionMode.Continuous;
        rb.Velocity = new Vector3(0f, 0f, speed);

        s.Seconds(1f);

        Assert.True(car.Transform.Position.Z < 10f, $"went through the wall to {car.Transform.Position}");
    }

    private static BoxReach Car(Vector3 position, Vector3 velocity, Vector3 spin = default, Quaternion? orientation = null)
    {
        var reach = new BoxReach();
        reach.Take(new BodyBox(Vector3.Zero, Quaternion.Identity, CarBox * 0.5f), position, orientation ?? Quaternion.Identity, velocity, spin);
        return reach;
    }

    // A road triangle in the plane y = 0.
    private static readonly Vector3 RoadA = new(-5f, 0f, -5f), RoadB = new(-5f, 0f, 5f), RoadC = new(5f, 0f, -5f);

    [Theory]
    [InlineData(0.75f, 0f, 0f, 0f, true)]     // riding on its springs: 0.38 m of air under the body
    [InlineData(0.75f, 0f, 0f, 45f, true)]    // the same at race speed: driving along the road closes nothing
    [InlineData(0.45f, 0f, 0f, 30f, false)]   // springs compressed: within the margin
    [InlineData(0.75f, 0f, -15f, 30f, false)] // coming down onto it
    [InlineData(0.75f, 0f, 0f, 0f, false, 8f)] // tumbling: the corners sweep down
    [InlineData(3f, 0f, -40f, 0f, true)]      // high above, even falling fast
    [InlineData(3f, 0f, -140f, 0f, false)]    // falling nearly three metres in the step
    public void ABoxPassesOverARoadTriangleItCannotReachInTheStep(float height, float vx, float vy, float vz, bool clear, float rollRate = 0f)
    {
        var car = Car(new Vector3(0f, height, 0f), new Vector3(vx, vy, vz), new Vector3(0f, 0f, rollRate));
        Assert.Equal(clear, car.StaysClearOf(RoadA, RoadB, RoadC, 0.02f));
    }

    [Theory]
    [InlineData(3.4f, 0f, 0f, true)]     // side by side on the grid
    [InlineData(1.85f, 0f, 0f, false)]   // door to door
    [InlineData(2.6f, -40f, 0f, false)]  // swerving into the next one
    [InlineData(0f, 0f, 4.15f, false)]   // nose to tail, 5 cm apart
    [InlineData(0f, 0f, 5f, true)]       // nose to tail, 0.9 m apart, same speed
    public void TwoBoxesPassEachOtherOverOnlyWhenTheyStayApart(float dx, float vx, float dz, bool clear)
    {
        var ahead = Car(new Vector3(dx, 0.75f, dz), new Vector3(0f, 0f, 30f));
        var behind = Car(new Vector3(0f, 0.75f, 0f), new Vector3(-vx, 0f, 30f));
        Assert.Equal(clear, behind.StaysClearOf(in ahead, 0.02f));
        Assert.Equal(clear, ahead.StaysClearOf(in behind, 0.02f));
    }

    [Fact]
    public void AnOffCentreBoxMovesWithItsBodysTurn()
    {
        var reach = new BoxReach();
        // A tail 3 m behind the centre of mass, the body yawing at 5 rad/s: the tail swings sideways at 15 m/s.
        reach.Take(new BodyBox(new Vector3(0f, 0f, -3f), Quaternion.Identity, new Vector3(0.5f)), new Vector3(0f, 0f, 3f), Quaternion.Identity, Vector3.Zero, new Vector3(0f, 5f, 0f));
        var wall = (new Vector3(0.85f, -5f, -5f), new Vector3(0.85f, 5f, -5f), new Vector3(0.85f, -5f, 5f));
        Assert.False(reach.StaysClearOf(wall.Item1, wall.Item2, wall.Item3, 0.02f));
        var still = new BoxReach();
        still.Take(new BodyBox(new Vector3(0f, 0f, -3f), Quaternion.Identity, new Vector3(0.5f)), new Vector3(0f, 0f, 3f), Quaternion.Identity, Vector3.Zero, Vector3.Zero);
        Assert.True(still.StaysClearOf(wall.Item1, wall.Item2, wall.Item3, 0.02f));
    }

    [Fact]
    public void KinematicBodyFollowsMovePositionAndPushesADynamicOne()
    {
        var s = new PhysicsScene();
        s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40)).GetComponent<BoxCollider>()!.Friction = 0.1f;
        var pusher = s.Box("pusher", new Vector3(-3, 1, 0), new Vector3(1, 2, 3), 100f);
        var prb = pusher.GetComponent<Rigidbody>()!;
        prb.IsKinematic = true;
        var crate = s.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, 5f);
        s.Seconds(0.5f);

        for (int i = 1; i <= 100; i++)
        {
            prb.MovePosition(new Vector3(-3 + i * 0.05f, 1, 0));
            s.Steps(1);
        }

        Assert.Equal(2f, pusher.Transform.Position.X, 3);
        Assert.Equal(1f, pusher.Transform.Position.Y, 3);
        Assert.True(crate.Transform.Position.X > 2.4f, $"the crate was pushed ahead: {crate.Transform.Position}");
    }

    [Fact]
    public void IgnoredLayerPairPassesThroughAndOthersStillCollide()
    {
        var s = new PhysicsScene();
        s.World.IgnoreLayerCollision(10, 11);
        s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)).Layer = 10;
        var ghost = s.Box("ghost", new Vector3(-2, 1, 0), Vector3.One, 1f);
        ghost.Layer = 11;
        var solid = s.Box("solid", new Vector3(2, 1, 0), Vector3.One, 1f);
        ghost.GetComponent<Rigidbody>()!.WakeUp();

        s.Seconds(1.5f);

        Assert.True(s.World.GetIgnoreLayerCollision(11, 10));
        Assert.True(ghost.Transform.Position.Y < -2f);
        Assert.Equal(0.5f, solid.Transform.Position.Y, 1);
    }

    [Fact]
    public void ChangingGravityWakesSleepingBodies()
    {
        var s = new PhysicsScene();
        s.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = s.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, 2f);
        var rb = crate.GetComponent<Rigidbody>()!;
        Assert.True(s.Host.RunUntil(() => rb.IsSleeping, 1000, 0.02f));

        s.World.Gravity = new Vector3(0, 9.81f, 0);
        s.Seconds(1f);

        Assert.True(crate.Transform.Position.Y > 3f, "the crate falls up instead of hanging asleep");
    }

    [Fact]
    public void TeleportingAResterKeepsContactReportsPaired()
    {
        var s = new PhysicsScene();
        s.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = s.Box("crate", new Vector3(0, 0.6f, 0), Vector3.One, 2f);
        var log = crate.AddComponent<ContactLog>();
        var rb = crate.GetComponent<Rigidbody>()!;
        s.Seconds(1f);
        for (int i = 0; i < 20; i++)
        {
            rb.Position += new Vector3(0.01f, 0, 0);       // nudged along the floor, never off it
            s.Steps(1);
        }
        rb.Position = new Vector3(0, 5, 0);
        s.Steps(3);

        Assert.NotEmpty(log.Entries);
        for (int i = 0; i < log.Entries.Count; i++)
            Assert.Equal(i % 2 == 0 ? "collision-enter" : "collision-exit", log.Entries[i]);
        Assert.Equal("collision-exit", log.Entries[^1]);
    }

    [Fact]
    public void DebugLinesOutlineCollidersContactsAndWheelsOnlyWhileOn()
    {
        var s = new PhysicsScene();
        s.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = s.Box("crate", new Vector3(0, 0.6f, 0), Vector3.One, 2f);
        s.Box("cart", new Vector3(5, 1, 0), Vector3.One, 2f).CreateChild("wheel").AddComponent<WheelCollider>();
        s.Seconds(0.5f);
        Assert.Empty(s.World.DebugLines);

        s.World.DebugDraw = true;
        s.Steps(1);
        var lines = s.World.DebugLines;
        Assert.True(lines.Count > 24, $"{lines.Count} lines");
        Assert.Contains(lines, l => l.From.Y > 0.9f && l.From.Y < 1.2f);          // the crate's top
        Assert.Contains(lines, l => l.Color.R == 1f && l.Color.G < 0.5f);          // a contact mark
        Assert.Contains(lines, l => l.Color.B == 1f && l.Color.R < 0.5f);          // the wheel's ray

        s.World.DebugDraw = false;
        s.Steps(1);
        Assert.Empty(s.World.DebugLines);
    }

    [Fact]
    public void MultiThreadedStepsReportTheSameContacts()
    {
        var s = new PhysicsScene();
        s.World.MultiThreaded = true;
        s.Track(40, 40, 1f);
        var logs = new List<ContactLog>();
        for (int i = 0; i < 12; i++)
        {
            var crate = s.Box($"crate{i}", new Vector3(-15 + i * 2.5f, 1f + i * 0.1f, 0.3f), Vector3.One, 5f);
            logs.Add(crate.AddComponent<ContactLog>());
        }

        s.Seconds(3f);

        // Worker threads may order the solver differently, and a crate may bounce once: the reports
        // still pair up and end touching.
        Assert.All(logs, log =>
        {
            Assert.Equal("collision-enter", log.Entries[^1]);
            Assert.Equal(log.Count("collision-exit") + 1, log.Count("collision-enter"));
        });
        Assert.All(logs, log => Assert.InRange(log.Transform.Position.Y, 0.47f, 0.51f));
    }
}
