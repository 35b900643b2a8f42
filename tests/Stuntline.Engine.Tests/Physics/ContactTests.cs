/*
 * Checks when trigger and collision callbacks fire and which objects hear them. Each test places
 * colliders in a fresh PhysicsScene, hangs a ContactLog on the objects of interest, moves bodies
 * or triggers by velocity, position or activation, steps, and compares the logged sequence. The
 * log keeps its entries and the colliders they concern at matching indices, which lets the helpers
 * pick out the callbacks for one collider. Sleeping bodies get tests of their own, because a
 * contact must still begin or end when game code moves something at rest.
 */
using System.Numerics;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void TriggerEnteredAndLeftTwiceReportsEachStartAndEndOnceToBothSides()
    {
        var s = new PhysicsScene();
        var gate = s.Scene.CreateObject("gate").At(new Vector3(0, 0, 10));
        gate.Tag = "CheckPoint";
        var gateBox = gate.AddComponent<BoxCollider>();
        gateBox.Size = new Vector3(4, 4, 1);
        gateBox.IsTrigger = true;
        var gateLog = gate.AddComponent<ContactLog>();

        // A car-like hierarchy: the body on the root, its collider on a child.
        var car = s.Scene.CreateObject("car");
        var rb = car.AddComponent<Rigidbody>();
        // Without gravity the car flies level through the gate, and the zero Y velocity checked at
        // the end can only be upset by a push.
        rb.UseGravity = false;
        var shell = car.CreateChild("shell");
        shell.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 2);
        shell.AddComponent<SphereCollider>().Center = new Vector3(0, 0, 1);   // two colliders, still one body
        var rootLog = car.AddComponent<ContactLog>();
        var shellLog = shell.AddComponent<ContactLog>();

        // At 15 units a second, 1.6 s covers 24 units, well past the gate's far face at 10.5. A
        // 0.02 s step moves the car 0.3, less than the gate's depth of 1, so it cannot jump across
        // between steps.
        void Pass(float speed)
        {
            rb.Velocity = new Vector3(0, 0, speed);
            s.Seconds(1.6f);
        }
        Pass(15f);    // through the gate, to z ≈ 24
        Pass(-15f);   // back through, to z ≈ 0

        var boxCollider = shell.GetComponent<BoxCollider>()!;
        // Per collider pair: enter, exit, enter, exit, in that order.
        Assert.Equal(["trigger-enter", "trigger-exit", "trigger-enter", "trigger-exit"], EntriesWith(gateLog, boxCollider));
        Assert.Equal(["trigger-enter", "trigger-exit", "trigger-enter", "trigger-exit"], EntriesWith(gateLog, shell.GetComponent<SphereCollider>()!));
        // Two colliders times two passes: callbacks are counted per collider pair, not per body.
        Assert.Equal(4, shellLog.Count("trigger-enter"));
        Assert.Equal(4, shellLog.Count("trigger-exit"));
        Assert.Equal(shellLog.Entries, rootLog.Entries);      // the body's object hears of its children's contacts
        Assert.All(shellLog.Others, o => Assert.Same(gateBox, o));
        Assert.Equal("CheckPoint", shellLog.Others[0].Tag);
        // The gate is told of the child's collider; the car is reached from it through the
        // transform's root or the attached body.
        Assert.Same(car.Transform, gateLog.Others[0].Transform.Root);
        Assert.Same(rb, gateLog.Others[0].AttachedRigidbody);
        Assert.Equal(0f, rb.Velocity.X);                        // a trigger never pushes
        Assert.Equal(0f, rb.Velocity.Y);
    }

    /// <summary>
    /// Relies on the log adding to Entries and Others together, so that index i means the same
    /// callback in both.
    /// </summary>
    private static List<string> EntriesWith(ContactLog log, Collider other) =>
        log.Entries.Where((_, i) => log.Others[i] == other).ToList();

    [Fact]
    public void BoxLandingOnAMeshReportsOneCollisionEnterForManyTriangles()
    {
        var s = new PhysicsScene();
        var track = s.Track(10, 10, 0.5f);
        var trackLog = track.AddComponent<ContactLog>();
        // The crate is 1.2 wide over cells of 0.5, so it lands on many triangles at once. Its
        // bottom starts 1 above the track, enough of a fall to strike at more than 3 units a
        // second.
        var crate = s.Box("crate", new Vector3(0.1f, 1.5f, 0.1f), new Vector3(1.2f, 1f, 1.2f), 20f);
        var crateLog = crate.AddComponent<ContactLog>();

        s.Seconds(2f);

        Assert.Equal(["collision-enter"], crateLog.Entries);
        Assert.Equal(["collision-enter"], trackLog.Entries);
        var hit = crateLog.Collisions[0];
        Assert.Same(track.GetComponent<MeshCollider>(), hit.Collider);
        Assert.True(hit.RelativeVelocity.Y < -3f, $"it struck downwards: {hit.RelativeVelocity}");
        Assert.NotEmpty(hit.Contacts);
        // Normals point towards the object being told: up for the crate, and down for the track in
        // the next check.
        Assert.All(hit.Contacts, p => Assert.True(p.Normal.Y > 0.9f, $"normal towards the crate: {p.Normal}"));
        Assert.All(trackLog.Collisions[0].Contacts, p => Assert.True(p.Normal.Y < -0.9f));

        // Lifting the body clear by hand must end the contact within two steps, again with a
        // single callback on each side.
        crate.GetComponent<Rigidbody>()!.Position = new Vector3(0, 5, 0);
        s.Steps(2);
        Assert.Equal(["collision-enter", "collision-exit"], crateLog.Entries);
        Assert.Equal(["collision-enter", "collision-exit"], trackLog.Entries);
    }

    [Fact]
    public void ColliderLeavingTheWorldEndsItsContactsAndTheInactiveSideHearsNothing()
    {
        var s = new PhysicsScene();
        var zone = s.Scene.CreateObject("zone");
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.Size = new Vector3(10, 10, 10);
        zoneBox.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        var ball = s.Scene.CreateObject("ball");
        ball.AddComponent<SphereCollider>();
        // Without gravity the ball stays at the centre of the zone, so its contacts change only
        // through the switches below.
        ball.AddComponent<Rigidbody>().UseGravity = false;
        var ballLog = ball.AddComponent<ContactLog>();
        s.Steps(2);
        Assert.Equal(["trigger-enter"], ballLog.Entries);

        zoneBox.Enabled = false;                 // a finish line switching its collider off
        s.Steps(2);
        Assert.Equal(["trigger-enter", "trigger-exit"], ballLog.Entries);
        Assert.Equal(["trigger-enter", "trigger-exit"], zoneLog.Entries);   // its object is still active, so it hears the end too

        // Nothing has moved, yet a collider that comes back starts a new contact and reports it.
        zoneBox.Enabled = true;
        s.Steps(2);
        Assert.Equal(["trigger-enter", "trigger-exit", "trigger-enter"], ballLog.Entries);

        ball.SetActive(false);
        s.Steps(2);
        Assert.Equal(3, ballLog.Entries.Count);              // inactive: no callbacks
        Assert.Equal("trigger-exit", zoneLog.Entries[^1]);
    }

    [Fact]
    public void TriggerNoticesABodyThatFellAsleepInsideItAndOnlyReportsTheExitWhenItLeaves()
    {
        var s = new PhysicsScene();
        s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var pad = s.Scene.CreateObject("pad").At(new Vector3(0, 0.5f, 0));
        var padBox = pad.AddComponent<BoxCollider>();
        padBox.Size = new Vector3(3, 1, 3);
        padBox.IsTrigger = true;
        var padLog = pad.AddComponent<ContactLog>();
        // Placed exactly on the ground and wholly inside the pad's volume, so it can settle and
        // fall asleep without leaving the trigger.
        var crate = s.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, 5f);
        var rb = crate.GetComponent<Rigidbody>()!;

        Assert.True(s.Host.RunUntil(() => rb.IsSleeping, 1000, 0.02f));
        // Waits on after the body is asleep, to show that sleeping alone neither ends the contact
        // nor reports it again.
        s.Seconds(2f);
        Assert.Equal(["trigger-enter"], padLog.Entries);

        // The pad ends at x 1.5 and the crate now begins at 5.5, so they no longer touch.
        rb.Position = new Vector3(6, 0.5f, 0);
        s.Steps(2);
        Assert.Equal(["trigger-enter", "trigger-exit"], padLog.Entries);
    }

    [Fact]
    public void TriggerMovedOntoASleepingBodyReportsTheEnter()
    {
        var s = new PhysicsScene();
        s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = s.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, 5f);
        var log = crate.AddComponent<ContactLog>();
        var rb = crate.GetComponent<Rigidbody>()!;
        // No mass is given, so the gate has no Rigidbody. It starts at x 7 to 9, clear of the
        // crate.
        var gate = s.Box("gate", new Vector3(8, 1, 0), new Vector3(2, 2, 2));
        gate.GetComponent<BoxCollider>()!.IsTrigger = true;
        // The crate must be asleep before the gate moves, or the test would not cover a sleeping
        // body.
        Assert.True(s.Host.RunUntil(() => rb.IsSleeping, 1000, 0.02f));

        gate.Transform.Position = new Vector3(0, 1, 0);          // an animated gate sweeping over the crate
        s.Steps(2);

        // The crate also logs its collision with the ground, so only the trigger entries are
        // compared.
        Assert.Equal(["trigger-enter"], log.Entries.Where(e => e.StartsWith("trigger")));
    }
}

