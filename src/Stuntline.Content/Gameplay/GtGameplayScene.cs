using System.Numerics;
using Stuntline.Content.Audio;
using Stuntline.Content.Lighting;
using Stuntline.Content.Tracks;
using Stuntline.Content.Vehicles;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Engine.UI;
using Stuntline.Game.Effects;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Persistence;
using Stuntline.Vehicles.Cameras;
using Stuntline.Vehicles.Control;
using Stuntline.Vehicles.Driving;
using Stuntline.Vehicles.Ui;
using GameScene = Stuntline.Game.Persistence.Scenes;

namespace Stuntline.Content.Gameplay;

/// <summary>
/// The gameplay scene of mode 0, <c>MyGamePlayGT</c>, as an editor would have set it up: the
/// controller with its level, vehicle, UI and sound records; the sun and the four skies; the driving
/// camera; the music; the start cinematic. The level's track comes from its additive scene at build
/// index level + 8 (see <see cref="AddTo"/>).
/// </summary>
public static class GtGameplayScene
{
    public const int Mode = 0;
    public static readonly string Name = nameof(GameScene.MyGamePlayGT);

    /// <summary>Registers the gameplay scene and its level scenes (build indices 8 on).</summary>
    public static SceneCatalog AddTo(SceneCatalog catalog) => AddTo(catalog, GameplayModes.Gt);

