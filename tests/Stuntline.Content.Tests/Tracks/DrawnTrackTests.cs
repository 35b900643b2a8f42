using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Stuntline.Content.Tracks;
using static Stuntline.Content.Tests.Tracks.TrackFixtures;

namespace Stuntline.Content.Tests.Tracks;

public class DrawnTrackTests
{
    /// <summary>Every shape the drawn track bends through, a width change and a beam between gaps.</summary>
    private static readonly Lazy<TrackGeometry> Stunts = new(() => TrackBuilder.Build(Level(
        new PieceDefinition { Kind = "loop", Radius = 12f },
        Straight(30f),
        new PieceDefinition { Kind = "bank", Direction = "right", Radius = 40f, Angle = 90f, Bank = 25f },
        new PieceDefinition { Kind = "spiral", Direction = "left", Radius = 20f, Turns = 1f, Rise = 10f },
        new PieceDefinition { Kind = "ramp", Direction = "up", Length = 20f, Height = 3f, Kicker = true },
        new PieceDefinition { Kind = "gap", Length = 12f, Drop = 1f },
        new PieceDefinition { Kind = "landing", Length = 60f, Height = 6f, Width = 16f },
        new PieceDefinition { Kind = "curve", Direction = "left", Radius = 30f, Angle = 60f, Rails = false },
        new PieceDefinition { Kind = "beam", Length = 30f, Width = 3f })));

    private static readonly TrackSurface[] Drawn = [TrackSurface.Road, TrackSurface.RoadBody, TrackSurface.Rail];

    private static IEnumerable<StretchMesh> Variants(TrackStretch stretch) => [stretch.Mesh, .. stretch.StandIns];

    [Fact]
    public void Every_stretch_and_stand_in_stays_within_its_stated_error_of_the_swept_track()
    {
        var track = Stunts.Value;
        // Without enough stretches the loops below would pass having checked next to nothing.
        Assert.True(track.Stretches.Count > 5);
        foreach (var surface in Drawn)
        {
            // The swept vertices, each with the frame it was swept at (its nearest).
            var swept = track.Meshes.Where(m => m.Surface == surface).SelectMany(m => m.Positions)
                .Select(p => (Point: p, Frame: NearestFrame(track, p))).ToList();
            foreach (var stretch in track.Stretches)
            {
                // This is -1 when the stretch lacks the surface, which is allowed only if no swept
                // vertex of it lies strictly between the end frames.
                int at = Array.IndexOf(stretch.Surfaces, surface);
                // Rings at the ends are shared with the neighbours: each stretch answers for those between.
                var inside = swept.Where(s => s.Frame > stretch.FirstFrame && s.Frame < stretch.LastFrame).ToList();
                Assert.True(at >= 0 || inside.Count == 0, $"{stretch.Name} leaves out its {surface}");
                if (at < 0) continue;
                // Starts below zero so that a first mesh with an error of exactly 0 passes.
                float finer = -1f;
                foreach (var mesh in Variants(stretch))
                {
                    Assert.True(mesh.Error >= finer, $"{stretch.Name}: stand-ins come finest first");
                    finer = mesh.Error;
                    // Listed once because each swept vertex scans the triangles again; the lazy
                    // sequence would be rebuilt for every point.
                    var triangles = Triangles(mesh, at).ToList();
                    foreach (var (point, _) in inside)
                    {
                        // Min throws on an empty list, so a surface without triangles fails here
                        // as soon as there is a point to check.
                        float off = triangles.Min(t => DistanceToTriangle(point, t.A, t.B, t.C));
                        Assert.True(off <= mesh.Error + 1e-3f, $"{stretch.Name} {surface}: a swept vertex lies {off:0.000} m off a mesh stated to stray {mesh.Error:0.000} m");
                    }
                }
                Assert.True(stretch.Mesh.Error <= 0.01f);
            }
        }
    }

