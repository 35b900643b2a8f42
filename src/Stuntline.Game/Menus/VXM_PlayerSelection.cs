using System.Collections;
using System.Globalization;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.UI;
using Stuntline.Game.Persistence;
using Stuntline.Game.Services;
using Stuntline.Sdk.Ads;
using static Stuntline.Game.Menus.MenuSteps;
using GameScene = Stuntline.Game.Persistence.Scenes;

namespace Stuntline.Game.Menus;

/// <summary>Audio sources of vehicle selection.</summary>
[Serializable]
public sealed class PlayerSelection_Sounds
{
    public AudioSource? bgMusic, defaultBtnSFX, nextBtnSFX, backBtnSFX, selectionBtnSFX, purchasingSFX;
    public bool sameBGMInNextScene;
}

/// <summary>Widgets of vehicle selection.</summary>
[Serializable]
public sealed class PlayerSelectionUI
{
    public UiButton? buyBtn, nextBtn;
    public UiImage? profileImg;
    /// <summary>The price tag of a locked vehicle; its first child carries the price label.</summary>
    public UiImage? buyingCoinSlot;
    public UiImage? loadingFillBar;
    public UiText? profileName, requiredCoins, totalCoins, notEnoughCoins;
    public GameObject? buyingPopup;
    public GameObject? rightBtn, leftBtn;
    public GameObject? loadingPanel;
    public UiText? loadProgressText;
    /// <summary>The vehicle's name over the showroom.</summary>
    public UiText? vehicleName;
    /// <summary>"3 / 6": which vehicle of how many is on show.</summary>
    public UiText? vehicleCounter;
}

/// <summary>Stat bars and texts of the vehicle on show.</summary>
[Serializable]
public sealed class PlayerStats
{
    public UiText? playerName;
    public UiImage? healthFill, damageFill, rangeFill;
    public UiText? speedText, accelText, brakeText;
}

/// <summary>One vehicle of the selection list, as the scene sets it up.</summary>
[Serializable]
public sealed class PlayerProperties
{
    public enum UnlockType
    {
        none = 0,
        withCoins = 2,
        withBoth = 3,
    }

    public string playerName = "";
    public int playerHealth;
    public int playerDamage;
    public int playerRange;
    public GameObject? playerObject;
    public bool isLocked;
    public UnlockType unlockType;
    public int unlockCoins;
    public bool isCoinBased;
    /// <summary>The scene's name and stats overwrite the saved ones at every scene start.</summary>
    public bool updateNow;

    /// <summary>Editor hook: locking resets the unlock type; unlocking clears the coin flag.</summary>
    public void IsLockedChanged()
    {
        if (isLocked) unlockType = UnlockType.none;
        else isCoinBased = false;
    }

    /// <summary>Editor hook: the coin price applies exactly for the coin unlock types.</summary>
    public void UnlockTypeChanged() => isCoinBased = unlockType is UnlockType.withCoins or UnlockType.withBoth;
}

/// <summary>
/// Vehicle selection: browse the vehicles one at a time with their stats, unlock a locked one with
/// coins, and go on with an unlocked one to level selection (or back to the main menu). Keeps the
/// saved vehicle list in step with the scene's list, matched by index.
/// </summary>
public sealed class VXM_PlayerSelection : Component
{
    public PlayerSelection_Sounds soundProps = new();
    public PlayerSelectionUI uIElements = new();
    public PlayerStats playerStats = new();
    public Sprite?[] playerAvatars = [];
    public PlayerProperties[] playerProps = [];
    public GameScene PreviousScene = GameScene.MyMainMenu;
    public GameScene NextScene = GameScene.MyLevelSelection;
    public AD_Placeholders SequenceID = AD_Placeholders.PlayerSelection;

    private int playerCounter;
    private readonly List<PlayerProps> tempProps = new();
    private bool leaving;

    private GameManager _gamemanager = null!;
    private SaveData _savedata = null!;

    private IAdsManager? _myadsmanager => AdsManagers.Current;

    /// <summary>Index of the vehicle on show.</summary>
    public int PlayerCounter => playerCounter;

    private int Count => playerProps.Length;

