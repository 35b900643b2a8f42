using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Stuntline.Engine.Physics;

/// <summary>
/// A triangle mesh, for roads and scenery: static, or on a kinematic body. Triangles are one-sided:
/// the front face is counter-clockwise, normal (B−A)×(C−A); rays and contacts ignore back faces.
/// Contacts are smoothed across shared edges so wheels and boxes do not bump at triangle seams.
/// </summary>
/// <remarks>
/// Building a large mesh takes time (about 0.2 s for 20,000 triangles): set the mesh once, while the
/// level is built, or share a <see cref="CollisionMesh"/> prepared ahead. The physics mesh is made
/// once per placement and shared between rebuilds.
/// </remarks>
public sealed class MeshCollider : Collider
{
    private CollisionMesh? mesh;

    public int TriangleCount => mesh?.TriangleCount ?? 0;

    /// <summary>Sets the mesh: local-space vertices and three indices per triangle (both copied).</summary>
    public void SetMesh(ReadOnlySpan<Vector3> meshVertices, ReadOnlySpan<int> triangleIndices) => SetMesh(new CollisionMesh(meshVertices, triangleIndices));

    /// <summary>Sets a mesh made once and shared (a level's road, built again on every restart).</summary>
    public void SetMesh(CollisionMesh shared)
    {
        ArgumentNullException.ThrowIfNull(shared);
        mesh = shared;
        Rebuild();
    }

    internal override bool IsHollow => true;

    internal override void CreateShapes(Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        if (mesh?.For(Center, toBody) is { } built) into.AddRange(TriangleShape.CreateAllShapes(built));
    }
}
