/*
 * Builds small tracks with TrackBuilder and checks the meshes that come out: which way triangles
 * face, where rails stand, and that splitting at a vertex limit keeps all the surface. The tests
 * pick meshes by surface and read triangle t from Indices at 3t to 3t + 2. Nearest ties a mesh
 * point back to the road by finding the closest frame, whose Up and Right then say what "towards
 * the car" and "across the road" mean there. FaceNormal is not unit length: it is as long as twice
 * the triangle's area, so tests of an angle scale by its length or normalise it first.
 */
using System.Numerics;
using Stuntline.Content.Tracks;
using static Stuntline.Content.Tests.Tracks.TrackFixtures;

namespace Stuntline.Content.Tests.Tracks;

public class RoadMeshTests
{
    private static readonly LevelDefinition Flat = Level(
        new PieceDefinition { Kind = "curve", Direction = "left", Radius = 20f, Angle = 120f },
        Straight(25f),
        new PieceDefinition { Kind = "curve", Direction = "right", Radius = 35f, Angle = 60f },
        new PieceDefinition { Kind = "beam", Length = 30f, Width = 3f });

    [Fact]
    public void Road_triangles_face_up_on_flat_pieces_and_their_normals_agree()
    {
        var track = TrackBuilder.Build(Flat);
        var road = track.Meshes.Where(m => m.Surface == TrackSurface.Road).ToList();
        Assert.NotEmpty(road);
        foreach (var mesh in road)
        {
            for (int t = 0; t < mesh.TriangleCount; t++)
            {
                var n = FaceNormal(mesh, t);
                // The Y part must be over 0.999 of the length, which allows a tilt of about 2.5
                // degrees. A triangle without area fails too, as its Y is 0.
                Assert.True(n.Y > 0f && MathF.Abs(n.Y) > 0.999f * n.Length(), $"{mesh.Name}: triangle {t} faces {n}");
                Assert.True(Vector3.Dot(mesh.Normals[mesh.Indices[3 * t]], n) > 0f);
            }
        }
        // The body underneath faces away from the road.
        foreach (var mesh in track.Meshes.Where(m => m.Surface == TrackSurface.RoadBody))
        {
            // Upright sides of the body have a Y of about 0, so the small tolerance lets them pass
            // and only faces that look up fail.
            for (int t = 0; t < mesh.TriangleCount; t++) Assert.True(FaceNormal(mesh, t).Y <= 1e-3f, $"{mesh.Name}: triangle {t} faces up");
        }
    }

    [Fact]
    public void Through_a_loop_the_road_faces_its_centre_and_rails_face_the_road()
    {
        var track = TrackBuilder.Build(Level(new PieceDefinition { Kind = "loop", Radius = 12f }));
        var loop = track.Pieces[1];
        foreach (var mesh in track.Meshes.Where(m => m.Surface == TrackSurface.Road))
        {
            for (int t = 0; t < mesh.TriangleCount; t++)
            {
                var centroid = (mesh.Positions[mesh.Indices[3 * t]] + mesh.Positions[mesh.Indices[3 * t + 1]] + mesh.Positions[mesh.Indices[3 * t + 2]]) / 3f;
                var frame = Nearest(track, centroid);
                // World up is no use here, since the road hangs upside down at the top of the
                // loop; the frame's own Up turns with it.
                Assert.True(Vector3.Dot(FaceNormal(mesh, t), frame.Up) > 0f, $"triangle {t} faces away from the car at {frame.Distance:0} m");
            }
        }

        // Inner rail faces look across the road towards the centre line.
        int inner = 0;
        foreach (var mesh in track.Meshes.Where(m => m.Surface is TrackSurface.Rail or TrackSurface.RailGuard))
        {
            for (int t = 0; t < mesh.TriangleCount; t++)
            {
                var a = mesh.Positions[mesh.Indices[3 * t]];
                var frame = Nearest(track, a);
                float side = Vector3.Dot(a - frame.Position, frame.Right);
                var n = Vector3.Normalize(FaceNormal(mesh, t));
                float across = Vector3.Dot(n, frame.Right);
                // Keeps only faces whose first corner lies 5 m to either side of the centre line,
                // within 1 cm, and whose normal is within about 26 degrees of straight across.
                // Rail tops, ends and outer sides are skipped.
                if (MathF.Abs(MathF.Abs(side) - 5f) > 0.01f || MathF.Abs(across) < 0.9f) continue;
                inner++;
                Assert.True(MathF.Sign(across) == -MathF.Sign(side), $"inner rail face {t} looks outwards");
            }
        }
        // Without this count the test would pass even if the filter above let no face through.
        Assert.True(inner > 200, $"only {inner} inner rail faces checked");
        Assert.True(loop.Rails);
    }

