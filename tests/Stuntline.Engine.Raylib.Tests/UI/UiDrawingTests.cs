using Stuntline.Engine.Raylib.Tests.Support;
using Stuntline.Engine.Raylib.Tests.Window;

namespace Stuntline.Engine.Raylib.Tests.UI;

/// <summary>
/// Looks at the showcase's UI panel in a real frame. At 1280×720 its 1920×1080 canvas draws at 2/3
/// scale, which puts the panel's parts at the pixels below.
/// </summary>
public sealed class UiDrawingTests : IDisposable
{
    private readonly ProgramRun run = new("ui");

    public void Dispose() => run.Dispose();

    [VirtualScreenFact]
    public async Task The_panel_shows_its_button_sprite_radial_fill_and_text()
    {
        var png = await Screenshot();

        // The button's own colour beside its label.
        AssertNear((41, 115, 217), png.Pixel(120, 250), "button");
        // The badge sprite: an orange cell, then a dark one 16 px (one 8-texel cell) to the right.
        AssertNear((255, 140, 26), png.Pixel(55, 105), "sprite cell");
        AssertNear((38, 38, 51), png.Pixel(71, 105), "next sprite cell");
        // The dial, 70 % filled clockwise from the top: its lower-right corner is drawn (the orange
        // cell tinted), its upper-left corner, past the fill's end, is not.
        AssertNear((140, 119, 26), png.Pixel(180, 156), "filled part of the dial");
        Assert.False(Near((140, 119, 26), png.Pixel(124, 100)), $"the unfilled part of the dial is drawn: {png.Pixel(124, 100)}");

        // The title is white text on the dark panel.
        int white = 0;
        for (int y = 40; y < 87; y++)
            for (int x = 50; x < 376; x++)
                if (png.Pixel(x, y) is { R: > 220, G: > 220, B: > 220 }) white++;
        Assert.True(white > 150, $"only {white} white pixels where the title should be");
    }

    private static bool Near((int R, int G, int B) want, (byte R, byte G, byte B) got, int tolerance = 14) =>
        Math.Abs(want.R - got.R) <= tolerance && Math.Abs(want.G - got.G) <= tolerance && Math.Abs(want.B - got.B) <= tolerance;

    private static void AssertNear((int R, int G, int B) want, (byte R, byte G, byte B) got, string what) =>
        Assert.True(Near(want, got), $"{what}: wanted about {want}, got {got}");

    private async Task<PngImage> Screenshot()
    {
        var shot = run.PathOf("ui.png");
        var (exitCode, log) = await run.Run("--scene", "Showcase", "--frames", "20", "--screenshot", shot, "--size", "1280x720", "--windowed");
        Assert.True(exitCode == 0 && File.Exists(shot), $"exit code {exitCode}, no screenshot\n{log}");
        Assert.DoesNotContain("UI font", log); // the shipped font was found
        var png = PngImage.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        return png;
    }
}
