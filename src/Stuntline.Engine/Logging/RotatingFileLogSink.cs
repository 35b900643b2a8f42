using System.Text;

namespace Stuntline.Engine.Logging;

/// <summary>
/// Appends log lines to a file, moving it to <c>name.1</c> (and older ones up to <c>name.N</c>) once it
/// passes its size limit. Thread-safe. Never throws: when the disk refuses a line, the line is dropped
/// and the file is tried again a few seconds later.
/// </summary>
public sealed class RotatingFileLogSink : ILogSink, IDisposable
{
    public const string DefaultFileName = "stuntline.log";
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultKeptFiles = 3;

    private const long RetryAfterFailureMs = 5000;
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object gate = new();
    private readonly long maxBytes;
    private readonly int keptFiles;
    private FileStream? stream;
    private long retryAt = long.MinValue;
    private bool disposed;

    public RotatingFileLogSink(string folder, string fileName = DefaultFileName,
        long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        Path = System.IO.Path.Combine(System.IO.Path.GetFullPath(folder), fileName);
        this.maxBytes = maxBytes;
        this.keptFiles = keptFiles;
    }

    /// <summary>The current log file; older ones carry the suffixes .1 (newest) to .N.</summary>
    public string Path { get; }

    public void Write(LogLevel level, string line)
    {
        var bytes = Utf8.GetBytes(line + "\n");
        lock (gate)
        {
            if (disposed || Environment.TickCount64 < retryAt) return;
            try
            {
                stream ??= Open();
                if (stream.Length > 0 && stream.Length + bytes.Length > maxBytes)
                {
                    Rotate();
                    stream = Open();
                }
                stream.Write(bytes);
                // To the operating system at once, so the last lines before a crash are kept.
                stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Close();
                retryAt = Environment.TickCount64 + RetryAfterFailureMs;
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            Close();
        }
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        // A log that reports no size may be a pipe, whose opening waits for a reader for ever; an
        // empty log holds nothing, so whatever stands there is replaced by a new file.
        var info = new FileInfo(Path);
        if (info.Exists && info.Length == 0) File.Delete(Path);
        // Others may read (or tail) the log while the game writes it.
        return new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    private void Rotate()
    {
        Close();
        if (keptFiles == 0)
        {
            File.Delete(Path);
            return;
        }
        File.Delete($"{Path}.{keptFiles}");
        for (int i = keptFiles - 1; i >= 1; i--)
        {
            var older = $"{Path}.{i}";
            if (File.Exists(older)) File.Move(older, $"{Path}.{i + 1}");
        }
        File.Move(Path, $"{Path}.1");
    }

    private void Close()
    {
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
            // Flushing into a full disk; the line is lost either way.
        }
        stream = null;
    }
}
