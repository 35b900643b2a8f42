/*
 * Builds gameplay scenes in code and lets tests play them without a window or assets. The
 * constructor registers scene builders in a catalog; StartLevel picks a level and loads its scene,
 * which runs BuildGameplay to create the objects, fill the controller and wire the buttons to it.
 * Tests then press buttons, step time and read labels by object name. Because a reload builds the
 * scene again, controllers must be fetched anew through Current. FakeAds and ReviveProbe record
 * the calls made to them so that tests can check them.
 */
using System.Numerics;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Engine.UI;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Persistence;
using Stuntline.Game.Services;

namespace Stuntline.Game.Tests.Support;

/// <summary>
/// A headless host with a small gameplay scene per mode (controller, records, spawn point, a vehicle
/// with a rigid body, panels and buttons), the additive level scenes and a menu. Scene tests drive it
/// with small verbs: start a level, press a button, step real seconds.
/// </summary>
public sealed class GameplayWorld
{
    /// <summary>
    /// Away from the origin and turned by 90 degrees, so a car that was never moved to the spawn
    /// point can be told from one that was.
    /// </summary>
    public static readonly Vector3 SpawnPosition = new(10f, 2f, 30f);
    public static readonly Vector3 SpawnEuler = new(0f, 90f, 0f);

    public GameplayWorld()
    {
        // The builders are lambdas that run when a scene is loaded, not here. LevelCount, Level
        // and Controller can therefore be set after construction, but must be set before the load
        // they should affect.
        var catalog = new SceneCatalog()
            .Add(nameof(Scenes.MyMainMenu), 100, s => s.CreateObject("MenuRoot"))
            .Add(nameof(Scenes.MyLevelSelection), 101, s => s.CreateObject("LevelSelectionRoot"))
            .Add(nameof(Scenes.MyGamePlayGT), 5, s => BuildGameplay(s, 0))
            .Add(nameof(Scenes.MyGamePlayMega), 6, s => BuildGameplay(s, 1))
            .Add(nameof(Scenes.MyGamePlayImpossible), 7, s => BuildGameplay(s, 2))
            .Add(nameof(Scenes.MyGamePlayMultiPlayer), 102, s => BuildGameplay(s, 3));
        // Fills three blocks of 20 level scenes, with indices 8 to 27, 28 to 47 and 48 to 67; i =
        // 3 adds Level11, Level31 and Level51. The multiplayer scene has index 102 because 8 is
        // taken by Level8, and its tracks come from templates made in BuildGameplay.
        for (int i = 0; i < 20; i++)
        {
            foreach (int first in new[] { 8, 28, 48 })
            {
                int index = first + i;
                catalog.Add($"Level{index}", index, s => s.CreateObject($"Track{index}"));
            }
        }
        Host = new HeadlessHost(catalog);
    }

    public HeadlessHost Host { get; }

    // ---------- what the next gameplay scene is built with ----------

    public int LevelCount { get; set; } = 12;

    /// <summary>Adjusts every level record of the scene being built.</summary>
    public Action<Gameplay_Level_Props>? Level { get; set; }

    /// <summary>Adjusts the controller of the scene being built.</summary>
    public Action<VXM_GameController>? Controller { get; set; }

    public static readonly string[] Buttons =
    [
        "PauseBtn", "ResumeBtn", "NextBtn", "RetryBtn", "MenuBtn", "EnvironmentOkBtn", "SkipBtn",
        "SuccessOkBtn", "ReviveDeclineBtn", "StartBtn", "NitroBtn",
    ];

    // ---------- verbs ----------

    /// <summary>Chooses as level selection would and starts the host in that mode's gameplay scene.</summary>
    public VXM_GameController StartLevel(int mode, int level, int sky = 0, int vehicle = 0)
    {
        // Choose takes the vehicle before the sky, the reverse of this method's parameters. All
        // are ints, so the compiler would not notice a swap.
        Host.Start(Stuntline.Game.Menus.LevelStart.Choose(mode, level, vehicle, sky));
        Host.Step(3); // first frame, then the additive level load
        return Current;
    }

    /// <summary>
    /// Depends on the numeric values of the Scenes enum, where mode 0 maps to 5, and not on the
    /// catalog indices above.
    /// </summary>
    public static string SceneOf(int mode) => ((Scenes)(mode + 5)).ToString();

