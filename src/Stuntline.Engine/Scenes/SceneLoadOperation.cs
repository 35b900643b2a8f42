namespace Stuntline.Engine.Scenes;

/// <summary>
/// An asynchronous scene load. <see cref="Progress"/> runs from 0 to 0.9 while the scene is built,
/// stays there while <see cref="AllowSceneActivation"/> is false, and becomes 1 with
/// <see cref="IsDone"/> once the scene is activated. A sequence can yield it to wait for it.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneCatalog.Entry entry, bool additive)
    {
        Entry = entry;
        Additive = additive;
    }

    internal SceneCatalog.Entry Entry { get; }
    internal Scene? Built { get; set; }
    internal long BuiltOnFrame { get; set; }

    public string SceneName => Entry.Name;
    public bool Additive { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised on the main thread right after activation.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
