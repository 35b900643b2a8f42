/*
 * Checks how a prop's move, rotate and scale records are turned into tweens, how pauses get into
 * those tweens, and what happens when the prop is switched off and on again. Each test spawns a
 * prop on a simulated stage, fills in its records, advances time in fixed steps, and then looks at
 * the tweens on the object or at its position. The steps last 0.02 s, so positions read in
 * mid-flight carry a tolerance. A tween that has run its course is gone from the object, which is
 * why tests that inspect one late use loops.
 */
using System.Numerics;
using Stuntline.Engine.Tweening;
using Stuntline.Game.Effects;
using Stuntline.Game.Tests.Support;

namespace Stuntline.Game.Tests.Effects;

public class MRS_ManagerTests
{
    /// <summary>
    /// The setup has to be applied before the prop is first enabled: a test below reads the start
    /// position right after this returns, with no step in between.
    /// </summary>
    private static MRS_Manager Prop(StuntStage stage, Action<MRS_Manager> set, Vector3? at = null) =>
        stage.Spawn<MRS_Manager>("prop", set, at);

    /// <summary>
    /// A looping move to z = 10. Props spawned without a position start at z = 0, so z / 10 gives
    /// the share of the pass that is done.
    /// </summary>
    private static void LoopingMove(MovementProperties p, float time = 1f)
    {
        p.moveNow = MovementProperties.MoveNow.yes;
        p.loopType = MovementProperties.LoopType.loop;
        p.moveToPosition = new Vector3(0, 0, 10);
        p.moveTime = time;
    }

    /// <summary>
    /// Gives null when the object has no tween of that kind, so callers that expect one use the
    /// null-forgiving operator.
    /// </summary>
    private static Tween? TweenOf(MRS_Manager m, string kind) => Tween.Find(m.GameObject, kind);

    [Fact]
    public void StartsEachSwitchedOnRecordWithItsParameters()
    {
        var stage = new StuntStage();
        // Move and rotate get different values for ease, loop, time and time scale, so a parameter
        // taken from the wrong record would show up.
        var m = Prop(stage, m =>
        {
            LoopingMove(m.movementProps);
            m.movementProps.easeType = MovementProperties.EaseType.easeOutBack;
            m.rotationProps.rotateNow = RotationProperties.RotateNow.yes;
            m.rotationProps.rotationAngle = new Vector3(0, 90, 0);
            m.rotationProps.rotationTime = 2f;
            m.rotationProps.loopType = RotationProperties.LoopType.pingPong;
            m.rotationProps.ignoreTimeScale = true;
            m.scaleProps.scaleNow = ScaleProperties.ScaleNow.no;
        });
        stage.Step();

        var move = TweenOf(m, TweenKinds.Move)!;
        Assert.Equal((Ease.EaseOutBack, TweenLoop.Loop, 1f, false), (move.Ease, move.Loop, move.Duration, move.IgnoreTimeScale));
        var turn = TweenOf(m, TweenKinds.Rotate)!;
        // No ease is set on the rotation record, so Linear is its default.
        Assert.Equal((Ease.Linear, TweenLoop.PingPong, 2f, true), (turn.Ease, turn.Loop, turn.Duration, turn.IgnoreTimeScale));
        Assert.Null(TweenOf(m, TweenKinds.Scale));

        stage.Seconds(0.5f);
        // Half of the 1 s pass is over. A linear move would be at about 5, and the chosen ease
        // runs ahead of that.
        Assert.True(m.Transform.Position.Z > 5f);   // eased out past the middle
    }

    [Fact]
    public void WholeTurnRotationStartsNoTweenAndWritesNoPause()
    {
        var stage = new StuntStage();
        var m = Prop(stage, m =>
        {
            m.rotationProps.rotateNow = RotationProperties.RotateNow.yes;
            m.rotationProps.rotationType = RotationProperties.RotationType.rotations;
            // The fixed pause is asked for although no rotate tween will exist to carry it, so
            // writing the pause has to cope with a missing tween.
            m.rotationProps.fixRotationDelay = true;
            m.rotationProps.fixRotationDelayValue = 1f;
        });
        // Long enough for the pause to be written, which happens within the first 0.08 s in the
        // test below.
        stage.Seconds(0.5f);
        Assert.Empty(m.GetComponents<Tween>());
    }

