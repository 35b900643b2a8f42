using System.Numerics;
using Stuntline.Content.Vehicles;
using Stuntline.Engine.Core;

namespace Stuntline.Content.Tests.Vehicles;

public sealed class ShapeBuilderTests
{
    private const int Sides = 8;

    // Vertices of an 8-sided drum with solid caps: each cap's fan shares its centre and rim points
    // (1 + 8, and the first twice, at u = 0 and 1), a flat wall keeps 4 corners a face, a smooth one
    // shares them round (with the same seam).
    [Theory]
    [InlineData(DrumWall.Flat, 2 * 10 + 4 * Sides, 4 * Sides)]
    [InlineData(DrumWall.Smooth, 2 * 10 + 2 * (Sides + 1), 4 * Sides)]
    [InlineData(DrumWall.None, 2 * 10, 2 * Sides)]
    public void A_drum_shares_the_vertices_of_faces_that_meet_alike_and_every_face_looks_outwards(DrumWall wall, int vertices, int triangles)
    {
        var b = new ShapeBuilder();
        b.Drum(new Vector3(1f, 2f, 3f), 0.4f, 0.2f, Sides, wall: wall);
        var mesh = b.ToMesh("Drum");

        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.Indices.Length / 3);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (p, q, r) = (mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]]);
            var facing = Vector3.Cross(q - p, r - p);
            var centre = (p + q + r) / 3f;
            // Counter-clockwise seen from outside, and lit from outside at every corner.
            Assert.True(Vector3.Dot(facing, centre - new Vector3(1f, 2f, 3f)) > 0f, $"triangle {t / 3} faces inwards");
            for (int c = 0; c < 3; c++) Assert.True(Vector3.Dot(facing, mesh.Normals![mesh.Indices[t + c]]) > 0f, $"triangle {t / 3} corner {c}");
        }
    }

    [Fact]
    public void Shared_vertices_leave_every_corner_of_every_face_as_it_was_made()
    {
        // Two boxes touching face to face, with their own colours: faces of one plane and one colour
        // may share corners, a corner of another colour or facing another way may not, and the
        // bevels' ends, where corners meet on one point, leave no empty triangles behind.
        var b = new ShapeBuilder();
        b.BevelBox(Vector3.Zero, new Vector3(1f, 0.5f, 2f), 0.05f, new(1f, 0f, 0f));
        b.BevelBox(new Vector3(1f, 0f, 0f), new Vector3(1f, 0.5f, 2f), 0.05f, new(0f, 0f, 1f));
        var mesh = b.ToMesh("Boxes");

        var faces = Enumerable.Range(0, mesh.Indices.Length / 3).Select(t => Enumerable.Range(0, 3).Select(c => mesh.Indices[3 * t + c]).ToArray()).ToList();
        Assert.All(faces, f =>
        {
            var colours = f.Select(i => mesh.Colors![i]).Distinct().ToList();
            Assert.Single(colours);
            Assert.Equal(3, f.Select(i => mesh.Vertices[i]).Distinct().Count());
            var normal = Vector3.Normalize(Vector3.Cross(mesh.Vertices[f[1]] - mesh.Vertices[f[0]], mesh.Vertices[f[2]] - mesh.Vertices[f[0]]));
            Assert.All(f, i => Assert.True(Vector3.Dot(normal, mesh.Normals![i]) > 0.9999f));
        });
    }

    [Fact]
    public void Only_faces_with_every_corner_buried_are_left_out()
    {
        // A box half sunk into a solid below y = 0: its bottom goes, its sides (half out) and top stay.
        var b = new ShapeBuilder { Buried = p => p.Y < 0f };
        b.OrientedBox(Vector3.Zero, Vector3.UnitX, MathUtil.Up, Vector3.UnitZ, new Vector3(0.5f, 0.5f, 0.5f));
        var mesh = b.ToMesh("Box");

        Assert.Equal(5 * 2, mesh.Indices.Length / 3);
        Assert.DoesNotContain(mesh.Normals!, n => n.Y < -0.5f);
    }
}
