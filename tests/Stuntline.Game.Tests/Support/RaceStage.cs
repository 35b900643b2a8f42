using System.Numerics;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Engine.UI;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Persistence;
using Stuntline.Vehicles.Ai;
using Stuntline.Vehicles.Cameras;
using Stuntline.Vehicles.Driving;
using Stuntline.Vehicles.Registry;

namespace Stuntline.Game.Tests.Support;

/// <summary>
/// A race-mode gameplay scene without a track: the gameplay controller spawns the player's car (a
/// floating car with a vehicle manager and an angle adjuster), there is a driving camera, and tagged
/// volumes are placed where a test wants them. Cars are moved into volumes by teleporting.
/// </summary>
public sealed class RaceStage
{
    public static readonly Vector3 Spawn = new(0f, 5f, 0f);

    public RaceStage(int survivalChances = 3, Action<GameObject>? playerExtras = null, int seed = 1)
    {
        var game = GameManager.Instance;
        game.currentMode = 3;
        game.selectedLevel = 0;
        game.selectedPlayer = 0;

        Stage = new StuntStage(seed);
        var scene = Stage.Scene;
        var spawn = scene.CreateObject("SpawnPoint").At(Spawn);
        Sounds = new GamePlay_Sounds
        {
            checkPointSFX = Sound(scene, "CheckPointSfx"),
            nitroPickSFX = Sound(scene, "NitroPickSfx"),
            nitroSFX = Sound(scene, "NitroSfx"),
            cheerUpSFX = Sound(scene, "CheerSfx"),
        };
        CompletePanel = Panel(scene, "LevelCompletePanel");
        Caption = scene.CreateObject("VoiceOverLabel").AddComponent<UiText>();
        FailPanel = Panel(scene, "LevelFailPanel");

        Camera = Stage.Make("DrivingCamera", g =>
        {
            g.AddComponent<DrivingCamera>();
            g.CreateChild("Eye").AddComponent<Camera>();
        }).GetComponent<DrivingCamera>()!;

        var template = new ObjectTemplate("PlayerCar", car =>
        {
            Car(car, VehicleManager.VehicleType.Player, Tags.playerTag);
            car.AddComponent<AngleAdjuster>();
            playerExtras?.Invoke(car);
        });
        Controller = Stage.Spawn<VXM_GameController>("GameController", c =>
        {
            var level = new Gameplay_Level_Props { spawnPoint = spawn.Transform, survivalChances = survivalChances, winReward = 100 };
            c.modeProps = [new ModeProps { gameplay_Level_Props = [level, level] }];
            c.playerProps = [new Gameplay_PlayerProps { player = template }];
            c.gameplay_UI = new Gameplay_UI { levelCompletePanel = CompletePanel, levelFailPanel = FailPanel, voiceOverText = Caption };
            c.soundProps = Sounds;
            c.GameWinDelay = 1f;
            c.GameLooseDelay = 1f;
        });
        Stage.Step(2);
        Controller.blurMat = Blur;
        Player = Controller.activeCar!.GetComponent<VehicleManager>()!;
        VehicleRegistry.Of(Stage.Host).SetActivePlayerVehicle(PlayerCar);
    }

    public StuntStage Stage { get; }
    public VXM_GameController Controller { get; }
    public DrivingCamera Camera { get; }
    public VehicleManager Player { get; }
    public GamePlay_Sounds Sounds { get; }
    public GameObject CompletePanel { get; }
    public GameObject FailPanel { get; }
    public UiText Caption { get; }
    public Material Blur { get; } = Material.CreateSpeedBlur();

    public float BlurStrength => Blur.GetFloat(Material.BlurSizeProperty);
    public Rigidbody PlayerBody => Player.GetComponent<Rigidbody>()!;
    public CarController PlayerCar => Player.GetComponent<CarController>()!;
    public GameObject Flames => Player.nitroEffect!;

    /// <summary>Makes <paramref name="car"/> a floating test car with a vehicle manager and boost flames.</summary>
    public static VehicleManager Car(GameObject car, VehicleManager.VehicleType type, string tag = GameObject.Untagged)
    {
        car.Tag = tag;
        CarAssembly.Build(car);
        car.GetComponent<Rigidbody>()!.UseGravity = false;
        var flames = car.CreateChild("Flames");
        flames.AddComponent<ParticleEffect>();
        var manager = car.AddComponent<VehicleManager>();
        manager.vehicleType = type;
        manager.nitroEffect = flames;
        return manager;
    }

    /// <summary>A rival car with an AI driver, floating at <paramref name="position"/>.</summary>
    public VehicleManager Rival(Vector3 position)
    {
        VehicleManager? made = null;
        Stage.Make("Rival", g =>
        {
            made = Car(g, VehicleManager.VehicleType.AI);
            g.AddComponent<AiDriver>();
        }, position);
        Stage.Step();
        return made!;
    }

    public GameObject Volume(string tag, Vector3 position, Action<GameObject>? build = null) => Stage.Trigger(tag, position, build: build);

    /// <summary>Teleports a car into a volume (or anywhere) and runs a frame so its triggers report.</summary>
    public void Enter(VehicleManager car, GameObject volume) => Stage.MoveTo(car.GameObject, volume.Transform.Position);

    public void Enter(VehicleManager car, Vector3 position) => Stage.MoveTo(car.GameObject, position);

    /// <summary>Runs frames until the controller has revived the player (about 4 s of real time after a crash).</summary>
    public void AwaitRevive() => Assert.True(Stage.Host.RunUntil(() => !GameManager.Instance.isFinished, 400, StuntStage.Frame), "no revive came");

    private static AudioSource Sound(Scene scene, string name)
    {
        var s = scene.CreateObject(name).AddComponent<AudioSource>();
        s.Clip = AudioClip.FromSamples(name, new float[64]);
        s.PlayOnEnable = false;
        return s;
    }

    private static GameObject Panel(Scene scene, string name)
    {
        var panel = scene.CreateObject(name);
        panel.SetActive(false);
        return panel;
    }
}
