/*
 * Follows a save file through its normal life in the in-memory storage set up by the base class:
 * the first start, repeated saves, loading an older file, and deletion. LoadProgress fills the one
 * SaveData.Instance from the file, or writes that record out when there is no file. SaveProgress
 * refreshes the digest in the record and writes both together. The digest is tested for what it
 * covers, and the load accepts a file whose digest does not match.
 */
using System.Text.Json;
using Stuntline.Engine.Logging;
using Stuntline.Game.Persistence;
using Stuntline.Game.Tests.Support;

namespace Stuntline.Game.Tests.Persistence;

public sealed class SaveFileTests : GameStateTest
{
    /// <summary>
    /// The order of the members in the file is part of the check, because the test compares
    /// sequences and not sets.
    /// </summary>
    private static readonly string[] MemberOrder =
    [
        "LevelsUnlocked", "EventsUnlocked", "SelectedAvatar", "GTLevelsUnlocked", "MegaLevelsUnlocked",
        "ImpossibleLevelsUnlocked", "MultiplayerLevelsUnlocked", "ProfileName", "ProfileCreated", "isSound",
        "isMusic", "isVibration", "isRightControls", "Coins", "Players", "hashOfSaveData",
    ];

    [Fact]
    public void FirstStartWritesTheDefaultsInOrderAndSavingAgainChangesNoByte()
    {
        VXM_SaveLoad.LoadProgress();

        Assert.True(Logs.Has(LogLevel.Info, "New Game Creation Successful --> " + SavePath));
        var first = SavedText;
        using var doc = JsonDocument.Parse(first);
        var root = doc.RootElement;
        Assert.Equal(MemberOrder, root.EnumerateObject().Select(m => m.Name));
        foreach (var counter in new[] { "LevelsUnlocked", "GTLevelsUnlocked", "MegaLevelsUnlocked", "ImpossibleLevelsUnlocked", "MultiplayerLevelsUnlocked" })
            Assert.Equal(1, root.GetProperty(counter).GetInt32());
        Assert.Equal(0, root.GetProperty("EventsUnlocked").GetInt32());
        Assert.Equal(0, root.GetProperty("SelectedAvatar").GetInt32());
        Assert.Equal(0, root.GetProperty("Coins").GetInt32());
        Assert.Equal("", root.GetProperty("ProfileName").GetString());
        foreach (var setting in new[] { "isSound", "isMusic", "isVibration", "isRightControls" })
            Assert.True(root.GetProperty(setting).GetBoolean());
        Assert.Equal(0, root.GetProperty("Players").GetArrayLength());
        Assert.Matches("^[0-9a-f]{64}$", root.GetProperty("hashOfSaveData").GetString());
        // The file is spread over several lines and not written as one.
        Assert.Contains('\n', first);

        // The first save put a digest into a record that had none. The bytes stay the same only if
        // the new digest does not depend on the one already stored.
        VXM_SaveLoad.SaveProgress();
        Assert.Equal(first, SavedText);
    }

