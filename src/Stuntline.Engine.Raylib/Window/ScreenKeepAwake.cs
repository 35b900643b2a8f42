/*
 * Turns a per-update wish to stay awake into calls on the system. Windows keeps a state until told
 * otherwise, so Update sends only changes; Linux needs repeated resets over an X connection that
 * is opened on first use and kept until Dispose. A missing library, entry point or display turns
 * later updates into no-ops.
 */
using System.Runtime.InteropServices;
using Stuntline.Engine.Logging;

namespace Stuntline.Engine.Raylib.Window;

/// <summary>
/// Keeps the display from blanking while the game asks for it: on X11 it resets the screen saver's
/// idle timer now and then, on Windows it holds the display-required state. Elsewhere it logs once.
/// </summary>
internal sealed partial class ScreenKeepAwake : IDisposable
{
    private const float ResetInterval = 20f;
    private const uint EsContinuous = 0x80000000;
    private const uint EsDisplayRequired = 0x00000002;

    private bool active;
    private bool unavailable;
    /// <summary>
    /// Starts full, so the first update that asks resets the timer at once, not 20 seconds later.
    /// </summary>
    private float sinceReset = ResetInterval;
    private IntPtr display;

    public void Update(bool keepAwake, float realDelta)
    {
        if (unavailable) return;
        try
        {
            if (OperatingSystem.IsWindows())
            {
                // The continuous flag alone drops the display request; combined, they hold it
                // until this thread's next call.
                if (keepAwake != active) SetThreadExecutionState(keepAwake ? EsContinuous | EsDisplayRequired : EsContinuous);
                active = keepAwake;
                return;
            }
            active = keepAwake;
            if (!keepAwake || !OperatingSystem.IsLinux()) return;
            sinceReset += realDelta;
            if (sinceReset < ResetInterval) return;
            sinceReset = 0f;
            if (display == IntPtr.Zero) display = XOpenDisplay(IntPtr.Zero);
            // Uses a type the catch below handles, so a missing display also logs once and stops
            // further attempts.
            if (display == IntPtr.Zero) throw new DllNotFoundException("no X display");
            XResetScreenSaver(display);
            // Xlib buffers requests, so without this the reset could sit unsent.
            XFlush(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            Log.Info($"The screen cannot be kept awake here ({e.Message}); the system's sleep setting applies.");
        }
    }

    public void Dispose()
    {
        try
        {
            if (OperatingSystem.IsWindows() && active) SetThreadExecutionState(EsContinuous);
            if (display != IntPtr.Zero) XCloseDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Nothing was held.
        }
        // Keeps a second Dispose from closing the connection twice.
        display = IntPtr.Zero;
    }

    [LibraryImport("kernel32.dll")]
    private static partial uint SetThreadExecutionState(uint flags);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XResetScreenSaver(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
