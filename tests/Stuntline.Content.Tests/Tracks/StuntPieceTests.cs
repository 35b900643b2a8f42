/*
 * Covers the shape of the big stunt pieces and the refusal of levels that break the rules for
 * pieces and hazards. The shape tests build a valid chain and measure its frames and mesh
 * vertices; the refusal tests feed rows of bad levels to TrackBuilder.Build and look for the
 * reason in the LevelFileException. Both kinds start from Raw, which puts a 40 m straight in
 * front, so the first piece a test passes in has index 1 and is called piece 2 in messages. Raw's
 * finish lies at 20 m, on that first straight, so the shape tests call WithFinishNearEnd before
 * building.
 */
using System.Numerics;
using Stuntline.Content.Tracks;
using static Stuntline.Content.Tests.Tracks.TrackFixtures;

namespace Stuntline.Content.Tests.Tracks;

/// <summary>The mega-ramp pieces (drop-in, quarter-pipe, landing), long gaps and the hazard item: shape and checks.</summary>
public class StuntPieceTests
{
    private static PieceDefinition DropIn(float length, float height) => new() { Kind = "dropin", Length = length, Height = height };
    private static PieceDefinition QuarterPipe(float radius, float angle) => new() { Kind = "quarterpipe", Radius = radius, Angle = angle };
    private static PieceDefinition Gap(float length, float drop, float speed) => new() { Kind = "gap", Length = length, Drop = drop, Speed = speed };
    private static PieceDefinition Landing(float length, float height, float? width = null) => new() { Kind = "landing", Length = length, Height = height, Width = width };

    /// <summary>
    /// Mode 1 matters as well as the width and speed: the refusal rows below show a gap limit of
    /// 160 m here against 80 m in mode 0.
    /// </summary>
    private static LevelDefinition Mega(params PieceDefinition[] pieces) => Raw(1, pieces) with { RoadWidth = 12f, Speed = 34f };

    /// <summary>The pieces between two straights with a finish early on; built only by the test itself, as it may be refused.</summary>
    private static LevelDefinition Raw(int mode, params PieceDefinition[] pieces) => new()
    {
        Name = "Fixture",
        SourceName = "fixture.json",
        Mode = mode,
        Pieces = [Straight(40f), .. pieces, Straight(60f)],
        Items = [new ItemDefinition { Kind = "finish", Distance = 20f }],
    };

    [Fact]
    public void Drop_in_quarter_pipe_and_landing_chain_smoothly_and_launch_at_the_quarter_pipes_angle()
    {
        // With the opening straight at index 0, the drop-in is piece 1, the quarter-pipe 3, the
        // gap 4 and the landing 5; the indices used below rely on this order.
        var track = TrackBuilder.Build(Mega(DropIn(190f, 60f), Straight(80f), QuarterPipe(30f, 35f), Gap(60f, 10f, 30f), Landing(110f, 40f), Straight(40f)).WithFinishNearEnd());

        // Gaps and the pieces right after them are left out, since the direction may jump where
        // the car is in the air. The first piece has nothing before it to compare with.
        foreach (var span in track.Pieces.Where(p => !p.IsGap && p.Index > 0 && !track.Pieces[p.Index - 1].IsGap))
        {
            // Where two drivable pieces meet, the road runs on in the same direction.
            var before = track.Frames[span.FirstFrame - 1];
            var join = track.Frames[span.FirstFrame];
            var after = track.Frames[span.FirstFrame + 1];
            // Compares the steps into and out of the joint frame. They are short chords, so a
            // smooth curve turns a little between them and up to 3 degrees is allowed.
            Assert.True(AngleDegrees(join.Position - before.Position, after.Position - join.Position) < 3f, $"kink at piece {span.Index + 1} ({span.Kind})");
        }

        var drop = track.Pieces[1];
        Assert.Equal(-60f, track.Frames[drop.LastFrame].Position.Y - track.Frames[drop.FirstFrame].Position.Y, 0.01f);
        Assert.True(track.Frames[drop.LastFrame].Up.Y > 0.999f, "the drop-in runs out level");
        // Forward.Y is the sine of the slope, negative going down. The steepest point must lie
        // between about 24 degrees (sine 0.4) and 50 degrees, so the piece is a real plunge yet
        // not a cliff.
        Assert.InRange(track.Frames.Skip(drop.FirstFrame).Take(drop.LastFrame - drop.FirstFrame).Min(f => f.Forward.Y), -MathF.Sin(MathF.PI * 50f / 180f), -0.4f);

        var lip = track.Frames[track.Pieces[3].LastFrame];
        Assert.Equal(35f, MathF.Asin(lip.Forward.Y) * 180f / MathF.PI, 0.5f);

        // The landing holds its catching slope over its first half, then runs out level.
        var landing = track.Pieces[5];
        // A slope s held over half the length and then easing evenly to level drops s L / 2 + s L
        // / 4, so s = 4 h / (3 L). For 40 m over 110 m that is 0.485, or about 26 degrees, and the
        // first half takes 26.7 m of the drop.
        float catching = MathF.Atan(4f * 40f / (3f * 110f));
        Assert.Equal(catching, -MathF.Asin(track.Frames[landing.FirstFrame + 1].Forward.Y), 0.02f);
        // Measured at 45 % of the length, just before the slope starts to ease, to show that it is
        // held and not only met at the start.
        Assert.Equal(catching, -MathF.Asin(track.FrameAt(landing.StartDistance + 0.45f * landing.Length).Forward.Y), 0.02f);
        Assert.True(track.Frames[landing.LastFrame].Forward.Y > -0.01f);
    }

