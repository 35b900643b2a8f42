/*
 * Checks which files BoundedFileReader refuses to read and which it returns whole. Each test
 * plants one odd thing in its own temporary folder, such as a pipe, a device link, a folder or bad
 * bytes, then reads it back by path. Refusals arrive as RefusedFileException, whose Reason text
 * tells the cases apart, while a missing file stays a plain FileNotFoundException. xUnit builds a
 * new instance for each test, so no test sees another's files.
 */
using System.Diagnostics;
using Stuntline.Engine.Platform;

namespace Stuntline.Engine.Tests.Platform;

/// <summary>What a player could put where the game expects one of its small files.</summary>
public sealed class BoundedFileReaderTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private string At(string name) => Path.Combine(temp.Path, name);

    [Fact]
    public async Task A_pipe_in_place_of_the_file_is_refused_without_waiting_for_a_writer()
    {
        if (!OperatingSystem.IsLinux()) return;
        var fifo = At("SavedGame.json");
        using (var make = Process.Start("mkfifo", fifo)) await make.WaitForExitAsync();

        // Opening the pipe would block for good; the reader must not get that far.
        var read = Task.Run(() => BoundedFileReader.ReadAllText(fifo));
        // The time limit turns a blocked open into a TimeoutException, which fails this assertion
        // instead of hanging the whole run.
        var refused = await Assert.ThrowsAsync<RefusedFileException>(() => read.WaitAsync(TimeSpan.FromSeconds(20)));
        Assert.Contains("not a regular file", refused.Reason);
    }

    [Fact]
    public void A_link_to_an_endless_device_is_refused_without_reading_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        var link = At("preferences.json");
        File.CreateSymbolicLink(link, "/dev/zero");

        Assert.Throws<RefusedFileException>(() => BoundedFileReader.ReadAllText(link));
    }

    /// <summary>
    /// Each row gives a label, the file's bytes and a fragment of the expected Reason. The first is
    /// one byte over the limit; in the second, 0xC3 needs a continuation byte after it and 0x28 is
    /// not one.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "too big", new byte[BoundedFileReader.DefaultMaxBytes + 1], "more than" },
        { "invalid UTF-8", [(byte)'"', 0xC3, 0x28, (byte)'"'], "not UTF-8" },
        { "a lone half of a character", [(byte)'"', 0xED, 0xA0, 0x80, (byte)'"'], "not UTF-8" },
        { "empty", [], "empty" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Files_that_are_not_small_UTF8_text_are_refused(string kind, byte[] content, string reason)
    {
        File.WriteAllBytes(At("file.json"), content);
        var e = Assert.Throws<RefusedFileException>(() => BoundedFileReader.ReadAllText(At("file.json")));
        Assert.Contains(reason, e.Reason);
        // Code that already catches IOException around file reads must also catch a refusal.
        Assert.IsAssignableFrom<IOException>(e);
        _ = kind;
    }

    [Fact]
    public void A_folder_is_refused_and_a_missing_file_is_not_found()
    {
        Directory.CreateDirectory(At("SavedGame.json"));
        Assert.Contains("folder", Assert.Throws<RefusedFileException>(() => BoundedFileReader.ReadAllText(At("SavedGame.json"))).Reason);
        Assert.Throws<FileNotFoundException>(() => BoundedFileReader.ReadAllText(At("missing.json")));
    }

    [Fact]
    public void Text_reads_whole_with_a_leading_byte_order_mark_dropped()
    {
        File.WriteAllBytes(At("a.json"), [0xEF, 0xBB, 0xBF, .. "{\"n\": \"Zoë\"}"u8]);
        Assert.Equal("{\"n\": \"Zoë\"}", BoundedFileReader.ReadAllText(At("a.json")));
        // The limit is inclusive: a file of exactly DefaultMaxBytes still reads.
        File.WriteAllBytes(At("b.json"), new byte[BoundedFileReader.DefaultMaxBytes]);
        Assert.Equal(BoundedFileReader.DefaultMaxBytes, BoundedFileReader.ReadAllBytes(At("b.json")).Length);
    }
}