    /// <summary>Registers a mode's gameplay scene and its level scenes, at the mode's build indices; GT's also holds the special levels.</summary>
    public static SceneCatalog AddTo(SceneCatalog catalog, GameplayMode mode)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentNullException.ThrowIfNull(mode);
        void Dress(Scene scene, TrackSceneObjects track)
        {
            LevelSceneExtras.Attach(scene, track);
            mode.Scenery(scene, track);
        }
        catalog.Add(mode.SceneName, scene => Build(scene, mode));
        TrackLibrary.AddLevelScenes(catalog, mode.Mode, VXM_GameController.LevelSceneBase(mode.Mode)!.Value, Dress);
        if (mode.Mode == Mode) TrackLibrary.AddSpecialLevelScenes(catalog, VXM_GameController.SpecialLevelSceneBase, Dress);
        return catalog;
    }

    public static void Build(Scene scene) => Build(scene, GameplayModes.Gt);

    /// <summary>
    /// A gameplay scene: every mode's has the same controller, panels and car set-up; the mode gives
    /// its levels, its music and (in its level scenes) its setting.
    /// </summary>
    public static void Build(Scene scene, GameplayMode mode) => BuildMode(scene, mode, null);

    /// <summary>What a mode's scene adds to the shared gameplay scene once it stands.</summary>
    internal sealed record ModeScene(VXM_GameController Controller, GameplayUi.Built Ui, StartAnimation Start, DrivingCamera Chase);

    /// <summary>
    /// The shared gameplay scene for <paramref name="mode"/>; <paramref name="handedOver"/> runs for the
    /// player's car when the start cinematic hands it over, after the shared set-up. Null when the
    /// chosen level cannot be loaded (the scene then only says so).
    /// </summary>
    internal static ModeScene? BuildMode(Scene scene, GameplayMode mode, Action<CarController, TrackGeometry>? handedOver)
    {
        ArgumentNullException.ThrowIfNull(mode);
        int modeIndex = mode.Mode;
        // Menus decide where back leads; until they exist it is this mode's first playable level.
        bool menusExist = scene.Host.Scenes.Catalog.Contains(nameof(GameScene.MyLevelSelection));
        if (ChosenProblem(modeIndex) is { } broken)
        {
            UnloadableLevel.Build(scene, broken.Label, broken.Problem, menusExist ? nameof(GameScene.MyLevelSelection) : null, modeIndex, mode.SceneName);
            return null;
        }

        var env = RenderEnvironment.For(scene);
        env.Skybox = Skies.Materials[Skies.Day];
        var sun = scene.CreateObject("Directional Light").AddComponent<Light>();
        sun.Intensity = 1.05f;
        env.Sun = sun;
        scene.CreateObject("Sky Ambience").AddComponent<SkyAmbience>().Sun = sun;

        var sounds = Sounds(scene);
        Music(scene, mode.Music());

        var cameraGo = scene.CreateObject("Driving Camera");
        var camera = cameraGo.AddComponent<Camera>();
        camera.FarClipPlane = 1500f;
        cameraGo.AddComponent<AudioListener>();
        var chase = cameraGo.AddComponent<DrivingCamera>();

        var controllerGo = scene.CreateObject("Game Controller");
        var controller = controllerGo.AddComponent<VXM_GameController>();
        controller.soundProps = sounds;
        controller.directionalLight = sun;
        controller.selectedSkies = Skies.Materials;
        controller.GameWinDelay = 2f;
        controller.GameLooseDelay = 2f;

        // Until the menus exist, the menu button starts the mode again from its first level.
        controller.PreviousScene = menusExist ? GameScene.MyLevelSelection : Enum.Parse<GameScene>(mode.SceneName);
        Action? menu = menusExist ? null : () =>
        {
            GameManager.Instance.selectedLevel = 0;
            controller.MainMenu();
        };
        var ui = GameplayUi.Build(scene, controller, sounds.defaultBtnSFX!, menu);
        controller.gameplay_UI = ui.Records;
        controller.CountdownForRewardedInterAd = ui.CountdownPanel;
        controller.rewardedInterSuccessPopUp = ui.SuccessPopup;
        controller.CountdownText = ui.CountdownText;
        controller.blurImage = ui.BlurImage;
        chase.DragArea = DragArea(ui.Controls);
        // While a level's instruction card waits for START, the camera circles the car on the line.
        var turn = chase.DragArea.GameObject.AddComponent<CamRotation>();
        turn.cC_Camera = chase;
        turn.Enabled = false;
        if (ui.Records.instructionPanel is { } card) card.AddComponent<OrbitWhileShown>().Rotation = turn;

        // Every level of the mode has its record, but only the one played has its track built.
        controller.modeProps = [new ModeProps { gameplay_Level_Props = Levels(scene, "Spawn Points", TrackLibrary.Count(modeIndex), i => TrackLibrary.Outline(modeIndex, i)) }];
        if (modeIndex == Mode) controller.specialLevels = Levels(scene, "Special Spawn Points", TrackLibrary.SpecialCount, TrackLibrary.SpecialOutline, skipBroken: true);
        controller.playerProps = [.. VehicleDesigns.All.Select((d, i) => new Gameplay_PlayerProps
        {
            player = VehicleTemplates.Create(d),
            playerControls = ui.Controls,
            playerCamera = cameraGo,
            playerTextures = GarageLiveryAt(LiveryTextures.For(d), i),
        })];
        controller.boostEffect = BoostFlames(scene);
        var keys = controllerGo.AddComponent<GameplayKeys>();
        keys.Controller = controller;
        keys.Controls = ui.Controls;

        bool autopilot = LaunchSettings.Of(scene.Host).Autopilot;
        var start = StartCinematic.Build(scene, controller, chase, ui.Controls, ChosenTrack(modeIndex).Spawn, car =>
        {
            car.GameObject.AddComponent<RunRecorder>();
            var track = ChosenTrack(modeIndex);
            car.GameObject.AddComponent<StrandedCarWatch>().FitArena(track.BoundsMin, track.BoundsMax, TrackVolumes.DeadZoneMargin);
            if (autopilot) Autopilot.Engage(car, track);
            else if (car.GetComponent<PlayerCarInput>() is { } player && ui.Controls.Transform.Parent is { } canvas)
            {
                var choice = GameManager.Instance;
                LevelTutorial.Attach(canvas.GameObject, controller, player, LevelTutorial.StepsFor(modeIndex, choice.selectedLevel, choice.selectedSpecialLevel >= 0));
            }
            handedOver?.Invoke(car, track);
        }, skipInstruction: autopilot);
        return new ModeScene(controller, ui, start, chase);
    }

    /// <summary>The track of the level chosen for this visit: a special level or a level of the mode.</summary>
    public static TrackGeometry ChosenTrack(int mode = Mode)
    {
        var choice = GameManager.Instance;
        if (mode == Mode && choice.selectedSpecialLevel >= 0 && TrackLibrary.SpecialCount > 0)
            return TrackLibrary.GetSpecial(Math.Clamp(choice.selectedSpecialLevel, 0, TrackLibrary.SpecialCount - 1));
        return TrackLibrary.Get(mode, Math.Clamp(choice.selectedLevel, 0, TrackLibrary.Count(mode) - 1));
    }

    /// <summary>What is wrong with the level chosen for this visit ("Level 3", the level-file error), or null when it loads.</summary>
    /// <summary>
    /// A car's body textures laid out for the game's pick, which takes the entry at the car's own
    /// place in the garage: that entry is the livery the showroom shows (the first), so the car
    /// bought is the car driven.
    /// </summary>
    internal static Texture?[] GarageLiveryAt(Texture[] liveries, int place)
    {
        if (liveries.Length == 0 || place < 0) return liveries;
        var laid = new Texture?[Math.Max(liveries.Length, place + 1)];
        for (int k = 0; k < liveries.Length; k++) laid[(place + k) % laid.Length] = liveries[k];
        return laid;
    }

    private static (string Label, string Problem)? ChosenProblem(int mode)
    {
        var choice = GameManager.Instance;
        if (mode == Mode && choice.selectedSpecialLevel >= 0 && TrackLibrary.SpecialCount > 0)
        {
            int special = Math.Clamp(choice.selectedSpecialLevel, 0, TrackLibrary.SpecialCount - 1);
            return TrackLibrary.SpecialProblem(special) is { } p ? ($"Special level {special + 1}", p) : null;
        }
        int level = Math.Clamp(choice.selectedLevel, 0, Math.Max(0, TrackLibrary.Count(mode) - 1));
        return TrackLibrary.Problem(mode, level) is { } problem ? ($"Level {level + 1}", problem) : null;
    }

    /// <summary>
    /// One record per level: its gameplay values and a spawn point in this scene at the track's spawn
    /// pose. A level whose file cannot be read gets an empty record, so it costs no other level.
    /// </summary>
    private static Gameplay_Level_Props[] Levels(Scene scene, string groupName, int count, Func<int, LevelOutline> trackOf, bool skipBroken = false)
    {
        var group = scene.CreateObject(groupName);
        var levels = new Gameplay_Level_Props[count];
        for (int i = 0; i < levels.Length; i++)
        {
            LevelOutline track;
            try
            {
                track = trackOf(i);
            }
            catch (LevelFileException e)
            {
                // A broken level must not take the others down with it; it says so when chosen.
                Stuntline.Engine.Logging.Log.Error($"{(skipBroken ? "Special level" : "Level")} {i + 1} cannot be played: {e.Message}");
                levels[i] = new Gameplay_Level_Props { spawnPoint = scene.CreateObject($"Spawn Point {i + 1} (not loaded)", group.Transform).Transform };
                continue;
            }
            var g = track.Level.Gameplay;
            var spawn = scene.CreateObject($"Spawn Point {i + 1}", group.Transform);
            spawn.Transform.SetPositionAndRotation(track.Spawn.Position, track.Spawn.Rotation);
            levels[i] = new Gameplay_Level_Props
            {
                spawnPoint = spawn.Transform,
                winReward = g.winReward,
                loseReward = g.loseReward,
                survivalChances = g.survivalChances,
                isKillingIncluded = g.isKillingIncluded,
                targetsToKill = g.targetsToKill,
                perKillReward = g.perKillReward,
                isObjecttiveIncluded = g.isObjecttiveIncluded,
                totalObjectives = g.totalObjectives,
                perObjectiveReward = g.perObjectiveReward,
                isTimeBased = g.isTimeBased,
                timeInSeconds = g.timeInSeconds,
                timeReward = g.timeReward,
                failOnTimeUp = g.failOnTimeUp,
                showInstruction = g.showInstruction,
                levelInstruction = g.levelInstruction,
            };
        }
        return levels;
    }

    private static GamePlay_Sounds Sounds(Scene scene)
    {
        var root = scene.CreateObject("Gameplay Sounds");
        return new GamePlay_Sounds
        {
            defaultBtnSFX = Source(scene, root, "Button", GameSounds.ButtonClick),
            winSFX = Source(scene, root, "Win", GameSounds.Win),
            loseSFX = Source(scene, root, "Lose", GameSounds.Lose),
            gameCompleteSFX = Source(scene, root, "Game Complete", GameSounds.GameComplete),
            countDownSFX = Source(scene, root, "Timer Tick", GameSounds.CountdownTick),
            nitroSFX = Source(scene, root, "Nitro", GameSounds.NitroLoop, loop: true, volume: 0.6f),
            nitroStartSFX = Source(scene, root, "Nitro Start", GameSounds.NitroStart),
            nitroPickSFX = Source(scene, root, "Nitro Pick", GameSounds.NitroPick),
            checkPointSFX = Source(scene, root, "Checkpoint", GameSounds.CheckPoint),
            cheerUpSFX = Source(scene, root, "Cheer", GameSounds.Cheer),
        };
    }

    private static void Music(Scene scene, AudioClip[] playlist)
    {
        var go = scene.CreateObject("Sound Manager");
        var effects = go.AddComponent<AudioSource>();
        effects.PlayOnEnable = false;
        var sounds = go.AddComponent<SoundManager>();
        sounds.playMode = SoundManager.PlayMode.Random;
        sounds.musicVolume = 0.25f;
        sounds.backgroundMusic.AddRange(playlist);
        sounds.defaultSounds.goSound = GameSounds.CountdownGo;
        sounds.defaultSounds.checkpointSound = GameSounds.CheckPoint;
    }

    private static AudioSource Source(Scene scene, GameObject parent, string name, AudioClip clip, bool loop = false, float volume = 1f)
    {
        var source = scene.CreateObject(name, parent.Transform).AddComponent<AudioSource>();
        source.Clip = clip;
        source.PlayOnEnable = false;
        source.Loop = loop;
        source.Volume = volume;
        return source;
    }

    /// <summary>The nitro flames: an effect that rides behind the player's car.</summary>
    private static ParticleEffect BoostFlames(Scene scene)
    {
        var go = scene.CreateObject("Boost Effect");
        var fx = go.AddComponent<ParticleEffect>();
        fx.PlayOnEnable = false;
        fx.EmissionRate = 120f;
        fx.StartLifetime = new FloatRange(0.15f, 0.3f);
        fx.StartSpeed = new FloatRange(6f, 10f);
        fx.StartSize = new FloatRange(0.25f, 0.45f);
        fx.EndSizeFactor = 0.2f;
        fx.ConeAngle = 8f;
        fx.StartColor = new Color(0.4f, 0.7f, 1f);
        fx.StartColorAlt = new Color(1f, 0.6f, 0.2f);
        fx.EndColor = new Color(1f, 0.2f, 0.05f, 0f);
        go.AddComponent<FollowPlayerCar>().Offset = new Vector3(0f, -0.3f, -2.25f);
        return fx;
    }

    private static DragArea DragArea(GameObject controls)
    {
        // Behind the buttons, the rest of the screen turns the camera.
        var area = controls.CreatePanel("Camera Drag Area", Color.Clear);
        area.GameObject.Transform.SetAsFirstSibling();
        return area.GameObject.AddComponent<DragArea>();
    }
}

/// <summary>Keeps its object at an offset behind the player's car, turned with it.</summary>
public sealed class FollowPlayerCar : Component
{
    public Vector3 Offset { get; set; }

    protected override void OnLateUpdate()
    {
        var car = Stuntline.Vehicles.Registry.VehicleRegistry.Of(Host).ActivePlayerVehicle;
        if (car == null) return;
        var t = car.Transform;
        Transform.SetPositionAndRotation(t.TransformPoint(Offset), t.Rotation * MathUtil.FromEuler(0f, 180f, 0f));
    }
}