    [Fact]
    public void Neighbouring_stretches_meet_on_the_same_ring_whichever_stand_ins_they_draw()
    {
        var track = Stunts.Value;
        int seams = 0;
        for (int i = 0; i + 1 < track.Stretches.Count; i++)
        {
            var (a, b) = (track.Stretches[i], track.Stretches[i + 1]);
            // Stretches that do not share a frame have no common ring to compare.
            if (a.LastFrame != b.FirstFrame) continue;
            var seam = track.Frames[a.LastFrame];
            foreach (var surface in a.Surfaces.Intersect(b.Surfaces))
            {
                // RingAt keeps the vertices within 1 mm of the plane through the seam frame,
                // across its forward direction. The 12 m limit drops other parts of the track that
                // cross the same plane, yet still takes in the 16 m landing, whose edges lie 8 m
                // from the centre. A wider piece in the test track would need a larger limit.
                var before = RingAt(a, a.Mesh, surface, seam);
                var after = RingAt(b, b.Mesh, surface, seam);
                // A seam over a gap, or where the surface starts, has no ring to share.
                if (before.Count == 0 || after.Count == 0) continue;
                // Counted per surface, so one joint between two stretches can add more than one.
                seams++;
                // Each stretch's stand-ins end on its own end ring exactly...
                foreach (var mesh in a.StandIns) Assert.Equal(before, RingAt(a, mesh, surface, seam));
                foreach (var mesh in b.StandIns) Assert.Equal(after, RingAt(b, mesh, surface, seam));
                // ...and the two end rings are one line across the road (where a piece of another
                // width starts, one of them has more vertices along it).
                foreach (var p in before) Assert.True(OnRing(p, after), $"{a.Name}/{b.Name}: {p} is off the next stretch's ring");
                foreach (var p in after) Assert.True(OnRing(p, before), $"{b.Name}/{a.Name}: {p} is off the last stretch's ring");
            }
        }
        // Both skips above can pass over a seam, so this makes sure that enough were really
        // compared.
        Assert.True(seams > 5, $"only {seams} seams checked");
    }

    [Fact]
    public void The_drawn_road_is_the_swept_road_with_its_bands_sharing_vertices_and_far_stand_ins_much_lighter()
    {
        var track = Stunts.Value;
        var road = track.Meshes.Where(m => m.Surface == TrackSurface.Road).ToList();
        // Several swept vertices can share a position but differ in normal or texture coordinate,
        // so each position keeps a list. Lookup is by exact float equality: a drawn vertex must
        // repeat a swept position, not just come close.
        var swept = new Dictionary<Vector3, List<(Vector3 Normal, Vector2 Uv)>>();
        foreach (var mesh in road)
        {
            for (int v = 0; v < mesh.Positions.Length; v++)
            {
                if (!swept.TryGetValue(mesh.Positions[v], out var list)) swept[mesh.Positions[v]] = list = [];
                list.Add((mesh.Normals[v], mesh.Uvs[v]));
            }
        }
        int drawnRoad = 0;
        foreach (var stretch in track.Stretches)
        {
            var mesh = stretch.Mesh;
            // An index is counted once however many triangles use it. The stretch must have a road
            // surface: for an index of -1, Triangles fails when it looks up the count.
            var roadVertices = Triangles(mesh, Array.IndexOf(stretch.Surfaces, TrackSurface.Road)).SelectMany(t => new[] { t.IA, t.IB, t.IC }).Distinct().ToList();
            drawnRoad += roadVertices.Count;
            foreach (int v in roadVertices)
            {
                // Same place, facing and texture as a swept vertex: the picture is the same.
                Assert.True(swept.TryGetValue(mesh.Positions[v], out var matches), $"{stretch.Name}: drawn road vertex {v} is not on the swept road");
                Assert.Contains(matches, m => Vector3.Distance(m.Normal, mesh.Normals[v]) < 1e-5f && m.Uv == mesh.Uvs[v]);
            }
        }
        int sweptRoad = road.Sum(m => m.Positions.Length);
        // Rings at the ends of stretches count once for each stretch that holds them, and the
        // total must still stay under 70% of the swept vertices.
        Assert.True(drawnRoad < 0.7f * sweptRoad, $"the drawn road keeps {drawnRoad} of {sweptRoad} vertices");

        int sweptAll = track.Meshes.Where(m => m.Draws).Sum(m => m.Positions.Length);
        int coarsest = track.Stretches.Sum(s => (s.StandIns.Count > 0 ? s.StandIns[^1] : s.Mesh).Positions.Length);
        Assert.True(coarsest < 0.25f * sweptAll, $"far away the track still draws {coarsest} of {sweptAll} vertices");
    }

    /// <summary>
    /// What physics and the level checks see of two shipped tracks (every road, rail and guard mesh,
    /// the centre line and the driving line), as recorded before the drawn track got meshes of its own:
    /// drawing the track more cheaply must never move what a car drives on.
    /// </summary>
    [Theory]
    [InlineData(1, 14, "BDE1502ABB56A7F9CFAB2937DBFC4CF097DD9CBAF0B3C09A7EA5F59D330576B7")]
    [InlineData(3, 11, "E64976ACF8617919A9545960A026B96135A6B5DE9334E3A949E2E7316E9AD4DB")]
    public void What_physics_sees_of_a_track_is_unchanged(int mode, int level, string expected)
    {
        var track = TrackBuilder.Load(LevelFile.ShippedFiles(mode)[level]);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // The digest depends on the order of the meshes, the order of the fields and each bit of
        // each float, so even a rounding change in the build alters it.
        foreach (var mesh in track.Meshes)
        {
            hash.AppendData(MemoryMarshal.AsBytes(mesh.Positions.AsSpan()));
            hash.AppendData(MemoryMarshal.AsBytes(mesh.Normals.AsSpan()));
            hash.AppendData(MemoryMarshal.AsBytes(mesh.Uvs.AsSpan()));
            hash.AppendData(MemoryMarshal.AsBytes(mesh.Indices.AsSpan()));
            hash.AppendData([(byte)mesh.Surface, mesh.Collides ? (byte)1 : (byte)0]);
        }
        // Whole structs are hashed as they lie in memory, so adding or reordering a field of a
        // frame or sample changes the digest even if the track does not move.
        hash.AppendData(MemoryMarshal.AsBytes(track.Frames.ToArray().AsSpan()));
        hash.AppendData(MemoryMarshal.AsBytes(track.DrivingLine.Samples.ToArray().AsSpan()));
        Assert.Equal(expected, Convert.ToHexString(hash.GetHashAndReset()));
    }

