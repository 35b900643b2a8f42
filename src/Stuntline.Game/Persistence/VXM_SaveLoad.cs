using System.Security;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Stuntline.Engine.Logging;
using Stuntline.Engine.Platform;

namespace Stuntline.Game.Persistence;

/// <summary>
/// Writes the shared <see cref="SaveData"/> to "SavedGame.json" in the data folder, reads it back and
/// deletes it. Works before any host has started. Every call runs synchronously on the main thread.
/// </summary>
/// <remarks>
/// A file that cannot be read or parsed is moved aside (its name plus the time) and the game goes on
/// with the record in memory; a file that loaded only in part is copied aside before the first save
/// replaces it; so no file the player had is ever replaced without a copy. Failed writes are logged
/// and told to the player once (<see cref="StorageNotices"/>); play goes on with the record in memory.
/// </remarks>
public static class VXM_SaveLoad
{
    public const string FileName = "SavedGame.json";

    private static IFileStore? files;
    private static string? path;
    private static string? folder;

    // Set when an unreadable file could not be moved aside: saving would destroy it.
    private static bool keepUnreadableFile;

    // Set when the file loaded only in part: the next save copies it aside before replacing it.
    private static bool copyBeforeSave;

    /// <summary>The save file: the data folder joined with <see cref="FileName"/>, fixed on first use.</summary>
    public static string filePath
    {
        get
        {
            EnsureStorage();
            return path!;
        }
    }

    /// <summary>
    /// Keeps the save file in <paramref name="dataFolder"/> through <paramref name="store"/> from now
    /// on (tests, or a host with its own store). Without it the save file lives in the process-wide
    /// data folder (<see cref="DataFolders.Default"/>, which the program's data-folder option sets).
    /// </summary>
    public static void UseStorage(IFileStore store, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        files = store;
        path = Path.Combine(dataFolder, FileName);
        folder = dataFolder;
        keepUnreadableFile = false;
        copyBeforeSave = false;
    }

    /// <summary>Forgets the storage so the next use picks the default again (tests).</summary>
    internal static void ResetStorage()
    {
        files = null;
        path = null;
        folder = null;
        keepUnreadableFile = false;
        copyBeforeSave = false;
    }

    private static void EnsureStorage()
    {
        if (files != null) return;
        var folder = DataFolders.Default;
        UseStorage(new DiskFileStore(folder), folder);
    }

    /// <summary>Writes the shared record, with a fresh digest, over the save file.</summary>
    public static void SaveProgress()
    {
        EnsureStorage();
        var text = FileText(SaveData.Instance);

        if (keepUnreadableFile)
        {
            Log.Error($"Progress not saved: the unreadable save file at {path} could not be set aside and is kept as it is.");
            return;
        }
        if (copyBeforeSave && !CopyPartlyReadFile()) return;
        try
        {
            files!.WriteAllTextAtomic(path!, text);
        }
        catch (Exception e) when (IsStorageFault(e))
        {
            Log.Error($"Saving progress to {path} failed; the game goes on with the progress in memory: {e.Message}");
            TellPlayer(e);
        }
    }

    /// <summary>Gives <paramref name="save"/> its fresh digest and returns the file's text for it.</summary>
    internal static string FileText(SaveData save)
    {
        // The digest covers progress and settings only: a copy without avatar, name and profile flag.
        var digestCopy = new SaveData(save.GTLevelsUnlocked, save.MegaLevelsUnlocked, save.ImpossibleLevelsUnlocked,
            save.MultiplayerLevelsUnlocked, save.LevelsUnlocked, save.EventsUnlocked, save.Coins, save.isSound,
            save.isMusic, save.isVibration, save.isRightControls, save.Players);
        save.hashOfSaveData = HashGenerator(SaveFileFormat.Write(digestCopy));
        return SaveFileFormat.Write(save);
    }

