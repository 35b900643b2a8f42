using System.Numerics;
using Stuntline.Content.Tracks;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;

namespace Stuntline.Content.Gameplay;

/// <summary>
/// Each mode's setting around its tracks, built into the level scene: GT stunts over a green valley
/// with grandstands at the finish and a town of towers, mega ramp above a desert canyon of mesas,
/// impossible tracks above a sea of clouds. Every setting is merged into one mesh per neighbourhood
/// (one draw each, left out when off screen), placed from a fixed seed so a level always looks the
/// same, and kept clear of the road.
/// </summary>
public static class ModeScenery
{
    private static Material? valley, desert, vertexLit, cloud, haze;

    /// <summary>GT stunts: fields below, stands by the finish, towers around the valley.</summary>
    public static void Circuit(Scene scene, TrackSceneObjects track)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(track);
        float ground = GroundLevel(track);
        valley ??= new Material("Valley Ground") { MainTexture = FieldTexture(), MainTextureScale = new Vector2(60f, 60f) };
        Ground(scene, track, "Valley Ground", ground, valley);

        var random = new Random(7 + track.Geometry.Level.Index);
        var town = new MeshMerge("Town", CameraReach(track.Geometry));
        var clear = new RoadClearance(track.Geometry, 26f);
        Color[] walls = [new(0.72f, 0.74f, 0.78f), new(0.55f, 0.6f, 0.68f), new(0.8f, 0.76f, 0.68f), new(0.42f, 0.47f, 0.55f)];
        foreach (var spot in Ring(track.Geometry, random, 70, 60f, 420f))
        {
            float w = 14f + (float)random.NextDouble() * 18f, d = 14f + (float)random.NextDouble() * 18f;
            float h = 20f + (float)random.NextDouble() * (spot.Inner ? 30f : 90f);
            var at = new Vector3(spot.X, ground, spot.Z);
            if (!clear.Allows(at, MathF.Max(w, d) / 2f, ground + h)) continue;
            var colour = walls[random.Next(walls.Length)];
            town.Box(at + new Vector3(0f, h / 2f, 0f), new Vector3(w, h, d), colour, HiddenFaces.Bottom);
            // A band of dark windows every few floors reads as a building from far away; its ledges
            // stand 15 cm proud of the wall, too thin to see from the track.
            for (float y = 5f; y < h - 3f; y += 7f) town.Box(at + new Vector3(0f, y, 0f), new Vector3(w + 0.3f, 1.6f, d + 0.3f), new Color(0.16f, 0.2f, 0.28f), HiddenFaces.Top | HiddenFaces.Bottom);
            town.Box(at + new Vector3(0f, h + 0.6f, 0f), new Vector3(w * 0.5f, 1.2f, d * 0.5f), new Color(0.3f, 0.3f, 0.32f), HiddenFaces.Bottom);
        }
        Stands(town, track, ground, clear);
        town.AddTo(scene, track.Root, VertexLit());
    }

    /// <summary>Mega ramp: a desert floor far below and mesas of red rock rising around the jumps.</summary>
    public static void Canyon(Scene scene, TrackSceneObjects track)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(track);
        float ground = GroundLevel(track);
        desert ??= new Material("Desert Floor") { MainTexture = SandTexture(), MainTextureScale = new Vector2(50f, 50f) };
        Ground(scene, track, "Desert Floor", ground, desert);

        var random = new Random(11 + track.Geometry.Level.Index);
        var rocks = new MeshMerge("Mesas", CameraReach(track.Geometry));
        var clear = new RoadClearance(track.Geometry, 30f);
        Color[] strata = [new(0.72f, 0.36f, 0.2f), new(0.8f, 0.5f, 0.3f), new(0.62f, 0.3f, 0.18f), new(0.86f, 0.62f, 0.42f)];
        float top = track.Geometry.BoundsMax.Y;
        foreach (var spot in Ring(track.Geometry, random, 80, 50f, 600f))
        {
            float radius = 18f + (float)random.NextDouble() * 40f;
            // Near the road the rock stays below it, so the canyon opens under the jumps; farther out it may tower.
            float h = (spot.Inner ? 0.45f + 0.4f * (float)random.NextDouble() : 0.6f + 0.8f * (float)random.NextDouble()) * (top - ground);
            var at = new Vector3(spot.X, ground, spot.Z);
            if (!clear.Allows(at, radius, ground + h)) continue;
            // Stacked, slightly narrowing layers of different rock.
            int layers = 3 + random.Next(3);
            float y = 0f, r = radius;
            for (int k = 0; k < layers; k++)
            {
                float lh = h / layers;
                // Each layer stands on the ground or on a wider one: its underside is never seen.
                rocks.Cylinder(at + new Vector3(0f, y + lh / 2f, 0f), r, lh, 9, strata[(k + spot.Seed) % strata.Length], HiddenFaces.Bottom);
                y += lh;
                r *= 0.86f + 0.08f * (float)random.NextDouble();
            }
        }
        // Scrub and boulders on the canyon floor.
        foreach (var spot in Ring(track.Geometry, random, 140, 0f, 500f))
        {
            float s = 2f + (float)random.NextDouble() * 6f;
            rocks.Box(new Vector3(spot.X, ground + s * 0.3f, spot.Z), new Vector3(s, s * 0.6f, s * 0.8f), new Color(0.55f, 0.34f, 0.22f), HiddenFaces.Bottom);
        }
        rocks.AddTo(scene, track.Root, VertexLit());
    }

    /// <summary>Impossible tracks: nothing below but a sea of clouds, and a few puffs drifting at road height.</summary>
    public static void Clouds(Scene scene, TrackSceneObjects track)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(track);
        var geometry = track.Geometry;
        float sea = geometry.BoundsMin.Y - TrackVolumes.DeadZoneDrop - TrackVolumes.DeadZoneThickness - 20f;
        var random = new Random(5 + geometry.Level.Index);
        var puffs = new MeshMerge("Clouds", CameraReach(geometry));
        var centre = (geometry.BoundsMin + geometry.BoundsMax) / 2f;
        float extent = MathF.Max(geometry.BoundsMax.X - geometry.BoundsMin.X, geometry.BoundsMax.Z - geometry.BoundsMin.Z) / 2f + 900f;
        // The sea: wide flat puffs in overlapping rows.
        for (int k = 0; k < 220; k++)
        {
            float x = centre.X + ((float)random.NextDouble() * 2f - 1f) * extent;
            float z = centre.Z + ((float)random.NextDouble() * 2f - 1f) * extent;
            float r = 50f + (float)random.NextDouble() * 80f;
            float shade = 0.86f + 0.14f * (float)random.NextDouble();
            // Each bank of cloud is a wide base with a few rounded heads on top.
            var at = new Vector3(x, sea + (float)random.NextDouble() * 15f, z);
            // The sea lies below every road and camera, so its banks are only ever seen from above.
            puffs.Ellipsoid(at, new Vector3(r, r * 0.18f, r * 0.75f), new Color(shade * 0.93f, shade * 0.95f, shade), seenFromAbove: true);
            for (int h = 0; h < 2; h++)
            {
                float hr = r * (0.35f + 0.2f * (float)random.NextDouble());
                // Low heads: the sea's tops stay well below the lowest road.
                var head = at + new Vector3(((float)random.NextDouble() - 0.5f) * r, hr * 0.1f, ((float)random.NextDouble() - 0.5f) * r * 0.6f);
                puffs.Ellipsoid(head, new Vector3(hr, hr * 0.3f, hr * 0.85f), new Color(shade, shade, MathF.Min(1f, shade + 0.03f)), seenFromAbove: true);
            }
        }
        // Far enough out that no puff ever hides the road or a hazard ahead.
        var clear = new RoadClearance(geometry, 110f);
        foreach (var spot in Ring(geometry, random, 40, 80f, 500f))
        {
            float r = 12f + (float)random.NextDouble() * 18f;
            var at = new Vector3(spot.X, geometry.BoundsMin.Y - 30f + (float)random.NextDouble() * (geometry.BoundsMax.Y - geometry.BoundsMin.Y + 70f), spot.Z);
            if (!clear.Allows(at - new Vector3(0f, r, 0f), r * 2f, at.Y + r)) continue;
            for (int b = 0; b < 3; b++)
            {
                var off = new Vector3(((float)random.NextDouble() - 0.5f) * r * 1.6f, ((float)random.NextDouble() - 0.3f) * r * 0.4f, ((float)random.NextDouble() - 0.5f) * r);
                puffs.Ellipsoid(at + off, new Vector3(r, r * 0.45f, r * 0.75f), new Color(0.97f, 0.97f, 1f));
            }
        }
        // A pale haze under the puffs, so the gaps between them look down into more cloud.
        haze ??= new Material("Cloud Haze") { Color = new Color(0.78f, 0.84f, 0.92f) };
        Ground(scene, track, "Cloud Haze", sea - 6f, haze);
        // Lit, so the sun rounds each puff; bright enough that their shadowed sides stay white-grey.
        cloud ??= new Material("Cloud") { Color = new Color(1.08f, 1.08f, 1.1f) };
        puffs.AddTo(scene, track.Root, cloud);
    }

    /// <summary>Farther than any camera of a level ever goes from its track: a chase camera behind a car that flew off a jump, the start and finish shots.</summary>
    public const float CameraReachMetres = 200f;

    /// <summary>A box every camera of the level stays inside.</summary>
    private static Bounds CameraReach(TrackGeometry track) =>
        Bounds.FromMinMax(track.BoundsMin - new Vector3(CameraReachMetres), track.BoundsMax + new Vector3(CameraReachMetres));

    // Far enough below the dead zone that a falling car is caught before it could touch the ground.
    private static float GroundLevel(TrackSceneObjects track)
    {
        float lowest = track.Geometry.BoundsMin.Y;
        foreach (var zone in track.DeadZones) lowest = MathF.Min(lowest, zone.Transform.Position.Y - 10f);
        return lowest - 5f;
    }

    private static void Ground(Scene scene, TrackSceneObjects track, string name, float y, Material material)
    {
        var centre = (track.Geometry.BoundsMin + track.Geometry.BoundsMax) * 0.5f;
        scene.CreateObject(name, track.Root.Transform)
            .At(new Vector3(centre.X, y, centre.Z))
            .AddMesh(Primitives.Plane(4000f, 4000f, 8, name), material);
    }

    /// <summary>Grandstands on the ground beside the finish, facing the road, with a crowd of coloured dots.</summary>
    private static void Stands(MeshMerge merge, TrackSceneObjects track, float ground, RoadClearance clear)
    {
        var finish = track.Geometry.Finish;
        var frame = track.Geometry.FrameAt(finish.Distance);
        var flatRight = Vector3.Normalize(new Vector3(frame.Right.X, 0f, frame.Right.Z));
        var flatForward = Vector3.Normalize(new Vector3(frame.Forward.X, 0f, frame.Forward.Z));
        var random = new Random(3);
        foreach (float side in new[] { 1f, -1f })
        {
            var basePoint = new Vector3(frame.Position.X, ground, frame.Position.Z) + flatRight * (side * 34f);
            if (!clear.Allows(basePoint, 30f, ground + 16f)) continue;
            for (int tier = 0; tier < 6; tier++)
            {
                var centre = basePoint + flatRight * (side * tier * 3f) + new Vector3(0f, 1.2f + tier * 2.4f, 0f);
                merge.OrientedBox(centre, flatForward, flatRight, new Vector3(50f, 2.4f, 3f), tier % 2 == 0 ? new Color(0.85f, 0.85f, 0.88f) : new Color(0.2f, 0.35f, 0.75f));
                for (int seat = 0; seat < 22; seat++)
                {
                    var fan = centre + flatForward * (-24f + seat * 2.3f) + new Vector3(0f, 1.6f, 0f);
                    Color c = random.Next(4) switch { 0 => new(0.9f, 0.2f, 0.15f), 1 => new(0.95f, 0.8f, 0.2f), 2 => new(0.2f, 0.6f, 0.9f), _ => new(0.95f, 0.95f, 0.95f) };
                    // Each fan stands 10 cm into the tier below it: the underside is never seen.
                    merge.Box(fan, new Vector3(0.8f, 1f, 0.8f), c, HiddenFaces.Bottom);
                }
            }
            merge.OrientedBox(basePoint + flatRight * (side * 8f) + new Vector3(0f, 17f, 0f), flatForward, flatRight, new Vector3(54f, 0.6f, 20f), new Color(0.9f, 0.15f, 0.12f));
        }
    }

    private readonly record struct Spot(float X, float Z, bool Inner, int Seed);

    /// <summary>Random ground spots around the track: within <paramref name="reach"/> of its box, a few inside it.</summary>
    private static IEnumerable<Spot> Ring(TrackGeometry track, Random random, int count, float inside, float reach)
    {
        var min = track.BoundsMin;
        var max = track.BoundsMax;
        for (int k = 0; k < count; k++)
        {
            float x = min.X - reach + (float)random.NextDouble() * (max.X - min.X + 2f * reach);
            float z = min.Z - reach + (float)random.NextDouble() * (max.Z - min.Z + 2f * reach);
            bool inner = x > min.X - inside && x < max.X + inside && z > min.Z - inside && z < max.Z + inside;
            yield return new Spot(x, z, inner, random.Next(16));
        }
    }

    private static Material VertexLit() => vertexLit ??= new Material("Scenery") { Color = Color.White };

    private static Texture FieldTexture()
    {
        const int n = 64;
        var pixels = new Color[n * n];
        uint s = 12345;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                s ^= s << 13; s ^= s >> 17; s ^= s << 5;
                float g = 0.9f + (s & 0xFF) / 255f * 0.2f;
                bool field = ((x / 16) + (y / 16)) % 2 == 0;
                var c = field ? new Color(0.34f, 0.52f, 0.25f) : new Color(0.42f, 0.55f, 0.27f);
                pixels[y * n + x] = new Color(c.R * g, c.G * g, c.B * g);
            }
        }
        return Texture.FromPixels("Valley Ground", n, n, pixels);
    }

    private static Texture SandTexture()
    {
        const int n = 64;
        var pixels = new Color[n * n];
        uint s = 4242;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                s ^= s << 13; s ^= s >> 17; s ^= s << 5;
                float g = 0.92f + (s & 0xFF) / 255f * 0.14f;
                // Wind ripples across the dunes.
                float ripple = 0.04f * MathF.Sin((x + y * 0.3f) * 0.6f);
                pixels[y * n + x] = new Color((0.82f + ripple) * g, (0.62f + ripple) * g, (0.4f + ripple) * g);
            }
        }
        return Texture.FromPixels("Desert Sand", n, n, pixels);
    }
}