    /// <summary>
    /// A plain scan over the frames. Squared distances give the same order without a square root,
    /// and a tie keeps the earlier frame.
    /// </summary>
    private static int NearestFrame(TrackGeometry track, Vector3 p)
    {
        int best = 0;
        for (int i = 1; i < track.Frames.Count; i++)
        {
            if (Vector3.DistanceSquared(track.Frames[i].Position, p) < Vector3.DistanceSquared(track.Frames[best].Position, p)) best = i;
        }
        return best;
    }

    /// <summary>
    /// Tells whether a point lies within 1 mm of a line between two ring vertices. This lets rings
    /// with different vertex counts match, where comparing the lists would fail. An empty ring
    /// gives false.
    /// </summary>
    private static bool OnRing((float X, float Y, float Z) p, List<(float X, float Y, float Z)> ring)
    {
        var point = new Vector3(p.X, p.Y, p.Z);
        var vertices = ring.Select(r => new Vector3(r.X, r.Y, r.Z)).ToList();
        // Tries all pairs, since the ring is sorted by coordinate and neighbours in the list need
        // not be neighbours on the road. Pairing a vertex with itself covers a ring of one.
        return vertices.Any(a => vertices.Any(b => ToSegment(point, a, b) < 1e-3f));
    }

    /// <summary>The vertices of a surface of a mesh that lie in the cross-section of <paramref name="frame"/>, in a fixed order.</summary>
    private static List<(float, float, float)> RingAt(TrackStretch stretch, StretchMesh mesh, TrackSurface surface, TrackFrame frame) =>
        Triangles(mesh, Array.IndexOf(stretch.Surfaces, surface)).SelectMany(t => new[] { t.A, t.B, t.C })
            .Where(p => MathF.Abs(Vector3.Dot(p - frame.Position, frame.Forward)) < 1e-3f && Vector3.Distance(p, frame.Position) < 12f)
            .Select(p => (p.X, p.Y, p.Z)).Distinct().Order().ToList();

    /// <summary>
    /// Yields the triangles of one surface, with positions for measuring and indices for reading
    /// normals and texture coordinates.
    /// </summary>
    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C, int IA, int IB, int IC)> Triangles(StretchMesh mesh, int surface)
    {
        // Indices lie surface after surface. With counts 6, 12 and 3, surface 1 starts at 6 and
        // ends before 18, which gives four triangles.
        int start = mesh.SurfaceIndexCounts.Take(surface).Sum();
        for (int i = start; i < start + mesh.SurfaceIndexCounts[surface]; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            yield return (mesh.Positions[a], mesh.Positions[b], mesh.Positions[c], a, b, c);
        }
    }

    /// <summary>How far a point lies from the nearest point of a triangle.</summary>
    private static float DistanceToTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var n = Vector3.Cross(ab, ac);
        // A triangle with almost no area has no usable normal, so only its edges are measured.
        if (n.LengthSquared() > 1e-12f)
        {
            // Inside the triangle's prism: the distance to its plane.
            var d = p - a;
            // The weights u and v place the point's foot on the plane as a + u·ab + v·ac. For a
            // (0,0,0), b (2,0,0), c (0,0,2) and p (0.5,3,0.5), both are 0.25, so the foot is
            // inside and the distance is 3.
            float u = Vector3.Dot(Vector3.Cross(d, ac), n) / n.LengthSquared();
            float v = Vector3.Dot(Vector3.Cross(ab, d), n) / n.LengthSquared();
            if (u >= 0f && v >= 0f && u + v <= 1f) return MathF.Abs(Vector3.Dot(d, Vector3.Normalize(n)));
        }
        // With the foot outside the triangle, the nearest point is on an edge.
        return MathF.Min(ToSegment(p, a, b), MathF.Min(ToSegment(p, b, c), ToSegment(p, c, a)));
    }

    private static float ToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        // Clamping keeps the nearest point on the segment: from (0,0,0) to (4,0,0), the point
        // (6,0,0) gives 1.5, cut to 1, so the distance is 2. Equal ends use 0, which avoids
        // dividing by zero.
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }
}
