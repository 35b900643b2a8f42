/*
 * Puts damaged, oversized or unusual files where VXM_SaveLoad expects the save, or gives it a
 * store that refuses changes, then runs LoadProgress and SaveProgress and looks at the folder, the
 * log and the player notices. A file that cannot be read at all is moved aside during the load.
 * One that is read in part stays in place until a save is about to replace it, and is copied then.
 * In both cases the values in memory stand in for what was refused. Storage failures are logged
 * and told to the player, and the record in memory stays usable.
 */
using Stuntline.Engine.Logging;
using Stuntline.Engine.Platform;
using Stuntline.Game.Persistence;
using Stuntline.Game.Tests.Support;

namespace Stuntline.Game.Tests.Persistence;

/// <summary>Damaged files and storage that refuses writes, on a real folder.</summary>
public sealed class SaveFileFaultTests : GameStateTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets a folder of its own and
    /// the file counts below are not disturbed by other cases.
    /// </summary>
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("stuntline-save-");
    private string DiskPath => Path.Combine(folder.FullName, VXM_SaveLoad.FileName);

    /// <summary>
    /// Points the static loader at the temporary folder before the test body runs. Tests that need
    /// another store call UseStorage again, which replaces this one.
    /// </summary>
    public SaveFileFaultTests() => VXM_SaveLoad.UseStorage(new DiskFileStore(folder.FullName), folder.FullName);

    /// <summary>
    /// The suffix tells the two rescues apart: ".unreadable-" marks a file moved away by the load,
    /// ".partial-" a copy made by a save.
    /// </summary>
    private string[] SetAsideFiles() => Directory.GetFiles(folder.FullName, VXM_SaveLoad.FileName + ".unreadable-*");
    private string[] PartialCopies() => Directory.GetFiles(folder.FullName, VXM_SaveLoad.FileName + ".partial-*");

    /// <summary>
    /// The last row is well-formed JSON, but its root is a list and holds no members to load.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "truncated", "{\n  \"LevelsUnlocked\": 1,\n  \"Coins\": 9000,\n  \"Play" },
        { "garbage", "\u0001\u00ff PK not json at all" },
        { "empty", "" },
        { "not an object", "[1, 2, 3]" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void UnreadableFileIsSetAsideAndTheGameGoesOnWithTheRecordInMemory(string kind, string content)
    {
        File.WriteAllText(DiskPath, content);
        var save = SaveData.Instance;
        // The truncated row still shows 9000 coins, so finding 75 after the load proves that
        // nothing was taken from the readable beginning.
        save.Coins = 75;

        VXM_SaveLoad.LoadProgress();

        Assert.Equal(75, save.Coins);
        var aside = Assert.Single(SetAsideFiles());
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.True(Logs.Has(LogLevel.Error, "set aside"), kind);
        Assert.False(Logs.Contains("Game Load Successful"));

        // The next save writes a fresh file; the damaged one is still beside it.
        VXM_SaveLoad.SaveProgress();
        Assert.Contains("\"Coins\": 75", File.ReadAllText(DiskPath));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void MemberOfTheWrongTypeKeepsItsValueAndTheOthersLoad()
    {
        // Only GTLevelsUnlocked has a usable value. The others are text for a number, a fraction
        // for a whole number, a number for a flag, a number for a name, and text for a flag inside
        // a list entry.
        File.WriteAllText(DiskPath, """
            {
              "Coins": "lots",
              "GTLevelsUnlocked": 6,
              "MegaLevelsUnlocked": 2.5,
              "isSound": 0,
              "ProfileName": 12,
              "Players": [ { "playerName": "Rover", "isLocked": "no" } ]
            }
            """);
        var save = SaveData.Instance;
        save.Coins = 40;
        save.ProfileName = "Ayla";

        VXM_SaveLoad.LoadProgress();

        Assert.Equal(40, save.Coins);
        Assert.Equal(6, save.GTLevelsUnlocked);
        Assert.Equal(1, save.MegaLevelsUnlocked);
        Assert.True(save.isSound);
        Assert.Equal("Ayla", save.ProfileName);
        var player = Assert.Single(save.Players);
        // The entry is new, so the refused isLocked cannot keep an older value and stays at the
        // true that a new PlayerProps starts with.
        Assert.Equal(("Rover", true), (player.playerName, player.isLocked));
        // The space after the name ends the match, so a warning about a longer member name cannot
        // pass for this one.
        foreach (var member in new[] { "Coins", "MegaLevelsUnlocked", "isSound", "ProfileName", "Players[0].isLocked" })
            Assert.True(Logs.Has(LogLevel.Warning, $"member {member} "), member);
        Assert.Empty(SetAsideFiles());
    }

    [Fact]
    public void PlayersThatAreNotAListOfEntriesKeepTheListInMemory()
    {
        // The 5 is not an entry, so the whole list is refused, the good "Rover" included. A bad
        // member inside an entry costs only that member, but a bad entry costs the list. Coins is
        // still taken.
        File.WriteAllText(DiskPath, """{ "Players": [ { "playerName": "Rover" }, 5 ], "Coins": 9 }""");
        var save = SaveData.Instance;
        save.Players.Add(new PlayerProps { playerName = "Comet" });

        VXM_SaveLoad.LoadProgress();

        Assert.Equal("Comet", Assert.Single(save.Players).playerName);
        Assert.Equal(9, save.Coins);
    }

    [Fact]
    public void ReadOnlyFolderLoadsButSavingIsLoggedAndLeavesTheFile()
    {
        File.WriteAllText(DiskPath, """{ "Coins": 120 }""");
        var store = new ReadOnlyFolder(new DiskFileStore(folder.FullName));
        VXM_SaveLoad.UseStorage(store, folder.FullName);

        VXM_SaveLoad.LoadProgress();
        Assert.Equal(120, SaveData.Instance.Coins);

        // 500 differs from the 120 on disk, so the unchanged text below shows that the save wrote
        // nothing, and the 500 still in memory shows that the failure did not roll the record
        // back.
        SaveData.Instance.Coins = 500;
        VXM_SaveLoad.SaveProgress();

        Assert.Equal("""{ "Coins": 120 }""", File.ReadAllText(DiskPath));
        Assert.True(Logs.Has(LogLevel.Error, "Saving progress to " + DiskPath + " failed"));
        Assert.Equal(500, SaveData.Instance.Coins);
        // A single file means that the failed save left no temporary file or copy behind.
        Assert.Single(Directory.GetFiles(folder.FullName));
    }

    [Fact]
    public void UnreadableFileThatCannotBeSetAsideIsNeverOverwritten()
    {
        File.WriteAllText(DiskPath, "{ broken");
        // With moves denied, the damaged file has to stay where it is. It is then the only copy,
        // so the later save must be refused rather than replace it.
        VXM_SaveLoad.UseStorage(new ReadOnlyFolder(new DiskFileStore(folder.FullName)), folder.FullName);

        VXM_SaveLoad.LoadProgress();
        VXM_SaveLoad.SaveProgress();

        Assert.Equal("{ broken", File.ReadAllText(DiskPath));
        Assert.True(Logs.Has(LogLevel.Error, "progress is not saved"));
        // Both the load and the save run into the same folder, yet the player gets a single
        // notice.
        Assert.Equal([$"Progress cannot be saved: the data folder {folder.FullName} is read-only."], StorageNotices.All);
    }

    [Fact]
    public void FirstSaveCreatesAMissingDataFolderAndLeavesNoTemporaryFile()
    {
        // Neither "new" nor "Stuntline" exists yet, so the store has to create two levels. The
        // load finds no file and makes the first save itself.
        var nested = Path.Combine(folder.FullName, "new", "Stuntline");
        VXM_SaveLoad.UseStorage(new DiskFileStore(nested), nested);

        VXM_SaveLoad.LoadProgress();

        Assert.Equal([Path.Combine(nested, VXM_SaveLoad.FileName)], Directory.GetFiles(nested));
    }

    public static TheoryData<string, string, int> NotValidText => new()
    {
        { "a string value", """{ "Coins": 500, "ProfileName": "Ay\ud800la", "GTLevelsUnlocked": 4 }""", 500 },
        { "a member name", """{ "\udc00Coins": 1, "Coins": 500, "GTLevelsUnlocked": 4 }""", 500 },
        { "a vehicle's name", """{ "Coins": 500, "Players": [ { "playerName": "\ud83d" } ], "GTLevelsUnlocked": 4 }""", 500 },
    };

    [Theory]
    [MemberData(nameof(NotValidText))]
    public void ALoneSurrogateCostsOnlyItsMemberAndTheFileIsCopiedBeforeTheFirstSave(string where, string content, int coins)
    {
        File.WriteAllText(DiskPath, content);
        // The first row drops the file's bad name and the others have no ProfileName, so "Ayla" is
        // expected in all of them.
        SaveData.Instance.ProfileName = "Ayla";

        VXM_SaveLoad.LoadProgress();

        var save = SaveData.Instance;
        Assert.Equal((coins, 4, "Ayla"), (save.Coins, save.GTLevelsUnlocked, save.ProfileName));
        Assert.True(Logs.Has(LogLevel.Warning, "is not valid text"), where);
        VXM_SaveLoad.SaveProgress();
        Assert.Equal(content, File.ReadAllText(Assert.Single(PartialCopies())));
        Assert.Contains("\"GTLevelsUnlocked\": 4", File.ReadAllText(DiskPath));
    }

    // The writer puts U+FFFD in place of half a surrogate pair, so such a name never stops a save.
    [Fact]
    public void ANameWithHalfASurrogatePairInMemoryIsSavedWithAReplacementCharacter()
    {
        SaveData.Instance.ProfileName = "Ay\ud800la \ud83d\ude97";
        SaveData.Instance.Players.Add(new PlayerProps { playerName = "\udc00" });

        VXM_SaveLoad.SaveProgress();
        // Clears the static record so that the names checked below can only come from the file.
        // The reset also drops the chosen storage, which is why UseStorage follows before the
        // load.
        GameStatics.Reset();
        VXM_SaveLoad.UseStorage(new DiskFileStore(folder.FullName), folder.FullName);
        VXM_SaveLoad.LoadProgress();

        Assert.Equal("Ay\ufffdla \ud83d\ude97", SaveData.Instance.ProfileName);
        Assert.Equal("\ufffd", Assert.Single(SaveData.Instance.Players).playerName);
    }

    /// <summary>
    /// The third value is the expected warning, with the limit that was crossed. Member names are
    /// matched with their case, so "coins" with 90000 is reported and only "Coins" with 9 counts.
    /// </summary>
    public static TheoryData<string, string, string> PartlyRead => new()
    {
        { "coins below zero", """{ "Coins": -5, "GTLevelsUnlocked": 3 }""", "Coins is -5, below 0" },
        { "a counter of zero", """{ "GTLevelsUnlocked": 0, "Coins": 9 }""", "GTLevelsUnlocked is 0, below 1" },
        { "a negative avatar", """{ "SelectedAvatar": -2, "Coins": 9 }""", "SelectedAvatar is -2, below 0" },
        { "a stat past its bar", """{ "Players": [ { "playerName": "Rover", "playerHealth": 1000 } ] }""", "Players[0].playerHealth is 1000, outside 0 to 100" },
        { "a look-alike member", """{ "coins": 90000, "Coins": 9 }""", "coins is not a member" },
        { "a number too big", """{ "Coins": 99999999999 }""", "Coins is not a whole number" },
        { "the wrong type", """{ "Coins": "lots" }""", "Coins has the wrong type" },
    };

    [Theory]
    [MemberData(nameof(PartlyRead))]
    public void AFileReadInPartIsCopiedAsideOnceBeforeItIsReplaced(string kind, string content, string logged)
    {
        File.WriteAllText(DiskPath, content);
        var save = SaveData.Instance;
        // 40 and 2 are what must remain when the file's value is refused, 9 and 3 are the good
        // values in the rows. With Coins at -5, for example, the coins stay at 40 while
        // GTLevelsUnlocked becomes 3.
        save.Coins = 40;
        save.GTLevelsUnlocked = 2;

        VXM_SaveLoad.LoadProgress();

        Assert.True(save.Coins is 40 or 9, kind);
        Assert.True(save.GTLevelsUnlocked is 2 or 3, kind);
        Assert.Equal(0, save.SelectedAvatar);
        Assert.All(save.Players, p => Assert.InRange(p.playerHealth, 0, 100));
        Assert.True(Logs.Has(LogLevel.Warning, logged), logged);
        // The load alone makes no copy, because the original is still in place. The copy is due
        // only when a save replaces it.
        Assert.Empty(PartialCopies());

        VXM_SaveLoad.SaveProgress();
        // By the second save the file is already a fresh one, so it must not be copied as well; a
        // second copy would fail the Single check below.
        VXM_SaveLoad.SaveProgress();

        Assert.Equal(content, File.ReadAllText(Assert.Single(PartialCopies())));
        Assert.Empty(SetAsideFiles());
    }

    [Fact]
    public async Task APipeInPlaceOfTheSaveFileIsSetAsideInsteadOfBlockingStartUp()
    {
        if (!OperatingSystem.IsLinux()) return;
        using (var make = System.Diagnostics.Process.Start("mkfifo", DiskPath)) await make.WaitForExitAsync();
        SaveData.Instance.Coins = 75;

        // Opening a pipe to read waits for a writer, and none ever comes here. Running the load on
        // another thread with a limit of 20 seconds turns such a hang into a failed test.
        await Task.Run(VXM_SaveLoad.LoadProgress).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(75, SaveData.Instance.Coins);
        Assert.Single(SetAsideFiles());
        Assert.True(Logs.Has(LogLevel.Error, "not a regular file"));
        VXM_SaveLoad.SaveProgress();
        Assert.Contains("\"Coins\": 75", File.ReadAllText(DiskPath));
    }

    [Theory]
    [InlineData("a link to an endless device")]
    [InlineData("a file far bigger than any save")]
    public void AnEndlessOrHugeFileIsSetAsideWithoutBeingReadWhole(string kind)
    {
        // The device never reaches an end, so no full read of it can finish. The other file gets 3
        // << 20, or 3,145,728, spaces and is valid JSON with 5 coins, so keeping 75 shows that it
        // was refused for its size.
        if (kind.StartsWith("a link", StringComparison.Ordinal))
        {
            if (!OperatingSystem.IsLinux()) return;
            File.CreateSymbolicLink(DiskPath, "/dev/zero");
        }
        else
        {
            File.WriteAllText(DiskPath, "{ \"Coins\": 5" + new string(' ', 3 << 20) + "}");
        }
        SaveData.Instance.Coins = 75;

        VXM_SaveLoad.LoadProgress();

        Assert.Equal(75, SaveData.Instance.Coins);
        Assert.Single(SetAsideFiles());
    }

    /// <summary>
    /// The rows hold factories because the temporary folder is known only once the test instance
    /// exists.
    /// </summary>
    public static TheoryData<string, Func<string, IFileStore>, string> UnusableFolders => new()
    {
        { "read-only", f => new ReadOnlyFolder(new DiskFileStore(f)), "is read-only" },
        { "full", f => new FullDisk(new DiskFileStore(f)), "is full" },
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void AnUnusableFolderIsToldToThePlayerOnceAndPlayGoesOn(string kind, Func<string, IFileStore> store, string what)
    {
        VXM_SaveLoad.UseStorage(store(folder.FullName), folder.FullName);
        SaveData.Instance.Coins = 10;

        VXM_SaveLoad.LoadProgress();
        SaveData.Instance.AddCoins(5);
        VXM_SaveLoad.SaveProgress();

        // The load tries to write a first save and SaveProgress tries again, so two attempts fail
        // but only one notice is given.
        var notice = Assert.Single(StorageNotices.All);
        Assert.Equal($"Progress cannot be saved: the data folder {folder.FullName} {what}.", notice);
        Assert.True(Logs.Has(LogLevel.Error, notice), kind);
        Assert.Equal(15, SaveData.Instance.Coins);
    }

    [Fact]
    public void ADataFolderThatIsAFileIsSaidPlainly()
    {
        // The path handed over as the data folder belongs to an ordinary file, whose text must
        // survive both attempts.
        var notAFolder = Path.Combine(folder.FullName, "Stuntline");
        File.WriteAllText(notAFolder, "a file");
        VXM_SaveLoad.UseStorage(new DiskFileStore(notAFolder), notAFolder);

        VXM_SaveLoad.LoadProgress();
        VXM_SaveLoad.SaveProgress();

        Assert.Equal([$"Progress cannot be saved: the data folder {notAFolder} is a file, not a folder."], StorageNotices.All);
        Assert.Equal("a file", File.ReadAllText(notAFolder));
    }

    /// <summary>
    /// /dev/null exists but is no folder, so it gets the same wording as a file. /proc is a folder
    /// in which no file can be created, even by root.
    /// </summary>
    [Theory]
    [InlineData("/dev/null", "is a file, not a folder")]
    [InlineData("/proc", "cannot be written")]
    public void SystemFoldersInPlaceOfTheDataFolderAreSaidPlainly(string system, string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        VXM_SaveLoad.UseStorage(new DiskFileStore(system), system);

        VXM_SaveLoad.LoadProgress();
        VXM_SaveLoad.SaveProgress();

        Assert.Equal([$"Progress cannot be saved: the data folder {system} {what}."], StorageNotices.All);
    }

    /// <summary>
    /// The delete is recursive because the tests leave saves, rescued files and nested folders
    /// behind.
    /// </summary>
    protected override void CleanUp() => folder.Delete(recursive: true);

    /// <summary>A disk with no space left: every write fails as the system reports it.</summary>
    private sealed class FullDisk(IFileStore inner) : IFileStore
    {
        public bool Exists(string path) => inner.Exists(path);
        public string ReadAllText(string path) => inner.ReadAllText(path);
        /// <summary>
        /// Only writing fails. Reads, moves and deletes go to the inner store, so an existing file
        /// could still be loaded or set aside.
        /// </summary>
        public void WriteAllTextAtomic(string path, string text) => throw new IOException("No space left on device : '" + path + "'", 28);
        public void Delete(string path) => inner.Delete(path);
        public void Move(string from, string to) => inner.Move(from, to);
    }

    /// <summary>What a folder without write permission does to every change (the tests run as any user, root included).</summary>
    private sealed class ReadOnlyFolder(IFileStore inner) : IFileStore
    {
        public bool Exists(string path) => inner.Exists(path);
        public string ReadAllText(string path) => inner.ReadAllText(path);
        public void WriteAllTextAtomic(string path, string text) => throw Denied(path);
        public void Delete(string path) => throw Denied(path);
        /// <summary>
        /// The error names the destination, not the file being moved.
        /// </summary>
        public void Move(string from, string to) => throw Denied(to);

        private static UnauthorizedAccessException Denied(string path) => new($"Access to the path '{path}' is denied.");
    }
}
