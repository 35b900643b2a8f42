/*
 * Checks that DiskFileStore replaces files whole, keeps paths inside its folder and cleans up its
 * temporaries. A write goes to a temporary file beside the target, is renamed over it, and then
 * the folder is synced. The BeforeReplace and SyncFolder hooks let tests step in between those
 * stages. Most tests end by listing the temporary folder, so a stray file fails them even when the
 * content is right.
 */
using Stuntline.Engine.Platform;

namespace Stuntline.Engine.Tests.Platform;

public sealed class DiskFileStoreTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Writes_create_the_folder_and_replace_the_file_whole()
    {
        var store = new DiskFileStore(Path.Combine(temp.Path, "not", "yet"));

        // The first text is longer than the second, so overwriting in place without truncating
        // would leave its tail behind.
        store.WriteAllTextAtomic("SavedGame.json", "first, and rather longer");
        store.WriteAllTextAtomic("SavedGame.json", "second ü");

        Assert.Equal("second ü", store.ReadAllText("SavedGame.json"));
        Assert.Equal([Path.Combine("not", "yet", "SavedGame.json")], temp.FileNames());
    }

    [Fact]
    public void An_interrupted_write_leaves_the_old_file_whole()
    {
        var store = new DiskFileStore(temp.Path);
        store.WriteAllTextAtomic("SavedGame.json", "old record");
        string? tempSeen = null;
        // The hook runs once the temporary exists and before the rename, so throwing here acts as
        // a disk that fills up mid-write.
        store.BeforeReplace = t =>
        {
            tempSeen = t;
            throw new IOException("No space left on device");
        };

        Assert.Throws<IOException>(() => store.WriteAllTextAtomic("SavedGame.json", "new record"));

        Assert.NotNull(tempSeen);
        // The temporary must share the target's folder, because a rename replaces a file in one
        // step only within a single file system.
        Assert.Equal(temp.Path, Path.GetDirectoryName(tempSeen));
        Assert.Equal("old record", store.ReadAllText("SavedGame.json"));
        Assert.Equal(["SavedGame.json"], temp.FileNames());
    }

    [Fact]
    public void The_next_write_sweeps_temporaries_left_by_a_crash_and_nothing_else()
    {
        var store = new DiskFileStore(temp.Path);
        store.WriteAllTextAtomic("SavedGame.json", "old");
        // What a write killed before its rename leaves behind, beside files that only look similar.
        File.WriteAllText(Path.Combine(temp.Path, $"SavedGame.json.{Guid.NewGuid():N}.tmp"), "half");
        // The sweep has to match the target's name plus a GUID, not just any .tmp ending, or it
        // would delete this file.
        File.WriteAllText(Path.Combine(temp.Path, "SavedGame.json.backup.tmp"), "keep");
        var otherTemp = $"other.json.{Guid.NewGuid():N}.tmp";
        File.WriteAllText(Path.Combine(temp.Path, otherTemp), "another file's business");

        store.WriteAllTextAtomic("SavedGame.json", "new");

        Assert.Equal("new", store.ReadAllText("SavedGame.json"));
        Assert.Equal(new[] { "SavedGame.json", "SavedGame.json.backup.tmp", otherTemp }.Order(StringComparer.Ordinal), temp.FileNames());
    }

    [Fact]
    public void A_failed_rename_raises_an_io_error_and_leaves_no_temporary()
    {
        var store = new DiskFileStore(temp.Path);
        // A folder holding the target's name makes the rename fail after the temporary has been
        // written.
        Directory.CreateDirectory(Path.Combine(temp.Path, "SavedGame.json"));

        var e = Record.Exception(() => store.WriteAllTextAtomic("SavedGame.json", "x"));

        // Which of the two exceptions is raised depends on the platform.
        Assert.True(e is IOException or UnauthorizedAccessException, $"got {e}");
        Assert.Empty(temp.FileNames());
        Assert.Throws<FileNotFoundException>(() => store.ReadAllText("missing.json"));
    }

    [Theory]
    [InlineData("../escape.json")]
    [InlineData("sub/../../escape.json")]
    [InlineData("/etc/passwd")]
    [InlineData(".")]
    [InlineData("")]
    public void Paths_leading_out_of_the_folder_are_refused(string path)
    {
        // The store sits one level below the temporary folder, so a file escaping through ../
        // would land in temp.Path and show up in the listing below.
        var store = new DiskFileStore(Path.Combine(temp.Path, "data"));

        Assert.ThrowsAny<ArgumentException>(() => store.WriteAllTextAtomic(path, "x"));
        Assert.ThrowsAny<ArgumentException>(() => store.Exists(path));
        Assert.Empty(temp.FileNames());
    }

    [Fact]
    public void A_sibling_folder_sharing_the_name_prefix_is_outside()
    {
        var store = new DiskFileStore(Path.Combine(temp.Path, "data"));

        // "data-other" begins with "data", so a bare prefix comparison without a separator would
        // let this path in.
        Assert.Throws<ArgumentException>(() => store.GetFullPath(Path.Combine(temp.Path, "data-other", "x.json")));
        Assert.Equal(Path.Combine(temp.Path, "data", "b.json"), store.GetFullPath("sub/../b.json"));
        // An absolute path is accepted as long as it lies inside the folder.
        Assert.Equal(Path.Combine(temp.Path, "data", "c.json"), store.GetFullPath(Path.Combine(temp.Path, "data", "c.json")));
    }

    [Fact]
    public void Move_and_delete_work_inside_the_folder()
    {
        var store = new DiskFileStore(temp.Path);
        store.WriteAllTextAtomic("a.json", "a");
        store.WriteAllTextAtomic("b.json", "b");

        // Move overwrites an existing target: b.json ends up holding "a".
        store.Move("a.json", "b.json");
        Assert.False(store.Exists("a.json"));
        Assert.Equal("a", store.ReadAllText("b.json"));
        store.Delete("b.json");
        // Deleting a file that does not exist is not an error.
        store.Delete("never-there.json");

        Assert.Empty(temp.FileNames());
    }

    [Fact]
    public void The_folder_is_synced_after_the_rename_so_the_new_name_survives_a_power_cut()
    {
        var store = new DiskFileStore(temp.Path);
        string? seenOnSync = null;
        store.SyncFolder = folder =>
        {
            Assert.Equal(temp.Path, folder);
            // Reading the final name inside the hook shows that the rename came before the sync.
            // In the other order the file would not exist yet and this read would throw.
            seenOnSync = File.ReadAllText(Path.Combine(folder, "SavedGame.json"));
            return true;
        };

        store.WriteAllTextAtomic("SavedGame.json", "record");

        Assert.Equal("record", seenOnSync);
        // And the real sync works on this system's folders.
        Assert.True(FolderSync.TrySync(temp.Path));
    }

    [Fact]
    public void Copy_keeps_the_bytes_and_the_source()
    {
        var store = new DiskFileStore(temp.Path);
        // A byte order mark and a CRLF would be at risk if Copy went through text instead of
        // bytes.
        byte[] odd = [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}', 0x0D, 0x0A];
        File.WriteAllBytes(Path.Combine(temp.Path, "a.json"), odd);

        store.Copy("a.json", "b.json");

        Assert.Equal(odd, File.ReadAllBytes(Path.Combine(temp.Path, "b.json")));
        Assert.Equal(odd, File.ReadAllBytes(Path.Combine(temp.Path, "a.json")));
    }
}
