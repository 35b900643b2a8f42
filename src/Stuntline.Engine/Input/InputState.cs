using System.Numerics;

namespace Stuntline.Engine.Input;

/// <summary>
/// Keyboard, mouse and gamepad state for the current frame. A backend sets it before each frame;
/// a test sets it directly. "Pressed" and "released" hold for the one frame in which the change
/// is first seen. Presses are latched: a key or button pressed and let go again between two frames
/// still reads as pressed and down for one frame, and released in the next, so a quick tap is never
/// lost. Main thread only.
/// </summary>
public sealed class InputState
{
    public const int MaxGamepads = 4;

    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> pressedSinceFrame = new();
    private readonly HashSet<Key> downLastFrame = new();
    private readonly bool[] mouse = new bool[3];
    private readonly bool[] mousePressedSinceFrame = new bool[3];
    private readonly bool[] mouseDownLastFrame = new bool[3];

    public Gamepad[] Gamepads { get; } = Enumerable.Range(0, MaxGamepads).Select(i => new Gamepad(i)).ToArray();

    /// <summary>Mouse position in window pixels, origin top-left.</summary>
    public Vector2 MousePosition { get; set; }
    public Vector2 MouseDelta { get; set; }
    public float MouseWheel { get; set; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public string TypedText { get; set; } = "";

    public void SetKey(Key key, bool down)
    {
        if (down)
        {
            if (held.Add(key)) pressedSinceFrame.Add(key);
        }
        else
        {
            held.Remove(key);
        }
    }

    /// <summary>
    /// Makes a key read as up for the rest of the frame, its press uncounted (a key something else
    /// took, such as the window's own shortcuts).
    /// </summary>
    public void Swallow(Key key)
    {
        held.Remove(key);
        pressedSinceFrame.Remove(key);
    }

    public bool IsKeyDown(Key key) => held.Contains(key) || pressedSinceFrame.Contains(key);
    public bool WasKeyPressed(Key key) => pressedSinceFrame.Contains(key);
    public bool WasKeyReleased(Key key) => !IsKeyDown(key) && downLastFrame.Contains(key);
    public bool AnyKeyDown => held.Count > 0 || pressedSinceFrame.Count > 0;

    public void SetMouseButton(MouseButton button, bool down)
    {
        int i = (int)button;
        if (down && !mouse[i]) mousePressedSinceFrame[i] = true;
        mouse[i] = down;
    }

    public bool IsMouseDown(MouseButton button) => mouse[(int)button] || mousePressedSinceFrame[(int)button];
    public bool WasMousePressed(MouseButton button) => mousePressedSinceFrame[(int)button];
    public bool WasMouseReleased(MouseButton button) => !IsMouseDown(button) && mouseDownLastFrame[(int)button];

    /// <summary>
    /// The device the player touched last: a key, the mouse (a click, the wheel or a real move) or a
    /// pad (a button, a stick or trigger pushed well past its rest). Prompts follow it.
    /// </summary>
    public InputDevice LastDevice { get; set; } = InputDevice.Keyboard;

    private int lastPad = -1;

    /// <summary>
    /// The pad the player drives with: the one touched last while it stays plugged in, else the
    /// first connected one (a pad plugged in mid-game is used as soon as it is the only one or is touched).
    /// </summary>
    public Gamepad? ActiveGamepad
    {
        get
        {
            if (lastPad >= 0 && Gamepads[lastPad].Connected) return Gamepads[lastPad];
            foreach (var g in Gamepads)
            {
                if (g.Connected) return g;
            }
            return null;
        }
    }

    /// <summary>Called by the host after the frame: what is held now becomes last frame's state.</summary>
    internal void EndFrame()
    {
        NoteDevice();
        downLastFrame.Clear();
        downLastFrame.UnionWith(held);
        downLastFrame.UnionWith(pressedSinceFrame);
        pressedSinceFrame.Clear();
        for (int i = 0; i < mouse.Length; i++)
        {
            mouseDownLastFrame[i] = mouse[i] || mousePressedSinceFrame[i];
            mousePressedSinceFrame[i] = false;
        }
        MouseWheel = 0f;
        MouseDelta = Vector2.Zero;
        TypedText = "";
        foreach (var g in Gamepads) g.EndFrame();
    }

    private void NoteDevice()
    {
        if (pressedSinceFrame.Count > 0)
        {
            LastDevice = InputDevice.Keyboard;
            return;
        }
        if (mousePressedSinceFrame[0] || mousePressedSinceFrame[1] || mousePressedSinceFrame[2] || MouseWheel != 0f || MouseDelta.LengthSquared() > 16f)
        {
            LastDevice = InputDevice.Mouse;
            return;
        }
        foreach (var g in Gamepads)
        {
            if (g.Connected && g.Touched)
            {
                LastDevice = InputDevice.Gamepad;
                lastPad = g.Index;
                return;
            }
        }
    }

    /// <summary>Releases everything (window lost focus).</summary>
    public void Clear()
    {
        held.Clear();
        pressedSinceFrame.Clear();
        Array.Clear(mouse);
        Array.Clear(mousePressedSinceFrame);
        foreach (var g in Gamepads) g.Clear();
    }
}

public enum InputDevice
{
    Keyboard,
    Mouse,
    Gamepad,
}

public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

public sealed class Gamepad(int index)
{
    private readonly float[] axes = new float[Enum.GetValues<GamepadAxis>().Length];
    private readonly HashSet<GamepadButton> held = new();
    private readonly HashSet<GamepadButton> pressedSinceFrame = new();
    private readonly HashSet<GamepadButton> downLastFrame = new();

