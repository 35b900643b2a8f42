using System.Globalization;

namespace Stuntline.Engine.Platform;

/// <summary>
/// Names for the copies of damaged files kept beside the original: the file name, a label and the
/// time, with "-1", "-2", ... added when a copy of that second already exists, so no copy ever
/// replaces another.
/// </summary>
public static class AsideNames
{
    /// <summary>A name such as "SavedGame.json.unreadable-20261224-183005" that no file in <paramref name="files"/> has yet.</summary>
    public static string Next(IFileStore files, string fileName, string label, DateTime utcNow)
    {
        ArgumentNullException.ThrowIfNull(files);
        var stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var candidate = $"{fileName}.{label}-{stamp}";
        for (int n = 1; Taken(files, candidate); n++) candidate = $"{fileName}.{label}-{stamp}-{n}";
        return candidate;
    }

    private static bool Taken(IFileStore files, string name)
    {
        try
        {
            return files.Exists(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The move that follows will fail on the same folder and say why.
            return false;
        }
    }
}
