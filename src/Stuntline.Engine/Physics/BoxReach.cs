using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Physics;

/// <summary>A box collider of a moving body, in the body's frame (centre measured from the centre of mass).</summary>
internal readonly record struct BodyBox(Vector3 Centre, Quaternion Rotation, Vector3 HalfSize);

/// <summary>
/// Where a box of a moving body is at the start of a step and how fast it goes, for telling the
/// library's contact tests which track triangles it cannot touch before the step ends.
/// </summary>
internal struct BoxReach
{
    /// <summary>
    /// Room left beyond what the step's motion can close, metres: for what gravity, the tyres and
    /// contacts add to the speed within the step, and for the library's own contact tolerance.
    /// </summary>
    public const float Margin = 0.1f;

    public bool Known;
    private Vector3 centre, axisX, axisY, axisZ, halfSize, velocity;
    private float spin;

    /// <summary>Takes the box's pose and motion from a body at <paramref name="position"/> (its centre of mass).</summary>
    public void Take(in BodyBox box, Vector3 position, Quaternion orientation, Vector3 bodyVelocity, Vector3 angularVelocity)
    {
        var arm = Vector3.Transform(box.Centre, orientation);
        centre = position + arm;
        velocity = bodyVelocity + Vector3.Cross(angularVelocity, arm);
        var axes = orientation * box.Rotation;
        axisX = Vector3.Transform(Vector3.UnitX, axes);
        axisY = Vector3.Transform(MathUtil.Up, axes);
        axisZ = Vector3.Transform(Vector3.UnitZ, axes);
        halfSize = box.HalfSize;
        // Turning about its own centre moves no corner faster than this.
        spin = angularVelocity.Length() * box.HalfSize.Length();
        Known = true;
    }

    /// <summary>
    /// True when the box stays clear of the plane of triangle <paramref name="a"/>, <paramref name="b"/>,
    /// <paramref name="c"/> for <paramref name="dt"/> seconds whatever it does: the distance of its
    /// centre from the plane exceeds its reach along the plane's normal, the ground the step covers
    /// towards it and the margin. Such a triangle can neither touch it nor be swept into.
    /// </summary>
    public readonly bool StaysClearOf(Vector3 a, Vector3 b, Vector3 c, float dt)
    {
        var normal = Vector3.Cross(b - a, c - a);
        float length = normal.Length();
        if (!(length > 1e-12f)) return false;
        normal /= length;
        float distance = MathF.Abs(Vector3.Dot(centre - a, normal));
        float travel = (MathF.Abs(Vector3.Dot(velocity, normal)) + spin) * dt;
        return distance > Extent(normal) + travel + Margin;
    }

    /// <summary>
    /// True when two boxes stay apart for <paramref name="dt"/> seconds whatever they do: along one of
    /// their six face directions the gap between them exceeds the ground both can cover towards each
    /// other and the margin (two cars side by side in a pack, nose to tail in a queue).
    /// </summary>
    public readonly bool StaysClearOf(in BoxReach other, float dt)
    {
        var offset = other.centre - centre;
        var closing = other.velocity - velocity;
        float turning = spin + other.spin;
        return Apart(axisX, in other, offset, closing, turning, dt) || Apart(axisY, in other, offset, closing, turning, dt)
            || Apart(axisZ, in other, offset, closing, turning, dt) || Apart(other.axisX, in other, offset, closing, turning, dt)
            || Apart(other.axisY, in other, offset, closing, turning, dt) || Apart(other.axisZ, in other, offset, closing, turning, dt);
    }

    private readonly bool Apart(Vector3 axis, in BoxReach other, Vector3 offset, Vector3 closing, float turning, float dt)
    {
        float distance = MathF.Abs(Vector3.Dot(offset, axis));
        float travel = (MathF.Abs(Vector3.Dot(closing, axis)) + turning) * dt;
        return distance > Extent(axis) + other.Extent(axis) + travel + Margin;
    }

    private readonly float Extent(Vector3 direction) =>
        MathF.Abs(Vector3.Dot(axisX, direction)) * halfSize.X
        + MathF.Abs(Vector3.Dot(axisY, direction)) * halfSize.Y
        + MathF.Abs(Vector3.Dot(axisZ, direction)) * halfSize.Z;
}
