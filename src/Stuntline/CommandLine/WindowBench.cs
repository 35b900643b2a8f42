using System.Diagnostics;
using System.Globalization;
using Stuntline.Content;
using Stuntline.Content.Gameplay;
using Stuntline.Content.Tracks;
using Stuntline.Engine.Platform;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Raylib.Window;
using Stuntline.Game;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Persistence;
using Stuntline.Vehicles.Control;

namespace Stuntline.CommandLine;

/// <summary>What a level cost in the window: frame rate, process CPU (every thread, the software rasteriser's too) and memory.</summary>
public sealed record WindowBenchResult(
    string Level, string Graphics, int Frames, double Seconds, double FramesPerSecond, double CpuMsPerFrame,
    double MedianFrameMs, double P99FrameMs, double MaxFrameMs, double PeakMemoryMB,
    double MeanRenderScale, double SmallestRenderScale, ResidentMemory? Resident = null, double ManagedHeapMB = 0,
    double MeanMeshes = 0, double MeanVertices = 0, double? MainThreadMsPerFrame = null)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"""
        {Level} in the window ({Graphics}): {Frames} frames in {Seconds:0.0} s, uncapped
          frame rate   {FramesPerSecond:0.0} frames per second
          process CPU  {CpuMsPerFrame:0.0} ms per frame (all threads){MainThread}
          frame ms     median {MedianFrameMs:0.00}  p99 {P99FrameMs:0.00}  max {MaxFrameMs:0.00}
          memory       {PeakMemoryMB:0} MB at most (the most ever resident){Breakdown}
          render scale mean {MeanRenderScale:0.00}  smallest {SmallestRenderScale:0.00}
          drawn        {MeanMeshes:0} meshes, {MeanVertices / 1000.0:0.0}k vertices a frame (mean)
        """);

    /// <summary>The game's own thread, which feeds the driver: on a software renderer the one that limits the frame, and steadier than the clock on a busy machine.</summary>
    private string MainThread => MainThreadMsPerFrame is not { } ms ? "" : string.Create(CultureInfo.InvariantCulture, $"\n  main thread  {ms:0.00} ms of processor time per frame");

    /// <summary>Where the memory resident at the end of the run lies; the driver's libraries are the part no game code can shrink.</summary>
    private string Breakdown => Resident is not { } r ? "" : string.Create(CultureInfo.InvariantCulture,
        $"\n               at the end {r.TotalKb / 1024.0:0} MB: {r.DriverFilesKb / 1024.0:0} the graphics driver's libraries, {r.OtherFilesKb / 1024.0:0} other mapped files, {r.PrivateKb / 1024.0:0} private ({ManagedHeapMB:0} of it the managed heap)");
}

/// <summary>
/// Opens the window on a level with the autopilot at the wheel, draws as fast as it can under the
/// player's graphics settings, and after a warm-up measures frames per second and process CPU per
/// frame. The save file stays in memory and preferences are read but never written.
/// </summary>
public static class WindowBench
{
    public const float WarmupSeconds = 3f;
    public const float DefaultSeconds = 20f;

