/*
 * Checks tweens over time: delays, loops, eases, time scale, callbacks, stopping, retargeting and
 * pausing. Each test takes a host and one object from Stage, starts tweens through the static
 * Tween methods and steps fixed frames, then compares the object's transform with a value worked
 * out by hand. A tween is a component on its object, and an object holds one for each kind, so a
 * second move takes over the first one's component while a rotation runs beside it. A finished or
 * stopped tween leaves the object.
 */
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Tests.Support;
using Stuntline.Engine.Tweening;

namespace Stuntline.Engine.Tests.Tweening;

public class TweenTimingTests
{
    /// <summary>
    /// The delays and durations used here are whole multiples of 0.05 s, so the points checked fall
    /// on frame boundaries.
    /// </summary>
    private const float Frame = 0.05f;

    private static (HeadlessHost Host, GameObject Prop) Stage()
    {
        var host = Hosts.Empty();
        return (host, host.Scenes.ActiveScene.CreateObject("prop"));
    }

    // x from 0 to 10 over 2 s; "seconds" of real time pass at the given time scale.
    [Theory]
    [InlineData("linear", "none", 0f, false, 1f, 1.0f, 5f, true)]
    [InlineData("linear", "none", 0f, false, 1f, 3.0f, 10f, false)]
    [InlineData("easeInQuad", "none", 0f, false, 1f, 1.0f, 2.5f, true)]
    [InlineData("easeOutQuad", "none", 0f, false, 1f, 1.0f, 7.5f, true)]
    [InlineData("linear", "none", 0.5f, false, 1f, 0.4f, 0f, true)]
    [InlineData("linear", "none", 0.5f, false, 1f, 1.0f, 2.5f, true)]
    [InlineData("linear", "loop", 0f, false, 1f, 2.5f, 2.5f, true)]
    [InlineData("linear", "loop", 0.5f, false, 1f, 2.75f, 10f, true)]   // holding at the end before the repeat
    [InlineData("linear", "loop", 0.5f, false, 1f, 3.5f, 2.5f, true)]
    [InlineData("linear", "pingPong", 0f, false, 1f, 3.5f, 2.5f, true)] // on the way back
    [InlineData("linear", "pingPong", 0f, false, 1f, 4.0f, 0f, true)]   // home again
    [InlineData("linear", "pingPong", 0f, false, 1f, 4.5f, 2.5f, true)] // and out again
    [InlineData("easeInQuad", "pingPong", 0f, false, 1f, 3.0f, 2.5f, true)] // the back leg mirrors the ease
    [InlineData("linear", "pingPong", 0.5f, false, 1f, 3.5f, 7.5f, true)]
    [InlineData("linear", "none", 0f, false, 0f, 1.0f, 0f, true)]      // time scale 0 freezes a scaled tween
    [InlineData("linear", "none", 0f, true, 0f, 1.0f, 5f, true)]       // but not an unscaled one
    [InlineData("linear", "none", 1f, true, 0f, 1.5f, 2.5f, true)]     // whose delay is real time too
    [InlineData("linear", "none", 1f, false, 0f, 5.0f, 0f, true)]
    [InlineData("linear", "none", 0f, false, 0.5f, 2.0f, 5f, true)]
    public void MoveTimings(string ease, string loop, float delay, bool ignoreTimeScale, float timeScale, float seconds, float expectedX, bool running)
    {
        var (host, prop) = Stage();
        // The scale is set before the tween starts, so it applies to the delay as well as to the
        // pass.
        host.Time.TimeScale = timeScale;
        var tween = Tween.MoveTo(prop, TweenArgs.Of(
            "x", 10f, "time", 2f, "delay", delay, "ignoretimescale", ignoreTimeScale, "easetype", ease, "looptype", loop));

        host.StepSeconds(seconds, Frame);

        // With "loop" and a delay of 0.5 s, the first pass runs from 0.5 to 2.5 s, the object
        // holds at 10 until 3.0 s, and at 3.5 s the second pass has done a quarter: 2.5. For
        // easeInQuad with "pingPong" at 3.0 s the way back is half done; mirroring the ease gives
        // 0.5^2 x 10 = 2.5, where easing afresh from 10 would give 7.5.
        Assert.Equal(expectedX, prop.Transform.Position.X, 0.01f);
        Assert.Equal(running, tween.IsRunning);
        if (!running)
        {
            // IsRunning turns false first; the component is only required to be gone one frame
            // later.
            host.Step();
            Assert.Empty(prop.GetComponents<Tween>());
        }
    }

