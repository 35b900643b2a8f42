using System.Collections;
using System.Numerics;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Timing;
using Stuntline.Game.Persistence;

namespace Stuntline.Game.Effects;

/// <summary>
/// The scene's music playlist and effect player. The most recently created manager is
/// <see cref="instance"/>; it does not survive scene loads. Music plays on its own source, made by
/// <see cref="StartMusic"/>; effects play on <see cref="audioSource"/>. The player's music switch
/// gates the music and the sound switch gates the effects, each on its own.
/// </summary>
public sealed class SoundManager : Component
{
    public enum PlayMode
    {
        Order,
        Random,
    }

    public enum MusicStart
    {
        Immediate,
        BeforeCountdown,
        AfterCountdown,
    }

    /// <summary>Named standard clips, for animation events and UI controls to pass to <see cref="PlayDefaultSound"/>.</summary>
    public sealed class DefaultSounds
    {
        public AudioClip? countdownSound_3;
        public AudioClip? countdownSound_2;
        public AudioClip? countdownSound_1;
        public AudioClip? goSound;
        public AudioClip? startRaceSound;
        public AudioClip? checkpointSound;
        public AudioClip? speedTrapSound;
    }

    public sealed class AdditionalGameSounds
    {
        public string soundName = "";
        public AudioClip? sound;
    }

    public static SoundManager? instance;

    /// <summary>Plays the effects; the manager's own source, taken on creation.</summary>
    public AudioSource? audioSource;
    public DefaultSounds defaultSounds = new();
    public List<AdditionalGameSounds> additionalGameSounds = new();
    public MusicStart musicStart = MusicStart.Immediate;
    public PlayMode playMode = PlayMode.Order;
    public float musicVolume = 0.25f;
    public List<AudioClip> backgroundMusic = new();

    private AudioSource? bgmAudio;
    private int lastIndex;
    private int musicIndex;

    /// <summary>The music source once <see cref="StartMusic"/> has made it.</summary>
    public AudioSource? MusicSource => bgmAudio;

    private bool MusicOn => SaveData.instance?.isMusic ?? true;
    private bool EffectsOn => SaveData.instance?.isSound ?? true;

    protected override void OnCreate()
    {
        instance = this;
        audioSource = GetComponent<AudioSource>();
    }

    protected override void OnStart()
    {
        if (musicStart == MusicStart.Immediate) StartMusic();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Makes the music source and starts the playlist; nothing with an empty playlist.</summary>
    public void StartMusic()
    {
        if (backgroundMusic.Count == 0) return;
        var go = GameObject.Scene.CreateObject("Bg Music");
        bgmAudio = go.AddComponent<AudioSource>();
        bgmAudio.PlayOnEnable = false;
        bgmAudio.Loop = true;
        bgmAudio.SpatialBlend = 0f;
        bgmAudio.Channel = AudioChannel.Music;
        bgmAudio.Volume = musicVolume;
        bgmAudio.Mute = !MusicOn;
        int first = playMode == PlayMode.Random ? Host.Random.Next(backgroundMusic.Count) : 0;
        PlayMusicTrack(first);
        musicVolume = 0.5f;
    }

    /// <summary>Stops the music if there is a music source.</summary>
    public void StopMusic()
    {
        if (Exists(bgmAudio)) bgmAudio!.Stop();
    }

    /// <summary>Plays track <paramref name="index"/> of the playlist; an index outside it is ignored.</summary>
    public void PlayMusicTrack(int index)
    {
        if (!Exists(bgmAudio) || index < 0 || index >= backgroundMusic.Count) return;
        bgmAudio!.Stop();
        bgmAudio.Clip = backgroundMusic[index];
        bgmAudio.Play();
        lastIndex = index;
    }

    /// <summary>The next track in playlist order, wrapping to the first.</summary>
    public void SwitchMusic()
    {
        if (backgroundMusic.Count == 0) return;
        musicIndex++;
        if (musicIndex >= backgroundMusic.Count) musicIndex = 0;
        if (!Exists(bgmAudio)) return;
        bgmAudio!.Stop();
        bgmAudio.Clip = backgroundMusic[musicIndex];
        bgmAudio.Play();
        musicVolume = 0.5f;
    }

    /// <summary>A random track other than the last one started; with one track, that track again.</summary>
    public void NewRandomTrack()
    {
        int count = backgroundMusic.Count;
        if (count == 0) return;
        if (count == 1)
        {
            PlayMusicTrack(0);
            return;
        }
        // One draw over the other tracks: never loops, however the random source falls.
        int index = Host.Random.Next(count - 1);
        if (index >= lastIndex) index++;
        PlayMusicTrack(index);
    }

    public void AdjustVolume() => musicVolume = 0.5f;

    /// <summary>Plays <paramref name="c"/> once, flat, on the manager's source.</summary>
    public void PlayDefaultSound(AudioClip? c)
    {
        if (c == null || !Exists(audioSource) || !EffectsOn) return;
        audioSource!.SpatialBlend = 0f;
        audioSource.PlayOneShot(c);
    }

    /// <summary>Plays every named effect called <paramref name="name"/> (exact, case-sensitive) once.</summary>
    public void PlaySound(string name, bool sound2D)
    {
        if (!Exists(audioSource) || !EffectsOn) return;
        audioSource!.SpatialBlend = sound2D ? 0f : 1f;
        foreach (var entry in additionalGameSounds)
        {
            if (entry.soundName == name) audioSource.PlayOneShot(entry.sound);
        }
    }

    /// <summary>Plays every named effect called <paramref name="name"/> once at <paramref name="location"/>.</summary>
    public void PlaySoundAtLocation(string name, Vector3 location)
    {
        if (Exists(audioSource)) audioSource!.SpatialBlend = 1f;
        if (!EffectsOn) return;
        foreach (var entry in additionalGameSounds)
        {
            if (entry.soundName == name) PlayClip(entry.sound, location, 1f, 1f);
        }
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once from a temporary object "One shot audio" at
    /// <paramref name="position"/>, removed after the clip's length in real time (so one started under
    /// a pause does not outlive it).
    /// </summary>
    public void PlayClip(AudioClip? clip, Vector3 position, float volume, float minDistance)
    {
        if (clip == null || !EffectsOn) return;
        var go = GameObject.Scene.CreateObject("One shot audio");
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.PlayOnEnable = false;
        source.Clip = clip;
        source.SpatialBlend = 1f;
        source.Volume = volume;
        source.MinDistance = minDistance;
        source.Play();
        go.AddComponent<RealTimeLifetime>().Seconds = clip.Length;
    }
}

/// <summary>Destroys its object after <see cref="Seconds"/> of real time, pauses or not.</summary>
public sealed class RealTimeLifetime : Component
{
    public float Seconds;

    protected override void OnStart() => StartSequence(Expire());

    private IEnumerator Expire()
    {
        yield return Wait.RealSeconds(Seconds);
        GameObject.Destroy();
    }
}
