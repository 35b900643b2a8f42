using System.Globalization;
using Stuntline.Engine;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Logging;
using Stuntline.Engine.Platform;
using Stuntline.Engine.Rendering;
using Stuntline.Game.Effects;
using Stuntline.Vehicles.Cameras;
using Stuntline.Vehicles.Control;

namespace Stuntline.Game.Persistence;

public enum WindowMode
{
    Windowed,
    Borderless,
    Exclusive,
}

public enum GraphicsQuality
{
    Low,
    Medium,
    High,
}

public enum TouchControlsMode
{
    Auto,
    Always,
    Never,
}

/// <summary>
/// The desktop player's options: display, audio, controls, camera and accessibility. They live in
/// the preference store (never in the save file) under "options." keys; each option is read on its
/// own, so one bad or old value falls back to its default alone, with a log line.
/// </summary>
public sealed class GameOptions
{
    /// <summary>The frame caps offered; 0 is unlimited.</summary>
    public static readonly IReadOnlyList<int> FrameCaps = [30, 60, 120, 144, 240, 0];

    public const float MinFovOffset = -10f, MaxFovOffset = 20f;
    public const float MinChase = 0.7f, MaxChase = 1.5f;

    /// <summary>How much larger text is with <see cref="LargerText"/> on, where its box has room.</summary>
    public const float LargerTextScale = 1.2f;

    public WindowMode WindowMode { get; set; } = WindowMode.Windowed;

    /// <summary>Window size in pixels; 0 × 0 keeps the size the window opened with.</summary>
    public int Width { get; set; }
    public int Height { get; set; }
    public bool VSync { get; set; } = true;

    /// <summary>Frames per second at most; 0 is unlimited (vsync still holds the display's rate).</summary>
    public int FrameCap { get; set; }
    public GraphicsQuality Quality { get; set; } = GraphicsQuality.High;

    /// <summary>Degrees added to the driving camera's field of view.</summary>
    public float FovOffset { get; set; }
    public bool ShowFps { get; set; }

    public float MasterVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 0.8f;
    public float EffectsVolume { get; set; } = 1f;
    public bool MuteWhenUnfocused { get; set; } = true;

    public TouchControlsMode TouchControls { get; set; } = TouchControlsMode.Auto;

    /// <summary>Chase camera distance and height, as a share of the car's own setting.</summary>
    public float ChaseDistance { get; set; } = 1f;
    public float ChaseHeight { get; set; } = 1f;

    public bool ReduceMotion { get; set; }
    public bool ColourBlindHud { get; set; }
    public bool LargerText { get; set; }

    /// <summary>The frame-rate preference the menus already honour, kept under its own key.</summary>
    public const string FrameCapKey = "FrameRate";
    private const string Prefix = "options.";

    /// <summary>Reads every option from <paramref name="store"/>; a missing one keeps its default, a bad one too.</summary>
    public static GameOptions Load(IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var o = new GameOptions();
        var d = new GameOptions();
        o.WindowMode = Choice(store, "windowMode", d.WindowMode);
        o.Width = Int(store, "width", d.Width, 0, 16384);
        o.Height = Int(store, "height", d.Height, 0, 16384);
        if (o.Width == 0 || o.Height == 0) (o.Width, o.Height) = (0, 0);
        o.VSync = Flag(store, "vsync", d.VSync);
        o.FrameCap = store.HasKey(FrameCapKey) && FrameCaps.Contains(store.GetInt(FrameCapKey, -1))
            ? store.GetInt(FrameCapKey)
            : Reject(store, FrameCapKey, d.FrameCap);
        o.Quality = Choice(store, "quality", d.Quality);
        o.FovOffset = Number(store, "fovOffset", d.FovOffset, MinFovOffset, MaxFovOffset);
        o.ShowFps = Flag(store, "showFps", d.ShowFps);
        o.MasterVolume = Number(store, "masterVolume", d.MasterVolume, 0f, 1f);
        o.MusicVolume = Number(store, "musicVolume", d.MusicVolume, 0f, 1f);
        o.EffectsVolume = Number(store, "effectsVolume", d.EffectsVolume, 0f, 1f);
        o.MuteWhenUnfocused = Flag(store, "muteWhenUnfocused", d.MuteWhenUnfocused);
        o.TouchControls = Choice(store, "touchControls", d.TouchControls);
        o.ChaseDistance = Number(store, "chaseDistance", d.ChaseDistance, MinChase, MaxChase);
        o.ChaseHeight = Number(store, "chaseHeight", d.ChaseHeight, MinChase, MaxChase);
        o.ReduceMotion = Flag(store, "reduceMotion", d.ReduceMotion);
        o.ColourBlindHud = Flag(store, "colourBlindHud", d.ColourBlindHud);
        o.LargerText = Flag(store, "largerText", d.LargerText);
        return o;
    }

