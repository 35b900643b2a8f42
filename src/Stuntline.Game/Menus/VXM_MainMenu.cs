using System.Collections;
using System.Globalization;
using System.Text;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Tweening;
using Stuntline.Engine.UI;
using Stuntline.Game.Persistence;
using Stuntline.Game.Services;
using Stuntline.Sdk.Ads;
using Stuntline.Vehicles.Control;
using static Stuntline.Game.Menus.MenuSteps;
using GameScene = Stuntline.Game.Persistence.Scenes;

namespace Stuntline.Game.Menus;

/// <summary>Indicators of the settings popup.</summary>
[Serializable]
public sealed class Settings_Props
{
    public GameObject? soundOn, soundOff;
    public GameObject? musicOn, musicOff;
    public GameObject? vibrationOn, vibrationOff;
    /// <summary>The two control-side buttons; the first child of each is its selection mark.</summary>
    public GameObject? rightControlOn, leftControlOn;
    public GameObject? leftControlOff, rightControlOff;
}

/// <summary>Panels and widgets of the main menu.</summary>
[Serializable]
public sealed class MainMenu_UI
{
    public UiImage? profileImg;
    public UiImage? ReplaceableAvatar;
    public UiImage? fillBar;
    public UiText? profileName;
    public UiText? inputName;
    public UiText? totalCoins;
    public GameObject? HelpScreen;
    public GameObject? profilePanel;
    public GameObject? menuPanel;
    public GameObject? ExitDialogue;
    public GameObject? loadingPanel;
    /// <summary>The settings popup; the back key closes it as its Cancel does.</summary>
    public GameObject? settingsPanel;
    /// <summary>The confirmation asked before the progress is reset.</summary>
    public GameObject? resetDialogue;
    /// <summary>The name field; its text is what <see cref="inputName"/> shows.</summary>
    public UiInputField? nameField;
}

/// <summary>
/// The main menu: play, the profile (name and avatar), the settings (music, vibration, the side of
/// the driving controls), store pages, reset and quit, and the coin balance.
/// </summary>
public sealed class VXM_MainMenu : Component
{
    public const int MaxProfileNameLength = 16;
    public const string DefaultProfileName = "Player Name";

    public Sprite?[] playerAvatars = [];
    public Settings_Props settingsProps = new();
    public MainMenu_UI menu_UI = new();
    public GameScene NextScene = GameScene.MyPlayerSelection;
    public AD_Placeholders SequenceID = AD_Placeholders.MainMenu;
    public AudioSource? defaultBtn_SFX;
    public UiRect? dailyRewardContent;
    public AudioSource? bgMusic;
    public AudioSource? playBtn_SFX;
    public string RateUsLink = GameLinks.StorePage;
    public string MoreGamesLink = GameLinks.MakerGames;

    // The settings as the popup found them; filled from the save at start, so closing the popup
    // without opening it first changes nothing.
    private bool isSound, isMusic, isRightControls;
    private bool leaving;

    private GameManager _gamemanager = null!;
    private SaveData savedata = null!;

    private IAdsManager? Ads => AdsManagers.Current;

    protected override void OnStart()
    {
        _gamemanager = GameManager.Instance;
        bool firstScene = EnsureSaveLoaded();
        savedata = SaveData.Instance;
        Time.TimeScale = 1f;
        Host.Audio().Paused = false;
        _gamemanager.showStats = false;
        _gamemanager.isFinished = false;
        // An advert's choice left waiting is forgotten once the player is back here.
        PromotedChoice.Forget(Host);
        if (firstScene) StartDelaySave();

        InitializeUI();
        TakeSnapshot();
        ApplyControlSide();
        SettingsAdjustment();
        Ads?.RequestAndShowBanner();
        LogEvents.Instance.Event("main_menu_started", "main_menu_started", "started");
        Ads?.ShowInterstitialAd(SequenceID);
        CallLater(nameof(RequestRewardedVideo), RequestRewardedVideo, 1f);
    }

    // The offer wall's video is loaded ahead, so it is ready when the player asks for it.
    private void RequestRewardedVideo() => Ads?.RequestRewardedVideo();

    protected override void OnUpdate()
    {
        if (!BackPressed(Host) || leaving) return;
        var ui = menu_UI;
        if (IsOpen(ui.resetDialogue)) CancelReset();
        else if (IsOpen(ui.settingsPanel)) HideSettingsPopup();
        else if (IsOpen(ui.profilePanel)) CloseProfile();
        else if (IsOpen(ui.HelpScreen)) SetActive(ui.HelpScreen, false);
        else if (IsOpen(ui.ExitDialogue)) SetActive(ui.ExitDialogue, false);
        else SetActive(ui.ExitDialogue, true);
    }

