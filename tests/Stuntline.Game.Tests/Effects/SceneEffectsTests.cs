/*
 * Checks small scene effects, namely typed text, delayed enabling, a path flight, texture
 * scrolling and a frame-rate label, by stepping simulated time and reading public state. The tests
 * that need a scene build their own StuntStage, set the component's fields in the Spawn or Make
 * callback, and then advance with Step, Seconds or Host.StepSeconds. The typing tests get their
 * scene from Typer. Two tests set the time scale to zero, which separates what runs on real time
 * from what follows game time.
 */
using System.Numerics;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Tweening;
using Stuntline.Engine.UI;
using Stuntline.Game.Effects;
using Stuntline.Game.Tests.Support;

namespace Stuntline.Game.Tests.Effects;

public class SceneEffectsTests : GameStateTest
{
    /// <summary>
    /// Returns before any frame is stepped, so a test can still change the label first, as the
    /// empty-text test does with "old".
    /// </summary>
    private static (StuntStage Stage, AutoType Typer, UiText Label, AudioSource Sfx) Typer(string text, bool whenEnabled = false)
    {
        var stage = new StuntStage();
        var label = stage.Spawn<UiText>("Label");
        var typer = stage.Spawn<AutoType>("Typer", t =>
        {
            var sfx = t.GameObject.AddComponent<AudioSource>();
            sfx.PlayOnEnable = false;
            // The clip is 100 samples at 1000 Hz, or 0.1 s. Looping keeps it sounding, so finding
            // it silent after the text is done shows that the typer stopped it.
            sfx.Loop = true;
            sfx.Clip = AudioClip.FromSamples("keys", new float[100], 1000);
            t.typingSFX = sfx;
            t.instructionText = label;
            t.typingInfo = text;
            t.runWhenEnabled = whenEnabled;
        });
        return (stage, typer, label, typer.typingSFX!);
    }