    private PlayerProperties? OnShow => playerCounter >= 0 && playerCounter < Count ? playerProps[playerCounter] : null;

    protected override void OnStart()
    {
        _gamemanager = GameManager.Instance;
        bool firstScene = EnsureSaveLoaded();
        _savedata = SaveData.Instance;
        Time.TimeScale = 1f;
        Host.Audio().Paused = false;
        _gamemanager.showStats = false;
        _gamemanager.isFinished = false;
        if (firstScene) StartDelaySave();
        _myadsmanager?.RequestAndShowBanner();

        SetInitialValues();
        if (!_savedata.isMusic) Host.Audio().Volume = 0f;
        GetPlayerInfo();
        SetText(uIElements.profileName, VXM_MainMenu.ShownProfileName(_savedata));
        int avatar = _savedata.SelectedAvatar;
        if (uIElements.profileImg != null && avatar >= 0 && avatar < playerAvatars.Length && playerAvatars[avatar] != null)
            uIElements.profileImg.Sprite = playerAvatars[avatar];
        LogEvents.Instance.Event("player_selection_started", "player_selection_started", "started");
        _myadsmanager?.ShowInterstitialAd(SequenceID);
        ShowArrows();
        if (PromotedChoice.Take(Host, HouseCreativeKind.Vehicle) is { } promoted) ShowPromoted(promoted.Kind, promoted.Index);
    }

    /// <summary>
    /// A clicked house advert: a vehicle is put on show (locked ones too, with their price); a mode
    /// or a level goes on to the level selection with the vehicle on show, when it is the player's.
    /// </summary>
    public bool ShowPromoted(HouseCreativeKind kind, int index)
    {
        if (leaving) return false;
        if (kind == HouseCreativeKind.Vehicle)
        {
            if (index >= Count) return false;
            if (uIElements.buyingPopup is { ActiveSelf: true }) CancelPopup();
            ScrollSelect(index);
            return true;
        }
        if (OnShow is not { isLocked: false }) return false;
        PromotedChoice.Keep(Host, kind, index);
        PlayLevel();
        return true;
    }

    protected override void OnUpdate()
    {
        if (!BackPressed(Host) || leaving) return;
        if (uIElements.buyingPopup is { ActiveSelf: true }) CancelPopup();
        else BackBtn();
    }

    protected override void OnLateUpdate() => LerpStats();

    // ---------- the saved list ----------

    private void SetInitialValues()
    {
        var saved = _savedata.Players;
        tempProps.Clear();
        tempProps.AddRange(saved);
        int n = saved.Count, m = Count;
        if (n < m)
        {
            for (int i = 0; i < m; i++)
            {
                if (playerProps[i].updateNow && i < saved.Count) UpdateData(i);
                else if (i >= saved.Count) AddNewData(i);
            }
        }
        else
        {
            for (int i = 0; i < m; i++)
                if (playerProps[i].updateNow && saved.Count > 0) UpdateData(i);
        }
        for (int i = 0; i < m; i++)
        {
            var p = playerProps[i];
            // A damaged file may hold an empty entry: the scene's vehicle takes its place.
            var entry = saved[i] ??= new PlayerProps { playerName = p.playerName, playerHealth = p.playerHealth, playerDamage = p.playerDamage, playerRange = p.playerRange, isLocked = p.isLocked };
            p.playerName = entry.playerName;
            p.playerRange = entry.playerRange;
            p.playerHealth = entry.playerHealth;
            p.playerDamage = entry.playerDamage;
            p.isLocked = entry.isLocked;
        }
        StartDelaySave();
    }

    private void UpdateData(int i)
    {
        var p = playerProps[i];
        var entry = _savedata.Players[i] ??= new PlayerProps();
        entry.playerName = p.playerName;
        entry.playerRange = p.playerRange;
        entry.playerHealth = p.playerHealth;
        entry.playerDamage = p.playerDamage;
    }

    private void AddNewData(int i)
    {
        var p = playerProps[i];
        _savedata.Players.Add(new PlayerProps
        {
            playerName = p.playerName,
            playerRange = p.playerRange,
            playerHealth = p.playerHealth,
            playerDamage = p.playerDamage,
            isLocked = p.isLocked,
        });
    }

