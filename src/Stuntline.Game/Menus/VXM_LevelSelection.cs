using System.Collections;
using System.Globalization;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Logging;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.UI;
using Stuntline.Game.Persistence;
using Stuntline.Game.Services;
using Stuntline.Sdk.Ads;
using static Stuntline.Game.Menus.MenuSteps;
using GameScene = Stuntline.Game.Persistence.Scenes;

namespace Stuntline.Game.Menus;

/// <summary>Audio sources of level selection.</summary>
[Serializable]
public sealed class LevelSelection_Sounds
{
    public AudioSource? bgMusic, defaultBtnSFX, nextBtnSFX, backBtnSFX, selectionBtnSFX, buyingBtnSFX;
    public bool sameBGMInNextScene;
}

/// <summary>Panels and widgets of level selection.</summary>
[Serializable]
public sealed class LevelSelectionUI
{
    public GameObject? loadingPanel;
    public GameObject? normalLevelPanel, specialLevelPanel;
    /// <summary>Its first child's child 1 is the coin option, whose first child carries the price label.</summary>
    public GameObject? unlockPanel;
    public GameObject? modePanel;
    public GameObject? skyPanel;
    public GameObject? eventsBtn, levelsBtn;
    public GameObject? skiesContent;
    public UiText? totalCoins, totalCoins2, totalCoins3;
    public UiText? notEnoughCoins;
    public UiImage? barFill;
    /// <summary>The four mode buttons, by mode; a mode without levels shows its button disabled.</summary>
    public UiButton?[] modeButtons = [];
    /// <summary>The chosen mode's name over the cards.</summary>
    public UiText? modeTitle;
    /// <summary>Names the special level the unlock dialog offers.</summary>
    public UiText? unlockLevelName;
}

/// <summary>
/// Level selection: the mode, then a level card of that mode, then a sky, and the mode's gameplay
/// scene loads. A second panel holds the special levels, bought one after another with coins and
/// then played in the GT scene.
/// </summary>
public sealed class VXM_LevelSelection : Component
{
    public const int LevelSelectionFrameRate = 60;
    public static readonly string[] ModeNames = ["GT STUNTS", "MEGA RAMP", "IMPOSSIBLE TRACKS", "RACES"];

    public LevelSelection_Sounds soundProps = new();
    public LevelSelectionUI levelSelectionUI = new();
    public NormalLevelProperties[] normalLevelProps = [];
    public SpecialLevelProperties[] specialLevelProps = [];
    public int gtPlayableLevels, megaPlayableLevels, imposiblePlayableLevels, multiPlayableLevels;
    public Sprite? lockedSprite, clearedSprite, availableSprite;
    public GameObject? levelsContent;
    public Color lockedColor = new(0.55f, 0.58f, 0.65f);
    public Color clearedColor = new(0.35f, 0.9f, 0.45f);
    public Color availableColor = new(1f, 0.83f, 0.25f);
    public GameObject? iconAd1;
    public GameScene PreviousScene = GameScene.MyPlayerSelection;
    public AD_Placeholders SequenceID = AD_Placeholders.LevelSelection;
    public string PromoLink = GameLinks.PromotedGame;

    private int unlockedLevels = 1;
    private int playableLevels;
    // No card is chosen until one of the current mode is tapped.
    private int selectedLevel = -1;
    private int lockedLevelIndex = -1;
    // The special level waiting for its sky, or -1 for a mode's own level.
    private int pendingSpecial = LevelStart.NoSpecialLevel;
    private bool modeChosen;
    private bool leaving;
    private readonly List<SkyInfo> skyInfo = new();
    // Indexed by the card's child position, the same index its listener passes.
    private readonly List<LevelCard?> levelCards = new();

    private GameManager _gamemanager = null!;
    private SaveData _savedata = null!;

    private IAdsManager? _myadsmanager => AdsManagers.Current;

    /// <summary>The card chosen in the current mode, or -1.</summary>
    public int SelectedLevel => selectedLevel;

    public IReadOnlyList<LevelCard?> LevelCards => levelCards;

