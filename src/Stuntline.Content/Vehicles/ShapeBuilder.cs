using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;

namespace Stuntline.Content.Vehicles;

/// <summary>
/// Collects flat-shaded triangles for the car models: lofts through cross-section rings, bevelled
/// boxes and wheel discs. Faces that meet at an angle keep their own vertices so edges stay crisp;
/// vertex colours let one textured material still darken sills and undersides.
/// </summary>
public sealed class ShapeBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();

    public int TriangleCount => indices.Count / 3;

    /// <summary>
    /// <see cref="BevelBox"/> makes plain boxes: for the coarse stand-ins of small parts, seen from too
    /// far for a bevel to show.
    /// </summary>
    public bool PlainBoxes { get; init; }

    /// <summary>
    /// Says whether a point lies inside a solid part already made, where no camera can see it: a face
    /// with every corner there is left out. Null keeps every face.
    /// </summary>
    public Func<Vector3, bool>? Buried { get; set; }

    /// <summary>
    /// One face of corners a, b, c, d (any winding): turned so its normal points away from
    /// <paramref name="inside"/>.
    /// </summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Color ca, Color cb, Color cc, Color cd, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a);
        if (n.LengthSquared() < 1e-14f) return;
        if (Buried != null && Buried(a) && Buried(b) && Buried(c) && Buried(d)) return;
        n = Vector3.Normalize(n);
        var centre = (a + b + c + d) * 0.25f;
        bool flip = Vector3.Dot(n, centre - inside) < 0f;
        if (flip) n = -n;
        int i = vertices.Count;
        vertices.AddRange([a, b, c, d]);
        normals.AddRange([n, n, n, n]);
        uvs.AddRange([ua, ub, uc, ud]);
        colors.AddRange([ca, cb, cc, cd]);
        if (flip) indices.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
        else indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
    }

    /// <summary>A face of corners a, b, c, d whose normals are given per corner; it faces the way they point.</summary>
    private void SmoothQuad(Vector3[] corners, Vector3[] cornerNormals, Vector2[] cornerUvs, Color color)
    {
        var n = Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]) + Vector3.Cross(corners[2] - corners[0], corners[3] - corners[0]);
        if (n.LengthSquared() < 1e-14f) return;
        bool flip = Vector3.Dot(n, cornerNormals[0] + cornerNormals[1] + cornerNormals[2] + cornerNormals[3]) < 0f;
        int i = vertices.Count;
        vertices.AddRange(corners);
        normals.AddRange(cornerNormals);
        uvs.AddRange(cornerUvs);
        colors.AddRange([color, color, color, color]);
        if (flip) indices.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
        else indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, Color color, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        if (Buried != null && Buried(a) && Buried(b) && Buried(c)) return;
        n = Vector3.Normalize(n);
        bool flip = Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f;
        if (flip) n = -n;
        int i = vertices.Count;
        vertices.AddRange([a, b, c]);
        normals.AddRange([n, n, n]);
        uvs.AddRange([ua, ub, uc]);
        colors.AddRange([color, color, color]);
        if (flip) indices.AddRange([i, i + 2, i + 1]);
        else indices.AddRange([i, i + 1, i + 2]);
    }

    /// <summary>
    /// Skins consecutive rings (each the same number of points, running around the shape) into a
    /// closed surface along Z, capping both ends. Texture u runs around each ring by arc length,
    /// v along the loft by station. <paramref name="shade"/> gives a vertex colour from the ring
    /// parameter u (0…1) so undersides can be darker. <paramref name="zRange"/> sets the stretch of Z
    /// that v spans (so parts of one body share a texture), <paramref name="uRange"/> squeezes u into
    /// part of the texture.
    /// </summary>
    public void Loft(IReadOnlyList<Vector3[]> rings, Func<float, Color>? shade = null, bool capEnds = true, (float Min, float Max)? zRange = null, (float Min, float Max)? uRange = null)
    {
        if (rings.Count < 2) throw new ArgumentException("A loft needs at least two rings.", nameof(rings));
        int n = rings[0].Length;
        if (n < 3 || rings.Any(r => r.Length != n)) throw new ArgumentException("Every ring of a loft needs the same number (3 or more) of points.", nameof(rings));
        shade ??= static _ => Color.White;
        float zMin = zRange?.Min ?? rings[0][0].Z, zMax = zRange?.Max ?? rings[^1][0].Z;
        float span = MathF.Abs(zMax - zMin) < 1e-6f ? 1f : zMax - zMin;
        var (uLo, uHi) = uRange ?? (0f, 1f);
        float[] U(Vector3[] ring)
        {
            var u = ArcParameters(ring);
            for (int j = 0; j < u.Length; j++) u[j] = uLo + u[j] * (uHi - uLo);
            return u;
        }

        for (int r = 0; r + 1 < rings.Count; r++)
        {
            var ra = rings[r];
            var rb = rings[r + 1];
            var ua = U(ra);
            var ub = U(rb);
            float va = (Centre(ra).Z - zMin) / span, vb = (Centre(rb).Z - zMin) / span;
            var inside = (Centre(ra) + Centre(rb)) * 0.5f;
            for (int j = 0; j < n; j++)
            {
                int k = (j + 1) % n;
                float uaj = ua[j], uak = k == 0 ? uHi : ua[k];
                float ubj = ub[j], ubk = k == 0 ? uHi : ub[k];
                Quad(ra[j], ra[k], rb[k], rb[j],
                    new(uaj, va), new(uak, va), new(ubk, vb), new(ubj, vb),
                    shade(uaj), shade(uak), shade(ubk), shade(ubj), inside);
            }
        }
        if (!capEnds) return;
        Cap(rings[0], rings[1], (Centre(rings[0]).Z - zMin) / span);
        Cap(rings[^1], rings[^2], (Centre(rings[^1]).Z - zMin) / span);
    }

    private void Cap(Vector3[] ring, Vector3[] neighbour, float v)
    {
        var c = Centre(ring);
        // Push the reference point towards the rest of the shape so the cap faces outwards.
        var inside = c + (Centre(neighbour) - c) * 0.5f;
        for (int j = 0; j < ring.Length; j++)
        {
            int k = (j + 1) % ring.Length;
            // The end faces take the flank's paint at their own station, lit a little less.
            Triangle(c, ring[j], ring[k], new(0.16f, v), new(0.16f, v), new(0.16f, v), new Color(0.85f, 0.85f, 0.85f), inside);
        }
    }

    /// <summary>A box with its edges cut at 45° by <paramref name="bevel"/> metres.</summary>
    public void BevelBox(Vector3 centre, Vector3 size, float bevel, Color? color = null)
    {
        var h = size * 0.5f;
        if (PlainBoxes)
        {
            OrientedBox(centre, Vector3.UnitX, MathUtil.Up, Vector3.UnitZ, h, color);
            return;
        }
        bevel = Math.Clamp(bevel, 0f, MathF.Min(h.X, h.Y) * 0.95f);
        var rings = new List<Vector3[]>();
        float zb = MathF.Min(bevel, h.Z * 0.95f);
        foreach (var (z, inset) in new[] { (-h.Z, zb), (-h.Z + zb, 0f), (h.Z - zb, 0f), (h.Z, zb) })
        {
            rings.Add(Section(centre.X, h.X - inset, centre.Y - h.Y + inset, centre.Y + h.Y - inset, MathF.Max(0f, bevel - inset), centre.Z + z, 1));
        }
        var tint = color ?? Color.White;
        Loft(rings, _ => tint);
    }

    /// <summary>
    /// A cross-section around (cx, y, z): a rectangle of half width <paramref name="halfWidth"/>
    /// from <paramref name="bottom"/> to <paramref name="top"/> whose corners are cut by
    /// <paramref name="bevel"/> in <paramref name="steps"/> segments. It starts at the bottom centre and
    /// runs once around; the upper corners are cut 1.4 times deeper for a rounded roof line.
    /// </summary>
    public static Vector3[] Section(float cx, float halfWidth, float bottom, float top, float bevel, float z, int steps = 2)
    {
        float height = top - bottom;
        float bLow = MathF.Min(bevel, MathF.Min(halfWidth, height * 0.45f) * 0.95f);
        float bHigh = MathF.Min(bevel * 1.4f, MathF.Min(halfWidth, height * 0.5f) * 0.95f);
        var pts = new List<Vector3> { new(cx, bottom, z) };
        void Corner(Vector2 corner, Vector2 from, Vector2 to, float b)
        {
            // Rounded corner: arc from (corner + from·b) to (corner + to·b) bulging towards the corner.
            for (int s = 0; s <= steps; s++)
            {
                float t = steps == 0 ? 0.5f : (float)s / steps;
                float ang = t * MathF.PI * 0.5f;
                var p = corner + from * b * (1f - MathF.Sin(ang)) + to * b * (1f - MathF.Cos(ang));
                pts.Add(new(cx + p.X, p.Y, z));
            }
        }
        Corner(new(halfWidth, bottom), new(-1, 0), new(0, 1), bLow);
        Corner(new(halfWidth, top), new(0, -1), new(-1, 0), bHigh);
        Corner(new(-halfWidth, top), new(1, 0), new(0, -1), bHigh);
        Corner(new(-halfWidth, bottom), new(0, 1), new(1, 0), bLow);
        return [.. pts];
    }

    /// <summary>A box turned so its edges run along the unit axes <paramref name="x"/>, <paramref name="y"/>, <paramref name="z"/>.</summary>
    public void OrientedBox(Vector3 centre, Vector3 x, Vector3 y, Vector3 z, Vector3 halfSize, Color? color = null)
    {
        var tint = color ?? Color.White;
        var ax = x * halfSize.X;
        var ay = y * halfSize.Y;
        var az = z * halfSize.Z;
        Vector3 P(int i, int j, int k) => centre + ax * i + ay * j + az * k;
        void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d) =>
            Quad(a, b, c, d, new(0, 0), new(1, 0), new(1, 1), new(0, 1), tint, tint, tint, tint, centre);
        Face(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));
        Face(P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1));
        Face(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1));
        Face(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1));
        Face(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));
        Face(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1));
    }

    /// <summary>A flat convex polygon (points in order), facing away from <paramref name="inside"/>.</summary>
    public void Polygon(IReadOnlyList<Vector3> points, Vector3 inside, Color? color = null)
    {
        var tint = color ?? Color.White;
        var c = Vector3.Zero;
        foreach (var p in points) c += p;
        c /= points.Count;
        for (int i = 0; i < points.Count; i++)
        {
            Triangle(c, points[i], points[(i + 1) % points.Count], new(0.5f, 0.5f), new(0, 0), new(1, 0), tint, inside);
        }
    }

    /// <summary>
    /// A wheel-like drum along X: <paramref name="sides"/> faces round it, capped. <paramref name="wall"/>
    /// says how its round wall is made: flat faces, one smooth surface, or none at all (for a drum
    /// whose wall lies inside another part and is never seen).
    /// </summary>
    /// <remarks>Without <paramref name="backCap"/> only the cap facing +X is made, for a drum whose back is shut in.</remarks>
    public void Drum(Vector3 centre, float radius, float width, int sides, Color? color = null, float innerRadius = 0f, DrumWall wall = DrumWall.Flat, bool backCap = true)
    {
        var tint = color ?? Color.White;
        float hx = width * 0.5f;
        var ring = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = 2f * MathF.PI * i / sides;
            ring[i] = new Vector3(0, MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
        for (int i = 0; i < sides; i++)
        {
            int k = (i + 1) % sides;
            var a = centre + ring[i] + new Vector3(-hx, 0, 0);
            var b = centre + ring[k] + new Vector3(-hx, 0, 0);
            var c = centre + ring[k] + new Vector3(hx, 0, 0);
            var d = centre + ring[i] + new Vector3(hx, 0, 0);
            float u0 = (float)i / sides, u1 = (float)(i + 1) / sides;
            if (wall == DrumWall.Flat) Quad(a, b, c, d, new(u0, 0), new(u1, 0), new(u1, 1), new(u0, 1), tint, tint, tint, tint, centre);
            else if (wall == DrumWall.Smooth)
            {
                // Each corner takes the normal of the round wall there, so neighbouring faces share it.
                var ni = Vector3.Normalize(ring[i]);
                var nk = Vector3.Normalize(ring[k]);
                SmoothQuad([a, b, c, d], [ni, nk, nk, ni], [new(u0, 0), new(u1, 0), new(u1, 1), new(u0, 1)], tint);
            }
            foreach (float sx in new[] { -hx, hx })
            {
                if (sx < 0f && !backCap) continue;
                var face = centre + new Vector3(sx, 0, 0);
                var inside = centre + new Vector3(-sx, 0, 0);
                if (innerRadius > 0f)
                {
                    var ri = ring[i] * (innerRadius / radius);
                    var rk = ring[k] * (innerRadius / radius);
                    Quad(face + ring[i], face + ring[k], face + rk, face + ri, new(u0, 0), new(u1, 0), new(u1, 1), new(u0, 1), tint, tint, tint, tint, inside);
                }
                else
                {
                    Triangle(face, face + ring[i], face + ring[k], new(0.5f, 0.5f), new(u0, 0), new(u1, 0), tint, inside);
                }
            }
        }
    }

    /// <summary>
    /// The collected triangles as one mesh. Corners that agree in every attribute (where faces of one
    /// plane meet, such as a cap's fan or a flat side split in two) become one vertex, and triangles
    /// with two corners on one point (where a bevel runs out to nothing) are left out: the car is
    /// shaded exactly as before with fewer vertices to transform each frame.
    /// </summary>
    public Mesh ToMesh(string name)
    {
        var shared = new Dictionary<(Vector3, Vector3, Vector2, Color), int>(vertices.Count);
        var outVertices = new List<Vector3>(vertices.Count);
        var outNormals = new List<Vector3>(vertices.Count);
        var outUvs = new List<Vector2>(vertices.Count);
        var outColors = new List<Color>(vertices.Count);
        var outIndices = new List<int>(indices.Count);
        for (int t = 0; t < indices.Count; t += 3)
        {
            var (a, b, c) = (vertices[indices[t]], vertices[indices[t + 1]], vertices[indices[t + 2]]);
            if (a == b || b == c || c == a) continue;
            for (int corner = 0; corner < 3; corner++)
            {
                int i = indices[t + corner];
                var key = (vertices[i], normals[i], uvs[i], colors[i]);
                if (!shared.TryGetValue(key, out int at))
                {
                    shared[key] = at = outVertices.Count;
                    outVertices.Add(vertices[i]);
                    outNormals.Add(normals[i]);
                    outUvs.Add(uvs[i]);
                    outColors.Add(colors[i]);
                }
                outIndices.Add(at);
            }
        }
        var mesh = new Mesh(name)
        {
            Vertices = [.. outVertices],
            Normals = [.. outNormals],
            Uvs = [.. outUvs],
            Colors = [.. outColors],
            Indices = [.. outIndices],
        };
        mesh.Validate();
        return mesh;
    }

    private static Vector3 Centre(Vector3[] ring)
    {
        var sum = Vector3.Zero;
        foreach (var p in ring) sum += p;
        return sum / ring.Length;
    }

    /// <summary>Normalised arc length at each point of a closed ring, 0 at the first point.</summary>
    private static float[] ArcParameters(Vector3[] ring)
    {
        var u = new float[ring.Length];
        float total = 0f;
        for (int j = 0; j < ring.Length; j++)
        {
            u[j] = total;
            total += Vector3.Distance(ring[j], ring[(j + 1) % ring.Length]);
        }
        if (total > 0f) for (int j = 0; j < u.Length; j++) u[j] /= total;
        return u;
    }
}

/// <summary>How <see cref="ShapeBuilder.Drum"/> makes a drum's round wall.</summary>
public enum DrumWall
{
    /// <summary>Flat faces with crisp edges between them.</summary>
    Flat,

    /// <summary>One smoothly shaded surface: faces share their corners' vertices.</summary>
    Smooth,

    /// <summary>No wall: the drum's wall is hidden inside another part.</summary>
    None,
}
