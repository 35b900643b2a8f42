using System.Numerics;
using Stuntline.Engine.Input;
using Stuntline.Engine.Physics;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Content.Tests.Gameplay;

public sealed class NitroFlightTests : GameplaySceneTest
{
    private const float Gravity = 9.81f;

    // A car that leaves the road nose-up with throttle and nitro held (the player missed a bend at
    // full boost) must come down as a thrown body does, not glide on over the fields.
    [Theory]
    [InlineData(0f)]
    [InlineData(8f)]
    [InlineData(15f)]
    public void A_car_held_on_nitro_off_an_edge_falls_as_gravity_pulls_it(float noseUpDegrees)
    {
        StartLevel(4);
        Assert.True(RaceStarted());
        var car = Controller.activeCar!.GetComponent<CarController>()!;
        var body = Controller.activeCar!.GetComponent<Rigidbody>()!;
        Host.Input.SetKey(Key.Up, true);
        Host.Input.SetKey(Key.N, true);
        Seconds(1.5f);

        const float height = 40f;
        var heading = car.Transform.Rotation;
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -noseUpDegrees * MathF.PI / 180f);
        car.Teleport(car.Transform.Position + new Vector3(0f, height, 0f), heading * pitch);
        Assert.True(car.Transform.Forward.Y >= MathF.Sin(noseUpDegrees * MathF.PI / 180f) - 0.02f, $"the car points {car.Transform.Forward}");

        float top = car.Transform.Position.Y, fall = MathF.Sqrt(2f * height / Gravity), air = 0f;
        for (int frame = 0; frame < 10 * 50 && air < fall + 0.3f; frame++)
        {
            Seconds(Frame);
            if (frame > 0 && car.GroundedWheelCount > 0) break;
            air += Frame * Host.Time.TimeScale;
            // Some slack for the body's drag and for the first steps of the fall.
            float ballistic = -0.7f * Gravity * (air - 0.3f);
            // (Until the ground is near: the body may touch it before the wheels do.)
            Assert.True(air < 0.6f || air > fall - 0.3f || body.Velocity.Y <= ballistic,
                $"{air:0.0} s into the fall the car moves up or down at {body.Velocity.Y:0.0} m/s, a fall would be at {ballistic:0.0}");
        }
        Host.Input.SetKey(Key.N, false);
        Host.Input.SetKey(Key.Up, false);
        float dropped = top - car.Transform.Position.Y;
        Assert.True(dropped > height - 5f, $"after {air:0.0} s the car had come down {dropped:0} of the {height:0} m");
    }
}
