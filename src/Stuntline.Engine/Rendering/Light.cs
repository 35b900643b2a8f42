using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Rendering;

public enum LightType
{
    /// <summary>The sun: parallel rays along the object's forward axis.</summary>
    Directional,
    /// <summary>A lamp that fades out at <see cref="Light.Range"/>.</summary>
    Point,
    /// <summary>A lamp shining along the object's forward axis in a cone of <see cref="Light.SpotAngle"/> (headlights).</summary>
    Spot,
}

/// <summary>A light source. The scene's sun is its brightest enabled directional light.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point or spot light in metres.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full opening angle of a spot light's cone in degrees, 1–179.</summary>
    public float SpotAngle
    {
        get => spotAngle;
        set => spotAngle = Math.Clamp(value, 1f, 179f);
    }
    private float spotAngle = 60f;

    /// <summary>Direction the light travels (the object's forward), for a directional or spot light.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => Host.Rendering().Add(this);
    protected override void OnDisable() => Host.Rendering().Remove(this);
}
