/*
 * Gives whole-file UTF-8 access at the paths callers pass in; Folder is only carried along and is
 * not joined to them. A write either replaces the target completely or throws, leaving the old
 * content in place.
 */
using System.Text;

namespace Stuntline.Game.Persistence;

/// <summary>
/// The save code's own disk access, for when no other store was given: whole files written to a
/// temporary file beside the target and renamed over it.
/// </summary>
internal sealed class SaveFolder(string folder) : Stuntline.Engine.Platform.IFileStore
{
    public string Folder { get; } = folder;

    /// <summary>$XDG_DATA_HOME/Stuntline, else ~/.local/share/Stuntline on Linux; local application data elsewhere.</summary>
    public static string Default()
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // A relative value is ignored, since it would make the folder depend on the working
            // directory.
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Stuntline");
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "Stuntline");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Stuntline");
    }

    public bool Exists(string path) => File.Exists(path);

    public string ReadAllText(string path) => File.ReadAllText(path, Encoding.UTF8);

    public void WriteAllTextAtomic(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        // Sharing the target's directory keeps the rename on one volume; the process id separates
        // concurrent processes, so a.json in process 42 uses .a.json.42.tmp.
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text);
                stream.Write(bytes);
                // Forces the bytes to disk before the rename, so a power cut cannot leave the
                // target's name on unwritten data.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // Cleanup swallows its own I/O and access errors, so the caller gets the exception
            // that stopped the write.
            TryDelete(temp);
            throw;
        }
    }

    public void Delete(string path) => File.Delete(path);

    /// <summary>
    /// Throws IOException if the destination exists.
    /// </summary>
    public void Move(string from, string to) => File.Move(from, to, overwrite: false);

    private static void TryDelete(string p)
    {
        try
        {
            File.Delete(p);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
