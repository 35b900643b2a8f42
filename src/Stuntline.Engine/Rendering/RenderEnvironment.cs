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

    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.72f, 0.8f, 0.9f);

    /// <summary>Exponential fog: visibility = exp(−(density × distance)²).</summary>
    public float FogDensity { get; set; } = 0.0035f;

    /// <summary>The sun; when null, the brightest enabled directional light of the host is used.</summary>
    public Light? Sun { get; set; }

    /// <summary>The environment of <paramref name="scene"/>, created with defaults on first use.</summary>
    public static RenderEnvironment For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return ByScene.GetValue(scene, static _ => new RenderEnvironment());
    }
}
