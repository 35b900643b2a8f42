/*
 * Fills a scene handed in by the caller with everything the demonstration needs, all made in code
 * from primitives, generated textures and generated sounds. Build sets the sky, fog and sun first,
 * then has one helper each for the ground, props, effects and interface, with the camera and key
 * handler made in between. The sun and blur must exist before the key handler is given them. After
 * that the attached components animate the scene by themselves, and the button's listener updates
 * the panel.
 */
using System.Numerics;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Engine.UI;

namespace Stuntline.Content.Showcase;

/// <summary>
/// A small scene to look at while the real ones are built: lit and fogged meshes under a day sky,
/// flames and confetti, a humming torch and a chime, and a UI panel.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    public static void Build(Scene scene)
    {
        var env = RenderEnvironment.For(scene);
        // The day sky and the sun's 1.05 below equal entry 0 of the tables in ShowcaseKeys, whose
        // index starts at 0; change them together, or a full round of K will not return to the
        // opening look.
        env.Skybox = Sky.Day();
        env.FogDensity = 0.006f;

        var sun = scene.CreateObject("Sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50f, 210f, 0f);
        sun.Color = new Color(1f, 0.96f, 0.88f);
        sun.Intensity = 1.05f;
        env.Sun = sun;

        BuildGround(scene);
        BuildProps(scene);
        BuildEffects(scene);

        var cam = scene.CreateObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        // Must reach past the ground's corners: half its diagonal is about 1131 units (800 × √2),
        // and the camera's orbit of 22 brings that to about 1153.
        camera.FarClipPlane = 1200f;
        cam.AddComponent<AudioListener>();
        cam.AddComponent<OrbitCamera>().Target = Vector3.Zero;

        var blur = scene.CreateObject("Speed Blur").AddComponent<ScreenBlur>();
        var keys = scene.CreateObject("Showcase Keys").AddComponent<ShowcaseKeys>();
        keys.Blur = blur;
        keys.Sun = sun;

        BuildUi(scene);
    }

    private static void BuildGround(Scene scene)
    {
        // With UVs running once across the plane, 160 repeats over 1600 units make each tile 10
        // units wide and each of its 8 squares 1.25. The even number of squares keeps the pattern
        // alternating across tile edges.
        var grass = new Material("Ground", ShaderKind.Lit)
        {
            MainTexture = Checker("Grass", new Color(0.32f, 0.55f, 0.25f), new Color(0.28f, 0.5f, 0.22f), 64, 8),
            MainTextureScale = new Vector2(160, 160),
        };
        scene.CreateObject("Ground").AddMesh(Primitives.Plane(1600, 1600, 8), grass);

        var asphalt = new Material("Road") { Color = new Color(0.22f, 0.23f, 0.25f) };
        var stripe = new Material("Road Stripe", ShaderKind.Unlit) { Color = new Color(0.95f, 0.9f, 0.75f) };
        // Centred at half its thickness, so the slab spans heights 0 to 0.1 and its top lies clear
        // of the grass.
        scene.CreateObject("Road").At(new Vector3(0, 0.05f, 0)).AddMesh(Primitives.Cube(new Vector3(8, 0.1f, 120)), asphalt);
        for (int i = -5; i <= 5; i++)
        {
            // Each stripe spans heights 0.10 to 0.12, so its top sits above the asphalt and the
            // two faces don't flicker. The 11 stripes run from z = -52 to 52, within the road's
            // ±60.
            scene.CreateObject($"Stripe {i}").At(new Vector3(0, 0.11f, i * 10f)).AddMesh(Primitives.Cube(new Vector3(0.3f, 0.02f, 4)), stripe);
        }
    }

    private static void BuildProps(Scene scene)
    {
        var ramp = new Material("Ramp") { Color = new Color(0.95f, 0.55f, 0.12f) };
        // The tilt lowers one end by 5 × sin 15°, about 1.29, so with half the thickness added
        // back the low top edge comes to about 0.1, level with the road's surface. Changing the
        // length or angle means working out the height 1.2 again.
        scene.CreateObject("Ramp").At(new Vector3(0, 1.2f, 14), new Vector3(-15, 0, 0)).AddMesh(Primitives.Cube(new Vector3(7, 0.4f, 10)), ramp);

        var colours = new[]
        {
            new Color(0.85f, 0.2f, 0.2f), new Color(0.2f, 0.45f, 0.9f), new Color(0.95f, 0.8f, 0.2f),
            new Color(0.3f, 0.8f, 0.4f), new Color(0.7f, 0.3f, 0.85f), new Color(0.95f, 0.95f, 0.95f),
        };
        var cube = Primitives.Cube();
        for (int i = 0; i < 12; i++)
        {
            // Twelve crates stand 30 degrees apart on a circle of radius 12. The six colours
            // repeat after half a turn, so crates facing each other across the circle match.
            float a = i * MathF.Tau / 12f;
            var mat = new Material($"Crate {i}_Body") { Color = colours[i % colours.Length] };
            var go = scene.CreateObject($"Crate {i}").At(new Vector3(MathF.Sin(a) * 12f, 1f, MathF.Cos(a) * 12f), new Vector3(0, i * 17f, 0));
            // Doubles the shared cube; with the centre at height 1, a unit cube then rests on the
            // ground.
            go.Transform.LocalScale = new Vector3(2f);
            go.AddMesh(cube, mat);
        }

        var chrome = new Material("Sphere") { Color = new Color(0.75f, 0.8f, 0.9f) };
        var ball = scene.CreateObject("Ball").At(new Vector3(-6, 2.2f, -4));
        ball.AddMesh(Primitives.Sphere(2f, 24, 36), chrome);

        var glow = new Material("Beacon", ShaderKind.Lit) { Color = new Color(0.2f, 0.2f, 0.25f), EmissionColor = new Color(0.1f, 0.9f, 1f) };
        var beacon = scene.CreateObject("Beacon").At(new Vector3(6, 0, -4));
        beacon.CreateChild("Pillar").At(new Vector3(0, 2.5f, 0)).AddMesh(Primitives.Cylinder(0.6f, 5f, 24), glow);
        var ring = new Material("Ring") { Color = new Color(0.95f, 0.3f, 0.5f) };
        // The turning pivot is a separate object, so the pillar stays still while the arm, its
        // child, goes round in 4 seconds. At 5.6 the arm's underside is at 5.45, clear of the
        // pillar's top at 5.
        var spinner = beacon.CreateChild("Spinner").At(new Vector3(0, 5.6f, 0));
        spinner.AddComponent<Spinner>().DegreesPerSecond = 90f;
        spinner.CreateChild("Arm").AddMesh(Primitives.Cube(new Vector3(4f, 0.3f, 0.3f)), ring);

        var tower = new Material("Tower") { Color = new Color(0.6f, 0.62f, 0.66f) };
        for (int i = 0; i < 6; i++)
        {
            // The centre stays at height 6 while each tower is 3 taller than the last, so the tops
            // rise by 1.5 a tower, from 12 to 19.5, and the rest goes below the ground.
            scene.CreateObject($"Tower {i}").At(new Vector3(-40 + i * 16, 6, -60)).AddMesh(Primitives.Cube(new Vector3(6, 12 + i * 3, 6)), tower);
        }
    }

    private static void BuildEffects(Scene scene)
    {
        var torch = scene.CreateObject("Torch").At(new Vector3(0, 0, -6));
        var stand = new Material("Torch Stand") { Color = new Color(0.25f, 0.2f, 0.18f) };
        torch.CreateChild("Stand").At(new Vector3(0, 0.75f, 0)).AddMesh(Primitives.Cylinder(0.35f, 1.5f, 16), stand);

        // The -90 degrees about X turn the object's Z axis upwards, so the cone throws its
        // particles up; the confetti below is turned the same way. Height 1.6 is just above the
        // stand's top at 1.5.
        var flame = torch.CreateChild("Flames").At(new Vector3(0, 1.6f, 0), new Vector3(-90, 0, 0));
        var fx = flame.AddComponent<ParticleEffect>();
        fx.EmissionRate = 90f;
        fx.StartLifetime = new FloatRange(0.5f, 0.9f);
        fx.StartSpeed = new FloatRange(1.5f, 3f);
        fx.StartSize = new FloatRange(0.5f, 0.9f);
        fx.EndSizeFactor = 0.2f;
        fx.StartColor = new Color(1f, 0.75f, 0.25f);
        fx.StartColorAlt = new Color(1f, 0.35f, 0.08f);
        fx.EndColor = new Color(0.8f, 0.1f, 0.05f, 0f);
        fx.ConeAngle = 12f;
        fx.ShapeRadius = 0.25f;
        fx.Blend = ParticleBlend.Additive;

        var hum = torch.AddComponent<AudioSource>();
        hum.Clip = Sounds.Hum();
        // Looping is smooth because the clip's two seconds hold whole periods of its three tones:
        // 220, 330 and 441 of them.
        hum.Loop = true;
        hum.Volume = 0.35f;
        hum.SpatialBlend = 1f;
        hum.MinDistance = 4f;

        var party = scene.CreateObject("Confetti").At(new Vector3(0, 7, 0), new Vector3(-90, 0, 0));
        var confetti = party.AddComponent<ParticleEffect>();
        // No steady stream: Celebration emits 120 pieces every 3 seconds. Pieces live 4 seconds at
        // most, so no more than two of those bursts overlap, 240 pieces against the limit of 600.
        confetti.EmissionRate = 0f;
        confetti.MaxParticles = 600;
        confetti.StartLifetime = new FloatRange(2.5f, 4f);
        confetti.StartSpeed = new FloatRange(6f, 11f);
        confetti.StartSize = new FloatRange(0.25f, 0.4f);
        confetti.StartRotation = new FloatRange(0f, 360f);
        confetti.SpinSpeed = new FloatRange(-360f, 360f);
        confetti.StartColor = new Color(1f, 0.2f, 0.4f);
        confetti.StartColorAlt = new Color(0.2f, 0.7f, 1f);
        confetti.EndColor = Color.White.WithAlpha(0.6f);
        confetti.GravityModifier = 0.35f;
        confetti.Drag = 0.6f;
        confetti.ConeAngle = 40f;
        confetti.Texture = Texture.Solid("Confetti", Color.White);
        confetti.Blend = ParticleBlend.Alpha;
        confetti.BurstCount = 150;
        var celebration = party.AddComponent<Celebration>();
        celebration.Confetti = confetti;
        celebration.Chime = Sounds.Chime();
    }

    private static void BuildUi(Scene scene)
    {
        var canvas = scene.CreateCanvas("Showcase UI", new Vector2(1920, 1080));
        var panel = canvas.CreatePanel("Panel", new Color(0.05f, 0.07f, 0.12f, 0.78f), 18);
        // Set takes anchor, size and offset. Anchored at the top, a negative y moves down, so the
        // rows below must fit in 500: the last, the status line, starts at 424 and ends at 468.
        panel.GameObject.Ui().Set(new Vector2(0, 1), new Vector2(560, 500), new Vector2(40, -40));

        var title = panel.CreateText("Title", "Stuntline", 56, Color.White, new Vector2(500, 70));
        title.Bold = true;
        title.GameObject.Ui().Set(new Vector2(0.5f, 1), new Vector2(500, 70), new Vector2(0, -20));

        var badge = Sprite.FromTexture(Checker("Badge", new Color(1f, 0.55f, 0.1f), new Color(0.15f, 0.15f, 0.2f), 32, 4));
        var logo = panel.CreateImage("Logo", badge, size: new Vector2(96, 96));
        logo.GameObject.Ui().Set(new Vector2(0, 1), new Vector2(96, 96), new Vector2(30, -105));

        // Reuses the badge sprite with a tint, as a radial gauge that the button's listener moves
        // on.
        var dial = panel.CreateImage("Dial", badge, new Color(0.55f, 0.85f, 1f), new Vector2(96, 96));
        dial.Type = UiImageType.Filled;
        dial.FillMethod = UiFillMethod.Radial360;
        dial.FillOrigin = UiFillOrigin.Top;
        dial.FillAmount = 0.7f;
        dial.GameObject.Ui().Set(new Vector2(0, 1), new Vector2(96, 96), new Vector2(140, -105));

        var info = panel.CreateText("Info", "B: blur   K: sky\nSpace: pause sound\nF11: fullscreen", 24, new Color(0.85f, 0.88f, 0.95f), new Vector2(280, 96));
        info.Alignment = TextAlignment.MiddleLeft;
        info.GameObject.Ui().Set(new Vector2(0, 1), new Vector2(280, 96), new Vector2(255, -105));

        var name = panel.CreateInputField("Name", "Your name", 16, new Vector2(500, 72));
        name.GameObject.Ui().Set(new Vector2(0.5f, 1), new Vector2(500, 72), new Vector2(0, -225));

        // Captured by the listener below, so the count lives as long as the button's handler, and
        // each Build starts its own from zero.
        var clicks = 0;
        var button = panel.CreateButton("Press", "Press me", size: new Vector2(300, 84));
        button.GameObject.Ui().Set(new Vector2(0.5f, 1), new Vector2(300, 84), new Vector2(0, -320));
        var status = panel.CreateText("Status", "Not pressed yet", 28, new Color(0.75f, 0.9f, 0.75f), new Vector2(500, 44));
        status.GameObject.Ui().Set(new Vector2(0.5f, 1), new Vector2(500, 44), new Vector2(0, -424));
        button.OnClick.AddListener(() =>
        {
            clicks++;
            status.Text = $"Pressed {clicks} time{(clicks == 1 ? "" : "s")}";
            // The divisor is slightly over 1 so that a full dial can show: from 0.7 it goes 0.8,
            // 0.9, 1.0, and the next press wraps to about 0.1. A divisor of exactly 1 would turn
            // full into empty.
            dial.FillAmount = (dial.FillAmount + 0.1f) % 1.0001f;
        });
    }

    /// <summary>A square texture of <paramref name="cells"/>×<paramref name="cells"/> alternating squares.</summary>
    private static Texture Checker(string name, Color a, Color b, int size, int cells)
    {
        var pixels = new Color[size * size];
        // Whole pixels per square: 64 / 8 and 32 / 4 both give 8. Size should be a multiple of
        // cells, or a partial square is left at the edge; with more cells than pixels this is 0
        // and the loop below divides by zero.
        int cell = size / cells;
        for (int y = 0; y < size; y++)
        {
            // Squares whose column and row add up to an even number get a: pixel (8, 0) with
            // 8-pixel squares is 1 + 0, so b, and (8, 8) is 1 + 1, so a. Pixels are stored row by
            // row.
            for (int x = 0; x < size; x++) pixels[y * size + x] = ((x / cell + y / cell) & 1) == 0 ? a : b;
        }
        return Texture.FromPixels(name, size, size, pixels);
    }
}
