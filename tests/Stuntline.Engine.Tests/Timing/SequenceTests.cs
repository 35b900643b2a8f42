/*
 * Checks the coroutine-like sequences and delayed calls that a component owns, and the queue that
 * brings work from other threads to the main one. Each test puts a Runner on an object in an empty
 * host, starts routines on it and steps frames, with flags, counters or lists recording what ran.
 * Two tests also measure allocations, because restarting a sequence or recalling a call on its old
 * handle must create no garbage.
 */
using System.Collections;
using Stuntline.Engine.Core;
using Stuntline.Engine.Tests.Support;
using Stuntline.Engine.Timing;

namespace Stuntline.Engine.Tests.Timing;

public class SequenceTests
{
    /// <summary>
    /// Waits once, then calls done. The wait comes from a function, so it is made when the sequence
    /// first runs and not when the test sets it up.
    /// </summary>
    private static IEnumerator After(Func<object?> wait, Action done)
    {
        yield return wait();
        done();
    }

    [Fact]
    public void ScaledWaitFreezesAtTimeScaleZeroWhileRealWaitGoesOn()
    {
        var host = Hosts.Empty();
        var c = host.Scenes.ActiveScene.CreateObject("x").AddComponent<Runner>();
        bool scaled = false, real = false, delayed = false;
        c.StartSequence(After(() => Wait.Seconds(1f), () => scaled = true));
        c.StartSequence(After(() => Wait.RealSeconds(1f), () => real = true));
        c.CallLater("later", () => delayed = true, 0.5f);

        host.Time.TimeScale = 0f;
        // Three seconds of real time pass while scaled time stands still, so only the real wait
        // can end.
        host.StepSeconds(3f);
        Assert.True(real);
        Assert.False(scaled);
        Assert.False(delayed);
        Assert.True(c.IsCallPending("later"));

        host.Time.TimeScale = 1f;
        // The scaled wait still has its whole second to go; the extra 0.05 s keeps rounding over
        // many frames from deciding the result.
        host.StepSeconds(1.05f);
        Assert.True(scaled);
        Assert.True(delayed);
        Assert.False(c.IsCallPending("later"));
    }

