namespace Stuntline.Sdk.RemoteConfig;

/// <summary>
/// A remote-configuration service with its services core and anonymous sign-in, as the game's
/// remote-configuration manager uses it. Callbacks and the fetch notification run on the main thread.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>Whether the service's servers can be reached now.</summary>
    bool CheckConnectivity();

    /// <summary>Initialises the services core; <paramref name="done"/> gets null, or why it failed.</summary>
    void InitializeServices(Action<Exception?> done);

    bool IsSignedIn { get; }

    void SignInAnonymously(Action<Exception?> done);

    /// <summary>Raised once per completed fetch, after <see cref="Current"/> has been replaced.</summary>
    event Action<RemoteConfigFetch>? FetchCompleted;

    /// <summary>Fetches the configuration; <paramref name="done"/> gets null once it completed, or why it failed.</summary>
    void Fetch(object userAttributes, object appAttributes, Action<Exception?>? done = null);

    /// <summary>The configuration of the last completed fetch; empty before one.</summary>
    RemoteConfigValues Current { get; }
}

/// <summary>What a completed fetch reports.</summary>
public sealed record RemoteConfigFetch(RemoteConfigValues Values, string Origin);
