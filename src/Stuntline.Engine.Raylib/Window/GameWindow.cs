using System.Runtime.InteropServices;
using Raylib_cs;
using Stuntline.Engine.Logging;
using Stuntline.Engine.Platform;
using Stuntline.Engine.Raylib.Input;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Timing;
using Key = Stuntline.Engine.Input.Key;
using RL = Raylib_cs.Raylib;

namespace Stuntline.Engine.Raylib.Window;

/// <summary>
/// The desktop window and its main loop: opens the window, feeds input and screen size to the
/// host, runs one host frame per window frame, and closes cleanly when the window is closed, the
/// game quits or the frame budget is spent. F11 and Alt+Enter toggle fullscreen; F3 toggles the
/// physics debug lines. Escape never closes the window (the game reads it as the back key).
/// </summary>
public static class GameWindow
{
    /// <summary>Runs until the end; returns 0, or 1 when a screenshot was asked for and could not be saved.</summary>
    public static int Run(RaylibHost host, WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);

        var graphics = GraphicsSettings.Of(host);
        bool msaa = options.Msaa ?? graphics.WantsMsaa;
        var flags = ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeHeap.KeepFrameChurn();
        // The UI fonts' glyphs are drawn into their atlases while the window opens.
        UiFonts.PrepareInBackground();
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            Log.Error("The window could not be opened (is there a display?).");
            return 1;
        }
        RL.SetExitKey(KeyboardKey.Null);
        NoteRenderer(graphics, msaa);
        SetIcon();
        RL.SetWindowMinSize(320, 180);
        if (options.Fullscreen) ToggleFullscreen();

        var keepAwake = new ScreenKeepAwake();
        // Ctrl+C or a termination request closes like the window's close button, saving on the way out.
        using var interrupt = OnSignal(PosixSignal.SIGINT, host);
        using var terminate = OnSignal(PosixSignal.SIGTERM, host);
        int appliedFrameRate = int.MinValue;
        var display = DisplaySettings.Of(host);
        int appliedDisplay = display.Version;
        int startMonitor = RL.GetCurrentMonitor();
        display.MonitorSize = (RL.GetMonitorWidth(startMonitor), RL.GetMonitorHeight(startMonitor));
        int frame = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            host.OpenDevices();
            host.Start(options.StartScene);
            clock.Restart();
            while (!RL.WindowShouldClose() && !host.QuitRequested)
            {
                if (host.Time.TargetFrameRate != appliedFrameRate || display.Version != appliedDisplay)
                {
                    appliedFrameRate = host.Time.TargetFrameRate;
                    RL.SetTargetFPS(options.Uncapped ? 0 : Math.Max(0, appliedFrameRate));
                    if (display.Version != appliedDisplay)
                    {
                        appliedDisplay = display.Version;
                        ApplyDisplay(display);
                    }
                    host.AimedFrameRate = AimedFrameRate(options.Uncapped ? 0 : appliedFrameRate, !options.Uncapped && display.VSync);
                    Log.Debug($"Frames aim for {(host.AimedFrameRate > 0 ? host.AimedFrameRate.ToString(System.Globalization.CultureInfo.InvariantCulture) : "no set rate")} a second.");
                }
                float dt = RL.GetFrameTime();
                keepAwake.Update(host.Time.SleepTimeout == GameClock.NeverSleep, dt);
                FeedFrame(host);
                frame++;
                bool last = options.Frames is { } n && frame >= n;
                if (last && options.ScreenshotPath != null) host.CapturePath = options.ScreenshotPath;
                host.RunFrame(dt);
                if (frame == 1)
                {
                    LogFirstFrame();
                    options.FirstFrameDrawn?.Invoke();
                }
                if (last || options.AfterFrame?.Invoke() == false) break;
            }
            if (options.ScreenshotPath != null && host.CaptureSucceeded == null)
            {
                // Closed before the frame budget ran out: draw one more frame to save it.
                FeedFrame(host);
                host.CapturePath = options.ScreenshotPath;
                host.RunFrame(RL.GetFrameTime());
            }
            SavePreferences(host);
        }
        finally
        {
            keepAwake.Dispose();
            host.CloseDevices();
            RL.CloseWindow();
        }
        double seconds = clock.Elapsed.TotalSeconds;
        Log.Info($"Window closed after {frame} frames ({(seconds > 0 ? frame / seconds : 0):0.0} frames per second on average).");
        return options.ScreenshotPath != null && host.CaptureSucceeded != true ? 1 : 0;
    }

    /// <summary>
    /// The frame rate the frames aim for: the cap when there is one, else under vsync the display's
    /// (60 when it does not say, as most do), else 0 (none).
    /// </summary>
    private static int AimedFrameRate(int cap, bool vsync)
    {
        if (cap > 0) return cap;
        if (!vsync) return 0;
        int refresh = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        return refresh > 0 ? refresh : 60;
    }

    private static void NoteRenderer(GraphicsSettings graphics, bool msaa)
    {
        var name = Rendering.GpuInfo.RendererName();
        bool software = GraphicsSettings.IsSoftwareRendererName(name);
        graphics.NoteRenderer(name, software);
        graphics.Multisampling = msaa;
        Log.Info($"Drawing with {graphics.Description}.");
    }

    private static void LogFirstFrame()
    {
        var sinceLaunch = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        // Code compiled on first use is what the precompiled build saves; the figure shows whether it did.
        var compiling = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        Log.Info($"First frame drawn {sinceLaunch.TotalMilliseconds:0} ms after launch ({compiling.TotalMilliseconds:0} ms of it compiling code).");
    }

    /// <summary>Quits at the next frame on <paramref name="signal"/> (which arrives on another thread); null where the system has no such signal.</summary>
    private static PosixSignalRegistration? OnSignal(PosixSignal signal, GameHost host)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                host.MainThread.Post(host.RequestQuit);
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    private static void FeedFrame(RaylibHost host)
    {
        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        bool altEnter = alt && (RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter));
        if (RL.IsKeyPressed(KeyboardKey.F11) || altEnter) ToggleFullscreen();
        if (RL.IsKeyPressed(KeyboardKey.F3))
        {
            var world = host.Rendering();
            world.ShowPhysicsDebug = !world.ShowPhysicsDebug;
            host.Physics.DebugDraw = world.ShowPhysicsDebug;
        }

        host.Screen.Resize(RL.GetScreenWidth(), RL.GetScreenHeight());
        host.Screen.Fullscreen = RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen();
        var dpi = RL.GetWindowScaleDPI();
        host.Screen.Dpi = 96f * MathF.Max(1f, dpi.X);

        host.Screen.Focused = RL.IsWindowFocused();
        RaylibInput.Read(host.Input, host.Screen.Focused);
        // The toggle is the window's; the game should not also see Enter.
        if (altEnter) host.Input.Swallow(Key.Enter);
    }

    /// <summary>A small made-in-code icon: an orange ramp on a night-blue tile.</summary>
    private static unsafe void SetIcon()
    {
        const int size = 64;
        var icon = RL.GenImageColor(size, size, new Raylib_cs.Color(22, 30, 58, 255));
        for (int x = 6; x < size - 6; x++)
        {
            int top = size - 10 - (x - 6) * (size - 24) / (size - 12);
            RL.ImageDrawLine(ref icon, x, top, x, size - 10, new Raylib_cs.Color(250, 140, 30, 255));
        }
        RL.ImageDrawRectangle(ref icon, 6, size - 10, size - 12, 4, new Raylib_cs.Color(240, 240, 240, 255));
        RL.SetWindowIcon(icon);
        RL.UnloadImage(icon);
    }

    /// <summary>Puts the window into the mode, size and vsync asked for.</summary>
    private static void ApplyDisplay(DisplaySettings display)
    {
        int monitor = RL.GetCurrentMonitor();
        display.MonitorSize = (RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        if (display.VSync) RL.SetWindowState(ConfigFlags.VSyncHint);
        else RL.ClearWindowState(ConfigFlags.VSyncHint);

        bool borderless = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        bool exclusive = RL.IsWindowFullscreen();
        if (display.Mode != DisplayMode.Exclusive && exclusive) RL.ToggleFullscreen();
        if (display.Mode != DisplayMode.Borderless && borderless) RL.ToggleBorderlessWindowed();
        if (display.Size is { } size && display.Mode != DisplayMode.Borderless) RL.SetWindowSize(size.Width, size.Height);
        if (display.Mode == DisplayMode.Borderless && !RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) RL.ToggleBorderlessWindowed();
        if (display.Mode == DisplayMode.Exclusive && !RL.IsWindowFullscreen()) RL.ToggleFullscreen();
        Log.Info($"Display: {display.Mode}{(display.Size is { } s ? $" {s.Width}x{s.Height}" : "")}, vsync {(display.VSync ? "on" : "off")}.");
    }

    private static void ToggleFullscreen()
    {
        // Borderless on the current monitor: no mode switch, quick to leave, safe with several screens.
        RL.ToggleBorderlessWindowed();
    }

    private static void SavePreferences(GameHost host)
    {
        try
        {
            host.Platform.Preferences.Save();
        }
        catch (IOException e)
        {
            Log.Error($"Preferences not saved on exit: {e.Message}");
        }
    }
}
