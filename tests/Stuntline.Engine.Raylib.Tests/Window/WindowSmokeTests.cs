/*
 * Runs the built program on a virtual screen and judges the picture it saves. The attribute
 * decides, as it is constructed, whether this machine can run such a test; a Skip reason set there
 * keeps the test from starting. The test then goes from the exit code and log to the file, its
 * size and last its colours, so a failed run is reported with its log before the picture is read.
 */
using Stuntline.Engine.Raylib.Tests.Support;

namespace Stuntline.Engine.Raylib.Tests.Window;

/// <summary>Skipped, saying why, where there is no virtual screen to open the window on.</summary>
public sealed class VirtualScreenFactAttribute : FactAttribute
{
    public VirtualScreenFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "The window smoke test runs on Linux under xvfb-run.";
        else if (!OnPath("xvfb-run")) Skip = "xvfb-run is not on PATH: install xvfb (and xauth) to run the window smoke test.";
    }

    /// <summary>
    /// Empty PATH entries are passed over, since combining one with the tool's name would look in
    /// the current directory.
    /// </summary>
    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));
}

public sealed class WindowSmokeTests : IDisposable
{
    private readonly ProgramRun run = new("smoke");

    public void Dispose() => run.Dispose();

    [VirtualScreenFact]
    public async Task The_program_runs_the_showcase_and_saves_a_real_picture()
    {
        var shot = run.PathOf(Path.Combine("out", "shot.png"));
        var (exitCode, log) = await run.Run("--scene", "Showcase", "--frames", "120", "--screenshot", shot, "--size", "1280x720");

        Assert.True(exitCode == 0, $"exit code {exitCode}\n{log}");
        Assert.DoesNotContain(" ERR ", log);
        Assert.DoesNotContain("No audio device", log);
        Assert.True(File.Exists(shot), $"no screenshot\n{log}");

        var png = PngImage.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        var colours = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 4)
        {
            for (int x = 0; x < png.Width; x += 4)
            {
                var (r, g, b) = png.Pixel(x, y);
                // Keeps five bits of each channel, so shades within one step of 8 count as the
                // same: red 200 and 207 both give 25.
                colours.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            }
        }
        Assert.True(colours.Count > 200, $"only {colours.Count} distinct colours: the picture looks blank");

        // Sky above, ground below: the top row is bluer than it is green, the bottom row greener than blue.
        var (tr, tg, tb) = Average(png, 0);
        var (br, bg, bb) = Average(png, png.Height - 1);
        // Blue may fall up to 9 short of green, which lets a pale sky pass, but it must exceed
        // red.
        Assert.True(tb > tr && tb > tg - 10, $"top row ({tr}, {tg}, {tb}) does not look like sky");
        Assert.True(bg > bb, $"bottom row ({br}, {bg}, {bb}) does not look like ground");
    }

    private static (int R, int G, int B) Average(PngImage png, int y)
    {
        long r = 0, g = 0, b = 0;
        for (int x = 0; x < png.Width; x++)
        {
            var p = png.Pixel(x, y);
            r += p.R;
            g += p.G;
            b += p.B;
        }
        return ((int)(r / png.Width), (int)(g / png.Width), (int)(b / png.Width));
    }
}
