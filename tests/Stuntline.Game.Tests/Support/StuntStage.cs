using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Scenes;

namespace Stuntline.Game.Tests.Support;

/// <summary>
/// An empty scene on a headless host with a seeded random source, and small verbs to place objects
/// whose components are set up before they come alive (as a scene file would).
/// </summary>
public sealed class StuntStage
{
    public const float Frame = 1f / 50f;

    public StuntStage(int seed = 1)
    {
        var catalog = new SceneCatalog().Add("Stage", _ => { });
        Host = new HeadlessHost(catalog) { Random = new Random(seed) };
        Host.Start();
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scenes.ActiveScene;

    /// <summary>An object built by <paramref name="build"/> before any of its components is created.</summary>
    public GameObject Make(string name, Action<GameObject>? build = null, Vector3? position = null, string tag = GameObject.Untagged)
    {
        var go = Scene.Instantiate(new ObjectTemplate(name, g =>
        {
            g.Tag = tag;
            build?.Invoke(g);
        }), position);
        return go;
    }

    /// <summary>An object carrying one component of type <typeparamref name="T"/>, set by <paramref name="set"/>.</summary>
    public T Spawn<T>(string name, Action<T>? set = null, Vector3? position = null, string tag = GameObject.Untagged) where T : Component, new()
    {
        T? made = null;
        Make(name, g =>
        {
            made = g.AddComponent<T>();
            set?.Invoke(made);
        }, position, tag);
        return made!;
    }

    public void Step(int frames = 1) => Host.Step(frames, Frame);

    public void Seconds(float seconds) => Host.StepSeconds(seconds, Frame);
}
