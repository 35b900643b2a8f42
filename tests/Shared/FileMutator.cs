using System.Text;
using System.Text.RegularExpressions;

namespace Stuntline.Tests.Shared;

/// <summary>
/// Seeded damage to a real file, as a hostile player or a failing disk would do it: truncation, byte
/// and bit flips, cut and doubled stretches, and values swapped for wrong types, huge and non-finite
/// numbers, deep nesting, huge arrays, invalid UTF-8, lone surrogates, a byte-order mark or nulls.
/// The same seed always gives the same file.
/// </summary>
public static partial class FileMutator
{
    private static readonly string[] Values =
    [
        "\"x\"", "true", "false", "null", "[]", "{}", "\"\"", "0", "-1", "1.5", "1e39", "-1e39", "1e-50",
        "99999999999999999999", "2147483647", "-2147483648", "2147483648", "NaN", "Infinity", "-Infinity",
        "\"NaN\"", "\"Infinity\"", "\"\\ud800\"", "\"a\\udc00b\"", "\"\\u0000\"", "\"" + new string('w', 5000) + "\"",
        new string('[', 200) + new string(']', 200), "{\"a\":" + new string('[', 80) + new string(']', 80) + "}",
        "[" + string.Join(",", Enumerable.Repeat("0", 20000)) + "]",
        "[" + string.Join(",", Enumerable.Repeat("{}", 3000)) + "]",
    ];

    private static readonly byte[][] Bytes =
    [
        [0xC3, 0x28], [0xFF], [0xFE, 0xFF], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0x00], [0xC0, 0xAF], [0x80],
    ];

    /// <summary>One to three kinds of damage to <paramref name="original"/>, chosen by <paramref name="seed"/>.</summary>
    public static byte[] Mutate(byte[] original, int seed)
    {
        ArgumentNullException.ThrowIfNull(original);
        var random = new Random(seed);
        var data = new List<byte>(original);
        int count = 1 + random.Next(3);
        for (int i = 0; i < count; i++) Once(data, random);
        return data.ToArray();
    }

    private static void Once(List<byte> data, Random random)
    {
        int At() => random.Next(data.Count + 1);
        switch (random.Next(10))
        {
            case 0:
                int cut = At();
                data.RemoveRange(cut, data.Count - cut);
                break;
            case 1 when data.Count > 0:
                data[random.Next(data.Count)] = (byte)random.Next(256);
                break;
            case 2 when data.Count > 0:
                int bit = random.Next(data.Count);
                data[bit] ^= (byte)(1 << random.Next(8));
                break;
            case 3 when data.Count > 0:
                int from = random.Next(data.Count);
                data.RemoveRange(from, Math.Min(data.Count - from, 1 + random.Next(40)));
                break;
            case 4 when data.Count > 0:
                int start = random.Next(data.Count);
                var piece = data.GetRange(start, Math.Min(data.Count - start, 1 + random.Next(200)));
                data.InsertRange(At(), piece);
                break;
            case 5:
                data.InsertRange(At(), Bytes[random.Next(Bytes.Length)]);
                break;
            case 6:
                data.InsertRange(0, random.Next(2) == 0 ? [0xEF, 0xBB, 0xBF] : [0xFF, 0xFE]);
                break;
            case 7:
                ReplaceBlock(data, random);
                break;
            default:
                ReplaceValue(data, random);
                break;
        }
    }

    // Swaps one JSON value (number, string, literal) for one from the table, so the file stays
    // mostly well formed and the damage reaches the readers of single members.
    private static void ReplaceValue(List<byte> data, Random random)
    {
        var text = Encoding.Latin1.GetString(data.ToArray());
        var matches = Value().Matches(text);
        if (matches.Count == 0) return;
        var m = matches[random.Next(matches.Count)];
        var g = m.Groups[1];
        var replacement = Encoding.UTF8.GetBytes(Values[random.Next(Values.Length)]);
        data.RemoveRange(g.Index, g.Length);
        data.InsertRange(g.Index, replacement);
    }

    // Swaps a whole object or list (a piece, the pieces, a block) for a value from the table.
    private static void ReplaceBlock(List<byte> data, Random random)
    {
        var starts = new List<int>();
        for (int i = 0; i < data.Count; i++)
        {
            if (data[i] is (byte)'{' or (byte)'[') starts.Add(i);
        }
        if (starts.Count == 0) return;
        int start = starts[random.Next(starts.Count)], depth = 0, end = -1;
        bool inString = false;
        for (int i = start; i < data.Count && end < 0; i++)
        {
            byte b = data[i];
            if (inString)
            {
                if (b == (byte)'\\') i++;
                else if (b == (byte)'"') inString = false;
                continue;
            }
            if (b == (byte)'"') inString = true;
            else if (b is (byte)'{' or (byte)'[') depth++;
            else if (b is (byte)'}' or (byte)']' && --depth == 0) end = i;
        }
        if (end < 0) return;
        data.RemoveRange(start, end - start + 1);
        data.InsertRange(start, Encoding.UTF8.GetBytes(Values[random.Next(Values.Length)]));
    }

    [GeneratedRegex("[:\\[,]\\s*(\"(?:[^\"\\\\]|\\\\.)*\"|-?\\d+(?:\\.\\d+)?(?:[eE][-+]?\\d+)?|true|false|null)")]
    private static partial Regex Value();
}