    [Fact]
    public void ADelayWrittenDuringAPassAppliesFromTheNextRepetition()
    {
        var (host, prop) = Stage();
        var tween = Tween.MoveTo(prop, TweenArgs.Of("x", 10f, "time", 1f, "looptype", "loop"));

        host.StepSeconds(0.5f, Frame);
        // The first pass ends at 1.0 s, the new delay then runs until 2.0 s, and the repeat is
        // half done at 2.5 s.
        tween.Delay = 1f;
        host.StepSeconds(0.4f, Frame);
        Assert.Equal(9f, prop.Transform.Position.X, 0.01f);   // the pass under way is not held up

        host.StepSeconds(0.6f, Frame);                          // 1.5 s: pass over, waiting
        Assert.Equal(10f, prop.Transform.Position.X, 0.01f);
        Assert.True(tween.IsWaiting);

        host.StepSeconds(1.0f, Frame);                          // 2.5 s: half way through the repeat
        Assert.Equal(5f, prop.Transform.Position.X, 0.01f);
        // Only finished passes count, so the repeat under way is not included.
        Assert.Equal(1, tween.CompletedPasses);
    }

    [Fact]
    public void LocalMovesChainThroughCompletionCallbacksOnOneComponent()
    {
        // A strip that jumps to a start, slides across over 2 s, then slides back.
        var (host, prop) = Stage();
        var parent = host.Scenes.ActiveScene.CreateObject("panel").At(new System.Numerics.Vector3(100, 0, 0));
        prop.Transform.SetParent(parent.Transform, keepWorldPose: false);
        var calls = new List<string>();
        // A duration of 0 still completes through a frame: the jump and its callback are both seen
        // after the first step.
        var first = Tween.MoveLocalX(prop, 541.05f, 0f, Ease.Linear, () =>
        {
            calls.Add("at start");
            // This starts a move from inside the callback of the move that is just ending, on the
            // same component. Completing the first must therefore not stop or remove what the
            // callback has set up.
            Tween.MoveLocalX(prop, -541.08f, 2f, Ease.Linear, () =>
            {
                calls.Add("across");
                Tween.MoveLocalX(prop, 541.05f, 2f, Ease.Linear, () => calls.Add("back"));
            });
        });

        host.Step(1, Frame);
        Assert.Equal(541.05f, prop.Transform.LocalPosition.X, 0.01f);
        Assert.Equal(["at start"], calls);

        host.StepSeconds(1f, Frame);
        // The slide covers about 27 units a frame, so a tolerance of 0.5 proves that it began
        // exactly with the frame after the callback. Half-way between 541.05 and -541.08 is about
        // 0.
        Assert.Equal(0f, prop.Transform.LocalPosition.X, 0.5f);
        Assert.Same(first, Tween.Find(prop, TweenKinds.Move));
        Assert.Single(prop.GetComponents<Tween>());

        // Two slides of 2 s need 4 s, and this brings the total to 4.1 s.
        host.StepSeconds(3.1f, Frame);
        Assert.Equal(["at start", "across", "back"], calls);
        Assert.Equal(541.05f, prop.Transform.LocalPosition.X, 0.01f);
        // The parent stands at x = 100, so the world position differs from the local one by that
        // much.
        Assert.Equal(641.05f, prop.Transform.Position.X, 0.01f);
        Assert.False(first.IsRunning);
    }

    [Fact]
    public void StoppingLeavesTheObjectWhereItIsWithoutTheCallback()
    {
        var (host, prop) = Stage();
        bool completed = false;
        var move = Tween.MoveTo(prop, TweenArgs.Of("x", 10f, "time", 2f, "oncomplete", (Action)(() => completed = true)));
        var spin = Tween.RotateTo(prop, TweenArgs.Of("y", 90f, "time", 2f));
        var grow = Tween.ScaleTo(prop, TweenArgs.Of("x", 3f, "time", 2f));
        // Tweens of different kinds do not replace each other, and the components are listed in
        // the order they were started.
        Assert.Equal(["move", "rotate", "scale"], prop.GetComponents<Tween>().Select(t => t.Kind));

        host.StepSeconds(1f, Frame);
        move.Stop();
        // The move would have ended within this time, so a position still at 5 and an unset flag
        // show that stopping was final.
        host.StepSeconds(2f, Frame);
        Assert.Equal(5f, prop.Transform.Position.X, 0.01f);
        Assert.False(completed);
        Assert.DoesNotContain(move, prop.GetComponents<Tween>());

        // Removing through the component itself (as a panel resetting its elements does).
        spin.Destroy();
        Tween.StopAll(prop);
        host.Step();
        Assert.Empty(prop.GetComponents<Tween>());
        Assert.False(grow.IsRunning);
    }

    [Fact]
    public void ANewTweenOfAKindRetargetsTheRunningOneAndKeepsItsHandle()
    {
        var (host, prop) = Stage();
        var first = Tween.MoveTo(prop, TweenArgs.Of("x", 10f, "time", 2f, "looptype", "loop"));
        host.StepSeconds(1f, Frame);

        // The object is at 5 now, and the new tween starts from there. Its table names no loop
        // type, so the looping of the first must not carry over to the shared component.
        var second = Tween.MoveTo(prop, TweenArgs.Of("x", 0f, "time", 1f));
        Assert.Same(first, second);
        host.StepSeconds(0.5f, Frame);
        Assert.Equal(2.5f, prop.Transform.Position.X, 0.01f);   // from 5 back towards 0
        host.StepSeconds(1f, Frame);
        Assert.False(first.IsRunning);                            // the new one does not loop
    }

