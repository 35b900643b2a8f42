using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Input;

namespace Stuntline.Engine.UI;

/// <summary>
/// A list larger than its frame: <see cref="Content"/> (a child of <see cref="Viewport"/>) moves inside
/// the viewport by drag, mouse wheel, or keyboard focus moving onto an item out of view, and is clipped
/// to the viewport. The content never moves past its ends.
/// </summary>
public sealed class UiScrollView : Component, IUiDragHandler, IUiScrollHandler
{
    private UiRect? viewport;

    /// <summary>The moving rectangle holding the items; a child of the viewport.</summary>
    public UiRect? Content { get; set; }

    /// <summary>The visible frame; defaults to this object's rectangle.</summary>
    public UiRect? Viewport
    {
        get => viewport ?? GetComponent<UiRect>();
        set => viewport = value;
    }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content moves.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>0…1 per axis: X 0 shows the left end, Y 1 shows the top end. An axis with nothing to scroll reads 0.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null || Viewport == null) return Vector2.Zero;
            var (v, c) = (Viewport.Rect, ContentRectInViewport());
            float freeX = c.Width - v.Width, freeY = c.Height - v.Height;
            var local = LocalViewport();
            return new Vector2(
                freeX > 0 ? Math.Clamp((local.X - c.X) / freeX, 0, 1) : 0,
                freeY > 0 ? Math.Clamp((local.Y - c.Y) / freeY, 0, 1) : 0);
        }
        set
        {
            if (Content == null || Viewport == null) return;
            var c = ContentRectInViewport();
            var v = LocalViewport();
            float freeX = c.Width - v.Width, freeY = c.Height - v.Height;
            var shift = Vector2.Zero;
            if (Horizontal && freeX > 0) shift.X = v.X - Math.Clamp(value.X, 0, 1) * freeX - c.X;
            if (Vertical && freeY > 0) shift.Y = v.Y - Math.Clamp(value.Y, 0, 1) * freeY - c.Y;
            Move(shift);
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = new Vector2(NormalizedPosition.X, value);
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = new Vector2(value, NormalizedPosition.Y);
    }

    /// <summary>Moves the content by <paramref name="delta"/> canvas units, kept within its ends.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        Move(delta);
    }

    /// <summary>Scrolls just enough for <paramref name="item"/> (below the content) to be fully in view.</summary>
    public void ScrollIntoView(UiRect item)
    {
        if (Content == null || Viewport == null || !item.Transform.IsChildOf(Content.Transform)) return;
        var view = Viewport.ScreenRect;
        var r = item.ScreenRect;
        var (_, space) = Viewport.Frame();
        float px = MathF.Abs(space.Scale.X), py = space.PixelScale;
        if (px <= 0 || py <= 0) return;
        var shift = Vector2.Zero;
        if (r.X < view.X) shift.X = (view.X - r.X) / px;
        else if (r.XMax > view.XMax) shift.X = -(r.XMax - view.XMax) / px;
        // Screen Y runs down, canvas Y up.
        if (r.Y < view.Y) shift.Y = -(view.Y - r.Y) / py;
        else if (r.YMax > view.YMax) shift.Y = (r.YMax - view.YMax) / py;
        ScrollBy(shift);
    }

    private void Move(Vector2 delta)
    {
        if (Content == null || Viewport == null) return;
        var c = ContentRectInViewport();
        var v = LocalViewport();
        var wanted = c.Min + delta;
        // Keep the viewport inside the content: min between (v.max − size) and v.min.
        wanted.X = c.Width > v.Width ? Math.Clamp(wanted.X, v.XMax - c.Width, v.X) : c.X;
        wanted.Y = c.Height > v.Height ? Math.Clamp(wanted.Y, v.YMax - c.Height, v.Y) : c.Y;
        var step = wanted - c.Min;
        if (step == Vector2.Zero) return;
        Content.AnchoredPosition += step;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>The viewport's rectangle in its own space, where the content's rectangle is computed.</summary>
    private Rect LocalViewport() => Viewport!.Rect;

    private Rect ContentRectInViewport() => Content!.Rect;

    void IUiDragHandler.OnDrag(UiPointerEvent e)
    {
        if (Viewport == null) return;
        var (_, space) = Viewport.Frame();
        if (space.Scale.X == 0 || space.Scale.Y == 0) return;
        ScrollBy(new Vector2(e.Delta.X / space.Scale.X, e.Delta.Y / space.Scale.Y));
    }

    void IUiScrollHandler.OnScroll(UiPointerEvent e)
    {
        float amount = e.ScrollDelta * ScrollSensitivity;
        bool sideways = !Vertical || (Horizontal && Host.Input.IsKeyDown(Key.LeftShift));
        ScrollBy(sideways ? new Vector2(amount, 0) : new Vector2(0, -amount));
    }

    protected override void OnCreate()
    {
        if (Viewport != null && Viewport.GetComponent<UiRectMask>() == null) Viewport.GameObject.AddComponent<UiRectMask>();
    }
}
