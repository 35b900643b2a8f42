/*
 * Covers the way of the player's options from a GameOptions object through Save into a preference
 * store, back through Load, and on into a running stage with ApplyTo. The tests write to an
 * in-memory store, so a later Load can get its values from nowhere else. Damaged values are put in
 * after a good Save, which shows that each one falls back without harming its neighbours. Stepping
 * through the frame caps is tested apart from any store.
 */
using Stuntline.Engine.Audio;
using Stuntline.Engine.Platform;
using Stuntline.Game.Effects;
using Stuntline.Game.Persistence;
using Stuntline.Game.Tests.Support;

namespace Stuntline.Game.Tests.Persistence;

public class GameOptionsTests : GameStateTest
{
    [Fact]
    public void SavedOptionsAreInForceFromTheStart()
    {
        var store = new InMemoryPreferenceStore();
        // Window mode, size, VSync, frame cap, music volume and reduced motion all differ from the
        // fallbacks listed in BadValues, so an option that was not applied cannot pass by luck.
        new GameOptions
        {
            WindowMode = WindowMode.Exclusive,
            Width = 1600,
            Height = 900,
            VSync = false,
            FrameCap = 60,
            MusicVolume = 0.3f,
            ReduceMotion = true,
            ShowFps = true,
        }.Save(store);
        var stage = new StuntStage();

        GameOptions.Load(store).ApplyTo(stage.Host);
        stage.Step();

        var display = DisplaySettings.Of(stage.Host);
        Assert.Equal((DisplayMode.Exclusive, (1600, 900), false), (display.Mode, display.Size, display.VSync));
        Assert.Equal(60, stage.Host.Time.TargetFrameRate);
        Assert.Equal(0.3f, stage.Host.Audio().MusicVolume);
        Assert.True(UIAnimationsManager.ReduceMotion);
        Assert.NotNull(stage.Host.Scenes.FindFirst<FPSDisplay>());
        Assert.Equal(60, GameOptions.Current.FrameCap);
    }

    [Fact]
    public void OptionsSurviveASaveAndLoad()
    {
        var store = new InMemoryPreferenceStore();
        var chosen = new GameOptions
        {
            WindowMode = WindowMode.Borderless,
            Width = 1920,
            Height = 1080,
            VSync = false,
            FrameCap = 144,
            Quality = GraphicsQuality.Low,
            FovOffset = 8f,
            ShowFps = true,
            MasterVolume = 0.5f,
            MusicVolume = 0.2f,
            EffectsVolume = 0.9f,
            MuteWhenUnfocused = false,
            TouchControls = TouchControlsMode.Never,
            ChaseDistance = 1.3f,
            ChaseHeight = 0.8f,
            ReduceMotion = true,
            ColourBlindHud = true,
            LargerText = true,
        };
        chosen.Save(store);
        var read = GameOptions.Load(store);
        // The strict comparison goes through the members of both objects, so an option that Save
        // or Load leaves out is caught when its value above differs from the default.
        Assert.Equivalent(chosen, read, strict: true);
        Assert.Equal(144, store.GetInt(GameOptions.FrameCapKey));   // the key the menus read for the frame rate
    }

    [Fact]
    public void AnEmptyStoreGivesTheDefaults() =>
        Assert.Equivalent(new GameOptions(), GameOptions.Load(new InMemoryPreferenceStore()), strict: true);

    /// <summary>
    /// Each row holds the damage, the option to read and its expected value. Text such as "7"
    /// parses as an enum number without naming a member, so parsing alone does not reject it. Width
    /// and height count as a pair: 1280 by 0 gives a width of 0 too.
    /// </summary>
    public static TheoryData<Action<IPreferenceStore>, Func<GameOptions, object>, object> BadValues => new()
    {
        { s => s.SetString("options.windowMode", "Sideways"), o => o.WindowMode, WindowMode.Windowed },
        { s => s.SetString("options.windowMode", "7"), o => o.WindowMode, WindowMode.Windowed },
        { s => s.SetString("options.quality", "-1"), o => o.Quality, GraphicsQuality.High },
        { s => s.SetInt("options.vsync", 2), o => o.VSync, true },
        { s => s.SetInt(GameOptions.FrameCapKey, 75), o => o.FrameCap, 0 },
        { s => s.SetFloat("options.masterVolume", float.NaN), o => o.MasterVolume, 1f },
        { s => s.SetFloat("options.musicVolume", 3f), o => o.MusicVolume, 0.8f },
        { s => s.SetFloat("options.fovOffset", -50f), o => o.FovOffset, 0f },
        { s => s.SetFloat("options.chaseDistance", 0f), o => o.ChaseDistance, 1f },
        { s => s.SetInt("options.width", -5), o => o.Width, 0 },
        { s => { s.SetInt("options.width", 1280); s.SetInt("options.height", 0); }, o => o.Width, 0 },
        { s => s.SetString("options.reduceMotion", "yes"), o => o.ReduceMotion, false },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void ABadValueFallsBackAloneAndTheRestIsKept(Action<IPreferenceStore> spoil, Func<GameOptions, object> read, object expected)
    {
        var store = new InMemoryPreferenceStore();
        // No row of BadValues touches these two options, so they show whether one bad value spoils
        // the rest. The good save must come first, since spoil overwrites single keys in it.
        new GameOptions { ShowFps = true, EffectsVolume = 0.4f }.Save(store);
        spoil(store);
        var options = GameOptions.Load(store);
        Assert.Equal(expected, read(options));
        Assert.True(options.ShowFps);
        Assert.Equal(0.4f, options.EffectsVolume);
    }

    /// <summary>
    /// The list wraps at both ends: 240 steps up to 0, and 30 steps down to 0. A cap outside the
    /// list, such as 77, moves on to 30.
    /// </summary>
    [Theory]
    [InlineData(30, 1, 60)]
    [InlineData(240, 1, 0)]
    [InlineData(0, 1, 30)]
    [InlineData(30, -1, 0)]
    [InlineData(77, 1, 30)]
    public void FrameCapsCycleThroughTheOfferedList(int from, int step, int to) => Assert.Equal(to, GameOptions.NextFrameCap(from, step));
}
