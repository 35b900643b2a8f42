using System.Globalization;
using System.Numerics;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Engine.Timing;
using Stuntline.Engine.UI;
using Stuntline.Game.Effects;
using Stuntline.Game.Persistence;
using Stuntline.Game.Services;
using GameScene = Stuntline.Game.Persistence.Scenes;

namespace Stuntline.Game.Gameplay;

/// <summary>
/// The controller of a gameplay scene: puts the chosen level and vehicle into the scene, runs the
/// timer, nitro, pause and captions, and settles the run (revive, completion, failure, rewards,
/// offers, result panels, leaving the scene). The scene sets the public editor fields before the
/// object becomes active; every reference is optional. Main thread only.
/// </summary>
public sealed partial class VXM_GameController : Component
{
    // ---------- editor-set ----------

    public GamePlay_Sounds soundProps = new();
    public Gameplay_UI gameplay_UI = new();
    public Gameplay_PlayerProps[] playerProps = [];
    /// <summary>The scene's levels; only entry 0 is used, since each scene holds its own mode.</summary>
    public ModeProps[] modeProps = [];
    /// <summary>The special levels this scene drives, by special level index (see <see cref="GameManager.selectedSpecialLevel"/>).</summary>
    public Gameplay_Level_Props[] specialLevels = [];
    /// <summary>Skybox per sky index.</summary>
    public Material?[] selectedSkies = [];
    /// <summary>Full-screen image whose blur material shows the speed blur.</summary>
    public UiImage? blurImage;
    public ParticleEffect? boostEffect;
    /// <summary>The sun; dimmed for sky 2.</summary>
    public Light? directionalLight;

    /// <summary>Development start: take the choices from the five 1-based fields below.</summary>
    public bool isDebug;
    public int currentMode = 1;
    public int playLevel = 1;
    public int currentPlayer = 1;
    public int currentTexture = 1;
    public int currentSky = 1;

    /// <summary>Where the gameplay's menu button leads.</summary>
    public GameScene PreviousScene = GameScene.MyLevelSelection;
    public GameScene NextScene = GameScene.MyGamePlay;
    /// <summary>Seconds of game time between the end of a run and its result.</summary>
    public float GameWinDelay = 2f;
    public float GameLooseDelay = 2f;
    public AD_Placeholders SequenceID = AD_Placeholders.Gameplay;
    /// <summary>The reward-doubling offer panel and its success popup.</summary>
    public GameObject? CountdownForRewardedInterAd;
    public GameObject? rewardedInterSuccessPopUp;
    public UiText? CountdownText;

    // ---------- run-time ----------

    /// <summary>Material of <see cref="blurImage"/>; its float "_Size" is the blur strength.</summary>
    public Material? blurMat;
    /// <summary>The nitro button is held.</summary>
    public bool isNitro;
    /// <summary>Time left on the level timer.</summary>
    public int totalMinutes, totalSeconds;
    public string? levelTime;
    public string? _Minutes, _Seconds;
    public string _Zero = "0";
    public string _Colon = " : ";
    public bool timerPaused;
    public bool isGameComplete, isLevelComplete, isVideoAvailable;
    /// <summary>Zero-based index of the level being played.</summary>
    public int currentLevel;
    /// <summary>Coins paid in this scene by completion and the reward calculation; the base of the doubling.</summary>
    public int totalReward;
    /// <summary>Crashes already answered by a revive.</summary>
    public int deadCount;
    public Stuntline.Engine.Physics.Rigidbody? activeCarRB;
    public GameObject? activeCar;
    /// <summary>Revive point: position, and Euler angles in degrees.</summary>
    public Vector3 resetPosition, resetRotation;
    public string[] voiceOverTexts = ["AMAZING!", "IMPRESSIVE!", "ROCK ON!"];
    /// <summary>The doubling interstitial was watched; the result panel shows no further interstitial.</summary>
    public bool rewardedInterShown;
    public WaitSeconds countDownTimerDelay = Wait.RealSeconds(1f);
    public WaitSeconds countDownTimerDelay01 = Wait.RealSeconds(0.1f);
    /// <summary>The scene load started by leaving the scene, once it has begun.</summary>
    public SceneLoadOperation? sceneLoad;

    private GameManager _gamemanager = null!;
    private IAdsManager? _myadsmanager;
    private SaveData _savedata = null!;
    private LogEvents _logevent = null!;

    private readonly Gameplay_Level_Props noLevel = new();

    /// <summary>The ad manager if one exists now: looked up at each use, since it may come or go while the scene runs.</summary>
    private IAdsManager? Ads => _myadsmanager = AdsManagers.Current;

    private AudioWorld Audio => Host.Audio();

    /// <summary>The record of the level being played; an empty one when the scene has none at that index.</summary>
    public Gameplay_Level_Props CurrentLevelProps
    {
        get
        {
            var levels = LevelList;
            return currentLevel >= 0 && currentLevel < levels.Length && levels[currentLevel] != null ? levels[currentLevel] : noLevel;
        }
    }

    /// <summary>Number of levels of this scene's mode.</summary>
    public int LevelCount => LevelList.Length;

    private Gameplay_Level_Props[] LevelList =>
        PlayingSpecialLevel ? specialLevels : modeProps.Length > 0 && modeProps[0]?.gameplay_Level_Props is { } list ? list : [];