    // Which record carries the pause, and what ends up in each tween's delay.
    [Theory]
    [InlineData("move", 0.7f, 0.7f, 0f, 0f)]
    [InlineData("rotate", 0.7f, 0f, 0.7f, 0f)]
    [InlineData("scale", 0.7f, 0f, 0f, 0.7f)]
    [InlineData("move", 0f, 0f, 0f, 0f)]      // a fixed pause of 0 is no pause
    public void FixedPauseIsWrittenOnceShortlyAfterTheStart(string record, float pause, float moveDelay, float rotateDelay, float scaleDelay)
    {
        var stage = new StuntStage();
        var m = Prop(stage, m =>
        {
            // All three records loop, so their tweens are still there when the delays are read
            // again more than 3 s later.
            LoopingMove(m.movementProps);
            m.rotationProps.rotateNow = RotationProperties.RotateNow.yes;
            m.rotationProps.rotationAngle = new Vector3(0, 90, 0);
            m.rotationProps.rotationTime = 1f;
            m.rotationProps.loopType = RotationProperties.LoopType.loop;
            m.scaleProps.scaleNow = ScaleProperties.ScaleNow.yes;
            m.scaleProps.scaleValue = new Vector3(2, 2, 2);
            m.scaleProps.scaleTime = 1f;
            m.scaleProps.loopType = ScaleProperties.LoopType.loop;
            // One record alone gets the pause, while the other two must keep a delay of 0.
            switch (record)
            {
                case "move": m.movementProps.fixMoveDelay = true; m.movementProps.fixMoveDelayValue = pause; break;
                case "rotate": m.rotationProps.fixRotationDelay = true; m.rotationProps.fixRotationDelayValue = pause; break;
                default: m.scaleProps.fixScaleDelay = true; m.scaleProps.fixScaleDelayValue = pause; break;
            }
        });

        stage.Step(2);   // 0.04 s: not yet
        Assert.Equal(0f, TweenOf(m, TweenKinds.Move)!.Delay);
        // Four steps, 0.08 s in all: the pause is written somewhere between the second and the
        // fourth step.
        stage.Step(2);
        var move = TweenOf(m, TweenKinds.Move)!;
        var turn = TweenOf(m, TweenKinds.Rotate)!;
        var grow = TweenOf(m, TweenKinds.Scale)!;
        Assert.Equal((moveDelay, rotateDelay, scaleDelay), (move.Delay, turn.Delay, grow.Delay));

        // Written once: a delay changed later stays as it was set.
        move.Delay = turn.Delay = grow.Delay = 0.25f;
        // Several passes of 1 s with a 0.25 s pause go by, so a pause written again at each repeat
        // would overwrite the 0.25.
        stage.Seconds(3f);
        Assert.Equal((0.25f, 0.25f, 0.25f), (move.Delay, turn.Delay, grow.Delay));
    }

    [Fact]
    public void FixedPauseHoldsTheLoopAtItsEnd()
    {
        var stage = new StuntStage();
        var m = Prop(stage, m =>
        {
            LoopingMove(m.movementProps);
            m.movementProps.fixMoveDelay = true;
            // With a pass of 1 s and a pause of 1 s, the prop moves from 0 to 1 s, holds until 2
            // s, then starts over.
            m.movementProps.fixMoveDelayValue = 1f;
        });
        stage.Seconds(1.5f);   // first pass over, holding at the target
        Assert.Equal(10f, m.Transform.Position.Z, 0.01f);
        stage.Seconds(1f);     // half way through the repeat
        // At 2.5 s the second pass is 0.5 s old, so z is about 5. One step moves the prop by 0.2,
        // so 0.6 allows for three steps of drift.
        Assert.Equal(5f, m.Transform.Position.Z, 0.6f);
    }

