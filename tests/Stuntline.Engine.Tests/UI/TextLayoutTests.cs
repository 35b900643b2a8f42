using System.Numerics;
using Stuntline.Engine.UI;

namespace Stuntline.Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>Every character is one font size wide, so widths are easy to reason about.</summary>
    private sealed class Monospace : ITextMeasurer
    {
        public float MeasureWidth(string text, float fontSize, bool bold) => text.Length * fontSize;
    }

    [Theory]
    [InlineData("Ready Set Go", 10, 60, new[] { "Ready", "Set Go" })]
    [InlineData("Ready Set Go", 10, 1000, new[] { "Ready Set Go" })]
    [InlineData("Line one\nTwo", 10, 1000, new[] { "Line one", "Two" })]
    [InlineData("Supercalifragilistic", 10, 80, new[] { "Supercal", "ifragili", "stic" })] // a word wider than the box
    [InlineData("Go  fast", 10, 30, new[] { "Go", "fas", "t" })]
    [InlineData("", 10, 100, new string[0])]
    public void Lines_break_at_spaces_and_inside_words_too_long_for_the_box(string text, float size, float width, string[] expected)
    {
        var layout = TextLayout.Break(text, size, 1.2f, false, width, new Monospace());
        Assert.Equal(expected, layout.Lines);
        Assert.All(layout.LineWidths, w => Assert.True(w <= width));
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0, 100)]
    [InlineData(TextAlignment.MiddleCenter, 70, 65)]
    [InlineData(TextAlignment.LowerRight, 140, 30)]
    public void Alignment_places_the_block_in_the_box(TextAlignment alignment, float x, float top)
    {
        // Two lines, 60 wide: 10 high plus one line step of 20.
        var layout = TextLayout.Break("abcdef\nab", 10, 2f, false, float.PositiveInfinity, new Monospace());
        var origin = layout.LineOrigin(0, new Rect(0, 0, 200, 100), alignment);
        Assert.Equal(new Vector2(x, top), origin);
        Assert.Equal(origin.Y - 20, layout.LineOrigin(1, new Rect(0, 0, 200, 100), alignment).Y);
    }

    [Fact]
    public void Best_fit_shrinks_the_font_until_the_text_fits()
    {
        var label = new UiFixture().Root.CreateText("T", "A long level instruction for the player", 40);
        label.BestFit = true;
        label.MinFontSize = 12;
        var layout = label.Layout(new Vector2(300, 60));
        Assert.True(layout.FontSize < 40 && layout.FontSize >= 12);
        Assert.True(layout.Height <= 60);
        Assert.True(layout.Width <= 300);
    }
}

[Collection(Stuntline.Engine.Tests.Support.SharedTextScaleCollection.Name)]
public class LargerTextTests
{
    [Theory]
    [InlineData(1f, 400, 100, 20)]      // the player's size is the label's own
    [InlineData(1.5f, 400, 100, 30)]    // room to grow: the whole way
    [InlineData(1.5f, 400, 24, 24)]     // one line 24 high fills the box: grows only that far
    [InlineData(1.5f, 60, 20, 20)]      // no room at all: its own size, never smaller
    [InlineData(9f, 4000, 4000, 40)]    // at most twice the size
    public void Larger_text_grows_every_label_as_far_as_its_box_holds_it(float scale, float width, float height, float expected)
    {
        var label = new UiFixture().Root.CreateText("T", "Timer", 20);
        label.Wrap = false;
        try
        {
            UiText.TextScale = scale;
            Assert.Equal(expected, label.Layout(new Vector2(width, height)).FontSize);
        }
        finally
        {
            UiText.TextScale = 1f;
        }
    }
}