    private static bool IsOpen(GameObject? panel) => panel is { ActiveSelf: true };

    private void InitializeUI()
    {
        SetActive(menu_UI.HelpScreen, false);
        SetActive(menu_UI.ExitDialogue, false);
        SetActive(menu_UI.resetDialogue, false);
        ShowCoins();
        ShowProfileOnMenu();
    }

    private void ShowCoins() => SetText(menu_UI.totalCoins, savedata.Coins.ToString(CultureInfo.InvariantCulture));

    // The saved profile is shown from the start, so a player's name survives a restart on screen too.
    private void ShowProfileOnMenu()
    {
        SetText(menu_UI.profileName, ShownProfileName(savedata));
        var avatar = Avatar(savedata.SelectedAvatar);
        if (avatar != null)
        {
            if (menu_UI.profileImg != null) menu_UI.profileImg.Sprite = avatar;
            if (menu_UI.ReplaceableAvatar != null) menu_UI.ReplaceableAvatar.Sprite = avatar;
        }
    }

    private Sprite? Avatar(int index) => index >= 0 && index < playerAvatars.Length ? playerAvatars[index] : null;

    private void TakeSnapshot()
    {
        isSound = savedata.isSound;
        isMusic = savedata.isMusic;
        isRightControls = savedata.isRightControls;
    }

    // The saved side is in force from the start, not only once the player picks it again.
    private void ApplyControlSide() => VehicleSettings.Instance.MobileController =
        savedata.isRightControls ? MobileControllerMode.TouchButtons : MobileControllerMode.SteeringWheel;

    private void SettingsAdjustment()
    {
        var s = settingsProps;
        SetActive(s.vibrationOff, false);
        SetActive(s.vibrationOn, false);
        SetActive(FirstChild(s.rightControlOn), savedata.isRightControls);
        SetActive(FirstChild(s.leftControlOn), !savedata.isRightControls);
        Host.Audio().Volume = savedata.isMusic ? 1f : 0f;
        SetActive(s.musicOn, savedata.isMusic);
        SetActive(s.musicOff, !savedata.isMusic);
        StartDelaySave();
    }

    private static GameObject? FirstChild(GameObject? obj) =>
        GameObject.Exists(obj) && obj!.Transform.ChildCount > 0 ? obj.Transform.GetChild(0).GameObject : null;

    // ---------- buttons ----------

    /// <summary>A clicked house advert: on to the vehicle selection, which shows it or passes it on.</summary>
    public bool ShowPromoted(HouseCreativeKind kind, int index)
    {
        if (leaving) return false;
        PromotedChoice.Keep(Host, kind, index);
        PlayBtn();
        return true;
    }

    public void PlayBtn()
    {
        if (leaving) return;
        leaving = true;
        SetFill(menu_UI.fillBar, 0f);
        SetActive(menu_UI.loadingPanel, true);
        Ads?.HideBanner();
        LogEvents.Instance.Event("main_menu_completed", "main_menu_completed", "completed");
        StartSequence(LoadWithBar(this, NextScene.ToString(), menu_UI.fillBar));
    }

    public void ShowSettingsPanel() => TakeSnapshot();

    public void AdjustMusic()
    {
        savedata.isMusic = !savedata.isMusic;
        SettingsAdjustment();
    }

    public void AdjustVibration()
    {
        savedata.isVibration = !savedata.isVibration;
        SettingsAdjustment();
    }

    public void RightControls()
    {
        savedata.isRightControls = true;
        VehicleSettings.Instance.MobileController = MobileControllerMode.TouchButtons;
        SettingsAdjustment();
    }

    public void LeftControls()
    {
        savedata.isRightControls = false;
        VehicleSettings.Instance.MobileController = MobileControllerMode.SteeringWheel;
        SettingsAdjustment();
    }

    /// <summary>The popup's Cancel (and the back key): undoes the music and control-side changes made since it opened.</summary>
    public void HideSettingsPopup()
    {
        savedata.isMusic = isMusic;
        savedata.isSound = isSound;
        savedata.isRightControls = isRightControls;
        ApplyControlSide();
        StartDelaySave();
        SettingsAdjustment();
        SetActive(menu_UI.settingsPanel, false);
    }

    /// <summary>The popup's OK: keeps the changes and closes it.</summary>
    public void KeepSettings()
    {
        TakeSnapshot();
        StartDelaySave();
        SetActive(menu_UI.settingsPanel, false);
    }

