using System.Numerics;
using Stuntline.Engine.Input;

namespace Stuntline.Engine.UI;

/// <summary>What the pointer did, in window pixels (origin top-left).</summary>
public sealed class UiPointerEvent
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the last event of the same press, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public MouseButton Button { get; internal set; } = MouseButton.Left;

    /// <summary>Wheel notches, positive away from the user.</summary>
    public float ScrollDelta { get; internal set; }
}

/// <summary>
/// A component that reacts to the pointer. The pointer goes to the topmost raycast target under it, then
/// up the hierarchy to the first enabled component implementing the interface. Called in the host's
/// early update, on the main thread.
/// </summary>
public interface IUiPointerHandler
{
    void OnPointerEnter(UiPointerEvent e) { }
    void OnPointerExit(UiPointerEvent e) { }
    void OnPointerDown(UiPointerEvent e) { }
    void OnPointerUp(UiPointerEvent e) { }

    /// <summary>Pressed and released over the same handler, with no drag taken by another handler in between.</summary>
    void OnPointerClick(UiPointerEvent e) { }
}

/// <summary>Receives drags that start on it or below it (after the pointer moves a few pixels while held).</summary>
public interface IUiDragHandler
{
    void OnBeginDrag(UiPointerEvent e) { }
    void OnDrag(UiPointerEvent e) { }
    void OnEndDrag(UiPointerEvent e) { }
}

/// <summary>Receives the mouse wheel while the pointer is over it or below it.</summary>
public interface IUiScrollHandler
{
    void OnScroll(UiPointerEvent e);
}
