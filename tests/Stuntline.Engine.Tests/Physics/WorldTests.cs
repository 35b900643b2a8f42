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
