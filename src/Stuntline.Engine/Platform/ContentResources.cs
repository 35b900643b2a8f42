using Stuntline.Engine.Logging;
using Stuntline.Engine.Rendering;

namespace Stuntline.Engine.Platform;

/// <summary>
/// Text and images the game ships, looked up by a relative path without extension
/// ("CrossPromotion/Developers/Mintaro"). A path never reaches outside the content folder: rooted
/// paths, ".." steps and links that point elsewhere are refused with a log line and read as missing.
/// Main thread only; reads are small and synchronous.
/// </summary>
public interface IResourceStore
{
    /// <summary>The text of <paramref name="path"/> (.xml, .json or .txt), or null when it is missing or refused.</summary>
    string? LoadText(string path);

    /// <summary>The image at <paramref name="path"/> (.png), or null when it is missing or refused.</summary>
    Texture? LoadTexture(string path);
}

/// <summary>Resources in a folder on disk: the program's own content folder unless told otherwise.</summary>
public sealed class FolderResources : IResourceStore
{
    /// <summary>Text above this size is not a resource this game ships; it is refused rather than read.</summary>
    public const long MaxTextBytes = 1 << 20;

    private static readonly string[] TextExtensions = [".xml", ".json", ".txt"];
    private static readonly string[] ImageExtensions = [".png"];

    public FolderResources(string root)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    /// <summary>The content folder beside the program.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public string Root { get; }

    public string? LoadText(string path)
    {
        var file = Find(path, TextExtensions);
        if (file == null) return null;
        try
        {
            var info = new FileInfo(file);
            if (info.Length > MaxTextBytes)
            {
                Log.Warn($"Resource '{path}' is {info.Length} bytes, over the {MaxTextBytes}-byte limit; it is not read.");
                return null;
            }
            // A pipe or device in the content folder would block a plain read; the bounded one refuses it.
            return BoundedFileReader.ReadAllText(file, (int)MaxTextBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Resource '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    public Texture? LoadTexture(string path)
    {
        var file = Find(path, ImageExtensions);
        return file == null ? null : Texture.FromFile(path, file);
    }

    /// <summary>The regular file for <paramref name="path"/> inside <see cref="Root"/>, or null.</summary>
    internal string? Find(string path, string[] extensions)
    {
        if (!IsSafeRelative(path))
        {
            Log.Warn($"Refused the resource path '{path}': resources are named by a relative path inside the content folder.");
            return null;
        }
        foreach (var extension in extensions)
        {
            var full = Path.GetFullPath(Path.Combine(Root, path + extension));
            if (!Inside(full)) return null;
            var info = new FileInfo(full);
            if (!info.Exists) continue;
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is { } target && !Inside(target.FullName))
            {
                Log.Warn($"Refused the resource '{path}': it links outside the content folder.");
                return null;
            }
            return full;
        }
        return null;
    }

    private bool Inside(string full) => full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>True for a relative path of plain steps (no root, no "." or "..", no drive or control characters).</summary>
    public static bool IsSafeRelative(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Length > 260) return false;
        if (Path.IsPathRooted(path) || path.Contains('\\') || path.Contains(':')) return false;
        foreach (char c in path)
        {
            if (char.IsControl(c)) return false;
        }
        foreach (var step in path.Split('/'))
        {
            if (step.Length == 0 || step == "." || step == "..") return false;
        }
        return true;
    }
}

/// <summary>Resources held in memory, for tests: text by path, and image paths that exist.</summary>
public sealed class InMemoryResources : IResourceStore
{
    public Dictionary<string, string> Texts { get; } = new(StringComparer.Ordinal);
    public HashSet<string> Images { get; } = new(StringComparer.Ordinal);

    /// <summary>Every path asked for, in order, so a test can see nothing unsafe was looked up.</summary>
    public List<string> Requested { get; } = new();

    public string? LoadText(string path)
    {
        Requested.Add(path);
        return FolderResources.IsSafeRelative(path) && Texts.TryGetValue(path, out var text) ? text : null;
    }

    public Texture? LoadTexture(string path)
    {
        Requested.Add(path);
        return FolderResources.IsSafeRelative(path) && Images.Contains(path) ? Texture.Solid(path, Color.White) : null;
    }
}
