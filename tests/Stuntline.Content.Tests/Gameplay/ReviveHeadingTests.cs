using System.Numerics;
using Stuntline.Content.Gameplay;
using Stuntline.Content.Tracks;
using Stuntline.Engine.Core;
using Stuntline.Engine.Input;
using Stuntline.Engine.Physics;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Content.Tests.Gameplay;

/// <summary>
/// A car put back at a checkpoint faces along the road there, whatever way it was pointing as it
/// crossed: on "Against the Clock" the checkpoint before the beam comes just after a banked turn,
/// where a car is still swinging out of the bend, and one put back aimed that way drives off the
/// 4 m beam with nothing but the throttle held.
/// </summary>
public sealed class ReviveHeadingTests : GameplaySceneTest
{
    private const int Level = 16;

    [Theory]
    [InlineData(-7f)]
    [InlineData(7f)]
    public void Put_back_after_crossing_the_checkpoint_aimed_off_the_road_the_car_holds_the_beam_on_the_throttle_alone(float aimedOff)
    {
        var track = TrackLibrary.Get(0, Level - 1);
        var beam = track.Pieces.First(p => p.Kind == PieceKind.Beam);
        var checkpoint = track.Volumes.Where(v => v.Role == VolumeRole.Checkpoint && v.Distance < beam.StartDistance).MaxBy(v => v.Distance)!;

        StartLevel(Level);
        Assert.True(RaceStarted());
        LevelValidation.PressStartIfAsked(Host, Controller);
        Seconds(0.1f);
        var car = Controller.activeCar!.GetComponent<CarController>()!;
        float rideHeight = car.Transform.Position.Y - track.Spawn.Position.Y;

        // Coming out of the bend at speed, a few metres short of the gate, the nose still off the road's line.
        var road = track.FrameAt(checkpoint.Distance - 6f);
        var heading = Quaternion.CreateFromAxisAngle(road.Up, aimedOff * MathUtil.Deg2Rad) * road.Rotation;
        car.Teleport(road.Position + road.Up * rideHeight, heading);
        var body = car.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Transform(MathUtil.Forward, heading) * 24f;
        var before = Controller.resetPosition;
        Assert.True(Until(() => Controller.resetPosition != before, 2f), "the car never crossed the checkpoint");

        // Back to the checkpoint, then only the throttle, all the way over the beam.
        Host.Input.SetKey(Key.Backspace, true);
        Seconds(0.1f);
        Host.Input.SetKey(Key.Backspace, false);
        Assert.Equal(1, Controller.deadCount);
        Host.Input.SetKey(Key.Up, true);
        int sample = track.DrivingLine.Nearest(car.Transform.Position);
        float worstOffset = 0f;
        Assert.True(Until(() =>
        {
            sample = track.DrivingLine.Nearest(car.Transform.Position, sample);
            var at = track.DrivingLine.Samples[sample];
            if (at.Distance >= beam.StartDistance) worstOffset = MathF.Max(worstOffset, MathF.Abs(Vector3.Dot(car.Transform.Position - at.Position, at.Right)));
            return at.Distance > beam.EndDistance + 10f || Controller.deadCount > 1 || car.Transform.Position.Y < at.Position.Y - 3f;
        }, 15f), "the car never got past the beam");
        Host.Input.SetKey(Key.Up, false);

        Assert.True(car.Transform.Position.Y > track.DrivingLine.Samples[sample].Position.Y - 3f, $"the car fell off the beam ({worstOffset:0.0} m off its middle)");
        Assert.Equal(1, Controller.deadCount);
        Assert.InRange(worstOffset, 0f, beam.Width / 2f - 0.5f);
    }
}
