using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Stuntline.Engine.Platform;

namespace Stuntline.Content.Tracks;

/// <summary>
/// Reads level files (JSON, see content/levels/README.md) into <see cref="LevelDefinition"/> and checks
/// that every piece and item is complete and sensible. Problems that need the built track (an item
/// beyond the end, a track that runs into itself) are found by <see cref="TrackBuilder"/>.
/// </summary>
public static partial class LevelFile
{
    private static readonly AsyncLocal<string?> FolderOverride = new();

    /// <summary>Folder of the shipped levels, copied beside the program (or the one <see cref="UseFolder"/> set).</summary>
    public static string ShippedFolder => FolderOverride.Value ?? Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>
    /// Reads the levels from <paramref name="folder"/> instead of the shipped ones until the result is
    /// disposed, for the calling code and what it starts only (tools and tests), so other work in the
    /// process keeps the shipped levels.
    /// </summary>
    public static IDisposable UseFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var previous = FolderOverride.Value;
        FolderOverride.Value = Path.GetFullPath(folder);
        return new Restore(() => FolderOverride.Value = previous);
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>The shipped level files of a mode (mode 0: the "gt" folder), in level order.</summary>
    public static IReadOnlyList<string> ShippedFiles(int mode) => Listing(Path.Combine(ShippedFolder, ModeFolder(mode)));

    // The shipped folders do not change while the game runs: each is listed once, not on every level
    // lookup (some of which come in the middle of play). A folder set by UseFolder is listed every time.
    private static readonly ConcurrentDictionary<string, string[]> ShippedListings = new(StringComparer.Ordinal);

    private static IReadOnlyList<string> Listing(string folder)
    {
        if (FolderOverride.Value == null && ShippedListings.TryGetValue(folder, out var kept)) return kept;
        if (!Directory.Exists(folder)) return [];
        var files = Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).ToArray();
        if (FolderOverride.Value == null) ShippedListings.TryAdd(folder, files);
        return files;
    }

    /// <summary>Folder of the special levels: harder showpieces driven in the GT scene, each file saying mode 0.</summary>
    public const string SpecialFolder = "special";

    /// <summary>The shipped special level files, in special level order.</summary>
    public static IReadOnlyList<string> ShippedSpecialFiles() => Listing(Path.Combine(ShippedFolder, SpecialFolder));

    public static string ModeFolder(int mode) => mode switch
    {
        0 => "gt",
        1 => "mega",
        2 => "impossible",
        3 => "multiplayer",
        _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "Modes are 0 to 3."),
    };

    // Made on first reading, not with the class: listing the levels (which the scene catalog does at
    // start-up) needs none of it.
    private static JsonSerializerOptions Options => LazyOptions.Value;

    private static readonly Lazy<JsonSerializerOptions> LazyOptions = new(static () => new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        // Made at build time: reading the first level inspected every level type by reflection, about
        // a tenth of a second before the first track could be built (in every validation worker too).
        TypeInfoResolver = LevelJson.Default,
    });

    [JsonSourceGenerationOptions(
        PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonSerializable(typeof(LevelDefinition))]
    private sealed partial class LevelJson : JsonSerializerContext;

    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads and checks a level file. Throws <see cref="LevelFileException"/> naming the file.</summary>
    public static LevelDefinition Load(string path)
    {
        string name = Path.GetFileName(Path.GetDirectoryName(path)) is { Length: > 0 } dir
            ? $"{dir}/{Path.GetFileName(path)}"
            : Path.GetFileName(path);
        string json;
        try
        {
            json = BoundedFileReader.ReadAllText(path);
        }
        catch (RefusedFileException e)
        {
            throw new LevelFileException(name, [$"cannot be read: it {e.Reason}"], e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(name, [$"cannot be read: {e.Message}"], e);
        }
        return Parse(json, name);
    }

    /// <summary>
    /// Reads and checks level text; <paramref name="fileName"/> is what messages call it. Whatever
    /// the text holds, the only exception is <see cref="LevelFileException"/>.
    /// </summary>
    public static LevelDefinition Parse(string json, string fileName)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            using var _ = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is { } line ? $" (line {line + 1})" : "";
            throw new LevelFileException(fileName, [$"is not valid JSON{where}"], e);
        }

        LevelDefinition? level;
        try
        {
            level = JsonSerializer.Deserialize<LevelDefinition>(json, Options);
        }
        catch (JsonException e)
        {
            throw new LevelFileException(fileName, [Describe(e, json)], e);
        }
        catch (InvalidOperationException e)
        {
            // A lone surrogate escape ("\ud800") cannot become text.
            throw new LevelFileException(fileName, ["holds text that is not valid (a lone \\u surrogate escape)"], e);
        }
        if (level is null) throw new LevelFileException(fileName, ["is empty"]);
        level = level with { SourceName = fileName };

        var problems = LevelChecks.Check(level);
        if (problems.Count > 0) throw new LevelFileException(fileName, problems);
        return level;
    }

    /// <summary>Writes a level as the files hold it (for tools and tests).</summary>
    public static string Write(LevelDefinition level) => JsonSerializer.Serialize(level, Options);

    // Turns the serializer's message (which names .NET types) into one a level author can act on.
    private static string Describe(JsonException e, string json)
    {
        string where = e.LineNumber is { } line ? $" (line {line + 1})" : "";
        string path = e.Path ?? "$";
        string subject = Subject(path, json);
        string field = e.Message.Contains("could not be mapped", StringComparison.Ordinal) && QuotedName().Match(e.Message) is { Success: true } m
            ? $"unknown field '{m.Groups[1].Value}'"
            : LastSegment(path) is { } seg
                ? e.InnerException is InvalidOperationException { Message: var inner } && inner.Contains("UTF-16", StringComparison.Ordinal)
                    ? $"field '{seg}' holds text that is not valid (a lone \\u surrogate escape)"
                    : $"field '{seg}' has a value of the wrong type"
                : "does not have the shape of a level";
        return $"{subject}{field}{where}";
    }

    private static string Subject(string path, string json)
    {
        var m = ListEntry().Match(path);
        if (!m.Success) return "";
        int index = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        string list = m.Groups[1].Value;
        string noun = list == "pieces" ? "piece" : "item";
        string? kind = null;
        try
        {
            using var doc = JsonDocument.Parse(json, DocumentOptions);
            if (doc.RootElement.TryGetProperty(list, out var arr) && arr.ValueKind == JsonValueKind.Array && index < arr.GetArrayLength()
                && arr[index].ValueKind == JsonValueKind.Object && arr[index].TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String)
            {
                kind = k.GetString();
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // The kind only adds to the message; without it the entry's number still says where.
        }
        return kind is null ? $"{noun} {index + 1}: " : $"{noun} {index + 1} ({kind}): ";
    }

    private static string? LastSegment(string path)
    {
        int dot = path.LastIndexOf('.');
        if (dot < 0 || dot == path.Length - 1) return null;
        string seg = path[(dot + 1)..];
        int bracket = seg.IndexOf('[', StringComparison.Ordinal);
        return bracket >= 0 ? seg[..bracket] : seg;
    }

    [GeneratedRegex(@"^\$\.(pieces|items)\[(\d+)\]")]
    private static partial Regex ListEntry();

    [GeneratedRegex(@"'([^']+)'")]
    private static partial Regex QuotedName();
}
