/*
 * Polls raylib once per frame and pushes what it finds into the engine's input state. Read first
 * sets each mapped key to its current level, then replays presses that were too short to be seen
 * as a level, then gathers typed text, the mouse and the gamepads. Without focus it clears the
 * state and polls nothing. The lookup tables are built once in static initializers, and the
 * typed-text buffer is shared between calls, so calls must not overlap.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Stuntline.Engine.Input;
using EngineAxis = Stuntline.Engine.Input.GamepadAxis;
using EngineButton = Stuntline.Engine.Input.GamepadButton;
using EngineMouse = Stuntline.Engine.Input.MouseButton;
using RL = Raylib_cs.Raylib;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;
using RlMouse = Raylib_cs.MouseButton;

namespace Stuntline.Engine.Raylib.Input;

/// <summary>Copies the window's keyboard, mouse and gamepad state into an <see cref="InputState"/>. Main thread, once per frame.</summary>
internal static class RaylibInput
{
    /// <summary>Engine keys and the window keys they read. Escape also counts as the device back key.</summary>
    public static readonly IReadOnlyList<(Key Key, KeyboardKey Window)> KeyMap = BuildKeyMap();

    /// <summary>
    /// Pairs buttons by position on the pad, so South is the lower face button whatever its label.
    /// The analog triggers are missing here because ReadPad reads them as axes.
    /// </summary>
    private static readonly (EngineButton Button, RlButton Window)[] ButtonMap =
    [
        (EngineButton.South, RlButton.RightFaceDown),
        (EngineButton.East, RlButton.RightFaceRight),
        (EngineButton.West, RlButton.RightFaceLeft),
        (EngineButton.North, RlButton.RightFaceUp),
        (EngineButton.LeftShoulder, RlButton.LeftTrigger1),
        (EngineButton.RightShoulder, RlButton.RightTrigger1),
        (EngineButton.Back, RlButton.MiddleLeft),
        (EngineButton.Start, RlButton.MiddleRight),
        (EngineButton.Guide, RlButton.Middle),
        (EngineButton.LeftStick, RlButton.LeftThumb),
        (EngineButton.RightStick, RlButton.RightThumb),
        (EngineButton.DpadUp, RlButton.LeftFaceUp),
        (EngineButton.DpadDown, RlButton.LeftFaceDown),
        (EngineButton.DpadLeft, RlButton.LeftFaceLeft),
        (EngineButton.DpadRight, RlButton.LeftFaceRight),
    ];

    /// <summary>
    /// Reused each frame to avoid a new builder; Read empties it before use.
    /// </summary>
    private static readonly StringBuilder Typed = new();

    public static void Read(InputState input, bool focused)
    {
        // Leaving before any polling means keys held while the window loses focus are not read as
        // down, and gamepads are not visited until focus returns.
        if (!focused)
        {
            input.Clear();
            input.TypedText = "";
            return;
        }
        foreach (var (key, window) in KeyMap) input.SetKey(key, RL.IsKeyDown(window));
        // Either Enter key counts. This has to follow the loop, which sets Enter from the main key
        // alone and would overwrite the result.
        input.SetKey(Key.Enter, RL.IsKeyDown(KeyboardKey.Enter) || RL.IsKeyDown(KeyboardKey.KpEnter));
        // KeyMap has no entry for Back, so it is driven from Escape here.
        input.SetKey(Key.Back, RL.IsKeyDown(KeyboardKey.Escape));
        // Runs after the levels are set, because it uses them to tell a finished tap from a key
        // still held.
        ReadQuickTaps(input);

        Typed.Clear();
        // Each call takes one code point off raylib's queue, and 0 means it is empty, so several
        // characters typed within one frame all arrive in order.
        for (int c = RL.GetCharPressed(); c > 0; c = RL.GetCharPressed())
        {
            // Control characters and DEL (127) are left out of the text. A code point above U+FFFF
            // is appended as two chars.
            if (c >= 32 && c != 127) Typed.Append(char.ConvertFromUtf32(c));
        }
        input.TypedText = Typed.ToString();

        input.MousePosition = RL.GetMousePosition();
        input.MouseDelta = RL.GetMouseDelta();
        input.MouseWheel = RL.GetMouseWheelMove();
        input.SetMouseButton(EngineMouse.Left, RL.IsMouseButtonDown(RlMouse.Left));
        input.SetMouseButton(EngineMouse.Right, RL.IsMouseButtonDown(RlMouse.Right));
        input.SetMouseButton(EngineMouse.Middle, RL.IsMouseButtonDown(RlMouse.Middle));

        foreach (var pad in input.Gamepads) ReadPad(pad);
    }

    /// <summary>
    /// Static initializers run in textual order, so this must stay below KeyMap, which
    /// BuildReverseMap enumerates.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> KeyOfWindowKey = BuildReverseMap();

    // A key pressed and let go again between two frames reads as up, but the window still queues its
    // press: report it as a tap, which the input state latches for one frame.
    private static void ReadQuickTaps(InputState input)
    {
        for (int code = RL.GetKeyPressed(); code > 0; code = RL.GetKeyPressed())
        {
            // Skips window keys the engine doesn't map, and keys already down, whose press the
            // level has reported; releasing those here would cut a hold short.
            if (!KeyOfWindowKey.TryGetValue((KeyboardKey)code, out var key) || input.IsKeyDown(key)) continue;
            input.SetKey(key, true);
            input.SetKey(key, false);
            // Key.Back shares the Escape key but isn't in the reverse map, so a quick Escape has
            // to be repeated for it.
            if (key == Key.Escape && !input.IsKeyDown(Key.Back))
            {
                input.SetKey(Key.Back, true);
                input.SetKey(Key.Back, false);
            }
        }
    }

    private static Dictionary<KeyboardKey, Key> BuildReverseMap()
    {
        var map = new Dictionary<KeyboardKey, Key>();
        foreach (var (key, window) in KeyMap) map[window] = key;
        // KeyMap lists only the main Enter key, so without this line a quick tap on the keypad's
        // Enter would be lost.
        map[KeyboardKey.KpEnter] = Key.Enter;
        return map;
    }

    private static void ReadPad(Gamepad pad)
    {
        int i = pad.Index;
        bool connected = RL.IsGamepadAvailable(i);
        // The name is fetched only when the connection changes, not every frame.
        if (connected != pad.Connected)
        {
            pad.Connected = connected;
            pad.Name = connected ? RL.GetGamepadName_(i) ?? "" : "";
        }
        if (!connected)
        {
            // The request is taken and dropped, as there is no pad to play it. Zeroing the buttons
            // and axes below keeps a pad unplugged mid-press from leaving its controls held.
            pad.TakeRumble();
            foreach (var (b, _) in ButtonMap) pad.SetButton(b, false);
            foreach (var a in Enum.GetValues<EngineAxis>()) pad.SetAxis(a, 0f);
            return;
        }
        if (pad.TakeRumble() is { } rumble) RL.SetGamepadVibration(i, rumble.Low, rumble.High, rumble.Seconds);
        foreach (var (b, w) in ButtonMap) pad.SetButton(b, RL.IsGamepadButtonDown(i, w));
        // Each stick axis gets its own dead zone: a stick at (0.1, 0.9) reads as (0, 0.88).
        pad.SetAxis(EngineAxis.LeftX, DeadZone(RL.GetGamepadAxisMovement(i, RlAxis.LeftX)));
        pad.SetAxis(EngineAxis.LeftY, DeadZone(RL.GetGamepadAxisMovement(i, RlAxis.LeftY)));
        pad.SetAxis(EngineAxis.RightX, DeadZone(RL.GetGamepadAxisMovement(i, RlAxis.RightX)));
        pad.SetAxis(EngineAxis.RightY, DeadZone(RL.GetGamepadAxisMovement(i, RlAxis.RightY)));
        pad.SetAxis(EngineAxis.LeftTrigger, Trigger(RL.GetGamepadAxisMovement(i, RlAxis.LeftTrigger)));
        pad.SetAxis(EngineAxis.RightTrigger, Trigger(RL.GetGamepadAxisMovement(i, RlAxis.RightTrigger)));
    }

    /// <summary>Sticks rest a little off centre; small values read as 0, the rest rescaled to keep the full range.</summary>
    public static float DeadZone(float v, float zone = 0.15f)
    {
        // With the default zone, 0.15 gives 0 and 0.5 gives 0.35 / 0.85 = 0.41, so output grows
        // from 0 at the edge without a jump. The sign is put back at the end, and Min caps
        // readings slightly beyond 1. The zone must be below 1, or the divisor is no longer
        // positive.
        float a = MathF.Abs(v);
        if (a <= zone) return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (a - zone) / (1f - zone));
    }

    /// <summary>Triggers report −1 (released) … 1 (pressed); the engine reads 0…1.</summary>
    public static float Trigger(float v) => Math.Clamp((v + 1f) * 0.5f, 0f, 1f);

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        // Adding an offset works only while both enums number these keys consecutively in the same
        // order; the digit and function-key loops rely on the same thing.
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
        ]);
        return [.. map];
    }

    /// <summary>Where the mouse is, for callers outside the frame.</summary>
    public static Vector2 MousePosition => RL.GetMousePosition();
}