    [Fact]
    public void Meshes_split_at_the_vertex_limit_without_losing_road()
    {
        var whole = TrackBuilder.Build(Flat);
        var split = TrackBuilder.Build(Flat, maxVerticesPerMesh: 60);

        Assert.All(split.Meshes, m => Assert.InRange(m.Positions.Length, 1, 60));
        Assert.True(split.Meshes.Count(m => m.Surface == TrackSurface.Road) > whole.Meshes.Count(m => m.Surface == TrackSurface.Road));
        foreach (var surface in Enum.GetValues<TrackSurface>())
        {
            // Areas are compared to one decimal for each surface, so a triangle dropped or doubled
            // where a mesh is cut shows up. A surface the track lacks compares 0 with 0.
            Assert.Equal(Area(whole, surface), Area(split, surface), 1);
        }
        // Indices count from 0 within their own mesh, so a split must renumber them.
        Assert.All(split.Meshes, m => Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Positions.Length - 1)));
    }

    [Fact]
    public void Rails_stand_only_where_pieces_have_them_and_never_on_a_beam_or_over_a_gap()
    {
        var level = Level(
            new PieceDefinition { Kind = "straight", Length = 20f, Rails = false },
            new PieceDefinition { Kind = "ramp", Direction = "up", Length = 20f, Height = 3f, Kicker = true },
            new PieceDefinition { Kind = "gap", Length = 12f, Drop = 1f },
            new PieceDefinition { Kind = "beam", Length = 30f, Width = 3f });
        var track = TrackBuilder.Build(level);
        var rails = track.Meshes.Where(m => m.Surface == TrackSurface.Rail).SelectMany(m => m.Positions).ToList();

        foreach (var span in track.Pieces)
        {
            float middle = (span.StartDistance + span.EndDistance) / 2f;
            var frame = track.FrameAt(middle);
            // Looks for a rail vertex near the middle of the piece: under 2.6 m along the road,
            // and within half the width plus 1.5 m of the centre, which is 3 m for the 3 m beam.
            bool railed = rails.Any(p => Vector3.Distance(p, frame.Position) < span.Width / 2f + 1.5f && MathF.Abs(Vector3.Dot(p - frame.Position, frame.Forward)) < 2.6f);
            // The equality works both ways, so a missing rail fails as well as a stray one. A
            // piece that leaves Rails unset counts as railed, because null != false is true.
            Assert.True(railed == (span.Kind is not (PieceKind.Beam or PieceKind.Gap) && span.Definition.Rails != false), $"piece {span.Index + 1} ({span.Kind})");
        }
    }

    private static TrackFrame Nearest(TrackGeometry track, Vector3 p) =>
        track.Frames.MinBy(f => Vector3.DistanceSquared(f.Position, p));

    private static float Area(TrackGeometry track, TrackSurface surface) =>
        track.Meshes.Where(m => m.Surface == surface).Sum(m => Enumerable.Range(0, m.TriangleCount).Sum(t => FaceNormal(m, t).Length() / 2f));
}