    /// <summary>
    /// Searched for on each call, since a reload destroys the old controller. Don't keep the result
    /// across a scene load.
    /// </summary>
    public VXM_GameController Current =>
        Host.Scenes.FindFirst<VXM_GameController>() ?? throw new InvalidOperationException("No gameplay controller is loaded.");

    public void Press(string button)
    {
        // NextBtn and RetryBtn exist once per result panel, so this counts on the search finding
        // active objects only: the button of the open panel is the one pressed.
        var obj = Host.Scenes.FindObject(button) ?? throw new InvalidOperationException($"No active button named '{button}'.");
        Assert.True(obj.GetComponent<UiButton>()!.Click(), $"{button} is not interactable");
    }

    public void StepSeconds(float realSeconds) => Host.StepSeconds(realSeconds);

    /// <summary>
    /// A hidden panel counts as missing here, as the search passes over inactive objects.
    /// </summary>
    public bool IsShown(string name) => Host.Scenes.FindObject(name) != null;

    public string Text(string label) => ((Host.Scenes.FindObject(label) ?? throw new InvalidOperationException($"No label '{label}'."))
        .GetComponent<UiText>()!).Text;

    /// <summary>Runs frames until the scene named <paramref name="scene"/> is active again (a reload counts once).</summary>
    public void WaitForLoadOf(string scene, VXM_GameController leaving)
    {
        // On a retry the same scene name is active before and after, so the name alone would match
        // at once. Waiting for the old controller to be destroyed proves that the reload took
        // place; pass the controller that was current before the load was triggered.
        Assert.True(Host.RunUntil(() => leaving.IsDestroyed && Host.Scenes.ActiveScene.Name == scene, 200), $"{scene} did not load");
        // The same three frames as in StartLevel, so that the additive level is loaded too.
        Host.Step(3);
    }

    // ---------- the scene ----------

