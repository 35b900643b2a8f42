using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Scenes;

namespace Stuntline.Benchmarks.Physics;

/// <summary>
/// One physics step of a level-sized scene: a four-wheel car circling on a 20,000-triangle track,
/// and six balls bouncing on it so they never sleep. Also single raycasts against that track.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private const int Cells = 100;          // 100 × 100 quads = 20,000 triangles
    private const float CellSize = 1.4f;

    private HeadlessHost host = null!;
    private PhysicsWorld world = null!;
    private Vector3[] rayOrigins = null!;
    private int next;
    private int steps;
    private readonly List<(Rigidbody Body, Vector3 Start)> bodies = new();

    [GlobalSetup]
    public void Setup()
    {
        var catalog = new SceneCatalog();
        catalog.Add("Level", BuildLevel);
        host = new HeadlessHost(catalog) { RethrowComponentErrors = true };
        host.Start();
        world = host.Physics;
        foreach (var go in host.Scenes.ActiveScene.RootObjects)
        {
            if (go.GetComponent<Rigidbody>() is { } rb) bodies.Add((rb, go.Transform.Position));
        }
        // Settle and get the car going before measuring.
        for (int i = 0; i < 300; i++) FixedStep();

        var random = new Random(7);
        rayOrigins = new Vector3[1024];
        float half = Cells * CellSize / 2f - 1f;
        for (int i = 0; i < rayOrigins.Length; i++)
            rayOrigins[i] = new Vector3((float)(random.NextDouble() * 2 - 1) * half, 2f, (float)(random.NextDouble() * 2 - 1) * half);
    }

    private static void BuildLevel(Scene scene)
    {
        var track = scene.CreateObject("Track");
        var (vertices, indices) = Terrain();
        track.AddComponent<MeshCollider>().SetMesh(vertices, indices);

        var car = scene.CreateObject("Car").At(new Vector3(0, 1f, -20f));
        var shell = car.AddComponent<BoxCollider>();
        shell.Size = new Vector3(1.8f, 0.5f, 4f);
        shell.Center = new Vector3(0, 0.4f, 0);
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1200f;
        rb.CenterOfMass = new Vector3(0, 0.1f, 0);
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.CollisionDetection = CollisionDetectionMode.Continuous;
        foreach (var (name, x, z, front) in new[] { ("FL", 0.8f, 1.3f, true), ("FR", -0.8f, 1.3f, true), ("RL", 0.8f, -1.3f, false), ("RR", -0.8f, -1.3f, false) })
        {
            var wheel = car.CreateChild(name).At(new Vector3(x, 0, z)).AddComponent<WheelCollider>();
            wheel.SuspensionDistance = 0.3f;
            // Round and round: steered front wheels, driven rear ones.
            if (front) wheel.SteerAngle = 15f;
            else wheel.MotorTorque = 250f;
        }

        for (int i = 0; i < 6; i++)
        {
            var ball = scene.CreateObject($"Ball{i}").At(new Vector3(-30f + i * 12f, 3f + i, 30f));
            var sphere = ball.AddComponent<SphereCollider>();
            sphere.Bounciness = 0.9f;
            sphere.Friction = 0f;
            var body = ball.AddComponent<Rigidbody>();
            body.Mass = 20f;
            // Straight up and down, so the slopes do not carry them off the edge.
            body.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
        }
    }

    /// <summary>A gently rolling grid of quads, front faces up.</summary>
    private static (Vector3[] Vertices, int[] Indices) Terrain()
    {
        var vertices = new Vector3[(Cells + 1) * (Cells + 1)];
        float origin = -Cells * CellSize / 2f;
        for (int z = 0; z <= Cells; z++)
            for (int x = 0; x <= Cells; x++)
            {
                float px = origin + x * CellSize, pz = origin + z * CellSize;
                vertices[z * (Cells + 1) + x] = new Vector3(px, 0.3f * MathF.Sin(px / 7f) * MathF.Cos(pz / 9f), pz);
            }
        var indices = new int[Cells * Cells * 6];
        int k = 0;
        for (int z = 0; z < Cells; z++)
            for (int x = 0; x < Cells; x++)
            {
                int a = z * (Cells + 1) + x, b = a + 1, c = a + Cells + 1, d = c + 1;
                indices[k++] = a; indices[k++] = c; indices[k++] = b;
                indices[k++] = b; indices[k++] = c; indices[k++] = d;
            }
        return (vertices, indices);
    }

    /// <summary>A 0.02 s frame of the headless host: exactly one fixed step, its contacts and interpolation.</summary>
    [Benchmark]
    public void FixedStep()
    {
        // Every 20 s of game time, back to the start: the car drifts off its circle in time.
        if (++steps % 1000 == 0) Restart();
        host.RunFrame(0.02f);
    }

    private void Restart()
    {
        foreach (var (body, start) in bodies)
        {
            body.Position = start;
            body.Rotation = Quaternion.Identity;
            body.AngularVelocity = Vector3.Zero;
            body.Velocity = Vector3.Zero;
        }
    }

    /// <summary>A short downward ray, as a wheel or a ground probe casts.</summary>
    [Benchmark]
    public bool RaycastDown()
    {
        var origin = rayOrigins[next++ & 1023];
        return world.Raycast(origin, -MathUtil.Up, out _, 10f);
    }

    /// <summary>A long ray skimming across the track.</summary>
    [Benchmark]
    public bool RaycastAcross()
    {
        var origin = rayOrigins[next++ & 1023];
        return world.Raycast(origin with { Y = 1f }, new Vector3(0.7f, -0.02f, 0.7f), out _, 200f);
    }
}
