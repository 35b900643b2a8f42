using System.Collections.Concurrent;
using Stuntline.Engine.Scenes;

namespace Stuntline.Content.Tracks;

/// <summary>
/// The shipped levels, each read and built once per process and then shared: the gameplay scene
/// takes its spawn points and driving lines from here, and the additive level scenes their road.
/// </summary>
/// <remarks>Thread-safe; a level that fails to build throws its <see cref="LevelFileException"/> on every request.</remarks>
public static class TrackLibrary
{
    /// <summary>Build index of mode 0's first level scene; level i of the mode is at this plus i.</summary>
    public const int FirstGtBuildIndex = 8;

    // Keyed by file, so a test's own level folder never shares a built track with the shipped one.
    private static readonly ConcurrentDictionary<string, Lazy<TrackGeometry>> Built = new(StringComparer.Ordinal);

    private static readonly ConcurrentDictionary<string, Lazy<LevelOutline>> Outlines = new(StringComparer.Ordinal);

    /// <summary>Number of shipped levels of a mode.</summary>
    public static int Count(int mode) => LevelFile.ShippedFiles(mode).Count;

    /// <summary>The built track of a mode's zero-based level index.</summary>
    public static TrackGeometry Get(int mode, int index)
    {
        var files = LevelFile.ShippedFiles(mode);
        if ((uint)index >= (uint)files.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Mode {mode} ships {files.Count} levels; ask for index 0 to {files.Count - 1}.");
        var track = Built.GetOrAdd(files[index], file => new Lazy<TrackGeometry>(() => Build(file))).Value;
        CheckPlace(track.Level, mode, index);
        return track;
    }

    // The physics meshes and the drivers' line are made with the track, so a track prepared on a
    // worker leaves the level's load only the adding of its triangles to the world.
    private static TrackGeometry Build(string file)
    {
        var track = TrackBuilder.Load(file);
        track.PrepareCollision();
        track.DrivingLine.ToAiLine();
        return track;
    }

    private static void CheckPlace(LevelDefinition level, int mode, int index)
    {
        if (level.Index != index || level.Mode != mode)
            throw new LevelFileException(level.SourceName, [$"says mode {level.Mode} index {level.Index}, but it is file {index + 1} of mode {mode}"]);
    }

    private static void CheckSpecialPlace(LevelDefinition level, int index)
    {
        if (level.Index != index || level.Mode != 0)
            throw new LevelFileException(level.SourceName, [$"says mode {level.Mode} index {level.Index}, but it is special level file {index + 1} (mode 0)"]);
    }

    /// <summary>
    /// A mode's level as read and the pose its car starts at, without building its track (the
    /// gameplay scene keeps a record of every level of its mode but plays one). Throws
    /// <see cref="LevelFileException"/> as <see cref="Get"/> does for faults found that far.
    /// </summary>
    public static LevelOutline Outline(int mode, int index)
    {
        var files = LevelFile.ShippedFiles(mode);
        if ((uint)index >= (uint)files.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Mode {mode} ships {files.Count} levels; ask for index 0 to {files.Count - 1}.");
        var outline = OutlineOf(files[index]);
        CheckPlace(outline.Level, mode, index);
        return outline;
    }

    /// <summary>A special level as read and the pose its car starts at, as <see cref="Outline"/>.</summary>
    public static LevelOutline SpecialOutline(int index)
    {
        var files = LevelFile.ShippedSpecialFiles();
        if ((uint)index >= (uint)files.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {files.Count} special levels; ask for index 0 to {files.Count - 1}.");
        var outline = OutlineOf(files[index]);
        CheckSpecialPlace(outline.Level, index);
        return outline;
    }

    private static LevelOutline OutlineOf(string file)
    {
        // A track already built says the same, and its file need not be read again.
        if (Built.TryGetValue(file, out var built) && built.IsValueCreated) return new LevelOutline(built.Value.Level, built.Value.Spawn);
        return Outlines.GetOrAdd(file, static file => new Lazy<LevelOutline>(() => TrackBuilder.Outline(LevelFile.Load(file)))).Value;
    }

    /// <summary>Whether a level file's track has been built in this process (for checking that loads build only what they play).</summary>
    internal static bool IsBuilt(string file) => Built.TryGetValue(file, out var built) && built.IsValueCreated;


    /// <summary>Number of shipped special levels.</summary>
    public static int SpecialCount => LevelFile.ShippedSpecialFiles().Count;

    /// <summary>The built track of a zero-based special level index.</summary>
    public static TrackGeometry GetSpecial(int index)
    {
        var files = LevelFile.ShippedSpecialFiles();
        if ((uint)index >= (uint)files.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {files.Count} special levels; ask for index 0 to {files.Count - 1}.");
        var track = Built.GetOrAdd(files[index], file => new Lazy<TrackGeometry>(() => Build(file))).Value;
        CheckSpecialPlace(track.Level, index);
        return track;
    }

    /// <summary>Adds one scene per special level at consecutive build indices from <paramref name="firstBuildIndex"/>.</summary>
    public static SceneCatalog AddSpecialLevelScenes(SceneCatalog catalog, int firstBuildIndex, Action<Scene, TrackSceneObjects>? built = null)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        for (int i = 0; i < SpecialCount; i++)
        {
            int index = i;
            catalog.Add($"Special Level {index + 1:00}", firstBuildIndex + index, scene =>
            {
                var objects = TrackSceneBuilder.Build(scene, GetSpecial(index));
                built?.Invoke(scene, objects);
            });
        }
        return catalog;
    }

    /// <summary>
    /// Why a mode's level cannot be played (the level-file error: file, piece and problem), or null
    /// when it builds. Another level's fault never shows here: each level stands alone.
    /// </summary>
    public static string? Problem(int mode, int index)
    {
        try
        {
            Get(mode, index);
            return null;
        }
        catch (LevelFileException e)
        {
            return e.Message;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or ArithmeticException or IndexOutOfRangeException)
        {
            // The checks should have caught it; the level still fails alone, and says so.
            return $"{FileName(mode, index)}: the track could not be built ({e.Message})";
        }
    }

    /// <summary>Why a special level cannot be played, or null; as <see cref="Problem"/>.</summary>
    public static string? SpecialProblem(int index)
    {
        try
        {
            GetSpecial(index);
            return null;
        }
        catch (LevelFileException e)
        {
            return e.Message;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or ArithmeticException or IndexOutOfRangeException)
        {
            return $"special level {index + 1}: the track could not be built ({e.Message})";
        }
    }

    /// <summary>The file a mode's level is read from, as messages name it ("gt/level03.json").</summary>
    public static string FileName(int mode, int index)
    {
        var files = LevelFile.ShippedFiles(mode);
        return (uint)index < (uint)files.Count ? $"{LevelFile.ModeFolder(mode)}/{Path.GetFileName(files[index])}" : $"level {index + 1}";
    }

    /// <summary>Scene name of a level scene, for logs.</summary>
    public static string SceneName(int mode, int index) => $"Level {LevelFile.ModeFolder(mode).ToUpperInvariant()} {index + 1:00}";

    /// <summary>
    /// Adds one scene per shipped level of <paramref name="mode"/> at consecutive build indices from
    /// <paramref name="firstBuildIndex"/>, each building its track; <paramref name="built"/> runs after
    /// each, for the gameplay layer to attach its components.
    /// </summary>
    public static SceneCatalog AddLevelScenes(SceneCatalog catalog, int mode = 0, int firstBuildIndex = FirstGtBuildIndex, Action<Scene, TrackSceneObjects>? built = null)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        int count = Count(mode);
        for (int i = 0; i < count; i++)
        {
            int index = i;
            catalog.Add(SceneName(mode, index), firstBuildIndex + index, scene =>
            {
                var objects = TrackSceneBuilder.Build(scene, Get(mode, index));
                built?.Invoke(scene, objects);
            });
        }
        return catalog;
    }
}
