using System.Numerics;
using Stuntline.Vehicles.Ai;

namespace Stuntline.Vehicles.Tests.Ai;

public class DrivingLineTests
{
    private static DrivingLine Square(float side = 100f) => new(
        [new(0, 0, 0), new(0, 0, side), new(-side, 0, side), new(-side, 0, 0)], closed: true);

    [Fact]
    public void A_closed_line_wraps_distances_and_an_open_one_clamps_them()
    {
        var closed = Square();
        Assert.Equal(400f, closed.Length, 3);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 10), closed.PointAt(410f)) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(-10, 0, 0), closed.PointAt(-10f)) < 1e-3f);

        var open = new DrivingLine([new(0, 0, 0), new(0, 0, 50)], closed: false);
        Assert.Equal(new Vector3(0, 0, 50), open.PointAt(80f));
        Assert.Equal(Vector3.Zero, open.PointAt(-5f));
    }

    [Fact]
    public void Bad_lines_are_refused_with_a_reason()
    {
        Assert.Contains("two distinct", Assert.Throws<ArgumentException>(() => new DrivingLine([Vector3.One, Vector3.One], false)).Message);
        Assert.Contains("finite", Assert.Throws<ArgumentException>(() => new DrivingLine([Vector3.Zero, new(float.NaN, 0, 0)], false)).Message);
    }

    [Fact]
    public void Locating_with_a_hint_stays_on_the_stretch_being_driven_where_the_line_crosses_itself()
    {
        // A straight that climbs over itself: the upper pass runs 6 m above the lower one.
        var pts = new List<Vector3>();
        for (int i = 0; i <= 40; i++) pts.Add(new Vector3(0, 0, i * 2.5f));             // lower, 0..100 along z
        for (int i = 1; i <= 20; i++) pts.Add(new Vector3(-i * 2.5f, 3f, 100f));        // off to the side
        for (int i = 1; i <= 40; i++) pts.Add(new Vector3(-50f + i * 1.25f, 6f, 100f - i * 2.5f)); // back over the top
        var line = new DrivingLine(pts, closed: false);

        // A car on the upper pass right above the lower one: a global search may pick either...
        var onTop = new Vector3(-25f, 6.5f, 50f);
        var global = line.Locate(onTop);
        var tracked = line.Locate(onTop, hint: 80);
        Assert.True(tracked.Distance > 150f, $"tracked distance {tracked.Distance}");
        Assert.True(tracked.Segment >= 60);
        Assert.True(global.Distance >= 0f);

        // ... and a car on the lower stretch is found there with its hint.
        var below = line.Locate(new Vector3(0, 0.5f, 50f), hint: 18);
        Assert.Equal(50f, below.Distance, 1);
    }

    [Fact]
    public void Safe_speed_falls_before_a_sharp_bend_and_the_end_of_an_open_line()
    {
        var square = Square();
        float far = square.SafeSpeedAt(20f, 60f, lateralGrip: 12f, braking: 8f, maxSpeed: 40f);
        float near = square.SafeSpeedAt(90f, 60f, 12f, 8f, 40f);
        Assert.Equal(40f, far);             // the corner at 100 m is beyond braking reach
        Assert.True(near < 20f, $"speed 10 m before a square corner was {near}");

        var open = new DrivingLine([new(0, 0, 0), new(0, 0, 100)], closed: false);
        Assert.Equal(40f, open.SafeSpeedAt(0f, 60f, 12f, 8f, 40f));
        Assert.InRange(open.SafeSpeedAt(96f, 60f, 12f, 8f, 40f), 0f, 8.1f);  // sqrt(2·8·4)

        // Straight over a kicker's crest: nothing to slow for, flying off is the point.
        var kicker = new DrivingLine([new(0, 0, 0), new(0, 0, 50), new(0, 4, 70), new(0, 4, 90), new(0, 0, 140), new(0, 0, 200)], closed: false);
        Assert.Equal(40f, kicker.SafeSpeedAt(30f, 60f, 12f, 8f, 40f));
    }

    /// <summary>
    /// A 12 m vertical loop entered along +z whose exit shifts <paramref name="shift"/> metres sideways,
    /// eased in and out as the tracks build it, between straights.
    /// </summary>
    private static DrivingLine Loop(float shift)
    {
        var pts = new List<Vector3>();
        for (float z = -40f; z < 0f; z += 2f) pts.Add(new(0, 0, z));
        for (int i = 0; i <= 72; i++)
        {
            float t = i / 72f, a = t * MathF.Tau;
            float eased = t * t * (3f - 2f * t);
            pts.Add(new Vector3(shift * eased, 12f - 12f * MathF.Cos(a), 12f * MathF.Sin(a)));
        }
        for (float z = 2f; z <= 40f; z += 2f) pts.Add(new(shift, 0, z));
        return new DrivingLine(pts, closed: false);
    }

    /// <summary>A helix of radius 20 m turning left while it climbs 10 m a turn.</summary>
    private static DrivingLine Spiral()
    {
        var pts = new List<Vector3>();
        for (int i = 0; i <= 576; i++)
        {
            float a = i / 288f * MathF.Tau;
            pts.Add(new Vector3(20f - 20f * MathF.Cos(a), a / MathF.Tau * 10f, 20f * MathF.Sin(a)));
        }
        return new DrivingLine(pts, closed: false);
    }

    public static TheoryData<string, float> LoopShifts => new() { { "plain", 0f }, { "slight shift", 3.6f }, { "track shift", 8f }, { "wide shift", 12f } };

    [Theory]
    [MemberData(nameof(LoopShifts))]
    public void A_loop_is_not_read_as_a_bend_whatever_its_sideways_shift(string name, float shift)
    {
        var line = Loop(shift);
        float worst = 0f;
        for (float d = 0f; d < line.Length; d += 1f) worst = MathF.Max(worst, line.TurnCurvatureAt(d));
        // What the sideways shift really asks of the steering is a gentle bend, and the loop presses
        // the tyres hard enough to hold it at full speed.
        Assert.True(worst < 0.02f, $"{name}: curvature up to {worst} rad/m");
        Assert.True(line.SafeSpeedAt(10f, 80f, lateralGrip: 9f, braking: 7f, maxSpeed: 40f) > 39f, name);
    }

    [Fact]
    public void Bends_keep_their_curvature_when_they_climb()
    {
        var spiral = Spiral();
        float planRadius = 20f, climbPerRadian = 10f / MathF.Tau;
        // The helix's own curvature across the road: r / (r² + c²).
        float expected = planRadius / (planRadius * planRadius + climbPerRadian * climbPerRadian);
        for (float d = 20f; d < spiral.Length - 20f; d += 13f)
        {
            Assert.InRange(spiral.TurnCurvatureAt(d), expected * 0.9f, expected * 1.1f);
            Assert.InRange(spiral.CornerSpeedAt(d, lateralGrip: 9f, maxSpeed: 40f), 0.9f * MathF.Sqrt(9f / expected), 1.1f * MathF.Sqrt(9f / expected));
        }
    }

    /// <summary>
    /// The look ahead walks from one sample's segment to the next instead of searching the whole
    /// line each time: its answer must be the one the samples give looked up one by one, to the bit,
    /// on short and long reaches, round a circuit's end and on a line of unequal segments.
    /// </summary>
    [Theory]
    [InlineData("square from its start", 0f, 90f)]
    [InlineData("square round its end", 350f, 120f)]
    [InlineData("square, far reach", 10f, 390f)]
    [InlineData("spiral", 40f, 150f)]
    [InlineData("loop", 5f, 80f)]
    public void The_safe_speed_is_that_of_its_samples_looked_up_one_by_one(string name, float from, float range)
    {
        var line = name.StartsWith("square") ? Square() : name == "spiral" ? Spiral() : Loop(8f);
        const float grip = 9f, braking = 7f, top = 40f, step = 2f;
        float expected = top;
        for (float ahead = 0f; ahead <= range; ahead += step)
        {
            float d = from + ahead;
            float limit = !line.Closed && d >= line.Length ? 0f : line.CornerSpeedAt(d, grip, top);
            expected = MathF.Min(expected, MathF.Sqrt(limit * limit + 2f * braking * ahead));
            if (!line.Closed && d >= line.Length) break;
        }
        Assert.Equal(expected, line.SafeSpeedAt(from, range, grip, braking, top, step));
        if (name != "loop") Assert.True(expected < top, $"{name}: the reach meets a bend");
    }
}
