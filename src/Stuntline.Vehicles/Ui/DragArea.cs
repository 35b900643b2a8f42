using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.UI;

namespace Stuntline.Vehicles.Ui;

/// <summary>
/// A UI element the player drags on to turn the driving camera. Put it on an object with a
/// <see cref="UiRect"/> and a raycast-target graphic (a clear <see cref="UiImage"/> will do). It
/// knows whether the pointer is held on it and how far the pointer moved this frame. Pointer calls
/// come from the UI system in the early update, so the camera sees them in the same frame.
/// </summary>
public sealed class DragArea : Component, IUiPointerHandler, IUiDragHandler
{
    private Vector2 pending;
    private long pendingFrame = -1;

    /// <summary>True from the press on this area until the pointer is released.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Pointer movement in pixels during this frame's drag; zero when not dragging.</summary>
    public Vector2 DragDelta => pendingFrame == Time.FrameCount ? pending : Vector2.Zero;

    public void OnPointerDown(UiPointerEvent e) => IsPressed = true;

    public void OnPointerUp(UiPointerEvent e) => IsPressed = false;

    public void OnDrag(UiPointerEvent e)
    {
        if (pendingFrame != Time.FrameCount)
        {
            pending = Vector2.Zero;
            pendingFrame = Time.FrameCount;
        }
        pending += e.Delta;
    }

    public void OnEndDrag(UiPointerEvent e) => IsPressed = false;

    protected override void OnDisable()
    {
        IsPressed = false;
        pendingFrame = -1;
    }
}
