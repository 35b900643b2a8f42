using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Tweening;

/// <summary>
/// A running tween: a component on the object it animates, advanced in its every-frame call on
/// scaled time (or real time with ignore-time-scale). Start one with <see cref="MoveTo(GameObject, IEnumerable{KeyValuePair{string, object}})"/>,
/// <see cref="RotateTo(GameObject, IEnumerable{KeyValuePair{string, object}})"/>, <see cref="ScaleTo(GameObject, IEnumerable{KeyValuePair{string, object}})"/>
/// or <see cref="Value"/>.
/// </summary>
/// <remarks>
/// <para>An object has at most one move, one rotate and one scale tween: starting another of the same
/// kind restarts the existing component with the new parameters, so a handle kept to it stays valid.
/// Value tweens never replace each other.</para>
/// <para>Time counts from the frame after the one the tween was started in. Start values are read when
/// the first pass begins (after the first delay). While the object is inactive or the component is
/// disabled, the tween waits where it is. A tween without repetition completes, runs its completion
/// callback and removes itself; <see cref="Stop"/> removes it without the callback. Main thread only.</para>
/// </remarks>
public sealed class Tween : Component
{
    // A loop whose passes are shorter than a frame would otherwise run many passes in one frame.
    private const int MaxPassesPerFrame = 256;

    private TweenTrack track = null!;
    private Action? onComplete;
    private float delay;
    private float waitLeft;
    private float elapsed;
    private bool waitArmed;
    private bool waiting;
    private bool begun;
    private bool forward = true;
    private bool stopped;
    private float? speed;
    private long startFrame;
    private int generation;

    /// <summary>"move", "rotate", "scale" or "value" (see <see cref="TweenKinds"/>).</summary>
    public string Kind { get; private set; } = TweenKinds.Move;