/// <summary>Says whether scenery at a spot keeps its distance from every stretch of road it would reach up to.</summary>
internal sealed class RoadClearance(TrackGeometry track, float margin)
{
    private readonly Vector3[] points = [.. track.DrivingLine.Samples.Where((_, i) => i % 3 == 0).Select(s => s.Position)];

    /// <summary>A shape <paramref name="radius"/> across around <paramref name="foot"/> (on the ground) reaching up to <paramref name="top"/>.</summary>
    public bool Allows(Vector3 foot, float radius, float top)
    {
        float reach = radius + margin;
        foreach (var p in points)
        {
            if (p.Y - 12f > top) continue;
            float dx = p.X - foot.X, dz = p.Z - foot.Z;
            if (dx * dx + dz * dz < reach * reach) return false;
        }
        return true;
    }
}

/// <summary>Flat faces of a merged shape that can be left out: the upward-facing ones, the downward-facing ones.</summary>
[Flags]
internal enum HiddenFaces
{
    None = 0,
    Top = 1,
    Bottom = 2,
}

/// <summary>
/// Collects boxes, cylinders and ellipsoids coloured per vertex and hands them to the scene as a few
/// meshes of one material, each gathered from one neighbourhood so the renderer can leave out
/// those off screen, and each drawn in one go. Given where the cameras stay, it leaves out the
/// faces that turn their backs to all of it: every frame would cull them, after transforming them.
/// </summary>
internal sealed class MeshMerge(string name, Bounds? seenFrom = null)
{
    /// <summary>
    /// About how many triangles one neighbourhood holds: enough that a draw's own cost stays small
    /// beside its vertices, few enough that most of the setting behind and beside the camera is left out.
    /// </summary>
    public const int ClusterTriangles = 1024;

    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Color> colors = [];
    private readonly List<int> indices = [];
    // Each added shape: where its vertices and indices start, and the middle of its box (its end is the next one's start).
    private readonly List<int> shapeVertices = [];
    private readonly List<int> shapeIndices = [];
    private readonly List<Vector3> shapeCentres = [];

