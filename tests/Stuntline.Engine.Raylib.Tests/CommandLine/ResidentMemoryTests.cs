/*
 * Feeds a made-up Linux smaps listing to ResidentMemory.Parse and checks how the resident
 * kilobytes are shared out between graphics driver libraries, other mapped files and private
 * memory. The text comes from a constant, so the test does not depend on the machine's own memory
 * map.
 */
using Stuntline.CommandLine;

namespace Stuntline.Engine.Raylib.Tests.CommandLine;

public class ResidentMemoryTests
{
    // Each mapping line is followed by its figures; only Rss counts, and only for its own mapping.
    private const string Smaps = """
        55a99a7a4000-55a99a7c4000 r-xp 00000000 08:01 131 /usr/share/dotnet/dotnet
        Size:                128 kB
        Rss:                 100 kB
        Anonymous:             0 kB
        VmFlags: rd ex mr mw me
        55a9d7031000-55a9da4c3000 rw-p 00000000 00:00 0                          [heap]
        Rss:                4000 kB
        7fb6f02a3000-7fb6f07f9000 rw-p 00000000 00:00 0
        Rss:                 500 kB
        AnonHugePages:         0 kB
        7fb720000000-7fb720202000 r-xp 00000000 08:01 77 /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
        Rss:                 900 kB
        7fb724000000-7fb724437000 r-xp 00000000 08:01 78 /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so
        Rss:                  80 kB
        7fb728000000-7fb728056000 rw-s 00000000 00:01 9 /memfd:doublemapper (deleted)
        Rss:                  30 kB
        7fb729000000-7fb729056000 r--p 00000000 08:01 79 /opt/game/stuntline.dll
        Rss:                   7 kB
        """;

    [Fact]
    public void Resident_memory_is_split_into_the_drivers_libraries_other_files_and_private_memory()
    {
        var m = ResidentMemory.Parse(new StringReader(Smaps));
        // Drivers are libLLVM and swrast_dri, 900 + 80 = 980. Other files are dotnet and
        // stuntline.dll, 100 + 7 = 107. Private memory is the heap, the unnamed mapping and the
        // memfd one, 4000 + 500 + 30 = 4530; the last counts as private although it shows a path.
        Assert.Equal((980L, 107L, 4530L), (m.DriverFilesKb, m.OtherFilesKb, m.PrivateKb));
        Assert.Equal(5617L, m.TotalKb);
    }
}