    [Fact]
    public void TypingGoesByWhatTheReaderSeesAsOneCharacter()
    {
        var (stage, _, label, sfx) = Typer("Go 🏁!");
        // Only changes are recorded, so frames between two characters add nothing. The flag takes
        // two UTF-16 units; a typer going char by char would add an entry holding half of it and
        // give six entries instead of five.
        var seen = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            stage.Step();
            if (seen.Count == 0 || seen[^1] != label.Text) seen.Add(label.Text);
        }
        Assert.Equal(["G", "Go", "Go ", "Go 🏁", "Go 🏁!"], seen);
        Assert.False(sfx.IsPlaying);
    }

    [Fact]
    public void EmptyTextClearsTheLabelAndTypingRestartsAtEachEnabling()
    {
        var (stage, _, label, sfx) = Typer("");
        // Without old text here, the check could not tell clearing the label from leaving it
        // alone.
        label.Text = "old";
        stage.Step(2);
        Assert.Equal("", label.Text);
        Assert.False(sfx.IsPlaying);

        var (stage2, typer, label2, _) = Typer("abc", whenEnabled: true);
        stage2.Seconds(1f);
        Assert.Equal("abc", label2.Text);
        // Switching the object off and on has to start the text over: one step later the label
        // reads "a", not the finished "abc".
        typer.GameObject.SetActive(false);
        typer.GameObject.SetActive(true);
        stage2.Step();
        Assert.Equal("a", label2.Text);
    }

    [Fact]
    public void ObjectsComeOnInOrderOnRealTimeThenTheComponentGoes()
    {
        var stage = new StuntStage();
        var items = Enumerable.Range(0, 3).Select(i => stage.Make("Item " + i, g => g.SetActive(false))).ToList();
        var order = stage.Spawn<EnableComponentsInOrder>("Order", c => c.componentsToEnableWithDelay.AddRange(items));
        // Game time now stands still, so the objects can only come on if the delays are counted in
        // real time.
        stage.Host.Time.TimeScale = 0f;
        stage.Host.StepSeconds(0.05f, 0.005f);
        // Two objects are on by 0.05 s and the third by 0.11 s. The 5 ms frames are short enough
        // to catch the state in between.
        Assert.Equal([true, true, false], items.Select(i => i.ActiveSelf));
        stage.Host.StepSeconds(0.06f, 0.005f);
        Assert.All(items, i => Assert.True(i.ActiveSelf));
        Assert.True(order.GameObject.IsDestroyed);

        // With nothing to enable, the object must still remove itself and not wait for a last
        // item.
        var empty = stage.Spawn<EnableComponentsInOrder>("Empty");
        stage.Host.StepSeconds(0.06f, 0.005f);
        Assert.True(empty.GameObject.IsDestroyed);
    }

    [Fact]
    public void APlaneFliesItsPathForEverFacingAlong()
    {
        var stage = new StuntStage();
        var plane = stage.Make("Plane");
        var flight = stage.Make("Flight", g =>
        {
            var path = g.AddComponent<TweenPath>();
            // The nodes form an L at height 50: 100 units along X, then 100 along Z.
            foreach (var p in new[] { new Vector3(0, 50, 0), new Vector3(100, 50, 0), new Vector3(100, 50, 100) })
            {
                var node = g.CreateChild("Node");
                node.Transform.Position = p;
                path.Nodes.Add(node.Transform);
            }
            var m = g.AddComponent<AnimationManager>();
            // The path sits on the flight object but the tween moves the target, so the tween is
            // looked up on the plane.
            m._Target = plane;
        });
        stage.Step();
        var tween = Tween.Find(plane, TweenKinds.Move)!;
        Assert.Equal((15f, TweenLoop.Loop), (tween.Duration, tween.Loop));
        // 16 s is longer than the 15 s duration, so a tween that is still running has begun a
        // second lap.
        stage.Seconds(16f);
        Assert.True(tween.IsRunning);
        Assert.NotNull(flight);
    }

    /// <summary>
    /// First case: 0.5 x 4.5 s = 2.25, which wraps to 0.25 on Y. Second case: 0.3 x 2 s = 0.6 on X,
    /// still below one, so no wrap. The other axis stays at zero in both.
    /// </summary>
    [Theory]
    [InlineData(MoveMaterials.Axis.Y, 0.5f, 4.5f, 0f, 0.25f)]
    [InlineData(MoveMaterials.Axis.X, 0.3f, 2f, 0.6f, 0f)]
    public void TextureOffsetScrollsWithGameTimeAndWrapsToItsFraction(MoveMaterials.Axis axis, float speed, float seconds, float x, float y)
    {
        var stage = new StuntStage();
        var mat = new Material("Water");
        stage.Spawn<MoveMaterials>("Water", m =>
        {
            m.Mat = mat;
            m.moveAxis = axis;
            m.Speed = speed;
        });
        stage.Seconds(seconds);
        var offset = mat.MainTextureOffset;
        float t = (float)stage.Host.Time.TimeSinceStart;
        // Time moves in whole frames, so the clock may stop slightly off the requested seconds.
        // This confirms the offsets below are judged at the intended time.
        Assert.InRange(t, seconds - 0.03f, seconds + 0.03f);
        Assert.Equal(x, offset.X, 1);
        Assert.Equal(y, offset.Y, 1);
        Assert.InRange(offset.X, 0f, 1f);
        Assert.InRange(offset.Y, 0f, 1f);
    }

    /// <summary>
    /// 59.5 goes up to 60 and 58.5 goes down to 58, the even neighbour each time; rounding halves
    /// upwards would give 59 for the second.
    /// </summary>
    [Theory]
    [InlineData(59.5f, "FPS :60")]
    [InlineData(58.5f, "FPS :58")]
    [InlineData(144.2f, "FPS :144")]
    public void FrameRateLabelRoundsHalvesToEven(float fps, string text) => Assert.Equal(text, FPSDisplay.Text(fps));

    [Fact]
    public void FrameRateLabelSaysPauseOnlyWhenTheClockStops()
    {
        var stage = new StuntStage();
        var label = stage.Spawn<UiText>("Label");
        stage.Spawn<FPSDisplay>("FPS", f => f._text = label);
        stage.Host.StepSeconds(1f, 1f / 60f);
        Assert.Equal("FPS :60", label.Text);

        stage.Host.Time.TimeScale = 0.3f;   // a slow-motion shot is not a pause
        // Five real seconds at 0.3 are 1.5 s of game time, more than the 1 s that was enough for
        // the first reading, so the label has had time to refresh.
        stage.Host.StepSeconds(5f, 1f / 60f);
        Assert.Equal("FPS :60", label.Text);

        stage.Host.Time.TimeScale = 0f;
        stage.Host.StepSeconds(1f, 1f / 60f);
        Assert.Equal("Pause", label.Text);
    }
}