    /// <summary>A shape every copy is placed from, with, for each vertex, the first one at the same corner.</summary>
    private sealed record UnitShape(Mesh Mesh, int[]? Canonical);

    // A sphere's poles and seam repeat one corner many times; welded, a bank of cloud has 41 vertices, not 55.
    private static readonly UnitShape UnitSphere = Welded(Primitives.Sphere(1f, 6, 10));
    // By side count; levels may be built on more than one thread at once.
    private static readonly Dictionary<int, Mesh> UnitPrisms = [];

    /// <summary>A box; <paramref name="hidden"/> leaves out faces nothing ever sees (one standing on the ground, a thin ledge's top and bottom), which every frame would still transform.</summary>
    public void Box(Vector3 centre, Vector3 size, Color color, HiddenFaces hidden = HiddenFaces.None) => Add(Primitives.Cube(size), null, v => centre + v, n => n, color, Keeps(hidden));

    /// <summary>
    /// A box whose length (size X) runs along <paramref name="along"/> and depth (size Z) along
    /// <paramref name="across"/>; along × up must be across, so the faces keep their winding.
    /// </summary>
    public void OrientedBox(Vector3 centre, Vector3 along, Vector3 across, Vector3 size, Color color)
    {
        var up = MathUtil.Up;
        Add(Primitives.Cube(size), null, v => centre + along * v.X + up * v.Y + across * v.Z, n => Vector3.Normalize(along * n.X + up * n.Y + across * n.Z), color);
    }