    /// <summary>A special level is being played: it pays coins but moves no mode's counter.</summary>
    public bool PlayingSpecialLevel { get; private set; }

    private Gameplay_PlayerProps? CurrentPlayerProps =>
        currentPlayer >= 0 && currentPlayer < playerProps.Length ? playerProps[currentPlayer] : null;

    protected override void OnCreate()
    {
        _gamemanager = GameManager.Instance;
        _myadsmanager = AdsManagers.Current;
        _savedata = SaveData.Instance;
        _logevent = LogEvents.Instance;

        Time.TimeScale = 1f;
        Audio.Paused = false;
        BgSoundController.Release();

        _gamemanager.totalKills = 0;
        _gamemanager.objectivesAchieved = 0;
        _gamemanager.playerRank = 0;
        _gamemanager.showStats = false;
        _gamemanager.isFinished = false;

        SetActive(gameplay_UI.pauseBtn, false);

        if (!_gamemanager.Initialized)
        {
            _gamemanager.Initialized = true;
            VXM_SaveLoad.LoadProgress();
        }

        if (isDebug)
        {
            _gamemanager.selectedPlayer = currentPlayer - 1;
            _gamemanager.selectedLevel = playLevel - 1;
            _gamemanager.selectedTexture = currentTexture - 1;
            _gamemanager.currentMode = currentMode - 1;
            _gamemanager.selectedSky = currentSky - 1;
        }

        PlayingSpecialLevel = _gamemanager.selectedSpecialLevel >= 0;
        currentLevel = PlayingSpecialLevel ? _gamemanager.selectedSpecialLevel : _gamemanager.selectedLevel;
        currentPlayer = _gamemanager.selectedPlayer;
        currentSky = _gamemanager.selectedSky;
        currentMode = 0;

        // The saved side of the driving controls is in force in every level, not only once picked again.
        Stuntline.Vehicles.Control.VehicleSettings.Instance.MobileController = _savedata.isRightControls
            ? Stuntline.Vehicles.Control.MobileControllerMode.TouchButtons
            : Stuntline.Vehicles.Control.MobileControllerMode.SteeringWheel;

        SetText(gameplay_UI.gameLevel, (currentLevel + 1).ToString(CultureInfo.InvariantCulture));
        SetText(gameplay_UI.totalCoins, _savedata.Coins.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnStart()
    {
        StartSequence(SetInitialProps());
        GamePlaySettings();

        if (blurImage != null)
        {
            blurMat = blurImage.GetComponent<ScreenBlur>()?.Material;
            blurMat?.SetFloat(Material.BlurSizeProperty, 0f);
        }

        if (RunPrefix is { } prefix) SendEvent(prefix + LevelNumber + "_started", "started");

        Ads?.RequestAndShowBanner();
        CallLater(nameof(RequestRewardedInterstitial), RequestRewardedInterstitial, 1f);
    }

    private void RequestRewardedInterstitial() => Ads?.RequestRewardedInterstitial();

    // ---------- small shared steps ----------

    private string LevelNumber => (currentLevel + 1).ToString(CultureInfo.InvariantCulture);

    private string? RunPrefix => PlayingSpecialLevel ? "special_level_" : LevelPrefix(_gamemanager.currentMode);

    private static string? LevelPrefix(int mode) => mode switch
    {
        0 => "gt_stunts_level_",
        1 => "mega_ramp_level_",
        2 => "impossible_level_",
        3 => "multiplayer_level_",
        _ => null,
    };

    private void SendEvent(string name, string value) => _logevent.Event(name, name, value);

    private static void SetActive(GameObject? obj, bool active)
    {
        if (GameObject.Exists(obj)) obj!.SetActive(active);
    }

    private static void SetText(UiText? label, string text)
    {
        if (label != null && Component.Exists(label)) label.Text = text;
    }

    private static void Play(AudioSource? source)
    {
        if (source != null && Component.Exists(source)) source.Play();
    }

    private static void Stop(AudioSource? source)
    {
        if (source != null && Component.Exists(source)) source.Stop();
    }

    private void SetPlayerControls(bool shown) => SetActive(CurrentPlayerProps?.playerControls, shown);

    /// <summary>
    /// Whether the pause key may pause a run under way now (driving, a crash's countdown, the moment
    /// at the finish before the results): not paused already and no panel with choices of its own up.
    /// </summary>
    public bool CanPause
    {
        get
        {
            if (timerPaused) return false;
            var ui = gameplay_UI;
            GameObject?[] choices =
            [
                ui.instructionPanel, ui.levelCompletePanel, ui.gameCompletePanel, ui.levelFailPanel, ui.revivePanel,
                ui.EnvironmentUnlockPanel, ui.loadingPanel, CountdownForRewardedInterAd, rewardedInterSuccessPopUp,
            ];
            foreach (var panel in choices)
                if (GameObject.Exists(panel) && panel!.ActiveSelf) return false;
            return true;
        }
    }

    private void StartDelaySave() => StartSequence(delaySave());

    private System.Collections.IEnumerator delaySave()
    {
        yield return Wait.RealSeconds(0.2f);
        VXM_SaveLoad.SaveProgress();
    }
}
