using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Rendering;

namespace Stuntline.Engine.Audio;

/// <summary>
/// The host's audio: the listener's global volume and pause, and every enabled source. It moves
/// playback on each frame (real time); the backend reads it while drawing. Main thread only.
/// </summary>
public sealed class AudioWorld : IHostSystem
{
    private readonly GameHost host;
    private readonly RegisteredSet<AudioSource> sources = new();
    private float volume = 1f;
    private float master = 1f, music = 1f, effects = 1f;

    internal AudioWorld(GameHost host) => this.host = host;

    /// <summary>Volume of everything heard, 0–1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The player's overall volume, 0–1, over <see cref="Volume"/>.</summary>
    public float MasterVolume
    {
        get => master;
        set => master = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>The player's music volume, 0–1, for sources on <see cref="AudioChannel.Music"/>.</summary>
    public float MusicVolume
    {
        get => music;
        set => music = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>The player's effects volume, 0–1, for every other source.</summary>
    public float EffectsVolume
    {
        get => effects;
        set => effects = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>The player's choice to hear nothing while the window is in the background.</summary>
    public bool MuteWhenUnfocused { get; set; }

    /// <summary>What everything heard is multiplied by: the listener's volume and the player's master volume, or 0 in the background when so chosen.</summary>
    public float OutputVolume => MuteWhenUnfocused && !host.Screen.Focused ? 0f : volume * master;

    /// <summary>The player's slider for <paramref name="source"/>'s channel.</summary>
    public float ChannelVolume(AudioSource source) => source.Channel == AudioChannel.Music ? music : effects;

    /// <summary>Pauses every source that does not ignore the listener's pause.</summary>
    public bool Paused { get; set; }

    /// <summary>Enabled sources, in no particular order.</summary>
    public IReadOnlyList<AudioSource> Sources => sources.Items;

    public AudioListener? Listener { get; internal set; }

    /// <summary>Position and right-hand direction of the ear: the listener, else the active camera, else the origin.</summary>
    public (Vector3 Position, Vector3 Right) Ear
    {
        get
        {
            Transform? t = Listener != null && Component.Exists(Listener) ? Listener.Transform : host.Rendering().ActiveCamera?.Transform;
            return t == null ? (Vector3.Zero, MathUtil.Right) : (t.Position, t.Right);
        }
    }

    /// <summary>True when a source is silent now because the listener is paused.</summary>
    public bool IsHeldByPause(AudioSource s) => Paused && !s.IgnoreListenerPause;

    /// <summary>
    /// Gain and pan (−1 left … 1 right) of a source heard from <paramref name="ear"/>: flat sources
    /// are at full gain and centred; placed ones fade as min distance / distance and pan by side.
    /// </summary>
    public static (float Gain, float Pan) Spatialize(Vector3 source, (Vector3 Position, Vector3 Right) ear, float spatialBlend, float minDistance, float maxDistance)
    {
        if (spatialBlend <= 0f) return (1f, 0f);
        var to = source - ear.Position;
        float d = to.Length();
        float clamped = Math.Clamp(d, minDistance, MathF.Max(minDistance, maxDistance));
        float gain3d = minDistance / clamped;
        float pan3d = d > 1e-4f ? Math.Clamp(Vector3.Dot(to / d, ear.Right), -1f, 1f) : 0f;
        return (1f + (gain3d - 1f) * spatialBlend, pan3d * spatialBlend);
    }

    internal void Add(AudioSource s) => sources.Add(s);

    internal void Remove(AudioSource s) => sources.Remove(s);

    void IHostSystem.LateFrame()
    {
        float dt = host.Time.UnscaledDeltaTime;
        var items = sources.Items;
        for (int i = 0; i < items.Count; i++)
        {
            if (!IsHeldByPause(items[i])) items[i].Advance(dt);
        }
    }
}

public static class AudioHostExtensions
{
    /// <summary>The host's audio world, created on first use.</summary>
    public static AudioWorld Audio(this GameHost host) => host.GetSystem(static h => new AudioWorld(h));
}
