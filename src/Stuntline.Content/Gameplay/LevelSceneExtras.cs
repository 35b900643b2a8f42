using System.Numerics;
using Stuntline.Content.Tracks;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Game.Effects;
using Stuntline.Game.Gameplay;

namespace Stuntline.Content.Gameplay;

/// <summary>
/// What a GT level scene carries beyond its track: the game's components on the track objects
/// (hurdle removal, prop animations and their triggers), the finish celebration under the finish
/// trigger, and far below the dead zone a ground to look down at.
/// </summary>
public static class LevelSceneExtras
{
    private static Material? groundMaterial;

    public static void Attach(Scene scene, TrackSceneObjects track)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(track);

        foreach (var hurdle in track.Hurdles) hurdle.AddComponent<HurdleDisabler>();

        foreach (var (trigger, prop, _) in track.Props)
        {
            var head = prop.Transform.Find("Head")?.GameObject ?? prop;
            var motion = head.AddComponent<MRS_Manager>();
            motion.runWhenEnabled = true;
            motion.rotationProps.rotateNow = RotationProperties.RotateNow.yes;
            motion.rotationProps.loopType = RotationProperties.LoopType.loop;
            motion.rotationProps.rotationAngle = new Vector3(0f, 360f, 0f);
            motion.rotationProps.rotationTime = 4f;
            motion.rotationProps.isLocal = true;
            trigger.AddComponent<TriggerAnimations>().mRS_Manager = motion;
        }

        Celebration(scene, track.Finish);
        Ground(scene, track);
    }

    /// <summary>
    /// Confetti and flames under the finish trigger, inactive until the player's car crosses it (the
    /// vehicle manager activates the trigger's children).
    /// </summary>
    private static void Celebration(Scene scene, GameObject finish)
    {
        foreach (float side in new[] { 1f, -1f })
        {
            var go = scene.CreateObject(side > 0 ? "Confetti Left" : "Confetti Right", finish.Transform);
            go.Transform.LocalPosition = new Vector3(side * 5f, 0f, 0f);
            go.Transform.LocalEulerAngles = new Vector3(-70f, 0f, side * -20f);
            var fx = go.AddComponent<ParticleEffect>();
            fx.Looping = false;
            fx.Duration = 2.5f;
            fx.EmissionRate = 0f;
            fx.BurstCount = 160;
            fx.StartSpeed = new FloatRange(9f, 16f);
            fx.StartLifetime = new FloatRange(2f, 3.5f);
            fx.StartSize = new FloatRange(0.15f, 0.3f);
            fx.GravityModifier = 0.5f;
            fx.Drag = 1.2f;
            fx.ConeAngle = 30f;
            fx.StartColor = new Color(1f, 0.85f, 0.2f);
            fx.StartColorAlt = new Color(0.2f, 0.7f, 1f);
            fx.EndColor = new Color(1f, 0.3f, 0.6f, 0f);
            fx.Blend = ParticleBlend.Alpha;
            go.SetActive(false);
        }
    }

    private static void Ground(Scene scene, TrackSceneObjects track)
    {
        float lowest = track.Geometry.BoundsMin.Y;
        foreach (var zone in track.DeadZones) lowest = MathF.Min(lowest, zone.Transform.Position.Y - 10f);
        var centre = (track.Geometry.BoundsMin + track.Geometry.BoundsMax) * 0.5f;
        groundMaterial ??= new Material("Valley Ground")
        {
            MainTexture = GroundTexture(),
            MainTextureScale = new Vector2(60f, 60f),
        };
        scene.CreateObject("Valley Ground", track.Root.Transform)
            .At(new Vector3(centre.X, lowest - 5f, centre.Z))
            .AddMesh(Primitives.Plane(4000f, 4000f, 8, "Valley Ground"), groundMaterial);
    }

    private static Texture GroundTexture()
    {
        const int n = 64;
        var pixels = new Color[n * n];
        uint s = 12345;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                s ^= s << 13; s ^= s >> 17; s ^= s << 5;
                float g = 0.9f + (s & 0xFF) / 255f * 0.2f;
                bool field = ((x / 16) + (y / 16)) % 2 == 0;
                var c = field ? new Color(0.34f, 0.52f, 0.25f) : new Color(0.42f, 0.55f, 0.27f);
                pixels[y * n + x] = new Color(c.R * g, c.G * g, c.B * g);
            }
        }
        return Texture.FromPixels("Valley Ground", n, n, pixels);
    }
}
