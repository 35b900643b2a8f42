using Stuntline.Engine.Hosting;

namespace Stuntline.Engine.Platform;

/// <summary>How the game fills the screen.</summary>
public enum DisplayMode
{
    Windowed,

    /// <summary>A window the size of the monitor, without a frame: quick to leave, safe with several screens.</summary>
    Borderless,

    /// <summary>The monitor switched to the game's resolution.</summary>
    Exclusive,
}

/// <summary>
/// The display the game asks for: mode, window size and vsync. Game code sets it on the main thread;
/// the window applies a change at the start of the next frame and reports the monitor's size back.
/// Without a window (headless) nothing is applied.
/// </summary>
public sealed class DisplaySettings : IHostSystem
{
    /// <summary>Window sizes offered, smallest first; those larger than the monitor are left out.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> CommonSizes =
        [(960, 540), (1024, 576), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    public DisplayMode Mode { get; set; } = DisplayMode.Windowed;

    /// <summary>The window's size in windowed and exclusive modes; null keeps the size it has.</summary>
    public (int Width, int Height)? Size { get; set; }

    public bool VSync { get; set; } = true;

    /// <summary>The monitor the window is on, in pixels; set by the window.</summary>
    public (int Width, int Height) MonitorSize { get; set; } = (1920, 1080);

    /// <summary>Goes up at every change asked for, so the window applies each once.</summary>
    public int Version { get; private set; }

    /// <summary>The sizes this monitor can show.</summary>
    public IEnumerable<(int Width, int Height)> OfferedSizes()
    {
        var (w, h) = MonitorSize;
        foreach (var size in CommonSizes)
        {
            if (size.Width <= w && size.Height <= h) yield return size;
        }
    }

    /// <summary>Asks for <paramref name="mode"/>, <paramref name="size"/> and <paramref name="vsync"/> at once.</summary>
    public void Request(DisplayMode mode, (int Width, int Height)? size, bool vsync)
    {
        Mode = mode;
        Size = size is { Width: > 0, Height: > 0 } s ? s : null;
        VSync = vsync;
        Version++;
    }

    public static DisplaySettings Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetSystem(static _ => new DisplaySettings());
    }
}
