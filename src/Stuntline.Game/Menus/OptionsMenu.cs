using System.Globalization;
using Stuntline.Engine.Core;
using Stuntline.Engine.Input;
using Stuntline.Engine.Platform;
using Stuntline.Engine.UI;
using Stuntline.Game.Persistence;
using Stuntline.Vehicles.Control;

namespace Stuntline.Game.Menus;

/// <summary>One line of the options screen: what it is called, how its value reads, and how a step changes it.</summary>
public sealed class OptionRow(string name, string label, Func<GameOptions, string> value, Action<GameOptions, int, OptionsMenu> step)
{
    public string Name { get; } = name;
    public string Label { get; } = label;
    public Func<GameOptions, string> Value { get; } = value;
    public Action<GameOptions, int, OptionsMenu> Step { get; } = step;

    /// <summary>A key row: pressing it waits for the key or pad button to give this action.</summary>
    public DrivingAction? Binding { get; init; }

    /// <summary>The button that shows and changes the value; set by the screen's layout.</summary>
    public UiButton? Button { get; set; }
    public UiText? ValueText { get; set; }
}

/// <summary>
/// The options screen: tabs of rows, each a button showing its value. Enter, a click or Right steps
/// a value forward, Left steps it back; every change is in force and saved at once, so closing the
/// screen (Back, Escape, the pad's East) never loses one.
/// </summary>
public sealed class OptionsMenu : Component
{
    public static readonly string[] Tabs = ["DISPLAY", "AUDIO", "DRIVING", "MORE KEYS", "CAMERA", "ACCESS"];

    /// <summary>Rows per tab, in the order of <see cref="Tabs"/>.</summary>
    public List<List<OptionRow>> rows = DefaultRows();

    /// <summary>The tab pages, in the order of <see cref="Tabs"/>; one shows at a time.</summary>
    public List<GameObject> pages = new();
    public List<UiButton> tabButtons = new();
    /// <summary>The open tab's face and the others', set by the layout.</summary>
    public Engine.Rendering.Color selectedTabColour = new(1f, 0.55f, 0.1f), tabColour = new(0.15f, 0.19f, 0.3f);
    public UiText? message;

    /// <summary>Runs when the screen closes (to give the focus back to whatever opened it).</summary>
    public Action? closed;

    private GameOptions working = new();
    private int tab;
    private OptionRow? capturing;
    private bool padShown;
    private long captureFrom;
    // The widget that had the focus when the last frame ended: the menus move the focus before
    // this screen reads the arrows, so a row focused only this frame was reached by the arrow.
    private UiSelectable? focusedBefore;

    /// <summary>The key row waiting for a key, if any.</summary>
    public OptionRow? Capturing => capturing;

    private static KeyBindings Keys => VehicleSettings.Instance.Bindings;

    public GameOptions Working => working;
    public int CurrentTab => tab;

    protected override void OnDisable()
    {
        capturing = null;
        ModalKeys.Release(Host, this);
    }

    protected override void OnEnable()
    {
        ModalKeys.Hold(Host, this);
        // The saved options, not the ones in force: a command-line override is for one run only.
        working = GameOptions.Load(Host.Platform.Preferences);
        ShowTab(tab);
        Refresh();
        Say("");
    }

