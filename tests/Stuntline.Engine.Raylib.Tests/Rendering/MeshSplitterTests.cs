/*
 * Cuts meshes with MeshSplitter and proves that nothing is lost by rebuilding the triangles from
 * the parts and comparing them with the source. Parts renumber their vertices, so indices cannot
 * be compared directly; the Triangles helper turns both sides into corner positions first. The
 * tests cover the two reasons to cut, too many vertices and too great a length, then submeshes,
 * missing normals and a bad index.
 */
using System.Numerics;
using Stuntline.Engine.Raylib.Rendering;
using Stuntline.Engine.Rendering;

using Stuntline.Engine.Core;
namespace Stuntline.Engine.Raylib.Tests.Rendering;

public class MeshSplitterTests
{
    /// <summary>Every triangle of the mesh as its three corner positions, in order.</summary>
    private static List<(Vector3, Vector3, Vector3)> Triangles(Vector3[] v, IReadOnlyList<int> idx, int start, int count)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        // Start and count are in indices, not triangles, and count has to be a multiple of three.
        for (int i = start; i < start + count; i += 3) list.Add((v[idx[i]], v[idx[i + 1]], v[idx[i + 2]]));
        return list;
    }

    [Fact]
    public void A_mesh_over_the_16_bit_limit_is_cut_into_parts_that_keep_every_triangle_in_order()
    {
        var road = Primitives.Plane(100, 100, 300); // 301² = 90,601 vertices
        var parts = MeshSplitter.Split(road);

        Assert.True(parts.Count >= 2);
        Assert.All(parts, p => Assert.True(p.Vertices.Length <= MeshSplitter.MaxVertices));
        Assert.All(parts, p => Assert.Equal(p.Vertices.Length, p.Normals.Length));
        // A part's 16-bit indices refer to its own vertices, so each part is resolved by itself
        // and the results are joined in part order. A reordered or rewound triangle would fail the
        // comparison below.
        var rebuilt = parts.SelectMany(p => Triangles(p.Vertices, p.Indices.Select(i => (int)i).ToArray(), 0, p.Indices.Length)).ToList();
        Assert.Equal(Triangles(road.Vertices, road.Indices, 0, road.Indices.Length), rebuilt);
    }

    [Fact]
    public void A_long_mesh_is_cut_into_pieces_the_renderer_can_cull_each_bounding_its_own_triangles()
    {
        var road = Primitives.Plane(8, 600, 120); // 600 m long, 28,800 triangles
        // The plane has 121² = 14,641 vertices, few enough for 16-bit indices, so it is its length
        // that forces the cuts here.
        var parts = MeshSplitter.Split(road);

        Assert.True(parts.Count >= 600 / (int)MeshSplitter.MaxPartSize, $"{parts.Count} parts");
        var rebuilt = parts.SelectMany(p => Triangles(p.Vertices, p.Indices.Select(i => (int)i).ToArray(), 0, p.Indices.Length)).ToList();
        Assert.Equal(Triangles(road.Vertices, road.Indices, 0, road.Indices.Length), rebuilt);
        foreach (var p in parts)
        {
            var slack = new Vector3(1e-3f);
            // Clamping leaves a point unchanged only when it is already inside the box. The
            // millimetre of slack allows for rounding.
            Assert.All(p.Vertices, v => Assert.Equal(v, Vector3.Clamp(v, p.Bounds.Min - slack, p.Bounds.Max + slack)));
            Assert.True(p.Bounds.Size.Z <= MeshSplitter.MaxPartSize, $"a part {p.Bounds.Size.Z} m long");
        }

        // A small mesh stays one draw, however wide.
        Assert.Single(MeshSplitter.Split(Primitives.Plane(4000, 4000, 8)));
    }

    [Fact]
    public void A_small_limit_still_keeps_triangles_whole_and_copies_shared_corners()
    {
        var cube = Primitives.Cube();
        // With at most 5 vertices to a part, neighbouring parts need their own copies of shared
        // corners. The cube's 12 triangles must still add up, and no part may be empty.
        var parts = MeshSplitter.Split(cube, maxVertices: 5);
        Assert.Equal(12, parts.Sum(p => p.Indices.Length / 3));
        Assert.All(parts, p => Assert.InRange(p.Vertices.Length, 3, 5));
    }

    [Fact]
    public void Submeshes_split_apart_and_missing_normals_are_made_smooth()
    {
        var mesh = new Mesh("two")
        {
            Vertices = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 0), new(1, 0, 1)],
            Indices = [0, 1, 2, 2, 1, 3],
        };
        // The two counts are index counts: the first submesh takes indices 0 to 2 and the second 3
        // to 5, which is why the comparison below starts at 3.
        mesh.SetSubMeshes(3, 3);
        var subs = MeshSplitter.SplitSubMeshes(mesh);

        Assert.Equal(2, subs.Count);
        Assert.Equal(Triangles(mesh.Vertices, mesh.Indices, 3, 3), Triangles(subs[1][0].Vertices, subs[1][0].Indices.Select(i => (int)i).ToArray(), 0, 3));
        // The mesh has no normals of its own. Both triangles lie flat and are wound to face up, so
        // smoothing over shared corners must give exactly the up direction.
        Assert.All(subs.SelectMany(s => s[0].Normals), n => Assert.Equal(MathUtil.Up, n));
    }

    [Fact]
    public void A_broken_mesh_is_refused_with_what_is_wrong()
    {
        // Three vertices allow indices 0 to 2, so 5 points past the end; the message must name it.
        var mesh = new Mesh("broken") { Vertices = [Vector3.Zero, Vector3.UnitX, MathUtil.Up], Indices = [0, 1, 5] };
        var e = Assert.Throws<InvalidOperationException>(() => MeshSplitter.Split(mesh));
        Assert.Contains("index 5", e.Message);
    }
}
