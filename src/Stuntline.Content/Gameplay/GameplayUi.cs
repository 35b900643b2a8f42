/*
 * Builds the whole gameplay canvas in one call to Build, which creates the blur, driving controls,
 * HUD, caption and panels in stacking order, since what is created later lies over what came
 * before. Labels and panels are stored on a Gameplay_UI record, and what has no place there is
 * returned beside it in Built. Buttons call the controller directly, while steering, brake and gas
 * set flags on a shared OnScreenControls. After the cards exist, Build looks their buttons up by
 * name for focus, moves the finish cards aside, and hides the panels. The small helpers at the end
 * keep sizes and styling the same across cards.
 */
using System.Numerics;
using Stuntline.Content.Audio;
using Stuntline.Content.Effects;
using Stuntline.Engine.Animation;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Engine.UI;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Menus;
using Stuntline.Game.Services;
using Stuntline.Vehicles.Control;

namespace Stuntline.Content.Gameplay;

/// <summary>
/// Lays out the gameplay UI on a 1920×1080 canvas and wires its buttons to the controller: the HUD
/// (level, coins, timer, speed, pause), the driving controls and nitro, the caption, and every panel
/// of <see cref="Gameplay_UI"/> with the reward-doubling offer. Button names are what tests press:
/// PauseBtn, ResumeBtn, RetryBtn, MenuBtn, NextBtn, OkBtn, StartBtn, ReviveBtn, NoThanksBtn, DoubleCoinsBtn,
/// SkipBtn, CollectBtn; the held controls are LeftBtn, RightBtn, RaceBtn, BrakeBtn and NitroBtn.
/// </summary>
public static class GameplayUi
{
    public static readonly Color PanelColor = new(0.05f, 0.07f, 0.12f, 0.9f);
    /// <summary>
    /// Backdrop given to a card by Panel; Aside replaces it with LightDim for the cards that leave
    /// the finish in view.
    /// </summary>
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Accent = new(1f, 0.55f, 0.1f);
    /// <summary>
    /// Also works as a key: Button and Hold compare their colour with Go and register a match under
    /// HudRole.Go. Accent does the same for nitro in Hold, and FailColor for titles in Panel. A
    /// button given an equal colour by other means gets the role too.
    /// </summary>
    public static readonly Color Go = new(0.18f, 0.68f, 0.32f);
    public static readonly Color Calm = new(0.16f, 0.45f, 0.85f);
    public static readonly Color Muted = new(0.35f, 0.37f, 0.42f);
    public static readonly Color Gold = new(1f, 0.83f, 0.25f);
    public static readonly Color FailColor = new(1f, 0.35f, 0.3f);

    /// <summary>
    /// Wide enough for a row of three buttons: 3 * 250 plus two gaps of 30 is 810, inside 900.
    /// </summary>
    private const float ResultWidth = 900f, ResultHeight = 700f;

    /// <summary>What the scene needs besides the record: the offer panels, the controls, the blur.</summary>
    public sealed record Built(
        Gameplay_UI Records,
        GameObject Controls,
        OnScreenControls ControlState,
        GameObject CountdownPanel,
        GameObject SuccessPopup,
        UiText CountdownText,
        UiImage BlurImage,
        UiText Speed);

    /// <summary>The player's keys, or the pad's buttons after a pad was used, under each level's own instruction.</summary>
    public static string KeysHint(bool pad) => VehicleSettings.Instance.Bindings.DrivingHint(pad);

