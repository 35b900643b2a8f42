/*
 * Animates a demonstration scene with components that don't call each other: one turns its object,
 * one moves a camera, one fires timed effects and one reads the keyboard. Motion is worked out
 * every frame, while the effects hang on a repeating call set up at start. The key handler changes
 * state that lies outside itself: the blur material, the scene's skybox, the sun and the host's
 * audio.
 */
using System.Numerics;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Input;
using Stuntline.Engine.Rendering;

namespace Stuntline.Content.Showcase;

/// <summary>Turns its object about the world's up axis.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond { get; set; } = 45f;
    /// <summary>
    /// In world space; its length multiplies the speed, so only a unit vector keeps
    /// DegreesPerSecond exact.
    /// </summary>
    public Vector3 Axis { get; set; } = MathUtil.Up;

    protected override void OnUpdate() => Transform.Rotate(Axis * DegreesPerSecond * Time.DeltaTime, inWorldSpace: true);
}

/// <summary>Circles the camera slowly around a point, looking at it.</summary>
public sealed class OrbitCamera : Component
{
    public Vector3 Target { get; set; }
    public float Radius { get; set; } = 22f;
    public float Height { get; set; } = 7f;
    public float DegreesPerSecond { get; set; } = 6f;
    public float StartAngle { get; set; } = 200f;

    protected override void OnLateUpdate()
    {
        // Taken from the total time, not summed per frame, so the frame rate cannot shift the
        // path; 6 degrees a second gives a lap in 60 seconds.
        float a = (StartAngle + (float)Time.TimeSinceStart * DegreesPerSecond) * MathUtil.Deg2Rad;
        Transform.Position = Target + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.LookAt(Target + new Vector3(0, 1.5f, 0));
    }
}

/// <summary>Fires a confetti burst and a chime now and then.</summary>
public sealed class Celebration : Component
{
    public ParticleEffect? Confetti { get; set; }
    public AudioClip? Chime { get; set; }
    public float Interval { get; set; } = 3f;

    /// <summary>
    /// Interval is read once here, so a later change leaves the running repeat as it is.
    /// </summary>
    protected override void OnStart() => CallRepeating("burst", Burst, 0.4f, Interval);

    private void Burst()
    {
        Confetti?.Emit(120);
        if (Chime != null) AudioSource.PlayClipAtPoint(GameObject.Scene, Chime, Transform.Position, 0.5f);
    }
}

/// <summary>Keys of the showcase: B toggles the speed blur, K changes the sky, Space pauses the audio.</summary>
public sealed class ShowcaseKeys : Component
{
    /// <summary>
    /// Matched by index with SunIntensity: a new sky needs an intensity at the same place, or K
    /// runs past that array.
    /// </summary>
    private static readonly Func<Material>[] Skies = [Sky.Day, Sky.Dusk, Sky.Night, Sky.Dawn];
    private static readonly float[] SunIntensity = [1.05f, 0.7f, 0.3f, 0.8f];
    private int sky;

    public ScreenBlur? Blur { get; set; }
    public Light? Sun { get; set; }

    protected override void OnUpdate()
    {
        if (Blur != null && Input.WasKeyPressed(Key.B))
        {
            // The material holds the on/off state, so a blur size set elsewhere is toggled
            // correctly too.
            float now = Blur.Material.GetFloat(Material.BlurSizeProperty);
            Blur.Material.SetFloat(Material.BlurSizeProperty, now > 0f ? 0f : 0.5f);
        }
        if (Input.WasKeyPressed(Key.K))
        {
            sky = (sky + 1) % Skies.Length;
            RenderEnvironment.For(GameObject.Scene).Skybox = Skies[sky]();
            if (Sun != null) Sun.Intensity = SunIntensity[sky];
        }
        if (Input.WasKeyPressed(Key.Space))
        {
            var audio = Host.Audio();
            audio.Paused = !audio.Paused;
        }
    }
}
