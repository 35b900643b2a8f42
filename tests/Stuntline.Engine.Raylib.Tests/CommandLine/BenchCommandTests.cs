/*
 * Runs the bench command inside the test process with short runs, and checks how its figures
 * relate to one another instead of exact times, which differ between machines. The percentile
 * helper and the parsing of bench options are tested without a run.
 */
using Stuntline.CommandLine;
using Stuntline.Engine.Raylib.Tests.Support;

namespace Stuntline.Engine.Raylib.Tests.CommandLine;

[Collection(ProcessStateCollection.Name)]
public class BenchCommandTests
{
    /// <summary>
    /// The rank is q times the count, rounded up and counted from 1. For ten values, 0.95 gives 9.5
    /// and so the 10th value, while 0.9 gives exactly the 9th; nothing is interpolated between
    /// neighbours.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, 0.5, 5)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 0.5, 2)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 0.99, 4)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.95, 10)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.9, 9)]
    public void Percentile_is_the_nearest_rank(double[] sorted, double q, double expected) =>
        Assert.Equal(expected, BenchCommand.Percentile(sorted, q));

    [Fact]
    public void A_short_run_reports_a_first_and_a_warm_run_with_ordered_figures()
    {
        var report = BenchCommand.Run(mode: 0, level: 1, seconds: 2f);

        Assert.Contains("First Ride", report.Level);
        foreach (var r in new[] { report.First, report.Warm })
        {
            // Two seconds at 60 frames a second make 120 frames, whatever time the frames really
            // take.
            Assert.Equal(120, r.Frames);
            Assert.True(r.LoadMs > 0, r.ToString());
            // 50 steps a second at 60 frames a second, unless the level slows time down.
            Assert.InRange(r.StepsPerFrame, 0.01, 50.0 / 60.0 + 1e-6);
            Assert.True(r.MedianMs <= r.P95Ms && r.P95Ms <= r.P99Ms && r.P99Ms <= r.MaxMs, r.ToString());
            Assert.True(r.MeanMs > 0 && r.MeanMs <= r.MaxMs, r.ToString());
            Assert.True(r.MedianFrameBytes <= r.MaxFrameBytes && r.BytesPerFrame <= r.MaxFrameBytes, r.ToString());
        }
    }

    [Fact]
    public void A_crowded_race_puts_every_car_asked_for_on_the_track()
    {
        var report = BenchCommand.Run(mode: 3, level: 1, seconds: 1f, cars: 12);

        Assert.Contains("12 cars", report.Level);
        // The count is static and the next run overwrites it, so it has to be read before the
        // second call. Without a cars argument that run has 4.
        int crowded = BenchCommand.LastRaceCars;
        BenchCommand.Run(mode: 3, level: 1, seconds: 1f);
        Assert.Equal((12, 4), (crowded, BenchCommand.LastRaceCars));
    }

    [Fact]
    public void Bench_takes_a_level_without_a_mode_and_a_number_of_seconds()
    {
        var result = OptionParser.Parse(["bench", "--level", "4", "--seconds", "5"]);
        Assert.True(result.Ok, result.Error);
        Assert.Equal(("bench", (int?)4, (int?)5, (int?)null), (result.Options!.Command, result.Options.Level, result.Options.Seconds, result.Options.Mode));
        Assert.False(OptionParser.Parse(["bench", "--seconds", "0"]).Ok);
        // Only the bench command lifts the rule that a level needs a mode; the same option without
        // a command is refused.
        Assert.False(OptionParser.Parse(["--level", "4"]).Ok);
    }
}
