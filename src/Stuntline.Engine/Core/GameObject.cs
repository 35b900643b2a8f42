using System.Numerics;
using Stuntline.Engine.Scenes;

namespace Stuntline.Engine.Core;

/// <summary>
/// A named node of a scene: it carries a <see cref="Transform"/>, a tag, a layer, an active flag and
/// components. Create one through <see cref="Scene.CreateObject"/>, <see cref="CreateChild"/> or
/// <see cref="Scene.Instantiate"/>. All members are main-thread only.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy;
    internal bool isBuilding;
    internal bool destroyRequested;

    internal GameObject(string name, Scene scene)
    {
        Name = name;
        this.scene = scene;
        Transform = new Transform();
        Attach(Transform);
    }

    private Scene scene;

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer, 0–31 (see the layer table of the physics world).</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            layer = value;
        }
    }
    private int layer;

    public Transform Transform { get; }
    public Scene Scene => scene;
    public GameHost Host => scene.Host;

    /// <summary>True once destroyed (at the end of the frame that asked for it).</summary>
    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, every parent active, and its scene loaded.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Activates or deactivates this object. Components of a newly active hierarchy get their
    /// creation and enable calls at once; deactivating disables them and stops their sequences.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        RefreshHierarchyState();
    }

    public GameObject CreateChild(string name)
    {
        var child = scene.CreateObjectUnparented(name, this);
        return child;
    }

    // ---------- components ----------

    /// <summary>Adds a component. On an active object its creation and enable calls run before this returns.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        if (activeInHierarchy) scene.Host.Lifecycle.Refresh(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        if (activeInHierarchy) scene.Host.Lifecycle.Refresh(c);
        return c;
    }

    private void Attach(Component c)
    {
        c.GameObject = this;
        components.Add(c);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>This object first, then its children depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object first, then its parents up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go.activeInHierarchy) continue;
            var found = go.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // ---------- destruction ----------

    /// <summary>Destroys this object and its children at the end of the current frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || destroyRequested) return;
        destroyRequested = true;
        scene.Host.Lifecycle.RequestDestroy(this);
    }

    /// <summary>Destroys this object after <paramref name="seconds"/> of scaled game time.</summary>
    public void Destroy(float seconds)
    {
        if (seconds <= 0f) { Destroy(); return; }
        scene.Host.Scheduler.Schedule(null, $"destroy:{Name}", Destroy, seconds, 0f);
    }

    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool Exists(GameObject? obj) => obj != null && !obj.IsDestroyed;

    // ---------- internals ----------

    internal void OnParentChanged()
    {
        var p = Transform.Parent;
        if (p != null && p.GameObject.scene != scene) MoveToScene(p.GameObject.scene);
        if (p == null) scene.AddRoot(this);
        else scene.RemoveRoot(this);
    }

    internal void MoveToScene(Scene target)
    {
        if (Transform.Parent == null) scene.RemoveRoot(this);
        SetSceneRecursive(target);
        if (Transform.Parent == null) target.AddRoot(this);
    }

    private void SetSceneRecursive(Scene target)
    {
        scene = target;
        foreach (var c in Transform.Children) c.GameObject.SetSceneRecursive(target);
    }

    /// <summary>Recomputes the active-in-hierarchy flag of this subtree and runs the lifecycle calls it implies.</summary>
    internal void RefreshHierarchyState()
    {
        var parent = Transform.Parent;
        bool parentActive = parent == null ? scene.IsLoaded : parent.GameObject.activeInHierarchy;
        bool now = !IsDestroyed && !isBuilding && activeSelf && parentActive;
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        var lifecycle = scene.Host.Lifecycle;
        // Indexed: a creation call may add components, which are refreshed as they are added.
        for (int i = 0; i < components.Count; i++) lifecycle.Refresh(components[i]);
        for (int i = 0; i < Transform.Children.Count; i++) Transform.Children[i].GameObject.RefreshHierarchyState();
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    public override string ToString() => $"{Name} ({scene.Name})";

    /// <summary>Local pose helper for builders.</summary>
    public GameObject At(Vector3 localPosition, Vector3? localEuler = null)
    {
        Transform.LocalPosition = localPosition;
        if (localEuler is { } e) Transform.LocalEulerAngles = e;
        return this;
    }
}
