using System.Text;

namespace Stuntline.Engine.Platform;

/// <summary>
/// Whole-file text access inside one data folder. Relative paths resolve inside the folder; a path
/// that leads out of it is refused with an <see cref="ArgumentException"/>. I/O failures reach the
/// caller as <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>. Safe from any thread.
/// </summary>
public sealed class DiskFileStore : IFileStore
{
    private const string TempSuffix = ".tmp";
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    // One writer at a time in the process (stores may share a folder), so the sweep of leftover
    // temporaries never takes a write in flight.
    private static readonly object WriteGate = new();

    public DiskFileStore(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
    }

    /// <summary>The data folder, as a full path. Created on the first write.</summary>
    public string Folder { get; }

    /// <summary>Flushes the folder after a rename; swapped by tests to see when it runs.</summary>
    internal Func<string, bool> SyncFolder { get; set; } = FolderSync.TrySync;

    /// <summary>Runs after the temporary file is written and flushed, before it replaces the target.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    public string GetFullPath(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(Folder, path));
        var prefix = Folder.EndsWith(Path.DirectorySeparatorChar) ? Folder : Folder + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, DataFolders.PathComparison) || full.Length == prefix.Length)
        {
            throw new ArgumentException(
                $"\"{path}\" is outside the data folder {Folder}; use a file name inside it.", nameof(path));
        }
        return full;
    }

    public bool Exists(string path) => File.Exists(GetFullPath(path));

    /// <summary>Reads through <see cref="BoundedFileReader"/>: regular files of at most 1 MB of UTF-8 only.</summary>
    public string ReadAllText(string path) => BoundedFileReader.ReadAllText(GetFullPath(path));

    public void WriteAllTextAtomic(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytesAtomic(GetFullPath(path), Utf8.GetBytes(text));
    }

    private void WriteAllBytesAtomic(string target, byte[] bytes)
    {
        var directory = Path.GetDirectoryName(target)!;
        var name = Path.GetFileName(target);
        lock (WriteGate)
        {
            Directory.CreateDirectory(directory);
            var temp = Path.Combine(directory, $"{name}.{Guid.NewGuid():N}{TempSuffix}");
            try
            {
                using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    stream.Write(bytes);
                    // On disk before the rename, or a crash could leave the new name on empty data.
                    stream.Flush(flushToDisk: true);
                }
                BeforeReplace?.Invoke(temp);
                File.Move(temp, target, overwrite: true);
                // A failed sync leaves the rename standing; it is only less sure to survive a power cut.
                SyncFolder(directory);
            }
            catch
            {
                TryDelete(temp);
                throw;
            }
            SweepTemporaries(directory, name);
        }
    }

    public void Delete(string path) => File.Delete(GetFullPath(path));

    /// <summary>
    /// Copies a file byte for byte, replacing any file at <paramref name="to"/>; the copy appears
    /// whole or not at all. Only what <see cref="BoundedFileReader"/> accepts is copied.
    /// </summary>
    public void Copy(string from, string to)
    {
        var bytes = BoundedFileReader.ReadAllBytes(GetFullPath(from));
        WriteAllBytesAtomic(GetFullPath(to), bytes);
    }

    /// <summary>Moves a file, replacing any file at <paramref name="to"/>.</summary>
    public void Move(string from, string to)
    {
        var source = GetFullPath(from);
        var target = GetFullPath(to);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Move(source, target, overwrite: true);
    }

    /// <summary>Removes temporaries of <paramref name="name"/> left by a write that died before its rename.</summary>
    private static void SweepTemporaries(string directory, string name)
    {
        try
        {
            foreach (var stray in Directory.EnumerateFiles(directory, $"{name}.*{TempSuffix}"))
            {
                if (IsTemporaryOf(Path.GetFileName(stray), name)) TryDelete(stray);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write itself succeeded; a leftover is retried on the next one.
        }
    }

    private static bool IsTemporaryOf(string fileName, string name)
    {
        // name + "." + 32 hex digits + ".tmp"; other files that merely start with the name stay.
        var middle = fileName.Length - name.Length - 1 - TempSuffix.Length;
        return middle == 32
            && fileName.StartsWith(name + ".", StringComparison.Ordinal)
            && fileName.EndsWith(TempSuffix, StringComparison.Ordinal)
            && !fileName.AsSpan(name.Length + 1, middle).ContainsAnyExcept("0123456789abcdef");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
