/*
 * Keeps registered scenes in two dictionaries, by name and by build index, so either key finds the
 * same Entry. Both Add overloads end in the one that checks its input and writes to both, and
 * nothing is removed, so the two stay in step. Build callbacks are only stored here, not run.
 */
namespace Stuntline.Engine.Scenes;

/// <summary>Maps scene names and build indices to the code that builds each scene.</summary>
public sealed class SceneCatalog
{
    private readonly Dictionary<string, Entry> byName = new(StringComparer.Ordinal);
    /// <summary>
    /// Sorted, so Entries runs in index order whatever the order of registration. A scene added
    /// without an index goes one past the highest: after 0 and 5 comes 6.
    /// </summary>
    private readonly SortedDictionary<int, Entry> byIndex = new();

    public sealed record Entry(string Name, int BuildIndex, Action<Scene> Build);

    /// <summary>Registers a scene at the next free build index.</summary>
    public SceneCatalog Add(string name, Action<Scene> build) =>
        Add(name, byIndex.Count == 0 ? 0 : byIndex.Keys.Max() + 1, build);

    public SceneCatalog Add(string name, int buildIndex, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "Build indices start at 0.");
        // Both keys are checked before either dictionary is written, so a refused call leaves the
        // catalog unchanged.
        if (byName.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is already in the catalog.", nameof(name));
        if (byIndex.ContainsKey(buildIndex)) throw new ArgumentException($"Build index {buildIndex} is already taken by '{byIndex[buildIndex].Name}'.", nameof(buildIndex));
        var e = new Entry(name, buildIndex, build);
        byName[name] = e;
        byIndex[buildIndex] = e;
        return this;
    }

    public bool Contains(string name) => byName.ContainsKey(name);
    public bool Contains(int buildIndex) => byIndex.ContainsKey(buildIndex);
    public IEnumerable<Entry> Entries => byIndex.Values;
    /// <summary>
    /// The lowest build index, which need not be 0 or the scene added first.
    /// </summary>
    public Entry? First => byIndex.Count == 0 ? null : byIndex.First().Value;

    public Entry Get(string name) => byName.TryGetValue(name, out var e)
        ? e
        : throw new ArgumentException($"No scene named '{name}' in the catalog; add it with {nameof(SceneCatalog)}.{nameof(Add)}.", nameof(name));

    public Entry Get(int buildIndex) => byIndex.TryGetValue(buildIndex, out var e)
        ? e
        : throw new ArgumentException($"No scene at build index {buildIndex} in the catalog.", nameof(buildIndex));
}
