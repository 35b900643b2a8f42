using Stuntline.Engine.Core;

namespace Stuntline.Engine.UI;

public enum UiImageType
{
    /// <summary>The sprite (or the plain colour) stretched over the rectangle.</summary>
    Simple,

    /// <summary>Only the part given by <see cref="UiImage.FillAmount"/> is drawn.</summary>
    Filled,
}

public enum UiFillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A pie that grows around the centre, starting at <see cref="UiImage.FillOrigin"/>.</summary>
    Radial360,
}

/// <summary>Where a fill starts: left or bottom for bars; top, right, bottom or left for a radial fill.</summary>
public enum UiFillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}

/// <summary>A sprite or a plain colour over the element's rectangle, optionally filled in part.</summary>
public sealed class UiImage : UiGraphic
{
    private float fillAmount = 1f;

    /// <summary>The picture; null draws a plain rectangle of <see cref="UiGraphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    public UiImageType Type { get; set; } = UiImageType.Simple;
    public UiFillMethod FillMethod { get; set; } = UiFillMethod.Horizontal;
    public UiFillOrigin FillOrigin { get; set; } = UiFillOrigin.Left;

    /// <summary>Radial fills turn clockwise when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>0…1, clamped; used when <see cref="Type"/> is <see cref="UiImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keep the sprite's proportions inside the rectangle, centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's own pixel size (nothing without a sprite or before a file texture has loaded).</summary>
    public void SetNativeSize()
    {
        if (Sprite is not { } s || s.Size.X <= 0 || s.Size.Y <= 0 || RectTransform is not { } r) return;
        r.SizeDelta = s.Size - (r.AnchorMax - r.AnchorMin) * ParentSize(r);
    }

    private static System.Numerics.Vector2 ParentSize(UiRect r) =>
        r.Transform.Parent is { } p ? UiRect.FrameOf(p).Rect.Size : System.Numerics.Vector2.Zero;

    /// <summary>Rounded corners for plain-colour panels, in canvas units (0 = square).</summary>
    public float CornerRadius { get; set; }
}