public class TriggerTeleportTests
{
    /// <summary>
    /// A crate at rest in trigger A is teleported by game code into the air inside trigger B, at every
    /// step around the moment it would fall asleep: the library may already have put it down to sleep
    /// at the start of the next step, which must not leave it hanging there unnoticed.
    /// </summary>
    [Theory]
    [InlineData(1f, RigidbodyInterpolation.None)]
    [InlineData(0.2f, RigidbodyInterpolation.None)]
    [InlineData(0.2f, RigidbodyInterpolation.Interpolate)]
    public void BodyAboutToSleepInOneTriggerTeleportedIntoAnotherLeavesTheFirstEntersTheSecondAndFalls(float timeScale, RigidbodyInterpolation interpolation)
    {
        // With steps of 0.02 s this covers 0.88 to 1.12 s of rest. Each count gets a new scene, so
        // that the teleport falls on a different step around the moment of sleep.
        for (int restSteps = 44; restSteps <= 56; restSteps++)
        {
            var s = new PhysicsScene();
            s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 20));
            var a = s.Box("A", new Vector3(-8, 1.5f, 0), new Vector3(3, 3, 3)).GetComponent<BoxCollider>()!;
            var b = s.Box("B", new Vector3(8, 1.5f, 0), new Vector3(3, 3, 3)).GetComponent<BoxCollider>()!;
            a.IsTrigger = b.IsTrigger = true;
            var crate = s.Box("crate", new Vector3(-8, 0.5f, 0), Vector3.One, 5f);
            crate.GetComponent<Rigidbody>()!.Interpolation = interpolation;
            var log = crate.AddComponent<ContactLog>();

