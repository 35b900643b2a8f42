/*
 * Turns the command line into one of three runs: validating levels, benching a level, or opening
 * the game window. Main parses first, then hands validation and benches to their own methods,
 * which return before the data folder, file log or platform is set up. The game path checks its
 * level, scene and folder, then opens the log, builds the host, layers command-line choices over
 * saved ones and runs the window. Benches and the game both reach a level through StartLevel,
 * which writes the choice into shared static state.
 */
using Stuntline.CommandLine;
using Stuntline.Content;
using Stuntline.Content.Gameplay;
using Stuntline.Content.Tracks;
using Stuntline.Content.Services;
using Stuntline.Content.Vehicles;
using Stuntline.Engine.Logging;
using Stuntline.Engine.Platform;
using Stuntline.Engine.Raylib.Window;
using Stuntline.Game.Persistence;
using Stuntline.Sdk.Hosting;

namespace Stuntline;

public static class Program
{
    /// <summary>
    /// Exit code for a request that is refused before it is run; 1 is kept for a run that started
    /// and failed.
    /// </summary>
    public const int UsageError = 2;

    public static int Main(string[] args)
    {
        var parsed = OptionParser.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"stuntline: {parsed.Error}");
            Console.Error.Write(OptionParser.Usage());
            return UsageError;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.Write(OptionParser.Usage());
            return 0;
        }

        StartupProfile.Start(options);
        // Leaves before Prepare is called, and passes the raw arguments on because the validation
        // workers are launched with them.
        if (options.Command == "validate-levels") return ValidateLevels(options, args);
        // The menus and the first level find their sounds, liveries, car models and track made by the
        // time they ask. A level started straight away needs them for its load; from the front door
        // the work waits for the first frame (the consent and splash screens need none of it) so it
        // takes no processor time from the start.
        void Prepare() => GameContent.PrepareInBackground(options.Mode ?? (options.Command == "bench" ? 0 : null), (options.Level ?? 1) - 1);
        // A bench without a mode prepares mode 0; mode 2 with level 3 prepares mode 2, index 2.
        bool startsInLevel = options.Command == "bench" || options.Mode != null;
        if (startsInLevel) Prepare();
        if (options.Command == "bench") return Bench(options);

        var catalog = GameContent.CreateCatalog();
        string? startScene = options.Scene;
        if (options.Mode is { } mode)
        {
            // Has to run before the window opens, since the scene reads the choice it leaves in
            // shared state.
            var start = StartLevel(mode, options);
            if (start.Error != null)
            {
                Console.Error.WriteLine($"stuntline: {start.Error}");
                return UsageError;
            }
            // The mode's scene replaces one named on the command line, though that name is still
            // checked below.
            startScene = start.Scene;
            // The game still opens and says so on screen; the console hears it at once.
            if (TrackLibrary.Problem(mode, (options.Level ?? 1) - 1) is { } broken)
                Console.Error.WriteLine($"stuntline: level {options.Level ?? 1} of mode {mode} cannot be loaded: {broken}");
        }
        if (options.Scene != null && !catalog.Contains(options.Scene))
        {
            Console.Error.WriteLine($"stuntline: there is no scene '{options.Scene}'; scenes: {string.Join(", ", catalog.Entries.Select(e => e.Name))}");
            return UsageError;
        }

        string folder;
        try
        {
            // Comes before Log.Configure, which needs the resulting folder, so a bad path is
            // reported on the console alone.
            folder = DataFolders.SetDefault(options.DataDir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Console.Error.WriteLine($"stuntline: --data-dir '{options.DataDir}' is not a usable folder: {e.Message}");
            return UsageError;
        }

        Log.Configure(options.LogLevel, folder);
        try
        {
            Log.Info($"Stuntline starting; data in '{folder}'.");
            var platform = PlatformServices.CreateDefault(new PlatformOptions
            {
                DataDirectory = folder,
                Offline = options.Offline,
                Online = options.Online,
                MemoryMB = options.MemoryMB,
            });
            var host = new RaylibHost(catalog, platform);
            LaunchSettings.Of(host).Autopilot = options.Autopilot;
            if (options.TimeScale is { } rate) host.Time.ClockRate = rate;
            if (options.Seed is { } seed) host.Random = new Random(seed);
            // Before the first scene, whichever it is: its start events and banner already find them.
            GameServices.Install(host, new ServiceSetup { Sdk = new SdkSettings { Ads = options.Ads, Seed = options.Seed } });
            // Order matters from here: load the saved options, override them, apply them to the
            // host, then read the window size and mode from the result.
            var chosen = GameOptions.Load(platform.Preferences);
            Stuntline.Vehicles.Control.VehicleSettings.Instance.Bindings.Load(platform.Preferences);
            if (options.ShowFps) chosen.ShowFps = true;
            // The command line wins over the saved options for this run, without changing them.
            if (options.Fullscreen) chosen.WindowMode = WindowMode.Borderless;
            // Tested after Fullscreen, so Windowed wins if both are set.
            if (options.Windowed) chosen.WindowMode = WindowMode.Windowed;
            if (options.Size is { } size) (chosen.Width, chosen.Height) = size;
            chosen.ApplyTo(host);
            // A width of zero or less means no size was chosen, and both numbers then fall back
            // together to 1280 by 720.
            var (width, height) = chosen.Width > 0 ? (chosen.Width, chosen.Height) : (1280, 720);
            // The window's own code becomes the exit code. Prepare is passed only if it has not
            // already run above, so the work is not started twice.
            return GameWindow.Run(host, new WindowOptions
            {
                Width = width,
                Height = height,
                Fullscreen = chosen.WindowMode == WindowMode.Borderless,
                Frames = options.Frames,
                ScreenshotPath = options.Screenshot,
                StartScene = startScene,
                FirstFrameDrawn = startsInLevel ? null : Prepare,
            });
        }
        catch (Exception e)
        {
            // Logged here because the finally block closes the log straight afterwards.
            Log.Error($"Stuntline stopped on an error: {e}");
            return 1;
        }
        finally
        {
            Log.Shutdown();
        }
    }

    /// <summary>
    /// Puts the chosen mode, level, vehicle and sky (1-based on the command line) into the game's
    /// shared choice, as level selection would, and names the mode's gameplay scene; or says why the
    /// choice cannot be played.
    /// </summary>
    internal static (string? Scene, string? Error) StartLevel(int mode, LaunchOptions options)
    {
        // Missing numbers count as 1, so level 3 alone becomes indices 2, 0 and 0.
        int level = (options.Level ?? 1) - 1, vehicle = (options.Vehicle ?? 1) - 1, sky = (options.Sky ?? 1) - 1;
        // Checked before Start, so a refused choice never replaces the shared one.
        if (LevelLaunch.Problem(mode, level, vehicle, sky) is { } problem) return (null, problem);
        return (LevelLaunch.Start(mode, level, vehicle, sky), null);
    }

    private static int Bench(LaunchOptions options)
    {
        int mode = options.Mode ?? 0;
        // Only the error matters here: a window bench resets the game's statics and starts the
        // level again itself.
        if (StartLevel(mode, options).Error is { } error)
        {
            Console.Error.WriteLine($"stuntline: {error}");
            return UsageError;
        }
        // The game merely warns about a broken track and opens anyway; a bench stops, having
        // nothing to measure.
        if (TrackLibrary.Problem(mode, (options.Level ?? 1) - 1) is { } broken)
        {
            Console.Error.WriteLine($"stuntline: level {options.Level ?? 1} of mode {mode} cannot be loaded: {broken}");
            return UsageError;
        }
        // A car count is refused for any mode but the race, and for a race in the window too.
        if (options.Cars != null && (mode != RaceGameplayScene.Mode || options.Window))
        {
            Console.Error.WriteLine($"stuntline: --cars goes with a headless bench of a race (--mode {RaceGameplayScene.Mode})");
            return UsageError;
        }
        if (options.Window) return WindowBenchCommand(mode, options);
        Quietly(options, () => Console.WriteLine(BenchCommand.Run(mode, options.Level ?? 1, options.Seconds ?? BenchCommand.DefaultSeconds, options.Cars)));
        return 0;
    }

    private static int WindowBenchCommand(int mode, LaunchOptions options)
    {
        // Filled in by the lambda, as Quietly takes an action with no result. It stays null when
        // the window returns a nonzero code or no frame was measured, for example when it closes
        // during the 3 second warm-up.
        WindowBenchResult? result = null;
        Quietly(options, () => result = WindowBench.Run(mode, options.Level ?? 1, options.Vehicle ?? 1, options.Sky ?? 1,
            options.Seconds ?? WindowBench.DefaultSeconds, options.DataDir, options.Size ?? (1280, 720)));
        if (result == null)
        {
            Console.Error.WriteLine("stuntline: the window could not be opened or drew no frame to measure");
            return 1;
        }
        Console.WriteLine(result);
        return 0;
    }

    /// <summary>Runs a console command with the log on the console only, at warnings unless asked otherwise.</summary>
    private static void Quietly(LaunchOptions options, Action command)
    {
        // Info counts as nothing asked and is raised to Warning; other levels pass through
        // unchanged.
        Log.Configure(options.LogLevel == LogLevel.Info ? LogLevel.Warning : options.LogLevel, null);
        try
        {
            command();
        }
        finally
        {
            Log.Shutdown();
        }
    }

    /// <summary>
    /// Serves both the parent process and its workers. The parent returns 0 only if every job
    /// finished; a worker returns 0 whatever its levels did, since the parent judges by the lines
    /// it gets back.
    /// </summary>
    private static int ValidateLevels(LaunchOptions options, IReadOnlyList<string> args)
    {
        if (options.Mode is { } mode && !LevelValidation.Modes.Contains(mode))
        {
            Console.Error.WriteLine($"stuntline: mode {mode} has no levels to validate yet");
            return UsageError;
        }
        int vehicleCount = VehicleDesigns.All.Count;
        // With no vehicle given the comparison with null is false, so the check passes.
        if (options.Vehicle > vehicleCount)
        {
            Console.Error.WriteLine($"stuntline: there are vehicles 1 to {vehicleCount}, not {options.Vehicle}");
            return UsageError;
        }
        // With neither special levels nor a mode the count is 0, so level 1 or higher is refused:
        // a level number needs one of them to belong to.
        int levelCount = options.Special ? TrackLibrary.SpecialCount : options.Mode is { } m ? TrackLibrary.Count(m) : 0;
        if (options.Level > levelCount)
        {
            Console.Error.WriteLine($"stuntline: {(options.Special ? "the special levels" : $"mode {options.Mode}")} has levels 1 to {levelCount}, not {options.Level}");
            return UsageError;
        }
        // Indices from here on are zero-based: vehicle 3 gives just 2, and all of five vehicles
        // would give 0 to 4.
        int[] vehicles = options.AllVehicles ? [.. Enumerable.Range(0, vehicleCount)] : [(options.Vehicle ?? 1) - 1];
        // Built before the worker branch so that parent and workers derive the same list from the
        // same arguments. The level stays null when none was given.
        var jobs = ParallelValidation.Jobs(vehicles, options.Mode, options.Special, options.Keys, options.Crashes, options.Level - 1);
        if (options.Worker is { } worker)
        {
            Quietly(options, () => ParallelValidation.RunWorker(jobs, Console.In, options.Digest));
            return 0;
        }
        int total = 0, finished = 0;
        // No vehicle has index -1, so the first job prints a heading.
        int lastVehicle = -1;
        // Prints a heading whenever the vehicle changes, so jobs must arrive grouped by vehicle or
        // headings repeat.
        void Print(ValidationJob job, string line, bool done)
        {
            if (job.Vehicle != lastVehicle)
            {
                lastVehicle = job.Vehicle;
                Console.WriteLine($"vehicle {job.Vehicle + 1}: {VehicleDesigns.All[job.Vehicle].Name}");
            }
            total++;
            if (done) finished++;
            Console.WriteLine(line);
        }
        // Never more workers than jobs; one job, or none, is handled in this process.
        int workers = Math.Min(options.Jobs ?? ParallelValidation.DefaultJobs, jobs.Count);
        if (workers <= 1)
        {
            Quietly(options, () =>
            {
                foreach (var job in jobs)
                {
                    var run = job.Drive();
                    Print(job, ParallelValidation.Line(run, options.Digest), run.Finished);
                }
            });
        }
        else
        {
            // Each level is driven the same way in a worker as here: the lines come back in the same order.
            var results = ParallelValidation.RunWorkers(args, ParallelValidation.Order(jobs), jobs.Count, workers);
            // Walks the jobs in list order, whichever worker finished first. A null result gets a
            // substitute line and counts as unfinished, which makes the exit code 1.
            for (int j = 0; j < jobs.Count; j++)
            {
                var line = results[j]?.Line ?? $"{$"level {jobs[j].Index + 1}",-9}{"(mode " + jobs[j].Mode + ")",-24}{"NOT FINISHED",-14}  its worker stopped";
                Print(jobs[j], line, results[j]?.Finished == true);
            }
        }
        // The test for more than zero keeps an empty job list from passing as success.
        Console.WriteLine(finished == total && total > 0
            ? $"all {total} levels finished"
            : $"{finished} of {total} levels finished");
        return finished == total && total > 0 ? 0 : 1;
    }
}
