using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Logging;
using RL = Raylib_cs.Raylib;

namespace Stuntline.Engine.Raylib.Audio;

/// <summary>
/// Plays a host's audio world through the sound device: one voice per source, extra voices for
/// one-shots, volume, pitch, pan and distance fading computed each frame. With no device it does
/// nothing after one log line. Main thread.
/// </summary>
internal sealed unsafe partial class AudioOutput : IDisposable
{
    private readonly Dictionary<AudioSource, Voice> voices = new();
    private readonly List<OneShotVoice> oneShots = new();
    private readonly List<ClipSound> clips = new();
    private readonly HashSet<AudioSource> seen = new();
    private bool ready;

    public bool Ready => ready;

    public void Open()
    {
        QuietAlsa();
        RL.InitAudioDevice();
        ready = RL.IsAudioDeviceReady();
        if (!ready) Log.Warn("No audio device could be opened; the game runs silent.");
    }

    public void Update(GameHost host)
    {
        if (!ready) return;
        var world = host.Audio();
        RL.SetMasterVolume(world.Volume);
        var ear = world.Ear;
        seen.Clear();
        foreach (var s in world.Sources)
        {
            seen.Add(s);
            Sync(world, s, ear);
        }
        foreach (var (s, v) in voices.Where(kv => !seen.Contains(kv.Key)).ToArray())
        {
            v.Release();
            voices.Remove(s);
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var o = oneShots[i];
            bool gone = !seen.Contains(o.Owner) || o.Owner.StopCount != o.StopCount;
            if (gone || (!RL.IsSoundPlaying(o.Sound) && !o.Paused))
            {
                RL.StopSound(o.Sound);
                RL.UnloadSoundAlias(o.Sound);
                oneShots.RemoveAt(i);
            }
        }
        foreach (var o in oneShots)
        {
            bool hold = world.IsHeldByPause(o.Owner);
            if (hold && !o.Paused) RL.PauseSound(o.Sound);
            else if (!hold && o.Paused) RL.ResumeSound(o.Sound);
            o.Paused = hold;
        }
    }

    private void Sync(AudioWorld world, AudioSource s, (System.Numerics.Vector3, System.Numerics.Vector3) ear)
    {
        var (gain, pan) = AudioWorld.Spatialize(s.Transform.Position, ear, s.SpatialBlend, s.MinDistance, s.MaxDistance);
        float volume = s.Mute ? 0f : s.Volume * gain;
        float rlPan = 0.5f * (1f - pan);
        bool held = world.IsHeldByPause(s);

        if (!voices.TryGetValue(s, out var v))
        {
            v = new Voice();
            voices[s] = v;
        }
        if (s.Clip != v.Clip)
        {
            v.Release();
            v.Clip = s.Clip;
            v.PlayCount = -1;
            var baseSound = s.Clip == null ? null : SoundOf(s.Clip);
            if (baseSound != null)
            {
                v.Sound = RL.LoadSoundAlias(baseSound.Value);
                v.HasSound = true;
            }
        }

        // One-shots asked for under the listener's pause wait for it to end.
        foreach (var shot in held ? [] : s.PendingOneShots)
        {
            if (SoundOf(shot.Clip) is not { } baseShot) continue;
            var alias = RL.LoadSoundAlias(baseShot);
            RL.SetSoundVolume(alias, volume * shot.VolumeScale);
            RL.SetSoundPitch(alias, Math.Max(0.01f, s.Pitch));
            RL.SetSoundPan(alias, rlPan);
            RL.PlaySound(alias);
            oneShots.Add(new OneShotVoice(s, alias, s.StopCount));
        }
        if (!held) s.ClearPendingOneShots();

        if (!v.HasSound) return;
        var snd = v.Sound;
        RL.SetSoundVolume(snd, volume);
        RL.SetSoundPitch(snd, Math.Max(0.01f, s.Pitch));
        RL.SetSoundPan(snd, rlPan);

        bool wantPlaying = s.State == AudioSource.PlayState.Playing && !held;
        bool wantPaused = s.State == AudioSource.PlayState.Paused || (s.State == AudioSource.PlayState.Playing && held);
        if (s.PlayCount != v.PlayCount && s.State != AudioSource.PlayState.Stopped)
        {
            v.PlayCount = s.PlayCount;
            RL.StopSound(snd);
            RL.PlaySound(snd);
            v.Paused = false;
        }
        if (wantPlaying)
        {
            if (v.Paused)
            {
                RL.ResumeSound(snd);
                v.Paused = false;
            }
            else if (!RL.IsSoundPlaying(snd) && s.Loop)
            {
                RL.PlaySound(snd);
            }
        }
        else if (wantPaused)
        {
            if (!v.Paused)
            {
                RL.PauseSound(snd);
                v.Paused = true;
            }
        }
        else
        {
            RL.StopSound(snd);
            v.Paused = false;
            v.PlayCount = s.PlayCount;
        }
    }

    /// <summary>
    /// The Linux sound library prints a screenful of its own errors to the console when there is no
    /// sound card; the game's single log line says it better.
    /// </summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler(&IgnoreAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: the sound back end uses something else.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    private Sound? SoundOf(AudioClip clip)
    {
        if (clip.BackendHandle is ClipSound c) return c.Valid ? c.Sound : null;
        var made = Load(clip);
        clip.BackendHandle = made;
        clips.Add(made);
        return made.Valid ? made.Sound : null;
    }

    private static unsafe ClipSound Load(AudioClip clip)
    {
        Sound sound;
        if (clip.Samples is { } samples)
        {
            var wav = WavEncoder.Encode(samples, clip.Frequency, clip.Channels);
            var wave = RL.LoadWaveFromMemory(".wav", wav);
            sound = RL.LoadSoundFromWave(wave);
            RL.UnloadWave(wave);
        }
        else if (clip.Path != null && File.Exists(clip.Path))
        {
            sound = RL.LoadSound(clip.Path);
        }
        else
        {
            Log.Warn($"Audio clip '{clip.Name}' has no samples and no readable file; it stays silent.");
            return new ClipSound(default, false);
        }
        bool valid = RL.IsSoundValid(sound);
        if (!valid) Log.Warn($"Audio clip '{clip.Name}' could not be decoded; it stays silent.");
        return new ClipSound(sound, valid);
    }

    public void Dispose()
    {
        if (!ready) return;
        foreach (var v in voices.Values) v.Release();
        voices.Clear();
        foreach (var o in oneShots)
        {
            RL.StopSound(o.Sound);
            RL.UnloadSoundAlias(o.Sound);
        }
        oneShots.Clear();
        foreach (var c in clips)
        {
            if (c.Valid) RL.UnloadSound(c.Sound);
        }
        clips.Clear();
        RL.CloseAudioDevice();
        ready = false;
    }

    private sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Sound;
        public bool HasSound;
        public int PlayCount = -1;
        public bool Paused;

        public void Release()
        {
            if (!HasSound) return;
            RL.StopSound(Sound);
            RL.UnloadSoundAlias(Sound);
            HasSound = false;
        }
    }

    private sealed class OneShotVoice(AudioSource owner, Sound sound, int stopCount)
    {
        public AudioSource Owner { get; } = owner;
        public Sound Sound { get; } = sound;
        public int StopCount { get; } = stopCount;
        public bool Paused { get; set; }
    }

    private sealed record ClipSound(Sound Sound, bool Valid);
}
