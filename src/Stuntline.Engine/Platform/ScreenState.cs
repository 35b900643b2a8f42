using System.Drawing;

namespace Stuntline.Engine.Platform;

/// <summary>The window's size in pixels and its safe area, set by the backend before each frame.</summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>The part of the screen free of notches and system bars, in pixels from the bottom-left.</summary>
    public RectangleF SafeArea { get; set; } = new(0, 0, 1280, 720);

    public bool Fullscreen { get; set; }

    /// <summary>The window has the keyboard focus (the player is in the game, not in another window).</summary>
    public bool Focused { get; set; } = true;
    public float Dpi { get; set; } = 96f;

    public void Resize(int width, int height)
    {
        Width = width;
        Height = height;
        SafeArea = new RectangleF(0, 0, width, height);
    }
}