    [Fact]
    public void ATweenWaitsWhileItsObjectIsInactiveOrItIsDisabled()
    {
        var (host, prop) = Stage();
        var tween = Tween.MoveTo(prop, TweenArgs.Of("x", 10f, "time", 2f));
        host.StepSeconds(1f, Frame);
        prop.SetActive(false);
        host.StepSeconds(5f, Frame);
        prop.SetActive(true);
        tween.Enabled = false;
        // Ten seconds pass in the two kinds of pause, far more than the second left in the tween.
        // It neither moves meanwhile nor catches up afterwards: 0.5 s more takes it from 5 to 7.5.
        host.StepSeconds(5f, Frame);
        Assert.Equal(5f, prop.Transform.Position.X, 0.01f);
        tween.Enabled = true;
        host.StepSeconds(0.5f, Frame);
        Assert.Equal(7.5f, prop.Transform.Position.X, 0.01f);
    }

    [Theory]
    [InlineData(90f, false, 0.5f, 45f)]
    [InlineData(360f, false, 0.5f, 180f)]   // angles are taken as written: 360 is a whole turn
    [InlineData(360f, false, 1.0f, 0f)]
    [InlineData(90f, true, 0.5f, 75f)]      // local to a parent turned by 30
    public void RotationTurnsThroughTheWrittenAngles(float targetY, bool isLocal, float seconds, float expectedWorldYaw)
    {
        var (host, prop) = Stage();
        if (isLocal)
        {
            var parent = host.Scenes.ActiveScene.CreateObject("base").At(default, new System.Numerics.Vector3(0, 30, 0));
            prop.Transform.SetParent(parent.Transform, keepWorldPose: false);
        }
        Tween.RotateTo(prop, TweenArgs.Of("y", targetY, "time", 1f, "islocal", isLocal));
        host.StepSeconds(seconds, Frame);
        // World yaw is the parent's turn plus the local one: 30 + 90 x 0.5 = 75. Half of a 360
        // degree turn reads 180, whereas a shortest-way rotation would not move at all; the whole
        // turn reads 0 because the angle wraps.
        Assert.Equal(expectedWorldYaw, prop.Transform.EulerAngles.Y, 0.05f);
    }

    [Fact]
    public void AnEntranceScalesAndFadesOnRealTimeWhilePaused()
    {
        var (host, element) = Stage();
        element.Transform.LocalScale = System.Numerics.Vector3.Zero;
        float alpha = 0f;
        host.Time.TimeScale = 0f;
        Tween.ScaleTo(element, TweenArgs.Of("x", 1f, "y", 1f, "z", 1f, "time", 1f, "ignoretimescale", true, "easeType", "easeOutBack"));
        // Without "ignoretimescale" this turn stays frozen while the other two run, and begins
        // once the time scale is back at 1.
        Tween.RotateTo(element, TweenArgs.Of("z", 2f, "time", 1f, "easeType", Ease.Linear));
        Tween.Value(element, 0f, 1f, 1f, a => alpha = a, ignoreTimeScale: true);

        host.StepSeconds(0.5f, Frame);
        // The expected size comes from the ease itself, about 1.088 at half time, so the element
        // is briefly larger than its target.
        float expected = Easing.Evaluate(Ease.EaseOutBack, 0.5f);
        Assert.Equal(new System.Numerics.Vector3(expected), element.Transform.LocalScale);
        Assert.Equal(0.5f, alpha, 0.01f);
        Assert.Equal(0f, element.Transform.EulerAngles.Z, 0.01f);   // the turn runs on scaled time

        host.Time.TimeScale = 1f;
        // The scale and the fade have 0.5 s left, but the turn needs this whole second because
        // none of its time has passed yet.
        host.StepSeconds(1f, Frame);
        Assert.Equal(System.Numerics.Vector3.One, element.Transform.LocalScale);
        Assert.Equal(1f, alpha);
        Assert.Equal(2f, element.Transform.EulerAngles.Z, 0.01f);
    }

    [Fact]
    public void AValueTweenWhoseSetterFailsEndsInsteadOfFailingEveryFrame()
    {
        var (host, prop) = Stage();
        var tween = Tween.Value(prop, 0f, 1f, 1f, _ => throw new InvalidOperationException("image gone"));
        // The setter's exception reaches whoever steps the host; it is not swallowed by the tween.
        Assert.Throws<InvalidOperationException>(() => host.Step(2, Frame));
        Assert.False(tween.IsRunning);
        // These frames must pass without an exception, which shows that the failed tween no longer
        // calls its setter.
        host.Step(2, Frame);
    }
}
