using System.Globalization;
using Stuntline.Engine.Input;
using Stuntline.Engine.Platform;

namespace Stuntline.Vehicles.Control;

/// <summary>What the player can do with a key or a pad button while driving.</summary>
public enum DrivingAction
{
    Accelerate,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
    Nitro,
    Pause,
    Restart,
    Checkpoint,
    Camera,
    LookBack,
}

/// <summary>
/// The player's keys for each driving action (two each) and a pad button for those a button does;
/// the pad's sticks and triggers stay as they are. Kept in the preference store under "bind."
/// keys; a key the window or the menus need (Escape, Enter, Tab, F3, F11) cannot be taken, and a
/// key or button already used by another action is refused with the reason.
/// </summary>
public sealed class KeyBindings
{
    private static readonly DrivingAction[] All = Enum.GetValues<DrivingAction>();

    /// <summary>Keys the game keeps for itself: the back key, confirming, focus and the window's own.</summary>
    public static readonly IReadOnlyList<Key> Reserved = [Key.None, Key.Back, Key.Escape, Key.Enter, Key.Tab, Key.F3, Key.F11];

    private readonly Key[][] keys;
    private readonly GamepadButton?[] buttons;

    public KeyBindings()
    {
        keys = new Key[All.Length][];
        buttons = new GamepadButton?[All.Length];
        ResetToDefaults();
    }

    public static (Key First, Key Second, GamepadButton? Button) Default(DrivingAction action) => action switch
    {
        DrivingAction.Accelerate => (Key.Up, Key.W, null),
        DrivingAction.Brake => (Key.Down, Key.S, null),
        DrivingAction.SteerLeft => (Key.Left, Key.A, null),
        DrivingAction.SteerRight => (Key.Right, Key.D, null),
        DrivingAction.Handbrake => (Key.Space, Key.None, GamepadButton.South),
        DrivingAction.Nitro => (Key.LeftShift, Key.N, GamepadButton.RightShoulder),
        DrivingAction.Pause => (Key.P, Key.None, GamepadButton.Start),
        DrivingAction.Restart => (Key.R, Key.None, GamepadButton.Back),
        DrivingAction.Checkpoint => (Key.Backspace, Key.None, GamepadButton.West),
        DrivingAction.Camera => (Key.C, Key.None, GamepadButton.North),
        DrivingAction.LookBack => (Key.B, Key.None, GamepadButton.RightStick),
        _ => (Key.None, Key.None, null),
    };

    /// <summary>Whether the action has a pad button (the pedals and steering are the pad's sticks and triggers).</summary>
    public static bool HasButton(DrivingAction action) => Default(action).Button != null;

    public Key First(DrivingAction action) => keys[(int)action][0];
    public Key Second(DrivingAction action) => keys[(int)action][1];
    public GamepadButton? Button(DrivingAction action) => buttons[(int)action];

    public bool IsDown(InputState input, DrivingAction action)
    {
        var k = keys[(int)action];
        return (k[0] != Key.None && input.IsKeyDown(k[0])) || (k[1] != Key.None && input.IsKeyDown(k[1]));
    }

    public bool WasPressed(InputState input, DrivingAction action)
    {
        var k = keys[(int)action];
        return (k[0] != Key.None && input.WasKeyPressed(k[0])) || (k[1] != Key.None && input.WasKeyPressed(k[1]));
    }

    public bool IsDown(Gamepad pad, DrivingAction action) =>
        pad.Connected && buttons[(int)action] is { } b && pad.IsButtonDown(b);

    public bool WasPressed(Gamepad pad, DrivingAction action) =>
        pad.Connected && buttons[(int)action] is { } b && pad.WasButtonPressed(b);

