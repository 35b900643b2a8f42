using Stuntline.Engine.Core;
using Stuntline.Engine.Logging;

namespace Stuntline.Engine.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object and the objects below it.
/// It advances in its every-frame call on scaled time (or real time with <see cref="UseUnscaledTime"/>),
/// so a time scale of 0 freezes it; a disabled animator or an inactive object holds its state.
/// </summary>
/// <remarks>
/// <para>Each frame, in order: transitions whose conditions hold and that need no exit time; then the
/// state plays on, and an exit-time transition reached on the way is taken at that moment, the rest of
/// the frame's time going to the next state. Transitions are instant (no blending). A trigger stays
/// set until a transition uses it or <see cref="ResetTrigger"/> clears it. Parameters need no
/// declaring: an unset bool is false, an unset float 0.</para>
/// <para>Events: a clip event names a call; the animator runs the handlers registered for that name
/// with <see cref="OnEvent"/>, in registration order, once each time playback passes the event's
/// time (every pass of a looping clip, even when one long frame covers several passes). Events at a
/// state's entry time fire on the first update in that state. A name with no handler is logged once.
/// A handler may change state or deactivate the object; playback for that frame stops there. A handler
/// that throws is logged and the others still run (tests that rethrow component errors see it thrown).</para>
/// <para>State time counts from the frame after the state was entered. The state survives disabling.
/// Main thread only.</para>
/// </remarks>
public sealed class Animator : Component
{
    // Zero-length states chained by exit times would otherwise loop for ever inside one frame.
    private const int MaxTransitionsPerFrame = 16;
    private const int MaxPassesPerFrame = 1000;

    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action>> handlers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Transform?> bindings = new(StringComparer.Ordinal);
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);

    private AnimatorController? controller;
    private AnimatorState? current;
    private float stateTime;
    private bool freshEntry;
    private long enteredFrame = -1;
    private int stateGeneration;
    private float speed = 1f;

    /// <summary>The states to play. Setting it checks the controller and enters its default state, which plays from the next frame.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            value?.Validate();
            controller = value;
            current = null;
            bindings.Clear();
            if (value != null) Enter(value.FindState(value.DefaultState!)!, 0f);
        }
    }

    /// <summary>Multiplier of the animator's time (each state's own speed applies on top).</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "An animator's speed must be 0 or more.");
            speed = value;
        }
    }

    /// <summary>Advance on real time, so pauses (time scale 0) do not stop it.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The state playing, or null without a controller.</summary>
    public string? CurrentStateName => current?.Name;

    /// <summary>Seconds the current state has played.</summary>
    public float StateTime => stateTime;

    /// <summary>Passes of the current state's clip played so far: 0.5 is half way through the first, 2.25 a quarter into the third.</summary>
    public float NormalizedTime => current == null ? 0f : current.Length > 0f ? stateTime / current.Length : 1f;

    public bool IsInState(string name) => current?.Name == name;

    public bool HasState(string name) => controller?.FindState(name) != null;

    // ---------- parameters ----------

    public void SetTrigger(string name) => triggers.Add(CheckName(name));
    public void ResetTrigger(string name) => triggers.Remove(CheckName(name));
    public bool IsTriggerSet(string name) => triggers.Contains(name);
    public void SetBool(string name, bool value) => bools[CheckName(name)] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) => floats[CheckName(name)] = value;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    // ---------- events ----------

    /// <summary>Runs <paramref name="handler"/> whenever a clip event named <paramref name="name"/> is reached.</summary>
    public void OnEvent(string name, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!handlers.TryGetValue(CheckName(name), out var list)) handlers[name] = list = new List<Action>();
        list.Add(handler);
        warned.Remove(name);
    }

    public void RemoveEventHandlers(string name) => handlers.Remove(name);

    // ---------- playing ----------

    /// <summary>
    /// Switches to <paramref name="stateName"/> at once, from <paramref name="normalizedTime"/> of its clip,
    /// and shows that pose. A state the controller lacks is logged and ignored.
    /// </summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (controller == null) throw new InvalidOperationException($"{nameof(Play)}('{stateName}') on '{GameObject.Name}': give the animator a {nameof(Controller)} first.");
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f) throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "A normalised time is 0 or more.");
        var state = controller.FindState(stateName);
        if (state == null)
        {
            WarnOnce($"state:{stateName}", $"Animator on '{GameObject.Name}' has no state '{stateName}'; nothing played.");
            return;
        }
        Enter(state, normalizedTime * state.Length);
        if (IsActiveAndEnabled) ApplyPose();
    }

    protected override void OnUpdate()
    {
        if (controller == null || current == null) return;
        float dt = enteredFrame == Time.FrameCount ? 0f : UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (Advance(dt * speed)) ApplyPose();
    }

    /// <summary>Plays on by <paramref name="budget"/> seconds; false when an event handler took over.</summary>
    private bool Advance(float budget)
    {
        for (int hop = 0; hop <= MaxTransitionsPerFrame; hop++)
        {
            var state = current!;
            if (hop == MaxTransitionsPerFrame)
            {
                WarnOnce("hops", $"Animator on '{GameObject.Name}' changed state {MaxTransitionsPerFrame} times in one frame; check for a loop of empty states.");
                return true;
            }

            var now = FindTransition(state, conditionOnly: true, stateTime, stateTime);
            if (now.Transition != null)
            {
                Take(now.Transition, now.Target!, 0f);
                continue;
            }

            float end = stateTime + budget * state.Speed;
            var exit = FindTransition(state, conditionOnly: false, stateTime, end);
            float stop = exit.Transition != null ? exit.At : end;
            int generation = stateGeneration;
            if (!FireEvents(state, stateTime, stop, generation, leaving: exit.Transition != null)) return false;
            if (exit.Transition == null)
            {
                stateTime = end;
                return true;
            }

            budget = state.Speed > 0f ? (end - stop) / state.Speed : 0f;
            stateTime = stop;
            Take(exit.Transition, exit.Target!, 0f);
        }
        return true;
    }

    private (AnimatorTransition? Transition, AnimatorState? Target, float At) FindTransition(AnimatorState state, bool conditionOnly, float from, float to)
    {
        AnimatorTransition? best = null;
        AnimatorState? bestTarget = null;
        float bestAt = float.MaxValue;
        Consider(controller!.AnyStateTransitions, anyState: true);
        Consider(state.Transitions, anyState: false);
        return (best, bestTarget, bestAt);

        void Consider(IReadOnlyList<AnimatorTransition> list, bool anyState)
        {
            // Indexed loops: a foreach over the read-only list would box its enumerator every frame.
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                var exitTime = t.EffectiveExitTime;
                if (conditionOnly != (exitTime == null)) continue;
                if (anyState && t.To == state.Name) continue;
                if (!ConditionsHold(t)) continue;
                float at = exitTime is { } e ? ExitPoint(state, e, from) : from;
                if (at > to || at >= bestAt) continue;
                var target = controller!.FindState(t.To);
                if (target == null)
                {
                    WarnOnce($"target:{t.To}", $"Animator on '{GameObject.Name}': transition to unknown state '{t.To}' skipped.");
                    continue;
                }
                (best, bestTarget, bestAt) = (t, target, at);
            }
        }
    }

    /// <summary>State time at which an exit time is next reached, at or after <paramref name="from"/>.</summary>
    private static float ExitPoint(AnimatorState state, float exitTime, float from)
    {
        float length = state.Length;
        if (length <= 0f) return from;
        float at = exitTime * length;
        if (at >= from) return at;
        if (state.Clip is not { Loop: true }) return from;
        // A looping state offers the same point of each later pass.
        float fraction = exitTime - MathF.Floor(exitTime);
        float pass = MathF.Ceiling(from / length - fraction);
        return (pass + fraction) * length;
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            bool holds = c.Kind switch
            {
                ConditionKind.Trigger => triggers.Contains(c.Name),
                ConditionKind.Bool => GetBool(c.Name) == c.BoolValue,
                ConditionKind.FloatGreater => GetFloat(c.Name) > c.Threshold,
                _ => GetFloat(c.Name) < c.Threshold,
            };
            if (!holds) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition transition, AnimatorState target, float time)
    {
        var conditions = transition.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            if (c.Kind == ConditionKind.Trigger) triggers.Remove(c.Name);
        }
        Enter(target, time);
    }

    private void Enter(AnimatorState state, float time)
    {
        current = state;
        stateTime = time;
        freshEntry = true;
        enteredFrame = Time.FrameCount;
        stateGeneration++;
    }

    /// <summary>
    /// Fires the events of <paramref name="state"/> in (from, to], and at from itself just after entering.
    /// When the state is <paramref name="leaving"/> at <paramref name="to"/>, a pass that would begin
    /// there never plays, so its start events do not fire.
    /// </summary>
    private bool FireEvents(AnimatorState state, float from, float to, int generation, bool leaving)
    {
        bool inclusive = freshEntry;
        freshEntry = false;
        var clip = state.Clip;
        if (clip == null || clip.Events.Count == 0) return true;

        float length = clip.Length;
        bool looping = clip.Loop && length > 0f;
        long firstPass = looping ? (long)MathF.Floor(from / length) : 0;
        long lastPass = looping ? (long)MathF.Floor(to / length) : 0;
        if (lastPass - firstPass > MaxPassesPerFrame) firstPass = lastPass - MaxPassesPerFrame;

        for (long pass = firstPass; pass <= lastPass; pass++)
        {
            var events = clip.Events;
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                float at = pass * length + e.Time;
                if (at > to) break;
                if (at < from || (at == from && !inclusive)) continue;
                if (leaving && at == to && pass > 0 && e.Time == 0f) continue;
                Dispatch(e.Name);
                if (generation != stateGeneration || !IsActiveAndEnabled || IsDestroyed) return false;
            }
        }
        return true;
    }

    private void Dispatch(string name)
    {
        if (!handlers.TryGetValue(name, out var list) || list.Count == 0)
        {
            WarnOnce($"event:{name}", $"Animator on '{GameObject.Name}': no handler for the event '{name}'.");
            return;
        }
        // A handler may register others; they take part from the next event.
        foreach (var handler in list.ToArray())
        {
            try
            {
                handler();
            }
            catch (Exception e) when (!Host.RethrowComponentErrors)
            {
                // Playback goes on past the event, so a failing handler is not called again every frame.
                Log.Error($"Animation event '{name}' on '{GameObject.Name}' failed: {e}");
            }
        }
    }

    private void ApplyPose()
    {
        var clip = current?.Clip;
        if (clip == null || clip.Tracks.Count == 0) return;
        float time = clip.Loop && clip.Length > 0f ? stateTime % clip.Length : Math.Min(stateTime, clip.Length);
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (track.Path == null)
            {
                track.Apply(null, time);
                continue;
            }
            var target = Resolve(track.Path);
            if (target != null) track.Apply(target, time);
        }
    }

    private Transform? Resolve(string path)
    {
        if (bindings.TryGetValue(path, out var cached) && cached != null && !cached.GameObject.IsDestroyed) return cached;
        var found = path.Length == 0 ? Transform : Transform.Find(path);
        bindings[path] = found;
        if (found == null) WarnOnce($"path:{path}", $"Animator on '{GameObject.Name}': nothing at '{path}' to animate.");
        return found;
    }

    private void WarnOnce(string key, string message)
    {
        if (warned.Add(key)) Log.Warn(message);
    }

    private static string CheckName(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        return name;
    }
}
