using System.Diagnostics;
using System.Globalization;
using Stuntline.Content;
using Stuntline.Content.Gameplay;
using Stuntline.Content.Tracks;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Platform;
using Stuntline.Engine.UI;
using Stuntline.Game;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Persistence;
using Stuntline.Vehicles.Control;

namespace Stuntline.CommandLine;

/// <summary>Frame-time figures of one level's CPU frame (no drawing), over the frames after the warm-up.</summary>
public sealed record BenchResult(
    string Level, int Frames, double MeanMs, double MedianMs, double P95Ms, double P99Ms, double MaxMs,
    double StepsPerFrame, double BytesPerFrame, long MedianFrameBytes, long MaxFrameBytes, int Gen0, int Gen1, int Gen2)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"""
        {Level}: {Frames} frames at 60 fps
          frame ms     mean {MeanMs:0.000}  median {MedianMs:0.000}  p95 {P95Ms:0.000}  p99 {P99Ms:0.000}  max {MaxMs:0.000}
          physics      {StepsPerFrame:0.00} steps per frame
          allocated    {BytesPerFrame:0} bytes per frame (median {MedianFrameBytes}, most in one frame {MaxFrameBytes})
          collections  gen0 {Gen0}  gen1 {Gen1}  gen2 {Gen2}
        """);
}

/// <summary>
/// Starts a level on a headless host as the game does, lets the autopilot drive it at 60 frames per
/// second of game time, and times each frame. The first second is the warm-up (code compiled on first
/// use, the start cinematic's loads) and is left out of the figures.
/// </summary>
public static class BenchCommand
{
    public const float FrameSeconds = 1f / 60f;
    public const int WarmupFrames = 60;
    public const float DefaultSeconds = 30f;

    /// <summary>The longest run: an hour of game time, whose figures take a few megabytes.</summary>
    public const int MaxSeconds = 3600;
    public const int Seed = 1000;

    public static BenchResult Run(int mode, int level, float seconds)
    {
        GameStatics.Reset();
        VehicleSettings.ResetToDefaults();
        try
        {
            var (host, controller) = LevelValidation.StartHeadless(mode, level - 1, Seed, "/bench");

            int frames = Math.Max(1, (int)MathF.Round(Math.Clamp(seconds, 0f, MaxSeconds) / FrameSeconds));
            var times = new double[frames];
            var bytes = new long[frames];
            double fixedStart = 0;
            int gen0 = 0, gen1 = 0, gen2 = 0;
            for (int f = -WarmupFrames; f < frames; f++)
            {
                if (f == 0)
                {
                    fixedStart = host.Time.FixedTime;
                    (gen0, gen1, gen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
                }
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                host.RunFrame(FrameSeconds);
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (f >= 0)
                {
                    times[f] = ms;
                    bytes[f] = allocated;
                }
                LevelValidation.PressStartIfAsked(host, controller);
            }
            double steps = (host.Time.FixedTime - fixedStart) / host.Time.FixedDeltaTime / frames;
            var sorted = (double[])times.Clone();
            Array.Sort(sorted);
            var sortedBytes = (long[])bytes.Clone();
            Array.Sort(sortedBytes);
            return new BenchResult(
                $"mode {mode} level {level} ({TrackLibrary.Get(mode, level - 1).Level.Name})", frames,
                times.Average(), Percentile(sorted, 0.5), Percentile(sorted, 0.95), Percentile(sorted, 0.99), sorted[^1],
                steps, bytes.Average(), sortedBytes[(sortedBytes.Length - 1) / 2], sortedBytes[^1],
                GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
        }
        finally
        {
            GameStatics.Reset();
        }
    }

    /// <summary>The value below which <paramref name="q"/> of the sorted values lie (nearest rank).</summary>
    public static double Percentile(double[] sorted, double q)
    {
        if (sorted.Length == 0) throw new ArgumentException("There are no values to rank.", nameof(sorted));
        int rank = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
