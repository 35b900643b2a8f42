using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;

namespace Stuntline.Content.TestDrive;

/// <summary>A point of a road's centre line with its direction of travel and the up of its surface.</summary>
public readonly record struct RoadPoint(Vector3 Position, Vector3 Forward, Vector3 Up);

/// <summary>
/// Road ribbons for the test-drive course: a flat strip through centre-line points, drawn and
/// collided with the same triangles (wound so their fronts face the road's up, which is what the
/// wheel rays see), plus the shapes the course uses: loop and spiral.
/// </summary>
public static class RoadMesh
{
    public static GameObject Build(Scene scene, string name, IReadOnlyList<RoadPoint> points, float width, Material material, bool solid = true)
    {
        var verts = new Vector3[points.Count * 2];
        var uvs = new Vector2[points.Count * 2];
        var idx = new List<int>((points.Count - 1) * 6);
        float along = 0f;
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (i > 0) along += Vector3.Distance(points[i - 1].Position, p.Position);
            var right = Vector3.Normalize(Vector3.Cross(p.Forward, p.Up));
            verts[i * 2] = p.Position - right * (width * 0.5f);
            verts[i * 2 + 1] = p.Position + right * (width * 0.5f);
            uvs[i * 2] = new Vector2(0f, along / width);
            uvs[i * 2 + 1] = new Vector2(1f, along / width);
        }
        for (int i = 0; i + 1 < points.Count; i++)
        {
            int l0 = i * 2, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            idx.AddRange([l0, r0, r1, l0, r1, l1]);
        }
        var mesh = new Mesh(name) { Vertices = verts, Uvs = uvs, Indices = [.. idx] };
        mesh.RecalculateNormals();

        var go = scene.CreateObject(name);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        if (solid) go.AddComponent<MeshCollider>().SetMesh(verts, [.. idx]);
        return go;
    }

    /// <summary>
    /// A vertical loop entered at <paramref name="entry"/> heading +Z, moving over by <paramref name="shift"/>
    /// towards −X on the way round so the exit clears the entry. The sideways move eases in and out,
    /// so the road meets the ground heading straight along +Z at both ends.
    /// </summary>
    public static List<RoadPoint> Loop(Vector3 entry, float radius, float shift, int steps = 120)
    {
        var list = new List<RoadPoint>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            float a = i / (float)steps * MathF.Tau;
            float side = -shift * (a - MathF.Sin(a)) / MathF.Tau;
            float sideRate = -shift * (1f - MathF.Cos(a)) / MathF.Tau;
            var p = entry + new Vector3(side, radius - radius * MathF.Cos(a), radius * MathF.Sin(a));
            var f = Vector3.Normalize(new Vector3(sideRate, radius * MathF.Sin(a), radius * MathF.Cos(a)));
            var toCenter = entry + new Vector3(side, radius, 0f) - p;
            list.Add(new RoadPoint(p, f, Vector3.Normalize(toCenter - f * Vector3.Dot(toCenter, f))));
        }
        return list;
    }

    /// <summary>
    /// A climbing right-hand spiral entered at <paramref name="entry"/> heading +Z: <paramref name="turns"/>
    /// turns of <paramref name="radius"/>, rising <paramref name="rise"/>, banked into the turn.
    /// </summary>
    public static List<RoadPoint> Spiral(Vector3 entry, float radius, float turns, float rise, float bankDegrees, int stepsPerTurn = 96)
    {
        // Right is −X: the centre lies to the car's right.
        var center = entry + new Vector3(-radius, 0f, 0f);
        int steps = (int)MathF.Ceiling(stepsPerTurn * turns);
        float total = turns * MathF.Tau;
        var list = new List<RoadPoint>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            float a = total * i / steps;
            float y = rise * i / steps;
            var radial = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));      // from the centre outwards
            var p = center + radial * radius + new Vector3(0f, y, 0f);
            var tangent = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)) * radius * total;
            var f = Vector3.Normalize(tangent + new Vector3(0f, rise, 0f));
            float bank = bankDegrees * MathUtil.Deg2Rad;
            var up = Vector3.Normalize(MathUtil.Up * MathF.Cos(bank) - radial * MathF.Sin(bank));
            up = Vector3.Normalize(up - f * Vector3.Dot(up, f));
            list.Add(new RoadPoint(p, f, up));
        }
        return list;
    }

    /// <summary>A straight from <paramref name="from"/> to <paramref name="to"/> with level sides.</summary>
    public static List<RoadPoint> Straight(Vector3 from, Vector3 to, int steps = 1)
    {
        var f = Vector3.Normalize(to - from);
        var side = Vector3.Cross(f, MathUtil.Up);
        var up = side.LengthSquared() > 1e-6f ? Vector3.Normalize(Vector3.Cross(Vector3.Normalize(side), f)) : MathUtil.Up;
        var list = new List<RoadPoint>(steps + 1);
        for (int i = 0; i <= steps; i++) list.Add(new RoadPoint(Vector3.Lerp(from, to, i / (float)steps), f, up));
        return list;
    }
}
