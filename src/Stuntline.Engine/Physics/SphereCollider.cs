/*
 * Supplies a body's sphere shape, computed in the body's frame from the radius, centre and matrix;
 * a new radius calls Rebuild.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Stuntline.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>, scaled by the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            // The negated test also rejects NaN, which `value <= 0f` would let through.
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A sphere's radius must be above 0.");
            radius = value;
            Rebuild();
        }
    }

    internal override void CreateShapes(Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        ShapeMath.Decompose(toBody, out var scale, out _, out _);
        // Radius 0.5 at scale (1, 2, 3) gives 1.5; the 0.0001 floor keeps a zero scale from giving
        // a zero radius.
        float r = MathF.Max(radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), 1e-4f);
        into.Add(ShapeMath.Place(new SphereShape(r), Vector3.Transform(Center, toBody), Quaternion.Identity));
    }
}
