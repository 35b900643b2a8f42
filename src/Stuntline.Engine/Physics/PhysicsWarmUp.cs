using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Logging;
using Stuntline.Engine.Scenes;

namespace Stuntline.Engine.Physics;

/// <summary>
/// Drives a small four-wheeled car over a small road, into a ramp and a few loose boxes and through
/// a trigger, on a headless host of its own: the physics code a level runs every step is compiled
/// (and compiled again once hot) there, off the main thread, rather than in the first seconds of
/// the player's drive. It shares nothing with any other host.
/// </summary>
public static class PhysicsWarmUp
{
    /// <summary>Frames driven: a few seconds of game time, enough for the hot paths to be recompiled.</summary>
    public const int Frames = 240;

    private const float FrameSeconds = 1f / 60f;

    /// <summary>Starts <see cref="Run"/> on a worker thread.</summary>
    public static void RunInBackground() => ThreadPool.QueueUserWorkItem(static _ => RunQuietly(), null);

    private static void RunQuietly()
    {
        try
        {
            Run();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or ArithmeticException)
        {
            // Only time is lost: the game compiles the same code when it first needs it.
            Log.Debug($"The physics warm-up stopped early: {e.Message}");
        }
    }

    /// <summary>Builds the little scene and drives it for <see cref="Frames"/> frames; returns how many of the car's wheels touched the road.</summary>
    public static int Run()
    {
        var catalog = new SceneCatalog();
        WheelCollider[] wheels = [];
        catalog.Add("Physics Warm-up", scene => wheels = Build(scene));
        var host = new HeadlessHost(catalog);
        host.Scenes.LogsLoads = false;
        host.Start();
        int grounded = 0;
        for (int f = 0; f < Frames; f++)
        {
            float t = f * FrameSeconds;
            foreach (var w in wheels)
            {
                w.MotorTorque = t < 2.5f ? 900f : 0f;
                w.BrakeTorque = t < 2.5f ? 0f : 2500f;
                w.SteerAngle = w.Transform.LocalPosition.Z > 0 ? 12f * MathF.Sin(t * 2f) : 0f;
                if (w.IsGrounded) grounded |= 1 << Array.IndexOf(wheels, w);
            }
            host.Physics.Raycast(new Vector3(0, 5, 0), -MathUtil.Up, out _, 10f);
            host.RunFrame(FrameSeconds);
        }
        return System.Numerics.BitOperations.PopCount((uint)grounded);
    }

    private static WheelCollider[] Build(Scene scene)
    {
        var road = scene.CreateObject("Road");
        var (vertices, indices) = Grid(24, 60, 1f);
        road.AddComponent<MeshCollider>().SetMesh(vertices, indices);

        var ramp = scene.CreateObject("Ramp");
        ramp.Transform.Position = new Vector3(0, 0.6f, 20f);
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.2f);
        ramp.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.4f, 6f);

        for (int i = 0; i < 3; i++)
        {
            var box = scene.CreateObject($"Box {i + 1}");
            box.Transform.Position = new Vector3(i - 1f, 0.5f, 32f + i);
            box.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
            box.AddComponent<Rigidbody>().Mass = 40f;
        }

        var gate = scene.CreateObject("Gate");
        gate.Transform.Position = new Vector3(0, 1f, 10f);
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(8f, 2f, 1f);
        trigger.IsTrigger = true;

        var car = scene.CreateObject("Car");
        car.Transform.Position = new Vector3(0, 1f, -20f);
        var shell = car.AddComponent<BoxCollider>();
        shell.Size = new Vector3(1.8f, 0.5f, 4f);
        shell.Center = new Vector3(0, 0.4f, 0);
        var body = car.AddComponent<Rigidbody>();
        body.Mass = 1200f;
        body.CenterOfMass = new Vector3(0, 0.1f, -0.3f);
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        body.CollisionDetection = CollisionDetectionMode.Continuous;
        var wheels = new WheelCollider[4];
        int n = 0;
        foreach (var (x, z) in new[] { (0.8f, 1.3f), (-0.8f, 1.3f), (0.8f, -1.3f), (-0.8f, -1.3f) })
        {
            var holder = car.CreateChild($"Wheel {n + 1}");
            holder.Transform.LocalPosition = new Vector3(x, 0, z);
            var w = holder.AddComponent<WheelCollider>();
            w.Radius = 0.35f;
            w.SuspensionDistance = 0.3f;
            wheels[n++] = w;
        }
        return wheels;
    }

    private static (Vector3[] Vertices, int[] Indices) Grid(int cellsX, int cellsZ, float cellSize)
    {
        var vertices = new Vector3[(cellsX + 1) * (cellsZ + 1)];
        float x0 = -cellsX * cellSize / 2f, z0 = -cellsZ * cellSize / 2f;
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
                vertices[z * (cellsX + 1) + x] = new Vector3(x0 + x * cellSize, 0f, z0 + z * cellSize);
        var indices = new int[cellsX * cellsZ * 6];
        int i = 0;
        for (int z = 0; z < cellsZ; z++)
        {
            for (int x = 0; x < cellsX; x++)
            {
                int a = z * (cellsX + 1) + x, b = a + 1, c = a + cellsX + 1, d = c + 1;
                // Counter-clockwise seen from above, so the face points up.
                indices[i++] = a; indices[i++] = c; indices[i++] = b;
                indices[i++] = b; indices[i++] = c; indices[i++] = d;
            }
        }
        return (vertices, indices);
    }
}
