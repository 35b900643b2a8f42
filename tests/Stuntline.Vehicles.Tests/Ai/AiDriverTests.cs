/*
 * Drives simulated cars with the AI and checks the outcome in metres, seconds and metres per
 * second. OnCourse places a car at the start of a line, facing along it, and gives it a driver;
 * each test then steps the host and samples the car every frame or after a set time. Frame limits,
 * counted at 60 frames a second, end a run in which the car gets stuck, so the assertions fail
 * instead of the loop hanging. The loop test at the end uses a ready-made course.
 */
using System.Numerics;
using Stuntline.Engine.Hosting;
using Stuntline.Vehicles.Ai;
using Stuntline.Vehicles.Control;
using Stuntline.Vehicles.Driving;
using Stuntline.Vehicles.Registry;
using Stuntline.Vehicles.Tests.Support;

using Stuntline.Engine.Core;
namespace Stuntline.Vehicles.Tests.Ai;

public class AiDriverTests
{
    // A 240 m by 120 m circuit with two tight hairpins and two wide corners.
    private static List<Vector3> TestCourse() => Course.Circuit(length: 240f, width: 120f, cornerRadius: 14f);

    private static (HeadlessHost Host, CarController Car, AiDriver Ai) OnCourse(List<Vector3> line, bool closed = true)
    {
        CarController car = null!;
        var host = Course.Host(scene =>
        {
            Course.Ground(scene);
            var start = line[0];
            var dir = line[1] - line[0];
            // Yaw is measured from +z towards +x: a first segment along +z gives 0 degrees, one
            // along +x gives 90.
            float yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
            car = Course.Car(scene, start, yaw, "Rival");
            car.GameObject.AddComponent<AiDriver>().SetPath(line, closed);
        });
        return (host, car, car.GetComponent<AiDriver>()!);
    }

    [Fact]
    public void Completes_a_closed_course_staying_on_the_road()
    {
        var line = TestCourse();
        var (host, car, ai) = OnCourse(line);
        var dl = ai.Line!;
        float worst = 0f, fastest = 0f;
        int frames = 0;
        // The loop allows 120 s although the lap must take under 60 s, so a slow lap still
        // finishes and is reported with its real time.
        while (ai.Laps < 1 && frames++ < 60 * 120)
        {
            host.Step();
            var at = dl.Locate(car.Transform.Position);
            // The car's height is set to zero so that its ride height does not count as straying
            // from the flat line.
            worst = MathF.Max(worst, Vector3.Distance(at.Point, car.Transform.Position with { Y = 0f }));
            fastest = MathF.Max(fastest, car.Speed);
        }
        Assert.Equal(1, ai.Laps);
        // Guards against a lap counted without driving it, for instance by a jump in the tracked
        // position.
        Assert.True(ai.DistanceDriven > dl.Length * 0.95f);
        Assert.True(worst < 5f, $"strayed {worst} m from the centre line");
        Assert.True(fastest > 25f, $"never went faster than {fastest} m/s");
        Assert.True(frames < 60 * 60, $"a lap took {frames / 60f} s");
    }

    [Fact]
    public void Brakes_before_a_hairpin_and_stops_at_the_end_of_an_open_line()
    {
        // 150 m straight, then a right hairpin of radius 10 m, then 40 m more and the end.
        var pts = new List<Vector3>();
        for (float z = 0; z < 150f; z += 2f) pts.Add(new Vector3(0, 0, z));
        for (int i = 0; i <= 16; i++)
        {
            float a = MathF.PI * i / 16f;
            // Half a circle about (-10, 150): it starts at (0, 150), passes (-10, 160) halfway and
            // ends at (-20, 150), where the return straight takes over.
            pts.Add(new Vector3(-10f + 10f * MathF.Cos(a), 0, 150f + 10f * MathF.Sin(a)));
        }
        for (float z = 148f; z > 110f; z -= 2f) pts.Add(new Vector3(-20f, 0, z));
        var (host, car, ai) = OnCourse(pts, closed: false);

        float speedAtHairpin = float.MaxValue, fastest = 0f;
        // On an open line, reaching the end is what raises the lap count, so this stops there or
        // after 60 s.
        for (int i = 0; i < 60 * 60 && ai.Laps == 0; i++)
        {
            host.Step();
            fastest = MathF.Max(fastest, car.Speed);
            // Only the hairpin lies beyond z = 150, so this keeps the lowest speed inside it. If
            // the car never gets there, the value stays at its maximum and the check fails.
            if (car.Transform.Position.Z > 150f) speedAtHairpin = MathF.Min(speedAtHairpin, car.Speed);
        }
        Assert.True(fastest > 25f, $"top speed on the straight {fastest}");
        Assert.True(speedAtHairpin < 14f, $"entered the hairpin at {speedAtHairpin} m/s");
        Assert.Equal(1, ai.Laps);
        host.StepSeconds(4f);
        Assert.True(car.Speed < 0.5f, $"still rolling at {car.Speed} m/s at the end of the line");
        // The return straight runs at x = -20, so this rules out a car that simply stopped before
        // or in the bend.
        Assert.True(car.Transform.Position.X < -15f, "did not come round the hairpin");
    }

