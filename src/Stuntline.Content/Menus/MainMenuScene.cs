/*
 * Builds the main menu as a tree of objects and wires it to one VXM_MainMenu controller. Build
 * creates the controller first, since button handlers are bound to its methods. The helper methods
 * then each add a popup to the canvas and return its root, some passing out the button that should
 * take focus. Build stores those roots and labels in controller.menu_UI, the object through which
 * controller and scene share their widgets. Order matters throughout: popups exist before the
 * buttons that open them, and the banner layout step runs once the canvas is complete.
 */
using System.Numerics;
using Stuntline.Content.Audio;
using Stuntline.Content.Effects;
using Stuntline.Content.Vehicles;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Engine.UI;
using Stuntline.Game.Menus;
using Stuntline.Vehicles.Control;

namespace Stuntline.Content.Menus;

/// <summary>
/// The main menu over the showroom: PlayBtn, ProfileBtn, SettingsBtn, HelpBtn, RateUsBtn,
/// MoreFunBtn and QuitBtn, with the settings popup (MusicBtn, ButtonsBtn, WheelBtn, ResetBtn,
/// SettingsCancelBtn, SettingsOkBtn), the profile panel (NameField, AvatarBtn1-6, CreateProfileBtn,
/// ProfileBackBtn), the help screen (HelpCloseBtn), the quit dialog (ExitYesBtn, ExitNoBtn) and the
/// reset dialog (ResetYesBtn, ResetNoBtn).
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// Taken with nameof, so the text is "MyMainMenu" and a rename of that member carries through
    /// to here.
    /// </summary>
    public static readonly string Name = nameof(Game.Persistence.Scenes.MyMainMenu);

    /// <summary>
    /// Fills an empty scene in one pass. Handlers may use controller fields that are assigned
    /// further down, because they run on a press and not while the menu is being built.
    /// </summary>
    public static void Build(Scene scene)
    {
        Showroom.Build(scene, [VehicleDesigns.All[0]], new Vector3(-3.2f, 2.1f, 8.4f), new Vector3(-2.6f, 0.9f, 0f));
        var click = MenuUi.Click(scene);
        // May return a source already playing from an earlier menu instead of a new one, in which
        // case its clip and volume are left as they are.
        var music = MenuUi.Music(scene);

        var canvas = MenuUi.Canvas(scene, "Main Menu UI").GameObject;
        var controller = scene.CreateObject("Main Menu Controller").AddComponent<VXM_MainMenu>();
        // A shared reference, not a working copy: Profile writes nameField through
        // controller.menu_UI and the focus setup below reads it through this variable.
        var ui = controller.menu_UI;
        var avatars = MenuUi.Avatars();
        controller.playerAvatars = avatars;
        controller.defaultBtn_SFX = click;
        controller.bgMusic = music;

        // Holds the base screen only. The popups become siblings of this panel on the canvas, so
        // they can cover it and be switched on and off without touching it.
        var menu = canvas.CreateUiChild("Menu Panel").Stretch().GameObject;
        ui.menuPanel = menu;
        // With opaque false no backdrop is made, only the top band and stripe, so the showroom
        // stays visible behind the menu.
        MenuUi.Background(menu, opaque: false);
        var brand = MenuUi.Label(menu, "Game Title", "STUNTLINE", 84, Color.White, new Vector2(0, 1), new Vector2(640, 110), new Vector2(70, -20), bold: true);
        brand.ShadowColor = MenuUi.Accent with { A = 0.85f };
        brand.ShadowOffset = new Vector2(4, -4);
        ui.totalCoins = MenuUi.CoinBox(menu);
        // The offer wall's coin offer: a rewarded video for 1000 coins.
        var freeCoins = MenuUi.Button(menu, "FreeCoinsBtn", "FREE 1000 COINS", null, click, new Vector2(1, 1), new Vector2(330, 80), new Vector2(-40, -140), MenuUi.Accent, 32, new Vector2(1, 1));
        // Starts 230 below the top edge. The button above it begins at 140 and is 80 high, so it
        // ends at 220 and leaves a gap of 10.
        var noVideo = MenuUi.Label(menu, "No Video Notice", "NO VIDEO RIGHT NOW", 28, MenuUi.Gold, new Vector2(1, 1), new Vector2(330, 40), new Vector2(-40, -230), bold: true);
        // MenuUi.Label takes no pivot, so it is set afterwards to match the button's top right
        // corner; otherwise the two would not line up by their right edges.
        noVideo.GameObject.Ui().Pivot = new Vector2(1, 1);
        noVideo.GameObject.SetActive(false);
        // The free coins button was made with a null action, so on its own it only plays the
        // click; the offer wall receives it here together with the hidden notice.
        menu.AddComponent<VXM_OfferWall>().videosProperties =
        [
            new Rewarded_Videos_Properties { rewardType = Rewarded_Videos_Properties.RewardType.coinsBoost, AdVideoBtn = freeCoins, noVideoNotice = noVideo.GameObject },
        ];

        // The profile chip: avatar and name, opens the profile panel.
        var chip = MenuUi.Button(menu, "ProfileChipBtn", "", controller.ShowProfile, click, new Vector2(1, 1), new Vector2(420, 96), new Vector2(-400, -27), MenuUi.CardLight, 30, new Vector2(1, 1));
        var chipAvatar = chip.GameObject.CreateImage("Profile Avatar", avatars[0], size: new Vector2(76, 76));
        chipAvatar.GameObject.Ui().Set(new Vector2(0, 0.5f), new Vector2(76, 76), new Vector2(14, 0), new Vector2(0, 0.5f));
        // Lets the pointer through the picture, so a press on the avatar lands on the chip button
        // beneath it.
        chipAvatar.RaycastTarget = false;
        ui.profileImg = chipAvatar;
        ui.profileName = MenuUi.Label(chip.GameObject, "Profile Name", VXM_MainMenu.DefaultProfileName, 32, Color.White, new Vector2(0, 0.5f), new Vector2(300, 70), new Vector2(104, 0), bold: true, TextAlignment.MiddleLeft);

        // The column of main actions, on a panel at the left.
        var column = menu.CreatePanel("Menu Column", MenuUi.Card with { A = 0.82f }, 26);
        column.GameObject.Ui().Set(new Vector2(0, 0.5f), new Vector2(640, 760), new Vector2(70, -70), new Vector2(0, 0.5f));
        var play = MenuUi.Button(column.GameObject, "PlayBtn", "PLAY", controller.PlayBtn, click, new Vector2(0.5f, 1), new Vector2(560, 130), new Vector2(0, -40), MenuUi.Go, 60);
        // Built ahead of Settings, whose MORE OPTIONS button needs the options object for its
        // handler.
        var options = OptionsScreen.Build(canvas, click);
        // The three popups are built before the buttons that open them, as those handlers capture
        // the returned panels. The out values are kept for the focus setup near the end.
        var settingsPanel = Settings(canvas, controller, click, options, out var settingsOk);
        var profilePanel = Profile(canvas, controller, click, avatars, out var create);
        var help = Help(canvas, click, out var helpClose);
        MenuUi.Button(column.GameObject, "ProfileBtn", "PROFILE", controller.ShowProfile, click, new Vector2(0.5f, 1), new Vector2(560, 92), new Vector2(0, -192), MenuUi.Calm, 40);
        // Half-width buttons share a row: 272 wide and centred at -144 and 144, they span -280 to
        // -8 and 8 to 280, which matches the 560 width of the full rows with a gap of 16.
        MenuUi.Button(column.GameObject, "SettingsBtn", "SETTINGS", () => { controller.ShowSettingsPanel(); settingsPanel.SetActive(true); }, click,
            new Vector2(0.5f, 1), new Vector2(272, 92), new Vector2(-144, -304), MenuUi.Calm, 36);
        var optionsBtn = MenuUi.Button(column.GameObject, "OptionsBtn", "OPTIONS", () => options.GameObject.SetActive(true), click,
            new Vector2(0.5f, 1), new Vector2(272, 92), new Vector2(144, -304), MenuUi.Calm, 36);
        // This one callback serves both ways into the options screen, so focus lands on OptionsBtn
        // even when the screen was opened from the settings popup.
        options.closed = () => UiSystem.For(options.Host).SetFocus(optionsBtn, visible: true);
        MenuUi.Button(column.GameObject, "HelpBtn", "HOW TO PLAY", () => help.SetActive(true), click, new Vector2(0.5f, 1), new Vector2(560, 92), new Vector2(0, -416), MenuUi.Calm, 40);
        MenuUi.Button(column.GameObject, "RateUsBtn", "RATE US", controller.RateUs, click, new Vector2(0.5f, 1), new Vector2(272, 80), new Vector2(-144, -528), MenuUi.Muted, 32);
        MenuUi.Button(column.GameObject, "MoreFunBtn", "MORE GAMES", controller.MoreFunBtn, click, new Vector2(0.5f, 1), new Vector2(272, 80), new Vector2(144, -528), MenuUi.Muted, 32);
        var exit = ExitDialogue(canvas, controller, click, out var exitNo);
        // Only opens the dialog; controller.Exit is bound to the QUIT button inside it.
        MenuUi.Button(column.GameObject, "QuitBtn", "QUIT", () => exit.SetActive(true), click, new Vector2(0.5f, 1), new Vector2(560, 80), new Vector2(0, -630), MenuUi.Danger, 34);

        ui.settingsPanel = settingsPanel;
        ui.profilePanel = profilePanel;
        ui.HelpScreen = help;
        ui.ExitDialogue = exit;
        ui.resetDialogue = ResetDialogue(canvas, controller, click);
        // Comes back hidden. MenuUi.ClearOfBanner later recognises this panel by its object name
        // and keeps it above everything else, so the name must not change on one side only.
        ui.loadingPanel = MenuUi.Loading(canvas, out var fill);
        ui.fillBar = fill;

        PanelEntrance.Add(menu, column.GameObject, from: 0.94f, seconds: 0.4f);
        CrossPromotionWidget.Create(menu, Developers.Mintaro, Promo.Banner, new Vector2(1, 0), new Vector2(-40, 40));
        // The base screen uses the overload without a return target, since no other widget opened
        // it.
        MenuUi.FocusOnShow(menu, play);
        // Fixes the name now but looks the button up when the popup closes. If nothing is found
        // the result is null, and FocusReturn then leaves the focus as it is.
        Func<UiSelectable?> Back(string name) => () => UiSystem.For(scene.Host).FindButton(name);
        // Focus goes back to the opener only if it was inside the popup, on an inactive widget or
        // nowhere; an active widget elsewhere that already holds it keeps it.
        MenuUi.FocusOnShow(settingsPanel, settingsOk, Back("SettingsBtn"));
        // The name first: a player who opens the profile and types is writing it.
        MenuUi.FocusOnShow(profilePanel, ui.nameField!, Back("ProfileBtn"));
        MenuUi.FocusOnShow(help, helpClose, Back("HelpBtn"));
        // STAY takes the focus, so confirming straight after opening the dialog does not quit.
        MenuUi.FocusOnShow(exit, exitNo, Back("QuitBtn"));
        // MenuUi.Popup does not hide what it builds, so these two are closed here, after their
        // focus components have been attached.
        settingsPanel.SetActive(false);
        profilePanel.SetActive(false);
        // Must stay last: it moves the canvas children that exist at this moment into the
        // banner-safe area. Anything added to the canvas afterwards would stay outside it and
        // could end up above the loading panel.
        MenuUi.ClearOfBanner(canvas);
    }

    /// <summary>
    /// Builds the settings popup and hands its state widgets to controller.settingsProps. The
    /// caller gets the dim layer, which is what has to be switched to show or hide the popup, and
    /// the OK button as focus target.
    /// </summary>
    private static GameObject Settings(GameObject canvas, VXM_MainMenu controller, Engine.Audio.AudioSource click, OptionsMenu options, out UiButton ok)
    {
        var panel = MenuUi.Popup(canvas, "Settings Panel", "SETTINGS", out var card, 1000, 800);
        var s = controller.settingsProps;
        MenuUi.Label(card, "Music Caption", "MUSIC AND SOUND", 36, MenuUi.Soft, new Vector2(0.5f, 1), new Vector2(440, 60), new Vector2(-230, -190), align: TextAlignment.MiddleLeft);
        var music = MenuUi.Button(card, "MusicBtn", "", controller.AdjustMusic, click, new Vector2(0.5f, 1), new Vector2(300, 84), new Vector2(260, -190), MenuUi.CardLight, 36);
        // ON and OFF sit at the same spot on a button whose own label is empty, so they are meant
        // to be shown one at a time; the controller receives both objects.
        s.musicOn = MenuUi.Label(music.GameObject, "Music On", "ON", 40, MenuUi.Go, new Vector2(0.5f, 0.5f), new Vector2(280, 70), Vector2.Zero, bold: true).GameObject;
        s.musicOff = MenuUi.Label(music.GameObject, "Music Off", "OFF", 40, MenuUi.Danger, new Vector2(0.5f, 0.5f), new Vector2(280, 70), Vector2.Zero, bold: true).GameObject;

        MenuUi.Label(card, "Controls Caption", "ON-SCREEN CONTROLS", 36, MenuUi.Soft, new Vector2(0.5f, 1), new Vector2(880, 60), new Vector2(0, -300));
        // The controller gets the whole button, not its mark. Right and left in these names do not
        // follow the layout: the button for RightControls is the left one, at -220, and the one
        // for LeftControls is at 220.
        s.rightControlOn = ControlSide(card, "ButtonsBtn", "BUTTONS", controller.RightControls, click, -220).GameObject;
        s.leftControlOn = ControlSide(card, "WheelBtn", "STEERING WHEEL", controller.LeftControls, click, 220).GameObject;

        // Only asks; ResetSaveData is bound to the RESET button in the dialog built by
        // ResetDialogue.
        MenuUi.Button(card, "ResetBtn", "RESET PROGRESS", controller.AskReset, click, new Vector2(0.5f, 1), new Vector2(420, 76), new Vector2(-230, -550), MenuUi.Danger, 32);
        // The desktop's own options (display, volumes, keys, pad, camera, accessibility) are one step on:
        // the settings chosen here are kept, and the options screen opens in their place.
        MenuUi.Button(card, "AllOptionsBtn", "MORE OPTIONS...", () =>
        {
            controller.KeepSettings();
            options.GameObject.SetActive(true);
        }, click, new Vector2(0.5f, 1), new Vector2(420, 76), new Vector2(230, -550), MenuUi.Calm, 32);
        MenuUi.Button(card, "SettingsCancelBtn", "CANCEL", controller.HideSettingsPopup, click, new Vector2(0.5f, 0), new Vector2(320, 96), new Vector2(-180, 50), MenuUi.Muted, 40, new Vector2(0.5f, 0));
        ok = MenuUi.Button(card, "SettingsOkBtn", "OK", controller.KeepSettings, click, new Vector2(0.5f, 0), new Vector2(320, 96), new Vector2(180, 50), MenuUi.Go, 40, new Vector2(0.5f, 0));
        return panel;
    }

    // A control-side button; its first child is the mark shown while that side is chosen.
    private static UiButton ControlSide(GameObject card, string name, string label, Action action, Engine.Audio.AudioSource click, float x)
    {
        var button = MenuUi.Button(card, name, label, action, click, new Vector2(0.5f, 1), new Vector2(400, 100), new Vector2(x, -410), MenuUi.CardLight, 34);
        // Alpha 0 makes the mark itself invisible. It serves as a container, so switching it on or
        // off shows or hides the bar inside it.
        var mark = button.GameObject.CreatePanel("Selected Mark", MenuUi.Accent with { A = 0f }, 18);
        mark.RaycastTarget = false;
        var bar = mark.CreatePanel("Selected Bar", MenuUi.Accent, 4);
        bar.RaycastTarget = false;
        bar.GameObject.Ui().Set(new Vector2(0.5f, 0), new Vector2(300, 8), new Vector2(0, 8), new Vector2(0.5f, 0));
        // The button already has its text as a child, so the mark would otherwise come after it.
        // Code that takes the first child as the mark depends on this move.
        mark.GameObject.Transform.SetAsFirstSibling();
        return button;
    }

    /// <summary>
    /// Fills the profile widgets of controller.menu_UI as a side effect, including nameField, which
    /// Build reads right afterwards without a null check. It needs at least one avatar, as the
    /// large picture starts with the first.
    /// </summary>
    private static GameObject Profile(GameObject canvas, VXM_MainMenu controller, Engine.Audio.AudioSource click, Sprite[] avatars, out UiButton create)
    {
        var panel = MenuUi.Popup(canvas, "Profile Panel", "YOUR PROFILE", out var card, 1100, 840);
        var ui = controller.menu_UI;
        var big = card.CreateImage("Chosen Avatar", avatars[0], size: new Vector2(180, 180));
        big.GameObject.Ui().Set(new Vector2(0.5f, 1), new Vector2(180, 180), new Vector2(-380, -250));
        ui.ReplaceableAvatar = big;
        MenuUi.Label(card, "Name Caption", "DRIVER NAME", 32, MenuUi.Soft, new Vector2(0.5f, 1), new Vector2(600, 50), new Vector2(110, -190), align: TextAlignment.MiddleLeft);
        var field = card.CreateInputField("NameField", "Type your name", VXM_MainMenu.MaxProfileNameLength, new Vector2(600, 84), 38);
        field.GameObject.Ui().Set(new Vector2(0.5f, 1), new Vector2(600, 84), new Vector2(110, -260));
        ui.nameField = field;
        ui.inputName = field.TextComponent;
        MenuUi.Label(card, "Avatar Caption", "CHOOSE AN AVATAR", 32, MenuUi.Soft, new Vector2(0.5f, 1), new Vector2(900, 50), new Vector2(0, -400));
        for (int i = 0; i < avatars.Length; i++)
        {
            // A copy for each pass. The handlers would otherwise share the loop variable and all
            // call SelectAvatar with its final value, 6 for six avatars.
            int index = i;
            // Names count from 1 while the index passed on counts from 0. The offset centres the
            // row for any number of avatars: with six, (0 - 2.5) * 150 gives -375 for the first
            // and 375 for the last, leaving 20 between buttons 130 wide.
            var b = MenuUi.Button(card, $"AvatarBtn{i + 1}", "", () => controller.SelectAvatar(index), click, new Vector2(0.5f, 1), new Vector2(130, 130),
                new Vector2((i - (avatars.Length - 1) / 2f) * 150f, -500), MenuUi.CardLight);
            var pic = b.GameObject.CreateImage("Avatar", avatars[i], size: new Vector2(110, 110));
            pic.RaycastTarget = false;
        }
        MenuUi.Button(card, "ProfileBackBtn", "BACK", controller.CloseProfile, click, new Vector2(0.5f, 0), new Vector2(320, 96), new Vector2(-180, 50), MenuUi.Muted, 40, new Vector2(0.5f, 0));
        create = MenuUi.Button(card, "CreateProfileBtn", "SAVE", controller.CreateProfile, click, new Vector2(0.5f, 0), new Vector2(320, 96), new Vector2(180, 50), MenuUi.Go, 40, new Vector2(0.5f, 0));
        return panel;
    }

    /// <summary>
    /// Read anew at each use instead of being stored, so a help line that is evaluated again picks
    /// up the bindings of that moment.
    /// </summary>
    private static KeyBindings Binds => VehicleSettings.Instance.Bindings;

    /// <summary>
    /// Needs no controller: opening and closing are plain SetActive calls, and each line is a
    /// function from "pad in use" to text.
    /// </summary>
    private static GameObject Help(GameObject canvas, Engine.Audio.AudioSource click, out UiButton close)
    {
        var panel = MenuUi.Popup(canvas, "Help Screen", "HOW TO PLAY", out var card, 1200, 860);
        // The keys the player has set, or the pad's buttons after a pad was used.
        Func<bool, string>[] lines =
        [
            pad => pad
                ? "RT  —  accelerate          LT  —  brake and reverse"
                : $"{Binds.Keys(DrivingAction.Accelerate)}  —  accelerate          {Binds.Keys(DrivingAction.Brake)}  —  brake and reverse",
            pad => pad
                ? $"L-STICK / D-PAD  —  steer          {Binds.Pad(DrivingAction.Handbrake)}  —  handbrake"
                : $"{Binds.Keys(DrivingAction.SteerLeft)}, {Binds.Keys(DrivingAction.SteerRight)}  —  steer          {Binds.Keys(DrivingAction.Handbrake)}  —  handbrake",
            pad => pad
                ? $"{Binds.Pad(DrivingAction.Nitro)}  —  nitro          {Binds.Pad(DrivingAction.Pause)}  —  pause          {Binds.Pad(DrivingAction.Restart)}  —  restart"
                : $"{Binds.Keys(DrivingAction.Nitro)}  —  nitro          {Binds.Keys(DrivingAction.Pause)} / ESC  —  pause          {Binds.Keys(DrivingAction.Restart)}  —  restart",
            pad => pad
                ? $"{Binds.Pad(DrivingAction.Checkpoint)}  —  back to checkpoint          {Binds.Pad(DrivingAction.Camera)}  —  camera          {Binds.Pad(DrivingAction.LookBack)}  —  look back"
                : $"{Binds.Keys(DrivingAction.Checkpoint)}  —  back to checkpoint          {Binds.Keys(DrivingAction.Camera)}  —  camera          {Binds.Keys(DrivingAction.LookBack)}  —  look back",
            pad => pad
                ? "Menus: [A] presses, [B] goes back; keys and buttons can be changed in OPTIONS"
                : "Gamepad: left stick steers, triggers drive, [A] presses, [B] goes back",
            _ => "Reach the finish: checkpoints put you back after a crash.",
        ];
        // Rows are 80 apart, so the six lines run from -190 to -590; an added line also moves the
        // gold colour to itself, as that goes to whichever is last.
        for (int i = 0; i < lines.Length; i++)
        {
            var line = MenuUi.Label(card, $"Help Line {i + 1}", "", 34, i == lines.Length - 1 ? MenuUi.Gold : MenuUi.Soft, new Vector2(0.5f, 1), new Vector2(1100, 60), new Vector2(0, -190 - i * 80));
            // The length of a line depends on the names of the bound keys, so the text has to
            // adapt to the fixed 1100 by 60 box.
            line.BestFit = true;
            // The label is created empty and gets its text through this component, which is given
            // the function rather than a finished string.
            DevicePrompt.Add(line, lines[i]);
        }
        // Deactivating the panel also triggers its FocusReturn, which is how focus gets back to
        // HelpBtn without any code here.
        close = MenuUi.Button(card, "HelpCloseBtn", "GOT IT", () => panel.SetActive(false), click, new Vector2(0.5f, 0), new Vector2(320, 96), new Vector2(0, 50), MenuUi.Go, 40, new Vector2(0.5f, 0));
        return panel;
    }

    /// <summary>
    /// The caller attaches the focus handling, for which it needs the STAY button; STAY itself
    /// merely hides the panel.
    /// </summary>
    private static GameObject ExitDialogue(GameObject canvas, VXM_MainMenu controller, Engine.Audio.AudioSource click, out UiButton no)
    {
        var panel = MenuUi.Popup(canvas, "Exit Dialogue", "QUIT THE GAME?", out var card, 820, 420);
        MenuUi.Label(card, "Exit Text", "Your progress is saved.", 34, MenuUi.Soft, new Vector2(0.5f, 0.5f), new Vector2(700, 60), new Vector2(0, 10));
        MenuUi.Button(card, "ExitYesBtn", "QUIT", controller.Exit, click, new Vector2(0.5f, 0), new Vector2(300, 96), new Vector2(170, 40), MenuUi.Danger, 40, new Vector2(0.5f, 0));
        no = MenuUi.Button(card, "ExitNoBtn", "STAY", () => panel.SetActive(false), click, new Vector2(0.5f, 0), new Vector2(300, 96), new Vector2(-170, 40), MenuUi.Go, 40, new Vector2(0.5f, 0));
        return panel;
    }

    /// <summary>
    /// Unlike the other popups it sets up its own focus and hides itself, so Build only has to
    /// store the result.
    /// </summary>
    private static GameObject ResetDialogue(GameObject canvas, VXM_MainMenu controller, Engine.Audio.AudioSource click)
    {
        var panel = MenuUi.Popup(canvas, "Reset Dialogue", "RESET PROGRESS?", out var card, 900, 460, MenuUi.Danger);
        MenuUi.Label(card, "Reset Text", "Coins, cars and unlocked levels go back to a new game.\nThis cannot be undone.", 32, MenuUi.Soft, new Vector2(0.5f, 0.5f), new Vector2(800, 110), new Vector2(0, 20));
        MenuUi.Button(card, "ResetYesBtn", "RESET", controller.ResetSaveData, click, new Vector2(0.5f, 0), new Vector2(300, 96), new Vector2(170, 40), MenuUi.Danger, 40, new Vector2(0.5f, 0));
        var no = MenuUi.Button(card, "ResetNoBtn", "KEEP", controller.CancelReset, click, new Vector2(0.5f, 0), new Vector2(300, 96), new Vector2(-170, 40), MenuUi.Go, 40, new Vector2(0.5f, 0));
        // The opener is in the settings popup rather than the main column. If that popup is closed
        // by then, the button cannot take focus and FocusReturn needs an interactable target.
        MenuUi.FocusOnShow(panel, no, () => UiSystem.For(canvas.Host).FindButton("ResetBtn"));
        panel.SetActive(false);
        return panel;
    }
}
