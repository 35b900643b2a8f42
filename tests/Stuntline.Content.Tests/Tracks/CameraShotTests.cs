using Stuntline.Content.Tracks;

namespace Stuntline.Content.Tests.Tracks;

/// <summary>Camera shots take the view only where there is nothing to steer.</summary>
public class CameraShotTests
{
    // 0-100 m straight, a kicker to 120 m, a gap to 138 m, straight to 218 m, a curve to 281 m, a beam to 321 m, straight.
    private static LevelDefinition Course(params ItemDefinition[] cameras) => TrackFixtures.Level(
        TrackFixtures.Straight(60f),
        new PieceDefinition { Kind = "ramp", Direction = "up", Length = 20f, Height = 1.5f, Kicker = true },
        new PieceDefinition { Kind = "gap", Length = 18f, Drop = 2f },
        TrackFixtures.Straight(80f),
        new PieceDefinition { Kind = "curve", Direction = "left", Radius = 40f, Angle = 90f },
        new PieceDefinition { Kind = "beam", Length = 40f, Width = 4f }) with
    {
        Items = [.. TrackFixtures.Level(TrackFixtures.Straight(1f)).Items, .. cameras],
    };

    private static ItemDefinition Camera(float distance, int angle) => new() { Kind = "camera", Distance = distance, Angle = angle };

    public static TheoryData<float, int, string> Refused => new()
    {
        { 30f, 0, "swaps left and right" },     // from in front on a straight
        { 110f, 0, "swaps left and right" },    // from in front on the kicker, before the flight
        { 250f, 1, "nothing to steer" },         // the side view on the curve
        { 300f, 1, "nothing to steer" },         // and on the beam
        { 210f, 2, "nothing to steer" },         // too close to the curve for a cut
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_shot_where_the_player_must_steer_is_refused_with_its_reason(float distance, int angle, string reason)
    {
        var level = Course(Camera(distance, angle)).WithFinishNearEnd();
        var e = Assert.Throws<LevelFileException>(() => TrackBuilder.Build(level));
        Assert.Contains(e.Problems, p => p.Contains("(camera)") && p.Contains(reason));
    }

    [Fact]
    public void A_view_from_in_front_lasts_the_flight_and_a_side_view_ends_before_the_bend()
    {
        var track = TrackBuilder.Build(Course(Camera(121f, 0), Camera(130f, 1)).WithFinishNearEnd());
        var gap = track.Pieces.Single(p => p.IsGap);
        var curve = track.Pieces.Single(p => p.Kind == PieceKind.Curve);
        var shots = track.Volumes.Where(v => v.Role == VolumeRole.Camera).OrderBy(v => v.Distance).ToList();

        float speed = track.DrivingLine.TargetSpeedAt(121f);
        Assert.Equal((gap.EndDistance - 121f) / speed, shots[0].ShotSeconds, 2);
        Assert.True(130f + track.DrivingLine.TargetSpeedAt(130f) * shots[1].ShotSeconds <= curve.StartDistance + 0.5f);
    }

    [Theory]
    [InlineData(true, 4f)]
    [InlineData(false, 4f)]
    [InlineData(true, 10f)]
    public void A_fixed_side_camera_that_sees_the_car_only_through_the_rails_is_refused(bool rails, float roadWidth)
    {
        // On a narrow railed road a fixed camera beside it looks at the rail's top, not at the car.
        var level = (Open(roadWidth, Camera(150f, 2)) with { Rails = rails }).WithFinishNearEnd();
        var problems = Problems(level);
        bool hidden = rails && roadWidth < 6f;
        Assert.Equal(hidden, problems.Any(p => p.StartsWith("item ") && p.Contains("(camera)") && p.Contains("loses the car behind the rails")));
    }

    [Fact]
    public void A_spawn_beside_a_rail_on_a_narrow_road_hides_the_car_from_the_start_cinematic()
    {
        var level = (Open(6f) with { Spawn = new SpawnDefinition { Distance = 5f, Offset = 1.8f } }).WithFinishNearEnd();
        Assert.Contains(Problems(level), p => p.StartsWith("spawn: ") && p.Contains("start cinematic's camera"));
    }

    // A plain straight of the given width.
    private static LevelDefinition Open(float roadWidth, params ItemDefinition[] cameras) => TrackFixtures.Level(TrackFixtures.Straight(300f)) with
    {
        RoadWidth = roadWidth,
        Items = [.. TrackFixtures.Level(TrackFixtures.Straight(1f)).Items, .. cameras],
    };

    private static IReadOnlyList<string> Problems(LevelDefinition level)
    {
        try
        {
            TrackBuilder.Build(level);
            return [];
        }
        catch (LevelFileException e)
        {
            return e.Problems;
        }
    }
}
