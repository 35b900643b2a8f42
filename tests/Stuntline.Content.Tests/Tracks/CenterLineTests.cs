/*
 * Builds short tracks from single pieces and checks the geometry of the resulting centre line.
 * TrackBuilder turns a level into frames (position, forward, up and distance along the line) and
 * pieces that refer to their first and last frame. One test walks through the frames for many
 * kinds of piece and checks spacing and smoothness; the others compare entry, middle and exit
 * frames with values worked out by hand. Tracks start out heading along +Z with Y up, which puts
 * right at -X.
 */
using System.Numerics;
using Stuntline.Content.Tracks;
using static Stuntline.Content.Tests.Tracks.TrackFixtures;

using Stuntline.Engine.Core;
namespace Stuntline.Content.Tests.Tracks;

public class CenterLineTests
{
    /// <summary>
    /// Covers both directions, climbing and falling pieces and tight as well as wide radii. The
    /// name serves only to identify the piece in failure messages; a kind added here gets the full
    /// smoothness check.
    /// </summary>
    public static TheoryData<string, PieceDefinition> EveryKind => new()
    {
        { "straight", Straight(30f) },
        { "curve left", new() { Kind = "curve", Direction = "left", Radius = 30f, Angle = 90f } },
        { "curve right", new() { Kind = "curve", Direction = "right", Radius = 12f, Angle = 170f } },
        { "ramp up", new() { Kind = "ramp", Direction = "up", Length = 30f, Height = 6f } },
        { "ramp down", new() { Kind = "ramp", Direction = "down", Length = 20f, Height = 5f } },
        { "loop", new() { Kind = "loop", Radius = 12f } },
        { "loop left", new() { Kind = "loop", Radius = 9f, Direction = "left" } },
        { "spiral", new() { Kind = "spiral", Direction = "right", Radius = 20f, Turns = 2f, Rise = 16f } },
        { "spiral down", new() { Kind = "spiral", Direction = "left", Radius = 15f, Turns = 0.75f, Rise = -8f, Bank = 30f } },
        { "bank", new() { Kind = "bank", Direction = "left", Radius = 25f, Angle = 180f, Bank = 35f } },
        { "beam", new() { Kind = "beam", Length = 40f, Width = 3f } },
    };

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void Frames_run_on_smoothly_through_each_piece_and_its_joins(string name, PieceDefinition piece)
    {
        var track = TrackBuilder.Build(Level(piece));
        var frames = track.Frames;

        for (int i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            // The angle and side calculations rely on unit vectors at right angles, so this is
            // checked before anything is compared between frames.
            Assert.True(MathF.Abs(f.Forward.Length() - 1f) < 1e-4f && MathF.Abs(f.Up.Length() - 1f) < 1e-4f, $"{name}: frame {i} not unit");
            Assert.True(MathF.Abs(Vector3.Dot(f.Forward, f.Up)) < 1e-4f, $"{name}: frame {i} not square");
            // The first frame has no predecessor to measure a step from.
            if (i == 0) continue;
            var p = frames[i - 1];
            var step = f.Position - p.Position;
            // The lower limit catches a frame doubled at a join, which would give a step without a
            // direction; the upper one keeps the samples at most about 5 m apart.
            Assert.InRange(step.Length(), 0.05f, 5.01f);
            // Distance is the sum of the straight steps between frames, so on a bend it comes out
            // slightly shorter than the true arc.
            Assert.Equal(p.Distance + step.Length(), f.Distance, 3);
            // The road heads where the line goes, and turns and rolls a little per sample only.
            Assert.True(AngleDegrees(p.Forward, step) < 3.5f, $"{name}: frame {i - 1} faces {AngleDegrees(p.Forward, step):0.0}° off the line");
            // With less than 6° per sample, a 90° curve needs at least 16 steps.
            Assert.True(AngleDegrees(p.Forward, f.Forward) < 6f, $"{name}: forward jumps at frame {i}");
            Assert.True(AngleDegrees(p.Up, f.Up) < 6f, $"{name}: up jumps at frame {i}");
        }

        // Each piece starts on the frame the one before ended on.
        for (int k = 1; k < track.Pieces.Count; k++)
        {
            // Neighbouring pieces share one frame, so the distances on the next line can be
            // compared exactly, without a tolerance.
            Assert.Equal(track.Pieces[k - 1].LastFrame, track.Pieces[k].FirstFrame);
            Assert.Equal(track.Pieces[k - 1].EndDistance, track.Pieces[k].StartDistance);
        }
    }

