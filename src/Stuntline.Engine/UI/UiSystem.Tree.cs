using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.UI;

public sealed partial class UiSystem
{
    private readonly List<UiDrawItem> walkBuffer = new();

    /// <summary>
    /// Everything to draw this frame, back to front: canvases by sort order, then each tree depth-first,
    /// parents before children and earlier siblings before later ones. Inactive objects, disabled
    /// graphics, fully transparent ones and those scrolled out of view or off the screen are left out;
    /// canvas-group alpha is already in the colours.
    /// </summary>
    public List<UiDrawItem> CollectDrawList(List<UiDrawItem>? into = null)
    {
        var list = into ?? new List<UiDrawItem>();
        list.Clear();
        Walk(list, forDrawing: true);
        return list;
    }

    /// <summary>
    /// Graphics that catch the pointer at <paramref name="screenPoint"/> (window pixels), topmost first.
    /// With <paramref name="ignoreClipping"/>, items scrolled out of a view still count.
    /// </summary>
    public List<UiGraphic> RaycastAll(Vector2 screenPoint, bool ignoreClipping = false)
    {
        Walk(walkBuffer, forDrawing: false);
        var hits = new List<UiGraphic>();
        for (int i = walkBuffer.Count - 1; i >= 0; i--)
        {
            var item = walkBuffer[i];
            if (!item.ScreenRect.Contains(screenPoint)) continue;
            if (!ignoreClipping && item.Clip is { } clip && !clip.Contains(screenPoint)) continue;
            hits.Add(item.Graphic);
        }
        return hits;
    }

    /// <summary>The topmost graphic catching the pointer at <paramref name="screenPoint"/>, or null.</summary>
    public UiGraphic? Raycast(Vector2 screenPoint, bool ignoreClipping = false)
    {
        Walk(walkBuffer, forDrawing: false);
        return Topmost(walkBuffer, screenPoint, ignoreClipping);
    }

    /// <summary>The topmost of already walked raycast targets at the point, or null.</summary>
    private static UiGraphic? Topmost(List<UiDrawItem> targets, Vector2 screenPoint, bool ignoreClipping)
    {
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var item = targets[i];
            if (!item.ScreenRect.Contains(screenPoint)) continue;
            if (!ignoreClipping && item.Clip is { } clip && !clip.Contains(screenPoint)) continue;
            return item.Graphic;
        }
        return null;
    }

    private readonly struct WalkState(Rect rect, UiSpace space, Rect? clip, float alpha, bool blocks)
    {
        public Rect Rect { get; } = rect;
        public UiSpace Space { get; } = space;
        public Rect? Clip { get; } = clip;
        public float Alpha { get; } = alpha;
        public bool Blocks { get; } = blocks;
    }

    private void Walk(List<UiDrawItem> list, bool forDrawing)
    {
        list.Clear();
        if (host.Screen.Width <= 0 || host.Screen.Height <= 0) return;
        foreach (var canvas in FillRootCanvases(rootCanvasBuffer))
        {
            var root = new WalkState(canvas.LocalRect, canvas.Space, null, 1f, true);
            Visit(canvas.GameObject, root, isCanvasRoot: true, list, forDrawing, new Rect(0, 0, host.Screen.Width, host.Screen.Height));
        }
    }

    private static void Visit(GameObject go, WalkState parent, bool isCanvasRoot, List<UiDrawItem> list, bool forDrawing, Rect screenBounds)
    {
        if (!go.ActiveInHierarchy) return;

        Rect rect;
        UiSpace space;
        if (isCanvasRoot)
        {
            rect = parent.Rect;
            space = parent.Space;
        }
        else if (go.GetComponent<UiRect>() is { } r)
        {
            rect = UiLayout.Place(parent.Rect, r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition, r.SizeDelta);
            space = UiRect.ApplyOwnScale(parent.Space, rect, r.Pivot, go.Transform);
        }
        else
        {
            rect = parent.Rect;
            space = UiRect.ApplyOwnScale(parent.Space, rect, new Vector2(0.5f, 0.5f), go.Transform);
        }

        float alpha = parent.Alpha;
        bool blocks = parent.Blocks;
        if (go.GetComponent<CanvasGroup>() is { Enabled: true } group)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }

        var screenRect = space.ToScreen(rect);
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not UiGraphic g || !g.Enabled || g.IsDestroyed) continue;
            if (forDrawing)
            {
                var color = g.DrawColor;
                color = color with { A = color.A * alpha };
                if (color.A <= 0f || screenRect.Width <= 0 || screenRect.Height <= 0) continue;
                if (g is UiText t && t.Text.Length == 0) continue;
                // Scrolled out of its view, or off the screen: nothing to draw.
                if (parent.Clip is { } clipped && !clipped.Overlaps(screenRect)) continue;
                if (!screenRect.Overlaps(screenBounds)) continue;
                list.Add(new UiDrawItem(g, screenRect, rect, space, color, parent.Clip));
            }
            else if (g.RaycastTarget && blocks)
            {
                list.Add(new UiDrawItem(g, screenRect, rect, space, g.Color, parent.Clip));
            }
        }

        var clip = parent.Clip;
        if (go.GetComponent<UiRectMask>() is { Enabled: true })
            clip = clip is { } c ? c.Intersect(screenRect) : screenRect;

        var state = new WalkState(rect, space, clip, alpha, blocks);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject, state, isCanvasRoot: false, list, forDrawing, screenBounds);
    }
}
