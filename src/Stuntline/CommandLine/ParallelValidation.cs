using System.Diagnostics;
using System.Globalization;
using Stuntline.Content.Gameplay;
using Stuntline.Content.Tracks;

namespace Stuntline.CommandLine;

/// <summary>
/// One level drive of validate-levels: which vehicle on which level, in the order the lines are
/// printed; with keys instead of the autopilot, or as the level's crash runs (one per checkpoint).
/// </summary>
public sealed record ValidationJob(int Number, int Vehicle, int Mode, int Index, bool Special, bool Keys = false, bool Crashes = false)
{
    public LevelRun Drive()
    {
        var settings = new DriveSettings { Vehicle = Vehicle, Special = Special, Keys = Keys };
        return Crashes ? LevelValidation.DriveWithCrashes(Mode, Index, settings) : LevelValidation.Drive(Mode, Index, settings);
    }
}

/// <summary>
/// Spreads validate-levels over worker processes of this program. The game's shared state lives in
/// process-wide statics, so each worker drives levels one after another on fresh hosts, exactly as a
/// single process would, and the parent prints the lines in the serial order. The parent hands out
/// the jobs one at a time, the longest first, to whichever worker is free: a worker on a busy core
/// or with slower levels than their length suggests takes fewer, and no worker sits idle while
/// another still has a queue.
/// </summary>
public static class ParallelValidation
{
    /// <summary>The runtime's switch for recompiling hot code, which workers turn on unless it is set already.</summary>
    public const string TieredCompilationVariable = "DOTNET_TieredCompilation";

    /// <summary>Marks a worker's result line: the tag, the job number, 1 or 0 for finished, the line itself.</summary>
    public const string ResultTag = "RUN";

    /// <summary>
    /// Workers when --jobs is not given: a core each for as many cores as stand idle (one left for the
    /// rest of the machine), never fewer than half the cores nor more than
    /// <see cref="MostDefaultJobs"/>. Each worker drives on one thread.
    /// </summary>
    public static int DefaultJobs => JobsFor(Environment.ProcessorCount, BusyCores());

    /// <summary>Workers for <paramref name="cores"/> cores of which <paramref name="busy"/> are in use (the load average; null when unknown).</summary>
    public static int JobsFor(int cores, double? busy)
    {
        int most = Math.Clamp(cores - 1, 1, MostDefaultJobs);
        int least = Math.Clamp(cores / 2, 1, most);
        if (busy is not { } load || !double.IsFinite(load)) return least;
        return Math.Clamp(cores - 1 - (int)Math.Ceiling(Math.Max(0, load)), least, most);
    }

    /// <summary>Most workers started unasked: each holds a game's worth of memory (about 200 MB), and the longest level bounds the time anyway.</summary>
    public const int MostDefaultJobs = 16;

    /// <summary>The last minute's load average where the system tells it (Linux), else null.</summary>
    private static double? BusyCores()
    {
        try
        {
            var text = File.ReadAllText("/proc/loadavg");
            int space = text.IndexOf(' ', StringComparison.Ordinal);
            return space > 0 && double.TryParse(text.AsSpan(0, space), NumberStyles.Float, CultureInfo.InvariantCulture, out double load) ? load : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    /// <param name="level">Zero-based: only this level of the mode (or of the special levels).</param>
    public static List<ValidationJob> Jobs(IReadOnlyList<int> vehicles, int? mode, bool special, bool keys = false, bool crashes = false, int? level = null)
    {
        var jobs = new List<ValidationJob>();
        foreach (int vehicle in vehicles)
        {
            if (special)
            {
                for (int i = 0; i < TrackLibrary.SpecialCount; i++)
                {
                    if (level == null || level == i) jobs.Add(new ValidationJob(jobs.Count, vehicle, Content.Gameplay.GtGameplayScene.Mode, i, true, keys, crashes));
                }
                continue;
            }
            foreach (int m in LevelValidation.Modes)
            {
                if (mode != null && mode != m) continue;
                for (int i = 0; i < TrackLibrary.Count(m); i++)
                {
                    if (level == null || level == i) jobs.Add(new ValidationJob(jobs.Count, vehicle, m, i, false, keys, crashes));
                }
            }
        }
        return jobs;
    }

    /// <summary>A run's line as printed, with its path digest at the end when asked for.</summary>
    public static string Line(LevelRun run, bool digest)
    {
        ArgumentNullException.ThrowIfNull(run);
        return digest ? $"{run}  path {run.Path ?? "none"}" : run.ToString();
    }

    /// <summary>The jobs in the order they are handed out: the costliest first, so the last ones to finish are short.</summary>
    public static int[] Order(IReadOnlyList<ValidationJob> jobs) =>
        [.. Enumerable.Range(0, jobs.Count).OrderByDescending(j => EstimatedCost(jobs[j])).ThenBy(j => j)];

    /// <summary>
    /// The road the job drives, in metres, from the level file alone: to its finish, every lap of a
    /// circuit, once per checkpoint for crash runs, weighed by the cars on it. The drive's time goes with it. Building every
    /// level's track to measure it took each worker a third of a second before it drove anything. A
    /// level that cannot be read costs nothing.
    /// </summary>
    private static double EstimatedCost(ValidationJob job)
    {
        LevelDefinition level;
        try
        {
            level = (job.Special ? TrackLibrary.SpecialOutline(job.Index) : TrackLibrary.Outline(job.Mode, job.Index)).Level;
        }
        catch (Exception e) when (e is LevelFileException or ArgumentException or InvalidOperationException)
        {
            return 0;
        }
        double road = level.Items.FirstOrDefault(i => i.Kind == "finish")?.Distance ?? 0;
        if (road <= 0 && (job.Special ? TrackLibrary.SpecialProblem(job.Index) : TrackLibrary.Problem(job.Mode, job.Index)) == null)
            road = (job.Special ? TrackLibrary.GetSpecial(job.Index) : TrackLibrary.Get(job.Mode, job.Index)).Length;
        int runs = job.Crashes ? Math.Max(1, level.Items.Count(i => i.Kind == "checkpoint")) : 1;
        // Every car on the track is driven and simulated: a race of six took about three times a lone car's time a metre.
        double cars = 0.6 + 0.4 * (1 + level.Rivals.Count);
        return road * (level.Laps ?? 1) * runs * cars;
    }

    /// <summary>
    /// As a worker: drives each job whose number comes in on <paramref name="input"/> (one a line,
    /// until it ends) and prints a result line for it.
    /// </summary>
    public static void RunWorker(IReadOnlyList<ValidationJob> jobs, TextReader input, bool digest = false)
    {
        ArgumentNullException.ThrowIfNull(jobs);
        ArgumentNullException.ThrowIfNull(input);
        while (input.ReadLine() is { } line)
        {
            if (!int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out int j) || j < 0 || j >= jobs.Count) continue;
            var run = jobs[j].Drive();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ResultTag}\t{j}\t{(run.Finished ? 1 : 0)}\t{Line(run, digest)}"));
        }
    }

