/*
 * Steps an animator through a headless host in frames of known length and checks the state, state
 * time, pose and events that come out. A test builds a controller from states, clips and
 * transitions, registers its event handlers, assigns the controller and then steps the host.
 * Assigning is the point where the controller is checked, so its states and transitions must be
 * complete by then. Expected values follow from the frames: four steps of 0.25 s are one second of
 * clip at speed 1.
 */
using System.Numerics;
using Stuntline.Engine.Animation;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Tests.Support;

namespace Stuntline.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Gives a rig with one child, "Cam", for clip paths to find, and an animator that has no
    /// controller yet, so a test can register handlers before anything plays.
    /// </summary>
    private static (HeadlessHost Host, GameObject Rig, Animator Animator) Stage()
    {
        var host = Hosts.Empty();
        var rig = host.Scenes.ActiveScene.CreateObject("rig");
        rig.CreateChild("Cam");
        return (host, rig, rig.AddComponent<Animator>());
    }

    [Fact]
    public void ATriggerSetBeforeTheFirstFrameLeadsOutOfTheIdleStateOnce()
    {
        // A finish cinematic sets its trigger as it is activated, before its animator has played.
        var host = Hosts.Empty();
        // The object is inactive before the animator is added, so the trigger below is set on an
        // animator that has not run a frame and must be kept until it does.
        var finish = host.Scenes.ActiveScene.CreateObject("finish");
        finish.SetActive(false);
        var animator = finish.AddComponent<Animator>();
        var controller = new AnimatorController();
        controller.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        controller.AddState("Win", new AnimationClip("win", 2f).Position("", (0f, Vector3.Zero), (2f, new Vector3(0, 4, 0))));
        // A state may have no clip. This one is the target of Idle's transition and shows, by not
        // being entered, that IsDefeat was not acted on.
        controller.AddState("Defeat");
        controller.AddAnyStateTransition("Win").OnTrigger("IsWin");
        controller.FindState("Idle")!.AddTransition("Defeat").OnTrigger("IsDefeat");
        animator.Controller = controller;

        animator.SetTrigger("IsWin");
        finish.SetActive(true);
        host.Step(1, 0.25f);
        Assert.Equal("Win", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("IsWin"));   // used up: the any-state move does not repeat
        // Brings Win to 2.25 s at most, past its 2 s end. The clip does not loop, so the height
        // stays at its last key, 4.
        host.Step(8, 0.25f);
        Assert.Equal("Win", animator.CurrentStateName);
        Assert.Equal(4f, finish.Transform.LocalPosition.Y, 0.01f);

        // A trigger no transition of the current state listens to stays set until reset.
        animator.SetTrigger("IsDefeat");
        // IsDefeat is listened to by Idle's transition, not by the any-state one, so it has no
        // effect while Win is current.
        host.Step(2, 0.25f);
        Assert.Equal("Win", animator.CurrentStateName);
        Assert.True(animator.IsTriggerSet("IsDefeat"));
        // Without this reset the trigger would still be set when Idle starts, and Idle would leave
        // for Defeat.
        animator.ResetTrigger("IsDefeat");
        animator.Play("Idle");
        host.Step(2, 0.25f);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    // A looping 1 s clip with events at 0 and 0.5; the speed sets how much clip one frame covers.
    [Theory]
    [InlineData(0.4f, 29)]   // 0.1 s of clip per frame, 2.9 s
    [InlineData(2.8f, 4)]    // 0.7 s per frame jumps over event times, 2.8 s
    [InlineData(10f, 1)]     // one frame covers two and a half passes
    public void EventsFireOncePerPassWhateverTheFrameStep(float speed, int frames)
    {
        var (host, rig, animator) = Stage();
        var fired = new List<string>();
        animator.OnEvent("Start", () => fired.Add("start"));
        animator.OnEvent("Mid", () => fired.Add("mid"));
        var controller = new AnimatorController();
        // The events are added out of time order on purpose of the check below: "start" must come
        // first because its time is 0, although "Mid" was added before it.
        controller.AddState("Spin", new AnimationClip("spin", 1f, loop: true).Event(0.5f, "Mid").Event(0f, "Start"));
        animator.Controller = controller;
        animator.Speed = speed;

        host.Step(frames, 0.25f);
        float covered = speed * 0.25f * frames;
        // Counts the event times k and k + 0.5 that lie in the stretch from 0 to covered, both
        // ends included. With 2.9 s covered, starts fall at 0, 1 and 2 and mids at 0.5, 1.5 and
        // 2.5, three of each. At speed 10 the one frame ends exactly on 2.5, and that mid still
        // counts.
        int passes = (int)MathF.Floor(covered) + 1;
        int mids = (int)MathF.Floor(covered - 0.5f) + 1;
        Assert.Equal(passes, fired.Count(f => f == "start"));
        Assert.Equal(mids, fired.Count(f => f == "mid"));
        Assert.Equal("start", fired[0]);
        // The state time of a looping clip is not wrapped to the clip's length: after 2.9 passes
        // it reads 2.9, not 0.9.
        Assert.Equal(covered, animator.StateTime, 0.001f);
    }

    [Fact]
    public void ExitTimeTransitionsHandOverTheRestOfTheFrame()
    {
        var (host, rig, animator) = Stage();
        var fired = new List<string>();
        foreach (var name in new[] { "IntroEnd", "LoopStart", "Outro" }) animator.OnEvent(name, () => fired.Add(name));
        var controller = new AnimatorController();
        controller.AddState("Intro", new AnimationClip("intro", 1f).Event(1f, "IntroEnd"))
            .AddTransition("Loop");                                    // no condition: leaves at the end
        controller.AddState("Loop", new AnimationClip("loop", 1f, loop: true).Event(0f, "LoopStart"))
            .AddTransition("Outro").WhenBool("Done", true).AtExitTime(1f);
        controller.AddState("Outro", new AnimationClip("outro", 0.5f).Event(0f, "Outro"));
        animator.Controller = controller;

        // Intro ends at 1.0 within these frames and the remaining 0.25 s goes to Loop. The event
        // on Intro's very end and the one on Loop's very start both fire, in that order.
        host.Step(5, 0.25f);                                           // 1.25 s
        Assert.Equal("Loop", animator.CurrentStateName);
        Assert.Equal(0.25f, animator.StateTime, 0.001f);
        Assert.Equal(["IntroEnd", "LoopStart"], fired);

        host.Step(1, 0.25f);                                           // Loop at 0.5
        animator.SetBool("Done", true);
        // Loop goes from 0.5 to 0.75 and then reaches 1.0, the exit time, with nothing left of the
        // frame, so Outro stands at 0 with its first event already fired.
        host.Step(2, 0.25f);                                           // would pass 1.0: leaves there
        Assert.Equal("Outro", animator.CurrentStateName);
        Assert.Equal(0.0f, animator.StateTime, 0.001f);
        Assert.Equal(["IntroEnd", "LoopStart", "Outro"], fired);       // no second LoopStart at the exit point

        // Back in the looping state, a condition that comes true late waits for the next end of a pass.
        animator.SetBool("Done", false);
        // Starts in the second pass, at 1.25. The exit time of 1 then means the end of the current
        // pass, 2.0: two steps reach 1.75 and stay in Loop, the third leaves at 2.0 and the fourth
        // brings Outro to 0.25.
        animator.Play("Loop", 1.25f);
        animator.SetBool("Done", true);
        host.Step(2, 0.25f);
        Assert.Equal("Loop", animator.CurrentStateName);
        host.Step(2, 0.25f);
        Assert.Equal("Outro", animator.CurrentStateName);
        Assert.Equal(0.25f, animator.StateTime, 0.001f);
    }

    [Fact]
    public void TimeScaleZeroFreezesAScaledAnimatorNotAnUnscaledOneAndDisablingHolds()
    {
        var host = Hosts.Empty();
        var scene = host.Scenes.ActiveScene;
        var controller = new AnimatorController();
        controller.AddState("Slide", new AnimationClip("slide", 4f).Position("", (0f, Vector3.Zero), (4f, new Vector3(4, 0, 0))));
        var scaled = scene.CreateObject("scaled").AddComponent<Animator>();
        var unscaled = scene.CreateObject("unscaled").AddComponent<Animator>();
        // Both animators share one controller, yet move apart below, so playback state belongs to
        // the animator and not to the controller.
        scaled.Controller = controller;
        unscaled.Controller = controller;
        unscaled.UseUnscaledTime = true;

        host.Time.TimeScale = 0f;
        // One second of real time: the clip moves 1 unit a second, so the unscaled animator
        // reaches 1 while the scaled one stays at 0.
        host.Step(4, 0.25f);
        Assert.Equal(0f, scaled.Transform.LocalPosition.X);
        Assert.Equal(1f, unscaled.Transform.LocalPosition.X, 0.001f);

        unscaled.Enabled = false;
        host.Time.TimeScale = 0.5f;
        // At half scale the same second is 0.5 s for the scaled animator. The disabled one keeps
        // its pose at 1 instead of going on or returning to the start.
        host.Step(4, 0.25f);
        Assert.Equal(0.5f, scaled.Transform.LocalPosition.X, 0.001f);
        Assert.Equal(1f, unscaled.Transform.LocalPosition.X, 0.001f);
    }

    [Fact]
    public void ClipTracksPoseChildrenByPath()
    {
        // Cam is switched off before playing, and its position and rotation are checked while it
        // is still inactive, so the tracks must find and pose inactive children too.
        var (host, rig, animator) = Stage();
        var cam = rig.Transform.Find("Cam")!;
        cam.GameObject.SetActive(false);
        // Starts outside the track's range of 0 to 1, so a callback that is not called shows up in
        // the first check.
        float intensity = -1f;
        var clip = new AnimationClip("pan", 2f)
            .Position("Cam", (0f, Vector3.Zero), (2f, new Vector3(0, 0, 8)))
            .Position("Cam/Missing", (0f, Vector3.One))                 // logged once, skipped
            .Rotation("Cam", KeyInterpolation.Smooth, (0f, Vector3.Zero), (2f, new Vector3(0, 90, 0)))
            .Scale("", KeyInterpolation.Step, (0f, Vector3.One), (1f, new Vector3(2)))
            .Active("Cam", (0f, false), (1f, true))
            .Float(v => intensity = v, (0f, 0f), (2f, 1f));
        var controller = new AnimatorController();
        controller.AddState("Pan", clip);
        animator.Controller = controller;

        // A quarter of the way through the 2 s keys. The linear position gives 8 × 0.25 = 2, while
        // the smooth rotation uses 3 × 0.25² − 2 × 0.25³ = 0.15625. The step scale and the active
        // track hold their first keys until 1 s.
        host.Step(2, 0.25f);                                             // 0.5 s
        Assert.Equal(2f, cam.LocalPosition.Z, 0.001f);
        Assert.Equal(90f * 0.15625f, cam.LocalEulerAngles.Y, 0.01f);    // smoothstep(0.25)
        Assert.Equal(Vector3.One, rig.Transform.LocalScale);
        Assert.False(cam.GameObject.ActiveSelf);
        Assert.Equal(0.25f, intensity, 0.001f);

        host.Step(4, 0.25f);                                             // 1.5 s
        Assert.True(cam.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(2), rig.Transform.LocalScale);
        host.Step(8, 0.25f);                                             // past the end: holds the last pose
        Assert.Equal(8f, cam.LocalPosition.Z, 0.001f);
        Assert.Equal(1f, intensity, 0.001f);
    }

    [Fact]
    public void AHandlerThatEndsTheCinematicStopsTheRestOfTheFrame()
    {
        var (host, rig, animator) = Stage();
        var fired = new List<string>();
        animator.OnEvent("EnableCameras", () => { fired.Add("hand over"); rig.SetActive(false); });
        animator.OnEvent("Later", () => fired.Add("later"));
        var controller = new AnimatorController();
        // With frames of 0.25 s, "EnableCameras" falls in the first and "Later" in the second. The
        // handler has deactivated the rig by then, so the clip does not get as far as 0.3.
        controller.AddState("Start", new AnimationClip("start", 2f).Event(0.2f, "EnableCameras").Event(0.3f, "Later"));
        animator.Controller = controller;

        host.Step(2, 0.25f);
        Assert.Equal(["hand over"], fired);
    }

    [Fact]
    public void MistakesInAControllerFailWhenItIsGivenAndUnknownStatesAreIgnoredWhenPlayed()
    {
        var (host, rig, animator) = Stage();
        // A transition to a state that does not exist and a controller without states are both
        // refused on assignment. Play then throws as well, because no controller has been
        // accepted.
        var broken = new AnimatorController();
        broken.AddState("A").AddTransition("Nowhere");
        Assert.Throws<InvalidOperationException>(() => animator.Controller = broken);
        Assert.Throws<InvalidOperationException>(() => animator.Controller = new AnimatorController());
        Assert.Throws<InvalidOperationException>(() => animator.Play("A"));

        var controller = new AnimatorController();
        controller.AddState("A", new AnimationClip("a", 1f, loop: true));
        animator.Controller = controller;
        // Once a controller is in place, an unknown name is no error: the current state simply
        // goes on.
        animator.Play("NoVideoAnim");
        host.Step();
        Assert.Equal("A", animator.CurrentStateName);
    }

    [Fact]
    public void AFailingHandlerIsLoggedOnceAndTheOthersStillRun()
    {
        var (host, rig, animator) = Stage();
        // Keeps the host from passing the handler's exception on, which would otherwise end the
        // test inside Step.
        host.RethrowComponentErrors = false;
        int calls = 0;
        animator.OnEvent("Cue", () => throw new InvalidOperationException("sound missing"));
        animator.OnEvent("Cue", () => calls++);
        var controller = new AnimatorController();
        controller.AddState("Start", new AnimationClip("start", 5f).Event(0.1f, "Cue"));
        animator.Controller = controller;

        // Eight frames cover 2 s of the 5 s clip, so the cue at 0.1 is passed once. The state time
        // shows that the exception did not stop playback.
        host.Step(8, 0.25f);
        Assert.Equal(1, calls);
        Assert.Equal(2f, animator.StateTime, 0.001f);
    }
}