    private void BuildGameplay(Scene scene, int mode)
    {
        var spawn = scene.CreateObject("SpawnPoint").At(SpawnPosition, SpawnEuler);
        var sun = scene.CreateObject("Sun").AddComponent<Light>();
        var controls = scene.CreateObject("Controls");
        var ui = new Gameplay_UI
        {
            pausePanel = Panel(scene, "PausePanel"),
            EnvironmentUnlockPanel = Panel(scene, "EnvironmentUnlockPanel"),
            levelCompletePanel = Panel(scene, "LevelCompletePanel"),
            gameCompletePanel = Panel(scene, "GameCompletePanel"),
            levelFailPanel = Panel(scene, "LevelFailPanel"),
            loadingPanel = Panel(scene, "LoadingPanel"),
            instructionPanel = Panel(scene, "InstructionPanel"),
            revivePanel = Panel(scene, "RevivePanel"),
            chancePanel = Panel(scene, "ChancePanel"),
            gameLevel = Label(scene, "LevelLabel"),
            levelTime = Label(scene, "TimeLabel"),
            totalCoins = Label(scene, "CoinsLabel"),
            startInstruction = Label(scene, "InstructionLabel"),
            voiceOverText = Label(scene, "VoiceOverLabel"),
            levelCompleteCoins = Label(scene, "LevelCompleteCoins"),
            levelFailedCoins = Label(scene, "LevelFailedCoins"),
            gameCompleteCoins = Label(scene, "GameCompleteCoins"),
            levelCompleteTotal = Label(scene, "LevelCompleteTotal"),
            levelFailTotal = Label(scene, "LevelFailTotal"),
            gameCompleteTotal = Label(scene, "GameCompleteTotal"),
        };
        // A child of the loading panel, so it is shown and hidden with it.
        var bar = scene.CreateObject("LoadingBar", ui.loadingPanel!.Transform).AddComponent<UiImage>();
        bar.Type = UiImageType.Filled;
        ui.loadingBarFill = bar;
        ui.pauseBtn = scene.CreateObject("PauseBtn");

        var levels = new Gameplay_Level_Props[LevelCount];
        for (int i = 0; i < levels.Length; i++)
        {
            // Each level gets its own record, so the Level hook can change one without touching
            // the others; the spawn point is shared by all of them.
            levels[i] = new Gameplay_Level_Props { spawnPoint = spawn.Transform, winReward = 100, loseReward = 10, survivalChances = 1 };
            if (mode == 3)
            {
                // The lambda runs later, when the template is instantiated. A for variable is
                // shared by all closures, so without this copy every track would be named after
                // the final count, such as RaceTrack12 for 12 levels.
                int n = i;
                levels[i].gameLevel = new ObjectTemplate($"RaceTrack{n}", o => o.Name = $"RaceTrack{n}");
            }
            // Called once per record and after the defaults, so whatever it sets wins.
            Level?.Invoke(levels[i]);
        }

        var root = scene.CreateObject("GameController");
        // The component is added to an active object and its fields are filled afterwards, so this
        // works as long as the controller does not read them before the builder has finished.
        var c = root.AddComponent<VXM_GameController>();
        c.gameplay_UI = ui;
        c.modeProps = [new ModeProps { gameplay_Level_Props = levels }];
        // One vehicle record is set up, so 0 is the only vehicle index that has one.
        c.playerProps = [new Gameplay_PlayerProps { player = CarTemplate, playerControls = controls, playerTextures = [Texture.Solid("Red", Color.Red)] }];
        c.selectedSkies = [Sky.Day(), new Material("Sky_Dusk"), new Material("Sky_Night"), new Material("Sky_Storm")];
        c.directionalLight = sun;
        c.boostEffect = scene.CreateObject("Boost").AddComponent<ParticleEffect>();
        c.soundProps = new GamePlay_Sounds
        {
            winSFX = Sound(scene, "WinSfx"),
            loseSFX = Sound(scene, "LoseSfx"),
            countDownSFX = Sound(scene, "TickSfx"),
            nitroSFX = Sound(scene, "NitroSfx"),
            nitroStartSFX = Sound(scene, "NitroStartSfx"),
            cheerUpSFX = Sound(scene, "CheerSfx"),
        };
        c.GameWinDelay = 1f;
        c.GameLooseDelay = 1f;
        c.PreviousScene = Scenes.MyMainMenu;
        c.CountdownForRewardedInterAd = Panel(scene, "CountdownPanel");
        c.rewardedInterSuccessPopUp = Panel(scene, "SuccessPopup");
        c.CountdownText = Label(scene, "CountdownLabel", c.CountdownForRewardedInterAd.Transform);
        // Runs after the defaults, so a test can override them. The buttons below take the
        // countdown and success panels from the controller, so replacements made here get their
        // button, but the other panels come from the local ui object: change its fields rather
        // than assigning a new one.
        Controller?.Invoke(c);

        // This button has no panel as parent, so it can be pressed from the start. The ones below
        // sit in panels that start hidden and can be pressed once their panel is open.
        Button(ui.pauseBtn, c.PauseGame);
        Button(scene.CreateObject("ResumeBtn", ui.pausePanel.Transform), c.ResumeGame);
        Button(scene.CreateObject("MenuBtn", ui.pausePanel.Transform), c.MainMenu);
        foreach (var panel in new[] { ui.levelCompletePanel, ui.gameCompletePanel })
            Button(scene.CreateObject("NextBtn", panel!.Transform), c.NextLevel);
        foreach (var panel in new[] { ui.levelCompletePanel, ui.gameCompletePanel, ui.levelFailPanel })
            Button(scene.CreateObject("RetryBtn", panel!.Transform), c.RetryLevel);
        Button(scene.CreateObject("EnvironmentOkBtn", ui.EnvironmentUnlockPanel.Transform), c.EnvironmentUnlockOK);
        Button(scene.CreateObject("SkipBtn", c.CountdownForRewardedInterAd.Transform), c.SkipDoubleReward);
        Button(scene.CreateObject("SuccessOkBtn", c.rewardedInterSuccessPopUp.Transform), c.CloseSuccessPanel);
        Button(scene.CreateObject("ReviveDeclineBtn", ui.revivePanel.Transform), c.ShowFinalPanels);
        Button(scene.CreateObject("StartBtn", ui.instructionPanel.Transform), c.StartPlaying);
    }

