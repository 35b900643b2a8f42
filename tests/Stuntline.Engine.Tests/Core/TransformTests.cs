/*
 * Checks that world poses stay right when something higher in the hierarchy changes after they
 * were read. Build makes a three-level chain and a separate root, a case from Changes alters it,
 * and the theory compares each transform with values recomputed from local ones by FromChain and
 * RotationFromChain. Two further tests ask for a world pose, or keep one across a new parent, and
 * allow a small rounding error.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Tests.Support;

namespace Stuntline.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Public because the public Changes property exposes it in its type.
    /// </summary>
    public sealed record Chain(Transform Grand, Transform Parent, Transform Child, Transform Other);

    private static Chain Build()
    {
        var scene = Hosts.Empty().Scenes.ActiveScene;
        // Grand and Parent turn about different axes, so combining their rotations in the wrong
        // order would give another result.
        var grand = scene.CreateObject("Grand").At(new Vector3(1, 2, 3), new Vector3(0, 30, 0)).Transform;
        var parent = scene.CreateObject("Parent", grand).At(new Vector3(0, 1, 0), new Vector3(10, 0, 0)).Transform;
        var child = scene.CreateObject("Child", parent).At(new Vector3(0, 0, 2)).Transform;
        var other = scene.CreateObject("Other").At(new Vector3(-5, 0, 0), new Vector3(0, 0, 45)).Transform;
        return new Chain(grand, parent, child, other);
    }

    // The world matrix built afresh from the local matrices up the chain, as the hierarchy defines it.
    private static Matrix4x4 FromChain(Transform t) => t.Parent == null ? t.LocalMatrix : t.LocalMatrix * FromChain(t.Parent);

    /// <summary>
    /// The parent stands on the left because a quaternion product applies its right factor first,
    /// the reverse of the matrix order in FromChain. The result is normalised at each level, and
    /// the theory compares it without tolerance, so a change in rounding here can fail it.
    /// </summary>
    private static Quaternion RotationFromChain(Transform t) =>
        t.Parent == null ? t.LocalRotation : Quaternion.Normalize(RotationFromChain(t.Parent) * t.LocalRotation);

    public static TheoryData<string, Action<Chain>> Changes => new()
    {
        { "grandparent moved", c => c.Grand.LocalPosition += new Vector3(4, 0, 0) },
        { "grandparent turned", c => c.Grand.LocalRotation *= Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0) },
        { "grandparent scaled", c => c.Grand.LocalScale = new Vector3(2, 1, 3) },
        { "parent placed in world space", c => c.Parent.Position = new Vector3(9, 9, 9) },
        { "parent pose set at once", c => c.Parent.SetLocalPositionAndRotation(new Vector3(0, -3, 0), Quaternion.Identity) },
        { "parent's world pose set at once", c => c.Parent.SetPositionAndRotation(new Vector3(2, 5, 1), Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0)) },
        { "child moved to another parent keeping its world pose", c => c.Child.SetParent(c.Other) },
        { "child moved to another parent keeping its local pose", c => c.Child.SetParent(c.Other, keepWorldPose: false) },
        { "parent moved to the root", c => c.Parent.SetParent(null, keepWorldPose: false) },
        { "parent hung under the child's new sibling", c => { c.Parent.SetParent(c.Other, keepWorldPose: false); c.Other.LocalPosition = Vector3.Zero; } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void World_values_read_before_a_change_above_are_not_served_stale(string change, Action<Chain> apply)
    {
        var c = Build();
        // Read everything first, so any kept value would be out of date after the change.
        foreach (var t in new[] { c.Grand, c.Parent, c.Child, c.Other }) _ = (t.LocalToWorldMatrix, t.Position, t.Rotation);

        apply(c);

        foreach (var t in new[] { c.Grand, c.Parent, c.Child, c.Other })
        {
            Assert.True(FromChain(t) == t.LocalToWorldMatrix, $"{change}: {t.Name}");
            // A transform's position is its local origin carried through the world matrix.
            Assert.Equal(Vector3.Transform(Vector3.Zero, FromChain(t)), t.Position);
            Assert.Equal(RotationFromChain(t), t.Rotation);
        }
    }

    [Fact]
    public void A_world_pose_set_at_once_lands_where_it_was_asked_to()
    {
        var c = Build();
        var rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, -0.1f);
        c.Child.SetPositionAndRotation(new Vector3(2, 5, 1), rotation);
        Assert.True(Vector3.Distance(new Vector3(2, 5, 1), c.Child.Position) < 1e-5f, $"at {c.Child.Position}");
        // A quaternion and its negative are the same rotation, so the dot product may be near 1 or
        // -1.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, c.Child.Rotation)) > 1f - 1e-6f, $"turned {c.Child.Rotation}");
    }

    [Fact]
    public void Keeping_the_world_pose_across_a_new_parent_keeps_the_world_point()
    {
        var c = Build();
        // A point off the origin shifts when the rotation or scale is lost, not only when the
        // position is.
        var before = c.Child.TransformPoint(new Vector3(1, 1, 1));
        c.Child.SetParent(c.Other);
        var after = c.Child.TransformPoint(new Vector3(1, 1, 1));
        Assert.True(Vector3.Distance(before, after) < 1e-4f, $"{before} became {after}");
    }
}
