using System.Diagnostics;
using System.Globalization;
using Stuntline.Content;
using Stuntline.Content.Gameplay;
using Stuntline.Content.Tracks;
using Stuntline.Engine.Core;
using Stuntline.Engine.Scenes;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Platform;
using Stuntline.Engine.UI;
using Stuntline.Game;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Persistence;
using Stuntline.Vehicles.Control;

namespace Stuntline.CommandLine;

/// <summary>Frame-time figures of one run of a level's CPU frame (no drawing).</summary>
public sealed record BenchResult(
    string Run, double LoadMs, double LoadCompileMs, int Frames, double MeanMs, double MedianMs, double P95Ms, double P99Ms, double MaxMs,
    double StepsPerFrame, double FramesCompileMs, double BytesPerFrame, long MedianFrameBytes, long MaxFrameBytes, int AllocatingFrames, int Gen0, int Gen1, int Gen2,
    double? CpuMedianMs = null, double? CpuP99Ms = null)
{
    /// <summary>The slowest frames, slowest first: milliseconds, game seconds into the run and bytes allocated, to find a spike's cause.</summary>
    public IReadOnlyList<(double Ms, double AtSeconds, long Bytes)> Slowest { get; init; } = [];

    private string SlowestLine => string.Join(", ", Slowest.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f.Ms:0.00} ms at {f.AtSeconds:0.00} s ({f.Bytes} B)")));

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"""
          {Run}: level loaded in {LoadMs:0.0} ms ({LoadCompileMs:0.0} ms of it compiling code), then {Frames} frames at 60 fps
            frame ms     mean {MeanMs:0.000}  median {MedianMs:0.000}  p95 {P95Ms:0.000}  p99 {P99Ms:0.000}  max {MaxMs:0.000}
            thread cpu   {(CpuMedianMs is { } cm ? $"median {cm:0.000}  p99 {CpuP99Ms:0.000} ms (the frame's own processor time: on a busy machine steadier than the clock)" : "not measured on this system")}
            physics      {StepsPerFrame:0.00} steps per frame
            compiling    {FramesCompileMs:0.0} ms of code compiled on first use during the frames
            allocated    {BytesPerFrame:0} bytes per frame (median {MedianFrameBytes}, most in one frame {MaxFrameBytes}; {AllocatingFrames} frames allocate)
            collections  gen0 {Gen0}  gen1 {Gen1}  gen2 {Gen2}
            slowest      {SlowestLine}
        """);
}

/// <summary>A level's first run in the process (code compiled on first use) and a warm run after it.</summary>
public sealed record BenchReport(string Level, BenchResult First, BenchResult Warm)
{
    public override string ToString() => $"{Level}\n{First}\n{Warm}";
}

/// <summary>
/// Starts a level on a headless host as the game does, lets the autopilot drive it at 60 frames per
/// second of game time, and times the load and each frame: once as the first run of the process,
/// every frame counted (so code compiled on first use shows), then again on a fresh host, warm,
/// leaving out the first second (the start cinematic's loads).
/// </summary>
public static class BenchCommand
{
    public const float FrameSeconds = 1f / 60f;
    public const int WarmupFrames = 60;
    public const float DefaultSeconds = 30f;

    /// <summary>The longest run: an hour of game time, whose figures take a few megabytes.</summary>
    public const int MaxSeconds = 3600;
    public const int Seed = 1000;

    /// <summary>Frames a level may take to build its track and car before the bench gives up waiting.</summary>
    public const int MaxLoadFrames = 600;

    /// <summary>Slowest frames a run lists.</summary>
    public const int SlowestShown = 3;

    /// <summary>Most cars a race bench puts on one track.</summary>
    public const int MaxCars = 64;

