/*
 * Builds box, grid, sphere and cylinder meshes from a few size parameters. Each method fills
 * matching position, normal and texture-coordinate arrays or lists, then an index list naming
 * three vertices per triangle, and hands all four to a new Mesh; calls share no state. Entry i of
 * the three vertex lists describes one vertex, so they must grow in step. Triangles run
 * counter-clockwise seen from the side their normals face, so reordering indices can turn a
 * surface over.
 */
using System.Numerics;

using Stuntline.Engine.Core;
namespace Stuntline.Engine.Rendering;

/// <summary>Simple meshes centred on the origin, with normals and texture coordinates.</summary>
public static class Primitives
{
    /// <summary>A box of the given size (1 m cube by default), 24 vertices so each face is flat.</summary>
    public static Mesh Cube(Vector3? size = null, string name = "Cube")
    {
        // Half extents, since corners are measured from the centre: size (2, 1, 4) gives (1, 0.5,
        // 2), so x runs from −1 to 1.
        var h = (size ?? Vector3.One) * 0.5f;
        var verts = new List<Vector3>(24);
        var norms = new List<Vector3>(24);
        var uv = new List<Vector2>(24);
        var idx = new List<int>(36);
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // u × v = n, so (−u−v, u−v, u+v, −u+v) runs counter-clockwise seen from outside.
            int b = verts.Count;
            // Works only while n, u and v are signed unit axes: each product with h then keeps a
            // single half extent, making c the face centre and du, dv the steps to its edges.
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            verts.Add(c - du - dv); verts.Add(c + du - dv); verts.Add(c + du + dv); verts.Add(c - du + dv);
            for (int i = 0; i < 4; i++) norms.Add(n);
            uv.Add(new(0, 1)); uv.Add(new(1, 1)); uv.Add(new(1, 0)); uv.Add(new(0, 0));
            // Two triangles share the diagonal from b to b + 2. As b is the vertex count before
            // this face, the second face uses 4, 5, 6 and 4, 6, 7.
            idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, MathUtil.Up);
        Face(-Vector3.UnitX, Vector3.UnitZ, MathUtil.Up);
        Face(MathUtil.Up, Vector3.UnitX, -Vector3.UnitZ);
        Face(-MathUtil.Up, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, MathUtil.Up);
        Face(-Vector3.UnitZ, -Vector3.UnitX, MathUtil.Up);
        return new Mesh(name) { Vertices = [.. verts], Normals = [.. norms], Uvs = [.. uv], Indices = [.. idx] };
    }

    /// <summary>A flat square in the XZ plane facing +Y, split into <paramref name="divisions"/>² quads.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int divisions = 1, string name = "Plane")
    {
        if (divisions < 1) throw new ArgumentOutOfRangeException(nameof(divisions), divisions, "A plane needs at least one division.");
        // One more vertex than quads along a side, as neighbouring quads share theirs: 2 divisions
        // give n = 3, so 9 vertices and 24 indices.
        int n = divisions + 1;
        var verts = new Vector3[n * n];
        var norms = new Vector3[n * n];
        var uv = new Vector2[n * n];
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                // Without the casts, integer division would give 0 everywhere but the last row and
                // column.
                float fx = (float)x / divisions, fz = (float)z / divisions;
                verts[z * n + x] = new Vector3((fx - 0.5f) * width, 0, (fz - 0.5f) * depth);
                norms[z * n + x] = MathUtil.Up;
                uv[z * n + x] = new Vector2(fx, fz);
            }
        }
        var idx = new int[divisions * divisions * 6];
        int k = 0;
        for (int z = 0; z < divisions; z++)
        {
            for (int x = 0; x < divisions; x++)
            {
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                // From a, c lies along +Z and b along +X; Z × X = +Y, so this order faces up.
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = d;
            }
        }
        return new Mesh(name) { Vertices = verts, Normals = norms, Uvs = uv, Indices = idx };
    }

    /// <summary>A UV sphere.</summary>
    public static Mesh Sphere(float radius = 0.5f, int rings = 16, int slices = 24, string name = "Sphere")
    {
        if (rings < 2 || slices < 3) throw new ArgumentOutOfRangeException(nameof(rings), "A sphere needs at least 2 rings and 3 slices.");
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // Runs to slices inclusive: the last column lies on the first but carries u = 1
            // instead of 0, so the texture does not run backwards across the last slice. The
            // defaults give 17 × 25 = 425 vertices.
            for (int s = 0; s <= slices; s++)
            {
                float theta = 2f * MathF.PI * s / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                verts.Add(n * radius);
                norms.Add(n);
                uv.Add(new Vector2((float)s / slices, (float)r / rings));
            }
        }
        var idx = new List<int>();
        int row = slices + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < slices; s++)
            {
                int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                // b is one slice on, c one ring down. In the top ring a and b meet at the pole, so
                // only b, d, c has any area; in the bottom ring c and d meet and a, b, c fills the
                // gap.
                idx.AddRange([a, b, c, b, d, c]);
            }
        }
        return new Mesh(name) { Vertices = [.. verts], Normals = [.. norms], Uvs = [.. uv], Indices = [.. idx] };
    }

    /// <summary>A capped cylinder along Y.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int slices = 24, string name = "Cylinder")
    {
        if (slices < 3) throw new ArgumentOutOfRangeException(nameof(slices), slices, "A cylinder needs at least 3 slices.");
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        float hy = height * 0.5f;
        for (int s = 0; s <= slices; s++)
        {
            float t = 2f * MathF.PI * s / slices;
            var n = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
            verts.Add(n * radius + new Vector3(0, -hy, 0)); norms.Add(n); uv.Add(new((float)s / slices, 1));
            verts.Add(n * radius + new Vector3(0, hy, 0)); norms.Add(n); uv.Add(new((float)s / slices, 0));
        }
        for (int s = 0; s < slices; s++)
        {
            // Side vertices come in bottom, top pairs, so slice 1 uses a = 2, b = 3, c = 4, d = 5.
            int a = s * 2, b = a + 1, c = a + 2, d = a + 3;
            idx.AddRange([a, b, c, c, b, d]);
        }
        // The caps need rim vertices of their own because their normals point along Y, not
        // outwards as on the side.
        foreach (var (y, up) in new[] { (hy, 1f), (-hy, -1f) })
        {
            // Read before the centre is added, so it is the centre's own index and the rim starts
            // one later. With 24 slices the side takes 50 vertices, which puts the centres at 50
            // and 76.
            int centre = verts.Count;
            verts.Add(new Vector3(0, y, 0)); norms.Add(new(0, up, 0)); uv.Add(new(0.5f, 0.5f));
            for (int s = 0; s <= slices; s++)
            {
                float t = 2f * MathF.PI * s / slices;
                verts.Add(new Vector3(MathF.Cos(t) * radius, y, MathF.Sin(t) * radius));
                norms.Add(new(0, up, 0));
                uv.Add(new(0.5f + 0.5f * MathF.Cos(t), 0.5f + 0.5f * MathF.Sin(t)));
            }
            for (int s = 0; s < slices; s++)
            {
                int a = centre + 1 + s, b = a + 1;
                // Rising s turns from +X towards +Z, clockwise seen from above, so the top cap
                // swaps a and b to face up.
                if (up > 0) idx.AddRange([centre, b, a]);
                else idx.AddRange([centre, a, b]);
            }
        }
        return new Mesh(name) { Vertices = [.. verts], Normals = [.. norms], Uvs = [.. uv], Indices = [.. idx] };
    }
}
