namespace Stuntline.Engine.Raylib.Window;

/// <summary>How the window opens and how long it runs.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Stuntline";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    /// <summary>Multisampling; null follows the player's graphics settings.</summary>
    public bool? Msaa { get; init; }
    public bool VSync { get; init; } = true;

    /// <summary>Quit after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Save the last frame here as PNG before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Draw as fast as possible whatever frame rate the game asks for (benchmarks).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Called on the main thread after every frame; returning false closes the window (benchmarks).</summary>
    public Func<bool>? AfterFrame { get; init; }

    /// <summary>Called on the main thread once the first frame is on screen (work that must not delay it starts here).</summary>
    public Action? FirstFrameDrawn { get; init; }

    /// <summary>Scene to start in; null for the first of the catalog.</summary>
    public string? StartScene { get; init; }
}