    [Fact]
    public void A_landing_catches_wide_and_narrows_to_the_road_with_its_rails_at_the_edge()
    {
        var track = TrackBuilder.Build(Mega(new PieceDefinition { Kind = "ramp", Direction = "up", Length = 40f, Height = 8f, Kicker = true }, Gap(60f, 5f, 34f), Landing(100f, 30f, 26f), Straight(40f)).WithFinishNearEnd());
        var landing = track.Pieces[3];
        Assert.Equal(26f, landing.Width);

        // Finds the farthest vertex sideways in a slice 0.8 m either way along the road. The 30 m
        // limit keeps out other parts of the track that cross the same plane. Max throws on an
        // empty sequence, so a surface missing from the slice fails the test.
        float HalfWidthAt(TrackSurface surface, TrackFrame frame) => track.Meshes.Where(m => m.Surface == surface)
            .SelectMany(m => m.Positions)
            .Where(p => MathF.Abs(Vector3.Dot(p - frame.Position, frame.Forward)) < 0.8f && Vector3.Distance(p, frame.Position) < 30f)
            .Max(p => MathF.Abs(Vector3.Dot(p - frame.Position, frame.Right)));

        var catchZone = track.FrameAt(landing.StartDistance + 0.3f * landing.Length);
        var runOut = track.FrameAt(landing.EndDistance + 10f);
        // The full 26 m width still holds at 30 % of the landing, giving 13 m each side; past its
        // end the road is back to 12 m, or 6 m each side.
        Assert.Equal(13f, HalfWidthAt(TrackSurface.Road, catchZone), 0.2f);
        Assert.Equal(6f, HalfWidthAt(TrackSurface.Road, runOut), 0.2f);
        Assert.Equal(13f + TrackBuilder.RailThickness, HalfWidthAt(TrackSurface.RailGuard, catchZone), 0.2f);
        // Half a metre before the end the narrowing is all but done, hence the slightly wider
        // tolerance.
        Assert.Equal(6f + TrackBuilder.RailThickness, HalfWidthAt(TrackSurface.RailGuard, track.FrameAt(landing.EndDistance - 0.5f)), 0.3f);
    }

