/*
 * Runs whole stunts in the physics scene: a loop driven by the autopilot and a ramp jump at fixed
 * full throttle. Both tests step the host until the car passes a finish condition or a step cap
 * runs out, recording on the way whether the stunt really happened. They then check that the car
 * ended upright and that its body collider struck nothing.
 */
using System.Numerics;
using Stuntline.Vehicles.Driving;
using Stuntline.Vehicles.Tests.Support;

namespace Stuntline.Vehicles.Tests.Driving;

public class StuntTests
{
    /// <summary>
    /// Must equal the radius built into the loop course, since the height and tube checks below are
    /// worked out from it.
    /// </summary>
    private const float Radius = 12f;

    [Fact]
    public void Runs_a_12_metre_loop_from_a_run_up_without_falling_through_it()
    {
        var host = Course.LoopCourse(out var car);
        var touches = car.GameObject.AddComponent<BodyTouches>();

        float highest = 0f;
        bool wentOverTheTop = false;
        // The step cap ends a run in which the car stalls; the position assert after the loop then
        // reports where it stopped.
        for (int i = 0; i < 60 * 20 && car.Transform.Position.Z < 40f; i++)
        {
            host.Step();
            var p = car.Transform.Position;
            highest = MathF.Max(highest, p.Y);
            // Needs a height above 20 m (2 × 12 − 4) with the roof well past vertical, so climbing
            // the side does not count.
            if (p.Y > 2f * Radius - 4f && car.Transform.Up.Y < -0.7f) wentOverTheTop = true;

            // Inside the loop the car stays inside the tube: no tunnelling out through the road.
            if (p.Y > 1.5f && p.Z > -2f && p.Z < Radius + 2f)
            {
                // Distance from the loop's axis in the YZ plane; X is left out because the loop
                // drifts sideways. At y = 12, z = 12.6 gives 12.6, over the 12.5 limit.
                float fromAxis = new Vector2(p.Y - Radius, p.Z).Length();
                Assert.True(fromAxis < Radius + 0.5f, $"outside the loop at {p}");
            }
            Assert.True(p.Y > -0.5f, $"fell through the ground at {p}");
        }

        Assert.True(wentOverTheTop, $"never upside down at the top (highest {highest} m)");
        Assert.True(car.Transform.Position.Z >= 40f, $"stopped at {car.Transform.Position}");
        Assert.True(car.Transform.Up.Y > 0.9f, "not on its wheels after the loop");
        Assert.True(car.GroundedWheelCount >= 3);
        // The wheels and bump stops carry it round: the body's overhangs never scrape the road.
        Assert.Empty(touches.Touched);
    }

    [Fact]
    public void Flies_off_a_ramp_and_lands_on_its_wheels()
    {
        CarController car = null!;
        var host = Course.Host(scene =>
        {
            Course.Ground(scene);
            // A 12-degree kicker, 14 m long.
            var samples = new List<RoadSample>();
            float angle = 12f * MathF.PI / 180f;
            var f = Vector3.Normalize(new Vector3(0f, MathF.Sin(angle), MathF.Cos(angle)));
            var up = Vector3.Normalize(new Vector3(0f, MathF.Cos(angle), -MathF.Sin(angle)));
            samples.Add(new RoadSample(new Vector3(0f, 0.01f, 0f), f, up));
            // The lip ends near z = 13.7 and 2.9 m up (14 m × cos and sin of 12°).
            samples.Add(new RoadSample(new Vector3(0f, 0.01f, 0f) + f * 14f, f, up));
            Course.Road(scene, "Ramp", samples, 8f);
            car = Course.Car(scene, new Vector3(0f, 0f, -120f));
        });
        var touches = car.GameObject.AddComponent<BodyTouches>();
        host.StepSeconds(0.5f);
        car.DriverInput = new DriverInput(1f, 0f, 0f);

        bool flew = false;
        float highest = 0f;
        // Landing counts only after a flight, with all four wheels down beyond z = 40.
        for (int i = 0; i < 60 * 15 && !(flew && car.GroundedWheelCount == 4 && car.Transform.Position.Z > 40f); i++)
        {
            host.Step();
            // Past z = 14 the ramp is behind the car, so a hop on the run-up is not taken for the
            // jump.
            if (car.GroundedWheelCount == 0 && car.Transform.Position.Z > 14f) flew = true;
            highest = MathF.Max(highest, car.Transform.Position.Y);
        }
        Assert.True(flew, "never left the ground");
        Assert.True(highest > 4f, $"jump only {highest} m high");
        // A further second lets a bounce or slow roll after touchdown show up in the checks.
        host.StepSeconds(1f);
        Assert.True(car.Transform.Up.Y > 0.9f, "landed on its side or roof");
        Assert.True(car.ForwardSpeed > 10f, $"lost its speed on landing: {car.ForwardSpeed}");
        Assert.Empty(touches.Touched);
    }
}
