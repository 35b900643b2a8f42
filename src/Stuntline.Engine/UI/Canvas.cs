using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> pixels, whatever the window size.</summary>
    ConstantPixelSize,

    /// <summary>The canvas keeps its reference resolution's proportions and grows with the window.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a UI tree, drawn over the 3D scene and covering the whole window. Its children carry
/// <see cref="UiRect"/>s laid out inside it. Canvases draw in ascending <see cref="SortOrder"/>
/// (equal orders in the order they were enabled), so a higher order is on top and gets the pointer first.
/// A canvas inside another canvas's hierarchy is part of that canvas and ignored as a root.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The size the layout was designed for, in canvas units.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>0 scales with the window's width, 1 with its height, between blends the two.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScale { get; set; } = 1f;

    public int SortOrder { get; set; }

    /// <summary>
    /// When false, keys and the pad never focus widgets of this canvas: for a driving HUD, where the
    /// arrows steer and the pad's buttons drive, so they cannot press on-screen buttons by accident.
    /// </summary>
    public bool Navigation { get; set; } = true;

    /// <summary>Pixels per canvas unit for the host's current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScale > 0 ? ConstantScale : 1f;
            var screen = Host.Screen;
            return UiLayout.ScaleWithScreen(new Vector2(screen.Width, screen.Height), ReferenceResolution, MatchWidthOrHeight);
        }
    }

    /// <summary>The canvas's own rectangle in canvas units: the window divided by the scale factor.</summary>
    public Rect LocalRect
    {
        get
        {
            var screen = Host.Screen;
            float s = ScaleFactor;
            return new Rect(0, 0, screen.Width / s, screen.Height / s);
        }
    }

    /// <summary>The canvas's space: canvas units (Y up) to window pixels (Y down).</summary>
    public UiSpace Space => UiSpace.ForCanvas(ScaleFactor, Host.Screen.Height);

    /// <summary>True when no canvas sits above this one in the hierarchy.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    protected override void OnEnable() => UiSystem.For(Host).Register(this);
    protected override void OnDisable() => UiSystem.For(Host).Unregister(this);
}