    protected override void OnStart()
    {
        _gamemanager = GameManager.Instance;
        bool firstScene = EnsureSaveLoaded();
        _savedata = SaveData.Instance;
        Time.TargetFrameRate = FrameRates.For(Host, LevelSelectionFrameRate);
        Time.TimeScale = 1f;
        Host.Audio().Paused = false;
        if (firstScene) StartDelaySave();
        ShowCoins();
        _myadsmanager?.RequestAndShowBanner();
        SetupSkies();
        if (!_savedata.isMusic) Host.Audio().Volume = 0f;
        SetupLevels();
        CheckLevelStatus();
        SetupModes();
        RefreshSpecialLevels();
        LogEvents.Instance.Event("level_selection_started", "level_selection_started", "started");
        _myadsmanager?.ShowInterstitialAd(SequenceID);
        if (PromotedChoice.Take(Host, HouseCreativeKind.Mode, HouseCreativeKind.Level) is { } promoted) ShowPromoted(promoted.Kind, promoted.Index);
    }

    /// <summary>
    /// A clicked house advert: a mode is chosen, a level's mode is chosen with its card in focus
    /// when it is open; a vehicle goes back to the vehicle selection to show it. Left alone while
    /// the sky or unlock panel asks for a choice.
    /// </summary>
    public bool ShowPromoted(HouseCreativeKind kind, int index)
    {
        if (leaving) return false;
        var ui = levelSelectionUI;
        if (kind == HouseCreativeKind.Vehicle)
        {
            PromotedChoice.Keep(Host, kind, index);
            BackBtn();
            return true;
        }
        if (ui.unlockPanel is { ActiveSelf: true } || ui.skyPanel is { ActiveSelf: true }) return false;
        int mode = kind == HouseCreativeKind.Mode ? index : 0;
        if (_savedata.GetLevelsUnlocked(mode) is null || PlayableCount(mode) <= 0) return false;
        if (ui.specialLevelPanel is { ActiveSelf: true }) NormalLevels();
        SelectMode(mode);
        if (kind == HouseCreativeKind.Level && IsOpen(index) && index < levelCards.Count && levelCards[index]?.levelBtn is { } card)
            UiSystem.For(Host).SetFocus(card, UiSystem.For(Host).FocusVisible);
        return true;
    }

    protected override void OnUpdate()
    {
        if (!BackPressed(Host) || leaving) return;
        var ui = levelSelectionUI;
        if (ui.unlockPanel is { ActiveSelf: true }) CancleBtn();
        else if (ui.skyPanel is { ActiveSelf: true }) CloseSkyPanel();
        else if (ui.specialLevelPanel is { ActiveSelf: true }) NormalLevels();
        else if (modeChosen && ui.modePanel is { ActiveSelf: false }) ShowModes();
        else BackBtn();
    }

    // ---------- setup ----------

    private void ShowCoins()
    {
        string coins = _savedata.Coins.ToString(CultureInfo.InvariantCulture);
        SetText(levelSelectionUI.totalCoins, coins);
        SetText(levelSelectionUI.totalCoins2, coins);
        SetText(levelSelectionUI.totalCoins3, coins);
    }

    private void SetupSkies()
    {
        skyInfo.Clear();
        if (levelSelectionUI.skiesContent is not { } content) return;
        foreach (var child in content.Transform.Children)
            if (child.GameObject.GetComponent<SkyInfo>() is { } sky) skyInfo.Add(sky);
    }

    private void SetupLevels()
    {
        levelCards.Clear();
        if (levelsContent is not { } content) return;
        int k = 0;
        foreach (var child in content.Transform.Children)
        {
            int index = k++;
            levelCards.Add(child.GameObject.GetComponent<LevelCard>());
            if (child.GameObject.GetComponent<UiButton>() is { } button) button.OnClick.AddListener(() => CardTapped(index));
        }
    }

    private void SetupModes()
    {
        var buttons = levelSelectionUI.modeButtons;
        for (int mode = 0; mode < buttons.Length; mode++)
            SetInteractable(buttons[mode], PlayableCount(mode) > 0);
        // Focus starts on the first mode that can be played.
        for (int mode = 0; mode < buttons.Length; mode++)
        {
            if (buttons[mode] is { } b && PlayableCount(mode) > 0)
            {
                UiSystem.For(Host).SetFocus(b);
                break;
            }
        }
    }

    /// <summary>Playable levels of a mode: the scene's count for it; 0 for an unknown mode.</summary>
    public int PlayableCount(int mode) => mode switch
    {
        0 => gtPlayableLevels,
        1 => megaPlayableLevels,
        2 => imposiblePlayableLevels,
        3 => multiPlayableLevels,
        _ => 0,
    };

