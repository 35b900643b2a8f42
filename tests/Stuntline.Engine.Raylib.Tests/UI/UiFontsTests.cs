using Raylib_cs;

namespace Stuntline.Engine.Raylib.Tests.UI;

public sealed class UiFontsTests
{
    [Theory]
    [InlineData(613f, 1024, 640)]  // the glyphs' padding below the lowest one, rounded up to whole steps
    [InlineData(604f, 1024, 608)]
    [InlineData(1000f, 1024, 1024)] // never past the atlas
    [InlineData(30f, 1024, 64)]
    public void An_atlas_keeps_the_rows_its_glyphs_fill(float lowestBottom, int height, int expected)
    {
        Rectangle[] recs = [new(4, 4, 40, 20), new(50, lowestBottom - 30, 20, 30)];
        Assert.Equal(expected, UiFonts.AtlasRows(recs, height));
    }
}
