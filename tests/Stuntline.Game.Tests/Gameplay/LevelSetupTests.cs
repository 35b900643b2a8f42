/*
 * Starts levels through a GameplayWorld and checks the scene, settings and analytics that follow
 * from the choices made. A test first sets what the start depends on, such as SaveData,
 * GameManager or the world's Level and Controller hooks, and then calls StartLevel, which hands
 * back the running controller. The checks read that controller, the labels and panels by name, and
 * the singletons it has written to. GameManager and SaveData are reached through static instances,
 * so whatever a test writes there is seen by the level it starts.
 */
using System.Numerics;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Rendering;
using Stuntline.Game.Persistence;
using Stuntline.Game.Tests.Support;

namespace Stuntline.Game.Tests.Gameplay;

public sealed class LevelSetupTests : GameStateTest
{
    /// <summary>
    /// xUnit creates the class anew for each test and each theory row, so a world is not reused
    /// between them.
    /// </summary>
    private readonly GameplayWorld world = new();

    /// <summary>
    /// Mode and level are zero-based while the event name counts from one. Tracks run on within a
    /// mode: level 0 of mode 0 is Track8, so level 19 is Track27; level 4 of mode 1 is four after
    /// Track28, Track32.
    /// </summary>
    [Theory]
    [InlineData(0, 19, "Track27", "gt_stunts_level_20_started")]
    [InlineData(0, 0, "Track8", "gt_stunts_level_1_started")]
    [InlineData(1, 0, "Track28", "mega_ramp_level_1_started")]
    [InlineData(1, 4, "Track32", "mega_ramp_level_5_started")]
    [InlineData(2, 0, "Track48", "impossible_level_1_started")]
    [InlineData(3, 2, "RaceTrack2", "multiplayer_level_3_started")]
    public void LevelTrackAndVehicleArePutIntoTheScene(int mode, int level, string track, string startEvent)
    {
        // The highest level index in the rows is 19, which needs twenty levels.
        world.LevelCount = 20;
        var c = world.StartLevel(mode, level);

        Assert.NotNull(world.Host.Scenes.FindObject(track));
        Assert.Equal(GameplayWorld.SceneOf(mode), world.Host.Scenes.ActiveScene.Name);
        Assert.Equal((level + 1).ToString(), world.Text("LevelLabel"));
        Assert.Equal(level, c.currentLevel);
        Assert.True(world.IsShown("PauseBtn"));

        var car = Assert.IsType<Stuntline.Engine.Core.GameObject>(c.activeCar);
        Assert.Equal(GameplayWorld.SpawnPosition, car.Transform.Position);
        Assert.Equal(GameplayWorld.SpawnPosition, c.resetPosition);
        Assert.Equal(90f, c.resetRotation.Y, 3);
        Assert.NotNull(c.activeCarRB);

        // The whole list is compared, so a second event sent during the start would fail the test
        // too.
        Assert.Equal([(startEvent, startEvent, "started")], Analytics.Events);
        // The first gameplay scene of a process reads the save file (none yet: it is written).
        Assert.True(GameManager.Instance.Initialized);
        Assert.True(Files.Exists(SavePath));
    }

    /// <summary>
    /// Only index 2 changes the sun, to 0.3; the other rows prove that it keeps its intensity of 1.
    /// </summary>
    [Theory]
    [InlineData(0, "Sky_Day", 1f)]
    [InlineData(1, "Sky_Dusk", 1f)]
    [InlineData(2, "Sky_Night", 0.3f)]
    [InlineData(3, "Sky_Storm", 1f)]
    public void ChosenSkyBecomesTheSkyboxAndTheNightSkyDimsTheSun(int sky, string skybox, float sunIntensity)
    {
        var c = world.StartLevel(0, 0, sky);

        Assert.Equal(skybox, RenderEnvironment.For(c.GameObject.Scene).Skybox?.Name);
        Assert.Equal(sunIntensity, c.directionalLight!.Intensity);
    }

    [Fact]
    public void SkyOutsideTheListLeavesTheScenesOwn()
    {
        var c = world.StartLevel(0, 0, sky: 7);
        Assert.Null(RenderEnvironment.For(c.GameObject.Scene).Skybox);
        Assert.Equal(1f, c.directionalLight!.Intensity);
    }

    /// <summary>
    /// Music off mutes everything through the master volume. Sound off leaves that volume at 1 and
    /// disables the vehicle's sources instead, so the vehicle is audible only with both on.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1f, true)]
    [InlineData(true, false, 1f, false)]
    [InlineData(false, true, 0f, false)]
    public void AudioSettingsSilenceTheGameOrTheVehicle(bool music, bool sound, float volume, bool vehicleAudible)
    {
        SaveData.Instance.isMusic = music;
        SaveData.Instance.isSound = sound;
        // Marked as initialised so that the start does not read the save file and replace the two
        // settings above.
        GameManager.Instance.Initialized = true;

        var c = world.StartLevel(0, 0);

        Assert.Equal(volume, world.Host.Audio().Volume);
        var sources = c.activeCar!.GetComponentsInChildren<AudioSource>(includeInactive: true);
        Assert.Equal(2, sources.Count);
        Assert.All(sources, s => Assert.Equal(vehicleAudible, s.Enabled));
        // The win sound's source stays enabled in all three rows; the settings switch off sources
        // on the vehicle only.
        Assert.True(c.soundProps.winSFX!.Enabled);
    }