    /// <summary>Says once, on screen and in the log, that progress will not be kept, and why.</summary>
    private static void TellPlayer(Exception e)
    {
        var notice = $"Progress cannot be saved: the data folder {folder} {StorageNotices.Describe(folder!, e)}.";
        if (StorageNotices.Report(notice)) Log.Error(notice + " Play goes on; progress is kept until the game closes.");
    }

    private static bool CopyPartlyReadFile()
    {
        try
        {
            if (files!.Exists(path!))
            {
                var copy = AsideNames.Next(files, path!, "partial", DateTime.UtcNow);
                files.Copy(path!, copy);
                Log.Warn($"The save file at {path} was read only in part; it is kept as {copy} before progress is saved over it.");
            }
            copyBeforeSave = false;
            return true;
        }
        catch (Exception e) when (IsStorageFault(e))
        {
            Log.Error($"Progress not saved: the save file at {path} was read only in part and could not be copied aside ({e.Message}); it is kept as it is.");
            TellPlayer(e);
            return false;
        }
    }

    /// <summary>
    /// Reads the save file into the shared record (members absent from the file keep their values);
    /// with no file, writes the record in memory as a new game.
    /// </summary>
    public static void LoadProgress()
    {
        EnsureStorage();
        bool exists;
        try
        {
            exists = files!.Exists(path!);
        }
        catch (Exception e) when (IsStorageFault(e))
        {
            Log.Error($"The save file at {path} cannot be checked; the game goes on with the progress in memory: {e.Message}");
            return;
        }

        if (!exists)
        {
            Log.Info("New Game Creation Successful --> " + path);
            SaveProgress();
            return;
        }

        string text;
        try
        {
            text = files.ReadAllText(path!);
        }
        catch (Exception e) when (IsStorageFault(e))
        {
            SetAside(e is RefusedFileException refused ? $"it {refused.Reason}" : $"it cannot be read ({e.Message})");
            return;
        }

        SaveData record;
        List<string> notTaken;
        try
        {
            (record, notTaken) = SaveFileFormat.Read(text, SaveData.Instance);
        }
        catch (JsonException e)
        {
            SetAside($"it is not a save record ({e.Message})");
            return;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            // Whatever else the reader meets takes the same path: nothing in memory has changed yet.
            SetAside($"it could not be read as a save record ({e.Message})");
            return;
        }

        SaveFileFormat.CopyInto(record, SaveData.Instance);
        foreach (var member in notTaken)
            Log.Warn($"Save file member {member}: not taken, its value in memory is kept.");
        if (notTaken.Count > 0) copyBeforeSave = true;
        Log.Info("Game Load Successful --> " + path);
    }

    /// <summary>Deletes the save file if there is one; the record in memory is untouched.</summary>
    public static void DeleteProgress()
    {
        EnsureStorage();
        try
        {
            if (files!.Exists(path!)) files.Delete(path!);
            keepUnreadableFile = false;
            copyBeforeSave = false;
        }
        catch (Exception e) when (IsStorageFault(e))
        {
            Log.Error($"Deleting the save file at {path} failed: {e.Message}");
        }
    }

    /// <summary>SHA-256 of the UTF-8 text as 64 lower-case hexadecimal digits.</summary>
    public static string HashGenerator(string saveContent) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(saveContent ?? "")));

    private static void SetAside(string reason)
    {
        var aside = AsideNames.Next(files!, path!, "unreadable", DateTime.UtcNow);
        try
        {
            files!.Move(path!, aside);
            Log.Error($"The save file at {path} was set aside as {aside} because {reason}; the game goes on with the progress in memory.");
        }
        catch (Exception e) when (IsStorageFault(e))
        {
            keepUnreadableFile = true;
            Log.Error($"The save file at {path} is unusable because {reason}, and setting it aside failed ({e.Message}); it is left untouched and progress is not saved this session.");
            TellPlayer(e);
        }
    }

    private static bool IsStorageFault(Exception e) =>
        e is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException;
}
