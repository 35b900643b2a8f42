using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Scenes;
using Stuntline.Vehicles.Ai;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Vehicles.Tests.Support;

/// <summary>A road sample: where the centre is, which way the road runs and which way is up from its surface.</summary>
public readonly record struct RoadSample(Vector3 Position, Vector3 Forward, Vector3 Up);

/// <summary>Small test courses built from static colliders, and a car to drive on them.</summary>
public static class Course
{
    /// <summary>A headless host running one scene built by <paramref name="build"/>.</summary>
    public static HeadlessHost Host(Action<Scene> build)
    {
        var catalog = new SceneCatalog().Add("Course", build);
        var host = new HeadlessHost(catalog);
        host.Start();
        return host;
    }

    /// <summary>A flat slab whose top is at y = 0.</summary>
    public static GameObject Ground(Scene scene, float size = 2000f, Vector3? center = null)
    {
        var go = scene.CreateObject("Ground");
        go.Transform.Position = (center ?? Vector3.Zero) + new Vector3(0f, -0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return go;
    }

    /// <summary>A standard car at rest on the ground at <paramref name="position"/>, facing along <paramref name="yawDegrees"/>.</summary>
    public static CarController Car(Scene scene, Vector3 position, float yawDegrees = 0f, string name = "Car", CarLayout? layout = null)
    {
        var go = scene.CreateObject(name);
        go.Transform.SetPositionAndRotation(position + new Vector3(0f, 0.6f, 0f), MathUtil.FromEuler(0f, yawDegrees, 0f));
        return CarAssembly.Build(go, layout);
    }

    /// <summary>A road surface through the samples as a static mesh, faces towards each sample's up.</summary>
    public static GameObject Road(Scene scene, string name, IReadOnlyList<RoadSample> samples, float width)
    {
        var verts = new List<Vector3>(samples.Count * 2);
        var idx = new List<int>();
        foreach (var s in samples)
        {
            var right = Vector3.Normalize(Vector3.Cross(s.Forward, s.Up));
            verts.Add(s.Position - right * (width * 0.5f));   // left edge
            verts.Add(s.Position + right * (width * 0.5f));   // right edge
        }
        for (int i = 0; i + 1 < samples.Count; i++)
        {
            int l0 = i * 2, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            idx.AddRange([l0, r0, r1, l0, r1, l1]);
        }
        var go = scene.CreateObject(name);
        go.AddComponent<MeshCollider>().SetMesh(verts.ToArray(), idx.ToArray());
        return go;
    }

    /// <summary>
    /// A vertical loop of radius <paramref name="radius"/> starting at <paramref name="entry"/> on flat
    /// ground heading +Z; it shifts sideways (towards −X) by <paramref name="shift"/> over the turn so
    /// the exit clears the entry.
    /// </summary>
    public static List<RoadSample> Loop(Vector3 entry, float radius, float shift, int steps = 96)
    {
        var list = new List<RoadSample>();
        for (int i = 0; i <= steps; i++)
        {
            float a = i / (float)steps * MathF.Tau;
            float side = -shift * i / steps;
            var p = entry + new Vector3(side, radius - radius * MathF.Cos(a), radius * MathF.Sin(a));
            var f = Vector3.Normalize(new Vector3(-shift / MathF.Tau, radius * MathF.Sin(a), radius * MathF.Cos(a)));
            var center = entry + new Vector3(side, radius, 0f);
            var toCenter = center - p;
            var up = Vector3.Normalize(toCenter - f * Vector3.Dot(toCenter, f));
            list.Add(new RoadSample(p, f, up));
        }
        return list;
    }

    /// <summary>
    /// Ground, a 12 m loop (shifting 6 m sideways) at the origin and a car 160 m before it, driven by
    /// the autopilot along the loop's centre line and 100 m beyond. Run-up and exit run along the
    /// loop's own slant, so the line has no kink at either end.
    /// </summary>
    public static HeadlessHost LoopCourse(out CarController car, Action<Scene, CarController>? extra = null, CarLayout? layout = null)
    {
        const float radius = 12f, shift = 6f;
        var entry = new Vector3(0f, 0.02f, 0f);
        var loop = Loop(entry, radius, shift);
        var slant = loop[0].Forward;
        var exit = loop[^1].Position;
        var line = new List<Vector3>();
        for (float d = 160f; d > 0f; d -= 4f) line.Add(entry - slant * d);
        line.AddRange(loop.Select(s => s.Position));
        for (float d = 4f; d <= 100f; d += 4f) line.Add(exit + slant * d);
        CarController made = null!;
        var host = Host(scene =>
        {
            Ground(scene);
            Road(scene, "Loop", loop, width: 8f);
            made = Car(scene, (entry - slant * 160f) with { Y = 0f }, MathF.Atan2(slant.X, slant.Z) * MathUtil.Rad2Deg, layout: layout);
            var ai = made.GameObject.AddComponent<AiDriver>();
            ai.SetPath(line, closed: false);
            ai.MaxSpeed = 40f;
            extra?.Invoke(scene, made);
        });
        car = made;
        return host;
    }

    /// <summary>A straight flat road from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static List<RoadSample> Straight(Vector3 from, Vector3 to, int steps = 1)
    {
        var f = Vector3.Normalize(to - from);
        var list = new List<RoadSample>();
        for (int i = 0; i <= steps; i++) list.Add(new RoadSample(Vector3.Lerp(from, to, i / (float)steps), f, MathUtil.Up));
        return list;
    }

    /// <summary>
    /// Centre-line points of a rounded rectangle on the ground: a closed circuit, starting at the
    /// middle of its +X side heading +Z.
    /// </summary>
    public static List<Vector3> Circuit(float length, float width, float cornerRadius, float spacing = 2f)
    {
        var pts = new List<Vector3>();
        float hx = width * 0.5f - cornerRadius, hz = length * 0.5f - cornerRadius;
        void Line(Vector3 a, Vector3 b)
        {
            int n = Math.Max(1, (int)(Vector3.Distance(a, b) / spacing));
            for (int i = 0; i < n; i++) pts.Add(Vector3.Lerp(a, b, i / (float)n));
        }
        void Arc(Vector3 c, float start)
        {
            int n = Math.Max(4, (int)(cornerRadius * MathF.PI * 0.5f / spacing));
            for (int i = 0; i < n; i++)
            {
                float a = start + i / (float)n * MathF.PI * 0.5f;
                pts.Add(c + new Vector3(cornerRadius * MathF.Cos(a), 0, cornerRadius * MathF.Sin(a)));
            }
        }
        float r = cornerRadius;
        Line(new(hx + r, 0, 0), new(hx + r, 0, hz));
        Arc(new(hx, 0, hz), 0f);
        Line(new(hx, 0, hz + r), new(-hx, 0, hz + r));
        Arc(new(-hx, 0, hz), MathF.PI * 0.5f);
        Line(new(-hx - r, 0, hz), new(-hx - r, 0, -hz));
        Arc(new(-hx, 0, -hz), MathF.PI);
        Line(new(-hx, 0, -hz - r), new(hx, 0, -hz - r));
        Arc(new(hx, 0, -hz), MathF.PI * 1.5f);
        Line(new(hx + r, 0, -hz), new(hx + r, 0, 0));
        return pts;
    }
}