    [Fact]
    public void RandomPausesAreDrawnFromTheBoundsPlusAHundredthAboutOncePerRepetition()
    {
        // The same seed feeds the stage and the test's own generator, which lets the test work out
        // the pauses in advance. They must be the first numbers drawn from the stage's generator,
        // or the two sequences drift apart.
        const int seed = 11;
        var stage = new StuntStage(seed);
        var m = Prop(stage, m =>
        {
            LoopingMove(m.movementProps, time: 0.5f);
            m.movementProps.randomMoveDelay = true;
            m.movementProps.minMoveDelayValue = 1f;
            m.movementProps.maxMoveDelayValue = 2f;
        });

        var seen = new List<float>();
        // 500 steps of 0.02 s make 10 s.
        for (int i = 0; i < 500; i++)
        {
            stage.Step();
            var delay = TweenOf(m, TweenKinds.Move)!.Delay;
            // Notes a delay when it differs from the last one noted. Zeros are left out, as they
            // mean that no pause has been drawn yet.
            if (delay != 0f && (seen.Count == 0 || seen[^1] != delay)) seen.Add(delay);
        }

        var same = new Random(seed);
        // The upper bound is raised by 0.01, so the span is 2 + 0.01 - 1 = 1.01. A draw of 0.5,
        // for example, gives 1 + 0.505 = 1.505.
        var expected = Enumerable.Range(0, 3).Select(_ => 1f + 1.01f * same.NextSingle()).ToArray();
        // Comes before the comparison, so that too few draws fail with a clear message.
        Assert.True(seen.Count >= 3, $"only {seen.Count} pauses drawn in 10 s");
        Assert.Equal(expected, seen.Take(3), (a, b) => MathF.Abs(a - b) < 1e-5f);
        Assert.All(seen, d => Assert.InRange(d, 1f, 2.01f));
        // 10 s of pauses between 1 and 2 s, each followed by a 0.5 s pass: at most 7 draws.
        Assert.InRange(seen.Count, 3, 7);
    }

    [Theory]
    [InlineData(true, true, 1f, 0f, 2f)]     // real-time tweens manage no pause at all
    [InlineData(false, false, 1f, -0.5f, 2f)] // a negative minimum disables the random pause
    [InlineData(false, false, 1f, 0f, 0f)]   // as does a maximum of 0
    public void PauseIsIgnoredWhenUnscaledOrInvalid(bool unscaled, bool fixedToo, float fixValue, float min, float max)
    {
        var stage = new StuntStage();
        var m = Prop(stage, m =>
        {
            LoopingMove(m.movementProps);
            // In the first row this flag alone must cancel both kinds of pause, as their values
            // would otherwise be valid.
            m.movementProps.ignoreTimeScale = unscaled;
            m.movementProps.fixMoveDelay = fixedToo;
            m.movementProps.fixMoveDelayValue = fixValue;
            // The random pause is on in each row, so the bounds decide in the two rows without a
            // fixed pause.
            m.movementProps.randomMoveDelay = true;
            m.movementProps.minMoveDelayValue = min;
            m.movementProps.maxMoveDelayValue = max;
        });
        // 3 s cover about three passes, so a pause that came only with a repeat would have been
        // written too.
        stage.Seconds(3f);
        Assert.Equal(0f, TweenOf(m, TweenKinds.Move)!.Delay);
    }

    [Fact]
    public void WithoutRunWhenEnabledReenablingRestartsAndRepositionsNothing()
    {
        var stage = new StuntStage();
        var m = Prop(stage, m =>
        {
            m.movementProps.moveNow = MovementProperties.MoveNow.yes;
            m.movementProps.moveFrom = true;
            m.movementProps.moveFromPosition = new Vector3(0, 5, 0);
            m.movementProps.moveToPosition = new Vector3(0, 5, 10);
            // A single pass of 1 s with no loop set, so after 2 s the move is over and its tween
            // is gone.
            m.movementProps.moveTime = 1f;
        }, at: new Vector3(3, 0, 0));
        stage.Seconds(2f);
        Assert.Equal(new Vector3(0, 5, 10), m.Transform.Position);
        Assert.Empty(m.GetComponents<Tween>());

        m.GameObject.SetActive(false);
        // runWhenEnabled is left off. A restart would show as a jump to (0, 5, 0), and a restored
        // home as (3, 0, 0).
        m.GameObject.SetActive(true);
        stage.Seconds(1f);
        Assert.Equal(new Vector3(0, 5, 10), m.Transform.Position);
        Assert.Empty(m.GetComponents<Tween>());
    }