    /// <summary>
    /// Makes <paramref name="key"/> the action's first key, the old first becoming its second; or
    /// says why not (a reserved key, or one another action has). The key it already has is fine.
    /// </summary>
    public string? TryBind(DrivingAction action, Key key)
    {
        if (Reserved.Contains(key)) return $"{KeyName(key)} is kept for the menus; choose another key.";
        foreach (var other in All)
        {
            if (other != action && keys[(int)other].Contains(key)) return $"{KeyName(key)} is already {ActionName(other)}; choose another key.";
        }
        var k = keys[(int)action];
        if (k[0] == key) return null;
        k[1] = k[0];
        k[0] = key;
        return null;
    }

    /// <summary>Gives the action <paramref name="button"/>, or says why not.</summary>
    public string? TryBind(DrivingAction action, GamepadButton button)
    {
        if (!HasButton(action)) return $"{ActionName(action)} is the pad's stick or trigger; it takes no button.";
        if (button is GamepadButton.DpadUp or GamepadButton.DpadDown or GamepadButton.DpadLeft or GamepadButton.DpadRight or GamepadButton.East)
            return $"{ButtonName(button)} is kept for the menus; choose another button.";
        foreach (var other in All)
        {
            if (other != action && buttons[(int)other] == button) return $"{ButtonName(button)} is already {ActionName(other)}; choose another button.";
        }
        buttons[(int)action] = button;
        return null;
    }

    public void ResetToDefaults()
    {
        foreach (var action in All)
        {
            var (first, second, button) = Default(action);
            keys[(int)action] = [first, second];
            buttons[(int)action] = button;
        }
    }

    private const string Prefix = "bind.";

    /// <summary>
    /// Reads the saved keys; a missing action keeps its defaults, and a saved set that is unreadable
    /// or clashes with another action's is dropped for that action alone.
    /// </summary>
    public void Load(IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        foreach (var action in All)
        {
            string key = Prefix + action;
            if (!store.HasKey(key)) continue;
            var parts = store.GetString(key, "").Split(',');
            if (parts.Length != 3
                || !TryKey(parts[0], out var first) || !TryKey(parts[1], out var second)
                || first == Key.None || Reserved.Contains(first) || (second != Key.None && Reserved.Contains(second)) || first == second)
                continue;
            GamepadButton? button = null;
            if (parts[2].Length > 0)
            {
                if (!HasButton(action) || !Enum.TryParse<GamepadButton>(parts[2], out var b) || !Enum.IsDefined(b)) continue;
                button = b;
            }
            bool clash = All.Any(other => other != action
                && (keys[(int)other].Contains(first) || (second != Key.None && keys[(int)other].Contains(second)) || (button != null && buttons[(int)other] == button)));
            if (clash) continue;
            keys[(int)action] = [first, second];
            buttons[(int)action] = button;
        }
    }

    public void Save(IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        foreach (var action in All)
        {
            var k = keys[(int)action];
            store.SetString(Prefix + action, string.Join(',', k[0], k[1], buttons[(int)action]?.ToString() ?? ""));
        }
    }

    private static bool TryKey(string text, out Key key) =>
        Enum.TryParse(text, out key) && Enum.IsDefined(key) && !char.IsDigit(text.FirstOrDefault('0'));

    /// <summary>The keys of an action as the options screen shows them: "UP / W".</summary>
    public string Describe(DrivingAction action)
    {
        var k = keys[(int)action];
        string text = k[1] == Key.None ? KeyName(k[0]) : $"{KeyName(k[0])} / {KeyName(k[1])}";
        return buttons[(int)action] is { } b ? $"{text}   ({ButtonName(b)})" : text;
    }

    /// <summary>
    /// The row as a pad player reads it: the button first, in brackets, then the keys; an action
    /// the pad does with a stick or trigger names them.
    /// </summary>
    public string Describe(DrivingAction action, bool padFirst)
    {
        if (!padFirst) return Describe(action);
        var k = keys[(int)action];
        string text = k[1] == Key.None ? KeyName(k[0]) : $"{KeyName(k[0])} / {KeyName(k[1])}";
        string pad = buttons[(int)action] is { } b ? Glyph(b) : PadControl(action);
        return pad.Length > 0 ? $"{pad}   ({text})" : text;
    }