    // ---------- modes and cards ----------

    /// <summary>Chooses a mode; an unknown mode or one without levels is ignored.</summary>
    public void SelectMode(int indexValue)
    {
        if (_savedata.GetLevelsUnlocked(indexValue) is not { } counter || PlayableCount(indexValue) <= 0) return;
        _gamemanager.currentMode = indexValue;
        playableLevels = PlayableCount(indexValue);
        unlockedLevels = counter;
        selectedLevel = -1;
        modeChosen = true;
        CheckLevelStatus();
        CheckSkyStatus();
        SetText(levelSelectionUI.modeTitle, indexValue < ModeNames.Length ? ModeNames[indexValue] : "");
        SetActive(levelSelectionUI.modePanel, false);
        Play(soundProps.defaultBtnSFX);
        FocusFirstOpenCard();
    }

    /// <summary>Back to the mode choice (the scene's mode button, and the back key).</summary>
    public void ShowModes()
    {
        Play(soundProps.defaultBtnSFX);
        SetActive(levelSelectionUI.modePanel, true);
        var buttons = levelSelectionUI.modeButtons;
        int mode = _gamemanager.currentMode;
        if (mode >= 0 && mode < buttons.Length && buttons[mode] is { } b) UiSystem.For(Host).SetFocus(b, UiSystem.For(Host).FocusVisible);
    }

    private bool IsOpen(int index) => index >= 0 && index < unlockedLevels && index < playableLevels;

    public void CheckLevelStatus()
    {
        for (int i = 0; i < levelCards.Count; i++)
        {
            if (levelCards[i] is not { } card) continue;
            bool open = IsOpen(i);
            SetText(card.levelNo, open ? (i + 1).ToString("00", CultureInfo.InvariantCulture) : "");
            SetActive(card.filledStars, false);
            SetInteractable(card.levelBtn, open);
            if (card.levelStatus == null) continue;
            if (open)
            {
                bool highest = i + 1 == unlockedLevels;
                if (!highest) SetActive(card.filledStars, true);
                SetText(card.levelStatus, highest ? "AVAILABLE" : "CLEARED");
                if (card.levelNo != null) card.levelNo.Color = highest ? availableColor : clearedColor;
                if (card.backgroundImage != null) card.backgroundImage.Sprite = highest ? availableSprite : clearedSprite;
            }
            else
            {
                SetText(card.levelStatus, "");
                if (card.levelNo != null) card.levelNo.Color = lockedColor;
                if (card.backgroundImage != null) card.backgroundImage.Sprite = lockedSprite;
            }
            // Cards beyond the mode's levels are not shown at all.
            card.GameObject.SetActive(i < Math.Max(playableLevels, 1) || !modeChosen);
        }
    }

    public void CheckSkyStatus()
    {
        foreach (var sky in skyInfo)
        {
            bool locked = unlockedLevels < sky.levelToUnlock;
            if (sky.unlockInfo != null)
            {
                sky.unlockInfo.Enabled = locked;
                if (locked) sky.unlockInfo.Text = "Unlocks After Level " + sky.levelToUnlock.ToString(CultureInfo.InvariantCulture);
            }
            SetInteractable(sky.skyBtn, !locked);
        }
    }

    private void CardTapped(int index)
    {
        if (leaving || !IsOpen(index)) return;
        selectedLevel = index;
        pendingSpecial = LevelStart.NoSpecialLevel;
        CheckLevelStatus();
        CheckSkyStatus();
        Play(soundProps.selectionBtnSFX);
        OpenSkyPanel();
    }

    private void OpenSkyPanel()
    {
        if (levelSelectionUI.skyPanel is not { } panel)
        {
            PlayLevel();
            return;
        }
        panel.SetActive(true);
        var ui = UiSystem.For(Host);
        foreach (var sky in skyInfo)
        {
            if (sky.skyBtn is { Interactable: true } b)
            {
                ui.SetFocus(b, ui.FocusVisible);
                break;
            }
        }
    }

    public void CloseSkyPanel()
    {
        Play(soundProps.defaultBtnSFX);
        SetActive(levelSelectionUI.skyPanel, false);
        // The keyboard goes back to the card (or special level) the sky was for.
        UiSelectable? from = pendingSpecial >= 0 && pendingSpecial < specialLevelProps.Length
            ? specialLevelProps[pendingSpecial].gamelLevel
            : selectedLevel >= 0 && selectedLevel < levelCards.Count ? levelCards[selectedLevel]?.levelBtn : null;
        if (from != null && Component.Exists(from)) UiSystem.For(Host).SetFocus(from, UiSystem.For(Host).FocusVisible);
        pendingSpecial = LevelStart.NoSpecialLevel;
    }

