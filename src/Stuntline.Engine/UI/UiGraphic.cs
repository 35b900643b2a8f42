using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;

namespace Stuntline.Engine.UI;

/// <summary>Something drawn in a UI tree: it has a colour and may catch the pointer.</summary>
public abstract class UiGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer stops at this graphic (and goes to it or the nearest handler above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Set by a button or toggle for its hover, press and disabled looks; multiplies <see cref="Color"/>.</summary>
    public Color Tint { get; set; } = Color.White;

    public UiRect? RectTransform => GetComponent<UiRect>();

    /// <summary>Colour as drawn before canvas-group alpha.</summary>
    public Color DrawColor => Color * Tint;
}
