namespace Stuntline.Engine.Platform;

/// <summary>The services a host offers its game, behind interfaces so tests can swap them.</summary>
public sealed class PlatformServices
{
    public required string DataFolder { get; init; }
    public required IFileStore Files { get; init; }
    public required IPreferenceStore Preferences { get; init; }
    public required IDeviceInfo Device { get; init; }
    public required IExternalLinks Links { get; init; }

    /// <summary>The text and images the game ships (content folder beside the program by default).</summary>
    public IResourceStore Resources { get; init; } = new FolderResources(FolderResources.DefaultRoot);

    /// <summary>
    /// The real services: files and preferences in the data folder (<see cref="PlatformOptions.DataDirectory"/>,
    /// else <see cref="DataFolders.Default"/>), the machine's device facts with the options' overrides,
    /// and the system's link handler. Reads the preference file at once.
    /// </summary>
    public static PlatformServices CreateDefault(PlatformOptions? options = null)
    {
        options ??= new PlatformOptions();
        var folder = options.DataDirectory is null ? DataFolders.Default : DataFolders.Resolve(options.DataDirectory);
        var files = new DiskFileStore(folder);
        return new PlatformServices
        {
            DataFolder = files.Folder,
            Files = files,
            Preferences = new FilePreferenceStore(files),
            Device = new SystemDeviceInfo(options.Offline, options.MemoryMB, options.Online),
            Links = new SystemLinks(),
        };
    }

    /// <summary>Services that touch nothing on disk or in the system; for tests.</summary>
    public static PlatformServices InMemory() => new()
    {
        DataFolder = "/nonexistent-data-folder",
        Files = new InMemoryFileStore(),
        Preferences = new InMemoryPreferenceStore(),
        Device = new FakeDeviceInfo(),
        Links = new RecordingLinks(),
        Resources = new InMemoryResources(),
    };
}

/// <summary>What the command line may change about the real services.</summary>
public sealed record PlatformOptions
{
    /// <summary>The data folder (<c>--data-dir</c>); null for <see cref="DataFolders.Default"/>.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Report no network (<c>--offline</c>).</summary>
    public bool Offline { get; init; }

    /// <summary>Report a network connection whatever the machine's interfaces say (<c>--online</c>).</summary>
    public bool Online { get; init; }

    /// <summary>Report this much installed memory (<c>--memory-mb</c>); null for the system's figure.</summary>
    public int? MemoryMB { get; init; }
}

/// <summary>Whole-file text access. Writes replace the file whole or not at all.</summary>
public interface IFileStore
{
    bool Exists(string path);
    string ReadAllText(string path);
    /// <summary>Writes to a temporary file in the same folder, then renames it over <paramref name="path"/>.</summary>
    void WriteAllTextAtomic(string path, string text);
    /// <summary>Deletes the file if it exists.</summary>
    void Delete(string path);
    /// <summary>Moves a file, replacing any file at <paramref name="to"/>.</summary>
    void Move(string from, string to);

    /// <summary>Copies a file unchanged, replacing any file at <paramref name="to"/>.</summary>
    void Copy(string from, string to) => WriteAllTextAtomic(to, ReadAllText(from));

    /// <summary>The full path <paramref name="path"/> stands for, for log lines; stores off disk return it as given.</summary>
    string GetFullPath(string path) => path;
}

/// <summary>Typed key-value store that survives restarts.</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes pending changes to disk (also done on quit).</summary>
    void Save();
}

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

public interface IDeviceInfo
{
    NetworkReachability InternetReachability { get; }
    int SystemMemoryMB { get; }
    /// <summary>"Linux", "Windows", "OSX".</summary>
    string Platform { get; }
    string DeviceModel { get; }
}

public interface IExternalLinks
{
    /// <summary>Opens an http, https or store address in the system's handler; anything else is refused and logged.</summary>
    bool OpenUrl(string url);
}

public sealed class InMemoryFileStore : IFileStore
{
    public Dictionary<string, string> Files { get; } = new(StringComparer.Ordinal);
    public bool Exists(string path) => Files.ContainsKey(path);
    public string ReadAllText(string path) => Files.TryGetValue(path, out var t) ? t : throw new FileNotFoundException(path);
    public void WriteAllTextAtomic(string path, string text) => Files[path] = text;
    public void Delete(string path) => Files.Remove(path);

    public void Move(string from, string to)
    {
        Files[to] = ReadAllText(from);
        Files.Remove(from);
    }

    public void Copy(string from, string to) => Files[to] = ReadAllText(from);
}

public sealed class InMemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => values[key] = value;
    public void SetFloat(string key, float value) => values[key] = value;
    public void SetString(string key, string value) => values[key] = value;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();
    public int SaveCount { get; private set; }
    public void Save() => SaveCount++;
}

public sealed class FakeDeviceInfo : IDeviceInfo
{
    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public int SystemMemoryMB { get; set; } = 8192;
    public string Platform { get; set; } = "Linux";
    public string DeviceModel { get; set; } = "Test Device";
}

public sealed class RecordingLinks : IExternalLinks
{
    public List<string> Opened { get; } = new();

    public bool OpenUrl(string url)
    {
        if (!ExternalLinks.IsAllowed(url)) return false;
        Opened.Add(url);
        return true;
    }
}

/// <summary>Which addresses the game may hand to the system.</summary>
public static class ExternalLinks
{
    private static readonly string[] AllowedSchemes = ["http", "https", "market", "itms-apps"];

    public static bool IsAllowed(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && Array.IndexOf(AllowedSchemes, uri.Scheme.ToLowerInvariant()) >= 0
        && (uri.Scheme is not ("http" or "https") || !string.IsNullOrEmpty(uri.Host));
}
