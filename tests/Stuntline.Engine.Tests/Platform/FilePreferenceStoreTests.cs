/*
 * Checks that preferences survive a restart, that needless saves are skipped and that a damaged
 * file never stops start-up. FilePreferenceStore loads its file in the constructor, keeps changes
 * in memory and writes them only on Save, so tests build a second store over the same files to see
 * what was really stored. A file it cannot use is renamed with a corrupt- suffix and the store
 * starts empty. Some tests use real files, others an in-memory store that can count or fail
 * writes.
 */
using Stuntline.Engine.Platform;
using Stuntline.Engine.Tests.Support;

namespace Stuntline.Engine.Tests.Platform;

/// <summary>
/// RecordingLogSink listens to the process-wide log, so these tests share a collection with the
/// others that use it and do not run beside them.
/// </summary>
[Collection(SharedLogCollection.Name)]
public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Each call gives a fresh store over the same folder, so values can pass from one preference
    /// store to the next only through the disk.
    /// </summary>
    private DiskFileStore Files() => new(temp.Path);

    [Fact]
    public void Values_survive_a_new_store_instance()
    {
        var first = new FilePreferenceStore(Files());
        first.SetInt("PushNotifications", 1);
        first.SetInt("Negative", int.MinValue);
        first.SetFloat("Volume", 0.1f);
        first.SetFloat("Odd", float.NaN);
        first.SetFloat("Huge", float.PositiveInfinity);
        first.SetString("Name", "Ünïcode \"quoted\"\n line");
        first.SetString("Empty", "");
        first.SetInt("Gone", 5);
        first.DeleteKey("Gone");
        first.Save();

        var second = new FilePreferenceStore(Files());

        Assert.Equal(1, second.GetInt("PushNotifications"));
        Assert.Equal(int.MinValue, second.GetInt("Negative"));
        Assert.Equal(0.1f, second.GetFloat("Volume"));
        // Numbers no reader could use are refused when set, so they never reach the file.
        Assert.False(second.HasKey("Odd"));
        Assert.False(second.HasKey("Huge"));
        Assert.Equal("Ünïcode \"quoted\"\n line", second.GetString("Name"));
        // An empty string is a stored value, distinct from a missing key.
        Assert.True(second.HasKey("Empty"));
        Assert.False(second.HasKey("Gone"));
        Assert.Equal(7, second.GetInt("Gone", 7));
    }

    [Fact]
    public void A_key_holds_one_type_and_other_types_read_as_the_default()
    {
        var prefs = new FilePreferenceStore(Files());
        prefs.SetInt("k", 3);

        Assert.Equal(2.5f, prefs.GetFloat("k", 2.5f));
        Assert.Equal("d", prefs.GetString("k", "d"));

        // Setting another type replaces the value instead of adding a second one. Had the integer
        // 3 also been saved, the reread below would return it instead of -1.
        prefs.SetString("k", "now a string");
        prefs.Save();
        var reread = new FilePreferenceStore(Files());

        Assert.Equal(-1, reread.GetInt("k", -1));
        Assert.Equal("now a string", reread.GetString("k"));
    }

    [Fact]
    public void Save_writes_only_when_something_changed()
    {
        var files = new CountingFileStore();
        var prefs = new FilePreferenceStore(files);

        // A store with no changes has nothing to write, so this Save does not count.
        prefs.Save();
        prefs.SetInt("a", 1);
        prefs.Save();
        prefs.Save();
        // Setting the value already held and deleting a key that is not there both leave the store
        // unchanged, so the count stays at one.
        prefs.SetInt("a", 1);
        prefs.DeleteKey("absent");
        prefs.Save();
        Assert.Equal(1, files.Writes);

        // Clearing a non-empty store is a change and must be written, or the old value would
        // return at the next load.
        prefs.DeleteAll();
        prefs.Save();
        Assert.Equal(2, files.Writes);
        Assert.False(new FilePreferenceStore(files).HasKey("a"));
    }

    [Fact]
    public void A_failed_save_is_logged_and_retried_by_the_next_one()
    {
        var files = new CountingFileStore { FailNextWrite = true };
        var prefs = new FilePreferenceStore(files);
        prefs.SetString("s", "v");
        using var log = new RecordingLogSink();

        prefs.Save();
        Assert.Contains(log.Lines, l => l.Contains("could not be saved", StringComparison.Ordinal) && l.Contains("disk full", StringComparison.Ordinal));
        // The failed Save must leave the change pending. If it marked the store as saved, this
        // call would find nothing to do and the value would be lost.
        prefs.Save();

        Assert.Equal("v", new FilePreferenceStore(files).GetString("s"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"a\": \"text\"}}")]
    [InlineData("{\"ints\": {\"a\": 1.5}}")]
    [InlineData("{\"ints\": {\"a\": 99999999999}}")]
    [InlineData("{\"strings\": []}")]
    [InlineData("{\"floats\": {\"a\": 1e39}}")]
    [InlineData("{\"floats\": {\"a\": \"-Infinity\"}}")]
    [InlineData("{\"floats\": {\"a\": \"NaN\"}}")]
    [InlineData("{\"strings\": {\"a\": \"\\ud800\"}}")]
    public void A_corrupt_file_is_set_aside_and_defaults_are_used(string content)
    {
        File.WriteAllText(Path.Combine(temp.Path, "preferences.json"), content);
        using var log = new RecordingLogSink();

        var prefs = new FilePreferenceStore(Files());

        Assert.False(prefs.HasKey("a"));
        Assert.Equal(4, prefs.GetInt("a", 4));
        // A single remaining file shows that the bad one was renamed, not copied.
        var aside = Assert.Single(temp.FileNames());
        Assert.StartsWith("preferences.json.corrupt-", aside, StringComparison.Ordinal);
        // The player's content must be kept byte for byte as text, so that it can still be
        // recovered by hand.
        Assert.Equal(content, File.ReadAllText(Path.Combine(temp.Path, aside)));
        Assert.Contains(log.Lines, l => l.Contains("corrupt", StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));

        // The store stays usable after setting a file aside, and its next Save creates a good file
        // under the normal name.
        prefs.SetInt("a", 2);
        prefs.Save();
        Assert.Equal(2, new FilePreferenceStore(Files()).GetInt("a"));
    }

    [Fact]
    public void Files_set_aside_in_the_same_second_each_keep_their_own_copy()
    {
        var files = new InMemoryFileStore();
        foreach (var content in new[] { "{ one", "{ two", "{ three" })
        {
            // Each round plants a new bad file under the same name, and building the store moves
            // it aside. The copies need distinct names even when the rounds fall within the same
            // second, or a later one would overwrite an earlier one.
            files.WriteAllTextAtomic("preferences.json", content);
            _ = new FilePreferenceStore(files);
        }

        var copies = files.Files.Where(f => f.Key.StartsWith("preferences.json.corrupt-", StringComparison.Ordinal)).Select(f => f.Value);
        // Ordinal order puts "three" before "two", hence the expected sequence.
        Assert.Equal(["{ one", "{ three", "{ two"], copies.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_pipe_in_place_of_the_file_is_set_aside_and_start_up_goes_on()
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = Path.Combine(temp.Path, "preferences.json");
        using (var make = System.Diagnostics.Process.Start("mkfifo", path)) make.WaitForExit();

        // The constructor itself reads the file, so a blocking open would hang here.
        var prefs = new FilePreferenceStore(Files());
        prefs.SetInt("a", 1);
        prefs.Save();

        Assert.Equal(1, new FilePreferenceStore(Files()).GetInt("a"));
        // The pipe is moved aside under the same naming as a corrupt file, which frees the normal
        // name for the Save above.
        Assert.Single(temp.FileNames(), f => f.StartsWith("preferences.json.corrupt-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_with_missing_sections_and_hand_edits_still_loads()
    {
        // The reader must accept comments, trailing commas, sections it does not know and the
        // absence of ints and strings. Otherwise a harmless hand edit would cost the player every
        // setting.
        File.WriteAllText(Path.Combine(temp.Path, "preferences.json"), """
            {
              // edited by hand
              "floats": { "Volume": 0.5, },
              "later": { "unknown": true },
            }
            """);

        var prefs = new FilePreferenceStore(Files());

        Assert.Equal(0.5f, prefs.GetFloat("Volume"));
        // No corrupt- copy appears, so the file was accepted as it stands.
        Assert.Equal(["preferences.json"], temp.FileNames());
    }

    /// <summary>An in-memory file store that counts writes and can fail one.</summary>
    private sealed class CountingFileStore : IFileStore
    {
        private readonly InMemoryFileStore inner = new();
        public int Writes { get; private set; }
        public bool FailNextWrite { get; set; }
        public bool Exists(string path) => inner.Exists(path);
        public string ReadAllText(string path) => inner.ReadAllText(path);
        public void Delete(string path) => inner.Delete(path);
        public void Move(string from, string to) => inner.Move(from, to);

        public void WriteAllTextAtomic(string path, string text)
        {
            if (FailNextWrite)
            {
                // The flag clears itself, so exactly one write fails and a retry goes through.
                FailNextWrite = false;
                throw new IOException("disk full");
            }
            // Only writes that get past the failure check are counted, so a failed attempt leaves
            // Writes as it was.
            Writes++;
            inner.WriteAllTextAtomic(path, text);
        }
    }
}
