/*
 * Checks audio sources and the audio world on a headless host, where playback is followed by
 * stepping time and no sound is heard. Most source tests play a one-second clip and look just
 * before and just after the moment it should end, leaving 0.1 s either way for the frame step. The
 * remaining tests check the numbers a mixer would use: gain and pan from a sound's place, and the
 * volumes that result from the player's settings.
 */
using System.Numerics;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Tests.Support;

namespace Stuntline.Engine.Tests.Audio;

public class AudioSourceTests
{
    private static readonly AudioClip Beep = AudioClip.FromSamples("beep", new float[22050], 22050); // 1 s

    /// <summary>
    /// Returns a source that has its clip but is not playing; the test calls Play itself.
    /// </summary>
    private static (Hosting.HeadlessHost Host, AudioSource Source) Source(bool loop = false)
    {
        var host = Hosts.Empty();
        var s = host.Scenes.ActiveScene.CreateObject("Speaker").AddComponent<AudioSource>();
        s.Clip = Beep;
        s.Loop = loop;
        return (host, s);
    }

    [Fact]
    public void A_clip_plays_to_its_end_on_real_time_even_at_time_scale_0()
    {
        var (host, s) = Source();
        host.Time.TimeScale = 0f;
        s.Play();
        host.StepSeconds(0.9f);
        Assert.True(s.IsPlaying);
        host.StepSeconds(0.2f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_looped_clip_goes_on_and_stop_ends_it()
    {
        var (host, s) = Source(loop: true);
        s.Play();
        host.StepSeconds(2.5f);
        Assert.True(s.IsPlaying);
        // After 2.5 s the clip is halfway through its third pass, so the playback time is wrapped
        // to the clip's length.
        Assert.InRange(s.PlaybackTime, 0.4f, 0.6f);
        s.Stop();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void The_listener_pause_holds_sources_except_those_that_ignore_it()
    {
        var (host, s) = Source();
        var free = host.Scenes.ActiveScene.CreateObject("Menu").AddComponent<AudioSource>();
        free.Clip = Beep;
        free.IgnoreListenerPause = true;
        s.Play();
        free.Play();
        host.Audio().Paused = true;
        // Three seconds would end either clip. The held source has not moved on, so it still needs
        // its full second once the pause is lifted.
        host.StepSeconds(3f);
        Assert.True(s.IsPlaying);
        Assert.False(free.IsPlaying);
        host.Audio().Paused = false;
        host.StepSeconds(1.1f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Pause_keeps_the_place_and_disabling_stops()
    {
        var (host, s) = Source();
        s.Play();
        host.StepSeconds(0.5f);
        s.Pause();
        host.StepSeconds(2f);
        Assert.Equal(AudioSource.PlayState.Paused, s.State);
        s.UnPause();
        Assert.True(s.IsPlaying);
        // Disabling sets the state to Stopped, not Paused, and Play has no effect while the source
        // stays disabled.
        s.Enabled = false;
        Assert.Equal(AudioSource.PlayState.Stopped, s.State);
        s.Play();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_clip_played_at_a_point_has_its_own_object_until_the_clip_ends()
    {
        var host = Hosts.Empty();
        var scene = host.Scenes.ActiveScene;
        // The helper makes the object and starts it at once, fully spatial. Nobody else holds it,
        // so it has to remove itself after the clip's one second. Without a clip there is nothing
        // to play and the result is null.
        var s = AudioSource.PlayClipAtPoint(scene, Beep, new Vector3(3, 0, 0), 0.5f)!;
        Assert.Equal(("One shot audio", 1f, 0.5f, true), (s.Name, s.SpatialBlend, s.Volume, s.IsPlaying));
        Assert.Equal(new Vector3(3, 0, 0), s.Transform.Position);
        host.StepSeconds(0.9f);
        Assert.NotNull(scene.Host.Scenes.FindObject("One shot audio"));
        host.StepSeconds(0.2f);
        Assert.Null(scene.Host.Scenes.FindObject("One shot audio"));
        Assert.Null(AudioSource.PlayClipAtPoint(scene, null, Vector3.Zero));
    }

    [Fact]
    public void The_listener_volume_is_clamped()
    {
        var host = Hosts.Empty();
        host.Audio().Volume = 3f;
        Assert.Equal(1f, host.Audio().Volume);
        host.Audio().Volume = -1f;
        Assert.Equal(0f, host.Audio().Volume);
    }

    /// <summary>
    /// Gain is the minimum distance over the distance, held between 1 m and 500 m: 0.5 m counts as
    /// 1 and 1000 m as 500. The blend mixes this with the flat sound: at 4 m and 0.5, gain is 0.5 ×
    /// 1 + 0.5 × 0.25 = 0.625 and pan is half of −1.
    /// </summary>
    public static TheoryData<Vector3, float, float, float> Placements => new()
    {
        // source position, spatial blend, expected gain, expected pan (ear at the origin, facing +Z, so right is −X)
        { new Vector3(0, 0, 10), 0f, 1f, 0f },
        { new Vector3(0, 0, 0.5f), 1f, 1f, 0f },
        { new Vector3(0, 0, 2), 1f, 0.5f, 0f },
        { new Vector3(-4, 0, 0), 1f, 0.25f, 1f },
        { new Vector3(4, 0, 0), 1f, 0.25f, -1f },
        { new Vector3(4, 0, 0), 0.5f, 0.625f, -0.5f },
        { new Vector3(0, 0, 1000), 1f, 1f / 500f, 0f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Placed_sounds_fade_with_distance_and_pan_by_side(Vector3 source, float blend, float gain, float pan)
    {
        var (g, p) = AudioWorld.Spatialize(source, (Vector3.Zero, MathUtil.Right), blend, minDistance: 1f, maxDistance: 500f);
        Assert.Equal(gain, g, 3);
        Assert.Equal(pan, p, 3);
    }
}

public class AudioMixTests
{
    [Fact]
    public void The_players_sliders_scale_music_and_effects_apart_and_the_background_mutes_when_asked()
    {
        var host = Hosts.Empty();
        var world = host.Audio();
        var music = host.Scenes.ActiveScene.CreateObject("Music").AddComponent<AudioSource>();
        music.Channel = AudioChannel.Music;
        // Its channel is left at the default, which the effects volume governs.
        var engine = host.Scenes.ActiveScene.CreateObject("Engine").AddComponent<AudioSource>();

        world.Volume = 0.5f;
        world.MasterVolume = 0.8f;
        world.MusicVolume = 0.25f;
        world.EffectsVolume = float.NaN;   // a bad value is full volume, never silence by accident
        // The output volume is listener times master, 0.5 × 0.8 = 0.4. The channel volumes are
        // reported apart from it, so music reads 0.25 and not 0.1.
        Assert.Equal((0.4f, 0.25f, 1f), (world.OutputVolume, world.ChannelVolume(music), world.ChannelVolume(engine)));

        world.MuteWhenUnfocused = true;
        host.Screen.Focused = false;
        Assert.Equal(0f, world.OutputVolume);
        // The window is still unfocused here, so the volume returns because of the setting alone,
        // and at its old value.
        world.MuteWhenUnfocused = false;
        Assert.Equal(0.4f, world.OutputVolume);
    }
}
