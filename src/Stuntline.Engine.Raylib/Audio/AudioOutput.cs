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
    /// <summary>File clips longer than this play from a stream rather than decoded whole.</summary>
    public const float StreamFilesLongerThan = 20f;

    private readonly Dictionary<AudioSource, Voice> voices = new();
    private readonly List<OneShotVoice> oneShots = new();
    private readonly List<ClipSound> clips = new();
    private readonly HashSet<AudioSource> seen = new();
    // Kept across frames: the sources gone since the last frame, whose voices are released.
    private readonly List<(AudioSource Source, Voice Voice)> gone = new();
    private bool ready;
    private long frame;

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
        if (++frame % 300 == 0) ReleaseForgottenClips();
        var world = host.Audio();
        RL.SetMasterVolume(world.OutputVolume);
        var ear = world.Ear;
        seen.Clear();
        foreach (var s in world.Sources)
        {
            seen.Add(s);
            Sync(world, s, ear);
        }
        gone.Clear();
        foreach (var (s, v) in voices)
        {
            if (!seen.Contains(s)) gone.Add((s, v));
        }
        foreach (var (s, v) in gone)
        {
            v.Release();
            voices.Remove(s);
        }
        gone.Clear();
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
        float volume = s.Mute ? 0f : s.Volume * gain * world.ChannelVolume(s);
        float rlPan = 0.5f * (1f - pan);
        float pitch = Math.Max(0.01f, s.Pitch);
        bool held = world.IsHeldByPause(s);

        if (!voices.TryGetValue(s, out var v))
        {
            v = new Voice();
            voices[s] = v;
        }
        // A looped source streams, so it loops without a gap; others play a copy of the loaded sound.
        if (s.Clip != v.Clip || (v.HasSound && v.Looped != s.Loop))
        {
            v.Release();
            v.Clip = s.Clip;
            v.Looped = s.Loop;
            v.PlayCount = -1;
            if (s.Clip != null) Attach(v, s.Clip, s.Loop);
        }

        // One-shots asked for under the listener's pause wait for it to end.
        if (!held)
        {
            foreach (var shot in s.PendingOneShots)
            {
                if (ClipOf(shot.Clip)?.SoundOf(shot.Clip) is not { } baseShot) continue;
                var alias = RL.LoadSoundAlias(baseShot);
                RL.SetSoundVolume(alias, volume * shot.VolumeScale);
                RL.SetSoundPitch(alias, pitch);
                RL.SetSoundPan(alias, rlPan);
                RL.PlaySound(alias);
                oneShots.Add(new OneShotVoice(s, shot.Clip, alias, s.StopCount));
            }
            s.ClearPendingOneShots();
        }

        if (!v.HasSound) return;
        v.Set(volume, pitch, rlPan);
        v.Update();

        bool wantPlaying = s.State == AudioSource.PlayState.Playing && !held;
        bool wantPaused = s.State == AudioSource.PlayState.Paused || (s.State == AudioSource.PlayState.Playing && held);
        if (s.PlayCount != v.PlayCount && s.State != AudioSource.PlayState.Stopped)
        {
            v.PlayCount = s.PlayCount;
            v.Restart();
            v.Paused = false;
        }
        if (wantPlaying)
        {
            if (v.Paused)
            {
                v.Resume();
                v.Paused = false;
            }
            else if (s.Loop && !v.IsMusic && !RL.IsSoundPlaying(v.Sound))
            {
                v.Restart();
            }
        }
        else if (wantPaused)
        {
            if (!v.Paused)
            {
                v.Pause();
                v.Paused = true;
            }
        }
        else
        {
            v.Stop();
            v.Paused = false;
            v.PlayCount = s.PlayCount;
        }
    }

    private void Attach(Voice v, AudioClip clip, bool loop)
    {
        if (ClipOf(clip) is not { } loaded) return;
        // Streamed: looped sources (no gap at the loop) and long files such as music (not held whole in memory).
        bool stream = loop || (clip.Path != null && clip.Length > StreamFilesLongerThan);
        if (stream && loaded.OpenStream(clip, loop) is { } music)
        {
            v.Music = music;
            v.IsMusic = true;
            v.HasSound = true;
        }
        else if (loaded.SoundOf(clip) is { } sound)
        {
            v.Sound = RL.LoadSoundAlias(sound);
            v.HasSound = true;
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

    /// <summary>
    /// Frees the decoded copies of clips the game no longer holds (those of unloaded scenes). A clip
    /// still playing is held by its voice, so only silent ones go.
    /// </summary>
    private void ReleaseForgottenClips() => clips.RemoveAll(static c =>
    {
        if (c.Owner.TryGetTarget(out _)) return false;
        c.Dispose();
        return true;
    });

    private ClipSound? ClipOf(AudioClip clip)
    {
        if (clip.BackendHandle is not ClipSound c)
        {
            if (clip.Pcm == null && (clip.Path == null || !File.Exists(clip.Path)))
            {
                Log.Warn($"Audio clip '{clip.Name}' has no samples and no readable file; it stays silent.");
            }
            c = new ClipSound(clip);
            clip.BackendHandle = c;
            clips.Add(c);
        }
        return c.Readable ? c : null;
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
        foreach (var c in clips) c.Dispose();
        clips.Clear();
        RL.CloseAudioDevice();
        ready = false;
    }

    /// <summary>What plays one source: a copy of a loaded sound, or a stream for a looped one.</summary>
    private sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Sound;
        public Music Music;
        public bool IsMusic;
        public bool Looped;
        public bool HasSound;
        public int PlayCount = -1;
        public bool Paused;

        public void Set(float volume, float pitch, float pan)
        {
            if (IsMusic)
            {
                RL.SetMusicVolume(Music, volume);
                RL.SetMusicPitch(Music, pitch);
                RL.SetMusicPan(Music, pan);
            }
            else
            {
                RL.SetSoundVolume(Sound, volume);
                RL.SetSoundPitch(Sound, pitch);
                RL.SetSoundPan(Sound, pan);
            }
        }

        /// <summary>Streams need feeding every frame.</summary>
        public void Update()
        {
            if (IsMusic) RL.UpdateMusicStream(Music);
        }

        public void Restart()
        {
            if (IsMusic)
            {
                RL.StopMusicStream(Music);
                RL.PlayMusicStream(Music);
            }
            else
            {
                RL.StopSound(Sound);
                RL.PlaySound(Sound);
            }
        }

        public void Pause()
        {
            if (IsMusic) RL.PauseMusicStream(Music);
            else RL.PauseSound(Sound);
        }

        public void Resume()
        {
            if (IsMusic) RL.ResumeMusicStream(Music);
            else RL.ResumeSound(Sound);
        }

        public void Stop()
        {
            if (IsMusic) RL.StopMusicStream(Music);
            else RL.StopSound(Sound);
        }

        public void Release()
        {
            if (!HasSound) return;
            Stop();
            if (IsMusic) RL.UnloadMusicStream(Music);
            else RL.UnloadSoundAlias(Sound);
            HasSound = false;
            IsMusic = false;
        }
    }

    private sealed class OneShotVoice(AudioSource owner, AudioClip clip, Sound sound, int stopCount)
    {
        public AudioSource Owner { get; } = owner;

        /// <summary>Keeps the clip, and so the sound this copy reads, alive while it plays.</summary>
        public AudioClip Clip { get; } = clip;
        public Sound Sound { get; } = sound;
        public int StopCount { get; } = stopCount;
        public bool Paused { get; set; }
    }

    /// <summary>
    /// The device's copies of one clip, made on first use: the whole decoded sound (for one-shots and
    /// short sources), and for streams the file, or for a clip made in code its WAV bytes in native
    /// memory (one copy, written straight from the clip's samples), which the decoder reads for as
    /// long as a stream lives.
    /// </summary>
    private sealed class ClipSound : IDisposable
    {
        private Sound sound;
        private bool soundTried;
        private bool soundValid;
        private byte* wavData;
        private int wavSize;

        public ClipSound(AudioClip clip)
        {
            Readable = clip.Pcm != null || (clip.Path != null && File.Exists(clip.Path));
            Owner = new WeakReference<AudioClip>(clip);
        }

        public bool Readable { get; }

        /// <summary>Held weakly, so the copies can be released once the game lets go of the clip.</summary>
        public WeakReference<AudioClip> Owner { get; }

        /// <summary>The clip decoded whole, loaded on first use; null when it cannot be decoded.</summary>
        public Sound? SoundOf(AudioClip clip)
        {
            if (!soundTried)
            {
                soundTried = true;
                if (clip.Pcm != null)
                {
                    Wav(clip);
                    Wave wave;
                    fixed (byte* t = WavType) wave = RL.LoadWaveFromMemory((sbyte*)t, wavData, wavSize);
                    sound = RL.LoadSoundFromWave(wave);
                    RL.UnloadWave(wave);
                }
                else
                {
                    sound = RL.LoadSound(clip.Path!);
                }
                soundValid = RL.IsSoundValid(sound);
                if (!soundValid) Log.Warn($"Audio clip '{clip.Name}' could not be decoded; it stays silent.");
            }
            return soundValid ? sound : null;
        }

        private static ReadOnlySpan<byte> WavType => ".wav\0"u8;

        /// <summary>The clip as a WAV file in native memory, written on first use.</summary>
        private void Wav(AudioClip clip)
        {
            if (wavData != null) return;
            var pcm = clip.Pcm!;
            wavSize = WavEncoder.SizeOf(pcm.Length);
            wavData = (byte*)NativeMemory.Alloc((nuint)wavSize);
            WavEncoder.Write(pcm, clip.Frequency, clip.Channels, new Span<byte>(wavData, wavSize));
        }

        /// <summary>A new stream of the clip; null when it cannot be opened.</summary>
        public Music? OpenStream(AudioClip clip, bool looping)
        {
            Music m;
            if (clip.Pcm != null)
            {
                Wav(clip);
                fixed (byte* t = WavType) m = RL.LoadMusicStreamFromMemory((sbyte*)t, wavData, wavSize);
            }
            else
            {
                m = RL.LoadMusicStream(clip.Path!);
            }
            if (!RL.IsMusicValid(m))
            {
                Log.Warn($"Audio clip '{clip.Name}' cannot be streamed; it plays from memory.");
                return null;
            }
            m.Looping = looping;
            return m;
        }

        /// <summary>After every stream and copy of the clip is unloaded.</summary>
        public void Dispose()
        {
            if (soundValid) RL.UnloadSound(sound);
            soundValid = false;
            if (wavData != null) NativeMemory.Free(wavData);
            wavData = null;
        }
    }
}
