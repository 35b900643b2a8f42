using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Content.Tracks;

/// <summary>
/// One sample of the track's centre line: where it is, which way the road runs and faces, and how far
/// along the track it lies. <see cref="Forward"/>, <see cref="Up"/> and <see cref="Right"/> are unit
/// vectors at right angles, with Right = Forward × Up (the engine's right-handed convention).
/// </summary>
public readonly record struct TrackFrame(Vector3 Position, Vector3 Forward, Vector3 Up, float Distance)
{
    public Vector3 Right => Vector3.Cross(Forward, Up);

    /// <summary>The rotation that turns +Z to <see cref="Forward"/> and +Y to <see cref="Up"/>.</summary>
    public Quaternion Rotation => MathUtil.LookRotation(Forward, Up);

    /// <summary>A point beside and above the centre line: <paramref name="right"/> metres right, <paramref name="up"/> metres up the road's normal.</summary>
    public Vector3 PointAt(float right, float up = 0f) => Position + Right * right + Up * up;

    /// <summary>Blends two frames (positions linearly, directions re-squared to each other).</summary>
    public static TrackFrame Lerp(in TrackFrame a, in TrackFrame b, float t)
    {
        var f = Vector3.Normalize(Vector3.Lerp(a.Forward, b.Forward, t));
        var u = Vector3.Lerp(a.Up, b.Up, t);
        u = Vector3.Normalize(u - Vector3.Dot(u, f) * f);
        return new TrackFrame(Vector3.Lerp(a.Position, b.Position, t), f, u, a.Distance + (b.Distance - a.Distance) * t);
    }
}
