using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;

namespace Stuntline.Content.Lighting;

/// <summary>
/// How one sky lights a level: the sky material, and the ambient light, fog and sun that go with it.
/// The game only swaps the sky material (and dims the sun for the night); <see cref="SkyAmbience"/>
/// brings the rest along.
/// </summary>
public sealed record SkySetting(string Name, Material Skybox, Color Ambient, Color Fog, float FogDensity, Color SunColor, Vector3 SunEuler);

/// <summary>The four skies by sky index: 0 day, 1 dusk, 2 night, 3 dawn.</summary>
public static class Skies
{
    public const int Day = 0, Dusk = 1, Night = 2, Dawn = 3;

    private static SkySetting[]? all;

    public static IReadOnlyList<SkySetting> All => all ??=
    [
        Make("Day", Sky.Day(), new(0.55f, 0.58f, 0.66f), new(0.7f, 0.82f, 0.95f), 0.0035f, new(1f, 0.96f, 0.88f)),
        Make("Dusk", Sky.Dusk(), new(0.5f, 0.4f, 0.42f), new(0.85f, 0.55f, 0.4f), 0.004f, new(1f, 0.7f, 0.45f)),
        Make("Night", Sky.Night(), new(0.2f, 0.24f, 0.36f), new(0.06f, 0.08f, 0.15f), 0.005f, new(0.7f, 0.78f, 1f)),
        Make("Dawn", Sky.Dawn(), new(0.55f, 0.5f, 0.55f), new(0.92f, 0.75f, 0.68f), 0.004f, new(1f, 0.82f, 0.65f)),
    ];

    /// <summary>The sky materials in index order, as the gameplay controller's list of skyboxes.</summary>
    public static Material[] Materials => [.. All.Select(s => s.Skybox)];

    /// <summary>The setting whose material is <paramref name="skybox"/>, or null.</summary>
    public static SkySetting? Find(Material? skybox) => skybox == null ? null : All.FirstOrDefault(s => ReferenceEquals(s.Skybox, skybox));

    private static SkySetting Make(string name, Material sky, Color ambient, Color fog, float density, Color sun)
    {
        // Point the sun light where the sky paints its disc: pitch is the altitude, yaw opposite the azimuth.
        float altitude = sky.GetFloat(Sky.SunAltitude);
        float azimuth = sky.GetFloat(Sky.SunAzimuth);
        return new SkySetting(name, sky, ambient, fog, density, sun, new Vector3(MathF.Max(altitude, 12f), azimuth + 180f, 0f));
    }
}

/// <summary>
/// Keeps a scene's ambient light, fog and sun in step with its sky: when the sky material changes
/// (the level's sky is applied, or a new one is announced), the matching setting is applied.
/// The sun's intensity is left to the game, which dims it at night.
/// </summary>
public sealed class SkyAmbience : Component
{
    private Material? applied;

    /// <summary>The scene's sun; its colour and direction follow the sky.</summary>
    public Light? Sun { get; set; }

    protected override void OnStart() => Apply();

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        var env = RenderEnvironment.For(GameObject.Scene);
        if (ReferenceEquals(env.Skybox, applied)) return;
        applied = env.Skybox;
        if (Skies.Find(applied) is not { } setting) return;
        // These skies carry their own tuned light: a night lit from its near-black sky would hide the road.
        env.LightFromSky = false;
        env.AmbientColor = setting.Ambient;
        env.FogColor = setting.Fog;
        env.FogDensity = setting.FogDensity;
        if (Sun != null && Exists(Sun))
        {
            Sun.Color = setting.SunColor;
            Sun.Transform.EulerAngles = setting.SunEuler;
        }
    }
}
