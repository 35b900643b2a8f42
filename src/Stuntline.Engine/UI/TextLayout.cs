using System.Numerics;

namespace Stuntline.Engine.UI;

/// <summary>Measures text in a font. Widths scale with <c>fontSize</c>; main thread only.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of <paramref name="text"/> at <paramref name="fontSize"/>, in the same units as the size.</summary>
    float MeasureWidth(string text, float fontSize, bool bold);
}

/// <summary>
/// Widths from fixed per-character factors, close to a common sans-serif face. Deterministic, so
/// headless tests get the same line breaks on every machine.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(string text, float fontSize, bool bold)
    {
        float units = 0;
        foreach (char c in text) units += Advance(c);
        return units * fontSize * (bold ? 1.07f : 1f);
    }

    private static float Advance(char c) => c switch
    {
        ' ' => 0.32f,
        'i' or 'l' or 'j' or '!' or '.' or ',' or ':' or ';' or '\'' or '|' => 0.28f,
        'f' or 't' or 'r' or 'I' or '(' or ')' or '[' or ']' or '-' => 0.4f,
        'm' or 'w' or 'M' or 'W' => 0.86f,
        >= 'A' and <= 'Z' => 0.68f,
        >= '0' and <= '9' => 0.64f,
        _ => 0.56f,
    };
}

/// <summary>A label broken into lines for a rectangle, at the font size it will be drawn with.</summary>
public sealed class TextLayout
{
    private TextLayout(IReadOnlyList<string> lines, IReadOnlyList<float> widths, float fontSize, float lineHeight)
    {
        Lines = lines;
        LineWidths = widths;
        FontSize = fontSize;
        LineHeight = lineHeight;
    }

    public IReadOnlyList<string> Lines { get; }
    public IReadOnlyList<float> LineWidths { get; }
    public float FontSize { get; }
    public float LineHeight { get; }
    public float Height => Lines.Count == 0 ? 0 : FontSize + (Lines.Count - 1) * LineHeight;
    public float Width => LineWidths.Count == 0 ? 0 : LineWidths.Max();

    internal static TextLayout Build(UiText label, Vector2 size, ITextMeasurer measurer)
    {
        float own = MathF.Max(1f, label.FontSize);
        float fontSize = MathF.Max(own, own * UiText.TextScale);
        var layout = Break(label.Text, fontSize, label.LineSpacing, label.Bold, label.Wrap ? size.X : float.PositiveInfinity, measurer);
        // Larger text gives way to the box, down to the label's own size.
        while (fontSize > own && !Fits(layout, size))
        {
            fontSize = MathF.Max(own, fontSize - 1f);
            layout = Break(label.Text, fontSize, label.LineSpacing, label.Bold, label.Wrap ? size.X : float.PositiveInfinity, measurer);
        }
        if (!label.BestFit) return layout;
        float min = MathF.Max(1f, MathF.Min(label.MinFontSize, fontSize));
        while (fontSize > min && !Fits(layout, size))
        {
            fontSize = MathF.Max(min, fontSize - 1f);
            layout = Break(label.Text, fontSize, label.LineSpacing, label.Bold, label.Wrap ? size.X : float.PositiveInfinity, measurer);
        }
        return layout;
    }

    private static bool Fits(TextLayout layout, Vector2 size) => layout.Height <= size.Y + 0.01f && layout.Width <= size.X + 0.01f;

    /// <summary>
    /// Breaks at '\n', then at spaces where a line would pass <paramref name="maxWidth"/>. A single word
    /// wider than the line is broken between characters, so nothing runs out of a narrow box.
    /// </summary>
    public static TextLayout Break(string text, float fontSize, float lineSpacing, bool bold, float maxWidth, ITextMeasurer measurer)
    {
        var lines = new List<string>();
        var widths = new List<float>();
        float Measure(string s) => measurer.MeasureWidth(s, fontSize, bold);
        void Add(string s)
        {
            lines.Add(s);
            widths.Add(Measure(s));
        }

        if (text.Length > 0)
        {
            foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
            {
                if (float.IsPositiveInfinity(maxWidth) || Measure(paragraph) <= maxWidth)
                {
                    Add(paragraph);
                    continue;
                }
                var line = "";
                foreach (var word in paragraph.Split(' '))
                {
                    var candidate = line.Length == 0 ? word : line + " " + word;
                    if (Measure(candidate) <= maxWidth)
                    {
                        line = candidate;
                        continue;
                    }
                    // Spaces at a break would push aligned lines off centre.
                    if (line.Length > 0) Add(line.TrimEnd(' '));
                    line = word;
                    while (line.Length > 1 && Measure(line) > maxWidth)
                    {
                        int fit = 1;
                        while (fit < line.Length - 1 && Measure(line[..(fit + 1)]) <= maxWidth) fit++;
                        Add(line[..fit]);
                        line = line[fit..];
                    }
                }
                Add(line);
            }
        }
        return new TextLayout(lines, widths, fontSize, fontSize * lineSpacing);
    }

    /// <summary>Where text typed next would go: the top of the point after the last line's end, and the line's height (canvas units).</summary>
    public (Vector2 Top, float Height) EndOfText(Rect box, TextAlignment alignment)
    {
        if (Lines.Count == 0)
        {
            var empty = new TextLayout([""], [0f], FontSize, LineHeight);
            return (empty.LineOrigin(0, box, alignment), FontSize);
        }
        int last = Lines.Count - 1;
        return (LineOrigin(last, box, alignment) + new Vector2(LineWidths[last], 0), FontSize);
    }

    /// <summary>Top-left of each line inside <paramref name="box"/> (canvas units, Y up), per the alignment.</summary>
    public Vector2 LineOrigin(int index, Rect box, TextAlignment alignment)
    {
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float x = col switch
        {
            0 => box.X,
            1 => box.X + (box.Width - LineWidths[index]) * 0.5f,
            _ => box.XMax - LineWidths[index],
        };
        float top = row switch
        {
            0 => box.YMax,
            1 => box.Y + (box.Height + Height) * 0.5f,
            _ => box.Y + Height,
        };
        return new Vector2(x, top - index * LineHeight);
    }
}
