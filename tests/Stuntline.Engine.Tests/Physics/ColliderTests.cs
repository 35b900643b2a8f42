/*
 * Checks collider shapes by what the simulation does with them. Bodies are dropped and must rest
 * at the height their size dictates, downward rays must hit or miss, and unusable meshes, poses
 * and velocities must be turned away without stopping the scene. Each test sets up its own
 * PhysicsScene and steps it before looking at positions or casting rays.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;

namespace Stuntline.Engine.Tests.Physics;

public class ColliderTests
{
    /// <summary>
    /// The corners of a slab 2 wide, 1 high and 2 deep around the origin, so its hull rests with
    /// the origin 0.5 up.
    /// </summary>
    private static readonly Vector3[] Corners =
    [
        new(-1, -0.5f, -1), new(1, -0.5f, -1), new(-1, -0.5f, 1), new(1, -0.5f, 1),
        new(-1, 0.5f, -1), new(1, 0.5f, -1), new(-1, 0.5f, 1), new(1, 0.5f, 1),
    ];

    /// <summary>
    /// The expected height is the distance from the origin down to the shape's lowest point. A
    /// capsule of height 3 stands at 1.5, so its height includes the round ends, and lying down it
    /// rests on its radius of 0.4. The box centred 0.5 up has its bottom at 0.5 - 0.5 = 0.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        // name, height of the object's origin once it rests on the ground at y 0
        { "box 2 high", 1f },
        { "box centred 0.5 up", 0f },
        { "sphere r 0.7", 0.7f },
        { "capsule lying along X", 0.4f },
        { "capsule standing", 1.5f },
        { "hull of a 1 high slab", 0.5f },
        { "box on an object scaled 3 high", 1.5f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EachShapeRestsOnTheGroundAtItsSize(string name, float expected)
    {
        var s = new PhysicsScene();
        // Centred half its thickness below zero, so the top face lies at y 0.
        s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        var go = s.Scene.CreateObject(name).At(new Vector3(0, 4, 0));
        switch (name)
        {
            case "box 2 high": go.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1); break;
            case "box centred 0.5 up": go.AddComponent<BoxCollider>().Center = new Vector3(0, 0.5f, 0); break;
            case "sphere r 0.7": go.AddComponent<SphereCollider>().Radius = 0.7f; break;
            case "capsule lying along X":
                var lying = go.AddComponent<CapsuleCollider>();
                lying.Radius = 0.4f; lying.Height = 3f; lying.Direction = CapsuleDirection.X;
                break;
            case "capsule standing":
                var standing = go.AddComponent<CapsuleCollider>();
                standing.Radius = 0.4f; standing.Height = 3f;
                break;
            case "hull of a 1 high slab": go.AddComponent<ConvexHullCollider>().SetPoints(Corners); break;
            default:
                go.Transform.LocalScale = new Vector3(1, 3, 1);
                // The size is left at its default; resting at 1.5 means a box 1 high stretched to
                // 3 by the object's scale.
                go.AddComponent<BoxCollider>();
                break;
        }
        var rb = go.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotation;    // a standing capsule would topple

        s.Seconds(3f);

        // Compared to one decimal place, which leaves room for the slight sinking of resting
        // contacts.
        Assert.Equal(expected, go.Transform.Position.Y, 1);
    }

    [Fact]
    public void FlatHullIsLeftOutWithAWarningInsteadOfFailing()
    {
        var s = new PhysicsScene();
        var go = s.Scene.CreateObject("flat");
        var hull = go.AddComponent<ConvexHullCollider>();
        // All four points lie in the plane y 0, so they enclose no volume.
        hull.SetPoints([new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(1, 0, 1)]);
        s.Steps(2);
        // The ray goes straight through the middle of the square, so a miss means that no shape
        // was added.
        Assert.False(s.World.Raycast(new Vector3(0.5f, 3, 0.5f), -MathUtil.Up, 10f));
    }

    [Fact]
    public void MeshRejectsIndicesOutsideItsVertices()
    {
        var s = new PhysicsScene();
        var mesh = s.Scene.CreateObject("road").AddComponent<MeshCollider>();
        // Two indices make no whole triangle, and index 3 is past the last of three vertices.
        // Assert.Throws wants the exact type, so the derived ArgumentOutOfRangeException would not
        // pass for the first call.
        Assert.Throws<ArgumentException>(() => mesh.SetMesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 2]));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetMesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 2, 3]));
    }

    [Fact]
    public void SharedMeshServesSeveralScenesAndFollowsEachCollidersCentre()
    {
        var (vertices, indices) = PhysicsScene.Grid(4, 4, 1f, 0f);
        var shared = new CollisionMesh(vertices, indices);
        shared.Prepare();
        var first = new PhysicsScene();
        var second = new PhysicsScene();
        first.Scene.CreateObject("road").AddComponent<MeshCollider>().SetMesh(shared);
        var raised = second.Scene.CreateObject("road").AddComponent<MeshCollider>();
        raised.SetMesh(shared);
        // Moves this collider alone: the other scene uses the same mesh and must still be hit at
        // height 0.
        raised.Center = new Vector3(0, 2, 0);
        first.Steps(1);
        second.Steps(1);

        // At (0.3, 0.3) the ray meets the inside of a triangle, clear of the grid lines and the
        // diagonal.
        Assert.True(first.World.Raycast(new Vector3(0.3f, 5, 0.3f), -MathUtil.Up, out var low, 10f));
        Assert.True(second.World.Raycast(new Vector3(0.3f, 5, 0.3f), -MathUtil.Up, out var high, 10f));
        Assert.Equal(0f, low.Point.Y, 3);
        Assert.Equal(2f, high.Point.Y, 3);
    }

    [Fact]
    public void NotANumberPoseOrVelocityIsRefusedAndTheBodyCarriesOn()
    {
        var s = new PhysicsScene();
        var go = s.Box("crate", new Vector3(0, 5, 0), Vector3.One, 2f);
        var rb = go.GetComponent<Rigidbody>()!;
        s.Steps(2);
        // Not-a-number values arrive by two routes, the body's velocity and the object's
        // transform, and both must be ignored.
        rb.Velocity = new Vector3(float.NaN, 0, 0);
        go.Transform.Position = new Vector3(float.NaN, 1, 0);
        s.Steps(5);

        Assert.True(float.IsFinite(rb.Position.X) && float.IsFinite(go.Transform.Position.X));
        Assert.True(rb.Position.Y < 5f, "still falling");
        Assert.True(MathUtil.Angle(rb.Rotation, Quaternion.Identity) < 0.01f);
    }
}
