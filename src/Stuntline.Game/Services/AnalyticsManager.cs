using System.Collections;
using Stuntline.Engine.Core;
using Stuntline.Engine.Logging;
using Stuntline.Engine.Timing;
using Stuntline.Sdk.Analytics;
using Stuntline.Sdk.Messaging;

namespace Stuntline.Game.Services;

/// <summary>
/// Sends the game's progress events to the analytics service, each 0.6 s of real time after it was
/// asked for, and registers once per installation for push messages. Events go out only once the
/// service's dependency check has passed and only while the player's consent answer is yes; an
/// event that cannot go out at its moment is dropped. Lives on a kept object; main thread only.
/// </summary>
public sealed class AnalyticsManager : Component
{
    public const string PushNotificationsKey = "PushNotifications";

    /// <summary>Push registration needs more memory than this.</summary>
    public const int PushMemoryThresholdMB = 2560;

    private static bool isReady;
    public static bool isInitialized;
    public static AnalyticsManager? Instance;
    private static readonly WaitSeconds wait = Wait.RealSeconds(0.6f);
    internal static bool resolutionFailed;

    /// <summary>Longest an event waits for a dependency check still under way (real seconds).</summary>
    public const float CheckWaitSeconds = 5f;
    private static bool checkPending;

    /// <summary>The analytics service (editor-set); none sends nothing.</summary>
    public IAnalyticsService? analytics;

    /// <summary>The push-messaging service (editor-set); none registers nothing.</summary>
    public IPushMessaging? messaging;

    private bool registering;

    /// <summary>Where <see cref="LogEvents"/> sends while an analytics manager exists.</summary>
    private sealed class Forwarder : IAnalyticsTarget
    {
        public static readonly Forwarder Shared = new();

        public void Event(string name, string parameterName, string parameterValue) => AnalyticsManager.Event(name, parameterName, parameterValue);
    }

    protected override void OnCreate()
    {
        // Set on creation so the first scene's start events already find it.
        if (Instance == null || !Exists(Instance))
        {
            Instance = this;
            Scenes.KeepAcrossLoads(GameObject);
            LogEvents.Target = Forwarder.Shared;
        }
    }

    protected override void OnStart() => InitializedAnalytics();

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        if (LogEvents.Target == Forwarder.Shared) LogEvents.Target = null;
    }

    /// <summary>Sends one event 0.6 s of real time from now, if the service is ready then.</summary>
    public static void Event(string name, string parameterName, string parameterValue)
    {
        if (Instance is { } manager && Exists(manager)) manager.StartSequence(manager.EventDelay(name, parameterName, parameterValue));
    }

    public static void SetUserProperty(string name, string property)
    {
        if (!isReady || Instance is not { } manager || !Exists(manager) || manager.analytics == null) return;
        if (!manager.UpdateConsent()) return;
        manager.analytics.SetUserProperty(name, property);
    }

    private void InitializedAnalytics()
    {
        var service = analytics;
        if (service == null)
        {
            resolutionFailed = true;
            Log.Info("Analytics: no service; events are not sent.");
            return;
        }
        try
        {
            checkPending = true;
            service.CheckAndFixDependencies(status =>
            {
                checkPending = false;
                if (!Exists(this)) return;
                if (status == DependencyStatus.Available)
                {
                    service.SetCollectionEnabled(true);
                    isReady = true;
                    isInitialized = true;
                    Log.Info("Analytics is initialised.");
                    CallLater(nameof(InitilizeMessaging), InitilizeMessaging, 0.2f);
                }
                else
                {
                    resolutionFailed = true;
                    Log.Warn($"Analytics: not all of its dependencies could be resolved: {status}");
                }
            });
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            checkPending = false;
            resolutionFailed = true;
            Log.Warn($"Analytics: the dependency check could not start: {e.Message}");
        }
    }

    private void InitilizeMessaging()
    {
        if (messaging == null || registering) return;
        if (Host.Platform.Device.SystemMemoryMB <= PushMemoryThresholdMB) return;
        var prefs = Host.Platform.Preferences;
        if (prefs.GetInt(PushNotificationsKey, 0) != 0) return;
        registering = true;
        messaging.Register(OnTokenReceived, OnMessageReceived, error =>
        {
            registering = false;
            if (error != null)
            {
                Log.Warn($"Push messages: registration failed, tried again on a later launch: {error.Message}");
                return;
            }
            // Only a registration that worked is remembered, so a failed one is tried again next launch.
            prefs.SetInt(PushNotificationsKey, 1);
            prefs.Save();
        });
    }

    public void OnTokenReceived(string token)
    {
    }

    public void OnMessageReceived(PushMessage message)
    {
    }

    private IEnumerator EventDelay(string name, string parameterName, string parameterValue)
    {
        yield return wait;
        // The first scene's events come while the check is still under way (its first frame can
        // take longer than the wait): they are held for the check rather than lost.
        double giveUpAt = Time.RealTimeSinceStart + CheckWaitSeconds;
        while (!isReady && checkPending && Time.RealTimeSinceStart < giveUpAt) yield return null;
        if (!isReady || analytics == null) yield break;
        if (!UpdateConsent()) yield break;
        try
        {
            analytics.LogEvent(name, parameterName, parameterValue);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Log.Warn($"Failed to log event {name}: {e.Message}");
        }
    }

    /// <summary>Tells the service the player's current answer; true when it is yes.</summary>
    private bool UpdateConsent()
    {
        // Only a yes counts: no answer yet is not consent.
        var prefs = Host.Platform.Preferences;
        bool granted = ConsentChoice.IsAnswered(prefs) && ConsentChoice.AnalyticsAllowed(prefs);
        analytics?.SetConsent(granted);
        return granted;
    }

    internal static void ResetStatics()
    {
        isReady = false;
        isInitialized = false;
        checkPending = false;
        Instance = null;
        resolutionFailed = false;
    }
}
