using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Physics;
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

    /// <summary>Layer of the ground that stabiliser rays look for.</summary>
    public const int GroundLayer = 8;
    public static readonly LayerMask GroundMask = new(1 << GroundLayer);

    /// <summary>A static box on the ground layer whose top face is at <paramref name="top"/>.</summary>
    public GameObject Ground(float top = 0f, float size = 400f, Vector3? centre = null, string tag = GameObject.Untagged)
    {
        var c = centre ?? Vector3.Zero;
        return Make("Ground", g =>
        {
            g.Layer = GroundLayer;
            g.AddComponent<BoxCollider>().Size = new Vector3(size, 2f, size);
        }, new Vector3(c.X, top - 1f, c.Z), tag);
    }

    /// <summary>A tagged trigger volume.</summary>
    public GameObject Trigger(string tag, Vector3 position, Vector3? size = null, Action<GameObject>? build = null) =>
        Make(tag + "Volume", g =>
        {
            var box = g.AddComponent<BoxCollider>();
            box.Size = size ?? new Vector3(4f, 4f, 4f);
            box.IsTrigger = true;
            build?.Invoke(g);
        }, position, tag);

    /// <summary>A floating box body (no gravity) that can be moved into triggers.</summary>
    public GameObject Body(string name, Vector3 position, Action<GameObject>? build = null, string tag = GameObject.Untagged) =>
        Make(name, g =>
        {
            g.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 4f);
            g.AddComponent<Rigidbody>().UseGravity = false;
            build?.Invoke(g);
        }, position, tag);

    /// <summary>
    /// Teleports a body to <paramref name="position"/> and runs frames until a physics step has run
    /// (several in slow motion), so triggers there report.
    /// </summary>
    public void MoveTo(GameObject body, Vector3 position)
    {
        body.GetComponent<Rigidbody>()!.Position = position;
        double before = Host.Time.FixedTime;
        for (int i = 0; i < 100 && Host.Time.FixedTime == before; i++) Step();
    }

    public void Step(int frames = 1) => Host.Step(frames, Frame);

    public void Seconds(float seconds) => Host.StepSeconds(seconds, Frame);
}
