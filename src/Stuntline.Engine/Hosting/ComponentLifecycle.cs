/*
 * Drives components from creation to destruction through flags kept on the component itself and
 * lists kept here. Refresh creates and registers a component the first time its object is active,
 * then enables or disables it and queues its start. RunStarts empties that queue, and only
 * started, enabled components get the step and frame calls. Destruction requests wait in queues
 * until ProcessDestroys tears the components down and then compacts the lists, so that call
 * belongs outside the phase loops.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Stuntline.Engine.Core;
using Stuntline.Engine.Logging;

namespace Stuntline.Engine.Hosting;

/// <summary>
/// Keeps the host's live components in creation order and makes their lifecycle calls.
/// </summary>
internal sealed class ComponentLifecycle(GameHost host)
{
    /// <summary>
    /// Holds the reflection result by concrete type, shared by all hosts in the process.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ComponentKind> Kinds = new();

    private readonly List<Component> live = new();

    // The live components with each every-step or every-frame call, in creation order too: a crowded
    // race holds thousands of components, most of which have none of them.
    private readonly List<Component> fixedSteppers = new();
    private readonly List<Component> updaters = new();
    private readonly List<Component> lateUpdaters = new();
    private readonly List<Component> startQueue = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private bool needsCompaction;

    /// <summary>
    /// Counts disabled components too, and destroyed ones until the next compaction.
    /// </summary>
    public int LiveCount => live.Count;

    /// <summary>Brings a component's calls in line with its object's state and its enabled flag.</summary>
    public void Refresh(Component c)
    {
        if (c.IsDestroyed) return;
        bool active = c.GameObject.ActiveInHierarchy;
        if (active && !c.created)
        {
            // Set before OnCreate runs, so a nested Refresh from inside it cannot register the
            // component twice.
            c.created = true;
            c.kind = KindOf(c.GetType());
            live.Add(c);
            if ((c.kind & ComponentKind.FixedStep) != 0) fixedSteppers.Add(c);
            if ((c.kind & ComponentKind.Update) != 0) updaters.Add(c);
            if ((c.kind & ComponentKind.LateUpdate) != 0) lateUpdaters.Add(c);
            c.registered = true;
            Call(c, static x => x.InvokeCreate(), "OnCreate");
            // OnCreate may have destroyed the component or deactivated its object, and the local
            // active was read before that call.
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }

        bool shouldBeEnabled = active && c.Enabled && c.created;
        if (shouldBeEnabled && !c.enabledState)
        {
            c.enabledState = true;
            // startQueued keeps one entry per component: enabling, disabling and enabling again
            // before RunStarts queues it once.
            if (!c.started && !c.startQueued)
            {
                c.startQueued = true;
                startQueue.Add(c);
            }
            Call(c, static x => x.InvokeEnable(), "OnEnable");
        }
        else if (!shouldBeEnabled && c.enabledState)
        {
            c.enabledState = false;
            Call(c, static x => x.InvokeDisable(), "OnDisable");
        }

        // Deactivating the object stops the component's sequences; clearing only its own enabled
        // flag leaves them running.
        if (!active && c.created) host.Sequences.StopAll(c);
    }

    /// <summary>Runs the pending start calls of components that are enabled now.</summary>
    public void RunStarts()
    {
        if (startQueue.Count == 0) return;
        // A start may enable others; they run in this same pass.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            if (c.IsDestroyed || c.started) continue;
            if (!c.enabledState) continue;
            c.started = true;
            Call(c, static x => x.InvokeStart(), "OnStart");
        }
        // An entry skipped while disabled but enabled again by a later start in the pass stays for
        // the next one. A dropped entry clears startQueued, so a later enable can queue it again.
        startQueue.RemoveAll(static c =>
        {
            bool drop = c.started || c.IsDestroyed || !c.enabledState;
            if (drop) c.startQueued = false;
            return drop;
        });
    }

    public void FixedStep() => RunPhase(fixedSteppers, static c => c.InvokeFixedStep(), "OnFixedStep");
    public void Update() => RunPhase(updaters, static c => c.InvokeUpdate(), "OnUpdate");
    public void LateUpdate() => RunPhase(lateUpdaters, static c => c.InvokeLateUpdate(), "OnLateUpdate");

    private void RunPhase(List<Component> phase, Action<Component> call, string what)
    {
        // Components created during the pass join next frame, after their start.
        int count = phase.Count;
        // The lists only grow during a pass, because destroyed entries stay until compaction, so
        // the indexes up to count remain valid.
        for (int i = 0; i < count; i++)
        {
            var c = phase[i];
            if (!c.enabledState || !c.started || c.IsDestroyed) continue;
            Call(c, call, what);
        }
    }

    public void RequestDestroy(GameObject go) => destroyQueue.Add(go);
    public void RequestDestroy(Component c) => componentDestroyQueue.Add(c);

    /// <summary>Applies the destructions asked for during the frame.</summary>
    public void ProcessDestroys()
    {
        if (componentDestroyQueue.Count > 0)
        {
            // Copying and clearing first lets teardown calls ask for more: component requests made
            // now wait for the next call, while object requests are still taken below.
            var cs = componentDestroyQueue.ToArray();
            componentDestroyQueue.Clear();
            foreach (var c in cs) DestroyComponentNow(c);
        }
        if (destroyQueue.Count > 0)
        {
            var gos = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var go in gos) DestroyNow(go);
        }
        if (needsCompaction)
        {
            live.RemoveAll(static c => c.IsDestroyed);
            fixedSteppers.RemoveAll(static c => c.IsDestroyed);
            updaters.RemoveAll(static c => c.IsDestroyed);
            lateUpdaters.RemoveAll(static c => c.IsDestroyed);
            needsCompaction = false;
        }
    }

    /// <summary>Destroys an object and its subtree at once: disable and destroy calls, then removal.</summary>
    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        var t = go.Transform;
        // Tested before the detach, while the parent still tells a root from a child.
        if (t.Parent == null) go.Scene.RemoveRoot(go);
        t.DetachFromParentForDestroy();
        DestroySubtree(go);
    }

    private void DestroySubtree(GameObject go)
    {
        go.MarkDestroyed();
        // Copies let the calls change the component and child lists during the walk. An object's
        // components go before those of its children.
        foreach (var c in go.Components.ToArray()) Teardown(c);
        foreach (var child in go.Transform.Children.ToArray()) DestroySubtree(child.GameObject);
        needsCompaction = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        Teardown(c);
        c.GameObject.RemoveComponent(c);
        needsCompaction = true;
    }

    private void Teardown(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.enabledState)
        {
            c.enabledState = false;
            Call(c, static x => x.InvokeDisable(), "OnDisable");
        }
        // Comes after OnDisable, so sequences started there are stopped as well.
        host.Sequences.StopAll(c);
        host.Scheduler.Cancel(c, null);
        // Set before OnDestroy, so a Refresh or second teardown from inside it returns at once.
        c.IsDestroyed = true;
        if (c.created) Call(c, static x => x.InvokeDestroy(), "OnDestroy");
    }

    /// <summary>
    /// A logged failure does not undo the flags set by the caller, so a failed OnStart is not tried
    /// again. With RethrowComponentErrors set, the exception leaves the running pass.
    /// </summary>
    private void Call(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception e) when (!host.RethrowComponentErrors)
        {
            Log.Error($"{what} of {c.GetType().Name} on '{c.GameObject.Name}' failed: {e}");
        }
    }

    private static ComponentKind KindOf(Type type) => Kinds.GetOrAdd(type, static t =>
    {
        var k = ComponentKind.None;
        if (Overrides(t, "OnFixedStep")) k |= ComponentKind.FixedStep;
        if (Overrides(t, "OnUpdate")) k |= ComponentKind.Update;
        if (Overrides(t, "OnLateUpdate")) k |= ComponentKind.LateUpdate;
        return k;
    });

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // GetBaseDefinition finds where the virtual method was first declared. If a class
        // overrides OnUpdate, the two declaring types differ and the result is true, also for its
        // subclasses; without an override both are the base class.
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