    /// <summary>
    /// Seconds waited, on the tween's clock, before the first pass and before each repetition. A value
    /// written while a pass or a wait runs applies from the next wait.
    /// </summary>
    public float Delay
    {
        get => delay;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "A tween's delay must be 0 or more seconds.");
            delay = value;
        }
    }

    /// <summary>Seconds of one pass; with a speed, known once the first pass begins.</summary>
    public float Duration { get; private set; }

    public Ease Ease { get; private set; }
    public TweenLoop Loop { get; private set; }
    public bool IgnoreTimeScale { get; private set; }

    /// <summary>Passes finished so far (each leg of a ping-pong counts).</summary>
    public int CompletedPasses { get; private set; }

    /// <summary>In a delay, before a pass.</summary>
    public bool IsWaiting => waiting || (!waitArmed && delay > 0f);

    /// <summary>Not yet completed, stopped or destroyed.</summary>
    public bool IsRunning => !stopped && !IsDestroyed;

    /// <summary>Fraction of the current pass that has run, before easing (0 to 1).</summary>
    public float PassProgress => Duration > 0f ? Math.Clamp(elapsed / Duration, 0f, 1f) : (begun ? 1f : 0f);

    // ---------- starting ----------

    /// <summary>Moves to "x"/"y"/"z" (or a "position"), or along a "path". See <see cref="TweenArgs"/> for the names.</summary>
    public static Tween MoveTo(GameObject target, IEnumerable<KeyValuePair<string, object>> args) =>
        MoveTo(target, TweenArgs.Parse(TweenKinds.Move, args));

    public static Tween MoveTo(GameObject target, TweenSettings settings) =>
        Start(target, TweenKinds.Move, settings, settings.HasPath ? new PathTrack(settings) : new MoveTrack(settings));

    /// <summary>Turns to the Euler angles "x"/"y"/"z" (or a "rotation") in degrees.</summary>
    public static Tween RotateTo(GameObject target, IEnumerable<KeyValuePair<string, object>> args) =>
        RotateTo(target, TweenArgs.Parse(TweenKinds.Rotate, args));

    public static Tween RotateTo(GameObject target, TweenSettings settings) =>
        Start(target, TweenKinds.Rotate, settings, new RotateTrack(settings));

    /// <summary>Scales the local scale to "x"/"y"/"z" (or a "scale").</summary>
    public static Tween ScaleTo(GameObject target, IEnumerable<KeyValuePair<string, object>> args) =>
        ScaleTo(target, TweenArgs.Parse(TweenKinds.Scale, args));

    public static Tween ScaleTo(GameObject target, TweenSettings settings) =>
        Start(target, TweenKinds.Scale, settings, new ScaleTrack(settings));

    /// <summary>Moves the local position to <paramref name="localTarget"/>.</summary>
    public static Tween MoveLocal(GameObject target, Vector3 localTarget, float time, Ease ease = Ease.Linear, Action? onComplete = null) =>
        MoveTo(target, new TweenSettings { X = localTarget.X, Y = localTarget.Y, Z = localTarget.Z, Time = time, Ease = ease, IsLocal = true, OnComplete = onComplete });

    /// <summary>Moves only the local x position (a UI strip sliding sideways); a time of 0 completes at once.</summary>
    public static Tween MoveLocalX(GameObject target, float x, float time, Ease ease = Ease.Linear, Action? onComplete = null) =>
        MoveTo(target, new TweenSettings { X = x, Time = time, Ease = ease, IsLocal = true, OnComplete = onComplete });

    /// <summary>
    /// Drives <paramref name="setter"/> from <paramref name="from"/> to <paramref name="to"/> (an alpha, a
    /// colour channel, a volume). The tween lives on <paramref name="owner"/> and stops with it.
    /// </summary>
    public static Tween Value(GameObject owner, float from, float to, float time, Action<float> setter,
        Ease ease = Ease.Linear, bool ignoreTimeScale = false, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        if (!float.IsFinite(from) || !float.IsFinite(to)) throw new ArgumentException($"A value tween runs between finite numbers, not {from} and {to}.");
        var settings = new TweenSettings { Time = time, Ease = ease, IgnoreTimeScale = ignoreTimeScale, OnComplete = onComplete };
        return Start(owner, TweenKinds.Value, settings, new ValueTrack(from, to, setter));
    }

    private static Tween Start(GameObject target, string kind, TweenSettings settings, TweenTrack track)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(settings);
        if (target.IsDestroyed) throw new InvalidOperationException($"Cannot start a {kind} tween on '{target.Name}': it was destroyed.");
        settings.Validate(kind);

        var tween = kind == TweenKinds.Value ? null : Find(target, kind);
        tween ??= target.AddComponent<Tween>();
        tween.Configure(kind, settings, track);
        return tween;
    }

    private void Configure(string kind, TweenSettings settings, TweenTrack newTrack)
    {
        generation++;
        Kind = kind;
        track = newTrack;
        Duration = settings.Time;
        speed = settings.Speed;
        Ease = settings.Ease;
        Loop = settings.Loop;
        IgnoreTimeScale = settings.IgnoreTimeScale;
        onComplete = settings.OnComplete;
        delay = settings.Delay;
        waitArmed = waiting = begun = false;
        waitLeft = elapsed = 0f;
        forward = true;
        CompletedPasses = 0;
        startFrame = GameObject.Host.Time.FrameCount;
    }

    // ---------- finding and stopping ----------

    /// <summary>The running tween of <paramref name="kind"/> on <paramref name="target"/>, if any.</summary>
    public static Tween? Find(GameObject target, string kind)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var c in target.Components)
        {
            if (c is Tween t && t.IsRunning && t.Kind == kind) return t;
        }
        return null;
    }

    /// <summary>Stops every running tween on <paramref name="target"/> (not on its children).</summary>
    public static void StopAll(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var t in target.GetComponents<Tween>()) t.Stop();
    }

    /// <summary>Stops the running tweens of <paramref name="kind"/> on <paramref name="target"/>.</summary>
    public static void Stop(GameObject target, string kind)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var t in target.GetComponents<Tween>())
        {
            if (t.Kind == kind) t.Stop();
        }
    }

    /// <summary>
    /// Stops at once, leaving the object where it is, and removes this component at the end of the
    /// frame. The completion callback does not run.
    /// </summary>
    public void Stop()
    {
        if (stopped || IsDestroyed) return;
        stopped = true;
        Destroy();
    }

    // ---------- running ----------

    protected override void OnUpdate()
    {
        if (stopped) return;
        float dt = Time.FrameCount == startFrame ? 0f : IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Advance(dt);
    }

    private void Advance(float dt)
    {
        if (!waitArmed)
        {
            waitArmed = true;
            waitLeft = delay;
            waiting = true;
        }

        for (int pass = 0; pass < MaxPassesPerFrame; pass++)
        {
            if (waiting)
            {
                if (waitLeft > dt) { waitLeft -= dt; return; }
                dt -= waitLeft;
                waitLeft = 0f;
                waiting = false;
                if (!begun) BeginFirstPass();
            }

            elapsed += dt;
            dt = 0f;
            if (elapsed < Duration)
            {
                ApplyAt(elapsed / Duration);
                return;
            }

            dt = elapsed - Duration;
            elapsed = 0f;
            ApplyAt(1f);
            CompletedPasses++;
            if (Loop == TweenLoop.None)
            {
                Complete();
                return;
            }
            if (Loop == TweenLoop.PingPong) forward = !forward;
            waitLeft = delay;
            waiting = true;
            // Zero-length cycles advance one pass per frame rather than spinning here.
            if (Duration <= 0f && waitLeft <= 0f) return;
        }
    }

    private void BeginFirstPass()
    {
        begun = true;
        track.Begin(Transform);
        if (speed is { } s) Duration = track.Length / s;
    }

    private void ApplyAt(float t)
    {
        float p = Easing.Evaluate(Ease, forward ? t : 1f - t);
        try
        {
            track.Apply(Transform, p, forward);
        }
        catch
        {
            // A failing setter would fail again every frame: report it once and end the tween.
            Stop();
            throw;
        }
    }

    private void Complete()
    {
        int before = generation;
        try
        {
            onComplete?.Invoke();
        }
        finally
        {
            // The callback may have started a new tween of this kind, which reuses this component.
            if (generation == before) Stop();
        }
    }
}