    [Fact]
    public void Waits_while_the_car_takes_no_input_and_the_autopilot_overrides_the_player()
    {
        var (host, car, ai) = OnCourse(TestCourse());
        // Set before the first step, so the car never gets a frame in which the driver could move
        // it.
        car.AcceptsInput = false;
        host.StepSeconds(2f);
        Assert.True(car.Speed < 0.1f);
        Assert.Equal(0f, ai.DistanceDriven);

        // On a player's car the AI is the autopilot: the player's keys are ignored while it drives.
        var player = car.GameObject.AddComponent<PlayerCarInput>();
        Assert.Same(car, VehicleRegistry.Of(host).ActivePlayerVehicle);
        // The brake key goes down before input is accepted and stays down to the end of the test:
        // first it must be ignored, later it must stop the car.
        host.Input.SetKey(Stuntline.Engine.Input.Key.S, true);
        car.AcceptsInput = true;
        host.StepSeconds(3f);
        Assert.True(car.ForwardSpeed > 5f, $"autopilot speed {car.ForwardSpeed}");

        // Autopilot off: the held brake key now stops the car.
        ai.Enabled = false;
        Assert.True(host.RunUntil(() => car.Speed < 0.5f, 60 * 5));
        // Shows that the stop came from the player's input being read again and not from the car
        // rolling out.
        Assert.Equal(1f, player.LastInput.Brake);
    }

    [Fact]
    public void After_a_respawn_elsewhere_on_the_course_it_finds_the_line_again_and_drives_on()
    {
        var line = TestCourse();
        var (host, car, ai) = OnCourse(line);
        host.StepSeconds(4f);
        float before = ai.DistanceDriven;

        // The game puts the car back on the far straight, facing along it.
        var dl = ai.Line!;
        var spot = dl.PointAt(dl.Length * 0.5f);
        var dir = dl.DirectionAt(dl.Length * 0.5f);
        // Placed 0.6 m above the line so that the car settles onto the road instead of starting
        // inside it.
        ai.RespawnPosition = spot + new Vector3(0f, 0.6f, 0f);
        car.Teleport(ai.RespawnPosition, Stuntline.Engine.Core.MathUtil.LookRotation(dir, MathUtil.Up));
        host.StepSeconds(4f);

        // The tracked distance must lie ahead of the respawn point but within 80 m of it, which
        // proves both that the line was found again and that the car went forwards.
        Assert.True(Math.Abs(ai.LineDistance - dl.Length * 0.5f) < 80f && ai.LineDistance > dl.Length * 0.5f,
            $"tracking at {ai.LineDistance} m of {dl.Length}");
        Assert.True(car.Speed > 10f, $"not driving on after the respawn: {car.Speed} m/s");
        // Allows 100 m for the 4 s after the respawn, an average of 25 m/s.
        Assert.True(ai.DistanceDriven - before < 100f, "the jump across the course counted as distance driven");
    }
}

public class AiLoopTests
{
    /// <summary>The vehicles' 12 m loop, which drifts 6 m sideways, driven by the AI on its centre line alone.</summary>
    [Fact]
    public void Takes_a_drifting_loop_at_speed_on_a_plain_centre_line()
    {
        var host = Course.LoopCourse(out var car);
        var ai = car.GetComponent<AiDriver>()!;
        float slowestTarget = float.MaxValue, entrySpeed = 0f, slowestInLoop = float.MaxValue;
        // Ends once the car is 30 m past the loop's start, or after 20 s if it never gets there.
        for (int i = 0; i < 60 * 20 && car.Transform.Position.Z < 30f; i++)
        {
            host.Step();
            var p = car.Transform.Position;
            // Samples the wanted speed only from 40 m before the loop, while the car is not below
            // the road, and leaves out the last 100 m of the line so that a lower target there
            // does not count.
            if (p.Z > -40f && p.Y > -1f && ai.LineDistance < ai.Line!.Length - 100f) slowestTarget = MathF.Min(slowestTarget, ai.TargetSpeed);
            // Overwritten on each frame near the ground before z = 0, so the value checked is that
            // of the last such frame.
            if (p.Z < 0f && p.Y < 1f) entrySpeed = car.ForwardSpeed;
            if (p.Y > 1f) slowestInLoop = MathF.Min(slowestInLoop, car.ForwardSpeed);
        }
        // The loop bends the road up, not sideways: no slowing for it, and the speed carries it round.
        Assert.True(slowestTarget > 35f, $"wanted only {slowestTarget} m/s on the way into and round the loop");
        Assert.True(entrySpeed > 32f, $"entered the loop at {entrySpeed} m/s");
        // If the car never rose above 1 m this would still hold its starting maximum, so it limits
        // the speed in the loop but does not prove that the loop was driven.
        Assert.True(slowestInLoop > 30f, $"slowed to {slowestInLoop} m/s in the loop");
    }
}
