using Stuntline.Engine.Core;
using Stuntline.Engine.Logging;

namespace Stuntline.Engine.Scenes;

/// <summary>
/// Loads, replaces and unloads the host's scenes. Requests made during a frame are applied at its
/// end; asynchronous loads build in one frame (progress 0.9) and activate in a later one.
/// Main thread only.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost host;

    /// <summary>Whether each scene load is logged (off for a host working behind the game's back).</summary>
    public bool LogsLoads { get; set; } = true;

    private readonly List<Scene> loaded = new();
    private readonly List<SceneLoadOperation> queue = new();
    private readonly Scene kept;

    internal SceneManager(GameHost host, SceneCatalog catalog)
    {
        this.host = host;
        Catalog = catalog;
        kept = new Scene(host, "KeptAcrossLoads", -1) { IsLoaded = true };
        ActiveScene = new Scene(host, "Empty", -1) { IsLoaded = true };
        loaded.Add(ActiveScene);
    }

    public SceneCatalog Catalog { get; }

    /// <summary>The scene new objects go into and whose name the game reads.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The scene of objects kept across loads.</summary>
    public Scene KeptScene => kept;

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>Raised after a scene is activated: the scene, and whether it was added to the others.</summary>
    public event Action<Scene, bool>? SceneLoaded;

    /// <summary>Replaces every loaded scene (not the kept objects) with <paramref name="name"/> at the end of this frame.</summary>
    public void LoadScene(string name) => Enqueue(new SceneLoadOperation(Catalog.Get(name), additive: false), blocking: true);

    public void LoadScene(int buildIndex) => Enqueue(new SceneLoadOperation(Catalog.Get(buildIndex), additive: false), blocking: true);

    public SceneLoadOperation LoadSceneAsync(string name) => Enqueue(new SceneLoadOperation(Catalog.Get(name), additive: false), blocking: false);

    /// <summary>Adds a scene to the loaded ones at the end of this frame.</summary>
    public void LoadSceneAdditive(int buildIndex) => Enqueue(new SceneLoadOperation(Catalog.Get(buildIndex), additive: true), blocking: true);

    public SceneLoadOperation LoadSceneAdditiveAsync(int buildIndex) => Enqueue(new SceneLoadOperation(Catalog.Get(buildIndex), additive: true), blocking: false);

    private readonly List<SceneLoadOperation> blockingQueue = new();

    private SceneLoadOperation Enqueue(SceneLoadOperation op, bool blocking)
    {
        if (blocking) blockingQueue.Add(op);
        else queue.Add(op);
        return op;
    }

    /// <summary>Builds and activates a scene immediately (host start-up and tests).</summary>
    public Scene LoadSceneNow(string name)
    {
        var op = new SceneLoadOperation(Catalog.Get(name), additive: false);
        Build(op);
        Activate(op);
        return op.Built!;
    }

    /// <summary>Moves a root object (and its children) into the scene that survives loads.</summary>
    public void KeepAcrossLoads(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        if (root.Scene != kept) root.MoveToScene(kept);
    }

    /// <summary>First live component of a type in the loaded scenes (active and enabled unless asked).</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        // Callers look this up each frame until the component exists, so the walk allocates nothing.
        for (int s = 0; s <= loaded.Count; s++)
        {
            var roots = (s < loaded.Count ? loaded[s] : kept).RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                var found = FindFirstIn<T>(roots[r].Transform, includeInactive);
                if (found != null) return found;
            }
        }
        return null;
    }

    // Same pre-order as Scene.AllObjects: the object, then each child's subtree in order.
    private static T? FindFirstIn<T>(Transform node, bool includeInactive) where T : class
    {
        var go = node.GameObject;
        if (includeInactive || go.ActiveInHierarchy)
        {
            var components = go.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is T t && !c.IsDestroyed && (includeInactive || c.Enabled)) return t;
            }
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            var found = FindFirstIn<T>(node.GetChild(i), includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in ScenesToSearch())
        {
            foreach (var go in scene.AllObjects())
            {
                if (!includeInactive && !go.ActiveInHierarchy) continue;
                foreach (var c in go.Components)
                {
                    if (c is T t && !c.IsDestroyed) list.Add(t);
                }
            }
        }
        return list;
    }

    /// <summary>First active object with this name in the loaded scenes.</summary>
    public GameObject? FindObject(string name)
    {
        foreach (var scene in ScenesToSearch())
        {
            foreach (var go in scene.AllObjects())
            {
                if (go.ActiveInHierarchy && go.Name == name) return go;
            }
        }
        return null;
    }

    public List<GameObject> FindObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var scene in ScenesToSearch())
        {
            foreach (var go in scene.AllObjects())
            {
                if (go.ActiveInHierarchy && go.Tag == tag) list.Add(go);
            }
        }
        return list;
    }

    private IEnumerable<Scene> ScenesToSearch()
    {
        foreach (var s in loaded) yield return s;
        yield return kept;
    }

    /// <summary>Applies this frame's requests: blocking loads first, then one step of the async queue.</summary>
    internal void ProcessRequests()
    {
        if (blockingQueue.Count > 0)
        {
            var ops = blockingQueue.ToArray();
            blockingQueue.Clear();
            foreach (var op in ops)
            {
                Build(op);
                Activate(op);
            }
        }

        if (queue.Count == 0) return;
        var head = queue[0];
        if (head.Built == null)
        {
            Build(head);
            head.Progress = 0.9f;
            return;
        }
        if (head.AllowSceneActivation && host.Time.FrameCount > head.BuiltOnFrame)
        {
            queue.RemoveAt(0);
            Activate(head);
        }
    }

    private void Build(SceneLoadOperation op)
    {
        var scene = new Scene(host, op.Entry.Name, op.Entry.BuildIndex);
        op.Built = scene;
        op.BuiltOnFrame = host.Time.FrameCount;
        try
        {
            op.Entry.Build(scene);
        }
        catch (Exception e)
        {
            Log.Error($"Building scene '{op.Entry.Name}' failed: {e}");
        }
    }

    private void Activate(SceneLoadOperation op)
    {
        var scene = op.Built!;
        if (!op.Additive)
        {
            foreach (var s in loaded.ToArray()) Unload(s);
            loaded.Clear();
            ActiveScene = scene;
        }
        loaded.Add(scene);
        scene.IsLoaded = true;
        foreach (var root in scene.RootObjects.ToArray()) root.RefreshHierarchyState();
        if (LogsLoads) Log.Info($"Scene '{scene.Name}' loaded{(op.Additive ? " additively" : "")}.");
        op.Complete();
        SceneLoaded?.Invoke(scene, op.Additive);
    }

    /// <summary>Unloads one scene now, destroying its objects.</summary>
    public void Unload(Scene scene)
    {
        if (scene == kept) throw new InvalidOperationException("The scene of kept objects cannot be unloaded.");
        foreach (var root in scene.RootObjects.ToArray()) host.Lifecycle.DestroyNow(root);
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (ActiveScene == scene && loaded.Count > 0) ActiveScene = loaded[0];
    }
}