    [Fact]
    public void DeactivatingTheOwnerStopsItsSequences()
    {
        var host = Hosts.Empty();
        var go = host.Scenes.ActiveScene.CreateObject("x");
        var c = go.AddComponent<Runner>();
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        var seq = c.StartSequence(Count());
        host.Step(3);
        // Three frames give four ticks: StartSequence runs the routine up to its first yield at
        // once, and each frame adds one.
        Assert.Equal(4, ticks);
        go.SetActive(false);
        Assert.False(seq.IsRunning);
        go.SetActive(true);
        // Switching the object on again does not revive the sequence, so the count stays at 4.
        host.Step(3);
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void NestedSequencesEndOfFrameAndCancelledCalls()
    {
        var host = Hosts.Empty();
        var c = host.Scenes.ActiveScene.CreateObject("x").AddComponent<Runner>();
        var order = new List<string>();
        IEnumerator Inner() { order.Add("inner"); yield return Wait.Seconds(0.1f); order.Add("inner-done"); }
        IEnumerator Outer()
        {
            // Yielding another routine makes Outer wait until Inner has finished, which is why
            // "outer" comes after "inner-done".
            yield return Inner();
            order.Add("outer");
            yield return Wait.EndOfFrame;
            order.Add("eof");
        }
        var outer = c.StartSequence(Outer());
        var cancelled = c.CallLater("x", () => order.Add("cancelled"), 0.05f);
        int repeats = 0;
        c.CallRepeating("r", () => repeats++, 0f, 0.1f);
        cancelled.Cancel();
        host.StepSeconds(0.5f);
        Assert.Equal(["inner", "inner-done", "outer", "eof"], order);
        Assert.False(outer.IsRunning);
        // Calls fall at 0, 0.1, 0.2, 0.3 and 0.4 s; the one at 0.5 s lies on the edge and may go
        // either way through rounding.
        Assert.InRange(repeats, 5, 6);
    }

    /// <summary>Counts frames until it has run <see cref="Frames"/> of them; reset to run again.</summary>
    private sealed class Countdown : IEnumerator
    {
        public int Frames = 2, Ran, Starts;
        public object? Current => null;
        public bool MoveNext()
        {
            // A start is counted on the first move after a reset. With Frames at 2, moves one and
            // two return true and the third returns false, so a finished run leaves Ran at 3.
            if (Ran == 0) Starts++;
            return ++Ran <= Frames;
        }
        public void Reset() => Ran = 0;
    }

    [Fact]
    public void RestartingReusesTheHandleRunsFromTheStartAndMakesNoGarbage()
    {
        var host = Hosts.Empty();
        var c = host.Scenes.ActiveScene.CreateObject("x").AddComponent<Runner>();
        var steps = new Countdown();
        // With no handle to reuse, null makes the call create one; the later restarts pass it back
        // in.
        var first = c.RestartSequence(null, steps);
        host.Step(5);
        Assert.False(first.IsRunning);

        // Once finished and once stopped half-way, in the same frame as the restart.
        for (int round = 0; round < 2; round++)
        {
            steps.Reset();
            var again = c.RestartSequence(first, steps);
            Assert.Same(first, again);
            Assert.True(again.IsRunning);
            host.Step(1);
            // Only the second round stops half-way: after the restart and one frame Ran is 2, so
            // the routine is still running when it is stopped and started again.
            if (round == 1)
            {
                c.StopSequence(again);
                steps.Reset();
                c.RestartSequence(again, steps);
            }
            host.Step(5);
            Assert.False(again.IsRunning);
        }
        // One first start, one in round 0 and two in round 1.
        Assert.Equal(4, steps.Starts);

        // Warm, a kept routine restarted on its handle costs nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        steps.Reset();
        c.RestartSequence(first, steps);
        // The counter is read before any frame runs or any assertion is made, so that their
        // allocations are not charged to the restart.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        host.Step(5);
        Assert.Equal(0, allocated);
        Assert.Equal(5, steps.Starts);
        Assert.Equal(3, steps.Ran);
    }

    [Fact]
    public void RecallingACallPutsItOffOnItsOwnHandleAndMakesNoGarbage()
    {
        var host = Hosts.Empty();
        var c = host.Scenes.ActiveScene.CreateObject("x").AddComponent<Runner>();
        int ran = 0;
        // The delegate is made once and kept, since a capturing lambda written at each call would
        // allocate inside the measured stretch.
        Action act = () => ran++;
        var call = c.RecallLater(null, "boost", act, 0.5f);

        // Put off while pending: it runs once, half a second after the last recall, not the first.
        host.StepSeconds(0.3f);
        Assert.Same(call, c.RecallLater(call, "boost", act, 0.5f));
        host.StepSeconds(0.3f);
        // At 0.6 s the first due time of 0.5 s has passed, but the recall at 0.3 s moved it to 0.8
        // s.
        Assert.Equal(0, ran);
        host.StepSeconds(0.3f);
        Assert.Equal(1, ran);
        Assert.False(c.IsCallPending("boost"));

        // Recalled once finished, and after a cancel by name in the same frame: it runs again each time.
        Assert.Same(call, c.RecallLater(call, "boost", act, 0.1f));
        host.StepSeconds(0.2f);
        c.RecallLater(call, "boost", act, 0.1f);
        c.CancelCall("boost");
        c.RecallLater(call, "boost", act, 0.1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        c.RecallLater(call, "boost", act, 0.1f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        host.StepSeconds(0.2f);
        // One run from the first part, one from the recall of the finished call, and one from the
        // recalls around the cancel, which together leave a single pending call.
        Assert.Equal(3, ran);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void MainThreadQueueRunsPostedWorkOnTheNextFrame()
    {
        var host = Hosts.Empty();
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var t = new Thread(() => host.MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start();
        // Join makes sure the work has been posted before the check; a result still at -1 then
        // shows that Post did not run it on the posting thread.
        t.Join();
        Assert.Equal(-1, ranOn);
        host.Step();
        Assert.Equal(mainThread, ranOn);
    }
}