    private void FocusFirstOpenCard()
    {
        int target = Math.Min(unlockedLevels, playableLevels) - 1;
        if (target >= 0 && target < levelCards.Count && levelCards[target]?.levelBtn is { } b)
            UiSystem.For(Host).SetFocus(b, UiSystem.For(Host).FocusVisible);
    }

    /// <summary>Chooses the sky and starts the level; a sky that does not exist or is still locked is ignored.</summary>
    public void SelectSky(int skyIndex)
    {
        if (skyIndex < 0) return;
        if (skyInfo.Count > 0)
        {
            if (skyIndex >= skyInfo.Count) return;
            // Special levels ride under any sky.
            if (pendingSpecial < 0 && unlockedLevels < skyInfo[skyIndex].levelToUnlock) return;
        }
        _gamemanager.selectedSky = skyIndex;
        SetActive(levelSelectionUI.skyPanel, false);
        PlayLevel();
    }

    /// <summary>Starts the chosen level of the current mode (or the special level waiting for its sky).</summary>
    public void PlayLevel()
    {
        if (leaving) return;
        string scene;
        int vehicle = _gamemanager.selectedPlayer, sky = _gamemanager.selectedSky;
        if (pendingSpecial >= 0)
        {
            if (!IsSpecialOpen(pendingSpecial)) return;
            scene = LevelStart.ChooseSpecial(pendingSpecial, vehicle, sky);
        }
        else
        {
            if (!modeChosen || !IsOpen(selectedLevel)) return;
            scene = LevelStart.Choose(_gamemanager.currentMode, selectedLevel, vehicle, sky);
        }
        leaving = true;
        SetActive(iconAd1, false);
        Play(soundProps.nextBtnSFX);
        SetFill(levelSelectionUI.barFill, 0f);
        SetActive(levelSelectionUI.loadingPanel, true);
        _myadsmanager?.HideBanner();
        LogEvents.Instance.Event("level_selection_completed", "level_selection_completed", "completed");
        StartSequence(LoadScene(scene));
    }

    private IEnumerator LoadScene(string loadScene) => LoadWithBar(this, loadScene, levelSelectionUI.barFill);

    public void BackBtn()
    {
        if (leaving) return;
        leaving = true;
        Play(soundProps.backBtnSFX);
        SetActive(levelSelectionUI.loadingPanel, true);
        _myadsmanager?.HideBanner();
        LogEvents.Instance.Event("level_selection_to_player_selection", "level_selection_to_player_selection", "completed");
        StartSequence(LoadScene(PreviousScene.ToString()));
    }

    // ---------- special levels ----------

    public void SpecialEvents()
    {
        Play(soundProps.defaultBtnSFX);
        if (levelSelectionUI.totalCoins?.Transform.Parent is { } parent) parent.GameObject.SetActive(true);
        ShowCoins();
        SetActive(levelSelectionUI.normalLevelPanel, false);
        SetActive(levelSelectionUI.specialLevelPanel, true);
        SetActive(levelSelectionUI.eventsBtn, false);
        SetActive(levelSelectionUI.levelsBtn, true);
        SetActive(levelSelectionUI.modePanel, false);
        RefreshSpecialLevels();
        if (specialLevelProps.Length > 0 && specialLevelProps[0].gamelLevel is { } first) UiSystem.For(Host).SetFocus(first, UiSystem.For(Host).FocusVisible);
    }

    public void NormalLevels()
    {
        Play(soundProps.defaultBtnSFX);
        SetActive(levelSelectionUI.normalLevelPanel, true);
        SetActive(levelSelectionUI.specialLevelPanel, false);
        SetActive(levelSelectionUI.eventsBtn, true);
        SetActive(levelSelectionUI.levelsBtn, false);
        if (!modeChosen) SetActive(levelSelectionUI.modePanel, true);
    }

    /// <summary>Special level i is open once i of them have been bought.</summary>
    public bool IsSpecialOpen(int index) => index >= 0 && index < specialLevelProps.Length && index < _savedata.EventsUnlocked;