    protected override void OnUpdate()
    {
        var ui = UiSystem.For(Host);
        // Key rows lead with the pad's buttons once a pad is in use, and with the keys again after a key.
        if (padShown != (Input.LastDevice == InputDevice.Gamepad)) Refresh();
        if (capturing != null)
        {
            Capture();
            return;
        }
        if (MenuSteps.BackKeyWentDown(Host))
        {
            Close();
            return;
        }
        // The pad's shoulders turn the tabs, the focus going to the new tab's first row.
        int page = 0;
        foreach (var pad in Input.Gamepads)
        {
            if (!pad.Connected) continue;
            if (pad.WasButtonPressed(GamepadButton.LeftShoulder)) page = -1;
            else if (pad.WasButtonPressed(GamepadButton.RightShoulder)) page = 1;
        }
        if (page != 0)
        {
            ShowTab((tab + page + Tabs.Length) % Tabs.Length);
            if (rows[tab].Count > 0 && rows[tab][0].Button is { } firstRow) ui.SetFocus(firstRow, visible: true);
            return;
        }
        int dir = 0;
        if (Input.WasKeyPressed(Key.Left)) dir = -1;
        else if (Input.WasKeyPressed(Key.Right)) dir = 1;
        foreach (var pad in Input.Gamepads)
        {
            if (!pad.Connected) continue;
            if (pad.WasButtonPressed(GamepadButton.DpadLeft)) dir = -1;
            else if (pad.WasButtonPressed(GamepadButton.DpadRight)) dir = 1;
        }
        if (dir == 0 || ui.Focused is not UiButton focused || focused != focusedBefore) return;
        foreach (var row in rows[tab])
        {
            if (row.Button == focused && row.Binding == null)
            {
                Change(row, dir);
                return;
            }
        }
    }

    protected override void OnLateUpdate() => focusedBefore = UiSystem.For(Host).Focused;

    // The first key or pad button pressed after the row was chosen is the new one; the back key
    // leaves the binding as it was.
    private void Capture()
    {
        if (Time.FrameCount <= captureFrom) return;
        var row = capturing!;
        var action = row.Binding!.Value;
        string? problem = null;
        bool done = false;
        // The back key, Escape or the pad's East leave the binding as it was.
        if (Input.WasKeyPressed(Key.Escape) || MenuSteps.BackKeyWentDown(Host))
        {
            done = true;
            Say("Kept as it was.");
        }
        else if (PressedKey() is { } key)
        {
            problem = Keys.TryBind(action, key);
            done = true;
        }
        else if (PressedButton() is { } button)
        {
            problem = Keys.TryBind(action, button);
            done = true;
        }
        if (!done) return;
        capturing = null;
        if (problem != null) Say(problem);
        else if (message is { Text.Length: 0 } || message?.Text.StartsWith("Press", StringComparison.Ordinal) == true) Say($"{KeyBindings.ActionName(action)}: {Keys.Describe(action)}.");
        Keys.Save(Host.Platform.Preferences);
        Refresh();
    }