    [Fact]
    public void VehicleOutsideTheListSpawnsNothingAndTheLevelStillStarts()
    {
        var c = world.StartLevel(0, 0, vehicle: 3);
        Assert.Null(c.activeCar);
        // The start event still arrives, which shows that the setup ran on past the missing
        // vehicle.
        Assert.Single(Analytics.Events);
    }

    [Fact]
    public void DevelopmentStartTakesItsOneBasedChoices()
    {
        world.Controller = c =>
        {
            // With isDebug set, the controller's own fields replace the choices passed to
            // StartLevel. Each is lowered by one on the way: mode 2 becomes 1, level 5 becomes 4,
            // sky 3 becomes 2.
            c.isDebug = true;
            (c.currentMode, c.playLevel, c.currentPlayer, c.currentTexture, c.currentSky) = (2, 5, 1, 1, 3);
        };
        var ctl = world.StartLevel(0, 0);

        var gm = GameManager.Instance;
        Assert.Equal((1, 4, 0, 0, 2), (gm.currentMode, gm.selectedLevel, gm.selectedPlayer, gm.selectedTexture, gm.selectedSky));
        Assert.Equal((4, 0, 2, 0), (ctl.currentLevel, ctl.currentPlayer, ctl.currentSky, ctl.currentMode));
        // Track32 belongs to mode 1, level 4; the arguments 0, 0 would have given Track8.
        Assert.NotNull(world.Host.Scenes.FindObject("Track32"));
    }

    [Fact]
    public void CreationClearsTheRunButKeepsTheChoices()
    {
        var gm = GameManager.Instance;
        (gm.totalKills, gm.objectivesAchieved, gm.playerRank, gm.showStats, gm.isFinished) = (4, 2, 3, true, true);
        // A stopped clock, as a pause leaves it, must not carry over into the new level.
        world.Host.Time.TimeScale = 0f;

        world.StartLevel(1, 3, sky: 1);

        Assert.Equal((0, 0, 0, false, false), (gm.totalKills, gm.objectivesAchieved, gm.playerRank, gm.showStats, gm.isFinished));
        Assert.Equal((1, 3, 1), (gm.currentMode, gm.selectedLevel, gm.selectedSky));
        Assert.Equal(1f, world.Host.Time.TimeScale);
    }

    [Fact]
    public void StartInstructionTypesInRealTimeWhileTheGameStands()
    {
        world.Level = l => l.levelInstruction = "Jump!";
        var c = world.StartLevel(0, 0);

        c.StartSequence(c.ShowStartInstruction());
        Assert.Equal(0f, world.Host.Time.TimeScale);
        Assert.True(world.IsShown("InstructionPanel"));
        // The time scale is 0 here, so letters can only appear if the typing waits on unscaled
        // time. Two steps bring three letters, and the ten that follow are more than the last two
        // need.
        world.Host.Step(2, 0.01f);
        Assert.Equal("Jum", world.Text("InstructionLabel"));
        world.Host.Step(10, 0.01f);
        Assert.Equal("Jump!", world.Text("InstructionLabel"));

        world.Press("StartBtn");
        Assert.Equal(1f, world.Host.Time.TimeScale);
        Assert.False(world.IsShown("InstructionPanel"));
    }

    [Fact]
    public void VehicleBodyGetsTheChosenTextureOnlyOnBodyMaterials()
    {
        var c = world.StartLevel(0, 0);

        // Slot 0 is the body material and takes the texture; slots 1 and 2 must be left without
        // one.
        var materials = c.activeCar!.GetComponent<MeshRenderer>()!.Materials;
        Assert.Equal("Red", materials[0].MainTexture?.Name);
        Assert.Null(materials[1].MainTexture);
        Assert.Null(materials[2].MainTexture);
    }

    [Fact]
    public void VoiceOverShowsTheCaptionAndPlaysTheClip()
    {
        var c = world.StartLevel(0, 0);
        // The clip is played on the caption's own object, so that object needs an AudioSource
        // before the call.
        var voice = c.gameplay_UI.voiceOverText!.GameObject.AddComponent<AudioSource>();

        c.ShowVoiceOverText(1, GameplayWorld.Clip);

        Assert.Equal("IMPRESSIVE!", world.Text("VoiceOverLabel"));
        Assert.Single(voice.PendingOneShots);
        c.ShowVoiceOverText(5, null); // out of range: the caption stays
        Assert.Equal("IMPRESSIVE!", world.Text("VoiceOverLabel"));
    }
}
