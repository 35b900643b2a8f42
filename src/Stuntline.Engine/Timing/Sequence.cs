using System.Collections;
using Stuntline.Engine.Core;
using Stuntline.Engine.Logging;
using Stuntline.Engine.Scenes;

namespace Stuntline.Engine.Timing;

/// <summary>A running <see cref="IEnumerator"/> owned by a component; see <see cref="Wait"/> for what it may yield.</summary>
public sealed class Sequence
{
    // Room for a routine and two it waits on, so a reserved handle's first start makes nothing.
    internal readonly Stack<IEnumerator> Stack = new(4);
    internal object? Waiting;
    internal double ResumeAt;
    internal bool WaitsForEndOfFrame;

    /// <summary>On its runner's list (a stopped sequence stays there until the runner's next pass).</summary>
    internal bool Listed;

    internal Sequence(Component owner) => Owner = owner;

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        IsRunning = false;
        Stack.Clear();
        Waiting = null;
    }

    internal void Revive()
    {
        IsRunning = true;
        ResumeAt = 0;
        WaitsForEndOfFrame = false;
    }

    internal static Sequence Finished(Component owner)
    {
        var s = new Sequence(owner);
        s.IsRunning = false;
        return s;
    }
}

/// <summary>Runs every sequence of one host; resumed after the updates and again after drawing.</summary>
public sealed class SequenceRunner
{
    private readonly GameClock clock;
    private readonly List<Sequence> running = new(64);

    internal SequenceRunner(GameClock clock) => this.clock = clock;

    public int Count => running.Count;

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        var seq = new Sequence(owner);
        seq.Stack.Push(routine);
        running.Add(seq);
        seq.Listed = true;
        Advance(seq);
        return seq;
    }

    /// <summary>Runs <paramref name="routine"/> on <paramref name="seq"/> again from its start, after stopping what it ran.</summary>
    internal Sequence Restart(Sequence seq, IEnumerator routine)
    {
        seq.Stop();
        seq.Revive();
        seq.Stack.Push(routine);
        // Last in the running order, as a new sequence would be. One stopped earlier in this frame is
        // still on the list, until the pass that drops stopped ones.
        if (seq.Listed) running.Remove(seq);
        running.Add(seq);
        seq.Listed = true;
        Advance(seq);
        return seq;
    }

    internal void StopAll(Component owner)
    {
        foreach (var s in running) if (s.Owner == owner) s.Stop();
    }

    /// <summary>Resumes sequences whose wait is over. <paramref name="endOfFrame"/> selects the end-of-frame waiters.</summary>
    internal void Tick(bool endOfFrame)
    {
        // Sequences started during this pass begin their waits next pass.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = running[i];
            if (!s.IsRunning || s.WaitsForEndOfFrame != endOfFrame) continue;
            if (IsWaitOver(s)) Advance(s);
        }
        running.RemoveAll(static s =>
        {
            if (s.IsRunning) return false;
            s.Listed = false;
            return true;
        });
    }

    private bool IsWaitOver(Sequence s) => s.Waiting switch
    {
        null => true,
        WaitSeconds w => (w.RealTime ? clock.RealTimeSinceStart : clock.TimeSinceStart) >= s.ResumeAt,
        WaitEndOfFrame => true,
        SceneLoadOperation op => op.IsDone,
        Sequence other => !other.IsRunning,
        WaitCondition c => c.IsSatisfied(),
        _ => true,
    };

    private void Advance(Sequence s)
    {
        while (s.IsRunning && s.Stack.Count > 0)
        {
            var top = s.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Sequence of {s.Owner} failed: {e}");
                s.Stop();
                return;
            }
            if (!s.IsRunning) return;
            if (!more)
            {
                s.Stack.Pop();
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                s.Stack.Push(nested);
                continue;
            }
            s.Waiting = y;
            s.WaitsForEndOfFrame = y is WaitEndOfFrame;
            if (y is WaitSeconds w) s.ResumeAt = (w.RealTime ? clock.RealTimeSinceStart : clock.TimeSinceStart) + w.Seconds;
            return;
        }
        s.Stop();
    }
}
