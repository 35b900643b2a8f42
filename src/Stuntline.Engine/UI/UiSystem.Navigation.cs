using System.Numerics;
using Stuntline.Engine.Input;

namespace Stuntline.Engine.UI;

public sealed partial class UiSystem
{
    private const float StickThreshold = 0.5f;
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.05f;

    private readonly Vector2[] lastStick = new Vector2[InputState.MaxGamepads];
    private float backspaceHeld;
    private float backspaceRepeat;

    /// <summary>
    /// Widgets the keyboard can reach: interactable, navigable, on a canvas that allows navigation, and
    /// the one the pointer would hit at their centre (so nothing under a popup).
    /// </summary>
    public List<UiSelectable> NavigableWidgets()
    {
        // One walk of the canvases answers every widget's hit test and gives the draw order.
        Walk(walkBuffer, forDrawing: false);
        var list = new List<UiSelectable>();
        foreach (var s in selectables)
        {
            if (s.Navigation == UiNavigation.None || !s.IsInteractable()) continue;
            if (s.GetComponent<UiRect>()?.Canvas is not { Navigation: true }) continue;
            if (IsReachable(s, walkBuffer)) list.Add(s);
        }
        // Draw order, so Tab walks the screen as it is built.
        var order = new Dictionary<Core.GameObject, int>();
        for (int i = 0; i < walkBuffer.Count; i++) order.TryAdd(walkBuffer[i].Graphic.GameObject, i);
        list.Sort((a, b) => order.GetValueOrDefault(a.GameObject, int.MaxValue).CompareTo(order.GetValueOrDefault(b.GameObject, int.MaxValue)));
        return list;
    }