    /// <summary>An upright prism of <paramref name="sides"/> smooth sides with flat ends, as a cylinder looks.</summary>
    public void Cylinder(Vector3 centre, float radius, float height, int sides, Color color, HiddenFaces hidden = HiddenFaces.None)
    {
        Mesh? prism;
        lock (UnitPrisms)
        {
            if (!UnitPrisms.TryGetValue(sides, out prism)) UnitPrisms[sides] = prism = Prism(sides);
        }
        // Scaled alike across, the sides' normals still point straight out.
        var scale = new Vector3(radius, height, radius);
        Add(prism, null, v => centre + v * scale, n => n, color, Keeps(hidden));
    }

    /// <summary>
    /// An ellipsoid; <paramref name="seenFromAbove"/> leaves out the part more than 30 degrees below
    /// its equator, for a flat one only ever seen from above: its outline from there lies within a
    /// degree or two of the equator, so that part never shows.
    /// </summary>
    public void Ellipsoid(Vector3 centre, Vector3 radii, Color color, bool seenFromAbove = false) =>
        Add(UnitSphere.Mesh, UnitSphere.Canonical, v => centre + v * radii, n => Vector3.Normalize(n / radii), color, seenFromAbove ? n => n.Y > -0.51f : null);

    /// <summary>Whether a face with this outward normal (the shape's own, before placing) stays for <paramref name="hidden"/>.</summary>
    private static Func<Vector3, bool>? Keeps(HiddenFaces hidden) => hidden == HiddenFaces.None ? null
        : n => !((hidden.HasFlag(HiddenFaces.Top) && n.Y > 0.99f) || (hidden.HasFlag(HiddenFaces.Bottom) && n.Y < -0.99f));