    /// <summary>Writes every option to <paramref name="store"/>; the store writes its file whole.</summary>
    public void Save(IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetString(Prefix + "windowMode", WindowMode.ToString());
        store.SetInt(Prefix + "width", Width);
        store.SetInt(Prefix + "height", Height);
        store.SetInt(Prefix + "vsync", VSync ? 1 : 0);
        store.SetInt(FrameCapKey, FrameCap);
        store.SetString(Prefix + "quality", Quality.ToString());
        store.SetFloat(Prefix + "fovOffset", FovOffset);
        store.SetInt(Prefix + "showFps", ShowFps ? 1 : 0);
        store.SetFloat(Prefix + "masterVolume", MasterVolume);
        store.SetFloat(Prefix + "musicVolume", MusicVolume);
        store.SetFloat(Prefix + "effectsVolume", EffectsVolume);
        store.SetInt(Prefix + "muteWhenUnfocused", MuteWhenUnfocused ? 1 : 0);
        store.SetString(Prefix + "touchControls", TouchControls.ToString());
        store.SetFloat(Prefix + "chaseDistance", ChaseDistance);
        store.SetFloat(Prefix + "chaseHeight", ChaseHeight);
        store.SetInt(Prefix + "reduceMotion", ReduceMotion ? 1 : 0);
        store.SetInt(Prefix + "colourBlindHud", ColourBlindHud ? 1 : 0);
        store.SetInt(Prefix + "largerText", LargerText ? 1 : 0);
    }

    /// <summary>The options in force in this process; set by <see cref="ApplyTo"/>.</summary>
    public static GameOptions Current { get; private set; } = new();

    /// <summary>
    /// Puts every option into effect at once: the display, the frame cap, the volumes, reduce
    /// motion, the HUD's palette, the text size and the frame-rate label. Main thread.
    /// </summary>
    public void ApplyTo(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        Current = this;
        DisplaySettings.Of(host).Request(
            WindowMode switch
            {
                WindowMode.Borderless => DisplayMode.Borderless,
                WindowMode.Exclusive => DisplayMode.Exclusive,
                _ => DisplayMode.Windowed,
            },
            Width > 0 && Height > 0 ? (Width, Height) : null,
            VSync);
        host.Time.TargetFrameRate = FrameCap > 0 ? FrameCap : -1;
        var audio = host.Audio();
        audio.MasterVolume = MasterVolume;
        audio.MusicVolume = MusicVolume;
        audio.EffectsVolume = EffectsVolume;
        audio.MuteWhenUnfocused = MuteWhenUnfocused;
        UIAnimationsManager.ReduceMotion = ReduceMotion;
        VehicleSettings.Instance.OnScreenVisibility = TouchControls switch
        {
            TouchControlsMode.Always => OnScreenControlsVisibility.Always,
            TouchControlsMode.Never => OnScreenControlsVisibility.Never,
            _ => OnScreenControlsVisibility.WhenUsed,
        };
        var view = CameraPreferences.Of(host);
        view.DistanceScale = ChaseDistance;
        view.HeightScale = ChaseHeight;
        view.FieldOfViewOffset = FovOffset;
        var graphics = GraphicsSettings.Of(host);
        (graphics.Antialiasing, graphics.RenderScale) = Quality switch
        {
            GraphicsQuality.Low => (AntialiasingMode.Off, 0.6f),
            GraphicsQuality.Medium => (AntialiasingMode.Off, 0.85f),
            // The best the machine draws smoothly: smoothing with a graphics card, a lighter picture in software.
            _ => (AntialiasingMode.Auto, 0f),
        };
        Gameplay.HudPalette.ColourBlind = ColourBlindHud;
        Engine.UI.UiText.TextScale = LargerText ? LargerTextScale : 1f;
        if (ShowFps) FPSDisplay.Show(host);
        else FPSDisplay.Hide();
    }

    /// <summary>Forgets the options in force; for tests that start a fresh game.</summary>
    internal static void ResetCurrent() => Current = new();

    /// <summary>A copy, for an options screen that can be cancelled.</summary>
    public GameOptions Clone() => (GameOptions)MemberwiseClone();

    /// <summary>The next frame cap after <paramref name="cap"/> in the offered list, wrapping round.</summary>
    public static int NextFrameCap(int cap, int step = 1)
    {
        int i = FrameCaps.ToList().IndexOf(cap);
        int n = FrameCaps.Count;
        return FrameCaps[((i < 0 ? 0 : i + step) % n + n) % n];
    }

    private static T Choice<T>(IPreferenceStore store, string name, T fallback) where T : struct, Enum
    {
        if (!store.HasKey(Prefix + name)) return fallback;
        var text = store.GetString(Prefix + name, "");
        // Names only: a number would let any integer through as an undefined member.
        if (text.Length > 0 && !char.IsDigit(text[0]) && text[0] != '-' && Enum.TryParse<T>(text, ignoreCase: true, out var value) && Enum.IsDefined(value))
            return value;
        return Reject(store, Prefix + name, fallback);
    }

    private static bool Flag(IPreferenceStore store, string name, bool fallback)
    {
        if (!store.HasKey(Prefix + name)) return fallback;
        int v = store.GetInt(Prefix + name, -1);
        return v is 0 or 1 ? v == 1 : Reject(store, Prefix + name, fallback);
    }

    private static int Int(IPreferenceStore store, string name, int fallback, int min, int max)
    {
        if (!store.HasKey(Prefix + name)) return fallback;
        int v = store.GetInt(Prefix + name, int.MinValue);
        return v >= min && v <= max ? v : Reject(store, Prefix + name, fallback);
    }

    private static float Number(IPreferenceStore store, string name, float fallback, float min, float max)
    {
        if (!store.HasKey(Prefix + name)) return fallback;
        float v = store.GetFloat(Prefix + name, float.NaN);
        return float.IsFinite(v) && v >= min && v <= max ? v : Reject(store, Prefix + name, fallback);
    }

    private static T Reject<T>(IPreferenceStore store, string key, T fallback)
    {
        if (store.HasKey(key))
            Log.Warn($"The option '{key}' in the preferences is not a value this game offers; it is back to {Convert.ToString(fallback, CultureInfo.InvariantCulture)}.");
        return fallback;
    }
}
