/*
 * Turns each switched-on record into a tween on this object plus a sequence that manages the pause
 * between its passes. OnEnable or OnStart, chosen by runWhenEnabled, calls the Initialize methods;
 * these set the flags, start the tween through a Handler and then start the matching delay
 * sequence. The three delay sequences share DelayManager, which reaches the tween handles and
 * flags through delegates. OnStart collects the handles from the object's Tween components, so a
 * sequence may begin before its handle is known.
 */
using System.Collections;
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Timing;
using Stuntline.Engine.Tweening;

namespace Stuntline.Game.Effects;

/// <summary>
/// Moves, rotates and scales a prop with tweens set up from its three editor-set records, and writes
/// the fixed or random pause between repetitions into the running tweens. Engine-driven only.
/// </summary>
public sealed class MRS_Manager : Component
{
    /// <summary>True: set the animations up at every enabling; false: once, before the first frame.</summary>
    public bool runWhenEnabled;
    public MovementProperties movementProps = new();
    public RotationProperties rotationProps = new();
    public ScaleProperties scaleProps = new();

    /// <summary>
    /// Loop conditions of the delay sequences: set before a sequence starts, cleared once it has
    /// nothing further to write.
    /// </summary>
    private bool canMove, canRorate, canScale;
    /// <summary>
    /// Latches for random pauses: false from the moment a pause is drawn until that pause and the
    /// following pass have gone by, so that one repetition gets one draw.
    /// </summary>
    private bool setMoveDelay, setRotationDelay, setScaleDelay;
    private bool isInitialized;

    private readonly string xAxis = "x", yAxis = "y", zAxis = "z", easeType = "easetype", isLocal = "islocal",
        tweenTime = "time", loopType = "loopType", ignoreTimeScale = "ignoretimescale";

    /// <summary>
    /// Null until OnStart finds a tween of that kind on the object.
    /// </summary>
    private Tween? moveTween, rotateTween, scaleTween;
    /// <summary>
    /// Position taken at the first enabling with runWhenEnabled, in local or world space as
    /// movementProps.isLocal says.
    /// </summary>
    private Vector3 tempPos;

    protected override void OnEnable()
    {
        if (movementProps.moveNow == MovementProperties.MoveNow.yes && runWhenEnabled)
        {
            // Later enablings put the prop back where it first stood, so the move does not start
            // from wherever the last run left it. Rotation and scale have no such reset.
            if (isInitialized) SetPosition(tempPos, movementProps.isLocal);
            else
            {
                tempPos = movementProps.isLocal ? Transform.LocalPosition : Transform.Position;
                isInitialized = true;
            }
            InitializeMove();
        }
        if (rotationProps.rotateNow == RotationProperties.RotateNow.yes && runWhenEnabled) InitializeRotate();
        if (scaleProps.scaleNow == ScaleProperties.ScaleNow.yes && runWhenEnabled) InitializeScale();
    }

    protected override void OnStart()
    {
        if (movementProps.moveNow == MovementProperties.MoveNow.yes && !runWhenEnabled) InitializeMove();
        if (rotationProps.rotateNow == RotationProperties.RotateNow.yes && !runWhenEnabled) InitializeRotate();
        if (scaleProps.scaleNow == ScaleProperties.ScaleNow.yes && !runWhenEnabled) InitializeScale();

        // Has to follow the Initialize calls above, which create the tweens looked up here. If
        // several tweens share a kind, the last one listed is kept.
        foreach (var tween in GetComponents<Tween>())
        {
            switch (tween.Kind)
            {
                case TweenKinds.Move: moveTween = tween; break;
                case TweenKinds.Rotate: rotateTween = tween; break;
                case TweenKinds.Scale: scaleTween = tween; break;
            }
        }
    }

    private void InitializeMove()
    {
        // Comes after any reset in OnEnable, so moveFromPosition wins over the remembered
        // position.
        if (movementProps.moveFrom) SetPosition(movementProps.moveFromPosition, movementProps.isLocal);
        // Both flags must be set before the sequence starts: DelayManager tests canMove first and
        // would end at once, and a fixed pause leaves it false after each run.
        canMove = true;
        setMoveDelay = true;
        MovementHandler();
        StartSequence(MovementDelayManager());
    }

    private void InitializeRotate()
    {
        canRorate = true;
        setRotationDelay = true;
        RotationHandler();
        StartSequence(RotationDelayManager());
    }

    private void InitializeScale()
    {
        canScale = true;
        setScaleDelay = true;
        ScaleHandler();
        StartSequence(ScaleDelayManager());
    }

    private void MovementHandler()
    {
        var p = movementProps;
        // Ease and loop travel as the enum members' names, so renaming a member changes the value
        // handed to the tween.
        Tween.MoveTo(GameObject, Parameters(p.moveToPosition, p.moveTime, p.isLocal, p.ignoreTimeScale, p.easeType.ToString(), p.loopType.ToString()));
    }

