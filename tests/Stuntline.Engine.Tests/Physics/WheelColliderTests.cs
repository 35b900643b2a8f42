/*
 * Tests wheel colliders on a small car: suspension height and load shares, drive, brakes,
 * steering, free spin, repeatability, the ground search, straight running and hard landings. A
 * typical test builds a scene, lays a road, places the car from BuildCar, lets it settle and then
 * sets torques or steering, which hold until changed, before stepping on and checking the pose.
 * The landing test builds its own car with a lower body. The last class reuses BuildCar to check
 * that a destroyed car can be garbage collected.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;

namespace Stuntline.Engine.Tests.Physics;

public class WheelColliderTests
{
    /// <summary>
    /// Radius and Travel feed both BuildCar and RideHeight, so a change here moves the car and the
    /// expected height together.
    /// </summary>
    private const float Radius = 0.35f;
    private const float Travel = 0.3f;

    /// <summary>
    /// A 1200 kg car: a box body on the root, four wheels whose suspension tops sit at the root's
    /// height, centre of mass lowered and set back so the wheels carry unequal shares.
    /// </summary>
    internal static (GameObject Car, Rigidbody Body, WheelCollider[] Wheels) BuildCar(PhysicsScene s, Vector3 at)
    {
        var car = s.Scene.CreateObject("car").At(at);
        var shell = car.AddComponent<BoxCollider>();
        shell.Size = new Vector3(1.8f, 0.5f, 4f);
        shell.Center = new Vector3(0, 0.4f, 0);
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1200f;
        // With axles at z 1.3 and −1.3, a centre at −0.3 puts 1.0 / 2.6, about 38 %, of the weight
        // on the front: some 231 kg on each front wheel and 369 kg on each rear one.
        rb.CenterOfMass = new Vector3(0, 0.1f, -0.3f);
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.CollisionDetection = CollisionDetectionMode.Continuous;
        var wheels = new List<WheelCollider>();
        // Left is +X here, as right is −X when facing +Z. The order matters: callers steer wheels
        // 0 and 1 and drive wheels 2 and 3.
        foreach (var (name, x, z) in new[] { ("FL", 0.8f, 1.3f), ("FR", -0.8f, 1.3f), ("RL", 0.8f, -1.3f), ("RR", -0.8f, -1.3f) })
        {
            var w = car.CreateChild(name).At(new Vector3(x, 0, z)).AddComponent<WheelCollider>();
            w.Radius = Radius;
            w.SuspensionDistance = Travel;
            wheels.Add(w);
        }
        return (car, rb, wheels.ToArray());
    }

    /// <summary>
    /// 0.35 + 0.3 · 0.5 = 0.5 above the road. The 0.5 must match the wheel's own target position,
    /// which BuildCar leaves at its default.
    /// </summary>
    private static float RideHeight() => Radius + Travel * (1f - 0.5f);   // target position 0.5

    [Fact]
    public void FourWheelCarRestsLevelAtItsSuspensionHeight()
    {
        var s = new PhysicsScene();
        s.Track(40, 40, 1f);
        var (car, rb, wheels) = BuildCar(s, new Vector3(0.2f, 1.2f, 0.1f));

        s.Seconds(3f);

        Assert.All(wheels, w => Assert.True(w.IsGrounded, w.Name));
        Assert.Equal(RideHeight(), car.Transform.Position.Y, 2);
        Assert.True(MathUtil.Angle(car.Transform.Rotation, Quaternion.Identity) < 0.3f, $"tilted: {car.Transform.EulerAngles}");
        Assert.True(rb.Speed < 0.02f);
        // Rear wheels carry more: the centre of mass is set back; the shares add up to the car.
        Assert.Equal(1200f, wheels.Sum(w => w.SprungMass), 1);
        Assert.True(wheels[2].SprungMass > wheels[0].SprungMass);
        Assert.True(wheels[0].GetGroundHit(out var hit));
        float share = wheels[0].SprungMass * 9.81f;
        Assert.InRange(hit.Force, share * 0.97f, share * 1.03f);           // the spring carries the wheel's share
        Assert.Same(s.Scene.RootObjects[0].GetComponent<MeshCollider>(), hit.Collider);

        wheels[0].GetWorldPose(out var pose, out _);
        Assert.Equal(Radius, pose.Y, 2);                                   // the drawn wheel sits on the road
    }

    [Fact]
    public void MotorTorqueDrivesForwardAndBrakeTorqueStopsTheCar()
    {
        var s = new PhysicsScene();
        s.Track(40, 200, 1f);
        var (car, rb, wheels) = BuildCar(s, new Vector3(0, RideHeight(), -80f));
        s.Seconds(1f);

        foreach (var w in wheels[2..]) w.MotorTorque = 600f;             // rear-wheel drive
        s.Seconds(4f);
        float cruising = rb.Velocity.Z;
        // Without losses the two driven wheels push with 2 · 600 / 0.35, about 3430 N, which takes
        // 1200 kg to some 11 m/s in 4 s, so 6 leaves ample room.
        Assert.True(cruising > 6f, $"forward speed {rb.Velocity}");
        Assert.True(MathF.Abs(rb.Velocity.X) < 0.2f, "it drives straight");
        // Revolutions per minute times 2π / 60 times the radius is the speed of the tread: at 10
        // m/s a wheel of 0.35 m turns at about 273 rpm.
        Assert.True(wheels[0].Rpm > 0f && MathF.Abs(wheels[0].Rpm * 2f * MathF.PI / 60f * Radius - cruising) < 0.5f,
            $"an undriven wheel rolls with the road: {wheels[0].Rpm} rpm at {cruising} m/s");

        // The motor torque holds its last value, so it is cleared, or the rear wheels would push
        // against the brakes.
        foreach (var w in wheels) { w.MotorTorque = 0f; w.BrakeTorque = 3000f; }
        s.Seconds(3f);
        Assert.True(rb.Speed < 0.05f, $"still moving at {rb.Speed} m/s");
        Assert.True(MathF.Abs(wheels[0].Rpm) < 1f);
        float stoppedAt = car.Transform.Position.Z;
        s.Seconds(1f);
        Assert.Equal(stoppedAt, car.Transform.Position.Z, 2);
        Assert.True(MathUtil.Angle(car.Transform.Rotation, Quaternion.Identity) < 1f);
    }

    [Fact]
    public void PositiveSteerAngleTurnsRight()
    {
        var s = new PhysicsScene();
        s.Track(100, 100, 1f);
        var (car, rb, wheels) = BuildCar(s, new Vector3(0, RideHeight(), -30f));
        s.Seconds(0.5f);
        foreach (var w in wheels[2..]) w.MotorTorque = 400f;
        wheels[0].SteerAngle = wheels[1].SteerAngle = 20f;
        s.Seconds(3f);

        Assert.True(car.Transform.Position.X < -1f, $"right is −X: {car.Transform.Position}");
        Assert.True(Vector3.Dot(car.Transform.Forward, MathUtil.Right) > 0.2f);
        // A small lean may be reported as an angle just under 360, so Wrap180 folds it to around
        // zero before Abs.
        Assert.True(MathF.Abs(MathUtil.Wrap180(car.Transform.EulerAngles.Z)) < 5f, "it corners without rolling over");
    }

    [Fact]
    public void WheelsInTheAirAreNotGroundedAndFreeWheelSpinsUnderTorque()
    {
        var s = new PhysicsScene();
        var (_, rb, wheels) = BuildCar(s, new Vector3(0, 50, 0));
        rb.UseGravity = false;
        wheels[2].MotorTorque = 100f;
        s.Seconds(0.5f);

        Assert.All(wheels, w => Assert.False(w.IsGrounded));
        Assert.False(wheels[0].GetGroundHit(out _));
        Assert.True(wheels[2].Rpm > 100f);
        Assert.Equal(0f, wheels[0].Compression);
    }

    [Fact]
    public void SameDriveTwiceEndsInTheSamePlace()
    {
        (Vector3, Quaternion) Drive()
        {
            var s = new PhysicsScene();
            s.Track(60, 60, 1f);
            var (car, _, wheels) = BuildCar(s, new Vector3(0.2f, 1f, -10f));
            s.Box("crate", new Vector3(3, 2, 5), Vector3.One, 40f);
            s.Seconds(0.5f);
            foreach (var w in wheels[2..]) w.MotorTorque = 500f;
            wheels[0].SteerAngle = wheels[1].SteerAngle = -12f;
            s.Seconds(4f);
            return (car.Transform.Position, car.Transform.Rotation);
        }

        // Compared without tolerance: two separately built scenes must agree exactly, so a step
        // whose result depended on timing or on an unstable order of work would show up here.
        Assert.Equal(Drive(), Drive());
    }

    /// <summary>
    /// The wheels search the few static shapes found under their car before each step; that must meet
    /// the very ground a cast through the whole tree meets, to the bit, over bumps, on a mesh too fine
    /// for the shapes held, onto a loose plank that moves under a wheel, and at speed.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 500f, true)]
    [InlineData(0.12f, false, 500f, false)]
    [InlineData(1f, true, 500f, true)]
    [InlineData(1.5f, false, 6000f, true)]
    public void WheelsMeetTheSameGroundAsACastThroughTheWholeTree(float cell, bool plank, float torque, bool searched)
    {
        (List<(Vector3, Quaternion)> Poses, int Searched) Drive(bool search)
        {
            var s = new PhysicsScene();
            s.World.SearchGroundUnderWheels = search;
            // The cell count follows from the cell size, so the road stays about 60 m long: 60
            // cells at 1 m, 40 at 1.5 m and some 500 at 0.12 m, a mesh of about half a million
            // triangles.
            int cells = (int)MathF.Ceiling(60f / cell);
            var (vertices, indices) = PhysicsScene.Grid(cells, cells, cell, 0f);
            for (int i = 0; i < vertices.Length; i++)
            {
                var v = vertices[i];
                // v is a copy of the vertex, so the height is written through the array. Both runs
                // get the same bumps, up to 0.12 m high or deep.
                vertices[i].Y = 0.12f * MathF.Sin(v.X * 0.9f) * MathF.Cos(v.Z * 0.6f);
            }
            s.Scene.CreateObject("road").AddComponent<MeshCollider>().SetMesh(vertices, indices);
            if (plank) s.Box("plank", new Vector3(0.3f, 0.3f, -12f), new Vector3(3f, 0.12f, 1.2f), 25f);
            var (car, rb, wheels) = BuildCar(s, new Vector3(0.2f, 1f, -20f));
            foreach (var w in wheels[2..]) w.MotorTorque = torque;
            wheels[0].SteerAngle = wheels[1].SteerAngle = -4f;
            var poses = new List<(Vector3, Quaternion)>();
            int searched = 0;
            for (int i = 0; i < 200; i++)
            {
                s.Steps(1);
                poses.Add((car.Transform.Position, car.Transform.Rotation));
                if (rb.Body!.Ground is { Ready: true }) searched++;
            }
            return (poses, searched);
        }

        var walked = Drive(false);
        var found = Drive(true);
        // Poses are compared one by one without tolerance, so the search may change the cost of a
        // step but not its result.
        Assert.Equal(walked.Poses, found.Poses);
        // The counts show that the two runs took different routes; without them, equal poses would
        // say nothing about the search.
        Assert.Equal(0, walked.Searched);
        if (searched) Assert.True(found.Searched > 100, $"searched the found shapes in {found.Searched} of 200 steps");
        else Assert.True(found.Searched < 50, $"the fine mesh searched the found shapes in {found.Searched} of 200 steps");
        if (plank) Assert.True(found.Searched < 200, "the plank under a wheel is met through the tree");
    }

    /// <summary>
    /// Zero along +Z and growing toward +X, which is left: a forward of (1, 0, 1) gives 45 degrees.
    /// Callers compare headings near zero, away from the jump at 180.
    /// </summary>
    private static float Heading(GameObject car) => MathF.Atan2(car.Transform.Forward.X, car.Transform.Forward.Z) * MathUtil.Rad2Deg;

    [Fact]
    public void SymmetricCarParkedOnFlatRoadStaysPutAndLevel()
    {
        var s = new PhysicsScene();
        s.Track(40, 40, 1f);
        var (car, rb, _) = BuildCar(s, new Vector3(0.2f, RideHeight(), 0.1f));
        s.Seconds(1f);
        var settled = car.Transform.Position;
        float heading = Heading(car);

        s.Seconds(10f);

        var moved = car.Transform.Position - settled;
        Assert.True(MathF.Abs(moved.X) < 0.003f && MathF.Abs(moved.Z) < 0.003f, $"crept {moved * 1000f} mm");
        Assert.True(MathF.Abs(Heading(car) - heading) < 0.02f, $"turned {Heading(car) - heading}°");
        Assert.True(MathF.Abs(MathUtil.Wrap180(car.Transform.EulerAngles.Z)) < 0.05f, $"rolled {car.Transform.EulerAngles.Z}°");
    }

    [Fact]
    public void SymmetricCarDrivenStraightKeepsItsHeadingOverAHundredMetres()
    {
        var s = new PhysicsScene();
        s.Track(20, 260, 1f);
        var (car, rb, wheels) = BuildCar(s, new Vector3(0, RideHeight(), -120f));
        s.Seconds(1f);
        float heading = Heading(car);
        float startX = car.Transform.Position.X;

        foreach (var w in wheels[2..]) w.MotorTorque = 500f;
        // From z −120 to −20 is 100 m, on a road that reaches from −130 to 130. A car that does
        // not arrive within 3000 steps, 60 s, fails here.
        Assert.True(s.Host.RunUntil(() => car.Transform.Position.Z > -20f, 3000, s.Host.Time.FixedDeltaTime));

        Assert.True(MathF.Abs(Heading(car) - heading) < 0.1f, $"turned {Heading(car) - heading}° over 100 m");
        Assert.True(MathF.Abs(car.Transform.Position.X - startX) < 0.1f, $"drifted {car.Transform.Position.X - startX} m sideways");
        Assert.True(MathF.Abs(MathUtil.Wrap180(car.Transform.EulerAngles.Z)) < 0.02f, $"leans {car.Transform.EulerAngles.Z}°");
    }

    /// <summary>
    /// A car whose body hangs below its suspension tops, as a real one does: 0.14 m of clearance under
    /// the body when the springs are fully compressed.
    /// </summary>
    [Theory]
    [InlineData(2000f, 45000f, 5200f)]      // heavy on firm springs
    [InlineData(1200f, 25000f, 2500f)]      // soft springs, weak dampers
    public void HeavyLandingFromThreeMetresStopsOnTheBumpStopsBeforeTheBodyTouches(float mass, float spring, float damper)
    {
        const float radius = 0.34f, travel = 0.3f;
        var s = new PhysicsScene();
        var track = s.Track(20, 20, 1f);
        var trackLog = track.AddComponent<ContactLog>();
        // 0.1 + 0.3 + 0.34 + 3 = 3.74: the suspension tops sit 0.1 below the origin, so with the
        // springs fully extended the wheels start 3 m above the road and land at about 7.7 m/s.
        var car = s.Scene.CreateObject("car").At(new Vector3(0, 0.1f + travel + radius + 3f, 0));
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.CenterOfMass = new Vector3(0, -0.3f, 0.05f);
        rb.CollisionDetection = CollisionDetectionMode.Continuous;
        var shell = car.AddComponent<BoxCollider>();
        shell.Size = new Vector3(1.8f, 0.8f, 4.1f);
        shell.Center = new Vector3(0, 0.1f, 0);                   // bottom 0.2 m below the suspension tops
        var wheels = new List<WheelCollider>();
        foreach (var (x, z) in new[] { (0.8f, 1.35f), (-0.8f, 1.35f), (0.8f, -1.3f), (-0.8f, -1.3f) })
        {
            var w = car.CreateChild("wheel").At(new Vector3(x, -0.1f, z)).AddComponent<WheelCollider>();
            w.Radius = radius;
            w.SuspensionDistance = travel;
            w.Spring = spring;
            w.Damper = damper;
            wheels.Add(w);
        }

        float lowest = float.MaxValue;
        for (int i = 0; i < 200; i++)
        {
            s.Steps(1);
            lowest = MathF.Min(lowest, car.Transform.Position.Y);
        }

        // With the springs fully compressed the origin is at 0.1 + 0.34 = 0.44, and the body would
        // touch at 0.3. The log must stay empty although the wheels stand on the track, so wheel
        // contact does not count as an entry.
        Assert.True(trackLog.Entries.Count == 0, $"the body hit the road (origin down to {lowest} m)");
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        // It settles back on its springs: the stop takes nothing at ride height.
        Assert.Equal(0.1f + radius + travel * 0.5f, car.Transform.Position.Y, 2);
        Assert.True(rb.Speed < 0.05f, $"still moving at {rb.Speed} m/s");
    }
}

public class WheeledBodyLifetimeTests
{
    [Fact]
    public void A_destroyed_car_is_not_held_on_to_by_the_world()
    {
        var s = new PhysicsScene();
        s.Track(4, 4, 10f);
        var gone = DriveAndDestroy(s);
        s.Steps(3);
        // The second collection takes objects that were only waiting for their finalizers during
        // the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);
    }

    /// <summary>
    /// Kept out of line so that car and rb live only in this method's frame; inlined, a leftover
    /// local in the caller could keep the body alive and fail the test.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference DriveAndDestroy(PhysicsScene s)
    {
        var (car, rb, _) = WheelColliderTests.BuildCar(s, new Vector3(0, 1f, 0));
        // Stepping makes the world take up the car and whatever it keeps about it; destroying a
        // car that was never stepped would test less.
        s.Steps(5);
        var weak = new WeakReference(rb);
        car.Destroy();
        return weak;
    }
}
