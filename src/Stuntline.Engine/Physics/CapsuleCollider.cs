using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Stuntline.Engine.Physics;

/// <summary>Axis of a capsule in its object's local space.</summary>
public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: <see cref="Height"/> is the whole length, end caps
/// included, along <see cref="Direction"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleDirection direction = CapsuleDirection.Y;

    public float Radius
    {
        get => radius;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule's radius must be above 0.");
            radius = value;
            Rebuild();
        }
    }

    /// <summary>Length from tip to tip; below twice the radius the capsule is a sphere.</summary>
    public float Height
    {
        get => height;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule's height must be 0 or more.");
            height = value;
            Rebuild();
        }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            Rebuild();
        }
    }

    internal override void CreateShapes(Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        ShapeMath.Decompose(toBody, out var scale, out var rotation, out _);
        float axisScale, sideScale;
        Quaternion axisTurn;
        switch (direction)
        {
            case CapsuleDirection.X:
                axisScale = scale.X; sideScale = MathF.Max(scale.Y, scale.Z);
                axisTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                break;
            case CapsuleDirection.Z:
                axisScale = scale.Z; sideScale = MathF.Max(scale.X, scale.Y);
                axisTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                axisScale = scale.Y; sideScale = MathF.Max(scale.X, scale.Z);
                axisTurn = Quaternion.Identity;
                break;
        }
        float r = MathF.Max(radius * sideScale, 1e-4f);
        float length = MathF.Max(height * axisScale - 2f * r, 0f);
        // The library's capsule runs along its local Y axis.
        into.Add(ShapeMath.Place(new CapsuleShape(r, length), Vector3.Transform(Center, toBody), Quaternion.Normalize(rotation * axisTurn)));
    }
}