    /// <summary>A special level's button: plays it when open, offers it when it is the next to buy, else nothing.</summary>
    public void SpecialLevelBtn(int levelIndex)
    {
        if (leaving || levelIndex < 0 || levelIndex >= specialLevelProps.Length) return;
        if (IsSpecialOpen(levelIndex))
        {
            Play(soundProps.selectionBtnSFX);
            pendingSpecial = levelIndex;
            foreach (var sky in skyInfo)
            {
                SetInteractable(sky.skyBtn, true);
                SetShown(sky.unlockInfo, false);
            }
            OpenSkyPanel();
        }
        else
        {
            UnlockBtn(levelIndex);
        }
    }

    /// <summary>Opens the unlock dialog; only the next special level to buy can be offered.</summary>
    public void UnlockBtn(int levelIndex)
    {
        Play(soundProps.defaultBtnSFX);
        if (levelIndex < 0 || levelIndex >= specialLevelProps.Length || levelIndex != _savedata.EventsUnlocked) return;
        SetShown(levelSelectionUI.notEnoughCoins, false);
        lockedLevelIndex = levelIndex;
        SetActive(levelSelectionUI.unlockPanel, true);
        SetText(PriceLabel(), specialLevelProps[levelIndex].unlockCoins.ToString(CultureInfo.InvariantCulture));
        SetText(levelSelectionUI.unlockLevelName, specialLevelProps[levelIndex].levelName.ToUpperInvariant());
    }

    private UiText? PriceLabel()
    {
        var panel = levelSelectionUI.unlockPanel;
        if (!GameObject.Exists(panel) || panel!.Transform.ChildCount == 0) return null;
        var first = panel.Transform.GetChild(0);
        if (first.ChildCount < 2) return null;
        var option = first.GetChild(1);
        return option.ChildCount > 0 ? option.GetChild(0).GameObject.GetComponentInChildren<UiText>() : null;
    }

    /// <summary>Pays for the special level of the open dialog; the purchase is saved.</summary>
    public void PurchaseWithCoins()
    {
        SetShown(levelSelectionUI.notEnoughCoins, false);
        Play(soundProps.buyingBtnSFX);
        int index = lockedLevelIndex;
        if (index < 0 || index >= specialLevelProps.Length || index != _savedata.EventsUnlocked) return;
        int price = specialLevelProps[index].unlockCoins;
        if (_savedata.Coins < price)
        {
            SetShown(levelSelectionUI.notEnoughCoins, true);
            Log.Info("Not Enough Coins");
            return;
        }
        SetActive(levelSelectionUI.unlockPanel, false);
        _savedata.EventsUnlocked++;
        _savedata.TrySpendCoins(price);
        lockedLevelIndex = -1;
        ShowCoins();
        CheckLevelStatus();
        RefreshSpecialLevels();
        StartDelaySave();
        if (specialLevelProps[index].gamelLevel is { } button) UiSystem.For(Host).SetFocus(button, UiSystem.For(Host).FocusVisible);
    }

    public void CancleBtn()
    {
        Play(soundProps.defaultBtnSFX);
        SetActive(levelSelectionUI.unlockPanel, false);
        lockedLevelIndex = -1;
    }

    private void RefreshSpecialLevels()
    {
        for (int i = 0; i < specialLevelProps.Length; i++)
        {
            var p = specialLevelProps[i];
            p.isLocked = !IsSpecialOpen(i);
            string status = !p.isLocked ? "PLAY" : i == _savedata.EventsUnlocked ? p.unlockCoins.ToString("N0", CultureInfo.InvariantCulture) + " COINS" : "LOCKED";
            SetText(p.statusText, status);
            SetInteractable(p.gamelLevel, !p.isLocked || i == _savedata.EventsUnlocked);
        }
    }

    public void PromoBtn() => OpenPage(Host, PromoLink);

    /// <summary>Tints the selected normal level button green and the others white.</summary>
    public void SetColors(int selectedIndex)
    {
        for (int i = 0; i < normalLevelProps.Length; i++)
        {
            if (normalLevelProps[i]?.gamelLevel?.GetComponent<UiImage>() is { } image)
                image.Color = i == selectedIndex ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 1f, 1f, 1f);
        }
    }

    private void StartDelaySave() => StartSequence(delaySave());

    private IEnumerator delaySave() => MenuSteps.DelaySave();
}
