using System.Globalization;

namespace Stuntline.CommandLine;

/// <summary>
/// What the process has resident at one moment, split by where it comes from (Linux only): the
/// graphics driver's libraries (a software renderer's shader compiler is most of it, and no code of
/// the game's can shrink it), the other mapped files (the .NET runtime, the game's own code and
/// the system libraries), and private memory (heaps, stacks, compiled code, textures and buffers a
/// software renderer keeps in main memory), with the managed heap's part of that.
/// </summary>
public sealed record ResidentMemory(long TotalKb, long DriverFilesKb, long OtherFilesKb, long PrivateKb)
{
    /// <summary>Mapped files whose path holds one of these belong to the graphics driver.</summary>
    private static readonly string[] DriverFiles = ["/dri/", "libLLVM", "libgallium", "libGL", "libEGL", "libglapi", "libdrm", "libz3", "libvulkan"];

    /// <summary>The current process's figures; null where the system does not list its mappings.</summary>
    public static ResidentMemory? OfThisProcess()
    {
        try
        {
            using var reader = new StreamReader("/proc/self/smaps");
            return Parse(reader);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Sums the resident size of each mapping of a smaps listing by its kind.</summary>
    public static ResidentMemory Parse(TextReader smaps)
    {
        long driver = 0, files = 0, other = 0;
        string kind = "private";
        while (smaps.ReadLine() is { } line)
        {
            if (line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                long kb = long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                switch (kind)
                {
                    case "driver": driver += kb; break;
                    case "file": files += kb; break;
                    default: other += kb; break;
                }
            }
            else if (IsMappingLine(line))
            {
                kind = KindOf(line);
            }
        }
        return new ResidentMemory(driver + files + other, driver, files, other);
    }

    // "start-end perms offset dev inode [path]": the first field is two hex numbers and a dash.
    private static bool IsMappingLine(string line)
    {
        int space = line.IndexOf(' ');
        if (space <= 2) return false;
        var range = line.AsSpan(0, space);
        int dash = range.IndexOf('-');
        if (dash <= 0 || dash == range.Length - 1) return false;
        foreach (char c in range)
        {
            if (c != '-' && !char.IsAsciiHexDigit(c)) return false;
        }
        return true;
    }

    private static string KindOf(string line)
    {
        var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 6) return "private";
        var path = fields[5].Trim();
        // Anonymous memory, the heap and stacks, and memory that only looks like a file (the runtime's
        // double-mapped code, shared memory with the display server) are the process's own.
        if (!path.StartsWith('/') || path.StartsWith("/memfd:", StringComparison.Ordinal) || path.StartsWith("/SYSV", StringComparison.Ordinal)) return "private";
        foreach (var d in DriverFiles)
        {
            if (path.Contains(d, StringComparison.Ordinal)) return "driver";
        }
        return "file";
    }
}
