using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Stuntline.Engine.Physics;

/// <summary>
/// A triangle mesh's collision data, checked once and shared: by every <see cref="MeshCollider"/> that
/// uses it, by every scene that builds the same level again, and by any thread (it never changes).
/// The physics library's mesh, with each triangle's neighbours found for smooth contacts across
/// seams, is made once per placement and kept, so a level's road (tens of thousands of triangles)
/// is prepared ahead on a worker and a restart reuses it.
/// </summary>
public sealed class CollisionMesh
{
    private readonly Vector3[] vertices;
    private readonly int[] indices;
    private readonly object gate = new();
    private (Vector3 Offset, Matrix4x4 Placement, TriangleMesh Mesh)? made;

    /// <summary>Local-space vertices and three indices per triangle (both copied).</summary>
    public CollisionMesh(ReadOnlySpan<Vector3> meshVertices, ReadOnlySpan<int> triangleIndices)
    {
        Check(meshVertices, triangleIndices);
        vertices = meshVertices.ToArray();
        indices = triangleIndices.ToArray();
    }

    private static void Check(ReadOnlySpan<Vector3> meshVertices, ReadOnlySpan<int> triangleIndices)
    {
        if (triangleIndices.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(triangleIndices));
        foreach (int index in triangleIndices)
        {
            if ((uint)index >= (uint)meshVertices.Length)
                throw new ArgumentOutOfRangeException(nameof(triangleIndices), index, $"Index {index} is outside the {meshVertices.Length} vertices.");
        }
    }

    private CollisionMesh(Vector3[] meshVertices, int[] triangleIndices, bool _)
    {
        vertices = meshVertices;
        indices = triangleIndices;
    }

    /// <summary>
    /// As the constructor, but keeps the arrays themselves rather than copies: for data that is never
    /// changed once made (a built track's meshes), so a large road is not held twice.
    /// </summary>
    public static CollisionMesh Sharing(Vector3[] meshVertices, int[] triangleIndices)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(triangleIndices);
        Check(meshVertices, triangleIndices);
        return new CollisionMesh(meshVertices, triangleIndices, true);
    }

    public int TriangleCount => indices.Length / 3;

    /// <summary>Makes the physics mesh for a collider on its own object at the object's scale 1, the usual case, ahead of its first use.</summary>
    public void Prepare() => For(Vector3.Zero, Matrix4x4.Identity);

    /// <summary>
    /// The physics mesh with every vertex moved by <paramref name="offset"/> (the collider's centre)
    /// and then by <paramref name="placement"/> (its place on the body); made on first asking, then
    /// kept for that placement.
    /// </summary>
    internal TriangleMesh? For(Vector3 offset, Matrix4x4 placement)
    {
        if (indices.Length == 0) return null;
        lock (gate)
        {
            if (made is { } kept && kept.Offset == offset && kept.Placement == placement) return kept.Mesh;
            var placed = new Vector3[vertices.Length];
            for (int i = 0; i < vertices.Length; i++) placed[i] = Vector3.Transform(vertices[i] + offset, placement);
            var mesh = TriangleMesh.Create<Vector3>(placed, indices, ignoreDegenerated: true);
            made = (offset, placement, mesh);
            return mesh;
        }
    }
}