    private Key? PressedKey()
    {
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key is Key.None or Key.Back or Key.Escape) continue;
            if (Input.WasKeyPressed(key)) return key;
        }
        return null;
    }

    private GamepadButton? PressedButton()
    {
        foreach (var pad in Input.Gamepads)
        {
            if (!pad.Connected) continue;
            foreach (var button in Enum.GetValues<GamepadButton>())
            {
                if (pad.WasButtonPressed(button)) return button;
            }
        }
        return null;
    }


    /// <summary>Bound to a row's button: one step forward, or for a key row, wait for the key.</summary>
    public void Press(OptionRow row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (row.Binding is { } action)
        {
            capturing = row;
            captureFrom = Time.FrameCount;
            if (row.ValueText != null && Exists(row.ValueText)) row.ValueText.Text = "PRESS A KEY OR BUTTON...";
            Say($"Press the new key or pad button for {KeyBindings.ActionName(action)}; Escape keeps it.");
            return;
        }
        Change(row, 1);
    }

    public void Change(OptionRow row, int dir)
    {
        ArgumentNullException.ThrowIfNull(row);
        row.Step(working, dir, this);
        Commit();
    }

    public void ShowTab(int index)
    {
        tab = Math.Clamp(index, 0, Tabs.Length - 1);
        for (int i = 0; i < pages.Count; i++)
        {
            if (GameObject.Exists(pages[i])) pages[i].SetActive(i == tab);
        }
        for (int i = 0; i < tabButtons.Count; i++)
        {
            if (Exists(tabButtons[i]) && tabButtons[i].TargetGraphic is { } g) g.Color = i == tab ? selectedTabColour : tabColour;
        }
        Refresh();
        Say("");
    }

    /// <summary>Every option back to how the game ships, keys included.</summary>
    public void ResetToDefaults()
    {
        working = new GameOptions();
        Keys.ResetToDefaults();
        Keys.Save(Host.Platform.Preferences);
        Commit();
        Say("Options and keys back to their defaults.");
    }

    /// <summary>
    /// The pad's rumble on crashes and landings is the game's vibration setting, which lives in the
    /// save file with the other settings of the main menu: written there at once.
    /// </summary>
    public void ToggleRumble()
    {
        var save = SaveData.Instance;
        save.isVibration = !save.isVibration;
        VXM_SaveLoad.SaveProgress();
        if (save.isVibration && Input.ActiveGamepad is { } pad) pad.Rumble(0.4f, 0.3f, 0.2f);
    }

    /// <summary>Only the keys back to how the game ships.</summary>
    public void ResetKeys()
    {
        Keys.ResetToDefaults();
        Keys.Save(Host.Platform.Preferences);
        Refresh();
        Say("Keys back to their defaults.");
    }

    public void Close()
    {
        GameObject.SetActive(false);
        closed?.Invoke();
    }

    /// <summary>A short line under the rows: a hint, or why a change was refused.</summary>
    public void Say(string text)
    {
        if (message != null && Exists(message)) message.Text = text;
    }

    private void Commit()
    {
        working.ApplyTo(Host);
        working.Save(Host.Platform.Preferences);
        Refresh();
    }


    private void Refresh()
    {
        padShown = Input.LastDevice == InputDevice.Gamepad;
        foreach (var page in rows)
        {
            foreach (var row in page)
            {
                if (row.ValueText == null || !Exists(row.ValueText) || row == capturing) continue;
                row.ValueText.Text = row.Binding is { } action ? Keys.Describe(action, padShown) : "<   " + row.Value(working) + "   >";
            }
        }
    }

    // ---------- the rows ----------

    public static List<List<OptionRow>> DefaultRows() =>
    [
        [
            new("WindowModeOpt", "Window", o => o.WindowMode switch
            {
                WindowMode.Borderless => "FULLSCREEN (BORDERLESS)",
                WindowMode.Exclusive => "FULLSCREEN (EXCLUSIVE)",
                _ => "WINDOWED",
            }, (o, d, _) => o.WindowMode = Cycle(o.WindowMode, d)),
            new("ResolutionOpt", "Resolution", o => o.Width > 0 ? $"{o.Width} x {o.Height}" : "AS OPENED", StepResolution),
            new("VSyncOpt", "Vertical sync", o => OnOff(o.VSync), (o, _, _) => o.VSync = !o.VSync),
            new("FrameCapOpt", "Frame rate cap", o => o.FrameCap > 0 ? o.FrameCap.ToString(CultureInfo.InvariantCulture) : "UNLIMITED",
                (o, d, _) => o.FrameCap = GameOptions.NextFrameCap(o.FrameCap, d)),
            new("QualityOpt", "Graphics quality", o => o.Quality.ToString().ToUpperInvariant(), (o, d, m) =>
            {
                o.Quality = Cycle(o.Quality, d);
                m.Say("The picture's sharpness changes now; edge smoothing at the next start.");
            }),
            // The value is a change to the game's own view: at no change it says so rather than "0 DEG".
            new("FovOpt", "Field of view", o => MathF.Round(o.FovOffset) == 0f ? "STANDARD" : (o.FovOffset > 0 ? "+" : "") + o.FovOffset.ToString("0", CultureInfo.InvariantCulture) + " DEG",
                (o, d, _) => o.FovOffset = Wrap(o.FovOffset + 5f * d, GameOptions.MinFovOffset, GameOptions.MaxFovOffset)),
            new("ShowFpsOpt", "Show frame rate", o => OnOff(o.ShowFps), (o, _, _) => o.ShowFps = !o.ShowFps),
        ],
        [
            new("MasterVolumeOpt", "Master volume", o => Percent(o.MasterVolume), (o, d, _) => o.MasterVolume = StepVolume(o.MasterVolume, d)),
            new("MusicVolumeOpt", "Music volume", o => Percent(o.MusicVolume), (o, d, _) => o.MusicVolume = StepVolume(o.MusicVolume, d)),
            new("EffectsVolumeOpt", "Effects volume", o => Percent(o.EffectsVolume), (o, d, _) => o.EffectsVolume = StepVolume(o.EffectsVolume, d)),
            new("MuteUnfocusedOpt", "Mute in background", o => OnOff(o.MuteWhenUnfocused), (o, _, _) => o.MuteWhenUnfocused = !o.MuteWhenUnfocused),
        ],
        [
            new("TouchControlsOpt", "On-screen controls", o => o.TouchControls switch
            {
                TouchControlsMode.Always => "ALWAYS",
                TouchControlsMode.Never => "NEVER",
                _ => "WHEN USED",
            }, (o, d, _) => o.TouchControls = Cycle(o.TouchControls, d)),
            KeyRow(DrivingAction.Accelerate),
            KeyRow(DrivingAction.Brake),
            KeyRow(DrivingAction.SteerLeft),
            KeyRow(DrivingAction.SteerRight),
            KeyRow(DrivingAction.Handbrake),
            KeyRow(DrivingAction.Nitro),
        ],
        [
            KeyRow(DrivingAction.Pause),
            KeyRow(DrivingAction.Restart),
            KeyRow(DrivingAction.Checkpoint),
            KeyRow(DrivingAction.Camera),
            KeyRow(DrivingAction.LookBack),
            new("RumbleOpt", "Pad rumble", _ => OnOff(SaveData.Instance.isVibration), (_, _, m) => m.ToggleRumble()),
            new("ResetKeysOpt", "All keys", _ => "RESET TO DEFAULTS", (_, _, m) => m.ResetKeys()),
        ],
        [
            new("ChaseDistanceOpt", "Chase distance", o => Percent(o.ChaseDistance),
                (o, d, _) => o.ChaseDistance = Wrap(MathF.Round((o.ChaseDistance + 0.1f * d) * 10f) / 10f, GameOptions.MinChase, GameOptions.MaxChase)),
            new("ChaseHeightOpt", "Chase height", o => Percent(o.ChaseHeight),
                (o, d, _) => o.ChaseHeight = Wrap(MathF.Round((o.ChaseHeight + 0.1f * d) * 10f) / 10f, GameOptions.MinChase, GameOptions.MaxChase)),
        ],
        [
            new("ReduceMotionOpt", "Reduce motion", o => OnOff(o.ReduceMotion), (o, _, _) => o.ReduceMotion = !o.ReduceMotion),
            new("ColourBlindOpt", "Colour-blind HUD", o => OnOff(o.ColourBlindHud), (o, _, _) => o.ColourBlindHud = !o.ColourBlindHud),
            new("LargerTextOpt", "Larger text", o => OnOff(o.LargerText), (o, _, _) => o.LargerText = !o.LargerText),
        ],
    ];

    private static OptionRow KeyRow(DrivingAction action) =>
        new("Bind" + action, KeyBindings.ActionName(action), _ => "", (_, _, _) => { }) { Binding = action };

    private static void StepResolution(GameOptions o, int dir, OptionsMenu menu)
    {
        var sizes = DisplaySettings.Of(menu.Host).OfferedSizes().ToList();
        if (sizes.Count == 0) return;
        int i = sizes.FindIndex(s => s.Width == o.Width && s.Height == o.Height);
        int next = i < 0 ? (dir > 0 ? 0 : sizes.Count - 1) : ((i + dir) % sizes.Count + sizes.Count) % sizes.Count;
        (o.Width, o.Height) = sizes[next];
    }

    private static T Cycle<T>(T value, int dir) where T : struct, Enum
    {
        var all = Enum.GetValues<T>();
        int i = Array.IndexOf(all, value);
        return all[((i + dir) % all.Length + all.Length) % all.Length];
    }

    private static float StepVolume(float v, int dir) => Wrap(MathF.Round((v + 0.1f * dir) * 10f) / 10f, 0f, 1f);

    // Past either end a step wraps to the other, so a single button reaches every value.
    private static float Wrap(float v, float min, float max) => v > max + 0.001f ? min : v < min - 0.001f ? max : Math.Clamp(v, min, max);

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    private static string Percent(float v) => (v * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
}
