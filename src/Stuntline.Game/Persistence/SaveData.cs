namespace Stuntline.Game.Persistence;

/// <summary>
/// The player's lasting progress: one shared record, mirrored by the save file. Scene controllers
/// change it in place and ask for a delayed save; <see cref="VXM_SaveLoad"/> reads and writes it.
/// Main thread only.
/// </summary>
[Serializable]
public sealed class SaveData
{
    /// <summary>The shared record; not part of the file.</summary>
    public static SaveData? instance;

    /// <summary>The shared record, created with the defaults on first access.</summary>
    public static SaveData Instance => instance ??= new SaveData();

    // Members in the order the file lists them.
    public int LevelsUnlocked = 1;
    public int EventsUnlocked;
    public int SelectedAvatar;
    public int GTLevelsUnlocked = 1;
    public int MegaLevelsUnlocked = 1;
    public int ImpossibleLevelsUnlocked = 1;
    public int MultiplayerLevelsUnlocked = 1;
    /// <summary>Empty until the player names the profile.</summary>
    public string ProfileName = "";
    public bool ProfileCreated;
    public bool isSound = true;
    public bool isMusic = true;
    public bool isVibration = true;
    public bool isRightControls = true;
    public int Coins;
    public List<PlayerProps> Players = new();
    /// <summary>Digest written with the file; empty until the record is first saved. Nothing checks it.</summary>
    public string hashOfSaveData = "";

    public SaveData()
    {
    }

    /// <summary>A record with the defaults and these values; <paramref name="_players"/> is kept, not copied.</summary>
    public SaveData(int gtLevels, int megaLevels, int impossibleLevels, int multiplayerLevels, int levelsUnlocked,
        int eventsUnlocked, int coins, bool soundOn, bool musicOn, bool vibrationOn, bool rightControls,
        List<PlayerProps> _players)
    {
        GTLevelsUnlocked = gtLevels;
        MegaLevelsUnlocked = megaLevels;
        ImpossibleLevelsUnlocked = impossibleLevels;
        MultiplayerLevelsUnlocked = multiplayerLevels;
        LevelsUnlocked = levelsUnlocked;
        EventsUnlocked = eventsUnlocked;
        Coins = coins;
        isSound = soundOn;
        isMusic = musicOn;
        isVibration = vibrationOn;
        isRightControls = rightControls;
        Players = _players;
    }

    /// <summary>
    /// Adds coins (a negative amount takes them away), saturating at 0 and <see cref="int.MaxValue"/>,
    /// so a large balance plus a reward never wraps round to a negative one. Every change of the
    /// balance goes through here or <see cref="TrySpendCoins"/>.
    /// </summary>
    public void AddCoins(int amount) => Coins = SaturatingAdd(Coins, amount);

    /// <summary>Takes <paramref name="price"/> coins if the balance covers it; false (and no change) otherwise or for a negative price.</summary>
    public bool TrySpendCoins(int price)
    {
        if (price < 0 || Coins < price) return false;
        Coins -= price;
        return true;
    }

    /// <summary><paramref name="value"/> + <paramref name="amount"/>, held within 0 to <see cref="int.MaxValue"/>.</summary>
    public static int SaturatingAdd(int value, int amount) => (int)Math.Clamp((long)value + amount, 0L, int.MaxValue);

    /// <summary>The unlocked-level counter of a mode (0 GT, 1 mega, 2 impossible, 3 multiplayer); null for any other index.</summary>
    public int? GetLevelsUnlocked(int mode) => mode switch
    {
        0 => GTLevelsUnlocked,
        1 => MegaLevelsUnlocked,
        2 => ImpossibleLevelsUnlocked,
        3 => MultiplayerLevelsUnlocked,
        _ => null,
    };

    /// <summary>Sets the counter of a mode; any other index is ignored.</summary>
    public void SetLevelsUnlocked(int mode, int value)
    {
        switch (mode)
        {
            case 0: GTLevelsUnlocked = value; break;
            case 1: MegaLevelsUnlocked = value; break;
            case 2: ImpossibleLevelsUnlocked = value; break;
            case 3: MultiplayerLevelsUnlocked = value; break;
        }
    }
}

/// <summary>One vehicle's entry in the save record, in the order of the vehicle-selection list.</summary>
[Serializable]
public sealed class PlayerProps
{
    public string playerName = "";
    public int playerHealth;
    public int playerDamage;
    public int playerRange;
    public bool isLocked = true;
}
