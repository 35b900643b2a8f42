using Stuntline.Engine.Rendering;

namespace Stuntline.Engine.UI;

/// <summary>
/// One graphic to draw this frame, in draw order. <see cref="ScreenRect"/> and <see cref="Clip"/> are in
/// window pixels (origin top-left); <see cref="LocalRect"/> is the same rectangle in canvas units and
/// <see cref="Space"/> maps those to pixels (for text lines and fills).
/// </summary>
public readonly record struct UiDrawItem(
    UiGraphic Graphic,
    Rect ScreenRect,
    Rect LocalRect,
    UiSpace Space,
    Color Color,
    Rect? Clip);
