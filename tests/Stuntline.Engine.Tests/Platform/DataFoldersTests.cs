/*
 * Checks how the data folder is chosen and how that choice becomes final. Resolve is fed its
 * environment lookup, home and application data folders as arguments, so the cases don't depend on
 * the machine. FixedFolder then holds one answer, settled by whichever of Get or Set comes first.
 */
using Stuntline.Engine.Platform;

namespace Stuntline.Engine.Tests.Platform;

public class DataFoldersTests
{
    [Theory]
    [InlineData(null, "/xdg", true, "/xdg/Stuntline")]
    [InlineData(null, "/xdg/", true, "/xdg/Stuntline")]
    [InlineData(null, null, true, "/home/p/.local/share/Stuntline")]
    [InlineData(null, "", true, "/home/p/.local/share/Stuntline")]
    [InlineData(null, "relative/data", true, "/home/p/.local/share/Stuntline")]
    [InlineData(null, "/xdg", false, "/appdata/Stuntline")]
    [InlineData("/chosen/dir/", "/xdg", true, "/chosen/dir")]
    [InlineData("/chosen/a/../dir", null, false, "/chosen/dir")]
    public void Resolve_follows_explicit_folder_then_xdg_then_home(string? explicitDir, string? xdg, bool linux, string expected)
    {
        if (OperatingSystem.IsWindows()) return; // the cases are written in Unix paths

        // Only XDG_DATA_HOME gets an answer here. An unset, empty or relative value falls through
        // to the home folder, and with linux false the variable is not used.
        var folder = DataFolders.Resolve(explicitDir, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/p", "/appdata", linux);

        Assert.Equal(expected, folder);
    }

    [Fact]
    public void Resolve_makes_a_relative_explicit_folder_full()
    {
        var folder = DataFolders.Resolve("some-data");

        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "some-data"), folder);
    }

    [Fact]
    public void Default_is_fixed_by_the_first_read_or_set()
    {
        var read = new DataFolders.FixedFolder(() => "/fallback");
        Assert.Equal("/fallback", read.Get());
        Assert.Throws<InvalidOperationException>(() => read.Set("/other"));
        // Setting the folder already in force is accepted, and the trailing slash does not make it
        // a different one.
        Assert.Equal("/fallback", read.Set("/fallback/"));

        // A fallback that throws proves Get returns the set folder without running it.
        var set = new DataFolders.FixedFolder(() => throw new InvalidOperationException("fallback must not run once set"));
        set.Set("/chosen");
        Assert.Equal("/chosen", set.Get());
        Assert.Throws<InvalidOperationException>(() => set.Set("/other"));
    }
}
