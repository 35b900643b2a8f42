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
    internal Action Action { get; }
    internal double Due { get; set; }
    public float Interval { get; }
    public bool IsRepeating => Interval > 0f;
    public bool IsPending { get; internal set; } = true;

    public void Cancel() => IsPending = false;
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
        calls.RemoveAll(static c => !c.IsPending);
    }
}
