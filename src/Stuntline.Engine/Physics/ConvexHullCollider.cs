using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Stuntline.Engine.Physics;

/// <summary>
/// The convex hull of a point cloud in the object's local space (offset by <see cref="Collider.Center"/>),
/// for car bodies and props that a box fits badly.
/// </summary>
public sealed class ConvexHullCollider : Collider
{
    private Vector3[] points = [];

    /// <summary>Points of the hull, local space; at least four that are not on one plane.</summary>
    public IReadOnlyList<Vector3> Points => points;

    /// <summary>Sets the hull's points (copied).</summary>
    public void SetPoints(ReadOnlySpan<Vector3> newPoints)
    {
        if (newPoints.Length < 4) throw new ArgumentException("A convex hull needs at least four points.", nameof(newPoints));
        points = newPoints.ToArray();
        Rebuild();
    }

    internal override void CreateShapes(Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        if (points.Length < 4)
        {
            Logging.Log.Warn($"ConvexHullCollider on '{GameObject.Name}' has no points; it takes no part in physics. Call {nameof(SetPoints)} first.");
            return;
        }
        var placed = new JVector[points.Length];
        for (int i = 0; i < points.Length; i++) placed[i] = Vector3.Transform(points[i] + Center, toBody);
        try
        {
            into.Add(new ConvexHullShape(ShapeHelper.Tessellate(placed)));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Logging.Log.Warn($"ConvexHullCollider on '{GameObject.Name}': its points make no solid hull ({e.Message}); it takes no part in physics.");
        }
    }
}
