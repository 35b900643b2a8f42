using Stuntline.Engine.Logging;
using Stuntline.Engine.Platform;
using Stuntline.Game.Persistence;
using Stuntline.Game.Tests.Support;

namespace Stuntline.Game.Tests.Persistence;

/// <summary>Damaged files and storage that refuses writes, on a real folder.</summary>
public sealed class SaveFileFaultTests : GameStateTest
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("stuntline-save-");
    private string DiskPath => Path.Combine(folder.FullName, VXM_SaveLoad.FileName);

    public SaveFileFaultTests() => VXM_SaveLoad.UseStorage(new DiskFileStore(folder.FullName), folder.FullName);

    private string[] SetAsideFiles() => Directory.GetFiles(folder.FullName, VXM_SaveLoad.FileName + ".unreadable-*");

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
        Assert.Equal(("Rover", true), (player.playerName, player.isLocked));
        foreach (var member in new[] { "Coins", "MegaLevelsUnlocked", "isSound", "ProfileName", "Players[0].isLocked" })
            Assert.True(Logs.Has(LogLevel.Warning, $"member {member} "), member);
        Assert.Empty(SetAsideFiles());
    }

    [Fact]
    public void PlayersThatAreNotAListOfEntriesKeepTheListInMemory()
    {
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

        SaveData.Instance.Coins = 500;
        VXM_SaveLoad.SaveProgress();

        Assert.Equal("""{ "Coins": 120 }""", File.ReadAllText(DiskPath));
        Assert.True(Logs.Has(LogLevel.Error, "Saving progress to " + DiskPath + " failed"));
        Assert.Equal(500, SaveData.Instance.Coins);
        Assert.Single(Directory.GetFiles(folder.FullName));
    }

    [Fact]
    public void UnreadableFileThatCannotBeSetAsideIsNeverOverwritten()
    {
        File.WriteAllText(DiskPath, "{ broken");
        VXM_SaveLoad.UseStorage(new ReadOnlyFolder(new DiskFileStore(folder.FullName)), folder.FullName);

        VXM_SaveLoad.LoadProgress();
        VXM_SaveLoad.SaveProgress();

        Assert.Equal("{ broken", File.ReadAllText(DiskPath));
        Assert.True(Logs.Has(LogLevel.Error, "progress is not saved"));
    }

    [Fact]
    public void FirstSaveCreatesAMissingDataFolderAndLeavesNoTemporaryFile()
    {
        var nested = Path.Combine(folder.FullName, "new", "Stuntline");
        VXM_SaveLoad.UseStorage(new DiskFileStore(nested), nested);

        VXM_SaveLoad.LoadProgress();

        Assert.Equal([Path.Combine(nested, VXM_SaveLoad.FileName)], Directory.GetFiles(nested));
    }

    protected override void CleanUp() => folder.Delete(recursive: true);

    /// <summary>What a folder without write permission does to every change (the tests run as any user, root included).</summary>
    private sealed class ReadOnlyFolder(IFileStore inner) : IFileStore
    {
        public bool Exists(string path) => inner.Exists(path);
        public string ReadAllText(string path) => inner.ReadAllText(path);
        public void WriteAllTextAtomic(string path, string text) => throw Denied(path);
        public void Delete(string path) => throw Denied(path);
        public void Move(string from, string to) => throw Denied(to);

        private static UnauthorizedAccessException Denied(string path) => new($"Access to the path '{path}' is denied.");
    }
}