    public int Index { get; } = index;
    public bool Connected { get; set; }
    public string Name { get; set; } = "";

    /// <summary>Sticks in −1…1 (Y down is positive, as pads report it); triggers in 0…1.</summary>
    public float GetAxis(GamepadAxis axis) => axes[(int)axis];
    public void SetAxis(GamepadAxis axis, float value) => axes[(int)axis] = value;

    // Latched like the keys: a press let go before the next frame still counts once.
    public void SetButton(GamepadButton button, bool down)
    {
        if (down)
        {
            if (held.Add(button)) pressedSinceFrame.Add(button);
        }
        else
        {
            held.Remove(button);
        }
    }

    /// <summary>
    /// The rumble asked for and not yet handed to the pad: the window passes it on at its next read;
    /// with no window it stays here, so a test can see what was asked.
    /// </summary>
    public Rumble? PendingRumble { get; private set; }

    /// <summary>The latest rumble asked for, kept after it was handed on.</summary>
    public Rumble? LastRumble { get; private set; }

    /// <summary>
    /// Asks the pad to shake: <paramref name="low"/> and <paramref name="high"/> are the heavy and the
    /// light motor's strength (0…1), for <paramref name="seconds"/>. A stronger request already
    /// waiting this frame wins; a pad without motors ignores it.
    /// </summary>
    public void Rumble(float low, float high, float seconds)
    {
        if (!Connected) return;
        var asked = new Rumble(Math.Clamp(low, 0f, 1f), Math.Clamp(high, 0f, 1f), Math.Clamp(seconds, 0f, 2f));
        if (asked.Seconds <= 0f || asked.Low + asked.High <= 0f) return;
        if (PendingRumble is { } waiting && waiting.Low + waiting.High >= asked.Low + asked.High) return;
        PendingRumble = asked;
        LastRumble = asked;
    }

    /// <summary>For the backend: the rumble to hand to the pad, cleared once taken.</summary>
    public Rumble? TakeRumble()
    {
        var r = PendingRumble;
        PendingRumble = null;
        return r;
    }

    public bool IsButtonDown(GamepadButton button) => held.Contains(button) || pressedSinceFrame.Contains(button);
    public bool WasButtonPressed(GamepadButton button) => pressedSinceFrame.Contains(button);
    public bool WasButtonReleased(GamepadButton button) => !IsButtonDown(button) && downLastFrame.Contains(button);

    /// <summary>A button went down this frame, or a stick or trigger is pushed well past its rest.</summary>
    internal bool Touched
    {
        get
        {
            if (pressedSinceFrame.Count > 0) return true;
            for (int i = 0; i < axes.Length; i++)
            {
                if (MathF.Abs(axes[i]) > 0.5f) return true;
            }
            return false;
        }
    }

    internal void EndFrame()
    {
        downLastFrame.Clear();
        downLastFrame.UnionWith(held);
        downLastFrame.UnionWith(pressedSinceFrame);
        pressedSinceFrame.Clear();
    }

    internal void Clear()
    {
        held.Clear();
        pressedSinceFrame.Clear();
        Array.Clear(axes);
    }
}

/// <summary>A pad's motors: heavy (low) and light (high) strength in 0…1, for a time in seconds.</summary>
public readonly record struct Rumble(float Low, float High, float Seconds);

public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}

public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder,
    Back, Start, Guide,
    LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Tab, Delete,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Home, End, PageUp, PageDown,
    /// <summary>The device back key; the window host maps Escape to it as well.</summary>
    Back,
}