    // ---------- the display ----------

    private void GetPlayerInfo()
    {
        SetText(uIElements.totalCoins, _savedata.Coins <= 0 ? "000" : _savedata.Coins.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < Count; i++)
            if (i != playerCounter) SetActive(playerProps[i].playerObject, false);
        if (OnShow is not { } p)
        {
            SetActive(uIElements.buyBtn?.GameObject, false);
            SetActive(uIElements.nextBtn?.GameObject, false);
            return;
        }
        SetText(playerStats.speedText, (p.playerHealth + 100).ToString(CultureInfo.InvariantCulture) + "km/h");
        SetText(playerStats.accelText, p.playerDamage.ToString(CultureInfo.InvariantCulture) + "m/s");
        SetText(playerStats.brakeText, p.playerRange.ToString(CultureInfo.InvariantCulture) + "watt");
        SetText(playerStats.playerName, p.playerName);
        SetText(uIElements.vehicleName, p.playerName);
        SetText(uIElements.vehicleCounter, $"{playerCounter + 1} / {Count}");
        SetActive(p.playerObject, true);
        var slot = uIElements.buyingCoinSlot;
        if (!p.isLocked)
        {
            SetActive(slot?.GameObject, false);
            SetActive(uIElements.buyBtn?.GameObject, false);
            SetActive(uIElements.nextBtn?.GameObject, true);
        }
        else
        {
            if (p.unlockType is PlayerProperties.UnlockType.withCoins or PlayerProperties.UnlockType.withBoth) SetActive(slot?.GameObject, true);
            if (slot != null && slot.Transform.ChildCount > 0)
                SetText(slot.Transform.GetChild(0).GetComponentInChildren<UiText>(), p.unlockCoins.ToString(CultureInfo.InvariantCulture));
            SetActive(uIElements.buyBtn?.GameObject, true);
            SetActive(uIElements.nextBtn?.GameObject, false);
        }
        // Focus follows the main action, so one Enter buys or goes on.
        var ui = UiSystem.For(Host);
        if (ui.Focused is { } f && (f == uIElements.buyBtn || f == uIElements.nextBtn) && !f.IsActiveAndEnabled)
            ui.SetFocus(p.isLocked ? uIElements.buyBtn : uIElements.nextBtn, ui.FocusVisible);
    }

    private void LerpStats()
    {
        if (OnShow is not { } p) return;
        float k = Math.Clamp(3f * Time.DeltaTime, 0f, 1f);
        Glide(playerStats.healthFill, p.playerHealth, k);
        Glide(playerStats.damageFill, p.playerDamage, k);
        Glide(playerStats.rangeFill, p.playerRange, k);
    }

    private static void Glide(UiImage? bar, int stat, float k)
    {
        if (bar == null || !Component.Exists(bar)) return;
        bar.FillAmount += (stat / 100f - bar.FillAmount) * k;
    }

    // Arrows show only where there is somewhere to go.
    private void ShowArrows()
    {
        SetActive(uIElements.leftBtn, playerCounter > 0);
        SetActive(uIElements.rightBtn, playerCounter < Count - 1);
    }

    // ---------- browsing ----------

    public void RightSeletionBtn()
    {
        Play(soundProps.selectionBtnSFX);
        if (playerCounter < Count - 1)
        {
            SetActive(uIElements.leftBtn, true);
            playerCounter++;
            GetPlayerInfo();
        }
        if (playerCounter + 1 >= Count) HideArrow(uIElements.rightBtn, uIElements.leftBtn);
        _gamemanager.selectedPlayer = playerCounter;
    }

    public void LeftSelectionBtn()
    {
        Play(soundProps.selectionBtnSFX);
        if (playerCounter > 0)
        {
            SetActive(uIElements.rightBtn, true);
            playerCounter--;
            GetPlayerInfo();
        }
        if (playerCounter == 0) HideArrow(uIElements.leftBtn, uIElements.rightBtn);
        _gamemanager.selectedPlayer = playerCounter;
    }