    /// <param name="cars">A race only: this many cars on the track, the player's among them; the
    /// level's own rivals first, then copies of them on further rows of the grid. Null: the level as it is.</param>
    public static BenchReport Run(int mode, int level, float seconds, int? cars = null)
    {
        var first = RunOnce(mode, level, seconds, "first run", warmupFrames: 0, cars);
        var warm = RunOnce(mode, level, seconds, "warm", WarmupFrames, cars);
        string field = cars is { } n ? $", {n} cars" : "";
        return new BenchReport($"mode {mode} level {level} ({TrackLibrary.Get(mode, level - 1).Level.Name}{field})", first, warm);
    }

    /// <summary>Cars on the track at the end of the last run, the player's and the rivals' (0 outside a race), for checking the field.</summary>
    public static int LastRaceCars { get; private set; }

    private static bool Exists(GameObject car) => GameObject.Exists(car);

    private static BenchResult RunOnce(int mode, int level, float seconds, string label, int warmupFrames, int? cars)
    {
        GameStatics.Reset();
        VehicleSettings.ResetToDefaults();
        try
        {
            long loadStart = Stopwatch.GetTimestamp();
            var compileStart = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            var (host, controller) = LevelValidation.StartHeadless(mode, level - 1, Seed, "/bench");
            if (cars is { } n) CrowdedGrid.Fill(host, TrackLibrary.Get(mode, level - 1), n);
            // The track comes in additively during the setup sequence: loaded once the car stands on it.
            for (int f = 0; f < MaxLoadFrames && controller.activeCar == null; f++) host.RunFrame(FrameSeconds);
            double loadMs = Stopwatch.GetElapsedTime(loadStart).TotalMilliseconds;
            double compileMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - compileStart).TotalMilliseconds;

            int frames = Math.Max(1, (int)MathF.Round(Math.Clamp(seconds, 0f, MaxSeconds) / FrameSeconds));
            var times = new double[frames];
            var cpu = new double[frames];
            bool cpuKnown = ThreadCpu.Available;
            var bytes = new long[frames];
            double fixedStart = 0;
            int gen0 = 0, gen1 = 0, gen2 = 0;
            var framesCompileStart = TimeSpan.Zero;
            for (int f = -warmupFrames; f < frames; f++)
            {
                if (f == 0)
                {
                    fixedStart = host.Time.FixedTime;
                    (gen0, gen1, gen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
                    framesCompileStart = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                }
                long before = GC.GetAllocatedBytesForCurrentThread();
                double cpuStart = cpuKnown ? ThreadCpu.Milliseconds() : 0;
                long start = Stopwatch.GetTimestamp();
                host.RunFrame(FrameSeconds);
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                double cpuMs = cpuKnown ? ThreadCpu.Milliseconds() - cpuStart : 0;
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (f >= 0)
                {
                    times[f] = ms;
                    cpu[f] = cpuMs;
                    bytes[f] = allocated;
                }
                LevelValidation.PressStartIfAsked(host, controller);
            }
            LastRaceCars = host.Scenes.FindFirst<StartAnimation>() is { aiCars.Count: > 0 } race ? race.aiCars.Count(Exists) + 1 : 0;
            double steps = (host.Time.FixedTime - fixedStart) / host.Time.FixedDeltaTime / frames;
            double framesCompileMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - framesCompileStart).TotalMilliseconds;
            var sorted = (double[])times.Clone();
            Array.Sort(sorted);
            Array.Sort(cpu);
            var sortedBytes = (long[])bytes.Clone();
            Array.Sort(sortedBytes);
            return new BenchResult(
                label, loadMs, compileMs, frames,
                times.Average(), Percentile(sorted, 0.5), Percentile(sorted, 0.95), Percentile(sorted, 0.99), sorted[^1],
                steps, framesCompileMs, bytes.Average(), sortedBytes[(sortedBytes.Length - 1) / 2], sortedBytes[^1], bytes.Count(b => b > 0),
                GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2,
                cpuKnown ? Percentile(cpu, 0.5) : null, cpuKnown ? Percentile(cpu, 0.99) : null)
            {
                Slowest = [.. Enumerable.Range(0, frames).OrderByDescending(f => times[f]).Take(SlowestShown).Select(f => (times[f], (f + 1) * (double)FrameSeconds, bytes[f]))],
            };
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
