using Stuntline.Engine.Platform;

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
/// A configuration file on disk, read through the engine's bounded reader: only a regular file of
/// UTF-8 text no larger than its cap, so a folder, a device, a pipe or a huge file in its place is
/// refused instead of read.
/// </summary>
public sealed class DiskConfigFile : IConfigFileSource
{
    public const int DefaultMaxBytes = 64 * 1024;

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
            return BoundedFileReader.ReadAllText(path, maxBytes);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        catch (RefusedFileException e)
        {
            throw new IOException($"it {e.Reason}", e);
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
