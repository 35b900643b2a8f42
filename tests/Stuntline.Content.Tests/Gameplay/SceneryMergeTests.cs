using System.Numerics;
using Stuntline.Content.Gameplay;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;

namespace Stuntline.Content.Tests.Gameplay;

public class SceneryMergeTests
{
    private static readonly Color Rock = new(0.7f, 0.4f, 0.2f);

    private static (Scene Scene, GameObject Root) Stage()
    {
        var scene = new HeadlessHost(new SceneCatalog().Add("Stage", _ => { })).Scenes.LoadSceneNow("Stage");
        return (scene, scene.CreateObject("Root"));
    }

    private static List<Mesh> Merged(GameObject root) => [.. root.GetComponentsInChildren<MeshFilter>().Select(f => f.Mesh!)];

    public static TheoryData<string> Shapes => new() { "box", "hidden-bottom box", "prism", "ellipsoid", "ellipsoid seen from above" };

    private static void AddShape(MeshMerge merge, string shape, Vector3 at)
    {
        switch (shape)
        {
            case "box": merge.Box(at, new Vector3(4f, 2f, 3f), Rock); break;
            case "hidden-bottom box": merge.Box(at, new Vector3(4f, 2f, 3f), Rock, HiddenFaces.Bottom); break;
            case "prism": merge.Cylinder(at, 20f, 12f, 9, Rock); break;
            case "ellipsoid": merge.Ellipsoid(at, new Vector3(60f, 11f, 45f), Rock); break;
            default: merge.Ellipsoid(at, new Vector3(60f, 11f, 45f), Rock, seenFromAbove: true); break;
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_merged_face_faces_out_and_no_corner_is_kept_twice(string shape)
    {
        var (scene, root) = Stage();
        var merge = new MeshMerge("Shape");
        var centre = new Vector3(100f, 5f, -40f);
        AddShape(merge, shape, centre);
        merge.AddTo(scene, root, new Material("Scenery"));

        var mesh = Assert.Single(Merged(root));
        var v = mesh.Vertices;
        var n = mesh.Normals!;
        var idx = mesh.Indices;
        Assert.NotEmpty(idx);
        for (int t = 0; t < idx.Length; t += 3)
        {
            var face = Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]);
            // A sliver covers nothing but is still set up every frame; a face wound inwards is culled and leaves a hole.
            Assert.True(face.Length() > 1e-4f, $"triangle {t / 3} has no area");
            var middle = (v[idx[t]] + v[idx[t + 1]] + v[idx[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, middle - centre) > 0f, $"triangle {t / 3} faces inwards");
            Assert.True(Vector3.Dot(face, n[idx[t]]) > 0f, $"triangle {t / 3} is lit from behind");
        }
        for (int i = 0; i < v.Length; i++)
        {
            for (int j = i + 1; j < v.Length; j++) Assert.False(v[i] == v[j] && n[i] == n[j], $"vertices {i} and {j} are the same corner");
        }
    }

    [Fact]
    public void A_wide_setting_is_handed_over_in_compact_neighbourhoods_that_keep_every_shape()
    {
        var (scene, root) = Stage();
        var merge = new MeshMerge("Mesas");
        // Two clusters of rock a kilometre apart, added in an order that mixes them, as a random ring does.
        var random = new Random(3);
        for (int k = 0; k < 160; k++)
        {
            float side = k % 2 == 0 ? 0f : 1000f;
            var at = new Vector3(side + (float)random.NextDouble() * 300f, 0f, (float)random.NextDouble() * 300f);
            merge.Cylinder(at, 20f, 30f, 9, Rock, HiddenFaces.Bottom);
            merge.Box(at + new Vector3(25f, 1f, 0f), new Vector3(3f, 2f, 2f), Rock, HiddenFaces.Bottom);
        }
        merge.AddTo(scene, root, new Material("Scenery"));

        var meshes = Merged(root);
        Assert.True(meshes.Count > 2, $"{meshes.Count} meshes");
        int triangles = 0;
        foreach (var mesh in meshes)
        {
            triangles += mesh.TriangleCount;
            Assert.True(mesh.TriangleCount <= MeshMerge.ClusterTriangles, $"{mesh.TriangleCount} triangles in one mesh");
            Assert.True(mesh.DrawWhole);
            // Never both clusters in one mesh, so the renderer can leave either out.
            Assert.True(mesh.Bounds.Size.X < 400f, $"a mesh {mesh.Bounds.Size.X} m wide");
        }
        // Each mesa a nine-sided prism on the ground (18 side and 7 top triangles), each boulder a box without its bottom (10).
        Assert.Equal(160 * (18 + 7 + 10), triangles);
    }

    [Fact]
    public void Faces_that_turn_their_backs_to_every_camera_are_left_out_and_no_other()
    {
        var (scene, root) = Stage();
        // The cameras stay within 10 m of the origin; one box stands among them, one 100 m out along X.
        var merge = new MeshMerge("Town", Bounds.FromMinMax(new Vector3(-10f), new Vector3(10f)));
        merge.Box(Vector3.Zero, new Vector3(4f), Rock);
        merge.Box(new Vector3(100f, 0f, 0f), new Vector3(4f), Rock);
        merge.AddTo(scene, root, new Material("Scenery"));

        var mesh = Assert.Single(Merged(root));
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var far = new List<Vector3>();
        int near = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var middle = (v[idx[t]] + v[idx[t + 1]] + v[idx[t + 2]]) / 3f;
            if (middle.X < 50f) near++;
            else far.Add(Vector3.Normalize(Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]])));
        }
        Assert.Equal(12, near);
        // Only the far box's side facing away (+X) goes: the cameras see its top, bottom and flanks at a slant.
        Assert.Equal(10, far.Count);
        Assert.DoesNotContain(far, n => n.X > 0.99f);
        Assert.Equal(24 + 20, mesh.VertexCount);
    }
}
