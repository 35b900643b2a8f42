using System.Text;

namespace Stuntline.Engine.Platform;

/// <summary>
/// Reads small files the player can reach (save, preferences, configuration, level files) without
/// trusting what stands at the path: only a file with a size and at most a cap of bytes is opened,
/// and its text must be UTF-8. Anything else is refused with a <see cref="RefusedFileException"/>
/// (an <see cref="IOException"/>), so callers take their usual unreadable-file path. Safe from any thread.
/// </summary>
/// <remarks>
/// A pipe, a device or a kernel file reports no size, and opening a pipe would wait for a writer
/// for ever; so an entry of size zero is never opened and is refused as empty. A file that grows
/// while it is read is cut off at the cap and refused too, so memory stays bounded.
/// </remarks>
public static class BoundedFileReader
{
    /// <summary>Far above any file the game writes; the default cap.</summary>
    public const int DefaultMaxBytes = 1 << 20;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The bytes of the file at <paramref name="path"/>, at most <paramref name="maxBytes"/> of them.</summary>
    public static byte[] ReadAllBytes(string path, int maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            if (Directory.Exists(path)) throw new RefusedFileException(path, "is a folder, not a file");
            throw new FileNotFoundException($"There is no file at {path}.", path);
        }
        long length = info.Length;
        if (length == 0) throw new RefusedFileException(path, "is empty or not a regular file");
        if (length > maxBytes) throw new RefusedFileException(path, $"is {length} bytes, more than the {maxBytes} a file of this kind may hold");

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
        var buffer = new byte[(int)length + 1];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = stream.Read(buffer, read, buffer.Length - read);
            if (n == 0) break;
            read += n;
            if (read == buffer.Length && read <= maxBytes) Array.Resize(ref buffer, Math.Min(maxBytes + 1, buffer.Length * 2));
        }
        if (read > maxBytes) throw new RefusedFileException(path, $"grew past the {maxBytes} bytes a file of this kind may hold");
        return read == buffer.Length ? buffer : buffer[..read];
    }

    /// <summary>
    /// The text of the file at <paramref name="path"/>: UTF-8, a leading byte-order mark dropped.
    /// Bytes that are not UTF-8 are refused rather than replaced, so a damaged file is never taken
    /// for a good one and written back with its damage made permanent.
    /// </summary>
    public static string ReadAllText(string path, int maxBytes = DefaultMaxBytes) => DecodeText(ReadAllBytes(path, maxBytes), path);

    /// <summary>
    /// The text of file contents read some other way, by the same rules as <see cref="ReadAllText"/>;
    /// <paramref name="path"/> only names the file in the refusal.
    /// </summary>
    public static string DecodeText(ReadOnlySpan<byte> bytes, string path)
    {
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new RefusedFileException(path, "is not UTF-8 text");
        }
    }
}

/// <summary>A file that <see cref="BoundedFileReader"/> would not read; <see cref="Reason"/> says why.</summary>
public sealed class RefusedFileException(string path, string reason)
    : IOException($"{path} {reason}.")
{
    public string Path { get; } = path;

    /// <summary>What is wrong with the file, as "is empty or not a regular file".</summary>
    public string Reason { get; } = reason;
}