    // An arrow hidden at the end of the list hands its focus to the other one: left to fall to
    // the first button on screen, the next Enter would press BACK and leave the garage.
    private void HideArrow(GameObject? arrow, GameObject? other)
    {
        var ui = UiSystem.For(Host);
        bool focused = arrow != null && ui.Focused is { } f && f.GameObject == arrow;
        SetActive(arrow, false);
        if (focused && other?.GetComponent<UiButton>() is { IsActiveAndEnabled: true } back) ui.SetFocus(back, ui.FocusVisible);
    }

    /// <summary>Steps through the list, wrapping at both ends; any step size is taken round the list.</summary>
    public void SelectVehicle(int vehicleIndex)
    {
        if (Count == 0) return;
        Play(soundProps.selectionBtnSFX);
        playerCounter = (int)(((long)playerCounter + vehicleIndex) % Count);
        if (playerCounter < 0) playerCounter += Count;
        _gamemanager.selectedPlayer = playerCounter;
        SetShown(uIElements.notEnoughCoins, false);
        GetPlayerInfo();
        ShowArrows();
    }

    /// <summary>Shows a vehicle directly; an index outside the list is ignored.</summary>
    public void ScrollSelect(int selectIndex)
    {
        if (selectIndex < 0 || selectIndex >= Count) return;
        playerCounter = selectIndex;
        _gamemanager.selectedPlayer = selectIndex;
        GetPlayerInfo();
        ShowArrows();
    }

    // ---------- unlocking ----------

    public void BuyBtn()
    {
        Play(soundProps.defaultBtnSFX);
        if (OnShow is not { } p) return;
        SetText(uIElements.requiredCoins, p.unlockCoins.ToString(CultureInfo.InvariantCulture));
        BuyWithCoins();
    }

    public void BuyWithCoins()
    {
        Play(soundProps.defaultBtnSFX);
        if (OnShow is not { isLocked: true } p) return;
        if (_savedata.Coins < p.unlockCoins)
        {
            SetActive(uIElements.buyingPopup, true);
            SetShown(uIElements.notEnoughCoins, true);
            return;
        }
        Play(soundProps.purchasingSFX);
        SetActive(uIElements.buyingPopup, false);
        _savedata.TrySpendCoins(p.unlockCoins);
        if (playerCounter < _savedata.Players.Count) _savedata.Players[playerCounter].isLocked = false;
        p.isLocked = false;
        StartDelaySave();
        GetPlayerInfo();
        SetText(uIElements.totalCoins, _savedata.Coins.ToString(CultureInfo.InvariantCulture));
        var ui = UiSystem.For(Host);
        if (uIElements.nextBtn != null && uIElements.nextBtn.IsActiveAndEnabled) ui.SetFocus(uIElements.nextBtn, ui.FocusVisible);
    }

    public void CancelPopup()
    {
        Play(soundProps.defaultBtnSFX);
        SetShown(uIElements.notEnoughCoins, false);
        SetActive(uIElements.buyingPopup, false);
    }

    // ---------- leaving ----------

    /// <summary>Goes on with the vehicle on show; a locked vehicle (or none) is refused.</summary>
    public void PlayLevel()
    {
        if (leaving || OnShow is not { isLocked: false }) return;
        leaving = true;
        _gamemanager.selectedPlayer = playerCounter;
        _gamemanager.selectedTexture = playerCounter;
        SetFill(uIElements.loadingFillBar, 0f);
        SetActive(uIElements.loadingPanel, true);
        _myadsmanager?.HideBanner();
        LogEvents.Instance.Event("player_selection_completed", "player_selection_completed", "completed");
        StartSequence(LoadScene());
    }

    private IEnumerator LoadScene() =>
        LoadWithBar(this, NextScene.ToString(), uIElements.loadingFillBar, () => Play(soundProps.nextBtnSFX));

    public void BackBtn()
    {
        if (leaving) return;
        leaving = true;
        Play(soundProps.backBtnSFX);
        SetActive(uIElements.loadingPanel, true);
        _myadsmanager?.HideBanner();
        LogEvents.Instance.Event("player_selection_to_main_menu", "player_selection_to_main_menu", "completed");
        if (!LoadNow(this, PreviousScene.ToString())) leaving = false;
    }

    private void StartDelaySave() => StartSequence(delaySave());

    private IEnumerator delaySave() => MenuSteps.DelaySave();
}
