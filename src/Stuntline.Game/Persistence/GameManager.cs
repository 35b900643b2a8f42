namespace Stuntline.Game.Persistence;

/// <summary>
/// What passes from one scene to the next without being saved: the player's choices, whether the
/// save file has been read in this process, and how the current run stands. One instance for the
/// whole process. Main thread only.
/// </summary>
public sealed class GameManager
{
    private static GameManager? instance;

    public static GameManager Instance => instance ??= new GameManager();

    /// <summary>Drops the shared instance so the next access starts afresh (tests).</summary>
    internal static void ResetInstance() => instance = null;

    /// <summary>The save file has been read (or written) in this process.</summary>
    public bool Initialized;

    // The sky announced after level index 3, 6 or 9, per mode, in this process only.
    public bool SkyBox2UnLock, SkyBox3UnLock, SkyBox4UnLock;
    public bool mode2SkyBox2UnLock, mode2SkyBox3UnLock, mode2SkyBox4UnLock;
    public bool mode3SkyBox2UnLock, mode3SkyBox3UnLock, mode3SkyBox4UnLock;

    /// <summary>The player's run is over or interrupted.</summary>
    public bool isFinished;
    public int objectivesAchieved;
    /// <summary>Zero-based index of the chosen vehicle.</summary>
    public int selectedPlayer;
    /// <summary>Zero-based index of the level to play.</summary>
    public int selectedLevel;
    public int totalKills;
    /// <summary>Zero-based index of the vehicle body texture.</summary>
    public int selectedTexture;
    /// <summary>0 GT stunts, 1 mega ramp, 2 impossible, 3 multiplayer.</summary>
    public int currentMode;
    /// <summary>The level's result is being shown; the level timer stops.</summary>
    public bool showStats;
    /// <summary>Zero-based sky index.</summary>
    public int selectedSky;
    /// <summary>Index of the special level being played, or -1 while a mode's own level is played.</summary>
    public int selectedSpecialLevel = -1;
    /// <summary>Finishing position of the player: 1 is first.</summary>
    public int playerRank;
}
