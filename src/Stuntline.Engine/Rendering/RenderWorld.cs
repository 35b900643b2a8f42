using Stuntline.Engine.Hosting;

namespace Stuntline.Engine.Rendering;

/// <summary>
/// The host's drawable state: every enabled renderer, camera, light, particle effect and screen
/// blur on an active object. Components add and remove themselves as they are enabled and
/// disabled; the backend reads it while drawing. Main thread only.
/// </summary>
public sealed class RenderWorld : IHostSystem
{
    private readonly GameHost host;
    private readonly RegisteredSet<MeshRenderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly RegisteredSet<Light> lights = new();
    private readonly RegisteredSet<ParticleEffect> particles = new();
    private readonly RegisteredSet<ScreenBlur> blurs = new();

    internal RenderWorld(GameHost host) => this.host = host;

    /// <summary>Enabled renderers, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers.Items;
    /// <summary>Enabled cameras, the most recently enabled last.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights.Items;
    public IReadOnlyList<ParticleEffect> ParticleEffects => particles.Items;

    private readonly List<DebugLine> debugLines = new();

    /// <summary>Draw the physics debug lines (switched by the window with F3).</summary>
    public bool ShowPhysicsDebug { get; set; }

    /// <summary>Lines to draw over this frame's scene; cleared after each draw.</summary>
    public IReadOnlyList<DebugLine> DebugLines => debugLines;

    /// <summary>Adds a line for this frame only (physics shapes, paths); drawn when <see cref="ShowPhysicsDebug"/> is on.</summary>
    public void DrawDebugLine(System.Numerics.Vector3 from, System.Numerics.Vector3 to, Color color) => debugLines.Add(new DebugLine(from, to, color));

    /// <summary>Called by the backend after drawing.</summary>
    public void ClearDebugLines() => debugLines.Clear();

    /// <summary>The camera that draws: highest priority, the most recently enabled on a tie; null if none.</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras)
            {
                if (best == null || c.Priority >= best.Priority) best = c;
            }
            return best;
        }
    }

    /// <summary>The active scene's environment.</summary>
    public RenderEnvironment Environment => RenderEnvironment.For(host.Scenes.ActiveScene);

    /// <summary>The environment's sun, else the brightest enabled directional light; null if none.</summary>
    public Light? Sun
    {
        get
        {
            var env = Environment;
            if (env.Sun is { } s && Core.Component.Exists(s) && s.IsActiveAndEnabled) return s;
            Light? best = null;
            foreach (var l in lights.Items)
            {
                if (l.Type == LightType.Directional && (best == null || l.Intensity > best.Intensity)) best = l;
            }
            return best;
        }
    }

    /// <summary>Strength of the speed blur, 0–1: the strongest enabled <see cref="ScreenBlur"/>.</summary>
    public float BlurStrength
    {
        get
        {
            float s = 0f;
            foreach (var b in blurs.Items) s = MathF.Max(s, b.Strength);
            return s;
        }
    }

    internal void Add(MeshRenderer r) => renderers.Add(r);
    internal void Remove(MeshRenderer r) => renderers.Remove(r);
    internal void Add(Light l) => lights.Add(l);
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(ParticleEffect p) => particles.Add(p);
    internal void Remove(ParticleEffect p) => particles.Remove(p);
    internal void Add(ScreenBlur b) => blurs.Add(b);
    internal void Remove(ScreenBlur b) => blurs.Remove(b);

    internal void Add(Camera c)
    {
        // Most recently enabled last, so it wins a tie.
        cameras.Remove(c);
        cameras.Add(c);
    }

    internal void Remove(Camera c) => cameras.Remove(c);
}

public readonly record struct DebugLine(System.Numerics.Vector3 From, System.Numerics.Vector3 To, Color Color);

public static class RenderingHostExtensions
{
    /// <summary>The host's render world, created on first use.</summary>
    public static RenderWorld Rendering(this GameHost host) => host.GetSystem(static h => new RenderWorld(h));
}

public static class RenderingObjectExtensions
{
    /// <summary>Adds a <see cref="MeshFilter"/> holding <paramref name="mesh"/> and a renderer with <paramref name="materials"/>.</summary>
    public static MeshRenderer AddMesh(this Core.GameObject go, Mesh mesh, params Material[] materials)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(mesh);
        var filter = go.GetComponent<MeshFilter>() ?? go.AddComponent<MeshFilter>();
        filter.Mesh = mesh;
        var renderer = go.GetComponent<MeshRenderer>() ?? go.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = materials;
        return renderer;
    }
}