    /// <summary>
    /// The vehicle: a rigid body (without gravity, since the test levels have no road), a paintable
    /// body material, glass, two sounds and a revive probe.
    /// </summary>
    public static readonly ObjectTemplate CarTemplate = new("Car", car =>
    {
        car.Tag = Tags.playerTag;
        car.AddComponent<Rigidbody>().UseGravity = false;
        car.AddComponent<ReviveProbe>();
        car.AddComponent<MeshRenderer>().SharedMaterials = [new Material("Car_Body_Paint"), new Material("Glass"), new Material("car_body_trim")];
        car.CreateChild("Engine").AddComponent<AudioSource>().Clip = Clip;
        car.CreateChild("Horn").AddComponent<AudioSource>().Clip = Clip;
    });

    /// <summary>
    /// Silent samples, so no audio file is needed. CarTemplate is initialised before this field,
    /// which is fine because its lambda reads Clip only when a car is made.
    /// </summary>
    public static readonly AudioClip Clip = AudioClip.FromSamples("blip", new float[64]);

    private static GameObject Panel(Scene scene, string name)
    {
        var panel = scene.CreateObject(name);
        // Panels start hidden, so a test that finds one shown knows that the controller opened it.
        panel.SetActive(false);
        return panel;
    }

    private static UiText Label(Scene scene, string name, Transform? parent = null) => scene.CreateObject(name, parent).AddComponent<UiText>();

    private static AudioSource Sound(Scene scene, string name)
    {
        var s = scene.CreateObject(name).AddComponent<AudioSource>();
        s.Clip = Clip;
        // Keeps the sound quiet until game code plays it, so a playing source means that it was
        // triggered.
        s.PlayOnEnable = false;
        return s;
    }

    private static void Button(GameObject obj, Action onClick) => obj.AddComponent<UiButton>().OnClick.AddListener(onClick);
}

/// <summary>Stands in for the vehicle manager's reset after a revive.</summary>
public sealed class ReviveProbe : Component, IRevivableVehicle
{
    /// <summary>
    /// Only ResetValues raises this, so the count tells whether a revive reset the car, and whether
    /// it did so more than once.
    /// </summary>
    public int Resets { get; private set; }
    public void ResetValues() => Resets++;
}

/// <summary>An ad manager whose ads are loaded or not as the test says, and which records what it was asked.</summary>
public sealed class FakeAds : IAdsManager
{
    /// <summary>
    /// The test alone sets the two loaded flags: showing an ad does not clear them, and requesting
    /// one does not set them.
    /// </summary>
    public bool RewardedInterstitialLoaded { get; set; }
    public bool RewardedVideoLoaded { get; set; }
    public List<string> Calls { get; } = new();
    public Action? Reward { get; private set; }
    public Action? Skip { get; private set; }

    public void RequestAndShowBanner() => Calls.Add(nameof(RequestAndShowBanner));
    public void HideBanner() => Calls.Add(nameof(HideBanner));
    public void RequestAndShowAdaptiveBanner() => Calls.Add(nameof(RequestAndShowAdaptiveBanner));
    public void HideAdaptiveBanner() => Calls.Add(nameof(HideAdaptiveBanner));
    /// <summary>
    /// The placeholder is appended after a colon, so a test can check where the ad was asked for as
    /// well as that it was.
    /// </summary>
    public void ShowInterstitialAd(AD_Placeholders placeHolder) => Calls.Add($"{nameof(ShowInterstitialAd)}:{placeHolder}");
    public void RequestRewardedInterstitial() => Calls.Add(nameof(RequestRewardedInterstitial));
    /// <summary>
    /// The availability queries are not added to Calls, so polling them does not disturb the
    /// recorded list.
    /// </summary>
    public bool IsRewardedInterstitialAvailable() => RewardedInterstitialLoaded;
    public bool IsRewardedVideoAvailable() => RewardedVideoLoaded;

    /// <summary>
    /// Neither action is run here. The test calls Reward or Skip itself to play out the ad's
    /// ending; both are null until the first show, and a later show replaces them.
    /// </summary>
    public void ShowRewardedInterstitialAd(Action RewardFuction, Action skipFunction)
    {
        Calls.Add(nameof(ShowRewardedInterstitialAd));
        Reward = RewardFuction;
        Skip = skipFunction;
    }
}
