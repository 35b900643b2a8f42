using Stuntline.Engine.Core;

namespace Stuntline.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text label. Sizes are in canvas units, so text grows with the canvas.</summary>
public sealed class UiText : UiGraphic
{
    private string text = "";

    public UiText() => RaycastTarget = false;

    /// <summary>The text shown; null is stored as the empty text. '\n' breaks lines.</summary>
    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public float FontSize { get; set; } = 32f;
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Break lines at spaces to fit the rectangle's width; without it lines run on.</summary>
    public bool Wrap { get; set; } = true;

    public bool Bold { get; set; }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>Shrink the font (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool BestFit { get; set; }

    public float MinFontSize { get; set; } = 10f;

    /// <summary>A drop shadow drawn under the text (null for none), for labels over the 3D view.</summary>
    public Rendering.Color? ShadowColor { get; set; }

    /// <summary>Offset of the shadow in canvas units, Y up (so negative Y is below).</summary>
    public System.Numerics.Vector2 ShadowOffset { get; set; } = new(2, -2);

    /// <summary>
    /// The size the text takes unwrapped, in canvas units: its widest line and its height. Kept until the
    /// text, its font settings or the measurer change (input fields ask every frame).
    /// </summary>
    public System.Numerics.Vector2 PreferredSize
    {
        get
        {
            var key = (text, FontSize * textScale, LineSpacing, Bold, Measurer);
            if (preferredKey is { } k && k == key) return preferred;
            var layout = TextLayout.Break(text, MathF.Max(1f, FontSize * textScale), LineSpacing, Bold, float.PositiveInfinity, Measurer);
            preferred = new System.Numerics.Vector2(layout.Width, layout.Height);
            preferredKey = key;
            return preferred;
        }
    }

    private System.Numerics.Vector2 preferred;
    private (string, float, float, bool, ITextMeasurer)? preferredKey;

    /// <summary>
    /// Measures text for every label; the window backend replaces it with its font at start-up, the
    /// headless host keeps the deterministic approximation.
    /// </summary>
    public static ITextMeasurer Measurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>
    /// The player's text size, multiplying every label's <see cref="FontSize"/> (1 to 2). A label
    /// grows only as far as its rectangle holds it, so larger text never runs out of its box.
    /// </summary>
    public static float TextScale
    {
        get => textScale;
        set => textScale = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
    }

    private static float textScale = 1f;

    /// <summary>
    /// The lines and font size this label draws with inside a rectangle of <paramref name="size"/> canvas
    /// units. Kept until the text, its settings, the size or the measurer change, since it is asked for every frame.
    /// </summary>
    public TextLayout Layout(System.Numerics.Vector2 size)
    {
        var key = (text, FontSize * textScale, LineSpacing, Bold, Wrap, BestFit, MinFontSize, size, Measurer);
        if (cached != null && cachedKey == key) return cached;
        cached = TextLayout.Build(this, size, Measurer);
        cachedKey = key;
        return cached;
    }

    private TextLayout? cached;
    private (string, float, float, bool, bool, bool, float, System.Numerics.Vector2, ITextMeasurer) cachedKey;
}