    /// <summary>
    /// Starts <paramref name="workers"/> copies of this program with <paramref name="args"/> and a
    /// worker option each, hands each one job at a time in <paramref name="order"/>, and gathers every
    /// job's line and outcome; null where a job's worker died before it finished. What else the
    /// workers write goes to this process's error stream.
    /// </summary>
    public static (string Line, bool Finished)?[] RunWorkers(IReadOnlyList<string> args, IReadOnlyList<int> order, int jobCount, int workers)
    {
        ArgumentNullException.ThrowIfNull(order);
        var results = new (string Line, bool Finished)?[jobCount];
        var processes = new List<Process>();
        var (program, prefix) = ThisProgram();
        var gate = new object();
        int next = 0;
        // Under the gate: the next job to the worker, or the end of its input once none is left.
        void HandOut(Process worker)
        {
            try
            {
                if (next < order.Count)
                {
                    worker.StandardInput.WriteLine(order[next++].ToString(CultureInfo.InvariantCulture));
                    worker.StandardInput.Flush();
                }
                else
                {
                    worker.StandardInput.Close();
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
            {
                // The worker has gone; the job it took is reported as stopped, the rest go to the others.
            }
        }
        for (int w = 0; w < workers; w++)
        {
            var start = new ProcessStartInfo(program)
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in prefix) start.ArgumentList.Add(a);
            foreach (var a in args) start.ArgumentList.Add(a);
            // The precompiled game runs its first-compiled code for good, so a frame never waits on a
            // recompile; a worker is a batch job that drives minutes of physics, where recompiling the
            // hot code fully optimised pays: the drives took about 1.6 times as long without it.
            if (Environment.GetEnvironmentVariable(TieredCompilationVariable) == null) start.Environment[TieredCompilationVariable] = "1";
            start.ArgumentList.Add("--worker");
            start.ArgumentList.Add(string.Create(CultureInfo.InvariantCulture, $"{w}/{workers}"));
            var p = new Process { StartInfo = start };
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                var parts = e.Data.Split('\t', 4);
                if (parts.Length == 4 && parts[0] == ResultTag && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int j) && j >= 0 && j < jobCount)
                {
                    lock (gate)
                    {
                        results[j] = (parts[3], parts[2] == "1");
                        HandOut(p);
                    }
                }
                else
                {
                    Console.Error.WriteLine(e.Data);
                }
            };
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data != null) Console.Error.WriteLine(e.Data);
            };
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            processes.Add(p);
            lock (gate) HandOut(p);
        }
        foreach (var p in processes)
        {
            p.WaitForExit();
            p.Dispose();
        }
        return results;
    }

    /// <summary>How to start this program again: its own executable, or the .NET host with its assembly.</summary>
    private static (string Program, string[] Prefix) ThisProgram()
    {
        var path = Environment.ProcessPath ?? "dotnet";
        var name = Path.GetFileNameWithoutExtension(path);
        if (name.Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return (path, [typeof(ParallelValidation).Assembly.Location]);
        return (path, []);
    }
}
