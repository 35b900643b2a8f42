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

    /// <summary>The most a vehicle's stat bar holds.</summary>
    public const int MaxPlayerStat = 100;

    /// <summary>
    /// Reads <paramref name="text"/> over a copy of <paramref name="current"/>: members present and
    /// valid replace the copy's values, absent ones keep them; <paramref name="current"/> itself is
    /// never touched. Returns the copy and, for each member that was not taken (wrong type, out of
    /// range, not valid text, unknown), a line saying why. Throws <see cref="JsonException"/> when
    /// the text is not one JSON object.
    /// </summary>
    public static (SaveData Record, List<string> NotTaken) Read(string text, SaveData current)
    {
        using var doc = JsonDocument.Parse(text, ReaderOptions);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonException($"the file holds a JSON {root.ValueKind}, not an object");

        var target = Copy(current);
        var notTaken = new List<string>();
        foreach (var member in root.EnumerateObject())
        {
            string name = "(a member whose name is not valid text)";
            try
            {
                name = member.Name;
                var problem = ReadMember(name, member.Value, target, notTaken);
                if (problem != null) notTaken.Add($"{name} {problem}");
            }
            catch (InvalidOperationException)
            {
                // A lone surrogate escape ("\ud800") cannot become a .NET string.
                notTaken.Add($"{name} is not valid text");
            }
        }
        return (target, notTaken);
    }

    /// <summary>Copies every saved field of <paramref name="from"/> into <paramref name="to"/> (the list itself, not a copy of it).</summary>
    public static void CopyInto(SaveData from, SaveData to)
    {
        to.LevelsUnlocked = from.LevelsUnlocked;
        to.EventsUnlocked = from.EventsUnlocked;
        to.SelectedAvatar = from.SelectedAvatar;
        to.GTLevelsUnlocked = from.GTLevelsUnlocked;
        to.MegaLevelsUnlocked = from.MegaLevelsUnlocked;
        to.ImpossibleLevelsUnlocked = from.ImpossibleLevelsUnlocked;
        to.MultiplayerLevelsUnlocked = from.MultiplayerLevelsUnlocked;
        to.ProfileName = from.ProfileName;
        to.ProfileCreated = from.ProfileCreated;
        to.isSound = from.isSound;
        to.isMusic = from.isMusic;
        to.isVibration = from.isVibration;
        to.isRightControls = from.isRightControls;
        to.Coins = from.Coins;
        to.Players = from.Players;
        to.hashOfSaveData = from.hashOfSaveData;
    }

    private static SaveData Copy(SaveData source)
    {
        var copy = new SaveData();
        CopyInto(source, copy);
        return copy;
    }

    // Null when the member was taken; else why not.
    private static string? ReadMember(string name, JsonElement v, SaveData target, List<string> notTaken) => name switch
    {
        nameof(SaveData.LevelsUnlocked) => Int(v, ref target.LevelsUnlocked, 1),
        nameof(SaveData.EventsUnlocked) => Int(v, ref target.EventsUnlocked, 0),
        nameof(SaveData.SelectedAvatar) => Int(v, ref target.SelectedAvatar, 0),
        nameof(SaveData.GTLevelsUnlocked) => Int(v, ref target.GTLevelsUnlocked, 1),
        nameof(SaveData.MegaLevelsUnlocked) => Int(v, ref target.MegaLevelsUnlocked, 1),
        nameof(SaveData.ImpossibleLevelsUnlocked) => Int(v, ref target.ImpossibleLevelsUnlocked, 1),
        nameof(SaveData.MultiplayerLevelsUnlocked) => Int(v, ref target.MultiplayerLevelsUnlocked, 1),
        nameof(SaveData.ProfileName) => Str(v, ref target.ProfileName),
        nameof(SaveData.ProfileCreated) => Bool(v, ref target.ProfileCreated),
        nameof(SaveData.isSound) => Bool(v, ref target.isSound),
        nameof(SaveData.isMusic) => Bool(v, ref target.isMusic),
        nameof(SaveData.isVibration) => Bool(v, ref target.isVibration),
        nameof(SaveData.isRightControls) => Bool(v, ref target.isRightControls),
        nameof(SaveData.Coins) => Int(v, ref target.Coins, 0),
        nameof(SaveData.Players) => Players(v, target, notTaken),
        nameof(SaveData.hashOfSaveData) => Str(v, ref target.hashOfSaveData),
        // Saving drops what this version does not know, so it counts as not taken and the file is copied first.
        _ => "is not a member of this save record",
    };

    private static string? Players(JsonElement v, SaveData target, List<string> notTaken)
    {
        if (v.ValueKind != JsonValueKind.Array) return WrongType(v);
        // The list is indexed by vehicle, so an entry that is not an object spoils the whole list.
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object) return $"holds an entry of type {e.ValueKind}, so the whole list";
        }
        var list = new List<PlayerProps>();
        int index = 0;
        foreach (var e in v.EnumerateArray())
        {
            // An entry's values start from the vehicle's entry in memory, so a bad one keeps that value.
            var p = index < target.Players.Count && target.Players[index] is { } known ? CopyPlayer(known) : new PlayerProps();
            foreach (var m in e.EnumerateObject())
            {
                string name = "(a member whose name is not valid text)";
                string? problem;
                try
                {
                    name = m.Name;
                    problem = name switch
                    {
                        nameof(PlayerProps.playerName) => Str(m.Value, ref p.playerName),
                        nameof(PlayerProps.playerHealth) => Int(m.Value, ref p.playerHealth, 0, MaxPlayerStat),
                        nameof(PlayerProps.playerDamage) => Int(m.Value, ref p.playerDamage, 0, MaxPlayerStat),
                        nameof(PlayerProps.playerRange) => Int(m.Value, ref p.playerRange, 0, MaxPlayerStat),
                        nameof(PlayerProps.isLocked) => Bool(m.Value, ref p.isLocked),
                        _ => "is not a member of a vehicle entry",
                    };
                }
                catch (InvalidOperationException)
                {
                    problem = "is not valid text";
                }
                if (problem != null) notTaken.Add($"Players[{index}].{name} {problem}");
            }
            list.Add(p);
            index++;
        }
        target.Players = list;
        return null;
    }

    private static PlayerProps CopyPlayer(PlayerProps p) => new()
    {
        playerName = p.playerName,
        playerHealth = p.playerHealth,
        playerDamage = p.playerDamage,
        playerRange = p.playerRange,
        isLocked = p.isLocked,
    };

    private static string WrongType(JsonElement v) => $"has the wrong type ({v.ValueKind})";

    private static string? Int(JsonElement v, ref int field, int min, int max = int.MaxValue)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
            return v.ValueKind == JsonValueKind.Number ? "is not a whole number that fits the record" : WrongType(v);
        if (i < min || i > max) return max == int.MaxValue ? $"is {i}, below {min}" : $"is {i}, outside {min} to {max}";
        field = i;
        return null;
    }

    private static string? Bool(JsonElement v, ref bool field)
    {
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return WrongType(v);
        field = v.GetBoolean();
        return null;
    }

    private static string? Str(JsonElement v, ref string field)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.String:
                field = v.GetString() ?? "";
                return null;
            case JsonValueKind.Null:
                // An unset string is written as empty.
                field = "";
                return null;
            default:
                return WrongType(v);
        }
    }
}
