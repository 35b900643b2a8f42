/*
 * Checks UIAnimationsManager, which brings a list of elements in one after another and then shows
 * the objects held back until the end. Make builds the stage, the elements, one held-back object
 * and the panel with the manager, and returns them as a Panel. A test then steps time and reads
 * which objects are active, their scale or their alpha. The elements are created active, and the
 * manager has to hide them as the panel comes on, before the first step.
 */
using System.Numerics;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.UI;
using Stuntline.Game.Effects;
using Stuntline.Game.Tests.Support;

namespace Stuntline.Game.Tests.Effects;

public class UIAnimationsManagerTests : GameStateTest
{
    private sealed record Panel(StuntStage Stage, UIAnimationsManager Manager, List<GameObject> Items, GameObject Hidden);

    /// <summary>
    /// Items keeps the order of entry, and Hidden is the object in nonScaleAbleItems. The set
    /// callback runs after the default fields are filled, so a test can override them.
    /// </summary>
    private static Panel Make(int count, Action<UIAnimationsManager>? set = null, bool withSound = false)
    {
        var stage = new StuntStage();
        AudioSource? sfx = null;
        if (withSound)
        {
            sfx = stage.Spawn<AudioSource>("Pop");
            // Keeps the source silent on its own, so that PlayCount counts only the plays the
            // manager asks for.
            sfx.PlayOnEnable = false;
            sfx.Clip = AudioClip.FromSamples("pop", new float[10], 1000);
        }
        var items = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            // Three different channel values let the fade test notice if the manager touches
            // anything but alpha.
            items.Add(stage.Make("Item " + i, g => g.AddComponent<UiImage>().Color = new Color(0.2f, 0.4f, 0.6f)));
        }
        var hidden = stage.Make("Close");
        // The panel is made last because the manager needs the elements, the held-back object and
        // the sound when it comes on.
        var panel = stage.Make("Panel", g =>
        {
            var m = g.AddComponent<UIAnimationsManager>();
            m.animSFX = sfx;
            m.scaleAbleItems.AddRange(items);
            m.nonScaleAbleItems.Add(hidden);
            set?.Invoke(m);
        });
        return new Panel(stage, panel.GetComponent<UIAnimationsManager>()!, items, hidden);
    }

    [Fact]
    public void FourElementsComeInAThirdOfASecondApartAndTheHiddenOnesAfterTheLast()
    {
        var p = Make(4);
        var appeared = new float?[4];
        float? hiddenBack = null;
        float t = 0f;
        // 150 frames of 20 ms cover 3 s, well past the 1.2 s at which the held-back object is due.
        for (int frame = 0; frame < 150; frame++)
        {
            // The state is read before the step, so time 0 is what Make left behind. An element
            // the manager had failed to hide would be recorded here at 0 and miss its range.
            for (int i = 0; i < 4; i++) if (appeared[i] == null && p.Items[i].ActiveSelf) appeared[i] = t;
            if (hiddenBack == null && p.Hidden.ActiveSelf) hiddenBack = t;
            p.Stage.Step();
            t += StuntStage.Frame;
        }
        // The spacing checked is 0.3 s, not an exact third of a second.
        float[] expected = [0f, 0.3f, 0.6f, 0.9f];
        // Each wait ends on the first frame at or past its time: up to one 20 ms frame late per wait.
        for (int i = 0; i < 4; i++) Assert.InRange(appeared[i]!.Value, expected[i] - 0.001f, expected[i] + 0.021f * (i + 1));
        // The held-back object follows one more 0.3 s after the last element: 4 x 0.3 = 1.2 s.
        // Five waits lie behind it, hence five frames of slack.
        Assert.InRange(hiddenBack!.Value, 1.2f - 0.001f, 1.2f + 0.021f * 5);
        Assert.Equal(5.3f, p.Manager.LoopDelay, 4);
        Assert.All(p.Items, i => Assert.Equal(Vector3.One, i.Transform.LocalScale));
    }

    [Fact]
    public void TheSoundPlaysForTheFirstSevenOfTen()
    {
        int plays = 0;
        var p = Make(10, withSound: true);
        // Starting from zero means that a sound played while the panel was being made is counted
        // in the first frame too.
        int lastCount = 0;
        for (int frame = 0; frame < 250; frame++)
        {
            p.Stage.Step();
            int now = p.Manager.animSFX!.PlayCount;
            plays += now - lastCount;
            lastCount = now;
        }
        Assert.Equal(7, plays);
    }

    [Fact]
    public void AFadeChangesAlphaOnlyAndEndsOpaqueAfterAppearTime()
    {
        var p = Make(1, m =>
        {
            m.alphaChange = true;
            m.appearTime = 2f;
        });
        var image = p.Items[0].GetComponent<UiImage>()!;
        p.Stage.Step();
        Assert.InRange(image.Color.A, 0f, 0.05f);
        p.Stage.Seconds(1f);
        Assert.InRange(image.Color.A, 0.4f, 0.6f);   // half way at half time, not a quarter
        // That makes about 2.12 s in all, just past the 2 s appearTime.
        p.Stage.Seconds(1.1f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), image.Color);   // own colour kept, alpha exactly 1
    }

    [Fact]
    public void AnEmptyListLeavesTheHiddenElementsHidden()
    {
        var p = Make(0);
        // Four elements finish in 1.2 s, so 3 s is ample for an empty entrance to show its
        // mistake.
        p.Stage.Seconds(3f);
        Assert.False(p.Hidden.ActiveSelf);
    }

    [Fact]
    public void AReplayStopsTheRunningEntranceFirst()
    {
        var p = Make(4);
        p.Stage.Seconds(0.5f);   // two in
        // The manager reads this flag in a frame, so the replay begins in the step that follows.
        // Afterwards the old entrance would stand at about 0.72 s with the third element in, while
        // the new one is at about 0.2 s, before even its second.
        p.Manager.reFresh = true;
        p.Stage.Step();
        // The old entrance would bring the third element in at 0.6 s of its own clock.
        p.Stage.Seconds(0.2f);
        Assert.False(p.Items[2].ActiveSelf);
        Assert.False(p.Hidden.ActiveSelf);
    }

    [Fact]
    public void IgnoringTimePlaysUnderAPauseAndTheLoopClockWaits()
    {
        var p = Make(2, m =>
        {
            m.ignoreTime = true;
            m.inLoop = true;
        });
        // The pause begins before the first step, so the whole entrance has to run on real time.
        p.Stage.Host.Time.TimeScale = 0f;
        p.Stage.Seconds(1.5f);
        Assert.True(p.Items[1].ActiveSelf);
        Assert.True(p.Hidden.ActiveSelf);
        Assert.Equal(Vector3.One, p.Items[1].Transform.LocalScale);
        p.Stage.Seconds(10f);   // 10 s of pause: no loop restart
        // A restarted loop would have hidden this object again until the last element was in.
        Assert.True(p.Hidden.ActiveSelf);
    }

    [Fact]
    public void ReduceMotionShowsEverythingAtOnce()
    {
        // The switch is static and so outlives this test. The finally block puts it back even when
        // an assert fails, or later tests would see no staggered entrance.
        UIAnimationsManager.ReduceMotion = true;
        try
        {
            var p = Make(3);
            p.Stage.Step();
            Assert.All(p.Items, i => Assert.Equal((true, Vector3.One), (i.ActiveSelf, i.Transform.LocalScale)));
            Assert.True(p.Hidden.ActiveSelf);
        }
        finally
        {
            UIAnimationsManager.ReduceMotion = false;
        }
    }
}
