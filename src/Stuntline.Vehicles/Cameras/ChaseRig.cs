using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Vehicles.Cameras;

/// <summary>Where the driving camera wants to be: its eye, the point it looks at, and its up.</summary>
public readonly record struct CameraPose(Vector3 Eye, Vector3 LookAt, Vector3 Up)
{
    public Quaternion Rotation => MathUtil.LookRotation(LookAt - Eye, Up);
}

/// <summary>
/// The chase camera's geometry, free of time and physics. The camera sits behind and above a frame
/// that follows the car (its position and a smoothed rotation), turned by the orbit angles and then
/// placed by the pivot: a local offset and rotation around the car, where zero and identity give the
/// normal view.
/// </summary>
public static class ChaseRig
{
    /// <param name="framePosition">The car's pivot point in the world.</param>
    /// <param name="frameRotation">The smoothed rotation the camera follows.</param>
    /// <param name="orbitYaw">Degrees around the frame's up; 0 is straight behind, 180 in front.</param>
    /// <param name="orbitPitch">Extra degrees of elevation, positive looks down from higher up.</param>
    public static CameraPose Compute(Vector3 framePosition, Quaternion frameRotation, Vector3 pivotPosition, Quaternion pivotRotation,
        float orbitYaw, float orbitPitch, float distance, float height, float lookHeight)
    {
        var orbit = Quaternion.CreateFromAxisAngle(MathUtil.Up, orbitYaw * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, orbitPitch * MathUtil.Deg2Rad);
        var localEye = pivotPosition + Vector3.Transform(Vector3.Transform(new Vector3(0f, height, -distance), orbit), pivotRotation);
        var localLook = pivotPosition + new Vector3(0f, lookHeight, 0f);
        var eye = framePosition + Vector3.Transform(localEye, frameRotation);
        var look = framePosition + Vector3.Transform(localLook, frameRotation);
        var up = Vector3.Transform(Vector3.Transform(MathUtil.Up, pivotRotation), frameRotation);
        return new CameraPose(eye, look, up);
    }

    /// <summary>
    /// Frame-rate independent smoothing factor: the share of the gap closed in <paramref name="dt"/> at
    /// <paramref name="rate"/> per second. A rate of 0 or less means no smoothing: the whole gap closes at once.
    /// </summary>
    public static float Smoothing(float rate, float dt) => rate <= 0f ? 1f : 1f - MathF.Exp(-rate * MathF.Max(0f, dt));

    /// <summary>
    /// Pulls the eye in along the sight line when something lies between the look point and the eye,
    /// leaving <paramref name="margin"/> metres of air in front of the obstacle, but never closer than
    /// <paramref name="minDistance"/> to the look point.
    /// </summary>
    /// <param name="hitDistance">Distance from the look point to the first obstacle on the way to the eye, or null for a clear view.</param>
    public static Vector3 Unobstructed(Vector3 lookAt, Vector3 eye, float? hitDistance, float margin, float minDistance)
    {
        if (hitDistance is not { } hit) return eye;
        var toEye = eye - lookAt;
        float full = toEye.Length();
        if (full < 1e-4f) return eye;
        float allowed = MathF.Max(minDistance, hit - margin);
        if (allowed >= full) return eye;
        return lookAt + toEye / full * allowed;
    }
}
