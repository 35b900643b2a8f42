using System.Numerics;

namespace Stuntline.Engine.UI;

/// <summary>Layout maths of the UI, free of objects so that it can be checked on its own.</summary>
public static class UiLayout
{
    /// <summary>
    /// The rectangle of an element inside its parent's rectangle (both in the parent's space, Y up).
    /// The anchors pick points of the parent as fractions of its size; the element's size is the
    /// distance between those points plus <paramref name="sizeDelta"/>; its pivot sits at the anchors'
    /// reference point (the anchors interpolated by the pivot) moved by <paramref name="anchoredPosition"/>.
    /// </summary>
    public static Rect Place(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var aMin = parent.Min + parent.Size * anchorMin;
        var aMax = parent.Min + parent.Size * anchorMax;
        var size = aMax - aMin + sizeDelta;
        var pivotAt = aMin + (aMax - aMin) * pivot + anchoredPosition;
        return new Rect(pivotAt - size * pivot, size);
    }

    /// <summary>
    /// Canvas units to pixels for a canvas that scales with the screen: the reference width and height
    /// are compared with the screen's in log space and blended by <paramref name="matchWidthOrHeight"/>
    /// (0 follows the width, 1 the height). A zero-sized screen or reference gives 1.
    /// </summary>
    public static float ScaleWithScreen(Vector2 screenSize, Vector2 referenceResolution, float matchWidthOrHeight)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0 || referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
        float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        float logW = MathF.Log2(screenSize.X / referenceResolution.X);
        float logH = MathF.Log2(screenSize.Y / referenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    /// <summary>
    /// The part of <paramref name="container"/> an image of <paramref name="contentSize"/> covers when it
    /// keeps its aspect ratio: as large as fits, centred.
    /// </summary>
    public static Rect FitPreservingAspect(Rect container, Vector2 contentSize)
    {
        if (contentSize.X <= 0 || contentSize.Y <= 0 || container.Width <= 0 || container.Height <= 0) return container;
        float k = MathF.Min(container.Width / contentSize.X, container.Height / contentSize.Y);
        var size = contentSize * k;
        return new Rect(container.Center - size * 0.5f, size);
    }
}

/// <summary>
/// Maps points of one element's space (canvas units, Y up) to window pixels (Y down): screen = origin +
/// local × scale, with a negative Y scale for the flip.
/// </summary>
public readonly record struct UiSpace(Vector2 Origin, Vector2 Scale)
{
    /// <summary>The root space of a canvas drawn over a screen of <paramref name="screenHeight"/> pixels.</summary>
    public static UiSpace ForCanvas(float scaleFactor, float screenHeight) =>
        new(new Vector2(0, screenHeight), new Vector2(scaleFactor, -scaleFactor));

    public Vector2 ToScreen(Vector2 local) => Origin + local * Scale;

    public Vector2 ToLocal(Vector2 screen) => new(
        Scale.X == 0 ? 0 : (screen.X - Origin.X) / Scale.X,
        Scale.Y == 0 ? 0 : (screen.Y - Origin.Y) / Scale.Y);

    /// <summary>A local rectangle in window pixels, normalized (minimum corner top-left).</summary>
    public Rect ToScreen(Rect local) => Rect.FromMinMax(ToScreen(local.Min), ToScreen(local.Max)).Normalized();

    /// <summary>This space after scaling by <paramref name="scale"/> about <paramref name="pivot"/> (a point of this space).</summary>
    public UiSpace ScaledAbout(Vector2 pivot, Vector2 scale) =>
        new(Origin + Scale * (pivot - pivot * scale), Scale * scale);

    /// <summary>Pixels per canvas unit vertically, for font sizes.</summary>
    public float PixelScale => MathF.Abs(Scale.Y);
}
