/*
 * Turns the mouse state of one early update into enter, exit, down, up, click, drag and scroll
 * calls on UI components. RoutePointer raycasts once, after layout has run, and Bubble climbs from
 * the graphic hit to the component that handles each kind of event. A press is remembered in
 * fields until the button is up, so its drag and release go to the handlers it began with,
 * wherever the pointer is by then.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Input;

namespace Stuntline.Engine.UI;

public sealed partial class UiSystem
{
    private IUiPointerHandler? hovered;
    private IUiPointerHandler? pressed;
    /// <summary>
    /// Kept beside pressed because a drag looks for its handler from the graphic itself, so a list
    /// can take a drag that began on its button.
    /// </summary>
    private UiGraphic? pressedGraphic;
    private IUiDragHandler? dragging;
    private bool pressActive;
    private bool eligibleForClick;
    private Vector2 pressPosition;
    private Vector2 lastPointer;
    private bool havePointer;
    /// <summary>
    /// One event object serves every call, so a handler must copy any value it wants to keep.
    /// </summary>
    private readonly UiPointerEvent pointerEvent = new();

    private void RoutePointer()
    {
        var input = host.Input;
        var pos = input.MousePosition;
        bool moved = havePointer && pos != lastPointer;
        var delta = havePointer ? pos - lastPointer : Vector2.Zero;
        lastPointer = pos;
        havePointer = true;

        var hit = Raycast(pos);
        IsPointerOverUi = hit != null;
        var over = Bubble<IUiPointerHandler>(hit);

        var e = pointerEvent;
        e.Position = pos;
        e.Delta = delta;
        e.Button = MouseButton.Left;
        e.ScrollDelta = 0;

        // A handler destroyed or disabled since the last pass gets no exit call.
        if (!Alive(hovered)) hovered = null;
        if (over != hovered)
        {
            var old = hovered;
            hovered = over;
            old?.OnPointerExit(e);
            over?.OnPointerEnter(e);
        }

        if (input.WasMousePressed(MouseButton.Left))
        {
            if (FocusVisible && moved) FocusVisible = false;
            pressActive = true;
            eligibleForClick = true;
            pressPosition = pos;
            pressed = over;
            pressedGraphic = hit;
            dragging = null;
            e.PressPosition = pos;
            // SetFocus also ends a text edit elsewhere, so a press on empty space closes the field
            // being edited.
            if (pressed is UiSelectable s && s.IsInteractable()) SetFocus(s, visible: false);
            else SetFocus(null);
            pressed?.OnPointerDown(e);
        }
        else if (moved && FocusVisible && Focused is not UiInputField { IsEditing: true })
        {
            // The player went back to the mouse: stop showing keyboard focus.
            FocusVisible = false;
        }

        if (pressActive && input.IsMouseDown(MouseButton.Left))
        {
            e.PressPosition = pressPosition;
            if (dragging == null && Vector2.Distance(pos, pressPosition) >= DragThreshold)
            {
                dragging = Bubble<IUiDragHandler>(pressedGraphic);
                if (dragging != null)
                {
                    // The first drag step covers the whole way from the press, so nothing lags the pointer.
                    e.Delta = pos - pressPosition;
                    // Makes OnDrag follow in this same pass. Pressed at x 100, then seen at 106
                    // and 110: 6 is under the threshold of 8, 10 passes it, and the first delta is
                    // 10, not 4.
                    moved = true;
                    dragging.OnBeginDrag(e);
                    // A drag taken by something else (the list around a button) cancels the button's click.
                    if (!ReferenceEquals(dragging, pressed) && Alive(pressed))
                    {
                        pressed!.OnPointerUp(e);
                        // Also keeps the release from sending a second up call.
                        eligibleForClick = false;
                    }
                }
            }
            if (dragging != null && moved && Alive(dragging)) dragging.OnDrag(e);
        }

        // Tests the button's state, so a press already let go by now begins and ends in one pass.
        if (pressActive && !input.IsMouseDown(MouseButton.Left))
        {
            e.PressPosition = pressPosition;
            if (eligibleForClick && Alive(pressed))
            {
                pressed!.OnPointerUp(e);
                if (ReferenceEquals(pressed, over)) pressed.OnPointerClick(e);
            }
            // Asked again because the up and click calls may have disabled or destroyed the
            // handler.
            if (dragging != null && Alive(dragging)) dragging.OnEndDrag(e);
            pressActive = false;
            pressed = null;
            pressedGraphic = null;
            dragging = null;
        }

        if (input.MouseWheel != 0 && hit != null)
        {
            e.ScrollDelta = input.MouseWheel;
            Bubble<IUiScrollHandler>(hit)?.OnScroll(e);
        }
    }

    /// <summary>The first enabled handler on the graphic's object or above it, up to its canvas.</summary>
    private static T? Bubble<T>(UiGraphic? from) where T : class
    {
        if (from == null) return null;
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T handler && comps[i].IsActiveAndEnabled) return handler;
            // Tested after the components, so a handler on the root canvas itself is found; a
            // nested canvas does not stop the climb.
            if (t.GameObject.GetComponent<Canvas>() is { } c && c.IsRoot) break;
        }
        return null;
    }

    private static bool Alive(object? handler) => handler is Component c && Component.Exists(c) && c.IsActiveAndEnabled;
}
