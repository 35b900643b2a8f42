using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Stuntline.Engine.Physics;

/// <summary>Conversions between the engine's row-vector matrices and the physics library's shapes.</summary>
internal static class ShapeMath
{
    /// <summary>Splits a local-to-body matrix into scale, rotation and translation (scale taken as positive).</summary>
    public static void Decompose(Matrix4x4 m, out Vector3 scale, out Quaternion rotation, out Vector3 translation)
    {
        if (!Matrix4x4.Decompose(m, out scale, out rotation, out translation))
        {
            scale = new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
            rotation = Quaternion.Identity;
            translation = m.Translation;
        }
        scale = Vector3.Abs(scale);
        rotation = Quaternion.Normalize(rotation);
    }

    /// <summary>Places <paramref name="shape"/> at <paramref name="position"/> turned by <paramref name="rotation"/> in the body frame.</summary>
    public static RigidBodyShape Place(RigidBodyShape shape, Vector3 position, Quaternion rotation)
    {
        bool turned = MathF.Abs(MathF.Abs(rotation.W) - 1f) > 1e-6f;
        bool moved = position.LengthSquared() > 1e-12f;
        if (!turned && !moved) return shape;
        var linear = turned ? JMatrix.CreateFromQuaternion(rotation) : JMatrix.Identity;
        JVector offset = position;
        return new TransformedShape(shape, offset, linear);
    }
}
