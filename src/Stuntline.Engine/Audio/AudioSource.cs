using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Scenes;

namespace Stuntline.Engine.Audio;

/// <summary>
/// Plays a clip from its object, flat (<see cref="SpatialBlend"/> 0) or placed in the world (1),
/// heard by the host's listener. Playback runs on real time, so it goes on at time scale 0, and
/// pauses with the listener unless <see cref="IgnoreListenerPause"/>. Disabling the component or
/// its object stops it. Main thread only; the backend mirrors the state each frame.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<OneShot> pendingOneShots = new();
    private float volume = 1f;
    private float spatialBlend;
    private float minDistance = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    /// <summary>0–1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed and pitch together; 1 is as recorded.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>0 flat (no position), 1 fully placed in the world.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Within this many metres a placed sound is at full volume; beyond it fades as min/distance.</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = MathF.Max(0.01f, value);
    }

    /// <summary>Beyond this the fading stops.</summary>
    public float MaxDistance { get; set; } = 500f;

    public bool Mute { get; set; }

    /// <summary>Which of the player's volume sliders this source follows.</summary>
    public AudioChannel Channel { get; set; } = AudioChannel.Effects;

    /// <summary>Plays the clip when the component becomes enabled on an active object.</summary>
    public bool PlayOnEnable { get; set; } = true;

    public bool IgnoreListenerPause { get; set; }

    /// <summary>True while the main clip plays (not while paused).</summary>
    public bool IsPlaying => State == PlayState.Playing;

    public PlayState State { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime { get; set; }

    /// <summary>Goes up at each <see cref="Play"/>, so the backend can restart a sound that is already playing.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Goes up at each <see cref="Stop"/>, so the backend also silences one-shots.</summary>
    public int StopCount { get; private set; }

    /// <summary>Backend-owned state; engine code never reads it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Plays <see cref="Clip"/> from the start; nothing without a clip or while disabled.</summary>
    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        State = PlayState.Playing;
        PlaybackTime = 0f;
        PlayCount++;
    }

    public void Stop()
    {
        if (State != PlayState.Stopped || pendingOneShots.Count > 0) StopCount++;
        State = PlayState.Stopped;
        PlaybackTime = 0f;
        pendingOneShots.Clear();
    }

    public void Pause()
    {
        if (State == PlayState.Playing) State = PlayState.Paused;
    }

    public void UnPause()
    {
        if (State == PlayState.Paused) State = PlayState.Playing;
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays, with its own volume scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        pendingOneShots.Add(new OneShot(clip, Math.Clamp(volumeScale, 0f, 1f)));
    }

    /// <summary>One-shots asked for since the backend last took them.</summary>
    public IReadOnlyList<OneShot> PendingOneShots => pendingOneShots;

    /// <summary>Called by the backend once it has started the pending one-shots.</summary>
    public void ClearPendingOneShots() => pendingOneShots.Clear();

    /// <summary>Moves playback on by <paramref name="realSeconds"/>; a clip that is not looped stops at its end.</summary>
    internal void Advance(float realSeconds)
    {
        if (State != PlayState.Playing || Clip == null) return;
        PlaybackTime += realSeconds * MathF.Abs(Pitch);
        float length = Clip.Length;
        if (PlaybackTime < length) return;
        if (Loop && length > 0f) PlaybackTime %= length;
        else
        {
            State = PlayState.Stopped;
            PlaybackTime = 0f;
        }
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once at <paramref name="position"/> from a temporary object named
    /// "One shot audio" in <paramref name="scene"/>, fully placed, removed when the clip ends.
    /// </summary>
    public static AudioSource? PlayClipAtPoint(Scene scene, AudioClip? clip, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (clip == null) return null;
        var go = scene.CreateObject("One shot audio");
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.PlayOnEnable = false;
        source.Clip = clip;
        source.SpatialBlend = 1f;
        source.Volume = volume;
        source.Play();
        go.Destroy(MathF.Max(clip.Length, 0.05f));
        return source;
    }

    protected override void OnEnable()
    {
        Host.Audio().Add(this);
        if (PlayOnEnable && Clip != null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        Host.Audio().Remove(this);
    }

    public readonly record struct OneShot(AudioClip Clip, float VolumeScale);

    public enum PlayState
    {
        Stopped,
        Playing,
        Paused,
    }
}

/// <summary>The player's two volume sliders: music beds, and everything else.</summary>
public enum AudioChannel
{
    Effects,
    Music,
}
