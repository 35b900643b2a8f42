using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.Loader;
using System.Text.Json;

namespace Stuntline.Content.Gameplay;

/// <summary>
/// Runs validation runs side by side. The game keeps its state in statics (the save record, the
/// shared choice, the managers), so two runs cannot share one copy of it: each worker loads the
/// game's own assemblies afresh into a load context of its own and drives its runs there, one after
/// another, while the framework stays shared. Results come back in the order the runs were given.
/// </summary>
public static class IsolatedRuns
{
    /// <summary>Most workers at once; fewer on a smaller machine.</summary>
    public const int MaxWorkers = 16;

    public static LevelRun[] Run(IReadOnlyList<(int Mode, int Index, DriveSettings Settings)> runs)
    {
        ArgumentNullException.ThrowIfNull(runs);
        var results = new LevelRun[runs.Count];
        // Even a single run gets its own copy: the caller's game (a test's scene) is left alone.
        int workers = Math.Clamp(Math.Min(Environment.ProcessorCount, MaxWorkers), 1, Math.Max(1, runs.Count));

        // Longest levels first, so no worker is left with a long run at the end.
        var queue = new ConcurrentQueue<int>(Enumerable.Range(0, runs.Count).OrderByDescending(i => Weight(runs[i])));
        string folder = Path.GetDirectoryName(typeof(IsolatedRuns).Assembly.Location) ?? AppContext.BaseDirectory;
        var threads = Enumerable.Range(0, workers).Select(w => new Thread(() =>
        {
            var context = new GameCopy(folder, $"validation {w + 1}");
            var drive = context.DriveMethod();
            while (queue.TryDequeue(out int i))
            {
                var (mode, index, settings) = runs[i];
                results[i] = Call(drive, mode, index, settings);
            }
        }, 16 * 1024 * 1024) { IsBackground = true, Name = $"validation {w + 1}" }).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        return results;
    }

    private static float Weight((int Mode, int Index, DriveSettings Settings) run)
    {
        try
        {
            var track = run.Settings.Special ? Tracks.TrackLibrary.GetSpecial(run.Index) : Tracks.TrackLibrary.Get(run.Mode, run.Index);
            return track.Length - (run.Settings.WreckPastCheckpoint ?? 0);
        }
        catch (Exception e) when (e is Tracks.LevelFileException or IOException or ArgumentException)
        {
            return 0f;
        }
    }

    private static LevelRun Call(MethodInfo drive, int mode, int index, DriveSettings settings)
    {
        try
        {
            string json = (string)drive.Invoke(null, [mode, index, JsonSerializer.Serialize(settings)])!;
            return JsonSerializer.Deserialize<LevelRun>(json) ?? throw new InvalidDataException("a run came back empty");
        }
        catch (TargetInvocationException e)
        {
            return new LevelRun(mode, index, "(unreadable)", false, 0f, 0, e.InnerException?.Message ?? e.Message);
        }
    }

    /// <summary>A private copy of every assembly in the game's folder; the framework comes from the default context.</summary>
    private sealed class GameCopy(string folder, string name) : AssemblyLoadContext(name)
    {
        public MethodInfo DriveMethod()
        {
            var content = LoadFromAssemblyName(typeof(LevelValidation).Assembly.GetName());
            var type = content.GetType(typeof(LevelValidation).FullName!, throwOnError: true)!;
            return type.GetMethod(nameof(LevelValidation.DriveIsolated), BindingFlags.Public | BindingFlags.Static)
                ?? throw new MissingMethodException(type.FullName, nameof(LevelValidation.DriveIsolated));
        }

        protected override Assembly? Load(AssemblyName assemblyName)
        {
            string path = Path.Combine(folder, assemblyName.Name + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}
