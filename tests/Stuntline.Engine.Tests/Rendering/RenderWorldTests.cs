/*
 * Checks what the render world reports about a scene: the camera that draws, the renderers and
 * lights taking part, the sun, the blur strength and the environment. Most tests build objects in
 * a headless host, fetch the world through Rendering() and then change the scene under it, so its
 * answers have to follow later changes. The last test needs no host: it works on a
 * RenderEnvironment alone, where the kind of sky material decides whether the sky's colours or the
 * environment's own are used.
 */
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Tests.Support;

namespace Stuntline.Engine.Tests.Rendering;

public class RenderWorldTests
{
    [Fact]
    public void The_enabled_camera_of_highest_priority_draws()
    {
        var host = Hosts.Empty();
        var scene = host.Scenes.ActiveScene;
        var low = scene.CreateObject("Low").AddComponent<Camera>();
        var high = scene.CreateObject("High").AddComponent<Camera>();
        high.Priority = 5;
        var world = host.Rendering();
        Assert.Same(high, world.ActiveCamera);

        high.GameObject.SetActive(false);
        Assert.Same(low, world.ActiveCamera);

        // On a tie the camera enabled last wins.
        var other = scene.CreateObject("Other").AddComponent<Camera>();
        Assert.Same(other, world.ActiveCamera);
        // Turning a camera off and on makes it the latest one enabled, so low overtakes other
        // although it was created first.
        low.Enabled = false;
        low.Enabled = true;
        Assert.Same(low, world.ActiveCamera);

        high.GameObject.SetActive(true);
        Assert.Same(high, world.ActiveCamera);
    }

    [Fact]
    public void Only_renderers_and_lights_on_active_objects_are_drawn_and_the_sun_is_the_brightest()
    {
        var host = Hosts.Empty();
        var scene = host.Scenes.ActiveScene;
        var r = scene.CreateObject("Box").AddMesh(Primitives.Cube(), new Material("m"));
        var dim = scene.CreateObject("Dim").AddComponent<Light>();
        dim.Intensity = 0.3f;
        var bright = scene.CreateObject("Bright").AddComponent<Light>();
        bright.Intensity = 1.2f;
        var world = host.Rendering();

        Assert.Contains(r, world.Renderers);
        Assert.Same(bright, world.Sun);
        r.Enabled = false;
        bright.GameObject.Destroy();
        // A frame runs between Destroy and the checks, so the test does not require a destroyed
        // light to vanish at once.
        host.Step();
        Assert.DoesNotContain(r, world.Renderers);
        Assert.Same(dim, world.Sun);

        RenderEnvironment.For(scene).Sun = dim;
        Assert.Same(dim, world.Sun);
    }

    [Fact]
    public void The_blur_strength_is_the_size_float_of_the_blur_material_and_stops_with_its_object()
    {
        var host = Hosts.Empty();
        var blur = host.Scenes.ActiveScene.CreateObject("Blur").AddComponent<ScreenBlur>();
        var world = host.Rendering();
        Assert.Equal(0f, world.BlurStrength);
        // No frame runs between this write and the next read, so the world has to take the value
        // from the material when asked.
        blur.Material.SetFloat("_Size", 0.5f);
        Assert.Equal(0.5f, world.BlurStrength);
        blur.GameObject.SetActive(false);
        Assert.Equal(0f, world.BlurStrength);
    }

    [Fact]
    public void Each_scene_has_its_own_environment()
    {
        var host = Hosts.Started(("A", s => RenderEnvironment.For(s).Skybox = Sky.Night()), ("B", _ => { }));
        Assert.Equal("Sky_Night", host.Rendering().Environment.Skybox?.Name);
        host.Scenes.LoadScene("B");
        // The new scene is checked after a frame, and the world is fetched again for the scene
        // that is then active.
        host.Step();
        Assert.Null(host.Rendering().Environment.Skybox);
    }

    [Fact]
    public void A_procedural_sky_sets_the_fog_and_ambient_light_unless_switched_off()
    {
        var env = new RenderEnvironment { FogColor = Color.Magenta, AmbientColor = Color.Gray };
        Assert.Equal(Color.Magenta, env.EffectiveFogColor);

        env.Skybox = Sky.Dusk();
        Assert.Equal(env.Skybox.GetColor(Sky.HorizonColor), env.EffectiveFogColor);
        var dusk = env.EffectiveAmbientColor;
        env.Skybox = Sky.Night();
        Assert.True(env.EffectiveAmbientColor.R + env.EffectiveAmbientColor.G < dusk.R + dusk.G, "night is darker than dusk");

        env.LightFromSky = false;
        Assert.Equal((Color.Magenta, Color.Gray), (env.EffectiveFogColor, env.EffectiveAmbientColor));

        env.LightFromSky = true;
        // An Unlit material is a skybox but not a procedural sky, so the environment's own fog
        // colour holds even with LightFromSky on.
        env.Skybox = new Material("Painted sky", ShaderKind.Unlit);
        Assert.Equal(Color.Magenta, env.EffectiveFogColor);
    }
}
