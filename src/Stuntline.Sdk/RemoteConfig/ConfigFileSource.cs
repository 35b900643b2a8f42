using System.Text;

namespace Stuntline.Sdk.RemoteConfig;

/// <summary>Where a configuration file's text comes from. <see cref="Read"/> returns null when there is no file.</summary>
public interface IConfigFileSource
{
    /// <summary>A name for log lines.</summary>
    string Name { get; }

    /// <summary>The file's text, or null when it does not exist; throws <see cref="IOException"/> with the reason when it cannot be used.</summary>
    string? Read();
}

/// <summary>
/// A configuration file on disk, read only when it is a regular file no larger than its cap, so a
/// folder, a device or a huge file in its place is refused instead of read.
/// </summary>
public sealed class DiskConfigFile : IConfigFileSource
{
    public const int DefaultMaxBytes = 64 * 1024;
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly string path;
    private readonly int maxBytes;

    public DiskConfigFile(string path, int maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        this.path = path;
        this.maxBytes = maxBytes;
    }

    public string Name => Path.GetFileName(path);

    public string? Read()
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Directory.Exists(path) ? throw new IOException("it is a folder, not a file") : null;
            // A link is followed only to a regular file; devices and pipes are never opened.
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is not FileInfo { Exists: true })
                throw new IOException("it is a link that does not lead to a file");
            if ((info.Attributes & FileAttributes.Device) != 0) throw new IOException("it is not a regular file");
            if (info.Length > maxBytes) throw new IOException($"it is {info.Length} bytes, more than the {maxBytes} allowed");

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (!stream.CanSeek) throw new IOException("it is not a regular file");
            var buffer = new byte[maxBytes + 1];
            int total = 0, read;
            while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0) total += read;
            if (total > maxBytes) throw new IOException($"it grew past the {maxBytes} bytes allowed");
            try
            {
                return StrictUtf8.GetString(buffer, 0, total).TrimStart('\uFEFF');
            }
            catch (DecoderFallbackException)
            {
                throw new IOException("it is not UTF-8 text");
            }
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"it cannot be read ({e.Message})", e);
        }
    }
}

/// <summary>A configuration file held in memory (tests); null text is a missing file.</summary>
public sealed class TextConfigFile(string name, string? text) : IConfigFileSource
{
    public string Name { get; } = name;
    public string? Text { get; set; } = text;
    public string? Read() => Text;
}