    public static WindowBenchResult? Run(int mode, int level, int vehicle, int sky, float seconds, string? dataDir, (int Width, int Height) size)
    {
        GameStatics.Reset();
        VehicleSettings.ResetToDefaults();
        try
        {
            VXM_SaveLoad.UseStorage(new InMemoryFileStore(), "/bench");
            GameManager.Instance.Initialized = true;
            string scene = LevelLaunch.Start(mode, level - 1, vehicle - 1, sky - 1);
            var host = new RaylibHost(GameContent.CreateCatalog(), ReadOnlyPlatform(dataDir));
            LaunchSettings.Of(host).Autopilot = true;
            host.Random = new Random(BenchCommand.Seed);

            var process = Process.GetCurrentProcess();
            var clock = new Stopwatch();
            var frameTimes = new List<double>(4096);
            VXM_GameController? controller = null;
            TimeSpan cpuStart = default;
            double mainStart = 0, mainMs = 0;
            long last = 0;
            bool measuring = false;
            var graphics = GraphicsSettings.Of(host);
            double scaleSum = 0, meshSum = 0, vertexSum = 0;
            float smallestScale = float.MaxValue;
            double peakMB = 0, managedMB = 0;
            ResidentMemory? resident = null;
            bool AfterFrame()
            {
                controller ??= host.Scenes.FindFirst<VXM_GameController>();
                if (controller != null) LevelValidation.PressStartIfAsked(host, controller);
                long now = Stopwatch.GetTimestamp();
                if (!clock.IsRunning) clock.Start();
                if (!measuring && clock.Elapsed.TotalSeconds >= WarmupSeconds)
                {
                    measuring = true;
                    clock.Restart();
                    process.Refresh();
                    cpuStart = process.TotalProcessorTime;
                    mainStart = ThreadCpu.Milliseconds();
                }
                else if (measuring)
                {
                    frameTimes.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                    float scale = graphics.EffectiveRenderScale;
                    scaleSum += scale;
                    smallestScale = Math.Min(smallestScale, scale);
                    var (meshes, vertices) = host.LastFrameDrawn;
                    meshSum += meshes;
                    vertexSum += vertices;
                }
                last = now;
                if (!measuring || clock.Elapsed.TotalSeconds < seconds) return true;
                mainMs = ThreadCpu.Milliseconds() - mainStart;
                // Read with the window still open: closing it frees the driver's memory.
                process.Refresh();
                peakMB = process.PeakWorkingSet64 / (1024.0 * 1024.0);
                resident = ResidentMemory.OfThisProcess();
                managedMB = GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0);
                return false;
            }

            int code = GameWindow.Run(host, new WindowOptions
            {
                Width = size.Width,
                Height = size.Height,
                StartScene = scene,
                Uncapped = true,
                AfterFrame = AfterFrame,
            });
            if (code != 0 || frameTimes.Count == 0) return null;
            double wall = clock.Elapsed.TotalSeconds;
            process.Refresh();
            double cpuMs = (process.TotalProcessorTime - cpuStart).TotalMilliseconds;
            var sorted = frameTimes.ToArray();
            Array.Sort(sorted);
            return new WindowBenchResult(
                $"mode {mode} level {level} ({TrackLibrary.Get(mode, level - 1).Level.Name})", graphics.Description,
                sorted.Length, wall, sorted.Length / wall, cpuMs / sorted.Length,
                BenchCommand.Percentile(sorted, 0.5), BenchCommand.Percentile(sorted, 0.99), sorted[^1],
                peakMB, scaleSum / sorted.Length, smallestScale, resident, managedMB,
                meshSum / sorted.Length, vertexSum / sorted.Length, ThreadCpu.Available ? mainMs / sorted.Length : null);
        }
        finally
        {
            GameStatics.Reset();
        }
    }

    /// <summary>
    /// The player's preferences (for the graphics settings) read from the data folder into memory,
    /// so nothing is written back; read as the game reads them, so a file that is huge, not text or
    /// not a regular file leaves the defaults in force instead of hanging or filling memory.
    /// </summary>
    public static PlatformServices ReadOnlyPlatform(string? dataDir)
    {
        var files = new InMemoryFileStore();
        try
        {
            var folder = dataDir is null ? DataFolders.Default : DataFolders.Resolve(dataDir);
            var path = Path.Combine(folder, FilePreferenceStore.DefaultFileName);
            if (File.Exists(path)) files.WriteAllTextAtomic(FilePreferenceStore.DefaultFileName, BoundedFileReader.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // No readable preferences: the defaults are the player's settings.
        }
        return new PlatformServices
        {
            DataFolder = "/bench",
            Files = files,
            Preferences = new FilePreferenceStore(files),
            Device = new SystemDeviceInfo(false, null),
            Links = new RecordingLinks(),
        };
    }
}
