using System.Globalization;

namespace Stuntline.Game.Gameplay;

/// <summary>
/// The level clock's "mm : ss" texts, each made once and kept, so the clock ticking down builds no
/// new string every second. Two-digit parts come from a fixed table; whole labels are made for
/// every second up to a level's time when its clock starts (<see cref="Prepare"/>), and an hour and
/// more (not kept) is formatted as it comes.
/// </summary>
public static class ClockLabels
{
    /// <summary>Labels kept: every time from 00 : 00 to 99 : 59.</summary>
    public const int KeptSeconds = 100 * 60;

    private static readonly string[] TwoDigitTable = [.. Enumerable.Range(0, 100).Select(n => n.ToString("00", CultureInfo.InvariantCulture))];
    private static readonly string?[] Labels = new string?[KeptSeconds];
    private static readonly Lock Gate = new();

    /// <summary>0 to 99 as two digits ("07"); larger numbers in full.</summary>
    public static string TwoDigits(int value) =>
        value is >= 0 and < 100 ? TwoDigitTable[value] : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The label for <paramref name="minutes"/> and <paramref name="seconds"/> (0 to 59) shown.</summary>
    public static string Label(int minutes, int seconds)
    {
        int total = minutes * 60 + seconds;
        if (minutes < 0 || seconds is < 0 or > 59 || total >= KeptSeconds) return Make(minutes, seconds);
        if (Labels[total] is { } kept) return kept;
        lock (Gate) return Labels[total] ??= Make(minutes, seconds);
    }

    /// <summary>Makes every label from 00 : 00 up to <paramref name="seconds"/>, before a clock counts down from it.</summary>
    public static void Prepare(int seconds)
    {
        for (int s = Math.Min(seconds, KeptSeconds - 1); s >= 0; s--) Label(s / 60, s % 60);
    }

    private static string Make(int minutes, int seconds) => TwoDigits(minutes) + " : " + TwoDigits(seconds);
}
