/*
 * Checks how a configuration file is read from disk and how its parsed values are handed out by
 * type. The disk tests work in a temporary folder that is deleted after each test, while the value
 * test parses text directly.
 */
using System.Text;
using Stuntline.Sdk.RemoteConfig;

namespace Stuntline.Sdk.Tests.RemoteConfig;

public sealed class ConfigFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder and leftovers cannot
    /// affect another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("stuntline-config-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string PathOf(string name) => Path.Combine(folder, name);

    [Fact]
    public void A_missing_file_reads_as_none_and_a_regular_one_as_its_text()
    {
        Assert.Null(new DiskConfigFile(PathOf("remote-config.json")).Read());
        File.WriteAllText(PathOf("remote-config.json"), "{ \"ApOpen\": true }", Encoding.UTF8);
        Assert.Equal("{ \"ApOpen\": true }", new DiskConfigFile(PathOf("remote-config.json")).Read());
    }

    [Fact]
    public void A_folder_a_file_over_the_cap_or_bytes_that_are_not_utf8_are_refused_with_the_reason()
    {
        Directory.CreateDirectory(PathOf("folder.json"));
        Assert.Contains("folder", Assert.Throws<IOException>(() => new DiskConfigFile(PathOf("folder.json")).Read()).Message);

        File.WriteAllText(PathOf("big.json"), new string(' ', 200));
        Assert.Contains("more than the 100", Assert.Throws<IOException>(() => new DiskConfigFile(PathOf("big.json"), maxBytes: 100).Read()).Message);

        // In UTF-8 the byte 0xE9 must be followed by continuation bytes, and 0x7D is not one, so
        // strict decoding fails.
        File.WriteAllBytes(PathOf("latin.json"), [0x7B, 0xE9, 0x7D]);
        Assert.Contains("UTF-8", Assert.Throws<IOException>(() => new DiskConfigFile(PathOf("latin.json")).Read()).Message);
    }

    [Fact]
    public void A_link_to_a_device_is_not_opened()
    {
        if (!OperatingSystem.IsLinux()) return;
        // This device supplies bytes without end, so a reader that opened it and read to the end
        // would not finish.
        File.CreateSymbolicLink(PathOf("zero.json"), "/dev/zero");
        Assert.Throws<IOException>(() => new DiskConfigFile(PathOf("zero.json")).Read());
    }

    [Fact]
    public void Values_read_strictly_by_type()
    {
        var values = RemoteConfigValues.Parse("""{ "A": true, "B": 45, "C": 45.0, "D": 1.5, "E": "x", "F": 1e12 }""");

        Assert.True(values.TryGetBool("A", out var a) && a);
        Assert.False(values.TryGetBool("B", out _));
        Assert.True(values.TryGetInt("B", out var b) && b == 45);
        // A whole number written with a decimal point still counts as an integer; 1.5 does not,
        // and 1e12 is whole but exceeds the range of int.
        Assert.True(values.TryGetInt("C", out var c) && c == 45);
        Assert.False(values.TryGetInt("D", out _));
        Assert.False(values.TryGetInt("F", out _));
        Assert.True(values.TryGetFloat("D", out var d) && d == 1.5f);
        Assert.True(values.TryGetString("E", out var e) && e == "x");
        // Keys are case-sensitive: "A" exists, "a" does not.
        Assert.False(values.HasKey("a"));
    }
}
