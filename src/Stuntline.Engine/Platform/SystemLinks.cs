using System.ComponentModel;
using System.Diagnostics;
using Stuntline.Engine.Logging;

namespace Stuntline.Engine.Platform;

/// <summary>
/// Hands allowed addresses (<see cref="ExternalLinks.IsAllowed"/>) to the system's handler: xdg-open,
/// open or explorer. The address is passed as one argument, never through a shell, and the handler
/// is not waited for. Refusals and failures are logged; nothing is thrown.
/// </summary>
public sealed class SystemLinks : IExternalLinks
{
    private readonly Func<ProcessStartInfo, bool> launch;

    public SystemLinks()
        : this(Launch)
    {
    }

    /// <param name="launch">Starts the handler; returns false when no process was started.</param>
    internal SystemLinks(Func<ProcessStartInfo, bool> launch) => this.launch = launch;

    public bool OpenUrl(string url)
    {
        if (!ExternalLinks.IsAllowed(url))
        {
            Log.Warn($"Refused to open \"{url}\": only http, https and store addresses are opened.");
            return false;
        }
        var start = new ProcessStartInfo(HandlerProgram())
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(url.Trim());
        try
        {
            if (launch(start)) return true;
            Log.Error($"Could not open \"{url}\": {start.FileName} did not start.");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"Could not open \"{url}\" with {start.FileName}: {e.Message}");
        }
        return false;
    }

    internal static string HandlerProgram() =>
        OperatingSystem.IsWindows() ? "explorer"
        : OperatingSystem.IsMacOS() ? "open"
        : "xdg-open";

    private static bool Launch(ProcessStartInfo start)
    {
        // Disposing the handle does not stop the handler; the runtime reaps it when it exits.
        using var process = Process.Start(start);
        return process is not null;
    }
}
