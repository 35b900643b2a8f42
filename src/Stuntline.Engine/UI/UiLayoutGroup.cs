using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.UI;

public enum UiLayoutDirection
{
    /// <summary>Children top to bottom.</summary>
    Vertical,

    /// <summary>Children left to right.</summary>
    Horizontal,

    /// <summary>Cells of <see cref="UiLayoutGroup.CellSize"/> in rows, left to right then top to bottom.</summary>
    Grid,
}

/// <summary>Space kept free inside a layout group's edges, in canvas units.</summary>
public readonly record struct UiPadding(float Left, float Right, float Top, float Bottom)
{
    public static UiPadding All(float v) => new(v, v, v, v);
}

/// <summary>
/// Lines up the active children of its object, as lists and grids of cards need: each child is
/// anchored and pivoted at the top-left and placed in turn. With <see cref="FitContent"/> the group
/// grows its own rectangle to hold them, so a scroll view's content is always as long as its items.
/// Applied by the UI system before the pointer is routed and before drawing.
/// </summary>
public sealed class UiLayoutGroup : Component
{
    public UiLayoutDirection Direction { get; set; } = UiLayoutDirection.Vertical;
    public UiPadding Padding { get; set; }

    /// <summary>Gap between children (X between columns, Y between rows).</summary>
    public Vector2 Spacing { get; set; }

    /// <summary>Size of every child in a grid.</summary>
    public Vector2 CellSize { get; set; } = new(100, 100);

    /// <summary>Grid columns; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; }

    /// <summary>Stretch children across the group (width in a vertical list, height in a horizontal one).</summary>
    public bool StretchChildren { get; set; }

    /// <summary>Resize this rectangle along the layout (height for lists and grids, width for rows) to fit the children.</summary>
    public bool FitContent { get; set; }

    /// <summary>Places the children now; the UI system calls it every frame.</summary>
    public void Apply()
    {
        var self = GetComponent<UiRect>();
        if (self == null || !IsActiveAndEnabled) return;
        var inner = self.Rect;
        float innerWidth = inner.Width - Padding.Left - Padding.Right;
        float innerHeight = inner.Height - Padding.Top - Padding.Bottom;
        var topLeft = new Vector2(0, 1);
        float x = Padding.Left, y = Padding.Top, extentX = 0, extentY = 0;
        int index = 0;
        int columns = Columns > 0 ? Columns : Math.Max(1, (int)MathF.Floor((innerWidth + Spacing.X) / MathF.Max(1f, CellSize.X + Spacing.X)));

        foreach (var child in Transform.Children)
        {
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<UiRect>() is not { } r) continue;
            r.AnchorMin = topLeft;
            r.AnchorMax = topLeft;
            r.Pivot = topLeft;
            var size = r.SizeDelta;
            switch (Direction)
            {
                case UiLayoutDirection.Vertical:
                    if (StretchChildren) r.SizeDelta = size = size with { X = innerWidth };
                    r.AnchoredPosition = new Vector2(Padding.Left, -y);
                    y += size.Y + Spacing.Y;
                    extentY = y - Spacing.Y;
                    break;
                case UiLayoutDirection.Horizontal:
                    if (StretchChildren) r.SizeDelta = size = size with { Y = innerHeight };
                    r.AnchoredPosition = new Vector2(x, -Padding.Top);
                    x += size.X + Spacing.X;
                    extentX = x - Spacing.X;
                    break;
                default:
                    r.SizeDelta = CellSize;
                    int col = index % columns, row = index / columns;
                    r.AnchoredPosition = new Vector2(Padding.Left + col * (CellSize.X + Spacing.X), -(Padding.Top + row * (CellSize.Y + Spacing.Y)));
                    extentY = Padding.Top + (row + 1) * CellSize.Y + row * Spacing.Y;
                    break;
            }
            index++;
        }

        if (!FitContent) return;
        if (Direction == UiLayoutDirection.Horizontal)
        {
            float width = (index == 0 ? Padding.Left : extentX) + Padding.Right;
            self.SizeDelta = self.SizeDelta with { X = width - (inner.Width - self.SizeDelta.X) };
        }
        else
        {
            float height = (index == 0 ? Padding.Top : extentY) + Padding.Bottom;
            self.SizeDelta = self.SizeDelta with { Y = height - (inner.Height - self.SizeDelta.Y) };
        }
    }

    protected override void OnEnable() => UiSystem.For(Host).Register(this);
    protected override void OnDisable() => UiSystem.For(Host).Unregister(this);
}
