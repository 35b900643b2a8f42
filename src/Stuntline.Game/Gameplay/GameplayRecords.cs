using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Engine.UI;

namespace Stuntline.Game.Gameplay;

// The records a gameplay scene sets on its controller, as an editor would; the game only reads them.

/// <summary>One mode's levels, by zero-based level index.</summary>
[Serializable]
public sealed class ModeProps
{
    public Gameplay_Level_Props[] gameplay_Level_Props = [];
}

/// <summary>One level: its track, start, rewards, revives, bonuses and timer.</summary>
[Serializable]
public sealed class Gameplay_Level_Props
{
    /// <summary>The track, instantiated at setup in mode 3 only.</summary>
    public ObjectTemplate? gameLevel;
    /// <summary>Where the vehicle starts; also its first revive point.</summary>
    public Transform? spawnPoint;
    public int winReward;
    public int loseReward;
    /// <summary>Revives after a crash before the level fails.</summary>
    public int survivalChances;
    public bool isKillingIncluded;
    public int targetsToKill;
    public int perKillReward;
    public bool isObjecttiveIncluded;
    public int totalObjectives;
    public int perObjectiveReward;
    public bool isTimeBased;
    /// <summary>The level's full time; the timer starts from it.</summary>
    public int timeInSeconds;
    /// <summary>Time bonus for finishing with the whole time left.</summary>
    public int timeReward;
    public bool failOnTimeUp;
    public bool showInstruction;
    public string levelInstruction = "";
}

/// <summary>One drivable vehicle, by <c>selectedPlayer</c>.</summary>
[Serializable]
public sealed class Gameplay_PlayerProps
{
    /// <summary>The complete vehicle: model, rigid body, wheels, car controller and its game components.</summary>
    public ObjectTemplate? player;
    /// <summary>The vehicle's on-screen driving controls.</summary>
    public GameObject? playerControls;
    public GameObject? playerCamera;
    /// <summary>Body textures, by <c>selectedTexture</c>.</summary>
    public Texture?[] playerTextures = [];
}

/// <summary>The gameplay UI: panels, labels and the loading bar.</summary>
[Serializable]
public sealed class Gameplay_UI
{
    public GameObject? pausePanel;
    public GameObject? EnvironmentUnlockPanel;
    public GameObject? levelCompletePanel;
    public GameObject? gameCompletePanel;
    public GameObject? levelFailPanel;
    public GameObject? loadingPanel;
    public GameObject? instructionPanel;
    public GameObject? revivePanel;
    public GameObject? chancePanel;
    public GameObject? pauseBtn;
    public UiText? gameLevel;
    public UiText? levelTime;
    public UiText? totalCoins;
    public UiText? totalKills;
    public UiText? startInstruction;
    public UiText? loadProgressText;
    public UiText? voiceOverText;
    public UiText? levelCompleteCoins;
    public UiText? levelFailedCoins;
    public UiText? gameCompleteCoins;
    public UiText? levelCompleteTotal;
    public UiText? levelFailTotal;
    public UiText? gameCompleteTotal;
    /// <summary>Fill-amount bar of the loading panel.</summary>
    public UiImage? loadingBarFill;
}

/// <summary>The gameplay sounds.</summary>
[Serializable]
public sealed class GamePlay_Sounds
{
    public AudioSource? defaultBtnSFX;
    public AudioSource? winSFX;
    public AudioSource? loseSFX;
    public AudioSource? gameCompleteSFX;
    /// <summary>One tick of the level timer.</summary>
    public AudioSource? countDownSFX;
    /// <summary>Looping boost sound.</summary>
    public AudioSource? nitroSFX;
    public AudioSource? nitroStartSFX;
    public AudioSource? nitroPickSFX;
    public AudioSource? checkPointSFX;
    /// <summary>Crowd cheer at the finish.</summary>
    public AudioSource? cheerUpSFX;
}
