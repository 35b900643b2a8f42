using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Scenes;

/// <summary>
/// A loaded or loading scene: its root objects. Objects built into a scene that is still loading
/// get their lifecycle calls when the scene is activated.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(GameHost host, string name, int buildIndex)
    {
        Host = host;
        Name = name;
        BuildIndex = buildIndex;
    }

    public GameHost Host { get; }
    public string Name { get; }

    /// <summary>Index in the scene catalog; −1 for the scene of kept objects.</summary>
    public int BuildIndex { get; }

    /// <summary>True once activated, until unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    /// <summary>Creates an object in this scene, under <paramref name="parent"/> if given (keeping local values).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = CreateObjectUnparented(name, parent?.GameObject);
        return go;
    }

    internal GameObject CreateObjectUnparented(string name, GameObject? parent)
    {
        var target = parent?.Scene ?? this;
        var go = new GameObject(name, target);
        if (parent != null) go.Transform.SetParent(parent.Transform, keepWorldPose: false);
        else target.AddRoot(go);
        go.RefreshHierarchyState();
        return go;
    }

    /// <summary>
    /// Builds a new object from a template. Its components get their creation calls after the template
    /// has set them up, as an editor-made object would.
    /// </summary>
    public GameObject Instantiate(ObjectTemplate template, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var target = parent?.GameObject.Scene ?? this;
        var go = new GameObject(template.Name, target) { isBuilding = true };
        target.AddRoot(go);
        template.Build(go);
        if (parent != null) go.Transform.SetParent(parent, keepWorldPose: false);
        if (position is { } p) go.Transform.Position = p;
        if (rotation is { } r) go.Transform.Rotation = r;
        go.isBuilding = false;
        go.RefreshHierarchyState();
        return go;
    }

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    internal void MoveRootToEnd(GameObject go)
    {
        if (roots.Remove(go)) roots.Add(go);
    }

    /// <summary>Every object of this scene, depth-first, including inactive ones.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.GameObject;
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    public override string ToString() => $"{Name} [{BuildIndex}]";
}

/// <summary>A builder that can be instantiated many times, as a saved object would be.</summary>
public sealed class ObjectTemplate(string name, Action<GameObject> build)
{
    public string Name { get; } = name;
    internal void Build(GameObject root) => build(root);
}
