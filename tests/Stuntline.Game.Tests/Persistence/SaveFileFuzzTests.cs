/*
 * Each seed runs one full cycle in memory: mutate the bytes of a good save, load them, check the
 * record, save, and read the result back. The log decides which promise applies, since a load that
 * reports success without a member warning must have kept the file's values, and any other load
 * must leave a copy once the file is replaced. Loader, record and log are static, so TryOne resets
 * them and takes its log sink out again for each seed.
 */
using System.Text;
using System.Text.Json;
using Stuntline.Engine.Logging;
using Stuntline.Game.Persistence;
using Stuntline.Game.Tests.Support;
using Stuntline.Tests.Shared;

namespace Stuntline.Game.Tests.Persistence;

/// <summary>
/// Thousands of seeded damages to a real save file. Whatever the file holds: nothing escapes the
/// loader, the game goes on with a valid record that it can save and read back, a file that was
/// not taken whole is kept byte for byte beside the new one, and a file taken whole keeps its values.
/// </summary>
public sealed class SaveFileFuzzTests : GameStateTest
{
    private const int Cases = 3000;

    private static readonly byte[] RealFile = Encoding.UTF8.GetBytes(RealSave());

    /// <summary>
    /// The values are mostly unlike those of a new record, so a member that was silently dropped
    /// shows up. The name has a two-byte letter and quotation marks, which gives the mutator
    /// encoded and escaped text to break.
    /// </summary>
    private static string RealSave()
    {
        var save = new SaveData
        {
            GTLevelsUnlocked = 5, MegaLevelsUnlocked = 2, Coins = 12_345, EventsUnlocked = 1, SelectedAvatar = 2,
            ProfileName = "Zoë \"Ace\"", ProfileCreated = true, isMusic = false,
            Players = [new PlayerProps { playerName = "Rover", playerHealth = 60, isLocked = false }, new PlayerProps { playerName = "Comet", playerRange = 90 }],
            hashOfSaveData = new string('a', 64),
        };
        return SaveFileFormat.Write(save);
    }

    [Fact]
    public void No_damaged_save_file_escapes_the_loader_or_is_lost()
    {
        for (int seed = 0; seed < Cases; seed++) TryOne(seed);
    }

    private static void TryOne(int seed)
    {
        // All seeds run inside one test, so without this reset a record or storage from the seed
        // before would leak into the next.
        GameStatics.Reset();
        var files = new ByteFileStore();
        VXM_SaveLoad.UseStorage(files, DataFolder);
        var logs = new RecordingLog();
        Log.AddSink(logs);
        try
        {
            var damaged = FileMutator.Mutate(RealFile, seed);
            files.Files[SavePath] = damaged;

            VXM_SaveLoad.LoadProgress();
            var save = SaveData.Instance;
            AssertValid(save, seed);
            // Success is also logged for a file read in part, so the absence of member warnings is
            // needed as well.
            bool takenWhole = logs.Contains("Game Load Successful") && !logs.Contains("Save file member");
            if (takenWhole) AssertValuesSurvive(damaged, save, seed);

            VXM_SaveLoad.SaveProgress();

            // A missing file counts as replaced. If the save left the same bytes in place, nothing
            // was lost and no copy is asked for.
            bool replaced = !files.Files.TryGetValue(SavePath, out var now) || !now.AsSpan().SequenceEqual(damaged);
            if (replaced && !takenWhole)
                Assert.True(files.Files.Any(f => f.Key != SavePath && f.Value.AsSpan().SequenceEqual(damaged)), $"seed {seed}: the damaged file was replaced with no copy kept");

            // The game goes on: what it wrote reads back whole, as the same record.
            var written = SaveFileFormat.Write(save);
            // Reading into a new SaveData keeps the current record from filling gaps in the file.
            // Comparing the two written texts then covers all that the format stores, the digest
            // included.
            var (reread, notTaken) = SaveFileFormat.Read(Encoding.UTF8.GetString(files.Files[SavePath]), new SaveData());
            Assert.True(notTaken.Count == 0, $"seed {seed}: {string.Join("; ", notTaken)}");
            Assert.Equal(written, SaveFileFormat.Write(reread));
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            // Failed assertions pass the filter above and keep their own message. Any other
            // exception becomes a failure that names the seed, which is enough to repeat the case.
            Assert.Fail($"seed {seed}: {e.GetType().Name} escaped: {e.Message}");
        }
        finally
        {
            Log.RemoveSink(logs);
        }
    }

    private static void AssertValid(SaveData s, int seed)
    {
        foreach (var counter in new[] { s.LevelsUnlocked, s.GTLevelsUnlocked, s.MegaLevelsUnlocked, s.ImpossibleLevelsUnlocked, s.MultiplayerLevelsUnlocked })
            Assert.True(counter >= 1, $"seed {seed}: a level counter of {counter}");
        Assert.True(s.Coins >= 0 && s.EventsUnlocked >= 0 && s.SelectedAvatar >= 0, $"seed {seed}: coins {s.Coins}, events {s.EventsUnlocked}, avatar {s.SelectedAvatar}");
        Assert.NotNull(s.ProfileName);
        Assert.NotNull(s.hashOfSaveData);
        Assert.NotNull(s.Players);
        foreach (var p in s.Players)
        {
            Assert.NotNull(p);
            Assert.NotNull(p.playerName);
            Assert.True(p.playerHealth is >= 0 and <= 100 && p.playerDamage is >= 0 and <= 100 && p.playerRange is >= 0 and <= 100, $"seed {seed}: stats out of range");
        }
    }

    // A file the loader took whole: every member it names holds the file's value.
    private static void AssertValuesSurvive(byte[] file, SaveData s, int seed)
    {
        // The UTF-8 byte-order mark is three bytes long. Decoding would keep it as a character,
        // and JsonDocument would reject the text.
        var text = Encoding.UTF8.GetString(file.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? file[3..] : file);
        using var doc = JsonDocument.Parse(text);
        // A name that occurs twice is visited twice, so both values have to agree with the record.
        // Names without a case below are not compared.
        foreach (var m in doc.RootElement.EnumerateObject())
        {
            var v = m.Value;
            switch (m.Name)
            {
                case nameof(SaveData.Coins): Assert.Equal(v.GetInt32(), s.Coins); break;
                case nameof(SaveData.GTLevelsUnlocked): Assert.Equal(v.GetInt32(), s.GTLevelsUnlocked); break;
                case nameof(SaveData.SelectedAvatar): Assert.Equal(v.GetInt32(), s.SelectedAvatar); break;
                // A null name in the file is expected to load as an empty one.
                case nameof(SaveData.ProfileName): Assert.Equal(v.GetString() ?? "", s.ProfileName); break;
                case nameof(SaveData.isMusic): Assert.Equal(v.GetBoolean(), s.isMusic); break;
                case nameof(SaveData.Players): Assert.Equal(v.GetArrayLength(), s.Players.Count); break;
            }
        }
        _ = seed;
    }
}
