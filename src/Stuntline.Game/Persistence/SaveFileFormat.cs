using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Stuntline.Game.Persistence;

/// <summary>
/// The save file's JSON: the record's members in their fixed order, indented. Reading applies the
/// members one by one, so a member of the wrong type costs only that member.
/// </summary>
internal static class SaveFileFormat
{
    // Player names are shown as typed, so the file keeps them readable rather than \u-escaped.
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    public static string Write(SaveData data)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber(nameof(SaveData.LevelsUnlocked), data.LevelsUnlocked);
            w.WriteNumber(nameof(SaveData.EventsUnlocked), data.EventsUnlocked);
            w.WriteNumber(nameof(SaveData.SelectedAvatar), data.SelectedAvatar);
            w.WriteNumber(nameof(SaveData.GTLevelsUnlocked), data.GTLevelsUnlocked);
            w.WriteNumber(nameof(SaveData.MegaLevelsUnlocked), data.MegaLevelsUnlocked);
            w.WriteNumber(nameof(SaveData.ImpossibleLevelsUnlocked), data.ImpossibleLevelsUnlocked);
            w.WriteNumber(nameof(SaveData.MultiplayerLevelsUnlocked), data.MultiplayerLevelsUnlocked);
            w.WriteString(nameof(SaveData.ProfileName), data.ProfileName ?? "");
            w.WriteBoolean(nameof(SaveData.ProfileCreated), data.ProfileCreated);
            w.WriteBoolean(nameof(SaveData.isSound), data.isSound);
            w.WriteBoolean(nameof(SaveData.isMusic), data.isMusic);
            w.WriteBoolean(nameof(SaveData.isVibration), data.isVibration);
            w.WriteBoolean(nameof(SaveData.isRightControls), data.isRightControls);
            w.WriteNumber(nameof(SaveData.Coins), data.Coins);
            w.WriteStartArray(nameof(SaveData.Players));
            foreach (var p in data.Players ?? [])
            {
                w.WriteStartObject();
                w.WriteString(nameof(PlayerProps.playerName), p?.playerName ?? "");
                w.WriteNumber(nameof(PlayerProps.playerHealth), p?.playerHealth ?? 0);
                w.WriteNumber(nameof(PlayerProps.playerDamage), p?.playerDamage ?? 0);
                w.WriteNumber(nameof(PlayerProps.playerRange), p?.playerRange ?? 0);
                w.WriteBoolean(nameof(PlayerProps.isLocked), p?.isLocked ?? true);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteString(nameof(SaveData.hashOfSaveData), data.hashOfSaveData ?? "");
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// Applies every member present in <paramref name="text"/> to <paramref name="target"/>; absent
    /// members keep their values. Returns the members that were skipped because their value had the
    /// wrong type. Throws <see cref="JsonException"/> when the text is not one JSON object.
    /// </summary>
    public static List<string> Apply(string text, SaveData target)
    {
        using var doc = JsonDocument.Parse(text, ReaderOptions);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonException($"the file holds a JSON {root.ValueKind}, not an object");

        var skipped = new List<string>();
        foreach (var member in root.EnumerateObject())
        {
            var v = member.Value;
            bool ok = member.Name switch
            {
                nameof(SaveData.LevelsUnlocked) => TryInt(v, ref target.LevelsUnlocked),
                nameof(SaveData.EventsUnlocked) => TryInt(v, ref target.EventsUnlocked),
                nameof(SaveData.SelectedAvatar) => TryInt(v, ref target.SelectedAvatar),
                nameof(SaveData.GTLevelsUnlocked) => TryInt(v, ref target.GTLevelsUnlocked),
                nameof(SaveData.MegaLevelsUnlocked) => TryInt(v, ref target.MegaLevelsUnlocked),
                nameof(SaveData.ImpossibleLevelsUnlocked) => TryInt(v, ref target.ImpossibleLevelsUnlocked),
                nameof(SaveData.MultiplayerLevelsUnlocked) => TryInt(v, ref target.MultiplayerLevelsUnlocked),
                nameof(SaveData.ProfileName) => TryString(v, ref target.ProfileName),
                nameof(SaveData.ProfileCreated) => TryBool(v, ref target.ProfileCreated),
                nameof(SaveData.isSound) => TryBool(v, ref target.isSound),
                nameof(SaveData.isMusic) => TryBool(v, ref target.isMusic),
                nameof(SaveData.isVibration) => TryBool(v, ref target.isVibration),
                nameof(SaveData.isRightControls) => TryBool(v, ref target.isRightControls),
                nameof(SaveData.Coins) => TryInt(v, ref target.Coins),
                nameof(SaveData.Players) => TryPlayers(v, ref target.Players, member.Name, skipped),
                nameof(SaveData.hashOfSaveData) => TryString(v, ref target.hashOfSaveData),
                _ => true, // members of other versions are ignored
            };
            if (!ok) skipped.Add($"{member.Name} ({v.ValueKind})");
        }
        return skipped;
    }

    private static bool TryPlayers(JsonElement v, ref List<PlayerProps> players, string name, List<string> skipped)
    {
        if (v.ValueKind != JsonValueKind.Array) return false;
        // The list is indexed by vehicle, so an entry that is not an object spoils the whole list.
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object) return false;
        }
        var list = new List<PlayerProps>();
        int index = 0;
        foreach (var e in v.EnumerateArray())
        {
            var p = new PlayerProps();
            foreach (var m in e.EnumerateObject())
            {
                bool ok = m.Name switch
                {
                    nameof(PlayerProps.playerName) => TryString(m.Value, ref p.playerName),
                    nameof(PlayerProps.playerHealth) => TryInt(m.Value, ref p.playerHealth),
                    nameof(PlayerProps.playerDamage) => TryInt(m.Value, ref p.playerDamage),
                    nameof(PlayerProps.playerRange) => TryInt(m.Value, ref p.playerRange),
                    nameof(PlayerProps.isLocked) => TryBool(m.Value, ref p.isLocked),
                    _ => true,
                };
                if (!ok) skipped.Add($"{name}[{index}].{m.Name} ({m.Value.ValueKind})");
            }
            list.Add(p);
            index++;
        }
        players = list;
        return true;
    }

    private static bool TryInt(JsonElement v, ref int field)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) return false;
        field = i;
        return true;
    }

    private static bool TryBool(JsonElement v, ref bool field)
    {
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
        field = v.GetBoolean();
        return true;
    }

    private static bool TryString(JsonElement v, ref string field)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.String:
                field = v.GetString() ?? "";
                return true;
            case JsonValueKind.Null:
                // An unset string is written as empty.
                field = "";
                return true;
            default:
                return false;
        }
    }
}