    /// <summary>
    /// Each row holds a label for the failure message, a level and a piece of the expected reason.
    /// The 33.61 m in the foot row equals 110² / (6 × 60); by the same sum the 190 m drop-in of the
    /// chain test gets 100.3 m, which is over the 90 m minimum. The quarter-pipe that is too steep
    /// does lead into a gap, so its angle is the fault reported.
    /// </summary>
    public static TheoryData<string, LevelDefinition, string> Refused => new()
    {
        { "long gap in GT", Raw(0, new PieceDefinition { Kind = "ramp", Direction = "up", Length = 40f, Height = 8f, Kicker = true }, Gap(120f, 5f, 40f)), "longer than a jump can be (80 m)" },
        { "gap past the mega cap", Mega(new PieceDefinition { Kind = "ramp", Direction = "up", Length = 40f, Height = 8f, Kicker = true }, Gap(170f, 5f, 40f)), "longer than a jump can be (160 m)" },
        { "drop-in too steep", Mega(DropIn(40f, 60f)), "too steep" },
        { "drop-in too sharp at its foot", Mega(DropIn(110f, 60f)), "bends too sharply at its foot (33.61 m across, at least 90 m)" },
        { "quarter-pipe into road", Mega(QuarterPipe(20f, 30f), Straight(20f)), "a quarter-pipe must lead into a gap" },
        { "quarter-pipe too steep", Mega(QuarterPipe(20f, 70f), Gap(40f, 0f, 30f)), "angle 70 is outside 10 to 50 degrees" },
        { "landing without a gap", Mega(Landing(60f, 10f)), "a landing must follow a gap" },
        { "landing too wide", Mega(new PieceDefinition { Kind = "ramp", Direction = "up", Length = 40f, Height = 8f, Kicker = true }, Gap(40f, 0f, 30f), Landing(60f, 10f, 40f)), "width 40 m is outside the road's 12 m to 30 m" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Pieces_a_car_cannot_ride_are_refused_with_the_reason(string name, LevelDefinition level, string expected)
    {
        // The level is built inside the assertion, so the exception belongs to this row. Checking
        // the text as well as the type makes sure the level was refused for the intended reason
        // and not for another fault in the fixture.
        var e = Assert.Throws<LevelFileException>(() => TrackBuilder.Build(level));
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{name}: '{e.Message}' lacks '{expected}'");
    }

    private static LevelDefinition WithHazard(ItemDefinition hazard, params PieceDefinition[] pieces)
    {
        // Without pieces of its own the level gets a 100 m straight, so the road runs straight
        // from 0 to 200 m and a hazard at 60 m stands on allowed ground. Only the field under test
        // is then wrong.
        var level = Raw(0, pieces.Length == 0 ? [Straight(100f)] : pieces);
        return level with { Items = [.. level.Items, hazard] };
    }

    /// <summary>
    /// The curve row moves the hazard to 70 m because its curve is 62.8 m long and covers 40 to
    /// 102.8 m. Phase 1 is refused although 1 is the stated bound, so the upper end of that range
    /// is not included.
    /// </summary>
    public static TheoryData<string, LevelDefinition, string> RefusedHazards => new()
    {
        { "no motion", WithHazard(new() { Kind = "hazard", Distance = 60f, Period = 3f }), "missing motion (swing, slide, spin, lift)" },
        { "unknown motion", WithHazard(new() { Kind = "hazard", Distance = 60f, Motion = "wobble", Period = 3f }), "unknown motion 'wobble'" },
        { "no period", WithHazard(new() { Kind = "hazard", Distance = 60f, Motion = "slide" }), "missing period" },
        { "too quick", WithHazard(new() { Kind = "hazard", Distance = 60f, Motion = "slide", Period = 0.5f }), "period 0.5 s is outside 1.5 to 20 s" },
        { "phase of a whole period", WithHazard(new() { Kind = "hazard", Distance = 60f, Motion = "lift", Period = 3f, Phase = 1f }), "phase 1 is outside 0 to 1" },
        { "bigger than the road", WithHazard(new() { Kind = "hazard", Distance = 60f, Motion = "swing", Period = 3f, Size = 20f }), "size 20 m is outside 1 m to 12 m" },
        { "off the centre line", WithHazard(new() { Kind = "hazard", Distance = 60f, Motion = "swing", Period = 3f, Offset = 2f }), "takes no offset" },
        { "on a curve", WithHazard(new() { Kind = "hazard", Distance = 70f, Motion = "spin", Period = 3f }, new PieceDefinition { Kind = "curve", Direction = "left", Radius = 40f, Angle = 90f }), "on piece 2 (curve); a hazard stands on a straight or a beam" },
        { "hazard fields on a hurdle", WithHazard(new() { Kind = "hurdle", Distance = 60f, Period = 3f }), "apply to hazards only" },
    };

    [Theory]
    [MemberData(nameof(RefusedHazards))]
    public void A_hazard_needs_a_known_motion_a_sane_period_and_straight_road(string name, LevelDefinition level, string expected)
    {
        var e = Assert.Throws<LevelFileException>(() => TrackBuilder.Build(level));
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{name}: '{e.Message}' lacks '{expected}'");
    }
}
