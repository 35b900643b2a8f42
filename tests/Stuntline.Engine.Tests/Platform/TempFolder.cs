/*
 * Supplies two disposable test helpers: a uniquely named folder on disk, and a log sink that
 * records lines from construction until disposal.
 */
using Stuntline.Engine.Logging;

namespace Stuntline.Engine.Tests.Platform;

/// <summary>A fresh folder per test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Property initializers run before the constructor body, so Path is already set here.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "stuntline-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Sorted because the file system promises no enumeration order.
    /// </summary>
    public string[] FileNames() =>
        Directory.EnumerateFiles(Path, "*", SearchOption.AllDirectories)
            .Select(f => System.IO.Path.GetRelativePath(Path, f)).Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}

/// <summary>Collects log lines while it is added to the log.</summary>
public sealed class RecordingLogSink : ILogSink, IDisposable
{
    private readonly List<string> lines = new();

    public RecordingLogSink() => Log.AddSink(this);

    public string[] Lines
    {
        get
        {
            // Returns a copy made under the lock, so a caller can enumerate it while other threads
            // log.
            lock (lines) return lines.ToArray();
        }
    }

    public void Write(LogLevel level, string line)
    {
        lock (lines) lines.Add(line);
    }

    public void Dispose() => Log.RemoveSink(this);
}
