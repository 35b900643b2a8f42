/*
 * Checks the order and materials of the static sky tables, then loads a small headless level and
 * confirms that one stepped frame carries a new skybox through to fog, ambient light and sun.
 */
using Stuntline.Content.Lighting;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;

namespace Stuntline.Content.Tests.Lighting;

public sealed class SkyTests
{
    [Fact]
    public void Skies_come_in_the_order_the_game_counts_them()
    {
        Assert.Equal(["Day", "Dusk", "Night", "Dawn"], Skies.All.Select(s => s.Name));
        Assert.All(Skies.Materials, m => Assert.Equal(ShaderKind.Sky, m.Shader));
    }

    [Fact]
    public void Swapping_the_sky_brings_its_fog_ambient_light_and_sun_colour()
    {
        // Filled in by the scene builder while the level loads, so the test can read the light
        // afterwards.
        Light? sun = null;
        var host = new HeadlessHost(new SceneCatalog().Add("Level", s =>
        {
            sun = s.CreateObject("Sun").AddComponent<Light>();
            RenderEnvironment.For(s).Skybox = Skies.Materials[Skies.Day];
            s.CreateObject("Sky").AddComponent<SkyAmbience>().Sun = sun;
        }));
        var scene = host.Scenes.LoadSceneNow("Level");
        host.Step();
        var env = RenderEnvironment.For(scene);
        Assert.Equal(Skies.All[Skies.Day].Fog, env.FogColor);

        // Only the skybox is assigned; the other three values have to follow during the next step.
        env.Skybox = Skies.Materials[Skies.Night];
        host.Step();

        var night = Skies.All[Skies.Night];
        Assert.Equal((night.Fog, night.Ambient, night.SunColor), (env.FogColor, env.AmbientColor, sun!.Color));
    }
}