    /// <summary>
    /// A cylinder of radius and height 1 without the parts a merged mesh has no use for: the seam's
    /// second column of vertices (there is no texture to wrap) and the ends' middle vertices (each
    /// end is a fan from one corner, the same flat polygon).
    /// </summary>
    private static Mesh Prism(int sides)
    {
        var v = new Vector3[sides * 4];
        var n = new Vector3[sides * 4];
        var idx = new List<int>(sides * 12);
        for (int s = 0; s < sides; s++)
        {
            float t = 2f * MathF.PI * s / sides;
            var outward = new Vector3(MathF.Cos(t), 0f, MathF.Sin(t));
            // Side: bottom and top of each edge; ends: the same corners facing up and down.
            v[2 * s] = outward - new Vector3(0f, 0.5f, 0f);
            v[2 * s + 1] = outward + new Vector3(0f, 0.5f, 0f);
            n[2 * s] = n[2 * s + 1] = outward;
            v[2 * sides + s] = v[2 * s + 1];
            n[2 * sides + s] = MathUtil.Up;
            v[3 * sides + s] = v[2 * s];
            n[3 * sides + s] = -MathUtil.Up;
        }
        for (int s = 0; s < sides; s++)
        {
            int a = 2 * s, b = a + 1, c = 2 * ((s + 1) % sides), d = c + 1;
            idx.AddRange([a, b, c, c, b, d]);
        }
        for (int s = 1; s + 1 < sides; s++)
        {
            idx.AddRange([2 * sides, 2 * sides + s + 1, 2 * sides + s]);
            idx.AddRange([3 * sides, 3 * sides + s, 3 * sides + s + 1]);
        }
        return new Mesh("Prism") { Vertices = v, Normals = n, Indices = [.. idx] };
    }