    /// <summary>
    /// Call order in here is stacking order, so moving a block changes what covers what. The panels
    /// come back hidden, and showing them is left to whoever holds the returned record. A given
    /// menu action replaces the controller's own on every MENU button.
    /// </summary>
    public static Built Build(Scene scene, VXM_GameController controller, AudioSource clickSound, Action? menu = null)
    {
        var ui = new Gameplay_UI();
        menu ??= controller.MainMenu;
        var canvas = scene.CreateCanvas("Gameplay UI", new Vector2(1920, 1080));

        // The speed blur lies under everything else and never takes the pointer; its strength is
        // the "_Size" of the blur's material, which the controller takes from here.
        var blur = canvas.CreatePanel("Speed Blur", Color.Clear);
        blur.RaycastTarget = false;
        blur.GameObject.AddComponent<ScreenBlur>();

        // The driving controls lie under the HUD, so the camera drag area behind their buttons never
        // covers the pause button.
        var (controls, state) = Controls(canvas.GameObject, controller);

        var hud = canvas.CreateUiChild("HUD").Stretch().GameObject;
        var speed = Hud(hud, ui, out var timerBox);
        hud.AddComponent<SpeedReadout>().Label = speed;
        hud.AddComponent<TimerBox>().Box = timerBox;
        hud.GetComponent<TimerBox>()!.Label = ui.levelTime;
        // Read through a closure, so the box sees the controller's current time at each call: 2
        // minutes and 5 seconds give 125.
        hud.GetComponent<TimerBox>()!.SecondsLeft = () => controller.totalMinutes * 60 + controller.totalSeconds;
        ui.pauseBtn = Button(hud, "PauseBtn", "II", controller.PauseGame, clickSound, new Vector2(110, 110), Muted, 48)
            .Ui().Set(new Vector2(1, 1), new Vector2(110, 110), new Vector2(-40, -40)).GameObject;

        // The HUD's boxes only show; a drag over them still turns the camera.
        foreach (var box in hud.GetComponentsInChildren<UiImage>()) box.RaycastTarget = false;
        // The pause button is a child of the HUD, so the loop above has just switched it off as
        // well. This must stay after the loop, or the button no longer takes the pointer.
        ui.pauseBtn.GetComponent<UiImage>()!.RaycastTarget = true;
        // The arrows drive while the HUD shows: they must not walk the focus onto the pause button,
        // where Enter would press it. P and Escape pause from the keyboard.
        ui.pauseBtn.GetComponent<UiButton>()!.Navigation = UiNavigation.None;

        Caption(canvas.GameObject, ui);
        // The first levels' tutorial banner goes here, over the driving view and under the panels.
        canvas.CreateUiChild(LevelTutorial.HolderName).Set(new Vector2(0.5f, 1), new Vector2(1100, 80), new Vector2(0, -165));

        // The variable card is reused by the later Panel calls, so whatever belongs on a card must
        // be added before the next Panel call, or it lands on the wrong one.
        ui.instructionPanel = Panel(canvas.GameObject, "Instruction Panel", "HOW TO PLAY", out var card, 900, 520);
        ui.startInstruction = card.CreateText("Instruction Text", "", 38, Color.White, new Vector2(800, 220));
        ui.startInstruction.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(800, 220), new Vector2(0, 40));
        var keys = card.CreateText("Instruction Keys", KeysHint(false), 26, new Color(0.7f, 0.74f, 0.82f), new Vector2(840, 40));
        keys.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(840, 40), new Vector2(0, -100));
        // The hint's length depends on the player's bindings, so the text may shrink from 26 down
        // to 18 to stay on its line.
        keys.BestFit = true;
        keys.MinFontSize = 18;
        // Starts with the keyboard wording set above; the prompt gets the function itself, so it
        // can ask again for the pad's wording.
        DevicePrompt.Add(keys, KeysHint);
        Button(card, "StartBtn", "START", controller.StartPlaying, clickSound, color: Go).Ui().Set(new Vector2(0.5f, 0), new Vector2(320, 90), new Vector2(0, 40));

        ui.pausePanel = Panel(canvas.GameObject, "Pause Panel", "PAUSED", out card, 720, 760);
        // Built on the canvas, not inside the pause card, so it can be stacked over the pause
        // panel further down.
        var options = Menus.OptionsScreen.Build(canvas.GameObject, clickSound);
        Column(card, clickSound, ("ResumeBtn", "RESUME", controller.ResumeGame, Go), ("PauseOptionsBtn", "OPTIONS", () => options.GameObject.SetActive(true), Calm),
            ("RetryBtn", "RETRY", controller.RetryLevel, Calm), ("MenuBtn", "MENU", menu, Muted));
        // Closing the options gives the focus back to the button that opened them, so keyboard and
        // pad players carry on from there. When that button is not found, the focus is left alone.
        options.closed = () =>
        {
            if (UiSystem.For(options.Host).FindButton("PauseOptionsBtn") is { } back) UiSystem.For(options.Host).SetFocus(back, visible: true);
        };

        ui.levelCompletePanel = Panel(canvas.GameObject, "Level Complete Panel", "LEVEL COMPLETE!", out card, ResultWidth, ResultHeight, Gold);
        (ui.levelCompleteCoins, ui.levelCompleteTotal) = Rewards(card);
        Row(card, clickSound, ("MenuBtn", "MENU", menu, Muted), ("RetryBtn", "RETRY", controller.RetryLevel, Calm), ("NextBtn", "NEXT", controller.NextLevel, Go));
        // The coin boost: a video for the level's reward once more, until the reward has been doubled.
        var doubleCoins = Button(card, "DoubleCoinsBtn", "WATCH A VIDEO: 2X COINS", static () => { }, clickSound, new Vector2(560, 80), Accent, 32);
        // The row beneath covers 40 to 136 from the card's bottom, so 150 leaves a gap of 14. The
        // button's own action is empty, and the offer wall below is given the button to act on.
        doubleCoins.Ui().Set(new Vector2(0.5f, 0), new Vector2(560, 80), new Vector2(0, 150), new Vector2(0.5f, 0));
        // Same height, width and place as the video button, so the notice covers it while shown.
        var noCoinsVideo = NoVideoNotice(card, 150, 560);

        ui.gameCompletePanel = Panel(canvas.GameObject, "Game Complete Panel", "ALL LEVELS DONE!", out card, ResultWidth, ResultHeight, Gold);
        (ui.gameCompleteCoins, ui.gameCompleteTotal) = Rewards(card);
        // PLAY AGAIN calls the same NextLevel as NEXT, so what follows the last level is decided
        // in the controller.
        Row(card, clickSound, ("MenuBtn", "MENU", menu, Muted), ("RetryBtn", "RETRY", controller.RetryLevel, Calm), ("NextBtn", "PLAY AGAIN", controller.NextLevel, Go));

        ui.levelFailPanel = Panel(canvas.GameObject, "Level Failed Panel", "LEVEL FAILED", out card, ResultWidth, ResultHeight, FailColor);
        (ui.levelFailedCoins, ui.levelFailTotal) = Rewards(card);
        Row(card, clickSound, ("MenuBtn", "MENU", menu, Muted), ("RetryBtn", "RETRY", controller.RetryLevel, Go));

        ui.revivePanel = Panel(canvas.GameObject, "Revive Panel", "CONTINUE?", out card, 820, 560);
        Line(card, "Revive Text", "Watch a video to carry on from the last checkpoint.", 34, 40);
        // The revive video is an offer of the scene's offer wall, which wires the button.
        Row(card, clickSound, ("NoThanksBtn", "NO THANKS", controller.ShowFinalPanels, Muted), ("ReviveBtn", "REVIVE", static () => { }, Go));
        // Row returns nothing, so the button is fetched from the card by name. Renaming it in the
        // row above without changing this makes Build throw.
        var reviveBtn = card.Transform.Find("ReviveBtn")!.GetComponent<UiButton>()!;
        var noReviveVideo = NoVideoNotice(card, 150, 700);

        // Has no buttons, hence no focus entry below, and keeps the darker dim because it is not
        // among the panels set aside.
        ui.chancePanel = Panel(canvas.GameObject, "Chance Panel", "CRASHED!", out card, 760, 380);
        Line(card, "Chance Text", "Back to the last checkpoint in a moment...", 36, 10);
        // A pause during the crash's countdown opens over it, and the options over the pause.
        ui.pausePanel.Transform.SetAsLastSibling();
        // Must follow the pause panel's call, as the last one moved ends on top. Panels created
        // after this point still lie over both.
        options.Transform.SetAsLastSibling();

        // Opens over the result panel: the same size, so none of the card beneath shows round it.
        ui.EnvironmentUnlockPanel = Panel(canvas.GameObject, "Environment Unlock Panel", "NEW SKY UNLOCKED!", out card, ResultWidth, ResultHeight, Gold);
        // Opaque as well, so the result's figures and buttons do not show through beside OK.
        card.GetComponent<UiImage>()!.Color = PanelColor with { A = 1f };
        Line(card, "Environment Text", "The next levels ride under a new sky.", 36, 40);
        Button(card, "OkBtn", "OK", controller.EnvironmentUnlockOK, clickSound, color: Go).Ui().Set(new Vector2(0.5f, 0), new Vector2(320, 90), new Vector2(0, 40));

        // This panel, its digits and the success panel below go back to the caller through Built,
        // not through the Gameplay_UI record.
        var countdown = Panel(canvas.GameObject, "Double Reward Panel", "DOUBLE YOUR REWARD?", out card, 820, 560, Gold);
        var digits = card.CreateText("Countdown Text", "03", 110, Accent, new Vector2(300, 140));
        digits.Bold = true;
        digits.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(300, 140), new Vector2(0, 10));
        Button(card, "SkipBtn", "SKIP", controller.SkipDoubleReward, clickSound, color: Muted).Ui().Set(new Vector2(0.5f, 0), new Vector2(320, 90), new Vector2(0, 40));

        var success = Panel(canvas.GameObject, "Double Reward Success", "REWARD DOUBLED!", out card, 760, 460, Gold);
        Button(card, "CollectBtn", "COLLECT", controller.CloseSuccessPanel, clickSound, color: Go).Ui().Set(new Vector2(0.5f, 0), new Vector2(320, 90), new Vector2(0, 40));

        // Created last, so it covers the other panels when shown.
        ui.loadingPanel = Loading(canvas.GameObject, ui);

        var offers = canvas.GameObject.AddComponent<VXM_OfferWall>();
        // Ties a reward type to the button that offers it and the notice for when no video is
        // ready. Both buttons were built with an empty action, so one left out of this list would
        // do no more than play the click sound.
        offers.videosProperties =
        [
            new Rewarded_Videos_Properties { rewardType = Rewarded_Videos_Properties.RewardType.revivePlayer, AdVideoBtn = reviveBtn, noVideoNotice = noReviveVideo },
            new Rewarded_Videos_Properties { rewardType = Rewarded_Videos_Properties.RewardType.coinsBoost, AdVideoBtn = doubleCoins.GetComponent<UiButton>(), noVideoNotice = noCoinsVideo },
        ];

        // These lookups go by button name, so they have to come after the cards are filled.
        FocusOnShow(ui.instructionPanel, "StartBtn");
        FocusOnShow(ui.pausePanel, "ResumeBtn");
        FocusOnShow(ui.levelCompletePanel, "NextBtn");
        FocusOnShow(ui.gameCompletePanel, "NextBtn");
        FocusOnShow(ui.levelFailPanel, "RetryBtn");
        // Cards that open over a result take the focus off the button they cover.
        FocusOnShow(ui.EnvironmentUnlockPanel, "OkBtn");
        FocusOnShow(ui.revivePanel, "ReviveBtn");
        FocusOnShow(countdown, "SkipBtn");
        FocusOnShow(success, "CollectBtn");

        // The HUD and the panels keep clear of the banner's strip at the top while it shows.
        ClearOfBanner(hud);
        // What opens at and after the finish stands on the right over a light dim, leaving the
        // podium and the driver's celebration in view.
        foreach (var p in new[] { ui.levelCompletePanel, ui.gameCompletePanel, ui.levelFailPanel, ui.EnvironmentUnlockPanel, ui.revivePanel, countdown, success })
            Aside(p!);

        // Panels are built active and are hidden here in one go. A new panel has to join this
        // list, or it shows from the start.
        foreach (var p in new[] { ui.instructionPanel, ui.pausePanel, ui.levelCompletePanel, ui.gameCompletePanel, ui.levelFailPanel, ui.revivePanel, ui.chancePanel, ui.EnvironmentUnlockPanel, countdown, success, ui.loadingPanel })
        {
            // The loading panel is left out so its opaque backdrop still fills the whole canvas
            // while a banner shows.
            if (p != ui.loadingPanel) ClearOfBanner(p!);
            p!.SetActive(false);
        }
        return new Built(ui, controls, state, countdown, success, digits, blur, speed);
    }

    /// <summary>"No video right now", shown for a moment when an offer's video is not ready.</summary>
    private static GameObject NoVideoNotice(GameObject card, float y, float width)
    {
        // Full opacity, so whatever it lies over does not show through the text.
        var notice = card.CreatePanel("No Video Notice", PanelColor with { A = 1f }, 16);
        // Lets presses through to what lies beneath.
        notice.RaycastTarget = false;
        notice.GameObject.Ui().Set(new Vector2(0.5f, 0), new Vector2(width, 80), new Vector2(0, y), new Vector2(0.5f, 0));
        var text = notice.CreateText("No Video Text", "NO VIDEO RIGHT NOW - TRY AGAIN SOON", 28, Gold, new Vector2(width, 80));
        text.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(width, 80));
        notice.GameObject.SetActive(false);
        return notice.GameObject;
    }

    /// <summary>
    /// The banner takes a strip at the top, so the panel gives way in height and keeps its full
    /// width.
    /// </summary>
    private static void ClearOfBanner(GameObject panel) => panel.AddComponent<AdSafeArea>().ConformX = false;

    // Keyboard and gamepad players press a panel's main button with one Enter as soon as it opens.
    private static void FocusOnShow(GameObject? panel, string button)
    {
        // A null panel, an unknown name or an object without a UiButton adds nothing and raises no
        // error, so a mistyped name shows up just as missing focus.
        if (panel?.Transform.FindDeep(button)?.GetComponent<UiButton>() is { } target)
            panel.AddComponent<UiFocusOnShow>().Target = target;
    }

    /// <summary>
    /// Stores the level, coins and time labels on the record. The speed label and the timer's box
    /// are handed back instead, because Build attaches the readout components to them. Boxes are
    /// anchored to their own corner or edge, so they hold their place when the canvas changes
    /// shape.
    /// </summary>
    private static UiText Hud(GameObject hud, Gameplay_UI ui, out GameObject timerBox)
    {
        var level = hud.CreatePanel("Level Box", PanelColor, 18);
        level.GameObject.Ui().Set(new Vector2(0, 1), new Vector2(260, 110), new Vector2(40, -40));
        Small(level.GameObject, "Level Caption", "LEVEL", new Vector2(0, 28));
        ui.gameLevel = Big(level.GameObject, "Level Number", "1", new Vector2(0, -18));

        var coins = hud.CreatePanel("Coins Box", PanelColor, 18);
        // Starts 180 in from the right edge to clear the pause button, which takes up 40 to 150.
        coins.GameObject.Ui().Set(new Vector2(1, 1), new Vector2(300, 110), new Vector2(-180, -40));
        // A corner radius of half the 52 side turns the square into a round coin.
        var coin = coins.CreatePanel("Coin", Gold, 26);
        coin.GameObject.Ui().Set(new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(24, 0));
        // Shifted right by 30 to make room for the coin.
        ui.totalCoins = Big(coins.GameObject, "Coins", "0", new Vector2(30, 0));

        var timer = hud.CreatePanel("Timer Box", PanelColor, 18);
        timer.GameObject.Ui().Set(new Vector2(0.5f, 1), new Vector2(300, 110), new Vector2(0, -40));
        Small(timer.GameObject, "Timer Caption", "TIME LEFT", new Vector2(0, 28));
        ui.levelTime = Big(timer.GameObject, "Timer", "", new Vector2(0, -18));
        timerBox = timer.GameObject;

        var gauge = hud.CreatePanel("Speed Box", PanelColor, 18);
        gauge.GameObject.Ui().Set(new Vector2(0.5f, 0), new Vector2(240, 120), new Vector2(0, 40));
        var speed = Big(gauge.GameObject, "Speed", "0", new Vector2(0, 12));
        speed.FontSize = 60;
        Small(gauge.GameObject, "Speed Unit", "KM/H", new Vector2(0, -36));
        return speed;
    }

    /// <summary>
    /// Builds the big centre caption and the animator that pops it in. The animator sits on the
    /// holder and switches the child label on and off, so the holder itself stays active and can
    /// play the next caption. The clips find the label by the name "Voice Over Text", which must
    /// match the object's name.
    /// </summary>
    private static void Caption(GameObject canvas, Gameplay_UI ui)
    {
        var holder = canvas.CreateUiChild("Voice Over").Set(new Vector2(0.5f, 0.5f), new Vector2(1200, 200), new Vector2(0, 230)).GameObject;
        var label = holder.CreateText("Voice Over Text", "", 110, Gold, new Vector2(1200, 200));
        label.Bold = true;
        label.ShadowColor = new Color(0f, 0f, 0f, 0.7f);
        label.ShadowOffset = new Vector2(5, -5);
        ui.voiceOverText = label;
        // Keeps the source from sounding merely because the UI is switched on.
        holder.AddComponent<AudioSource>().PlayOnEnable = false;

        // Pops in, holds and is gone again; on real time, since the caption plays in slow motion.
        var show = new AnimationClip("ShowVoiceOverText", 1.8f)
            .Active("Voice Over Text", (0f, true), (1.75f, false))
            .Scale("Voice Over Text", (0f, new Vector3(0.2f)), (0.18f, new Vector3(1.25f)), (0.3f, Vector3.One), (1.5f, Vector3.One), (1.75f, new Vector3(0.6f)));
        // The resting state, which does nothing but keep the label switched off.
        var hidden = new AnimationClip("Hidden", 0.01f).Active("Voice Over Text", (0f, false));
        var states = new AnimatorController();
        states.AddState("Hidden", hidden);
        // Leaves at the clip's full length, 1.8 seconds. The label is already off at 1.75, so the
        // change back to Hidden cannot flash it at its last scale.
        states.AddState("ShowVoiceOverText", show).AddTransition("Hidden").AtExitTime(1f);
        var animator = holder.AddComponent<Animator>();
        animator.UseUnscaledTime = true;
        animator.Controller = states;
    }

    /// <summary>
    /// Steering, brake and gas raise a flag on the shared state while held and clear it on release.
    /// Nitro bypasses that state and calls the controller on press and release.
    /// </summary>
    private static (GameObject Root, OnScreenControls State) Controls(GameObject canvas, VXM_GameController controller)
    {
        var root = canvas.CreateUiChild("Driving Controls").Stretch().GameObject;
        var state = root.AddComponent<OnScreenControls>();
        root.AddComponent<OnScreenControlsFade>();
        // Offsets count from the screen corner. Left covers 60 to 250 and right starts at 270,
        // leaving 20 between the two 190-wide buttons.
        Hold(root, "LeftBtn", "<", new Vector2(0, 0), new Vector2(60, 50), () => state.LeftPressed = true, () => state.LeftPressed = false);
        Hold(root, "RightBtn", ">", new Vector2(0, 0), new Vector2(270, 50), () => state.RightPressed = true, () => state.RightPressed = false);
        Hold(root, "BrakeBtn", "BRAKE", new Vector2(1, 0), new Vector2(-300, 50), () => state.BrakePressed = true, () => state.BrakePressed = false, Muted);
        Hold(root, "RaceBtn", "GAS", new Vector2(1, 0), new Vector2(-60, 50), () => state.ThrottlePressed = true, () => state.ThrottlePressed = false, Go);
        // Sits above gas and brake: those reach up to 50 + 190 = 240, and this starts at 260.
        Hold(root, "NitroBtn", "NITRO", new Vector2(1, 0), new Vector2(-180, 260), controller.NitroDown, controller.NitroUp, Accent);
        return (root, state);
    }

    /// <summary>
    /// Makes a round button that reports press and release separately. The anchor is passed as the
    /// pivot too, so the position is the distance from the corner to the button's nearest edges.
    /// </summary>
    private static void Hold(GameObject parent, string name, string label, Vector2 anchor, Vector2 position, Action down, Action up, Color? color = null)
    {
        var image = parent.CreateImage(name, color: (color ?? Calm).WithAlpha(0.8f), size: new Vector2(190, 190));
        // Half of the 190 side, which makes the square a circle.
        image.CornerRadius = 95;
        image.GameObject.Ui().Set(anchor, new Vector2(190, 190), position, anchor);
        var text = image.CreateText("Text", label, 44);
        text.Bold = true;
        text.GameObject.Ui().Stretch();
        // Compares the colour as passed in, not the faded one on the image, which would never
        // match. The steering buttons pass none and so get no role.
        if (color == Go) HudColour.Add(image, HudRole.Go);
        else if (color == Accent) HudColour.Add(image, HudRole.Nitro);
        var hold = image.GameObject.AddComponent<HoldButton>();
        hold.Pressed = down;
        hold.Released = up;
    }

    /// <summary>Dim behind the cards that leave the finish in view.</summary>
    public static readonly Color LightDim = new(0f, 0f, 0f, 0.2f);

    private static void Aside(GameObject panel)
    {
        panel.GetComponent<UiImage>()!.Color = LightDim;
        // Keeps the card's size and moves it to 60 from the right edge. At the reference width of
        // 1920, the 900-wide result card covers 960 to 1860, leaving the left half clear. A panel
        // without a child named "Card" just gets the lighter dim.
        if (panel.Transform.Find("Card")?.GetComponent<UiRect>() is { } card)
            card.Set(new Vector2(1, 0.5f), card.SizeDelta, new Vector2(-60, 0), new Vector2(1, 0.5f));
    }

    /// <summary>
    /// Returns the dim backdrop, which is the object to switch on and off; the card is its child
    /// and follows it. Contents go on the card handed out. The name "Card" is what Aside searches
    /// for.
    /// </summary>
    private static GameObject Panel(GameObject canvas, string name, string title, out GameObject card, float width, float height, Color? titleColor = null)
    {
        var dim = canvas.CreatePanel(name, Dim);
        var box = dim.CreatePanel("Card", PanelColor, 28);
        box.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(width, height));
        var heading = box.CreateText("Title", title, 64, titleColor ?? Color.White, new Vector2(width - 60, 90));
        heading.Bold = true;
        // The fail title takes the stop role through its colour; other titles stay as given.
        if (titleColor == FailColor) HudColour.Add(heading, HudRole.Stop);
        heading.GameObject.Ui().Set(new Vector2(0.5f, 1), new Vector2(width - 60, 90), new Vector2(0, -30));
        card = box.GameObject;
        PanelEntrance.Add(dim.GameObject, card);
        return dim.GameObject;
    }

    private static (UiText Reward, UiText Total) Rewards(GameObject card)
    {
        Line(card, "Reward Caption", "REWARD", 30, 150);
        var reward = card.CreateText("Reward", "0", 80, Gold, new Vector2(600, 100));
        reward.Bold = true;
        reward.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(600, 100), new Vector2(0, 70));
        Line(card, "Total Caption", "TOTAL COINS", 30, -20);
        var total = card.CreateText("Total", "0", 50, Color.White, new Vector2(600, 70));
        // Spans 40 to 110 below the card's centre. On the 700-high card the video button's top is
        // at 350 - 230 = 120 below, so there are 10 to spare.
        total.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(600, 70), new Vector2(0, -75));
        return (reward, total);
    }

    private static GameObject Loading(GameObject canvas, Gameplay_UI ui)
    {
        // Opaque, so the scene behind stays out of sight while loading.
        var panel = canvas.CreatePanel("Loading Panel", new Color(0.03f, 0.04f, 0.07f, 1f));
        var title = panel.CreateText("Loading Text", "LOADING...", 64, Color.White, new Vector2(800, 100));
        title.Bold = true;
        title.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(800, 100), new Vector2(0, 80));
        var track = panel.CreatePanel("Loading Bar", new Color(1f, 1f, 1f, 0.15f), 16);
        track.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(900, 40), new Vector2(0, -20));
        var fill = track.CreatePanel("Loading Bar Fill", Accent, 16);
        // Filled makes FillAmount the share drawn from the bar's full width, so 0.5 shows 450 of
        // 900 without resizing anything.
        fill.Type = UiImageType.Filled;
        fill.FillMethod = UiFillMethod.Horizontal;
        fill.FillAmount = 0f;
        ui.loadingBarFill = fill;
        ui.loadProgressText = panel.CreateText("Loading Progress", "", 30, Color.White, new Vector2(400, 50));
        ui.loadProgressText.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(400, 50), new Vector2(0, -80));
        return panel.GameObject;
    }

    private static void Column(GameObject card, AudioSource click, params (string Name, string Label, Action Action, Color Color)[] buttons)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            // Steps of 125 leave 25 between buttons 100 high. Half a step, about 62, for each
            // button after the first centres the column, and 40 lowers it away from the title.
            // Four buttons land at 146, 21, -104 and -229.
            Button(card, b.Name, b.Label, b.Action, click, color: b.Color).Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(420, 100), new Vector2(0, (buttons.Length - 1) * 62 - 40 - i * 125));
        }
    }

    private static void Row(GameObject card, AudioSource click, params (string Name, string Label, Action Action, Color Color)[] buttons)
    {
        float width = 250f, gap = 30f;
        // Centre of the first button, chosen so the row is centred on the card: three buttons
        // stand at -280, 0 and 280, two at -140 and 140.
        float start = -(buttons.Length - 1) * (width + gap) / 2f;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            Button(card, b.Name, b.Label, b.Action, click, new Vector2(width, 96), b.Color).Ui().Set(new Vector2(0.5f, 0), new Vector2(width, 96), new Vector2(start + i * (width + gap), 40), new Vector2(0.5f, 0));
        }
    }

    /// <summary>
    /// Wraps the engine's button with the click sound, a bold label and the go role. It returns the
    /// object so the caller can place it; the size given here is replaced by that later Set.
    /// </summary>
    private static GameObject Button(GameObject parent, string name, string label, Action onClick, AudioSource click, Vector2? size = null, Color? color = null, float fontSize = 38)
    {
        var button = parent.CreateButton(name, label, onClick, size, color, fontSize);
        // The source is checked at the moment of the press, since it may be gone by then, for
        // instance when the button's action has taken the scene down.
        button.OnClick.AddListener(() => { if (Component.Exists(click)) click.Play(); });
        if (button.GameObject.Transform.Find("Text")?.GetComponent<UiText>() is { } text) text.Bold = true;
        if (color == Go && button.TargetGraphic is { } face) HudColour.Add(face, HudRole.Go);
        return button.GameObject;
    }

    private static void Line(GameObject card, string name, string text, float size, float y)
    {
        // The box is 2.4 times the font size high, which leaves room for a long sentence to wrap:
        // size 34 gives 81.6.
        var label = card.CreateText(name, text, size, new Color(0.85f, 0.88f, 0.95f), new Vector2(720, size * 2.4f));
        label.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(720, size * 2.4f), new Vector2(0, y));
    }

    /// <summary>
    /// For fixed captions, so nothing is returned; Big hands its label back because its text
    /// changes during play.
    /// </summary>
    private static void Small(GameObject box, string name, string text, Vector2 position)
    {
        var label = box.CreateText(name, text, 26, new Color(0.7f, 0.74f, 0.82f), new Vector2(240, 36));
        label.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(240, 36), position);
    }

    /// <summary>
    /// The width of 240 matches the narrowest user, the speed box; the other boxes are wider.
    /// </summary>
    private static UiText Big(GameObject box, string name, string text, Vector2 position)
    {
        var label = box.CreateText(name, text, 50, Color.White, new Vector2(240, 64));
        label.Bold = true;
        label.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(240, 64), position);
        return label;
    }
}
