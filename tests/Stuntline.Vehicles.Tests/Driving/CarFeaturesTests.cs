/*
 * Drives a car in a headless scene to check features wired into it: steering assist, engine sound,
 * lamps and registry membership. Each test gets its own host and car from a shared helper that
 * builds flat ground, lets the car come to rest and hands both back. The tests then set inputs or
 * body velocities directly, step the host and compare what the car or its components report.
 */
using System.Numerics;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Rendering;
using Stuntline.Vehicles.Control;
using Stuntline.Vehicles.Driving;
using Stuntline.Vehicles.Lighting;
using Stuntline.Vehicles.Registry;
using Stuntline.Vehicles.Tests.Support;

using Stuntline.Engine.Core;
namespace Stuntline.Vehicles.Tests.Driving;

public class CarFeaturesTests
{
    /// <summary>
    /// The callback runs while the scene is being built, so components it adds are present before
    /// the first simulated step.
    /// </summary>
    private static (HeadlessHost Host, CarController Car) Parked(Action<CarController>? extra = null)
    {
        CarController car = null!;
        var host = Course.Host(scene =>
        {
            Course.Ground(scene);
            car = Course.Car(scene, Vector3.Zero);
            extra?.Invoke(car);
        });
        // The car is placed above the ground, so half a second lets it drop and settle before
        // anything is measured.
        host.StepSeconds(0.5f);
        return (host, car);
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0f)]
    public void Strong_steering_assists_damp_side_slip_and_spin_that_weak_ones_leave(float weakStrength)
    {
        (float Slip, float Spin) Kick(float strength)
        {
            // A fresh host per call gives both runs the same start, leaving the assist strength as
            // the only difference.
            var (host, car) = Parked();
            car.SetSteeringAssist(strength);
            // Rolling at 20 m/s, sliding sideways at 6 m/s and spinning at 2 rad/s.
            car.Body!.Velocity = car.Transform.Forward * 20f + car.Transform.Right * 6f;
            car.Body.AngularVelocity = MathUtil.Up * 2f;
            host.Step(6);
            // Slip is speed along the car's own right axis after the steps, so yaw gained
            // meanwhile is accounted for.
            float slip = MathF.Abs(Vector3.Dot(car.Body.Velocity, car.Transform.Right));
            float spin = MathF.Abs(car.Body.AngularVelocity.Y);
            return (slip, spin);
        }
        var strong = Kick(0.8f);
        var weak = Kick(weakStrength);
        // The comparison is relative: if the weak run still slides at 5 m/s, the strong one must
        // be below 3.5.
        Assert.True(strong.Slip < weak.Slip * 0.7f, $"side slip {strong.Slip} strong vs {weak.Slip} weak");
        Assert.True(strong.Spin < weak.Spin * 0.7f, $"spin {strong.Spin} strong vs {weak.Spin} weak");
    }

    [Fact]
    public void Engine_sound_pitch_follows_the_engine_and_the_lamps_follow_the_switches()
    {
        Light head = null!, tail = null!;
        AudioSource engine = null!;
        var (host, car) = Parked(c =>
        {
            engine = c.GameObject.CreateChild("Engine").AddComponent<AudioSource>();
            c.EngineSound = engine;
            var h = c.GameObject.CreateChild("Head");
            head = h.AddComponent<Light>();
            h.AddComponent<VehicleLight>().Kind = VehicleLightKind.Front;
            var t = c.GameObject.CreateChild("Tail");
            tail = t.AddComponent<Light>();
            t.AddComponent<VehicleLight>().Kind = VehicleLightKind.Rear;
        });
        Assert.Equal(car.EngineIdlePitch, engine.Pitch, 2);
        Assert.Equal(0f, head.Intensity);                  // low beams off
        car.LowBeams = true;
        host.Step();
        Assert.Equal(2f, head.Intensity);

        car.DriverInput = new DriverInput(1f, 0f, 0f);
        host.StepSeconds(1.5f);
        Assert.True(engine.Pitch > car.EngineIdlePitch + 0.3f, $"pitch {engine.Pitch} at {car.EngineRpm} rpm");
        Assert.Equal(engine.Pitch, car.EnginePitch);
        // Read under throttle with the low beams still on, so braking has to add to whatever the
        // tail lamp already shows.
        float driving = tail.Intensity;
        car.DriverInput = new DriverInput(0f, 1f, 0f);
        host.Step(3);
        Assert.True(tail.Intensity > driving, "tail lamps do not brighten under braking");
    }

    [Fact]
    public void The_player_car_is_the_registry_active_vehicle_until_it_is_disabled()
    {
        var (host, car) = Parked(c => c.GameObject.AddComponent<PlayerCarInput>());
        var registry = VehicleRegistry.Of(host);
        Assert.Same(car, registry.ActivePlayerVehicle);
        Assert.Contains(car, registry.Cars);
        // No step runs between this and the asserts, so the registry must reflect the change
        // without waiting for a simulation tick.
        car.GameObject.SetActive(false);
        Assert.Null(registry.ActivePlayerVehicle);
        Assert.Empty(registry.Cars);
    }
}
