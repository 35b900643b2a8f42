namespace Stuntline.Engine.Animation;

/// <summary>
/// The states of an animator and the transitions between them. Build it in code, then give it to
/// <see cref="Animator.Controller"/>; one controller may serve many animators, since clips find their
/// transforms by path and events by name on each animator.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> anyState = new();

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Transitions checked from every state before the current state's own (not to the current state itself).</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    /// <summary>The state entered when an animator starts; the first state added unless set.</summary>
    public string? DefaultState { get; set; }

    /// <summary>Adds a state playing <paramref name="clip"/>; a state without a clip is an empty pause that lasts no time.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (FindState(name) != null) throw new ArgumentException($"The controller already has a state '{name}'.", nameof(name));
        var state = new AnimatorState(name, clip, speed);
        states.Add(state);
        DefaultState ??= name;
        return state;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states)
        {
            if (s.Name == name) return s;
        }
        return null;
    }

    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorTransition(to);
        anyState.Add(t);
        return t;
    }

    /// <summary>Checks that the default state and every transition's target exist.</summary>
    public void Validate()
    {
        if (states.Count == 0) throw new InvalidOperationException("An animator controller needs at least one state.");
        if (DefaultState == null || FindState(DefaultState) == null)
            throw new InvalidOperationException($"The default state '{DefaultState}' is not a state of the controller.");
        foreach (var t in anyState) CheckTarget(t, "any state");
        foreach (var s in states)
        {
            foreach (var t in s.Transitions) CheckTarget(t, s.Name);
        }
    }

    private void CheckTarget(AnimatorTransition t, string from)
    {
        if (FindState(t.To) == null) throw new InvalidOperationException($"The transition from '{from}' leads to '{t.To}', which is not a state of the controller.");
    }
}

/// <summary>A named state: a clip played at a speed, and the transitions out of it.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = new();

    internal AnimatorState(string name, AnimationClip? clip, float speed)
    {
        if (!float.IsFinite(speed) || speed < 0f) throw new ArgumentOutOfRangeException(nameof(speed), speed, "A state's speed must be 0 or more.");
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; }
    public float Speed { get; }
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>Seconds of one pass of the clip (0 without a clip).</summary>
    public float Length => Clip?.Length ?? 0f;

    /// <summary>Adds a transition to <paramref name="to"/>; give it a trigger, a condition or an exit time.</summary>
    public AnimatorTransition AddTransition(string to)
    {
        var t = new AnimatorTransition(to);
        transitions.Add(t);
        return t;
    }
}

public enum FloatComparison { Greater, Less }

/// <summary>
/// A move from one state to another, at once (no blending). It fires when all its conditions hold
/// and, with an exit time, once the state has played that far. A transition with no condition and
/// no exit time set leaves at the end of the clip (exit time 1).
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<Condition> conditions = new();

    internal AnimatorTransition(string to)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(to);
        To = to;
    }

    public string To { get; }

    /// <summary>Normalised time of the state (1 = one pass of its clip) at which the transition may fire.</summary>
    public float? ExitTime { get; private set; }

    internal float? EffectiveExitTime => ExitTime ?? (conditions.Count == 0 ? 1f : null);
    internal IReadOnlyList<Condition> Conditions => conditions;

    /// <summary>Fires when the trigger is set, and uses it up.</summary>
    public AnimatorTransition OnTrigger(string trigger)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(trigger);
        conditions.Add(new Condition(ConditionKind.Trigger, trigger, false, 0f));
        return this;
    }

    public AnimatorTransition WhenBool(string name, bool value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        conditions.Add(new Condition(ConditionKind.Bool, name, value, 0f));
        return this;
    }

    public AnimatorTransition WhenFloat(string name, FloatComparison comparison, float threshold)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        conditions.Add(new Condition(comparison == FloatComparison.Greater ? ConditionKind.FloatGreater : ConditionKind.FloatLess, name, false, threshold));
        return this;
    }

    /// <summary>Waits until the state has played to <paramref name="normalizedTime"/> (1 = the end of the first pass).</summary>
    public AnimatorTransition AtExitTime(float normalizedTime = 1f)
    {
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f) throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "An exit time is 0 or more.");
        ExitTime = normalizedTime;
        return this;
    }
}

internal enum ConditionKind { Trigger, Bool, FloatGreater, FloatLess }

internal readonly record struct Condition(ConditionKind Kind, string Name, bool BoolValue, float Threshold);