    /// <summary>A button as prompts show it: its name in brackets, "[A]", "[RB]".</summary>
    public static string Glyph(GamepadButton button) => $"[{ButtonName(button)}]";

    /// <summary>What a pad drives an action with that has no button: a trigger or the stick.</summary>
    public static string PadControl(DrivingAction action) => action switch
    {
        DrivingAction.Accelerate => "RT",
        DrivingAction.Brake => "LT",
        DrivingAction.SteerLeft or DrivingAction.SteerRight => "L-STICK",
        _ => "",
    };

    /// <summary>The action's keys for a prompt: "UP / W", or only the first.</summary>
    public string Keys(DrivingAction action)
    {
        var k = keys[(int)action];
        return k[1] == Key.None ? KeyName(k[0]) : $"{KeyName(k[0])} / {KeyName(k[1])}";
    }

    /// <summary>The action's control for a pad prompt: its button's glyph, or the trigger or stick.</summary>
    public string Pad(DrivingAction action) => buttons[(int)action] is { } b ? Glyph(b) : PadControl(action);

    /// <summary>One line of the driving controls for a level's start card, for the keyboard or the pad.</summary>
    public string DrivingHint(bool pad)
    {
        if (pad)
            return $"L-STICK steer   RT drive   LT brake   {Pad(DrivingAction.Handbrake)} handbrake   {Pad(DrivingAction.Nitro)} nitro   {Pad(DrivingAction.Pause)} pause";
        bool arrows = First(DrivingAction.Accelerate) == Key.Up && First(DrivingAction.Brake) == Key.Down
            && First(DrivingAction.SteerLeft) == Key.Left && First(DrivingAction.SteerRight) == Key.Right;
        bool wasd = Second(DrivingAction.Accelerate) == Key.W && Second(DrivingAction.Brake) == Key.S
            && Second(DrivingAction.SteerLeft) == Key.A && Second(DrivingAction.SteerRight) == Key.D;
        string drive = arrows && wasd ? "ARROWS / WASD" : arrows ? "ARROWS"
            : $"{KeyName(First(DrivingAction.Accelerate))} {KeyName(First(DrivingAction.SteerLeft))} {KeyName(First(DrivingAction.Brake))} {KeyName(First(DrivingAction.SteerRight))}";
        return $"{drive} drive   {Keys(DrivingAction.Handbrake)} handbrake   {Keys(DrivingAction.Nitro)} nitro   {Keys(DrivingAction.Pause)} / ESC pause";
    }

    public static string KeyName(Key key) => key switch
    {
        Key.LeftShift => "LEFT SHIFT",
        Key.RightShift => "RIGHT SHIFT",
        Key.LeftControl => "LEFT CTRL",
        Key.RightControl => "RIGHT CTRL",
        Key.LeftAlt => "LEFT ALT",
        Key.RightAlt => "RIGHT ALT",
        Key.None => "-",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(CultureInfo.InvariantCulture),
        _ => key.ToString().ToUpper(CultureInfo.InvariantCulture),
    };

    /// <summary>A pad button by the letter or name printed on the common pads.</summary>
    public static string ButtonName(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftStick => "L-STICK",
        GamepadButton.RightStick => "R-STICK",
        GamepadButton.Back => "VIEW",
        GamepadButton.Start => "MENU",
        _ => button.ToString().ToUpper(CultureInfo.InvariantCulture),
    };

    public static string ActionName(DrivingAction action) => action switch
    {
        DrivingAction.Accelerate => "Accelerate",
        DrivingAction.Brake => "Brake and reverse",
        DrivingAction.SteerLeft => "Steer left",
        DrivingAction.SteerRight => "Steer right",
        DrivingAction.Handbrake => "Handbrake",
        DrivingAction.Nitro => "Nitro",
        DrivingAction.Pause => "Pause",
        DrivingAction.Restart => "Restart level",
        DrivingAction.Checkpoint => "Back to checkpoint",
        DrivingAction.Camera => "Change camera",
        DrivingAction.LookBack => "Look back",
        _ => action.ToString(),
    };
}
