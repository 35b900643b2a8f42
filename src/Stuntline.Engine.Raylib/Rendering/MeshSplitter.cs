using System.Numerics;
using EngineColor = Stuntline.Engine.Rendering.Color;
using EngineMesh = Stuntline.Engine.Rendering.Mesh;

using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;

namespace Stuntline.Engine.Raylib.Rendering;

/// <summary>
/// Cuts a mesh into parts of at most <see cref="MaxVertices"/> vertices, since the window draws
/// with 16-bit indices, and a long mesh (a whole track's road) into pieces no wider than
/// <see cref="MaxPartSize"/>, so the renderer can leave out the pieces off screen and light only the
/// pieces a lamp reaches. Triangles stay whole and in order; shared vertices are copied into each
/// part that uses them. Each part knows its bounds.
/// </summary>
public static class MeshSplitter
{
    public const int MaxVertices = 65535;

    /// <summary>The widest a part may grow along any axis, in metres, once it holds <see cref="MinPartTriangles"/> triangles.</summary>
    public const float MaxPartSize = 40f;

    /// <summary>Parts smaller than this are never cut for size: a draw has its own cost.</summary>
    public const int MinPartTriangles = 256;

    public sealed record Part(Vector3[] Vertices, Vector3[] Normals, Vector2[] Uvs, EngineColor[]? Colors, ushort[] Indices, Bounds Bounds);

    /// <summary>The parts of each submesh of <paramref name="mesh"/>, in submesh order.</summary>
    public static List<List<Part>> SplitSubMeshes(EngineMesh mesh, int maxVertices = MaxVertices, float maxSize = MaxPartSize)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Validate();
        var normals = mesh.Normals ?? SmoothNormals(mesh.Vertices, mesh.Indices);
        return mesh.SubMeshes.Select(r => Split(mesh, normals, r.Start, r.Count, maxVertices, maxSize)).ToList();
    }

    /// <summary>The parts of the whole mesh.</summary>
    public static List<Part> Split(EngineMesh mesh, int maxVertices = MaxVertices, float maxSize = MaxPartSize)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Validate();
        return Split(mesh, mesh.Normals ?? SmoothNormals(mesh.Vertices, mesh.Indices), 0, mesh.Indices.Length, maxVertices, maxSize);
    }

    private static List<Part> Split(EngineMesh mesh, Vector3[] normals, int start, int count, int maxVertices, float maxSize)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices), maxVertices, "A part needs room for one triangle.");
        var src = mesh.Vertices;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        var indices = mesh.Indices;

        var parts = new List<Part>();
        var map = new int[src.Length];
        Array.Fill(map, -1);
        var used = new List<int>();
        var partIndices = new List<ushort>();
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);

        void Flush()
        {
            if (partIndices.Count == 0) return;
            var v = new Vector3[used.Count];
            var n = new Vector3[used.Count];
            var t = new Vector2[used.Count];
            var c = colors == null ? null : new EngineColor[used.Count];
            for (int i = 0; i < used.Count; i++)
            {
                int s = used[i];
                v[i] = src[s];
                n[i] = normals[s];
                t[i] = uvs?[s] ?? Vector2.Zero;
                if (c != null) c[i] = colors![s];
                map[s] = -1;
            }
            parts.Add(new Part(v, n, t, c, [.. partIndices], Bounds.FromMinMax(min, max)));
            used.Clear();
            partIndices.Clear();
            min = new Vector3(float.PositiveInfinity);
            max = new Vector3(float.NegativeInfinity);
        }

        for (int tri = start; tri + 2 < start + count; tri += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
            {
                if (map[indices[tri + k]] < 0) fresh++;
            }
            // The same new vertex may appear twice in a degenerate triangle; counting it twice only splits early.
            if (used.Count + fresh > maxVertices) Flush();
            else if (partIndices.Count >= MinPartTriangles * 3)
            {
                var grownMin = Vector3.Min(min, Vector3.Min(src[indices[tri]], Vector3.Min(src[indices[tri + 1]], src[indices[tri + 2]])));
                var grownMax = Vector3.Max(max, Vector3.Max(src[indices[tri]], Vector3.Max(src[indices[tri + 1]], src[indices[tri + 2]])));
                var size = grownMax - grownMin;
                if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) > maxSize) Flush();
            }
            for (int k = 0; k < 3; k++)
            {
                int s = indices[tri + k];
                if (map[s] < 0)
                {
                    map[s] = used.Count;
                    used.Add(s);
                }
                partIndices.Add((ushort)map[s]);
                min = Vector3.Min(min, src[s]);
                max = Vector3.Max(max, src[s]);
            }
        }
        Flush();
        return parts;
    }

    private static Vector3[] SmoothNormals(Vector3[] v, int[] idx)
    {
        var n = new Vector3[v.Length];
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var f = Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]);
            n[idx[t]] += f;
            n[idx[t + 1]] += f;
            n[idx[t + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : MathUtil.Up;
        return n;
    }
}
