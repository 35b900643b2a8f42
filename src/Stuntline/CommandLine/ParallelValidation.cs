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
/// process-wide statics, so each worker drives its share of the levels one after another on fresh
/// hosts, exactly as a single process would, and the parent prints the lines in the serial order.
/// </summary>
public static class ParallelValidation
{
    /// <summary>Marks a worker's result line: the tag, the job number, 1 or 0 for finished, the line itself.</summary>
    public const string ResultTag = "RUN";

    /// <summary>Workers when --jobs is not given: half the cores, since each worker's physics uses a few threads of its own.</summary>
    public static int DefaultJobs => Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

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

    /// <summary>
    /// Which worker drives each job: the longest tracks first, each to the worker with the least track
    /// so far, so the workers finish near together. Parent and workers work it out alike from the job list.
    /// </summary>
    public static int[] Assign(IReadOnlyList<ValidationJob> jobs, int workers)
    {
        var owner = new int[jobs.Count];
        var load = new double[workers];
        var order = Enumerable.Range(0, jobs.Count).OrderByDescending(j => EstimatedCost(jobs[j])).ThenBy(j => j);
        foreach (int j in order)
        {
            int best = 0;
            for (int w = 1; w < workers; w++) if (load[w] < load[best]) best = w;
            owner[j] = best;
            load[best] += EstimatedCost(jobs[j]);
        }
        return owner;
    }

    /// <summary>
    /// The road the job drives, in metres, from the level file alone: to its finish, every lap of a
    /// circuit, once per checkpoint for crash runs. The drive's time goes with it. Building every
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
        return road * (level.Laps ?? 1) * runs;
    }

    /// <summary>As a worker: drives the jobs <see cref="Assign"/> gives <paramref name="worker"/> and prints a result line for each.</summary>
    public static void RunWorker(IReadOnlyList<ValidationJob> jobs, int worker, int workers, bool digest = false)
    {
        var owner = Assign(jobs, workers);
        for (int j = 0; j < jobs.Count; j++)
        {
            if (owner[j] != worker) continue;
            var run = jobs[j].Drive();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ResultTag}\t{j}\t{(run.Finished ? 1 : 0)}\t{Line(run, digest)}"));
        }
    }

    /// <summary>
    /// Starts <paramref name="workers"/> copies of this program with <paramref name="args"/> and a
    /// worker option each, and gathers every job's line and outcome; null where a worker died first.
    /// What else the workers write goes to this process's error stream.
    /// </summary>
    public static (string Line, bool Finished)?[] RunWorkers(IReadOnlyList<string> args, int jobCount, int workers)
    {
        var results = new (string Line, bool Finished)?[jobCount];
        var processes = new List<Process>();
        var (program, prefix) = ThisProgram();
        for (int w = 0; w < workers; w++)
        {
            var start = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in prefix) start.ArgumentList.Add(a);
            foreach (var a in args) start.ArgumentList.Add(a);
            start.ArgumentList.Add("--worker");
            start.ArgumentList.Add(string.Create(CultureInfo.InvariantCulture, $"{w}/{workers}"));
            var p = new Process { StartInfo = start };
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                var parts = e.Data.Split('\t', 4);
                if (parts.Length == 4 && parts[0] == ResultTag && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int j) && j >= 0 && j < jobCount)
                {
                    lock (results) results[j] = (parts[3], parts[2] == "1");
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
