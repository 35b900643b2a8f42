using System.Runtime;
using Stuntline.Engine.Platform;

namespace Stuntline.CommandLine;

/// <summary>
/// Compiles, on a background thread at start, the code the last run of the same kind had to compile
/// on first use. The game ships precompiled, but collection code specialised for the game's own value
/// types (dictionaries of colours, lists of contacts, ...) cannot be precompiled outside the runtime's
/// own libraries, so it was compiled on the main thread in the middle of the first level's load and
/// its first seconds of driving. The runtime records which methods those were in a small file in the
/// data folder's cache and, on the next start, compiles them ahead on another core. The very first
/// run starts from a recording made when the game was built (a level's load and drive, beside the
/// precompiled program), so it too finds most of that code compiled ahead. Without either file, or
/// when it cannot be written, the game runs as before.
/// </summary>
public static class StartupProfile
{
    public const string CacheFolder = "cache";

    /// <summary>The recording's name for this kind of run, or null for runs not worth one (help).</summary>
    public static string? NameFor(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Help) return null;
        return options.Command switch
        {
            null => "game.jitprofile",
            "bench" => options.Window ? "bench-window.jitprofile" : "bench.jitprofile",
            // One file per worker: each writes its own as it ends, all at nearly the same moment.
            "validate-levels" => options.Worker is { } worker ? $"validate-{worker.Index}.jitprofile" : "validate.jitprofile",
            _ => null,
        };
    }

    /// <summary>The recording made at build time beside the program, the first run's start in place of its own.</summary>
    public const string FirstRunRecording = "first-run.jitprofile";

    /// <summary>
    /// Copies <paramref name="seed"/> to <paramref name="recording"/> when there is no recording yet;
    /// an existing one is this machine's own and stays. Returns whether it copied.
    /// </summary>
    public static bool SeedFrom(string seed, string recording)
    {
        if (File.Exists(recording) || !File.Exists(seed)) return false;
        try
        {
            File.Copy(seed, recording, overwrite: false);
            return true;
        }
        catch (IOException)
        {
            // Another run of the same kind made it meanwhile.
            return false;
        }
    }

    /// <summary>Recordings of one kind kept side by side, for runs of that kind at the same time (tests start several).</summary>
    public const int Slots = 4;

    // Held open until the process ends: the runtime writes the recording as the process shuts down,
    // and a second process must not read or write the same file meanwhile.
    private static FileStream? held;

    public static void Start(LaunchOptions options)
    {
        if (NameFor(options) is not { } name || held != null) return;
        try
        {
            var folder = Path.Combine(DataFolders.Resolve(options.DataDir), CacheFolder);
            Directory.CreateDirectory(folder);
            for (int slot = 0; slot < Slots && held == null; slot++)
            {
                string file = slot == 0 ? name : $"{Path.GetFileNameWithoutExtension(name)}-{slot}{Path.GetExtension(name)}";
                try
                {
                    held = new FileStream(Path.Combine(folder, file + ".lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                }
                catch (IOException)
                {
                    // Another run of this kind has it: try the next.
                    continue;
                }
                SeedFrom(Path.Combine(AppContext.BaseDirectory, FirstRunRecording), Path.Combine(folder, file));
                ProfileOptimization.SetProfileRoot(folder);
                ProfileOptimization.StartProfile(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only a head start is lost; a bad --data-dir is reported where the folder is used.
        }
    }
}
