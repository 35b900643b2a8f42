/*
 * Turns a box's size and centre into one physics shape and, for moving bodies, a matching
 * half-size description used by reach tests; both come from the same matrix, so their arithmetic
 * must agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Stuntline.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (local units, scaled by the object) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            // Negating the test also rejects NaN, which fails every comparison.
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "Every side of a box must be above 0.");
            size = value;
            Rebuild();
        }
    }

    internal override void CreateShapes(Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        ShapeMath.Decompose(toBody, out var scale, out var rotation, out _);
        // A side scaled to zero becomes 0.0001 thick instead of flat.
        var s = Vector3.Max(size * scale, new Vector3(1e-4f));
        into.Add(ShapeMath.Place(new BoxShape(s.X, s.Y, s.Z), Vector3.Transform(Center, toBody), rotation));
    }

    internal override BodyBox? DescribeBox(Matrix4x4 toBody)
    {
        ShapeMath.Decompose(toBody, out var scale, out var rotation, out _);
        var s = Vector3.Max(size * scale, new Vector3(1e-4f));
        // Halved: side 2 at scale 3 gives 3.
        return new BodyBox(Vector3.Transform(Center, toBody), rotation, s * 0.5f);
    }
}
