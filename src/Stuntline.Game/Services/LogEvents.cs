namespace Stuntline.Game.Services;

/// <summary>Where analytics events go; the analytics service registers one in <see cref="LogEvents.Target"/>.</summary>
public interface IAnalyticsTarget
{
    void Event(string name, string parameterName, string parameterValue);
}

/// <summary>
/// The analytics facade the scene controllers call. It forwards each event unchanged to the
/// registered <see cref="Target"/>; with none registered the event is dropped. Main thread only.
/// </summary>
public sealed class LogEvents
{
    private static LogEvents? instance;

    public static LogEvents Instance => instance ??= new LogEvents();

    /// <summary>The analytics service, or a test double; null sends nothing.</summary>
    public static IAnalyticsTarget? Target { get; set; }

    /// <summary>The player declined consent: every event is dropped here, whatever target is registered.</summary>
    public static bool AnalyticsDeclined { get; set; }

    internal static void ResetInstance()
    {
        instance = null;
        Target = null;
        AnalyticsDeclined = false;
    }

    public void Event(string SceneName, string Identifier, string value)
    {
        if (AnalyticsDeclined) return;
        Target?.Event(SceneName, Identifier, value);
    }
}
