using System.Numerics;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Input;
using Stuntline.Vehicles.Control;
using Stuntline.Vehicles.Driving;
using Stuntline.Vehicles.Tests.Support;

namespace Stuntline.Vehicles.Tests.Control;

[Collection(VehicleSettingsCollection.Name)]
public sealed class DigitalSteeringTests
{
    private const float Frame = 1f / 60f;

    private static float Hold(DigitalSteering steering, float direction, float speed, float seconds)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += Frame) steering.Step(direction, speed, Frame);
        return steering.Value;
    }

    private static (HeadlessHost Host, CarController Car) Rolling(float kmh)
    {
        VehicleSettings.ResetToDefaults();
        CarController car = null!;
        var host = Course.Host(scene =>
        {
            Course.Ground(scene);
            car = Course.Car(scene, Vector3.Zero);
            car.GameObject.AddComponent<PlayerCarInput>();
        });
        host.StepSeconds(0.5f);
        car.Body!.Velocity = car.Transform.Forward * (kmh / 3.6f);
        host.Step();
        return (host, car);
    }

    // Holds the right arrow for the given time at the given frame time, then lets go; the widest wheel angle seen, degrees.
    private static float Tap(HeadlessHost host, CarController car, float seconds, float frame)
    {
        float widest = 0f;
        host.Input.SetKey(Key.Right, true);
        for (float t = 0f; t < seconds - 1e-4f; t += frame)
        {
            host.Step(1, frame);
            widest = MathF.Max(widest, car.SteerAngle);
        }
        host.Input.SetKey(Key.Right, false);
        for (int i = 0; i < (int)(0.3f / frame); i++)
        {
            host.Step(1, frame);
            widest = MathF.Max(widest, car.SteerAngle);
        }
        return widest;
    }

    [Theory]
    // km/h, seconds held, frame rate, and the band of the widest wheel angle it gives, degrees
    [InlineData(20f, 0.1f, 60, 1.2f, 4f)]     // a tap at low speed: the few degrees a gentle bend needs
    [InlineData(40f, 0.1f, 60, 1.2f, 4f)]
    [InlineData(60f, 0.1f, 60, 1f, 4f)]       // the same tap at 60: about the same degrees, not a share of the narrower lock
    [InlineData(20f, 0.1f, 20, 1f, 4.5f)]     // at a software renderer's frame rate the tap still lands in the band
    [InlineData(20f, 0.2f, 60, 5f, 11f)]      // twice as long, clearly more, still well short of the lock
    [InlineData(20f, 0.45f, 60, 22f, 27f)]    // held: the full lock at 20 km/h soon enough for a hairpin
    [InlineData(3f, 0.45f, 20, 30f, 34f)]     // held near a standstill (turning round after a crash): nearly full lock
    [InlineData(86f, 1f, 60, 6f, 9f)]         // held at speed: the narrow limit, well short of the lock there
    public void A_key_held_for_a_time_turns_the_wheel_by_degrees_in_a_band(float kmh, float seconds, int fps, float least, float most)
    {
        var (host, car) = Rolling(kmh);
        float widest = Tap(host, car, seconds, 1f / fps);
        Assert.InRange(widest, least, most);
    }

    [Fact]
    public void A_press_let_go_before_the_next_frame_still_steers_for_a_frame()
    {
        var (host, car) = Rolling(30f);
        var player = car.GetComponent<PlayerCarInput>()!;
        host.Input.SetKey(Key.Left, true);
        host.Input.SetKey(Key.Left, false);
        host.Step(1, 1f / 20f);
        Assert.True(player.LastInput.Steer < 0f, $"steer {player.LastInput.Steer}");
        float widest = 0f;
        for (int i = 0; i < 3; i++)
        {
            host.Step(1, 1f / 20f);
            widest = MathF.Min(widest, car.SteerAngle);
        }
        Assert.InRange(widest, -2f, -0.3f);    // the wheel turned, by a frame's worth
        host.StepSeconds(0.3f, 1f / 20f);
        Assert.Equal(0f, player.LastInput.Steer);
    }

    [Fact]
    public void Letting_go_or_turning_back_returns_through_the_centre_faster_than_it_turned_in()
    {
        var steering = new DigitalSteering();
        Hold(steering, 1f, 0f, 1f);
        Assert.Equal(1f, steering.Value);
        Assert.Equal(0f, Hold(steering, 0f, 0f, 0.13f));

        Hold(steering, 1f, 0f, 1f);
        float back = Hold(steering, -1f, 0f, 0.1f);
        Assert.InRange(back, 0f, 0.2f);            // still on its way to the centre
        Assert.Equal(-1f, Hold(steering, -1f, 0f, 0.5f), 3);
    }

    [Fact]
    public void Bad_steps_leave_the_request_alone()
    {
        var steering = new DigitalSteering();
        Hold(steering, 1f, 0f, 0.1f);
        float before = steering.Value;
        steering.Step(float.NaN, 0f, Frame);
        steering.Step(1f, float.NaN, Frame);
        steering.Step(1f, 0f, 0f);
        steering.Step(1f, 0f, Frame, float.NaN);
        Assert.Equal(before, steering.Value);
    }
}
