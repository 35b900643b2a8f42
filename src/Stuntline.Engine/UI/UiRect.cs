using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle: anchors and pivot as fractions of the
/// parent (0,0 bottom-left, 1,1 top-right), an anchored position and a size delta in canvas units. The
/// anchored position is the transform's local X and Y, so moving the transform moves the element; the
/// transform's local scale scales the element and its children about the pivot.
/// </summary>
/// <remarks>Values are plain data; the rectangles are computed on each read from the parent chain.</remarks>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Extra size beyond the distance between the anchors, in canvas units.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Offset of the pivot from the anchors' reference point; stored as the transform's local X and Y.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - Pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta += offset;
            AnchoredPosition += offset * Pivot;
        }
    }

    /// <summary>Anchors at one point, with the given size and position (the usual fixed-size element).</summary>
    public UiRect Set(Vector2 anchor, Vector2 size, Vector2 anchoredPosition = default, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = anchoredPosition;
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins (left, bottom, right, top) in canvas units.</summary>
    public UiRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>The canvas this element is drawn in, or null when it is not under one.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>(includeInactive: true) is { } c ? RootCanvasOf(c) : null;

    /// <summary>This element's rectangle in its parent's space (canvas units, Y up).</summary>
    public Rect Rect
    {
        get
        {
            var (parentRect, _) = ParentFrame();
            return UiLayout.Place(parentRect, AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta);
        }
    }

    /// <summary>This element's rectangle in window pixels (origin top-left), after every scale above it.</summary>
    public Rect ScreenRect
    {
        get
        {
            var (rect, space) = Frame();
            return space.ToScreen(rect);
        }
    }

    /// <summary>The rectangle and the space it is expressed in, both including this element's own scale.</summary>
    internal (Rect Rect, UiSpace Space) Frame()
    {
        var (parentRect, parentSpace) = ParentFrame();
        var rect = UiLayout.Place(parentRect, AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta);
        return (rect, ApplyOwnScale(parentSpace, rect, Pivot, Transform));
    }

    private (Rect, UiSpace) ParentFrame()
    {
        var parent = Transform.Parent;
        if (parent == null) return (new Rect(0, 0, Host.Screen.Width, Host.Screen.Height), UiSpace.ForCanvas(1f, Host.Screen.Height));
        return FrameOf(parent);
    }

    /// <summary>Frame of any object in a UI tree: canvases give their root frame, objects without a rect fill their parent.</summary>
    internal static (Rect Rect, UiSpace Space) FrameOf(Transform t)
    {
        var go = t.GameObject;
        var canvas = go.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRoot) return (canvas.LocalRect, canvas.Space);
        var rect = go.GetComponent<UiRect>();
        if (rect != null) return rect.Frame();
        if (t.Parent == null)
        {
            var screen = go.Host.Screen;
            return (new Rect(0, 0, screen.Width, screen.Height), UiSpace.ForCanvas(1f, screen.Height));
        }
        var (parentRect, parentSpace) = FrameOf(t.Parent);
        return (parentRect, ApplyOwnScale(parentSpace, parentRect, new Vector2(0.5f, 0.5f), t));
    }

    /// <summary>
    /// The element's scale applied about its pivot. A turn about X or Y shows as a squash of the other
    /// axis (the UI is drawn flat); a turn about Z is not drawn.
    /// </summary>
    internal static UiSpace ApplyOwnScale(UiSpace parent, Rect rect, Vector2 pivot, Transform t)
    {
        var s = t.LocalScale;
        var scale = new Vector2(s.X, s.Y);
        var q = t.LocalRotation;
        if (q != Quaternion.Identity)
        {
            var x = Vector3.Transform(Vector3.UnitX, q);
            var y = Vector3.Transform(MathUtil.Up, q);
            scale *= new Vector2(new Vector2(x.X, x.Y).Length(), new Vector2(y.X, y.Y).Length());
        }
        if (scale == Vector2.One) return parent;
        return parent.ScaledAbout(rect.Min + rect.Size * pivot, scale);
    }

    private static Canvas RootCanvasOf(Canvas c)
    {
        var root = c;
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } above) root = above;
        return root;
    }
}