    /// <summary>The shape with, for each vertex, the first vertex at the same point with the same normal (within a few micrometres).</summary>
    private static UnitShape Welded(Mesh mesh)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals!;
        var canonical = new int[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            canonical[i] = i;
            for (int j = 0; j < i; j++)
            {
                if (Vector3.DistanceSquared(v[i], v[j]) < 1e-10f && Vector3.DistanceSquared(n[i], n[j]) < 1e-10f)
                {
                    canonical[i] = j;
                    break;
                }
            }
        }
        return new UnitShape(mesh, canonical);
    }

    private void Add(Mesh mesh, int[]? canonical, Func<Vector3, Vector3> place, Func<Vector3, Vector3> turn, Color color, Func<Vector3, bool>? keeps = null)
    {
        var source = mesh.Vertices;
        var sourceNormals = mesh.Normals!;
        int n = source.Length;
        // Each source vertex stands for its first copy at the same corner (a sphere's poles and
        // seam), or for nothing (-1) on a face left out.
        var corner = new int[n];
        var placed = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            if (keeps != null && !keeps(sourceNormals[i])) corner[i] = -1;
            else if (canonical != null && canonical[i] < i) corner[i] = corner[canonical[i]];
            else
            {
                corner[i] = i;
                placed[i] = place(source[i]);
            }
        }
        var sourceIndices = mesh.Indices;
        var kept = new List<int>(sourceIndices.Length);
        for (int t = 0; t + 2 < sourceIndices.Length; t += 3)
        {
            int a = corner[sourceIndices[t]], b = corner[sourceIndices[t + 1]], c = corner[sourceIndices[t + 2]];
            // Left out, or a sliver at a pole that covers nothing.
            if (a < 0 || b < 0 || c < 0 || a == b || b == c || a == c) continue;
            if (seenFrom is { } cameras && FacesAway(placed[a], Vector3.Cross(placed[b] - placed[a], placed[c] - placed[a]), cameras)) continue;
            kept.Add(a);
            kept.Add(b);
            kept.Add(c);
        }
        if (kept.Count == 0) return;
        int firstVertex = vertices.Count, firstIndex = indices.Count;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        // Where each corner a kept face uses landed, in the shape's own order.
        var at = new int[n];
        Array.Fill(at, -1);
        foreach (int k in kept) at[k] = 0;
        for (int i = 0; i < n; i++)
        {
            if (at[i] < 0) continue;
            at[i] = vertices.Count;
            vertices.Add(placed[i]);
            normals.Add(turn(sourceNormals[i]));
            colors.Add(color);
            min = Vector3.Min(min, placed[i]);
            max = Vector3.Max(max, placed[i]);
        }
        foreach (int k in kept) indices.Add(at[k]);
        shapeVertices.Add(firstVertex);
        shapeIndices.Add(firstIndex);
        shapeCentres.Add((min + max) * 0.5f);
    }

    /// <summary>
    /// Whether a face through <paramref name="point"/> with outward normal <paramref name="face"/>
    /// has every point of <paramref name="cameras"/> behind its plane, so no camera there ever sees its front.
    /// </summary>
    internal static bool FacesAway(Vector3 point, Vector3 face, Bounds cameras)
    {
        // The farthest the box reaches out along the normal, against the face's own plane.
        var lo = cameras.Min;
        var hi = cameras.Max;
        float reach = (face.X > 0f ? hi.X : lo.X) * face.X + (face.Y > 0f ? hi.Y : lo.Y) * face.Y + (face.Z > 0f ? hi.Z : lo.Z) * face.Z;
        return reach < Vector3.Dot(point, face) - 1e-3f * face.Length();
    }

    public void AddTo(Scene scene, GameObject parent, Material material)
    {
        int count = shapeCentres.Count;
        if (count == 0) return;
        // Shape k spans vertices [vertexStart[k], vertexStart[k + 1]) and likewise for indices.
        var vertexStart = new int[count + 1];
        var indexStart = new int[count + 1];
        shapeVertices.CopyTo(vertexStart);
        shapeIndices.CopyTo(indexStart);
        vertexStart[count] = vertices.Count;
        indexStart[count] = indices.Count;
        var order = new int[count];
        for (int k = 0; k < count; k++) order[k] = k;
        var groups = new List<(int Start, int Count)>();
        Gather(order, 0, count, new float[count], indexStart, groups);
        for (int g = 0; g < groups.Count; g++)
        {
            var (start, length) = groups[g];
            // In the order they were added, as the single mesh used to hold them.
            Array.Sort(order, start, length);
            var mesh = Build(order.AsSpan(start, length), vertexStart, indexStart);
            scene.CreateObject(groups.Count == 1 ? name : $"{name} {g + 1}", parent.Transform).AddMesh(mesh, material);
        }
    }

    /// <summary>
    /// Splits the shapes order[start..start+count] into neighbourhoods of at most about
    /// <see cref="ClusterTriangles"/> triangles: across the wider spread of their middles, at the
    /// half of their triangles. Sorts by plain number arrays, so the same shapes always split the same way.
    /// </summary>
    private void Gather(int[] order, int start, int count, float[] keys, int[] indexStart, List<(int Start, int Count)> into)
    {
        int Triangles(int shape) => (indexStart[shape + 1] - indexStart[shape]) / 3;
        int triangles = 0;
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minZ = float.PositiveInfinity, maxZ = float.NegativeInfinity;
        for (int i = start; i < start + count; i++)
        {
            var c = shapeCentres[order[i]];
            triangles += Triangles(order[i]);
            minX = MathF.Min(minX, c.X);
            maxX = MathF.Max(maxX, c.X);
            minZ = MathF.Min(minZ, c.Z);
            maxZ = MathF.Max(maxZ, c.Z);
        }
        if (triangles <= ClusterTriangles || count == 1)
        {
            into.Add((start, count));
            return;
        }
        bool alongX = maxX - minX >= maxZ - minZ;
        for (int i = start; i < start + count; i++) keys[i] = alongX ? shapeCentres[order[i]].X : shapeCentres[order[i]].Z;
        Array.Sort(keys, order, start, count);
        int half = 0, cut = start;
        while (cut < start + count - 1 && 2 * (half + Triangles(order[cut])) <= triangles) half += Triangles(order[cut++]);
        cut = Math.Max(cut, start + 1);
        Gather(order, start, cut - start, keys, indexStart, into);
        Gather(order, cut, start + count - cut, keys, indexStart, into);
    }

    private Mesh Build(ReadOnlySpan<int> shapes, int[] vertexStart, int[] indexStart)
    {
        int vertexCount = 0, indexCount = 0;
        foreach (int k in shapes)
        {
            vertexCount += vertexStart[k + 1] - vertexStart[k];
            indexCount += indexStart[k + 1] - indexStart[k];
        }
        var v = new Vector3[vertexCount];
        var n = new Vector3[vertexCount];
        var c = new Color[vertexCount];
        var idx = new int[indexCount];
        int vi = 0, ii = 0;
        foreach (int k in shapes)
        {
            int first = vertexStart[k], length = vertexStart[k + 1] - first;
            vertices.CopyTo(first, v, vi, length);
            normals.CopyTo(first, n, vi, length);
            colors.CopyTo(first, c, vi, length);
            for (int i = indexStart[k]; i < indexStart[k + 1]; i++) idx[ii++] = indices[i] - first + vi;
            vi += length;
        }
        var mesh = new Mesh(name) { Vertices = v, Normals = n, Colors = c, Indices = idx, DrawWhole = true };
        mesh.RecalculateBounds();
        return mesh;
    }
}
