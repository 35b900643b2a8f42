using System.Runtime.CompilerServices;
using Stuntline.Engine.Scenes;

namespace Stuntline.Engine.Rendering;

/// <summary>
/// A scene's lighting environment: its sky, ambient light and fog. The active scene's environment
/// is drawn; additive scenes keep their own and it is not used. Get one with <see cref="For"/>.
/// </summary>
public sealed class RenderEnvironment
{
    private static readonly ConditionalWeakTable<Scene, RenderEnvironment> ByScene = new();

    /// <summary>The sky material (a <see cref="ShaderKind.Sky"/> material), or null for the camera's clear colour.</summary>
    public Material? Skybox { get; set; }

    public Color AmbientColor { get; set; } = new(0.45f, 0.48f, 0.55f);

    /// <summary>
    /// With a procedural sky (<see cref="ShaderKind.Sky"/>), take the fog colour from its horizon and
    /// the ambient light from its colours, so changing the sky relights the scene. On by default;
    /// off, <see cref="FogColor"/> and <see cref="AmbientColor"/> apply as set.
    /// </summary>
    public bool LightFromSky { get; set; } = true;

    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.72f, 0.8f, 0.9f);

    /// <summary>Exponential fog: visibility = exp(−(density × distance)²).</summary>
    public float FogDensity { get; set; } = 0.0035f;

    /// <summary>The sun; when null, the brightest enabled directional light of the host is used.</summary>
    public Light? Sun { get; set; }

    private Material? SkyLight => LightFromSky && Skybox is { Shader: ShaderKind.Sky } sky ? sky : null;

    /// <summary>The fog colour drawn: the sky's horizon when <see cref="LightFromSky"/>, else <see cref="FogColor"/>.</summary>
    public Color EffectiveFogColor => SkyLight is { } sky && sky.HasProperty(Sky.HorizonColor) ? sky.GetColor(Sky.HorizonColor) : FogColor;

    /// <summary>
    /// The ambient light drawn: with <see cref="LightFromSky"/>, the mean of the sky's zenith, horizon
    /// and ground colours, half desaturated and a little brightened; else <see cref="AmbientColor"/>.
    /// </summary>
    public Color EffectiveAmbientColor
    {
        get
        {
            if (SkyLight is not { } sky || !sky.HasProperty(Sky.ZenithColor)) return AmbientColor;
            var z = sky.GetColor(Sky.ZenithColor);
            var h = sky.GetColor(Sky.HorizonColor);
            var g = sky.GetColor(Sky.GroundColor);
            var mean = new Color((z.R + h.R + g.R) / 3f, (z.G + h.G + g.G) / 3f, (z.B + h.B + g.B) / 3f);
            float grey = 0.3f * mean.R + 0.59f * mean.G + 0.11f * mean.B;
            return (Color.Lerp(new Color(grey, grey, grey), mean, 0.5f) * 1.1f).WithAlpha(1f);
        }
    }

    /// <summary>The environment of <paramref name="scene"/>, created with defaults on first use.</summary>
    public static RenderEnvironment For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return ByScene.GetValue(scene, static _ => new RenderEnvironment());
    }
}
