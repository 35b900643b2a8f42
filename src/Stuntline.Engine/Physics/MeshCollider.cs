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
/// level is built. The mesh is shared, not copied, between rebuilds of the same collider.
/// </remarks>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = [];
    private int[] indices = [];
    private TriangleMesh? built;
    private Matrix4x4 builtFor;

    public int TriangleCount => indices.Length / 3;

    /// <summary>Sets the mesh: local-space vertices and three indices per triangle (both copied).</summary>
    public void SetMesh(ReadOnlySpan<Vector3> meshVertices, ReadOnlySpan<int> triangleIndices)
    {
        if (triangleIndices.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(triangleIndices));
        foreach (int index in triangleIndices)
        {
            if ((uint)index >= (uint)meshVertices.Length)
                throw new ArgumentOutOfRangeException(nameof(triangleIndices), index, $"Index {index} is outside the {meshVertices.Length} vertices.");
        }
        vertices = meshVertices.ToArray();
        indices = triangleIndices.ToArray();
        built = null;
        Rebuild();
    }

    internal override bool IsHollow => true;

    internal override void CreateShapes(Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        if (indices.Length == 0) return;
        if (built == null || builtFor != toBody)
        {
            var placed = new Vector3[vertices.Length];
            for (int i = 0; i < vertices.Length; i++) placed[i] = Vector3.Transform(vertices[i] + Center, toBody);
            built = TriangleMesh.Create<Vector3>(placed, indices, ignoreDegenerated: true);
            builtFor = toBody;
        }
        into.AddRange(TriangleShape.CreateAllShapes(built));
    }
}