    [Fact]
    public void HashGeneratorIsSha256InLowerCaseHex()
    {
        // Fixed digests pin the algorithm, the encoding and the lower-case letters, which a
        // comparison with the same routine could not do.
        Assert.Equal("e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855", VXM_SaveLoad.HashGenerator(""));
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", VXM_SaveLoad.HashGenerator("abc"));
        // UTF-8 without a byte-order mark: "é" is the two bytes C3 A9.
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(new byte[] { 0xC3, 0xA9 })), VXM_SaveLoad.HashGenerator("é"));
    }

    /// <summary>
    /// The flag says whether the digest must change. Avatar, name and profile flag are left out of
    /// it, while coins, vehicles, counters and settings are part of it.
    /// </summary>
    public static TheoryData<string, Action<SaveData>, bool> Changes => new()
    {
        { "avatar", s => s.SelectedAvatar = 3, false },
        { "profile name", s => s.ProfileName = "Ayla", false },
        { "profile flag", s => s.ProfileCreated = true, false },
        { "coins", s => s.Coins += 10, true },
        { "a vehicle's lock", s => s.Players[1].isLocked = false, true },
        { "a mode counter", s => s.ImpossibleLevelsUnlocked++, true },
        { "a setting", s => s.isVibration = false, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void DigestCoversProgressAndSettingsButNotTheProfile(string what, Action<SaveData> change, bool digestChanges)
    {
        // Two vehicles are needed because one of the changes unlocks Players[1].
        var save = SaveData.Instance;
        save.Players.Add(new PlayerProps { playerName = "Rover" });
        save.Players.Add(new PlayerProps { playerName = "Comet" });
        // This save fills in the digest that serves as the starting point. Without it, the first
        // real digest would differ from the empty one and each row would seem to change it.
        VXM_SaveLoad.SaveProgress();
        var before = save.hashOfSaveData;

        change(save);
        VXM_SaveLoad.SaveProgress();

        Assert.Equal(digestChanges, before != save.hashOfSaveData);
        using var doc = JsonDocument.Parse(SavedText);
        // File and record must agree on the digest in all rows, also where the change did not
        // affect it.
        Assert.Equal(save.hashOfSaveData, doc.RootElement.GetProperty("hashOfSaveData").GetString());
    }

    [Fact]
    public void LoadingAppliesThePresentMembersAndKeepsTheMissingOnes()
    {
        // An older file: no multiplayer counter, and a digest that matches nothing.
        Files.Files[SavePath] = """
            {
              "GTLevelsUnlocked": 7,
              "ProfileName": "Ayla",
              "isMusic": false,
              "Coins": 1250,
              "Players": [ { "playerName": "Rover", "playerHealth": 40, "isLocked": false }, { "playerName": "Comet" } ],
              "hashOfSaveData": "not a digest"
            }
            """;
        // The file has no multiplayer counter, so the 4 must stay. It does have a vehicle list, so
        // "stale" must go: a list is replaced as a whole, not merged.
        var save = SaveData.Instance;
        save.MultiplayerLevelsUnlocked = 4;
        save.Players.Add(new PlayerProps { playerName = "stale" });

        VXM_SaveLoad.LoadProgress();

        // The load fills the existing object instead of making a new one, so references taken
        // earlier stay current.
        Assert.Same(save, SaveData.Instance);
        Assert.Equal(7, save.GTLevelsUnlocked);
        Assert.Equal(4, save.MultiplayerLevelsUnlocked);
        Assert.Equal("Ayla", save.ProfileName);
        Assert.False(save.isMusic);
        Assert.Equal(1250, save.Coins);
        Assert.Equal(["Rover", "Comet"], save.Players.Select(p => p.playerName));
        Assert.Equal((40, false), (save.Players[0].playerHealth, save.Players[0].isLocked));
        // The file says nothing about the lock of "Comet", so the new entry keeps its starting
        // value of true.
        Assert.True(save.Players[1].isLocked);
        // The digest is taken over as it stands: a mismatch does not stop the load, and loading
        // does not compute a new one.
        Assert.Equal("not a digest", save.hashOfSaveData);
        Assert.True(Logs.Has(LogLevel.Info, "Game Load Successful --> " + SavePath));
    }

    [Fact]
    public void ResetThroughDeleteAndLoadWritesTheRecordInMemory()
    {
        var save = SaveData.Instance;
        save.Coins = 300;
        save.MegaLevelsUnlocked = 5;
        VXM_SaveLoad.SaveProgress();
        // This change is never saved, so the 300 on disk and the 420 in memory show which of the
        // two the later load writes.
        save.Coins = 420;

        VXM_SaveLoad.DeleteProgress();
        Assert.False(Files.Exists(SavePath));
        Assert.Equal(420, save.Coins);
        VXM_SaveLoad.DeleteProgress(); // nothing to delete: no effect

        // With the file gone, the load acts as on a first start, but writes the record in memory
        // and not the defaults. A caller that wants an empty game has to reset the record first.
        VXM_SaveLoad.LoadProgress();
        using var doc = JsonDocument.Parse(SavedText);
        Assert.Equal(420, doc.RootElement.GetProperty("Coins").GetInt32());
        Assert.Equal(5, doc.RootElement.GetProperty("MegaLevelsUnlocked").GetInt32());
    }

    [Fact]
    public void TwelveValueConstructorKeepsTheListAndTheProfileDefaults()
    {
        var players = new List<PlayerProps> { new() };
        // Seven different numbers make swapped counters visible. LevelsUnlocked is the fifth
        // argument, after the four mode counters, although it comes first in the file.
        var s = new SaveData(2, 3, 4, 5, 6, 7, 8, false, true, false, true, players);
        Assert.Equal((2, 3, 4, 5, 6, 7, 8), (s.GTLevelsUnlocked, s.MegaLevelsUnlocked, s.ImpossibleLevelsUnlocked, s.MultiplayerLevelsUnlocked, s.LevelsUnlocked, s.EventsUnlocked, s.Coins));
        Assert.Equal((false, true, false, true), (s.isSound, s.isMusic, s.isVibration, s.isRightControls));
        // The record keeps the caller's list itself, so later changes to that list show in the
        // record.
        Assert.Same(players, s.Players);
        Assert.Equal((0, "", false, ""), (s.SelectedAvatar, s.ProfileName, s.ProfileCreated, s.hashOfSaveData));
    }

    [Fact]
    public void WithoutOtherStorageTheFileLivesInTheProcessDataFolder()
    {
        // Drops the storage set up by the base class, so that filePath falls back to the default.
        // Only the path is read here, and no load or save touches the real folder.
        GameStatics.Reset();
        Assert.Equal(Path.Combine(Stuntline.Engine.Platform.DataFolders.Default, "SavedGame.json"), VXM_SaveLoad.filePath);
    }
}
