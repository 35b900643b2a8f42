using System.Collections;
using Stuntline.Engine.Input;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Scenes;
using Stuntline.Engine.Timing;

namespace Stuntline.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The host calls the <c>On…</c> methods on the
/// main thread in the order of the frame: creation when the object is first active, enable,
/// start (once, before the first update), fixed step, update, late update, contacts, disable, destroy.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    internal bool created;
    internal bool started;
    internal bool enabledState;
    internal bool startQueued;
    internal bool registered;
    internal ComponentKind kind;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public GameHost Host => GameObject.Host;
    public GameClock Time => GameObject.Host.Time;
    public InputState Input => GameObject.Host.Input;
    public SceneManager Scenes => GameObject.Host.Scenes;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether this component takes its calls. Changing it runs enable or disable at once.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (GameObject != null && GameObject.ActiveInHierarchy) Host.Lifecycle.Refresh(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabledState;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public List<T> GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    // ---------- lifecycle, overridden by behaviours ----------

    /// <summary>Once, when the object is first active (even if this component is disabled).</summary>
    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    /// <summary>Once, before the first <see cref="OnUpdate"/>, only while active and enabled.</summary>
    protected virtual void OnStart() { }
    /// <summary>Each fixed physics step (0.02 s of scaled time), before the world steps.</summary>
    protected virtual void OnFixedStep() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>
    /// A collider of this object (or of its rigid body's objects) began to overlap the trigger
    /// <paramref name="other"/>, or this trigger began to overlap it. After the physics step, once per
    /// collider pair.
    /// </summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    /// <summary>The overlap reported by <see cref="OnTriggerEnter"/> ended (also when either collider leaves the world).</summary>
    protected virtual void OnTriggerExit(Collider other) { }
    /// <summary>Solid contact with another collider began. After the physics step, once per collider pair.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>The contact reported by <see cref="OnCollisionEnter"/> ended.</summary>
    protected virtual void OnCollisionExit(Collision collision) { }

    // Called by the host; behaviours override the protected methods above.
    internal void InvokeCreate() => OnCreate();
    internal void InvokeEnable() => OnEnable();
    internal void InvokeStart() => OnStart();
    internal void InvokeFixedStep() => OnFixedStep();
    internal void InvokeUpdate() => OnUpdate();
    internal void InvokeLateUpdate() => OnLateUpdate();
    internal void InvokeDisable() => OnDisable();
    internal void InvokeDestroy() => OnDestroy();
    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void InvokeTriggerExit(Collider other) => OnTriggerExit(other);
    internal void InvokeCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void InvokeCollisionExit(Collision collision) => OnCollisionExit(collision);

    // ---------- sequences ----------

    /// <summary>
    /// Starts a sequence owned by this component. It runs at once up to its first wait. The sequence
    /// stops when the object is deactivated or destroyed. On an inactive object nothing starts.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!GameObject.ActiveInHierarchy || IsDestroyed)
        {
            Logging.Log.Warn($"Sequence not started: '{GameObject.Name}' is inactive ({GetType().Name}).");
            return Sequence.Finished(this);
        }
        return Host.Sequences.Start(this, routine);
    }

    /// <summary>
    /// A stopped sequence of this component, for <see cref="RestartSequence"/> to run on later: made
    /// ahead (on start), so even the first start of a routine in the middle of play makes no garbage.
    /// </summary>
    protected Sequence ReserveSequence() => Sequence.Finished(this);

    /// <summary>
    /// Starts <paramref name="routine"/> as <see cref="StartSequence"/> does, on the handle of an earlier
    /// sequence of this component when there is one (stopping it first if it still runs), so a routine
    /// started again and again, every jump or every lap, makes no new handle. Pass an enumerator the
    /// component keeps and resets itself to make no garbage at all. Main thread only.
    /// </summary>
    public Sequence RestartSequence(Sequence? previous, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (previous == null || previous.Owner != this || !GameObject.ActiveInHierarchy || IsDestroyed) return StartSequence(routine);
        return Host.Sequences.Restart(previous, routine);
    }

    public void StopSequence(Sequence? sequence)
    {
        if (sequence != null && sequence.Owner == this) sequence.Stop();
    }

    public void StopAllSequences() => GameObject.Host.Sequences.StopAll(this);

    // ---------- delayed and repeating calls (scaled time) ----------

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/> seconds of scaled time.</summary>
    public ScheduledCall CallLater(string name, Action action, float delay) =>
        Host.Scheduler.Schedule(this, name, action, delay, 0f);

    /// <summary>
    /// Runs <paramref name="action"/> once after <paramref name="delay"/> as <see cref="CallLater"/>
    /// does, on the handle of an earlier single call of this component when there is one (cancelling it
    /// if still pending), so a call put off again and again, every boost or every lap, makes no new
    /// handle. Pass a delegate the component keeps to make no garbage at all.
    /// </summary>
    public ScheduledCall RecallLater(ScheduledCall? previous, string name, Action action, float delay)
    {
        if (previous == null || previous.Owner != this || previous.IsRepeating || previous.Name != name) return CallLater(name, action, delay);
        return Host.Scheduler.Restart(previous, action, delay);
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/>, then every <paramref name="interval"/> seconds.</summary>
    public ScheduledCall CallRepeating(string name, Action action, float delay, float interval)
    {
        if (interval <= 0f) throw new ArgumentOutOfRangeException(nameof(interval), interval, "A repeating call needs an interval above 0; use CallLater for a single call.");
        return Host.Scheduler.Schedule(this, name, action, delay, interval);
    }

    public bool IsCallPending(string name) => Host.Scheduler.IsPending(this, name);
    public bool IsAnyCallPending() => Host.Scheduler.IsPending(this, null);
    public void CancelCall(string name) => Host.Scheduler.Cancel(this, name);
    public void CancelAllCalls() => Host.Scheduler.Cancel(this, null);

    // ---------- destruction ----------

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy()
    {
        if (this is Transform) throw new InvalidOperationException("A Transform cannot be destroyed; destroy its GameObject instead.");
        if (IsDestroyed) return;
        Host.Lifecycle.RequestDestroy(this);
    }

    public static bool Exists(Component? c) => c != null && !c.IsDestroyed && !c.GameObject.IsDestroyed;

    public override string ToString() => $"{GetType().Name} on {GameObject?.Name}";
}

[Flags]
internal enum ComponentKind
{
    None = 0,
    FixedStep = 1,
    Update = 2,
    LateUpdate = 4,
}
