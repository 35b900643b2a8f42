namespace Stuntline.Engine.Platform;

/// <summary>
/// Plain-language messages about the data folder that the player must see (progress that cannot be
/// kept), each shown once per process. Anything may report; the window shows the newest message for
/// a few seconds over whatever scene is on screen. Process-wide, like the data folder; safe from any thread.
/// </summary>
public static class StorageNotices
{
    private static readonly object Gate = new();
    private static readonly HashSet<string> Shown = new(StringComparer.Ordinal);
    private static readonly List<string> Posted = new();

    /// <summary>Every message reported so far, oldest first.</summary>
    public static IReadOnlyList<string> All
    {
        get
        {
            lock (Gate) return Posted.ToArray();
        }
    }

    /// <summary>How many messages have been reported; the window shows a new one when this grows.</summary>
    public static int Count
    {
        get
        {
            lock (Gate) return Posted.Count;
        }
    }

    /// <summary>Posts <paramref name="message"/> unless it was posted before; true if it is new.</summary>
    public static bool Report(string message)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(message);
        lock (Gate)
        {
            if (!Shown.Add(message)) return false;
            Posted.Add(message);
            return true;
        }
    }

    /// <summary>Forgets every message (tests).</summary>
    public static void Clear()
    {
        lock (Gate)
        {
            Shown.Clear();
            Posted.Clear();
        }
    }

    /// <summary>
    /// What is wrong with <paramref name="folder"/>, in the words of the message "the data folder …
    /// is read-only": from the failure <paramref name="e"/> and a look at the folder itself.
    /// </summary>
    public static string Describe(string folder, Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        try
        {
            if (File.Exists(folder)) return "is a file, not a folder";
        }
        catch (Exception probe) when (probe is IOException or UnauthorizedAccessException)
        {
            // The failure itself says enough.
        }
        const int NoSpace = 28, ReadOnlyFileSystem = 30, NotAFolder = 20, QuotaExceeded = 122;
        return e switch
        {
            UnauthorizedAccessException => "is read-only",
            IOException { HResult: ReadOnlyFileSystem } => "is read-only",
            IOException { HResult: NoSpace or QuotaExceeded } => "is full",
            IOException { HResult: NotAFolder } => "is not a folder",
            _ when e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase) => "is full",
            _ when e.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase) => "is read-only",
            _ => "cannot be written",
        };
    }
}
