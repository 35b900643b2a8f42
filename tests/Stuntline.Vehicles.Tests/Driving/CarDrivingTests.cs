/*
 * Drives a simulated car in a headless host and checks its handling: settling, top speed,
 * steering, braking, reversing, sliding, teleports and landings. Tests set DriverInput, which
 * stays in force until replaced, then step the host and compare speeds, angles, distances or wheel
 * rpm with bounds. FlatGround supplies a settled car for nearly all of them; the full-throttle
 * launch builds its own scene because it needs an unsettled one. RunUntil takes a frame limit and
 * returns whether its condition was met, which keeps a failing car from looping for good.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Vehicles.Driving;
using Stuntline.Vehicles.Tests.Support;

namespace Stuntline.Vehicles.Tests.Driving;

public class CarDrivingTests
{
    private static (HeadlessHost Host, CarController Car) FlatGround(float yaw = 0f)
    {
        CarController car = null!;
        var host = Course.Host(scene =>
        {
            Course.Ground(scene);
            car = Course.Car(scene, Vector3.Zero, yaw);
        });
        host.StepSeconds(1f);   // settle on the springs
        return (host, car);
    }

    /// <summary>
    /// Wrapped to the range around zero, so a small drift to either side reads as, say, -1 and not
    /// 359.
    /// </summary>
    private static float Yaw(CarController car) => MathUtil.Wrap180(car.Transform.EulerAngles.Y);

    [Fact]
    public void Settles_level_on_its_wheels()
    {
        var (host, car) = FlatGround();
        host.StepSeconds(2f);
        Assert.Equal(4, car.GroundedWheelCount);
        Assert.True(car.Speed < 0.05f, $"creeping at {car.Speed} m/s");
        Assert.True(car.Transform.Up.Y > 0.999f);
    }

    [Fact]
    public void Reaches_and_holds_its_top_speed_on_flat_ground_going_straight()
    {
        var (host, car) = FlatGround();
        car.DriverInput = new DriverInput(1f, 0f, 0f);
        Assert.True(host.RunUntil(() => car.Speed >= car.TopSpeed - 1f, maxFrames: 60 * 30), $"only {car.Speed} m/s after 30 s");

        // Tracks both extremes over five seconds, since a single reading would miss a speed that
        // hunts up and down around the top.
        float min = float.MaxValue, max = 0f;
        for (int i = 0; i < 60 * 5; i++)
        {
            host.Step();
            min = MathF.Min(min, car.Speed);
            max = MathF.Max(max, car.Speed);
        }
        Assert.InRange(min, car.TopSpeed - 1.5f, car.TopSpeed);
        Assert.InRange(max, car.TopSpeed - 1.5f, car.TopSpeed + 0.5f);
        // Gears count from 1, so the number of ratios is also the highest gear.
        Assert.Equal(car.Powertrain.GearRatios.Length, car.Gear);
        Assert.InRange(Yaw(car), -1f, 1f);   // no input, no wandering off the heading
    }

    [Fact]
    public void Turns_the_way_it_is_steered_then_brakes_to_a_stop()
    {
        var (host, car) = FlatGround();
        car.DriverInput = new DriverInput(1f, 0f, 0f);
        host.RunUntil(() => car.Speed > 20f, 60 * 10);

        // Full right lock for three seconds: a right turn is a falling yaw angle here.
        car.DriverInput = new DriverInput(0.6f, 0f, 1f);
        float turned = 0f, yaw = Yaw(car);
        for (int i = 0; i < 180; i++)
        {
            host.Step();
            // Sums wrapped frame-to-frame steps, because the total can pass 180 degrees where a
            // plain difference of yaws would jump. A step from -179 to 179 counts as -2, not 358.
            turned += MathUtil.Wrap180(Yaw(car) - yaw);
            yaw = Yaw(car);
        }
        Assert.True(turned < -120f, $"turned {turned} degrees in three seconds of right lock");
        Assert.True(car.Transform.Up.Y > 0.95f, "rolled over in the turn");
        Assert.True(car.Speed > 8f, $"scrubbed down to {car.Speed} m/s");

        car.DriverInput = new DriverInput(0f, 0f, -1f);
        host.StepSeconds(2f);
        // yaw still holds the heading at the end of the right turn, so this measures the left turn
        // alone.
        Assert.True(MathUtil.Wrap180(Yaw(car) - yaw) > 20f, "left lock did not turn left");

        car.DriverInput = new DriverInput(0f, 1f, 0f);
        Assert.True(host.RunUntil(() => car.Speed < 0.5f, 60 * 6), $"still at {car.Speed} m/s after six seconds of braking");
        car.DriverInput = DriverInput.None;
        host.StepSeconds(2f);
        Assert.True(car.Speed < 0.2f, $"rolling at {car.Speed} m/s after stopping");
    }

    [Fact]
    public void Brake_held_at_a_standstill_reverses_and_throttle_drives_again()
    {
        var (host, car) = FlatGround();
        car.DriverInput = new DriverInput(0f, 1f, 0f);
        host.StepSeconds(3f);
        Assert.True(car.IsReversing);
        Assert.True(car.ForwardSpeed < -3f, $"reverse speed {car.ForwardSpeed}");
        host.StepSeconds(8f);
        // ForwardSpeed is negative in reverse. After eleven seconds it must be within 2 m/s of the
        // reverse limit and at most 0.5 past it.
        Assert.InRange(car.ForwardSpeed, -car.ReverseTopSpeed - 0.5f, -car.ReverseTopSpeed + 2f);

        car.DriverInput = new DriverInput(1f, 0f, 0f);
        Assert.True(host.RunUntil(() => car.ForwardSpeed > 3f, 60 * 8));
        Assert.False(car.IsReversing);
    }

    [Fact]
    public void With_input_switched_off_it_neither_drives_nor_takes_input()
    {
        var (host, car) = FlatGround();
        car.AcceptsInput = false;
        car.DriverInput = new DriverInput(1f, 0f, 1f);
        host.StepSeconds(3f);
        Assert.True(car.Transform.Position.Length() < 0.1f + 0.6f + 0.2f);
        Assert.True(car.Speed < 0.1f);

        // DriverInput is not set again: the request given while input was off has been kept and
        // takes effect now.
        car.AcceptsInput = true;
        host.StepSeconds(1f);
        Assert.True(car.Speed > 2f);
    }

    [Fact]
    public void Handbrake_kicks_the_tail_out_where_the_plain_turn_grips()
    {
        // Every call builds a fresh host and car, so the two runs differ in nothing but the
        // handbrake.
        float Slip(bool handbrake)
        {
            var (host, car) = FlatGround();
            car.DriverInput = new DriverInput(1f, 0f, 0f);
            host.RunUntil(() => car.Speed > 22f, 60 * 10);
            car.DriverInput = new DriverInput(0f, 0f, 1f, handbrake);
            float most = 0f;
            for (int i = 0; i < 60; i++)
            {
                host.Step();
                var v = car.Body!.Velocity;
                // Projecting the velocity onto the car's right axis leaves the sideways part,
                // which is near zero while the tyres grip. The largest size within one second is
                // kept.
                var side = Vector3.Dot(v, car.Transform.Right);
                most = MathF.Max(most, MathF.Abs(side));
            }
            return most;
        }
        float grip = Slip(false), slide = Slip(true);
        Assert.True(slide > grip + 1f, $"side speed with handbrake {slide}, without {grip}");
    }

    [Fact]
    public void A_teleport_puts_the_car_down_at_rest_with_its_wheels_stopped()
    {
        var (host, car) = FlatGround();
        car.Teleport(car.Transform.Position + new Vector3(0f, 50f, 0f), car.Transform.Rotation);
        // Without gravity the car stays up there, and the throttle can spin its wheels with no
        // road to hold them.
        car.Body!.UseGravity = false;
        car.DriverInput = new DriverInput(1f, 0f, 0f);
        host.StepSeconds(2f);
        Assert.Equal(0, car.GroundedWheelCount);
        Assert.All(car.Wheels, w => Assert.True(w.Rpm > 1000f, $"{w.Name} spun only to {w.Rpm} rpm in the air"));

        // Put back on the road with the pedals let go, as a revive does: it stays where it was put.
        car.Teleport(new Vector3(0f, 0.6f, 0f), car.Transform.Rotation);
        car.Body.UseGravity = true;
        car.DriverInput = new DriverInput(0f, 0f, 0f);
        // Read before any further step, so it is Teleport itself that must stop the wheels. Wheels
        // left spinning would drive the car off once it touched the road.
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.Rpm));
        float fastest = 0f;
        for (int i = 0; i < 60 * 2; i++)
        {
            host.Step();
            fastest = MathF.Max(fastest, MathF.Abs(car.ForwardSpeed));
        }
        Assert.True(fastest < 0.5f, $"the car set down at rest reached {fastest:0.0} m/s along the road");
    }

    [Fact]
    public void Braking_hard_from_speed_the_anti_lock_eases_the_locking_wheels_and_the_car_stops_short()
    {
        var (host, car) = FlatGround();
        car.DriverInput = new DriverInput(1f, 0f, 0f);
        Assert.True(host.RunUntil(() => car.Speed >= 20f, 60 * 10));
        car.DriverInput = new DriverInput(0f, 1f, 0f);
        var from = car.Transform.Position;
        bool eased = false;
        Assert.True(host.RunUntil(() =>
        {
            // Latches once any wheel's brake drops below 90 percent of the car's full torque. It
            // sits in the condition because that is evaluated as the braking goes on, and the
            // easing may be brief.
            eased |= car.Wheels.Any(w => w.BrakeTorque < 0.9f * car.BrakeTorque);
            return car.ForwardSpeed < 1f;
        }, 60 * 10), $"still at {car.ForwardSpeed:0.0} m/s after ten seconds on the brake");
        Assert.True(eased, "the anti-lock never let a locking wheel's brake off");
        // From about 20 m/s, 15 to 35 m means an average deceleration of roughly 13 down to 6
        // m/s², by v² / 2d.
        Assert.InRange(Vector3.Distance(from, car.Transform.Position), 15f, 35f);
    }

    [Fact]
    public void In_the_air_the_throttle_spins_the_wheels_up_to_the_top_speed_and_no_further_and_letting_off_slows_them()
    {
        var (host, car) = FlatGround();
        car.Teleport(car.Transform.Position + new Vector3(0f, 50f, 0f), car.Transform.Rotation);
        car.Body!.UseGravity = false;
        car.DriverInput = new DriverInput(1f, 0f, 0f);
        host.StepSeconds(3f);
        // Wheel rpm at which the tyre surface moves at top speed: speed over radius gives radians
        // per second. With 30 m/s and a 0.3 m radius that is 100 rad/s, or about 955 rpm.
        float topRpm = car.TopSpeed / car.Wheels[0].Radius * 60f / (2f * MathF.PI);
        Assert.All(car.Wheels, w => Assert.InRange(w.Rpm, 0.95f * topRpm, 1.001f * topRpm));

        car.DriverInput = DriverInput.None;
        host.StepSeconds(1f);
        // The lower bound matters too: letting off slows the wheels but must not stop them dead
        // within a second.
        Assert.All(car.Wheels, w => Assert.InRange(w.Rpm, 1f, 0.9f * topRpm));
    }

    /// <summary>
    /// From 20 m/s the car hops, in the air on the throttle or off it, and brakes hard from the moment
    /// it is down: metres to a stop.
    /// </summary>
    private static float BrakeAfterHop(float height, bool throttleInTheAir)
    {
        var (host, car) = FlatGround();
        car.DriverInput = new DriverInput(1f, 0f, 0f);
        Assert.True(host.RunUntil(() => car.Speed >= 20f, 60 * 10));
        // Lifts the car by hand instead of through Teleport, which would put it down at rest; the
        // hop has to keep its forward speed. Transform and body both get the new position so that
        // they agree.
        car.Transform.Position += new Vector3(0f, height, 0f);
        car.Body!.Position = car.Transform.Position;
        car.DriverInput = new DriverInput(throttleInTheAir ? 1f : 0f, 0f, 0f);
        // Waits for the wheels to leave the ground first. Otherwise the landing check after it
        // could be met at once by contacts from before the hop.
        Assert.True(host.RunUntil(() => car.GroundedWheelCount == 0, 10));
        Assert.True(host.RunUntil(() => car.GroundedWheelCount >= 2, 60 * 3));

        car.DriverInput = new DriverInput(0f, 1f, 0f);
        var from = car.Transform.Position;
        Assert.True(host.RunUntil(() => car.ForwardSpeed < 1f, 60 * 10), $"still at {car.ForwardSpeed:0.0} m/s after ten seconds on the brake");
        return Vector3.Distance(from, car.Transform.Position);
    }

    [Theory]
    [InlineData(1.5f)]   // a kicker
    [InlineData(6f)]     // a long jump
    public void Landing_a_jump_taken_on_the_throttle_the_car_brakes_to_a_stop_as_short_as_off_it(float height)
    {
        float rolled = BrakeAfterHop(height, throttleInTheAir: false);
        float spun = BrakeAfterHop(height, throttleInTheAir: true);
        // Allows 15 percent plus 1 m: if the car off the throttle stops in 20 m, the other must
        // stop in under 24.
        Assert.True(spun < rolled * 1.15f + 1f, $"stopped in {spun:0.0} m after a jump on the throttle, {rolled:0.0} m after one off it");
    }

    [Fact]
    public void Full_throttle_from_the_moment_it_is_put_down_grips_instead_of_burning_out()
    {
        // Dropped a hand's breadth onto the road: before the springs take the weight the tyres have
        // little grip, and without traction control the wheels flare up to the engine's limit and go
        // on spinning at sliding grip.
        CarController car = null!;
        var host = Course.Host(scene =>
        {
            Course.Ground(scene);
            // Full throttle is applied with no settling time, so the launch begins while the car
            // is still dropping onto its springs.
            car = Course.Car(scene, new Vector3(0f, 0.1f, 0f));
        });
        car.DriverInput = new DriverInput(1f, 0f, 0f);
        host.StepSeconds(2f);
        var wheel = car.Wheels[0];
        // Turns rpm back into metres per second at the tread, so that it can be compared with the
        // car's own speed; the gap between them is wheelspin.
        float tyreSpeed = wheel.Rpm * 2f * MathF.PI / 60f * wheel.Radius;
        // At 15 m/s the tyres may run at up to 20.5. The extra 1 m/s keeps the bound usable at low
        // speed, and the check below rules out passing by hardly moving.
        Assert.True(tyreSpeed < car.ForwardSpeed * 1.3f + 1f, $"tyres at {tyreSpeed:0.0} m/s with the car at {car.ForwardSpeed:0.0} m/s");
        Assert.True(car.ForwardSpeed > 13f, $"only {car.ForwardSpeed:0.0} m/s after two seconds flat out");
    }
}
