using Stuntline.Engine.Core;
using Stuntline.Engine.Logging;

namespace Stuntline.Engine.Timing;

/// <summary>A delayed or repeating call on scaled time. Cancel it through the handle or by name.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(Component? owner, string name, Action action, double due, float interval)
    {
        Owner = owner;
        Name = name;
        Action = action;
        Due = due;
        Interval = interval;
    }

    public Component? Owner { get; }
    public string Name { get; }
    internal Action Action { get; private set; }
    internal double Due { get; set; }
    public float Interval { get; }
    public bool IsRepeating => Interval > 0f;
    public bool IsPending { get; internal set; } = true;

    /// <summary>On its scheduler's list (a cancelled or finished call stays there until the next tick).</summary>
    internal bool Listed;

    public void Cancel() => IsPending = false;

    internal void Renew(Action action, double due)
    {
        Action = action;
        Due = due;
        IsPending = true;
    }
}

/// <summary>Runs delayed and repeating calls of one host after the frame's updates.</summary>
public sealed class Scheduler
{
    private readonly GameClock clock;
    private readonly List<ScheduledCall> calls = new();

    internal Scheduler(GameClock clock) => this.clock = clock;

    public ScheduledCall Schedule(Component? owner, string name, Action action, float delay, float interval)
    {
        ArgumentNullException.ThrowIfNull(action);
        var call = new ScheduledCall(owner, name, action, clock.TimeSinceStart + Math.Max(0f, delay), interval);
        calls.Add(call);
        call.Listed = true;
        return call;
    }

    /// <summary>
    /// Runs <paramref name="action"/> once after <paramref name="delay"/> on the handle of an earlier
    /// single call, cancelling that one if it is still pending: the same as a cancel and a new call
    /// (last in the running order), without making a new handle.
    /// </summary>
    internal ScheduledCall Restart(ScheduledCall call, Action action, float delay)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (call.Listed) calls.Remove(call);
        call.Renew(action, clock.TimeSinceStart + Math.Max(0f, delay));
        calls.Add(call);
        call.Listed = true;
        return call;
    }

    public bool IsPending(Component owner, string? name)
    {
        foreach (var c in calls)
        {
            if (c.IsPending && c.Owner == owner && (name == null || c.Name == name)) return true;
        }
        return false;
    }

    public void Cancel(Component owner, string? name)
    {
        foreach (var c in calls)
        {
            if (c.Owner == owner && (name == null || c.Name == name)) c.IsPending = false;
        }
    }

    internal void Tick()
    {
        double now = clock.TimeSinceStart;
        int count = calls.Count;
        for (int i = 0; i < count; i++)
        {
            var c = calls[i];
            if (!c.IsPending || now < c.Due) continue;
            if (c.Owner is { IsDestroyed: true }) { c.IsPending = false; continue; }
            if (c.IsRepeating) c.Due += c.Interval;
            else c.IsPending = false;
            try
            {
                c.Action();
            }
            catch (Exception e)
            {
                Log.Error($"Delayed call '{c.Name}' of {c.Owner} failed: {e}");
            }
        }
        calls.RemoveAll(static c =>
        {
            if (c.IsPending) return false;
            c.Listed = false;
            return true;
        });
    }
}
