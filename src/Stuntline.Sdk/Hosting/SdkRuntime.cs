using Stuntline.Engine;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Platform;

namespace Stuntline.Sdk.Hosting;

/// <summary>
/// The stand-ins' shared machinery on one host: their settings, their seeded random source, the
/// device's reachability, and a clock of pending replies. A reply becomes due after its real-time
/// latency (a pause does not hold it) and is then posted to the host's main-thread queue, as a real
/// service's callback thread would post it, so it takes effect at the start of a later frame.
/// </summary>
public sealed class SdkRuntime : IHostSystem
{
    private readonly GameHost host;
    private readonly List<(double Due, Action Reply)> pending = new();
    private readonly List<Action> dueNow = new();

    private SdkRuntime(GameHost host, SdkSettings settings)
    {
        this.host = host;
        Settings = settings;
        Random = settings.Seed is { } seed ? new Random(seed) : new Random();
    }

    /// <summary>Sets up the host's runtime with <paramref name="settings"/>; the first call wins.</summary>
    public static SdkRuntime Install(GameHost host, SdkSettings settings)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(settings);
        return host.GetSystem(h => new SdkRuntime(h, settings));
    }

    /// <summary>The host's runtime, made with default settings if none was installed.</summary>
    public static SdkRuntime Of(GameHost host) => Install(host, new SdkSettings());

    public SdkSettings Settings { get; }
    public Random Random { get; }
    public GameHost Host => host;

    public bool IsOnline => host.Platform.Device.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>Replies waiting for their latency to pass.</summary>
    public int PendingReplies => pending.Count;

    /// <summary>Posts <paramref name="reply"/> to the main thread once <paramref name="realSeconds"/> of real time have passed.</summary>
    public void After(float realSeconds, Action reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        pending.Add((host.Time.RealTimeSinceStart + Math.Max(0f, realSeconds), reply));
    }

    /// <summary>A load latency between the settings' bounds.</summary>
    public float LoadLatency()
    {
        var s = Settings;
        return s.MinLoadSeconds + (float)Random.NextDouble() * Math.Max(0f, s.MaxLoadSeconds - s.MinLoadSeconds);
    }

    /// <summary>True with probability <paramref name="chance"/>; 0 and 1 consume no randomness.</summary>
    public bool Chance(double chance) => chance >= 1 || (chance > 0 && Random.NextDouble() < chance);

    void IHostSystem.EarlyUpdate()
    {
        if (pending.Count == 0) return;
        double now = host.Time.RealTimeSinceStart;
        dueNow.Clear();
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].Due <= now) dueNow.Add(pending[i].Reply);
        }
        if (dueNow.Count == 0) return;
        pending.RemoveAll(p => p.Due <= now);
        foreach (var reply in dueNow) host.MainThread.Post(reply);
        dueNow.Clear();
    }
}
