/*
 * Tests the target speeds and positions that a built track offers along its driving line. Two
 * tests read one shared track with a sharp curve and a loop: one checks the speeds and the braking
 * between samples, the other the spacing, the finish and the match with the AI polyline. The third
 * builds its own spiral, where two turns lie above each other, to check the nearest-sample search
 * with and without a hint.
 */
using Stuntline.Content.Tracks;
using static Stuntline.Content.Tests.Tracks.TrackFixtures;

namespace Stuntline.Content.Tests.Tracks;

public class DrivingLineTests
{
    private static readonly TrackGeometry Track = TrackBuilder.Build(Level(
        Straight(150f),
        new PieceDefinition { Kind = "curve", Direction = "left", Radius = 25f, Angle = 90f },
        Straight(200f),
        new PieceDefinition { Kind = "loop", Radius = 12f },
        Straight(100f)) with { Speed = 28f });

    [Fact]
    public void Speed_drops_in_time_for_a_sharp_curve_and_rises_for_a_loop()
    {
        var line = Track.DrivingLine;
        // Level puts one piece ahead of those passed in, so the curve, second in the list, has
        // index 2 and the loop index 4.
        var curve = Track.Pieces[2];
        var loop = Track.Pieces[4];
        float curveSpeed = line.At(curve.StartDistance + 5f).TargetSpeed;

        Assert.Equal(28f, line.At(20f).TargetSpeed, 2);
        Assert.True(curveSpeed < 16f, $"curve at {curveSpeed}");
        // One metre before the curve the speed must already be near the curve's, so the slowing
        // has to happen on the straight.
        Assert.True(line.At(curve.StartDistance - 1f).TargetSpeed <= curveSpeed + 1f, "still fast at the curve");
        Assert.True(line.At(loop.StartDistance - 10f).TargetSpeed > 28f, "slow on the loop's run-up");

        // Every drop in speed is one a car can brake for.
        for (int i = 1; i < line.Samples.Count; i++)
        {
            var (a, b) = (line.Samples[i - 1], line.Samples[i]);
            // Past the finish the line drops to a standstill, which the braking limit does not
            // cover.
            if (b.Distance > Track.Finish.Distance) break;
            // Braking from v to w over d metres needs v² - w² of at most 2·5·d. Going from 28 to
            // 16 m/s takes (784 - 256) / 10 = 52.8 m.
            Assert.True(a.TargetSpeed * a.TargetSpeed - b.TargetSpeed * b.TargetSpeed <= 2f * 5f * (b.Distance - a.Distance) + 0.1f, $"hard braking at {a.Distance} m");
        }
    }

    [Fact]
    public void The_line_is_evenly_spaced_crosses_the_finish_at_speed_and_stops_after_it()
    {
        var line = Track.DrivingLine;
        // The last gap is left out, so only the samples before it must be evenly spaced.
        for (int i = 1; i < line.Samples.Count - 1; i++) Assert.Equal(line.Spacing, line.Samples[i].Distance - line.Samples[i - 1].Distance, 3);
        float finish = Track.Finish.Distance;
        Assert.True(line.At(finish - line.Spacing).TargetSpeed > 20f);
        Assert.Equal(0f, line.At(finish + 3f).TargetSpeed);
        Assert.Equal(Track.Length, line.Length, 3);

        // The AI driver's polyline measures distance the same way, so the speeds line up with it.
        var ai = line.ToAiLine();
        Assert.Equal(line.Length, ai.Length, 0);
        var loop = Track.Pieces[4];
        var at = ai.Locate(Track.FrameAt(loop.StartDistance - 10f).Position);
        Assert.Equal(loop.StartDistance - 10f, at.Distance, 0);
        Assert.Equal(line.At(at.Distance).TargetSpeed, line.TargetSpeedAt(at.Distance), 0);
    }

    [Fact]
    public void Nearest_stays_on_the_turn_it_follows()
    {
        var spiral = TrackBuilder.Build(Level(new PieceDefinition { Kind = "spiral", Direction = "right", Radius = 20f, Turns = 2f, Rise = 16f }));
        var line = spiral.DrivingLine;
        var s = spiral.Pieces[1];
        int lower = line.IndexAt(s.StartDistance + 40f);
        // One turn further on is 2π·20, about 126 m. A rise of 16 m over two turns puts that point
        // 8 m higher, so the probe 6 m up is only 2 m from it.
        int upper = line.IndexAt(s.StartDistance + 40f + 2f * MathF.PI * 20f);
        // Nearer the turn above than the one it drives on: the hint keeps it on its own turn.
        var probe = line.Samples[lower].Position + new System.Numerics.Vector3(0f, 6f, 0f);
        Assert.InRange(line.Nearest(probe, lower), lower - 3, lower + 3);
        Assert.InRange(line.Nearest(probe), upper - 3, upper + 3);
    }
}
