using System.Globalization;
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
/// with the record in memory, so a damaged file is never silently replaced. Failed writes are logged.
/// </remarks>
public static class VXM_SaveLoad
{
    public const string FileName = "SavedGame.json";

    private static IFileStore? files;
    private static string? path;

    // Set when an unreadable file could not be moved aside: saving would destroy it.
    private static bool keepUnreadableFile;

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
        keepUnreadableFile = false;
    }

    /// <summary>Forgets the storage so the next use picks the default again (tests).</summary>
    internal static void ResetStorage()
    {
        files = null;
        path = null;
        keepUnreadableFile = false;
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
        var save = SaveData.Instance;

        // The digest covers progress and settings only: a copy without avatar, name and profile flag.
        var digestCopy = new SaveData(save.GTLevelsUnlocked, save.MegaLevelsUnlocked, save.ImpossibleLevelsUnlocked,
            save.MultiplayerLevelsUnlocked, save.LevelsUnlocked, save.EventsUnlocked, save.Coins, save.isSound,
            save.isMusic, save.isVibration, save.isRightControls, save.Players);
        save.hashOfSaveData = HashGenerator(SaveFileFormat.Write(digestCopy));
        var text = SaveFileFormat.Write(save);

        if (keepUnreadableFile)
        {
            Log.Error($"Progress not saved: the unreadable save file at {path} could not be set aside and is kept as it is.");
            return;
        }
        try
        {
            files!.WriteAllTextAtomic(path!, text);
        }
        catch (Exception e) when (IsStorageFault(e))
        {
            Log.Error($"Saving progress to {path} failed; the game goes on with the progress in memory: {e.Message}");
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
            SetAside($"it cannot be read ({e.Message})");
            return;
        }

        List<string> skipped;
        try
        {
            skipped = SaveFileFormat.Apply(text, SaveData.Instance);
        }
        catch (JsonException e)
        {
            SetAside($"it is not a save record ({e.Message})");
            return;
        }

        foreach (var member in skipped)
            Log.Warn($"Save file member {member} has the wrong type; its value in memory is kept.");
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
        var aside = AsidePath();
        try
        {
            files!.Move(path!, aside);
            Log.Error($"The save file at {path} was set aside as {aside} because {reason}; the game goes on with the progress in memory.");
        }
        catch (Exception e) when (IsStorageFault(e))
        {
            keepUnreadableFile = true;
            Log.Error($"The save file at {path} is unusable because {reason}, and setting it aside failed ({e.Message}); it is left untouched and progress is not saved this session.");
        }
    }

    private static string AsidePath()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var candidate = $"{path}.unreadable-{stamp}";
        for (int n = 1; SafeExists(candidate); n++) candidate = $"{path}.unreadable-{stamp}-{n}";
        return candidate;
    }

    private static bool SafeExists(string p)
    {
        try
        {
            return files!.Exists(p);
        }
        catch (Exception e) when (IsStorageFault(e))
        {
            return false;
        }
    }

    private static bool IsStorageFault(Exception e) =>
        e is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException;
}
