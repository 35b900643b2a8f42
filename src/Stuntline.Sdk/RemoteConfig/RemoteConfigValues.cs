using System.Globalization;
using System.Text.Json;

namespace Stuntline.Sdk.RemoteConfig;

/// <summary>
/// A fetched configuration: keys (exactly as written, case included) with a bool, number or text
/// each. The typed reads say whether the key is there with a value of that type; nothing is guessed.
/// </summary>
public sealed class RemoteConfigValues
{
    public static readonly RemoteConfigValues Empty = new(new Dictionary<string, JsonElement>(StringComparer.Ordinal));

    private readonly IReadOnlyDictionary<string, JsonElement> values;

    private RemoteConfigValues(IReadOnlyDictionary<string, JsonElement> values) => this.values = values;

    public IEnumerable<string> Keys => values.Keys;
    public int Count => values.Count;
    public bool HasKey(string key) => values.ContainsKey(key);

    public bool TryGetBool(string key, out bool value)
    {
        value = false;
        if (!values.TryGetValue(key, out var e) || e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
        value = e.GetBoolean();
        return true;
    }

    /// <summary>A whole number in the 32-bit range (written 45 or 45.0).</summary>
    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        if (!values.TryGetValue(key, out var e) || e.ValueKind != JsonValueKind.Number) return false;
        if (e.TryGetInt32(out value)) return true;
        if (e.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
        {
            value = (int)d;
            return true;
        }
        return false;
    }

    public bool TryGetFloat(string key, out float value)
    {
        value = 0;
        if (!values.TryGetValue(key, out var e) || e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d)) return false;
        value = (float)d;
        return float.IsFinite(value);
    }

    public bool TryGetString(string key, out string value)
    {
        value = "";
        if (!values.TryGetValue(key, out var e) || e.ValueKind != JsonValueKind.String) return false;
        value = e.GetString() ?? "";
        return true;
    }

    /// <summary>
    /// Reads a configuration file: one JSON object whose values are true/false, numbers or strings.
    /// Anything else (bad JSON, another root, nested values, a repeated key) is refused with a reason.
    /// </summary>
    public static RemoteConfigValues Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 4 });
        }
        catch (JsonException e)
        {
            throw new FormatException($"it is not valid JSON ({e.Message})", e);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException($"it must be one JSON object of keys and values, not {Describe(doc.RootElement.ValueKind)}");
            var map = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False or JsonValueKind.Number or JsonValueKind.String))
                    throw new FormatException($"the value of \"{p.Name}\" must be true, false, a number or a text, not {Describe(p.Value.ValueKind)}");
                if (!map.TryAdd(p.Name, p.Value.Clone())) throw new FormatException($"the key \"{p.Name}\" is given twice");
            }
            return new RemoteConfigValues(map);
        }
    }

    /// <summary>This configuration with <paramref name="over"/>'s keys replacing or adding to its own.</summary>
    public RemoteConfigValues With(RemoteConfigValues over)
    {
        ArgumentNullException.ThrowIfNull(over);
        var map = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var (k, v) in values) map[k] = v;
        foreach (var (k, v) in over.values) map[k] = v;
        return new RemoteConfigValues(map);
    }

    public override string ToString() =>
        string.Join(", ", values.Select(kv => string.Create(CultureInfo.InvariantCulture, $"{kv.Key}={kv.Value.GetRawText()}")));

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.Null => "null",
        _ => kind.ToString().ToLowerInvariant(),
    };
}
