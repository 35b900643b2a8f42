using Stuntline.Engine.Logging;

namespace Stuntline.Engine.UI;

/// <summary>
/// A list of listeners called in the order they were added. A listener that throws is logged and the
/// others still run (unless the host rethrows component errors, as the headless host does in tests).
/// Main thread only.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener; listeners added or removed meanwhile take effect next time.</summary>
    public void Invoke()
    {
        foreach (var l in listeners.ToArray()) UiEvents.Guard(l);
    }
}

/// <summary>A list of listeners that take a value; see <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray()) UiEvents.Guard(() => l(value));
    }
}

internal static class UiEvents
{
    public static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e) when (GameHost.Current is not { RethrowComponentErrors: true })
        {
            Log.Error($"UI listener failed: {e}");
        }
    }
}
