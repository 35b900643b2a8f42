namespace Stuntline.Sdk.Analytics;

/// <summary>Outcome of the analytics service's dependency check; 0 means usable.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailableOther = 4,
}

/// <summary>
/// An analytics service as the game's analytics manager uses it. Events are recorded only while
/// collection is enabled and the player has consented; <see cref="LogEvent"/> may throw.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>Checks that the service can run; <paramref name="done"/> runs later on the main thread.</summary>
    void CheckAndFixDependencies(Action<DependencyStatus> done);

    void SetCollectionEnabled(bool enabled);

    /// <summary>The player's answer to the data-use question; nothing is recorded without a yes.</summary>
    void SetConsent(bool granted);

    void LogEvent(string name, string parameterName, string parameterValue);

    void SetUserProperty(string name, string value);
}

/// <summary>Where recorded events go, one line each.</summary>
public interface IEventLineWriter
{
    void WriteLine(string line);
}