    [Fact]
    public void WithRunWhenEnabledEachEnablingGoesHomeThenToTheStartThenTweens()
    {
        var stage = new StuntStage();
        var home = new Vector3(3, 0, 0);
        var m = Prop(stage, m =>
        {
            m.runWhenEnabled = true;
            m.movementProps.moveNow = MovementProperties.MoveNow.yes;
            m.movementProps.moveFrom = true;
            m.movementProps.moveFromPosition = new Vector3(0, 5, 0);
            m.movementProps.moveToPosition = new Vector3(0, 5, 10);
            m.movementProps.moveTime = 2f;
        }, at: home);
        // Read before any step: the jump to the start point happens while the prop is being
        // enabled.
        Assert.Equal(new Vector3(0, 5, 0), m.Transform.Position);
        stage.Seconds(1f);
        Assert.Equal(5f, m.Transform.Position.Z, 0.2f);

        // Home is restored first; the jump to the start point then follows at once.
        var positions = new List<Vector3>();
        m.GameObject.SetActive(false);
        // Moved away while off, to a place that is neither home nor start, so a missing reset
        // cannot go unnoticed.
        m.Transform.Position = new Vector3(9, 9, 9);
        m.GameObject.SetActive(true);
        positions.Add(m.Transform.Position);
        // Both writes happen inside SetActive, so only the last one can be seen here. The next
        // test drops the jump and so shows the return home by itself.
        Assert.Equal(new Vector3(0, 5, 0), positions[0]);
        stage.Seconds(1f);
        Assert.Equal(5f, m.Transform.Position.Z, 0.2f);
        // 2.5 s after enabling, the 2 s move has ended exactly on its target.
        stage.Seconds(1.5f);
        Assert.Equal(new Vector3(0, 5, 10), m.Transform.Position);
    }

    [Fact]
    public void WithRunWhenEnabledAndNoJumpTheHomePositionIsRestored()
    {
        var stage = new StuntStage();
        var m = Prop(stage, m =>
        {
            m.runWhenEnabled = true;
            m.movementProps.moveNow = MovementProperties.MoveNow.yes;
            m.movementProps.isLocal = true;
            // There is no start point, so the move begins wherever the prop stands. Without the
            // return home, a second run would begin at its own target and go nowhere.
            m.movementProps.moveToPosition = new Vector3(3, 0, 10);
            m.movementProps.moveTime = 1f;
        }, at: new Vector3(3, 0, 0));
        stage.Seconds(1.5f);
        Assert.Equal(new Vector3(3, 0, 10), m.Transform.LocalPosition);

        m.GameObject.SetActive(false);
        m.GameObject.SetActive(true);
        // Home is restored at once, before a frame runs.
        Assert.Equal(new Vector3(3, 0, 0), m.Transform.LocalPosition);
        stage.Seconds(1.5f);
        Assert.Equal(new Vector3(3, 0, 10), m.Transform.LocalPosition);
    }

    [Fact]
    public void RotationOnlyNeverRecordsOrRestoresAHomePosition()
    {
        var stage = new StuntStage();
        var m = Prop(stage, m =>
        {
            // Enabled runs are on but the movement record is not, so there is no home to go back
            // to.
            m.runWhenEnabled = true;
            m.rotationProps.rotateNow = RotationProperties.RotateNow.yes;
            m.rotationProps.rotationAngle = new Vector3(0, 90, 0);
            m.rotationProps.rotationTime = 1f;
        }, at: new Vector3(3, 0, 0));
        stage.Seconds(1.5f);
        m.GameObject.SetActive(false);
        // A restored home would put the prop back at x = 3, so 7 must survive the enabling and the
        // step after it.
        m.Transform.Position = new Vector3(7, 0, 0);
        m.GameObject.SetActive(true);
        stage.Step();
        Assert.Equal(new Vector3(7, 0, 0), m.Transform.Position);
        // The rotation still runs on enabling, so the position was left alone by choice and not
        // because nothing ran.
        Assert.NotNull(TweenOf(m, TweenKinds.Rotate));
    }
}