    public void ShowProfile()
    {
        Play(defaultBtn_SFX);
        SetActive(menu_UI.menuPanel, false);
        SetActive(menu_UI.profilePanel, true);
        if (menu_UI.nameField != null && savedata.ProfileCreated && menu_UI.nameField.Text.Length == 0) menu_UI.nameField.Text = savedata.ProfileName;
    }

    /// <summary>Leaves the profile panel without storing the name.</summary>
    public void CloseProfile()
    {
        Play(defaultBtn_SFX);
        SetActive(menu_UI.menuPanel, true);
        SetActive(menu_UI.profilePanel, false);
    }

    /// <summary>Chooses an avatar; an index without an avatar is ignored.</summary>
    public void SelectAvatar(int avatarIndex)
    {
        Play(defaultBtn_SFX);
        if (Avatar(avatarIndex) is not { } avatar) return;
        savedata.SelectedAvatar = avatarIndex;
        if (menu_UI.profileImg != null) menu_UI.profileImg.Sprite = avatar;
        if (menu_UI.ReplaceableAvatar != null) menu_UI.ReplaceableAvatar.Sprite = avatar;
    }

    public void CreateProfile()
    {
        Play(defaultBtn_SFX);
        string typed = menu_UI.nameField?.Text ?? menu_UI.inputName?.Text ?? "";
        string name = CleanProfileName(typed);
        savedata.ProfileName = name;
        savedata.ProfileCreated = true;
        SetText(menu_UI.profileName, name);
        SetActive(menu_UI.menuPanel, true);
        SetActive(menu_UI.profilePanel, false);
        StartDelaySave();
    }

    /// <summary>
    /// The name the menus show for a save: its profile's name cleaned as a typed one is, so a save
    /// edited by hand to a blank or unprintable name shows "Player Name" instead of nothing.
    /// </summary>
    public static string ShownProfileName(SaveData data) =>
        data.ProfileCreated ? CleanProfileName(data.ProfileName) : DefaultProfileName;

    /// <summary>
    /// The name as stored: control characters removed, trimmed, upper-cased the same way on every
    /// machine, at most <see cref="MaxProfileNameLength"/> characters; "Player Name" when nothing is left.
    /// </summary>
    public static string CleanProfileName(string? typed)
    {
        var kept = new StringBuilder();
        foreach (char c in typed ?? "")
            if (!char.IsControl(c)) kept.Append(c);
        string name = kept.ToString().Trim().ToUpperInvariant();
        if (name.Length == 0) return DefaultProfileName;
        var letters = StringInfo.GetTextElementEnumerator(name);
        var cut = new StringBuilder();
        int count = 0;
        while (letters.MoveNext() && count < MaxProfileNameLength)
        {
            cut.Append(letters.GetTextElement());
            count++;
        }
        return cut.ToString().TrimEnd();
    }

    public void RateUs() => OpenPage(Host, RateUsLink);

    public void MoreFunBtn() => OpenPage(Host, MoreGamesLink);

    public void Exit() => Host.RequestQuit();

    /// <summary>Asks before the progress is reset.</summary>
    public void AskReset() => SetActive(menu_UI.resetDialogue, true);

    public void CancelReset() => SetActive(menu_UI.resetDialogue, false);

    /// <summary>Starts the game over: the file is deleted, the record in memory becomes the defaults and is saved.</summary>
    public void ResetSaveData()
    {
        SetActive(menu_UI.resetDialogue, false);
        VXM_SaveLoad.DeleteProgress();
        SaveData.instance = new SaveData();
        savedata = SaveData.Instance;
        VXM_SaveLoad.LoadProgress();
        ShowCoins();
        SetText(menu_UI.profileName, DefaultProfileName);
        TakeSnapshot();
        ApplyControlSide();
        SettingsAdjustment();
    }

    /// <summary>Sweeps the daily-reward strip across the screen and back.</summary>
    public void dailyRewards()
    {
        var strip = dailyRewardContent;
        if (strip == null || !Component.Exists(strip)) return;
        var go = strip.GameObject;
        Tween.MoveLocalX(go, 541.05f, 0f, Ease.Linear, () =>
            Tween.MoveLocalX(go, -541.08f, 2f, Ease.Linear, () =>
                Tween.MoveLocalX(go, 541.05f, 2f, Ease.Linear)));
    }

    /// <summary>Pays the offer wall's coin reward.</summary>
    public void UpdateStatus()
    {
        savedata.AddCoins(1000);
        ShowCoins();
        StartDelaySave();
    }

    private void StartDelaySave() => StartSequence(delaySave());

    private IEnumerator delaySave() => MenuSteps.DelaySave();
}
