using System.Numerics;
using Stuntline.Content.Tracks;
using Stuntline.Engine.Core;
using Stuntline.Engine.Input;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Content.Tests.Gameplay;

/// <summary>
/// The rails of the spirals and banked turns hold a car: one driven into the outer rail at speed
/// glances off and stays on the road, and one pressed against a rail with the throttle held does
/// not climb it.
/// </summary>
public sealed class RailContactTests : GameplaySceneTest
{
    // Level, piece (1-based), how far into the piece, speed in km/h, degrees turned in towards the rail.
    public static TheoryData<int, int, float, float, float> FastHits => new()
    {
        { 5, 2, 0.25f, 110f, 25f },
        { 5, 2, 0.5f, 140f, 25f },
        { 7, 6, 0.25f, 140f, 25f },
        { 7, 11, 0.5f, 140f, 25f },
        { 7, 11, 0.75f, 140f, 10f },
        { 8, 7, 0.25f, 140f, 25f },
        { 8, 9, 0.5f, 140f, 25f },
        // At a booster's speed, as a pad just before a bend sends the car in.
        { 7, 11, 0.6f, 180f, 25f },
        { 8, 7, 0.3f, 180f, 15f },
    };

    [Theory]
    [MemberData(nameof(FastHits))]
    public void A_car_driven_into_the_outer_rail_at_speed_stays_on_the_track(int level, int piece, float share, float kmh, float yaw)
    {
        var (car, track, width, _) = Place(level, piece, share, yaw, outer: true, pressedIn: null);
        car.Body!.Velocity = Vector3.Transform(MathUtil.Forward, car.Transform.Rotation) * (kmh / 3.6f);
        Host.Input.SetKey(Key.Up, true);

        DriveAndCheck(car, track, width, seconds: 6f);
    }

    // Level 5's spiral, how far into it, degrees turned in, which rail.
    public static TheoryData<float, float, bool> SlowPushes => new()
    {
        { 0.15f, 5f, true },
        { 0.55f, 15f, true },
        { 0.75f, 5f, true },
        { 0.15f, 5f, false },
    };

    [Theory]
    [MemberData(nameof(SlowPushes))]
    public void A_car_pushing_against_a_rail_does_not_climb_it(float share, float yaw, bool outer)
    {
        var (car, track, width, side) = Place(5, 2, share, yaw, outer, pressedIn: 0.3f);
        Host.Input.SetKey(Key.Up, true);
        Host.Input.SetKey(side > 0f ? Key.Right : Key.Left, true);

        DriveAndCheck(car, track, width, seconds: 10f);
    }

    /// <summary>
    /// Starts a level and puts the car on a piece, turned in towards one rail; with
    /// <paramref name="pressedIn"/> its front corner already pushes that far into the rail. Side is +1
    /// when that rail is on the road's right.
    /// </summary>
    private (CarController Car, TrackGeometry Track, float Width, float Side) Place(int level, int piece, float share, float yaw, bool outer, float? pressedIn)
    {
        StartLevel(level);
        Assert.True(RaceStarted());
        if (Controller.gameplay_UI.instructionPanel is { ActiveSelf: true }) Press("StartBtn");
        var track = TrackLibrary.Get(0, level - 1);
        var span = track.Pieces[piece - 1];
        var frame = track.FrameAt(span.StartDistance + share * span.Length);
        // The outer rail is on the side the road turns away from.
        float turnsRight = Vector3.Dot(track.FrameAt(frame.Distance + 5f).Forward - frame.Forward, frame.Right);
        float side = (turnsRight > 0f) == outer ? -1f : 1f;
        float rad = yaw * MathUtil.Deg2Rad;
        var heading = Vector3.Normalize(frame.Forward + frame.Right * (side * MathF.Tan(rad)));
        float offset = pressedIn is { } depth ? side * (span.Width / 2f + depth - 0.9f * MathF.Cos(rad) - 2.05f * MathF.Sin(rad)) : 0f;
        var car = Controller.activeCar!.GetComponent<CarController>()!;
        car.Teleport(frame.PointAt(offset, 0.7f), MathUtil.LookRotation(heading, frame.Up));
        return (car, track, span.Width, side);
    }

    /// <summary>Steps with the keys held: the car never gets past the rails, and ends on its wheels on the road.</summary>
    private void DriveAndCheck(CarController car, TrackGeometry track, float width, float seconds)
    {
        float widest = 0f;
        for (int i = 0; i < (int)(seconds / Frame); i++)
        {
            Host.Step(1, Frame);
            var near = Nearest(track, car.Transform.Position);
            widest = MathF.Max(widest, MathF.Abs(Vector3.Dot(car.Transform.Position - near.Position, near.Right)));
        }
        var end = Nearest(track, car.Transform.Position);
        float height = Vector3.Dot(car.Transform.Position - end.Position, end.Up);
        float upright = Vector3.Dot(car.Transform.Up, end.Up);
        Assert.True(widest < width / 2f && height < 1.5f && upright > 0.7f,
            $"reached {widest:0.0} m from the centre of the {width} m road; ends {height:0.0} m over it, upright {upright:0.00}");
    }

    private static TrackFrame Nearest(TrackGeometry track, Vector3 position)
    {
        var best = track.Frames[0];
        float least = float.MaxValue;
        foreach (var f in track.Frames)
        {
            float d = Vector3.DistanceSquared(f.Position, position);
            if (d < least) (least, best) = (d, f);
        }
        return best;
    }
}
