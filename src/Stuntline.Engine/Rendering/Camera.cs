using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Rendering;

public enum CameraClear
{
    /// <summary>The scene's sky, or its ambient colour without a sky material.</summary>
    Skybox,
    SolidColor,
}

/// <summary>
/// A perspective view from its object along +Z. Of the enabled cameras on active objects, the one
/// with the highest <see cref="Priority"/> draws the frame (the most recently enabled on a tie).
/// </summary>
public sealed class Camera : Component
{
    private float fieldOfView = 60f;

    /// <summary>Vertical field of view in degrees, 1–179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public int Priority { get; set; }
    public CameraClear ClearFlags { get; set; } = CameraClear.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Row-vector view matrix (world → camera), looking along the object's forward.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            return Matrix4x4.CreateLookAt(pos, pos + Transform.Forward, Transform.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathUtil.Deg2Rad, aspect, NearClipPlane, FarClipPlane);

    /// <summary>
    /// Screen pixel (origin top-left) of a world point on a screen of the given size, and its
    /// distance in front of the camera (negative when behind).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float screenWidth, float screenHeight)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(screenWidth / screenHeight));
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3((clip.X / w * 0.5f + 0.5f) * screenWidth, (0.5f - clip.Y / w * 0.5f) * screenHeight, -view.Z);
    }

    protected override void OnEnable() => Host.Rendering().Add(this);
    protected override void OnDisable() => Host.Rendering().Remove(this);
}
