using System.Globalization;
using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Tweening;

/// <summary>
/// Reads a table of named tween parameters into <see cref="TweenSettings"/>. Names are matched
/// without regard to case. A name the table does not know, a value of the wrong type or an unknown
/// ease or loop name fails at once with an <see cref="ArgumentException"/> saying what is accepted,
/// so a typo in content shows up the first time the tween is started.
/// </summary>
public static class TweenArgs
{
    /// <summary>The names accepted, in lower case.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "x", "y", "z", "position", "rotation", "scale", "time", "speed", "delay", "islocal",
        "ignoretimescale", "easetype", "looptype", "path", "orienttopath", "oncomplete",
    ];

    /// <summary>Builds a table from name, value pairs: <c>TweenArgs.Of("x", 2f, "time", 1f)</c>.</summary>
    public static Dictionary<string, object> Of(params object[] pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        if (pairs.Length % 2 != 0) throw new ArgumentException($"Tween parameters come in name, value pairs; {pairs.Length} items were given.", nameof(pairs));
        var table = new Dictionary<string, object>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < pairs.Length; i += 2)
        {
            if (pairs[i] is not string name) throw new ArgumentException($"Tween parameter {i / 2} has no text name (found {Describe(pairs[i])}).", nameof(pairs));
            if (!table.TryAdd(name, pairs[i + 1])) throw new ArgumentException($"The tween parameter '{name}' is given twice.", nameof(pairs));
        }
        return table;
    }

    /// <summary>Reads the table for a tween of <paramref name="kind"/> (one of <see cref="TweenKinds"/>).</summary>
    public static TweenSettings Parse(string kind, IEnumerable<KeyValuePair<string, object>> table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var settings = new TweenSettings();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        Vector3? vector = null;
        float? x = null, y = null, z = null;

        foreach (var (rawName, value) in table)
        {
            var name = rawName?.Trim().ToLowerInvariant() ?? "";
            if (!seen.Add(name)) throw new ArgumentException($"The tween parameter '{rawName}' is given twice (names ignore case).", nameof(table));
            if (value is null) continue;   // an unset optional value, such as a callback left empty

            switch (name)
            {
                case "x": x = Number(name, value); break;
                case "y": y = Number(name, value); break;
                case "z": z = Number(name, value); break;
                case "position":
                case "rotation":
                case "scale":
                    if (!VectorNameFits(kind, name))
                        throw new ArgumentException($"'{rawName}' is not a target of a {kind} tween; use x, y and z.", nameof(table));
                    vector = value switch
                    {
                        Vector3 v => v,
                        Transform t => name == "position" ? t.Position : name == "rotation" ? t.EulerAngles : t.LocalScale,
                        _ => throw WrongType(name, value, "a Vector3 or a Transform"),
                    };
                    break;
                case "time": settings.Time = Number(name, value); break;
                case "speed": settings.Speed = Number(name, value); break;
                case "delay": settings.Delay = Number(name, value); break;
                case "islocal": settings.IsLocal = Flag(name, value); break;
                case "ignoretimescale": settings.IgnoreTimeScale = Flag(name, value); break;
                case "orienttopath": settings.OrientToPath = Flag(name, value); break;
                case "easetype": settings.Ease = EaseOf(value); break;
                case "looptype": settings.Loop = LoopOf(value); break;
                case "path": ReadPath(settings, value); break;
                case "oncomplete":
                    settings.OnComplete = value as Action ?? throw WrongType(name, value, "an Action");
                    break;
                default:
                    throw new ArgumentException($"'{rawName}' is not a tween parameter. Use one of: {string.Join(", ", Names)}.", nameof(table));
            }
        }

        settings.X = x ?? vector?.X;
        settings.Y = y ?? vector?.Y;
        settings.Z = z ?? vector?.Z;
        settings.Validate(kind);
        return settings;
    }

    /// <summary>An ease from its name as text, from <see cref="Ease"/>, or from any enumeration member of the same name.</summary>
    public static Ease EaseOf(object value) => value switch
    {
        Ease e => e,
        string s => Easing.Parse(s),
        Enum other => Easing.Parse(other.ToString()),
        _ => throw WrongType("easetype", value, "an ease name or an Ease value"),
    };

    /// <summary>A loop type from "none", "loop" or "pingPong" (any case), from <see cref="TweenLoop"/>, or from an enumeration member of that name.</summary>
    public static TweenLoop LoopOf(object value)
    {
        var text = value switch
        {
            TweenLoop l => l.ToString(),
            string s => s.Trim(),
            Enum other => other.ToString(),
            _ => throw WrongType("looptype", value, "a loop name or a TweenLoop value"),
        };
        if (text.Length > 0 && !char.IsDigit(text[0]) && Enum.TryParse<TweenLoop>(text, ignoreCase: true, out var loop) && Enum.IsDefined(loop))
            return loop;
        throw new ArgumentException($"'{text}' is not a loop type. Use none, loop or pingPong.", nameof(value));
    }

    private static bool VectorNameFits(string kind, string name) =>
        (kind, name) is (TweenKinds.Move, "position") or (TweenKinds.Rotate, "rotation") or (TweenKinds.Scale, "scale");

    private static void ReadPath(TweenSettings settings, object value)
    {
        switch (value)
        {
            case TweenPath path:
                settings.PathNodes = path.Nodes.ToArray();
                break;
            case IEnumerable<Transform> nodes:
                settings.PathNodes = nodes.ToArray();
                break;
            case IEnumerable<Vector3> points:
                settings.PathPoints = points.ToArray();
                break;
            default:
                throw WrongType("path", value, "a TweenPath, a list of Transforms or a list of Vector3 points");
        }
    }

    private static float Number(string name, object value) => value switch
    {
        float f => f,
        double d => (float)d,
        int i => i,
        long l => l,
        decimal m => (float)m,
        short s => s,
        byte b => b,
        _ => throw WrongType(name, value, "a number"),
    };

    private static bool Flag(string name, object value) =>
        value as bool? ?? throw WrongType(name, value, "true or false");

    private static ArgumentException WrongType(string name, object value, string expected) =>
        new($"The tween parameter '{name}' must be {expected}, not {Describe(value)}.");

    private static string Describe(object? value) => value switch
    {
        null => "nothing",
        string s => $"the text \"{s}\"",
        _ => $"{value.GetType().Name} {Convert.ToString(value, CultureInfo.InvariantCulture)}",
    };
}
