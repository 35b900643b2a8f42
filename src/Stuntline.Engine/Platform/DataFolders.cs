namespace Stuntline.Engine.Platform;

/// <summary>Where the game keeps everything it writes: save file, preferences, log.</summary>
public static class DataFolders
{
    public const string AppFolderName = "Stuntline";

    /// <summary>
    /// The data folder: <paramref name="explicitDir"/> when given, else <c>$XDG_DATA_HOME/Stuntline</c>
    /// (or <c>~/.local/share/Stuntline</c>) on Linux, else the local application-data folder. Always a
    /// full path. The folder is not created here; writers create it on demand.
    /// </summary>
    public static string Resolve(string? explicitDir) =>
        Resolve(explicitDir, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData),
            OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    internal static string Resolve(string? explicitDir, Func<string, string?> environment, string home,
        string localAppData, bool linuxLayout)
    {
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.TrimEndingDirectorySeparator(Path.GetFullPath(explicitDir));
        if (linuxLayout)
        {
            // The base-directory rules ignore a relative XDG_DATA_HOME.
            var xdg = environment("XDG_DATA_HOME");
            var dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)
                ? xdg
                : Path.Combine(home, ".local", "share");
            return Path.GetFullPath(Path.Combine(dataHome, AppFolderName));
        }
        var root = string.IsNullOrEmpty(localAppData) ? home : localAppData;
        return Path.GetFullPath(Path.Combine(root, AppFolderName));
    }

    /// <summary>
    /// The process-wide data folder, readable before any host exists (the save code needs it at start).
    /// Fixed the first time it is read or set; unless <see cref="SetDefault"/> ran first it is
    /// <c>Resolve(null)</c>. Safe from any thread.
    /// </summary>
    public static string Default => DefaultSlot.Get();

    /// <summary>
    /// Sets <see cref="Default"/> once, at program start (from <c>--data-dir</c>); returns the full path.
    /// Setting the same folder again is allowed; changing it after it was set or read throws, since
    /// files would otherwise already have gone to the other folder.
    /// </summary>
    public static string SetDefault(string? explicitDir) => DefaultSlot.Set(Resolve(explicitDir));

    internal static FixedFolder DefaultSlot { get; } = new(() => Resolve(null));

    /// <summary>A folder chosen at most once: by the first set, or by the first read.</summary>
    internal sealed class FixedFolder(Func<string> fallback)
    {
        private readonly object gate = new();
        private string? folder;

        public string Get()
        {
            lock (gate) return folder ??= fallback();
        }

        public string Set(string fullPath)
        {
            lock (gate)
            {
                if (folder is not null && PathsEqual(folder, fullPath)) return folder;
                if (folder is not null)
                {
                    throw new InvalidOperationException(
                        $"The data folder is already {folder}; call {nameof(SetDefault)} once, before anything reads {nameof(Default)}.");
                }
                return folder = fullPath;
            }
        }
    }

    internal static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    private static bool PathsEqual(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b), PathComparison);
}
