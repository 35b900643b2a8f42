using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;

namespace Stuntline.Game.Effects;

/// <summary>
/// Scrolls a shared material's main texture along one axis at a constant speed, from the game's
/// scaled clock; every object using the material scrolls together.
/// </summary>
public sealed class MoveMaterials : Component
{
    public enum MaterialType
    {
        Standard,
        LWRP,
    }

    public enum Axis
    {
        X,
        Y,
    }

    public MaterialType materialType;
    public Material? Mat;
    public Axis moveAxis;
    /// <summary>Texture units per second.</summary>
    public float Speed;

    protected override void OnUpdate()
    {
        if (Mat == null) return;
        // The offset is wrapped to its fraction: a texture repeats every unit, and a large offset
        // would lose the precision a slow scroll needs after a long session.
        float t = (float)(Time.TimeSinceStart * Speed % 1.0);
        var offset = moveAxis == Axis.X ? new Vector2(t, 0f) : new Vector2(0f, t);
        var property = materialType == MaterialType.Standard ? Material.MainTextureProperty : Material.BaseMapProperty;
        Mat.SetTextureOffset(property, offset);
    }
}