    [Fact]
    public void A_loop_comes_back_to_its_entry_height_and_direction_beside_the_entry()
    {
        var track = TrackBuilder.Build(Level(new PieceDefinition { Kind = "loop", Radius = 12f }));
        // The piece under test has index 1, because the fixture's level puts another piece in
        // front of it. The tests below count the same way.
        var loop = track.Pieces[1];
        var entry = track.Frames[loop.FirstFrame];
        var exit = track.Frames[loop.LastFrame];

        Assert.Equal(entry.Position.Y, exit.Position.Y, 3);
        Assert.True(AngleDegrees(entry.Forward, exit.Forward) < 0.1f);
        Assert.True(AngleDegrees(entry.Up, exit.Up) < 0.1f);
        var shift = exit.Position - entry.Position;
        // The exit lies 11.5 m to the right of the entry, so the road leaving the loop does not
        // run into the road entering it. No direction was given, so right is the default side.
        Assert.Equal(10f + 1.5f, Vector3.Dot(shift, entry.Right), 2);
        // No shift along the heading: the exit is exactly beside the entry.
        Assert.Equal(0f, Vector3.Dot(shift, entry.Forward), 2);

        // Upside down at the top, 2 r above the entry.
        var top = track.FrameAt((loop.StartDistance + loop.EndDistance) / 2f);
        // 2 * 12 = 24 m, compared to the whole metre only, since the line is made of samples.
        Assert.Equal(entry.Position.Y + 24f, top.Position.Y, 0);
        Assert.True(top.Up.Y < -0.99f);
    }

    [Fact]
    public void Curves_turn_to_their_side_with_right_being_minus_x_at_the_start()
    {
        var right = TrackBuilder.Build(Level(new PieceDefinition { Kind = "curve", Direction = "right", Radius = 30f, Angle = 90f }));
        var left = TrackBuilder.Build(Level(new PieceDefinition { Kind = "curve", Direction = "left", Radius = 30f, Angle = 90f }));

        // A right turn of 90° from +Z ends heading along -X, and a left turn along +X.
        Assert.True(AngleDegrees(right.Frames[right.Pieces[1].LastFrame].Forward, -Vector3.UnitX) < 0.1f);
        Assert.True(AngleDegrees(left.Frames[left.Pieces[1].LastFrame].Forward, Vector3.UnitX) < 0.1f);
        // A quarter turn of radius r ends r ahead and r to the side.
        var start = right.Frames[right.Pieces[1].FirstFrame].Position;
        var end = right.Frames[right.Pieces[1].LastFrame].Position;
        Assert.Equal(new Vector3(-30f, 0f, 30f), end - start, new Vector3Comparer(1e-2f));
        // A quarter circle of radius 30 is 47.12 m long. The length is compared to the whole metre
        // because the summed chords fall a little short of the arc.
        Assert.Equal(MathF.PI / 2f * 30f, right.Pieces[1].Length, 0);
    }

