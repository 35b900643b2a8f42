using System.Numerics;

using Stuntline.Engine.Core;
namespace Stuntline.Engine.Rendering;

/// <summary>
/// Triangle geometry as plain arrays: positions, and optionally normals, texture coordinates and
/// vertex colours of the same length, plus counter-clockwise triangle indices. Built on the main
/// thread (or any thread before it is handed to a renderer); the backend uploads it once on first
/// draw and again only after <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector3[]? normals;
    private Vector2[]? uvs;
    private Color[]? colors;
    private int[] indices = [];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Vertices
    {
        get => vertices;
        set { vertices = value ?? throw new ArgumentNullException(nameof(value)); MarkChanged(); }
    }

    /// <summary>One per vertex, or null (then <see cref="RecalculateNormals"/> is called at upload).</summary>
    public Vector3[]? Normals
    {
        get => normals;
        set { normals = value; MarkChanged(); }
    }

    public Vector2[]? Uvs
    {
        get => uvs;
        set { uvs = value; MarkChanged(); }
    }

    /// <summary>Vertex colours that multiply the material colour; null means white.</summary>
    public Color[]? Colors
    {
        get => colors;
        set { colors = value; MarkChanged(); }
    }

    /// <summary>Three per triangle; front faces wind counter-clockwise seen from outside.</summary>
    public int[] Indices
    {
        get => indices;
        set
        {
            indices = value ?? throw new ArgumentNullException(nameof(value));
            subMeshes = null;
            MarkChanged();
        }
    }

    private (int Start, int Count)[]? subMeshes;

    /// <summary>
    /// Index ranges drawn with the renderer's materials in order (material i draws range i). One range
    /// covering every triangle unless set with <see cref="SetSubMeshes"/>.
    /// </summary>
    public IReadOnlyList<(int Start, int Count)> SubMeshes => subMeshes ?? [(0, indices.Length)];

    /// <summary>Splits the index array into consecutive ranges, given the index count of each (multiples of 3).</summary>
    public void SetSubMeshes(params int[] indexCounts)
    {
        ArgumentNullException.ThrowIfNull(indexCounts);
        var ranges = new (int, int)[indexCounts.Length];
        int start = 0;
        for (int i = 0; i < indexCounts.Length; i++)
        {
            if (indexCounts[i] < 0 || indexCounts[i] % 3 != 0) throw new ArgumentException($"Submesh {i} of '{Name}' has {indexCounts[i]} indices; use a multiple of 3.", nameof(indexCounts));
            ranges[i] = (start, indexCounts[i]);
            start += indexCounts[i];
        }
        if (start != indices.Length) throw new ArgumentException($"The submeshes of '{Name}' cover {start} indices of {indices.Length}; set the indices first and cover them all.", nameof(indexCounts));
        subMeshes = indexCounts.Length == 0 ? null : ranges;
        MarkChanged();
    }

    /// <summary>
    /// A cheaper stand-in (fewer sides, fewer small parts) the renderer draws instead of this mesh
    /// when <see cref="CoarseError"/> would cover under half a pixel of the screen; null when none.
    /// A stand-in may have a coarser one of its own, for further away.
    /// </summary>
    public Mesh? Coarse { get; set; }

    /// <summary>
    /// The most, in metres, that <see cref="Coarse"/> strays from this mesh anywhere on its surface;
    /// on a stand-in, from the mesh the chain of stand-ins starts at.
    /// </summary>
    public float CoarseError { get; set; }

    /// <summary>
    /// Drawn as one part (up to the renderer's index limit) instead of being cut into pieces of a few
    /// tens of metres that are culled one by one: for a mesh already gathered from one compact
    /// neighbourhood, where each extra draw would cost more than the few vertices it could leave out.
    /// </summary>
    public bool DrawWhole { get; set; }

    public int VertexCount => vertices.Length;
    public int TriangleCount => indices.Length / 3;

    /// <summary>Local-space box around the vertices, kept current by <see cref="RecalculateBounds"/>.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Changes each time the data changes, so the backend uploads again.</summary>
    public int Version { get; private set; }

    /// <summary>Backend-owned upload state; engine code never reads it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Checks the arrays agree; throws with what is wrong.</summary>
    public void Validate()
    {
        int n = vertices.Length;
        if (normals != null && normals.Length != n) throw new InvalidOperationException($"Mesh '{Name}' has {normals.Length} normals for {n} vertices.");
        if (uvs != null && uvs.Length != n) throw new InvalidOperationException($"Mesh '{Name}' has {uvs.Length} texture coordinates for {n} vertices.");
        if (colors != null && colors.Length != n) throw new InvalidOperationException($"Mesh '{Name}' has {colors.Length} colours for {n} vertices.");
        if (indices.Length % 3 != 0) throw new InvalidOperationException($"Mesh '{Name}' has {indices.Length} indices; triangles need a multiple of 3.");
        foreach (var i in indices)
        {
            if ((uint)i >= (uint)n) throw new InvalidOperationException($"Mesh '{Name}' has index {i} outside its {n} vertices.");
        }
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: the area-weighted average of the faces that share each vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : MathUtil.Up;
        }
        Normals = n;
    }

    /// <summary>Call after changing array contents in place; setting an array calls it already.</summary>
    public void MarkChanged()
    {
        Version++;
        RecalculateBoundsIfReady();
    }

    private void RecalculateBoundsIfReady()
    {
        if (vertices.Length > 0) RecalculateBounds();
        else Bounds = default;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
