/*
 * Sets up small physics worlds for tests and records the contacts they report. A test fills the
 * scene through Box and Track, then advances it with Steps or Seconds, and reads positions, ray
 * hits or a ContactLog afterwards. Grid supplies the triangles for Track and also serves tests
 * that need a bare mesh. A ContactLog has to be on its object before the contact happens, because
 * it records callbacks as they arrive.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Scenes;
using Stuntline.Engine.Tests.Support;

namespace Stuntline.Engine.Tests.Physics;

/// <summary>A headless host with an empty scene, and small builders for physics tests.</summary>
public sealed class PhysicsScene
{
    public PhysicsScene() => Host = Hosts.Empty();

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scenes.ActiveScene;
    public PhysicsWorld World => Host.Physics;

    /// <summary>Runs whole physics steps: frames of exactly one fixed step each.</summary>
    public void Steps(int count) => Host.Step(count, Host.Time.FixedDeltaTime / Math.Max(Host.Time.TimeScale, 1e-6f));

    /// <summary>
    /// Takes simulated time, as Steps makes up for the time scale. Rounding keeps 1.6 / 0.02 at 80
    /// steps even when the division lands just below it; less than half a step runs nothing.
    /// </summary>
    public void Seconds(float scaledSeconds) => Steps((int)MathF.Round(scaledSeconds / Host.Time.FixedDeltaTime));

    /// <summary>
    /// The position is the centre of the box. Without a mass it gets no Rigidbody and serves as
    /// fixed ground or a trigger.
    /// </summary>
    public GameObject Box(string name, Vector3 position, Vector3 size, float? mass = null)
    {
        var go = Scene.CreateObject(name).At(position);
        go.AddComponent<BoxCollider>().Size = size;
        if (mass is { } m) go.AddComponent<Rigidbody>().Mass = m;
        return go;
    }

    /// <summary>
    /// A flat track of <paramref name="cellsX"/> × <paramref name="cellsZ"/> quads (two triangles each)
    /// centred on the origin at height <paramref name="height"/>, its front face up.
    /// </summary>
    public GameObject Track(int cellsX, int cellsZ, float cellSize, float height = 0f, string name = "Track")
    {
        var go = Scene.CreateObject(name);
        var (vertices, indices) = Grid(cellsX, cellsZ, cellSize, height);
        go.AddComponent<MeshCollider>().SetMesh(vertices, indices);
        return go;
    }

    /// <summary>
    /// Neighbouring quads share vertices, stored row by row along X. A grid of 4 × 4 cells has 25
    /// vertices and 96 indices.
    /// </summary>
    public static (Vector3[] Vertices, int[] Indices) Grid(int cellsX, int cellsZ, float cellSize, float height)
    {
        var vertices = new Vector3[(cellsX + 1) * (cellsZ + 1)];
        float x0 = -cellsX * cellSize / 2f, z0 = -cellsZ * cellSize / 2f;
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
                vertices[z * (cellsX + 1) + x] = new Vector3(x0 + x * cellSize, height, z0 + z * cellSize);
        var indices = new int[cellsX * cellsZ * 6];
        int k = 0;
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                // Corners a and b lie in this row, c and d in the next. With 4 cells along X, the
                // cell x 0, z 1 has a 5, b 6, c 10 and d 11.
                int a = z * (cellsX + 1) + x, b = a + 1, c = a + cellsX + 1, d = c + 1;
                // Counter-clockwise seen from above: (c−a)×(b−a) points up.
                indices[k++] = a; indices[k++] = c; indices[k++] = b;
                // The second triangle shares the edge from b to c and keeps the same winding, so
                // both face up.
                indices[k++] = b; indices[k++] = c; indices[k++] = d;
            }
        return (vertices, indices);
    }
}

/// <summary>Counts the contact callbacks an object receives.</summary>
public sealed class ContactLog : Component
{
    /// <summary>
    /// Entries and Others grow together, one item per callback. Collisions grows only on collision
    /// callbacks, so its indices differ once triggers are logged too.
    /// </summary>
    public List<string> Entries { get; } = new();
    public List<Collider> Others { get; } = new();
    public List<Collision> Collisions { get; } = new();

    public int Count(string kind) => Entries.Count(e => e == kind);

    protected override void OnTriggerEnter(Collider other) { Entries.Add("trigger-enter"); Others.Add(other); }
    protected override void OnTriggerExit(Collider other) { Entries.Add("trigger-exit"); Others.Add(other); }
    /// <summary>
    /// Stores a snapshot because tests read the contacts long after the callback has returned.
    /// </summary>
    protected override void OnCollisionEnter(Collision c) { Entries.Add("collision-enter"); Others.Add(c.Collider); Collisions.Add(c.Snapshot()); }
    protected override void OnCollisionExit(Collision c) { Entries.Add("collision-exit"); Others.Add(c.Collider); Collisions.Add(c.Snapshot()); }
}
