/*
 * Answers the game's configuration calls from two files, with each reply handed to the runtime's
 * After so that it runs in a later frame. Initialising sets a flag that sign-in requires; fetching
 * depends on neither step, only on being online. A fetch reads and parses both files, merges them,
 * and only then replaces the current values and notifies listeners. Read and parse errors travel
 * up as exceptions carrying the file's name and end in the caller's callback.
 */
using Stuntline.Engine.Logging;
using Stuntline.Sdk.Hosting;

namespace Stuntline.Sdk.RemoteConfig;

/// <summary>
/// The local stand-in for a remote-configuration service. Its "server copy" is the game's shipped
/// defaults with the player's override file on top; a fetch reads both after the fetch latency, and
/// only while the device is online. A file that cannot be read or parsed fails the fetch with the
/// reason, so nothing of it is ever applied. Main thread only.
/// </summary>
public sealed class LocalRemoteConfigService : IRemoteConfigService
{
    private readonly SdkRuntime runtime;
    private readonly IConfigFileSource shipped;
    private readonly IConfigFileSource overrides;
    /// <summary>
    /// Set once initialisation succeeds and never cleared; sign-in fails until then.
    /// </summary>
    private bool servicesReady;

    public LocalRemoteConfigService(SdkRuntime runtime, IConfigFileSource shipped, IConfigFileSource overrides)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(shipped);
        ArgumentNullException.ThrowIfNull(overrides);
        this.runtime = runtime;
        this.shipped = shipped;
        this.overrides = overrides;
    }

    public bool IsSignedIn { get; private set; }
    public RemoteConfigValues Current { get; private set; } = RemoteConfigValues.Empty;
    public int FetchesCompleted { get; private set; }

    public event Action<RemoteConfigFetch>? FetchCompleted;

    public bool CheckConnectivity() => runtime.IsOnline;

    public void InitializeServices(Action<Exception?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        runtime.After(runtime.Settings.ServiceCheckSeconds, () =>
        {
            // Tested inside the reply, so what counts is the connection when the delay ends, not
            // when the call was made.
            if (!runtime.IsOnline)
            {
                done(new IOException("The services could not be reached."));
                return;
            }
            servicesReady = true;
            done(null);
        });
    }

    public void SignInAnonymously(Action<Exception?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        runtime.After(runtime.Settings.ServiceCheckSeconds, () =>
        {
            if (!servicesReady || !runtime.IsOnline)
            {
                done(new InvalidOperationException("Sign-in needs the services to be initialised and online."));
                return;
            }
            IsSignedIn = true;
            done(null);
        });
    }

    public void Fetch(object userAttributes, object appAttributes, Action<Exception?>? done = null)
    {
        runtime.After(runtime.Settings.FetchSeconds, () =>
        {
            if (!runtime.IsOnline)
            {
                done?.Invoke(new IOException("The configuration could not be fetched: no network connection."));
                return;
            }
            RemoteConfigValues values;
            bool overridden;
            try
            {
                // Both files are parsed before any state changes, so a failure in either leaves
                // Current as it was. With defaults a=1, b=2 and an override b=3, the result is
                // a=1, b=3. An override file holding {} still counts as present and is named in
                // the origin; a missing one is not.
                var over = ReadOptional(overrides);
                overridden = over != null;
                values = ReadRequired(shipped).With(over ?? RemoteConfigValues.Empty);
            }
            catch (Exception e) when (e is IOException or FormatException)
            {
                done?.Invoke(e);
                return;
            }
            // Replaced before the event and the callback, so handlers of either already see the
            // new values in Current.
            Current = values;
            FetchesCompleted++;
            Log.Debug($"Remote configuration fetched: {values}");
            FetchCompleted?.Invoke(new RemoteConfigFetch(values, overridden ? $"{shipped.Name} + {overrides.Name}" : shipped.Name));
            done?.Invoke(null);
        });
    }

    private static RemoteConfigValues ReadRequired(IConfigFileSource file) =>
        Parse(file, ReadText(file) ?? throw new IOException($"The configuration defaults '{file.Name}' are missing."));

    private static RemoteConfigValues? ReadOptional(IConfigFileSource file) =>
        ReadText(file) is { } text ? Parse(file, text) : null;

    /// <summary>
    /// Null, meaning no file, passes through: ReadRequired turns it into an error, ReadOptional
    /// into no overrides.
    /// </summary>
    private static string? ReadText(IConfigFileSource file)
    {
        try
        {
            return file.Read();
        }
        catch (IOException e)
        {
            throw new IOException($"'{file.Name}' was not used: {e.Message}.", e);
        }
    }

    private static RemoteConfigValues Parse(IConfigFileSource file, string text)
    {
        try
        {
            return RemoteConfigValues.Parse(text);
        }
        catch (FormatException e)
        {
            // Stays a FormatException because the filter in Fetch catches only that and
            // IOException; another type would escape and done would not run.
            throw new FormatException($"'{file.Name}' was not used: {e.Message}.", e);
        }
    }
}