    [Fact]
    public void Ramps_change_height_and_only_a_kicker_ends_pitched()
    {
        var smooth = TrackBuilder.Build(Level(new PieceDefinition { Kind = "ramp", Direction = "up", Length = 30f, Height = 6f }));
        var ramp = smooth.Pieces[1];
        Assert.Equal(6f, smooth.Frames[ramp.LastFrame].Position.Y - smooth.Frames[ramp.FirstFrame].Position.Y, 3);
        // Without the kicker flag the slope has run out again at the top, so the road ends level.
        Assert.True(AngleDegrees(smooth.Frames[ramp.LastFrame].Up, MathUtil.Up) < 0.1f);

        var jump = TrackBuilder.Build(Level(
            new PieceDefinition { Kind = "ramp", Direction = "up", Length = 20f, Height = 3f, Kicker = true },
            new PieceDefinition { Kind = "gap", Length = 15f, Drop = 2f }));
        var lip = jump.Frames[jump.Pieces[1].LastFrame];
        // The lip is twice as steep as the ramp's average, as on a parabola that starts level: 2 *
        // 3 / 20 = 0.3, or about 16.7°. Forward has unit length, so the arcsine of its Y is the
        // pitch.
        Assert.Equal(MathF.Atan(6f / 20f) * 180f / MathF.PI, MathF.Asin(lip.Forward.Y) * 180f / MathF.PI, 2);
        // The far side of the gap is level, lower by the drop and its length ahead.
        var landing = jump.Frames[jump.Pieces[2].LastFrame];
        Assert.Equal(lip.Position.Y - 2f, landing.Position.Y, 3);
        // Measured in the horizontal plane only. With the 2 m drop included, the distance would be
        // about 15.13 m.
        Assert.Equal(15f, new Vector2(landing.Position.X - lip.Position.X, landing.Position.Z - lip.Position.Z).Length(), 3);
        Assert.True(AngleDegrees(landing.Up, MathUtil.Up) < 0.1f);
    }

    [Fact]
    public void Spirals_climb_by_their_rise_and_lean_in_while_banked_turns_tilt_and_return_level()
    {
        var spiral = TrackBuilder.Build(Level(new PieceDefinition { Kind = "spiral", Direction = "right", Radius = 20f, Turns = 2f, Rise = 16f, Bank = 30f }));
        var s = spiral.Pieces[1];
        var a = spiral.Frames[s.FirstFrame];
        var b = spiral.Frames[s.LastFrame];
        Assert.Equal(16f, b.Position.Y - a.Position.Y, 3);
        // Two full turns bring the heading back to where it started.
        Assert.True(AngleDegrees(a.Forward, b.Forward) < 0.1f);
        // The 30° bank has faded out by the last frame, so the next piece can join on level road.
        Assert.True(AngleDegrees(b.Up, MathUtil.Up) < 0.1f);
        var middle = spiral.FrameAt((s.StartDistance + s.EndDistance) / 2f);
        // Leaning in: the up vector points towards the inside (right) of a right-hand spiral.
        Assert.True(Vector3.Dot(middle.Up, Vector3.Normalize(Vector3.Cross(middle.Forward, MathUtil.Up))) > 0.4f);

        var bank = TrackBuilder.Build(Level(new PieceDefinition { Kind = "bank", Direction = "left", Radius = 40f, Angle = 90f, Bank = 30f }));
        var k = bank.Pieces[1];
        var mid = bank.FrameAt((k.StartDistance + k.EndDistance) / 2f);
        // The cross product points right, so for a left turn the inside is its negative.
        var inward = -Vector3.Normalize(Vector3.Cross(mid.Forward, MathUtil.Up));
        // On level road, up and inward are 90° apart, which gives a lean of 0; at a 30° bank they
        // are 60° apart, which gives 30.
        Assert.Equal(30f, 90f - AngleDegrees(mid.Up, inward), 1);
        Assert.True(AngleDegrees(bank.Frames[k.LastFrame].Up, MathUtil.Up) < 0.1f);
    }

    /// <summary>
    /// Compares by the distance between the two points, so the tolerance applies to the whole
    /// vector and not to each coordinate.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must have equal hashes, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