    /// <summary>Moves focus as the arrow keys do: to the nearest reachable widget in that screen direction (Y down).</summary>
    public bool MoveFocus(Vector2 direction)
    {
        var candidates = NavigableWidgets();
        if (Focused == null || !candidates.Contains(Focused))
        {
            FocusFirst(candidates);
            return Focused != null;
        }
        if (Focused.Navigation == UiNavigation.Vertical && direction.Y == 0f)
        {
            FocusVisible = true;
            return false;
        }
        var fromRect = ScreenRectOf(Focused);
        var from = fromRect.Center;
        var dir = Vector2.Normalize(direction);
        UiSelectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == Focused) continue;
            var rect = ScreenRectOf(c);
            var d = rect.Center - from;
            if (Vector2.Dot(d, dir) <= 0.5f) continue;
            // Sideways, what counts is the gap between the two widgets, not between their centres:
            // down from a wide button, the half-width one under its edge is straight ahead.
            float centres = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float halfWidths = MathF.Abs(dir.Y) * (fromRect.Width + rect.Width) / 2f + MathF.Abs(dir.X) * (fromRect.Height + rect.Height) / 2f;
            float across = MathF.Max(0f, centres - halfWidths) + centres * 0.01f;
            // Ahead, likewise the gap between their edges.
            float halfLengths = MathF.Abs(dir.X) * (fromRect.Width + rect.Width) / 2f + MathF.Abs(dir.Y) * (fromRect.Height + rect.Height) / 2f;
            float along = MathF.Max(0f, Vector2.Dot(d, dir) - halfLengths) + Vector2.Dot(d, dir) * 0.01f;
            // Straight ahead wins over a nearer widget far to the side.
            float score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best != null) SetFocus(best);
        else FocusVisible = true;
        return best != null;
    }

    private void FocusFirst(List<UiSelectable> candidates)
    {
        if (candidates.Count == 0)
        {
            SetFocus(null);
            return;
        }
        // The last canvas drawn is the one on top: start there.
        var topCanvas = candidates[^1].GetComponentInParent<Canvas>();
        SetFocus(candidates.First(c => c.GetComponentInParent<Canvas>() == topCanvas));
    }

    private void Navigate()
    {
        var input = host.Input;
        var dir = Vector2.Zero;
        if (input.WasKeyPressed(Key.Up)) dir = new Vector2(0, -1);
        else if (input.WasKeyPressed(Key.Down)) dir = new Vector2(0, 1);
        else if (input.WasKeyPressed(Key.Left)) dir = new Vector2(-1, 0);
        else if (input.WasKeyPressed(Key.Right)) dir = new Vector2(1, 0);
        // Alt+Enter belongs to the window (fullscreen).
        bool submit = input.WasKeyPressed(Key.Enter) && !AltHeld(input);

        foreach (var pad in input.Gamepads)
        {
            if (!pad.Connected) continue;
            if (pad.WasButtonPressed(GamepadButton.DpadUp)) dir = new Vector2(0, -1);
            else if (pad.WasButtonPressed(GamepadButton.DpadDown)) dir = new Vector2(0, 1);
            else if (pad.WasButtonPressed(GamepadButton.DpadLeft)) dir = new Vector2(-1, 0);
            else if (pad.WasButtonPressed(GamepadButton.DpadRight)) dir = new Vector2(1, 0);
            var stick = StickDirection(pad);
            if (stick != Vector2.Zero && stick != lastStick[pad.Index]) dir = stick;
            lastStick[pad.Index] = stick;
            submit |= pad.WasButtonPressed(GamepadButton.South);
        }

        if (dir != Vector2.Zero)
        {
            // Only a press that moved the focus repeats when held: an arrow pressed where nothing
            // takes the focus (the accelerator while driving) must not walk a panel that opens
            // under it off its main button.
            heldDirection = MoveFocus(dir) ? dir : Vector2.Zero;
            heldFor = 0;
            nextRepeat = NavigationRepeatDelay;
            return;
        }
        // A direction held down keeps moving, after a pause, as keys repeat in text.
        var held = HeldDirection(input);
        if (held != Vector2.Zero && held == heldDirection)
        {
            heldFor += host.Time.UnscaledDeltaTime;
            if (heldFor >= nextRepeat)
            {
                nextRepeat += NavigationRepeatInterval;
                if (!MoveFocus(held)) heldDirection = Vector2.Zero;
                return;
            }
        }
        else
        {
            heldDirection = Vector2.Zero;
        }
        if (input.WasKeyPressed(Key.Tab))
        {
            bool back = input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);
            Cycle(back ? -1 : 1);
            return;
        }
        if (submit)
        {
            SubmitFocused();
            return;
        }
        PageKeys(input);
    }

    /// <summary>Page Up/Down and Home/End scroll the list holding the focus, else the one under the pointer.</summary>
    private void PageKeys(InputState input)
    {
        int page = input.WasKeyPressed(Key.PageDown) ? 1 : input.WasKeyPressed(Key.PageUp) ? -1 : 0;
        bool home = input.WasKeyPressed(Key.Home), end = input.WasKeyPressed(Key.End);
        if (page == 0 && !home && !end) return;
        var view = Focused?.GetComponentInParent<UiScrollView>() ?? Bubble<IUiScrollHandler>(Raycast(input.MousePosition)) as UiScrollView;
        if (view?.Viewport is not { } frame) return;
        if (home) view.NormalizedPosition = new Vector2(0, 1);
        else if (end) view.NormalizedPosition = new Vector2(1, 0);
        else if (view.Vertical) view.ScrollBy(new Vector2(0, page * frame.Rect.Height));
        else view.ScrollBy(new Vector2(page * frame.Rect.Width, 0));
    }

    /// <summary>
    /// Enter or the pad's south button: clicks the focused widget. When focus is not on show (the mouse
    /// was used last), the first press only shows it, so a stray Enter never clicks something unseen.
    /// </summary>
    private void SubmitFocused()
    {
        var candidates = NavigableWidgets();
        if (Focused == null || !candidates.Contains(Focused))
        {
            FocusFirst(candidates);
            return;
        }
        if (!FocusVisible)
        {
            FocusVisible = true;
            return;
        }
        Focused.Submit();
    }

    private void Cycle(int step)
    {
        var candidates = NavigableWidgets();
        if (candidates.Count == 0) return;
        int i = Focused == null ? -1 : candidates.IndexOf(Focused);
        if (i < 0)
        {
            FocusFirst(candidates);
            return;
        }
        SetFocus(candidates[(i + step + candidates.Count) % candidates.Count]);
    }

    private const float NavigationRepeatDelay = 0.4f;
    private const float NavigationRepeatInterval = 0.1f;
    private Vector2 heldDirection;
    private float heldFor;
    private float nextRepeat;

    private static Vector2 HeldDirection(InputState input)
    {
        if (input.IsKeyDown(Key.Up)) return new Vector2(0, -1);
        if (input.IsKeyDown(Key.Down)) return new Vector2(0, 1);
        if (input.IsKeyDown(Key.Left)) return new Vector2(-1, 0);
        if (input.IsKeyDown(Key.Right)) return new Vector2(1, 0);
        foreach (var pad in input.Gamepads)
        {
            if (!pad.Connected) continue;
            if (pad.IsButtonDown(GamepadButton.DpadUp)) return new Vector2(0, -1);
            if (pad.IsButtonDown(GamepadButton.DpadDown)) return new Vector2(0, 1);
            if (pad.IsButtonDown(GamepadButton.DpadLeft)) return new Vector2(-1, 0);
            if (pad.IsButtonDown(GamepadButton.DpadRight)) return new Vector2(1, 0);
            if (StickDirection(pad) is var stick && stick != Vector2.Zero) return stick;
        }
        return Vector2.Zero;
    }

    private static bool AltHeld(InputState input) => input.IsKeyDown(Key.LeftAlt) || input.IsKeyDown(Key.RightAlt);

    private static Vector2 StickDirection(Gamepad pad)
    {
        float x = pad.GetAxis(GamepadAxis.LeftX), y = pad.GetAxis(GamepadAxis.LeftY);
        if (MathF.Abs(x) < StickThreshold && MathF.Abs(y) < StickThreshold) return Vector2.Zero;
        return MathF.Abs(x) >= MathF.Abs(y) ? new Vector2(MathF.Sign(x), 0) : new Vector2(0, MathF.Sign(y));
    }

    private void HandleTyping()
    {
        var field = (UiInputField)Focused!;
        var input = host.Input;
        if (input.WasKeyPressed(Key.Escape))
        {
            field.CancelEdit();
            return;
        }
        if ((input.WasKeyPressed(Key.Enter) && !AltHeld(input)) || input.Gamepads.Any(p => p.Connected && p.WasButtonPressed(GamepadButton.South)))
        {
            field.DeactivateInputField();
            return;
        }
        if (input.WasKeyPressed(Key.Tab))
        {
            field.DeactivateInputField();
            Cycle(input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift) ? -1 : 1);
            return;
        }
        if (input.TypedText.Length > 0 || input.IsKeyDown(Key.Backspace)) RestartCaretBlink();
        field.Append(input.TypedText);

        if (input.WasKeyPressed(Key.Backspace))
        {
            field.Backspace();
            backspaceHeld = 0;
            backspaceRepeat = 0;
        }
        else if (input.IsKeyDown(Key.Backspace))
        {
            // Held Backspace repeats after a short delay, in real time.
            backspaceHeld += host.Time.UnscaledDeltaTime;
            if (backspaceHeld >= RepeatDelay)
            {
                backspaceRepeat += host.Time.UnscaledDeltaTime;
                while (backspaceRepeat >= RepeatInterval)
                {
                    backspaceRepeat -= RepeatInterval;
                    field.Backspace();
                }
            }
        }
    }

    /// <summary>
    /// Whether a tap at the widget's centre would reach it: on screen (or scrolled out of view in a
    /// list), not covered, not let through. Tests use it to check a button is really there to press.
    /// </summary>
    public bool IsReachable(UiSelectable s)
    {
        Walk(walkBuffer, forDrawing: false);
        return IsReachable(s, walkBuffer);
    }

    private bool IsReachable(UiSelectable s, List<UiDrawItem> targets)
    {
        var rect = s.GetComponent<UiRect>();
        if (rect == null) return false;
        var r = rect.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        var center = r.Center;
        bool inScroll = s.GetComponentInParent<UiScrollView>() != null;
        if (!inScroll && !new Rect(0, 0, host.Screen.Width, host.Screen.Height).Contains(center)) return false;
        var hit = Topmost(targets, center, ignoreClipping: inScroll);
        return hit != null && ReferenceEquals(Bubble<IUiPointerHandler>(hit), s);
    }
}
