using System.Globalization;

namespace Stuntline.Engine.UI;

/// <summary>
/// The texts of small whole numbers, made once each, for labels that change every frame (a speed
/// readout) without a new string each time. Main thread.
/// </summary>
public static class NumberTexts
{
    /// <summary>Numbers from 0 below this are made on first use of the class (some 30 KB); others are formatted afresh.</summary>
    public const int Cached = 1000;

    private static readonly string[] texts = Enumerable.Range(0, Cached).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary><paramref name="n"/> in invariant digits.</summary>
    public static string Of(int n) => (uint)n < Cached ? texts[n] : n.ToString(CultureInfo.InvariantCulture);
}
