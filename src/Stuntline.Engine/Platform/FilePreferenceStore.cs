using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Stuntline.Engine.Logging;

namespace Stuntline.Engine.Platform;

/// <summary>
/// Preferences kept in one JSON file of typed keys (<c>{"ints":{},"floats":{},"strings":{}}</c>),
/// written whole through the file store by <see cref="Save"/>, and only when something changed.
/// A key holds one type at a time; reading it as another type gives the default. Floats are finite.
/// A file that cannot be read as preferences is moved aside (never replaced) and the store starts
/// empty. Safe from any thread.
/// </summary>
public sealed partial class FilePreferenceStore : IPreferenceStore
{
    public const string DefaultFileName = "preferences.json";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // Made at build time, so reading the preferences at start-up inspects no types.
        TypeInfoResolver = PreferenceJson.Default,
    };

    [JsonSourceGenerationOptions(WriteIndented = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
    [JsonSerializable(typeof(StoreFile))]
    private sealed partial class PreferenceJson : JsonSerializerContext;

    private readonly object gate = new();
    private readonly IFileStore files;
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private bool dirty;

    // A damaged file that could not be moved aside stays where it is: saving would destroy it.
    private bool keepDamagedFile;

    /// <summary>Reads the store file at once; a missing file is an empty store.</summary>
    public FilePreferenceStore(IFileStore files, string fileName = DefaultFileName)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        this.files = files;
        FileName = fileName;
        Load();
    }

    public string FileName { get; }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return floats.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value) => Set(ints, key, value);
    /// <summary>Stores a finite value; infinity and NaN are refused (logged) since no reader could use them.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warn($"Preference '{key}' was not set: {value.ToString(CultureInfo.InvariantCulture)} is not a finite number.");
            return;
        }
        Set(floats, key, value);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(strings, key, value);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) dirty |= RemoveEverywhere(key);
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            dirty |= ints.Count + floats.Count + strings.Count > 0;
            ints.Clear();
            floats.Clear();
            strings.Clear();
        }
    }

    /// <summary>
    /// Writes the store if it changed since the last save. A failed write is logged, not thrown, and
    /// the changes stay pending for the next call.
    /// </summary>
    public void Save()
    {
        lock (gate)
        {
            if (!dirty) return;
            if (keepDamagedFile)
            {
                Log.Error($"Preferences not saved: the damaged file {files.GetFullPath(FileName)} could not be set aside and is kept as it is.");
                return;
            }
            var text = JsonSerializer.Serialize(new StoreFile { Ints = ints, Floats = floats, Strings = strings }, JsonOptions);
            try
            {
                files.WriteAllTextAtomic(FileName, text);
                dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Preferences could not be saved to {files.GetFullPath(FileName)}: {e.Message}");
            }
        }
    }

    private void Set<T>(Dictionary<string, T> table, string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (table.TryGetValue(key, out var old) && EqualityComparer<T>.Default.Equals(old, value)) return;
            RemoveEverywhere(key);
            table[key] = value;
            dirty = true;
        }
    }

    private bool RemoveEverywhere(string key) => ints.Remove(key) | floats.Remove(key) | strings.Remove(key);

    private void Load()
    {
        string text;
        try
        {
            if (!files.Exists(FileName)) return;
            text = files.ReadAllText(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(e is RefusedFileException refused ? $"it {refused.Reason}" : $"it cannot be read: {e.Message}");
            return;
        }

        StoreFile? stored;
        try
        {
            stored = JsonSerializer.Deserialize<StoreFile>(text, JsonOptions);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            // Lone surrogates and the like surface as InvalidOperationException from the reader.
            SetAside(e.Message);
            return;
        }
        if (stored is null)
        {
            SetAside("the file holds no preferences object");
            return;
        }
        if (stored.Floats?.FirstOrDefault(f => !float.IsFinite(f.Value)) is { Key: not null } bad)
        {
            SetAside($"float '{bad.Key}' is not a finite number");
            return;
        }

        // A key found under two types keeps the last one read, as Set would have left it.
        foreach (var (k, v) in stored.Ints ?? []) ints[k] = v;
        foreach (var (k, v) in stored.Floats ?? [])
        {
            ints.Remove(k);
            floats[k] = v;
        }
        foreach (var (k, v) in stored.Strings ?? [])
        {
            if (v is null) continue;
            ints.Remove(k);
            floats.Remove(k);
            strings[k] = v;
        }
    }

    private void SetAside(string reason)
    {
        ints.Clear();
        floats.Clear();
        strings.Clear();
        var aside = AsideNames.Next(files, FileName, "corrupt", DateTime.UtcNow);
        try
        {
            files.Move(FileName, aside);
            Log.Error($"Preferences file {files.GetFullPath(FileName)} is corrupt ({reason}); moved it to {files.GetFullPath(aside)} and using defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keepDamagedFile = true;
            Log.Error($"Preferences file {files.GetFullPath(FileName)} is corrupt ({reason}) and could not be moved aside ({e.Message}); using defaults, and it is left untouched.");
        }
    }

    private sealed class StoreFile
    {
        [JsonPropertyName("ints")] public Dictionary<string, int>? Ints { get; set; }
        [JsonPropertyName("floats")] public Dictionary<string, float>? Floats { get; set; }
        [JsonPropertyName("strings")] public Dictionary<string, string>? Strings { get; set; }
    }
}
