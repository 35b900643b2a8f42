/*
 * Checks SoundManager's music playlist, its named and default effects and its clips placed in the
 * world, and that BgSoundController keeps music going across scene loads. The SoundManager tests
 * spawn the component through Manager and step once so that it starts its music before they read
 * MusicSource or audioSource. Sound and music switches are set straight on SaveData.Instance,
 * before the spawn or in mid-run depending on what is tested. The scene-load test runs a
 * HeadlessHost with a two-scene catalog in place of a StuntStage.
 */
using System.Numerics;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Scenes;
using Stuntline.Engine.Hosting;
using Stuntline.Game.Effects;
using Stuntline.Game.Persistence;
using Stuntline.Game.Tests.Support;

namespace Stuntline.Game.Tests.Effects;

public class SoundManagerTests : GameStateTest
{
    /// <summary>
    /// Builds silence at 1000 samples a second, so 2.5 s becomes 2500 samples. The length is what
    /// matters to the tests, along with the name that tells clips apart.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 1f) =>
        AudioClip.FromSamples(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// The AudioSource goes on the manager's object before set runs, and it does not play by
    /// itself. The manager is returned before any frame has been stepped, which the StopMusic test
    /// relies on; other callers step before they look at the music.
    /// </summary>
    private static SoundManager Manager(StuntStage stage, Action<SoundManager> set) =>
        stage.Spawn<SoundManager>("Sound Manager", m =>
        {
            var fx = m.GameObject.AddComponent<AudioSource>();
            fx.PlayOnEnable = false;
            set(m);
        });

    [Fact]
    public void PlaylistInOrderStartsAtTheFirstTrackAndSwitchesRoundTheList()
    {
        var stage = new StuntStage();
        var tracks = new[] { Clip("a"), Clip("b"), Clip("c") };
        var m = Manager(stage, m => m.backgroundMusic.AddRange(tracks));
        stage.Step();

        var music = m.MusicSource!;
        Assert.Equal(("Bg Music", true, 0f, 0.25f), (music.GameObject.Name, music.Loop, music.SpatialBlend, music.Volume));
        // The manager's volume reads 0.5 while its source plays at 0.25, so the two numbers are
        // not interchangeable.
        Assert.Equal(0.5f, m.musicVolume);
        // The track already playing is entry one, so three switches give four entries and the last
        // shows the wrap from "c" back to "a".
        var heard = new List<string> { music.Clip!.Name };
        for (int i = 0; i < 3; i++)
        {
            m.SwitchMusic();
            heard.Add(music.Clip!.Name);
        }
        Assert.Equal(["a", "b", "c", "a"], heard);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void RandomTracksNeverRepeatTheLastAndOneTrackPlaysAgain()
    {
        // The seed makes the draws repeatable. If repeats were possible among three tracks, 50
        // draws would almost surely show one.
        var stage = new StuntStage(seed: 7);
        var m = Manager(stage, m =>
        {
            m.playMode = SoundManager.PlayMode.Random;
            m.backgroundMusic.AddRange([Clip("a"), Clip("b"), Clip("c")]);
        });
        stage.Step();
        var last = m.MusicSource!.Clip!.Name;
        for (int i = 0; i < 50; i++)
        {
            m.NewRandomTrack();
            var now = m.MusicSource!.Clip!.Name;
            Assert.NotEqual(last, now);
            last = now;
        }

        var stage2 = new StuntStage();
        // With one track there is no different one to pick, so the no-repeat rule has to give way
        // and the call must still return.
        var single = Manager(stage2, m => m.backgroundMusic.Add(Clip("only")));
        stage2.Step();
        single.NewRandomTrack();   // used to draw for ever
        Assert.Equal("only", single.MusicSource!.Clip!.Name);
        single.PlayMusicTrack(5);  // out of range: ignored
        single.PlayMusicTrack(-1);
        Assert.Equal("only", single.MusicSource!.Clip!.Name);
    }

    [Fact]
    public void NamedEffectsPlayEveryMatchAndOnlyWhenEffectsAreOn()
    {
        var stage = new StuntStage();
        // Two entries share the name "boom" and a third differs only in its capital, so the result
        // shows that names match by case and that both matches play, in list order.
        var m = Manager(stage, m => m.additionalGameSounds.AddRange(
        [
            new SoundManager.AdditionalGameSounds { soundName = "boom", sound = Clip("boom1") },
            new SoundManager.AdditionalGameSounds { soundName = "boom", sound = Clip("boom2") },
            new SoundManager.AdditionalGameSounds { soundName = "Boom", sound = Clip("other") },
        ]));
        stage.Step();

        m.PlaySound("boom", sound2D: false);
        Assert.Equal(["boom1", "boom2"], m.audioSource!.PendingOneShots.Select(s => s.Clip.Name));
        // sound2D: false puts the shared source at full spatial blend.
        Assert.Equal(1f, m.audioSource.SpatialBlend);
        // Cleared so that the empty checks below see only what later calls queue.
        m.audioSource.ClearPendingOneShots();

        m.PlaySound("nothing", sound2D: true);
        Assert.Empty(m.audioSource.PendingOneShots);

        // The switch changes after the manager has started, so it must be read at each play and
        // not remembered from the start. Both ways of playing an effect have to obey it.
        SaveData.Instance.isSound = false;
        m.PlaySound("boom", sound2D: true);
        m.PlayDefaultSound(Clip("go"));
        Assert.Empty(m.audioSource.PendingOneShots);
    }

    [Fact]
    public void MusicSwitchMutesOnlyTheMusic()
    {
        // Set before the spawn so that the manager finds it when it starts. The music source is
        // still created, but muted, and effects go on being queued.
        SaveData.Instance.isMusic = false;
        var stage = new StuntStage();
        var m = Manager(stage, m => m.backgroundMusic.Add(Clip("a")));
        stage.Step();
        Assert.True(m.MusicSource!.Mute);
        m.PlayDefaultSound(Clip("go"));
        Assert.Single(m.audioSource!.PendingOneShots);
    }

    [Fact]
    public void OneShotClipLivesForItsLengthInRealTimeEvenUnderAPause()
    {
        var stage = new StuntStage();
        var m = Manager(stage, _ => { });
        stage.Step();
        // With game time stopped, the clip's object can only disappear if its life is counted in
        // real time.
        stage.Host.Time.TimeScale = 0f;
        m.PlayClip(Clip("shot", 2.5f), new Vector3(1, 2, 3), 0.8f, 4f);
        var shot = stage.Host.Scenes.FindObject("One shot audio")!;
        var source = shot.GetComponent<AudioSource>()!;
        Assert.Equal((new Vector3(1, 2, 3), 0.8f, 4f, 1f), (shot.Transform.Position, source.Volume, source.MinDistance, source.SpatialBlend));

        // The clip lasts 2.5 s. The looks at 2.3 s and 2.7 s leave 0.2 s on either side, so
        // whole-frame steps cannot tip the result.
        stage.Seconds(2.3f);
        Assert.NotNull(stage.Host.Scenes.FindObject("One shot audio"));
        stage.Seconds(0.4f);
        Assert.Null(stage.Host.Scenes.FindObject("One shot audio"));
    }

    [Fact]
    public void StopBeforeStartAndAnEmptyPlaylistDoNothing()
    {
        var stage = new StuntStage();
        var m = Manager(stage, _ => { });
        // Called before the first step, when the manager has not yet started any music.
        m.StopMusic();
        stage.Step();
        Assert.Null(m.MusicSource);
        // The playlist is empty, so neither call has a track to pick, and no "Bg Music" object may
        // be created.
        m.SwitchMusic();
        m.NewRandomTrack();
        Assert.Null(stage.Host.Scenes.FindObject("Bg Music"));
    }

    [Fact]
    public void BackgroundMusicCarriesOnAcrossSceneLoadsAndLaterCopiesGo()
    {
        // The test runs for 3 s in all. A 30 s clip cannot loop in that time, so a larger playback
        // position means that the music was not restarted.
        var clip = Clip("menu", 30f);
        // Both scenes build their own music object from this, so loading "Garage" brings in a
        // second BgSoundController, which has to give way to the first.
        void MusicScene(Scene s)
        {
            var go = s.CreateObject("Background Music");
            var source = go.AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = true;
            go.AddComponent<BgSoundController>();
        }
        var catalog = new SceneCatalog().Add("Menu", MusicScene).Add("Garage", MusicScene);
        var host = new HeadlessHost(catalog);
        host.Start();
        host.StepSeconds(2f);
        var first = BgSoundController.Instance!;
        var source = first.GetComponent<AudioSource>()!;
        float before = source.PlaybackTime;

        host.Scenes.LoadScene("Garage");
        // Gives the load and the removal of the newcomer time to finish before the controllers are
        // counted.
        host.StepSeconds(1f);

        Assert.Same(first, BgSoundController.Instance);
        Assert.True(source.IsPlaying);
        Assert.True(source.PlaybackTime > before);   // not restarted
        Assert.Single(host.Scenes.FindAll<BgSoundController>());
    }
}