            s.Steps(restSteps);
            // Set only after the rest, so that the steps before the teleport are the same for each
            // time scale.
            s.Host.Time.TimeScale = timeScale;
            // The crate now spans y 1.5 to 2.5 inside B, which reaches from 0 to 3. It can fall to
            // the ground without leaving B, so a single enter is expected.
            crate.Transform.Position = new Vector3(8, 2f, 0);
            // Dividing by the time scale keeps the simulated time at 1.5 s: at 0.2 the host runs
            // for 7.5 s, with about six frames to each physics step.
            s.Host.StepSeconds(1.5f / timeScale);       // 60 Hz frames: several without a step in slow motion

            string at = $"after {restSteps} steps at rest";
            Assert.True(Entries(log, a).SequenceEqual(["trigger-enter", "trigger-exit"]), $"{at}, A: {string.Join(", ", Entries(log, a))}");
            Assert.True(Entries(log, b).SequenceEqual(["trigger-enter"]), $"{at}, B: {string.Join(", ", Entries(log, b))}");
            // At rest the crate's centre is at 0.5, while a body left hanging would stay near 2.
            Assert.True(crate.Transform.Position.Y < 0.6f, $"{at}: hangs at {crate.Transform.Position}");
        }
    }

    private static IEnumerable<string> Entries(ContactLog log, Collider other) =>
        log.Entries.Where((e, i) => log.Others[i] == other && e.StartsWith("trigger"));
}