    private void RotationHandler()
    {
        var p = rotationProps;
        // Whole turns have no tween of their own; such a prop stays as it is.
        if (p.rotationType != RotationProperties.RotationType.angle) return;
        Tween.RotateTo(GameObject, Parameters(p.rotationAngle, p.rotationTime, p.isLocal, p.ignoreTimeScale, p.easeType.ToString(), p.loopType.ToString()));
    }

    private void ScaleHandler()
    {
        var p = scaleProps;
        Tween.ScaleTo(GameObject, Parameters(p.scaleValue, p.scaleTime, p.isLocal, p.ignoreTimeScale, p.easeType.ToString(), p.loopType.ToString()));
    }

    private Dictionary<string, object> Parameters(Vector3 target, float time, bool local, bool unscaled, string ease, string loop) => new()
    {
        [xAxis] = target.X,
        [yAxis] = target.Y,
        [zAxis] = target.Z,
        [tweenTime] = time,
        [isLocal] = local,
        [ignoreTimeScale] = unscaled,
        [easeType] = ease,
        [loopType] = loop,
    };

    private IEnumerator MovementDelayManager()
    {
        var p = movementProps;
        // The record's values are copied at this call, so later edits to them do not reach a
        // running sequence; the handle and flags are read afresh through the lambdas.
        return DelayManager(p.fixMoveDelay, p.fixMoveDelayValue, p.randomMoveDelay, p.minMoveDelayValue, p.maxMoveDelayValue,
            p.moveTime, p.ignoreTimeScale, () => moveTween,
            () => canMove, () => canMove = false, () => setMoveDelay, v => setMoveDelay = v);
    }

    private IEnumerator RotationDelayManager()
    {
        var p = rotationProps;
        return DelayManager(p.fixRotationDelay, p.fixRotationDelayValue, p.randomRotationDelay, p.minRotationDelayValue, p.maxRotationDelayValue,
            p.rotationTime, p.ignoreTimeScale, () => rotateTween,
            () => canRorate, () => canRorate = false, () => setRotationDelay, v => setRotationDelay = v);
    }

    private IEnumerator ScaleDelayManager()
    {
        var p = scaleProps;
        return DelayManager(p.fixScaleDelay, p.fixScaleDelayValue, p.randomScaleDelay, p.minScaleDelayValue, p.maxScaleDelayValue,
            p.scaleTime, p.ignoreTimeScale, () => scaleTween,
            () => canScale, () => canScale = false, () => setScaleDelay, v => setScaleDelay = v);
    }

    // One record's pause: a fixed one is written once, shortly after the tween starts; a random one
    // is redrawn about once per repetition (every pause plus pass).
    private IEnumerator DelayManager(bool fix, float fixValue, bool random, float min, float max, float passTime, bool unscaled,
        Func<Tween?> tween, Func<bool> running, Action halt, Func<bool> mayDraw, Action<bool> setMayDraw)
    {
        if ((!fix && !random) || unscaled) yield break;

        while (running())
        {
            // A fixed pause takes precedence when both are on. With a fixed value of 0 or less,
            // the random branch is tried, and failing that the loop halts.
            if (fix && fixValue > 0f)
            {
                yield return Wait.Seconds(0.05f);
                // The handle is read after the wait, so one stored by OnStart in the meantime is
                // used. A single write is enough, hence the halt.
                WriteDelay(tween(), fixValue);
                halt();
            }
            else if (random && min >= 0f && max > 0f)
            {
                var handle = tween();
                // While the handle is still missing nothing is drawn, and the check repeats on the
                // next frame.
                if (mayDraw() && Exists(handle))
                {
                    setMayDraw(false);
                    // With min 1, max 2 and a draw of 0.5 this gives 1 + 1.01 * 0.5 = 1.505 s; a
                    // passTime of 3 then makes the wait below 4.505 s.
                    float pause = min + (max + 0.01f - min) * Host.Random.NextSingle();
                    WriteDelay(handle, pause);
                    yield return Wait.Seconds(pause + passTime);
                    setMayDraw(true);
                }
            }
            else
            {
                halt();
            }
            // Hands control back every round; without it, a round with nothing to draw would spin
            // inside one frame.
            yield return null;
        }
    }

    private static void WriteDelay(Tween? tween, float seconds)
    {
        // A missing tween, or a negative, infinite or NaN pause, is ignored and the tween keeps
        // the delay it had.
        if (Exists(tween) && float.IsFinite(seconds) && seconds >= 0f) tween!.Delay = seconds;
    }

    private void SetPosition(Vector3 position, bool local)
    {
        if (local) Transform.LocalPosition = position;
        else Transform.Position = position;
    }
}
