/*
 * Builds two menu scenes, the consent screen and the splash, each through a static Build that
 * fills an empty Scene with UI and one controller component. Both draw the game's name through
 * ConsentScene.Brand, which is why that method takes a vertical offset. Build only lays things out
 * and hands references over; what happens next is up to VXM_ConsentScript and VXM_SplashScreen.
 * Objects that must not show at first, the consent dialog and the splash hints, are built in full
 * and then switched off, so their controllers only have to switch them on.
 */
using System.Numerics;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Engine.UI;
using Stuntline.Game.Effects;
using Stuntline.Game.Menus;

namespace Stuntline.Content.Menus;

/// <summary>
/// The consent scene, where the program starts: the game's name on a dark backdrop and, on the
/// first launch, the dialog asking for consent (AcceptBtn, DeclineBtn, PrivacyBtn, TermsBtn).
/// </summary>
public static class ConsentScene
{
    public const string Name = VXM_ConsentScript.SceneName;

    public static void Build(Scene scene)
    {
        // One click sound is made per scene and passed to every button below, so it has to exist
        // before them.
        var click = MenuUi.Click(scene);
        var canvas = MenuUi.Canvas(scene, "Consent UI");
        // The backdrop is only decoration, so it is kept from catching the pointer.
        canvas.CreatePanel("Backdrop", MenuUi.Backdrop).RaycastTarget = false;
        Brand(canvas.GameObject);

        // The controller's object holds the dialog as its first child.
        var root = canvas.CreateUiChild("Consent").Stretch().GameObject;
        // Added before the dialog because the four buttons bind directly to this component's
        // methods.
        var controller = root.AddComponent<VXM_ConsentScript>();
        var dialog = MenuUi.Popup(root, "Consent Dialog", "BEFORE YOU PLAY", out var card, 1100, 660);
        MenuUi.Label(card, "Consent Text",
            "Stuntline keeps your progress on this computer. With your consent it also records anonymous " +
            "play statistics (levels started and finished) to help us improve the game, and may show ads " +
            "chosen for you. You can play either way.",
            34, MenuUi.Soft, new Vector2(0.5f, 0.5f), new Vector2(960, 240), new Vector2(0, 70));
        MenuUi.Button(card, "PrivacyBtn", "Privacy policy", controller.openPrivacyPolicy, click, new Vector2(0.5f, 0.5f), new Vector2(340, 64), new Vector2(-190, -100), MenuUi.Muted, 30);
        MenuUi.Button(card, "TermsBtn", "Terms of use", controller.openTermPolicy, click, new Vector2(0.5f, 0.5f), new Vector2(340, 64), new Vector2(190, -100), MenuUi.Muted, 30);
        // The two answers mirror each other around the card's centre: 360 wide at x -200 and 200,
        // they leave a gap of 40 between them.
        MenuUi.Button(card, "DeclineBtn", "DECLINE", controller.Decline, click, new Vector2(0.5f, 0), new Vector2(360, 100), new Vector2(-200, 60), MenuUi.Muted, 40, new Vector2(0.5f, 0));
        var accept = MenuUi.Button(card, "AcceptBtn", "ACCEPT", controller.Yes, click, new Vector2(0.5f, 0), new Vector2(360, 100), new Vector2(200, 60), MenuUi.Go, 40, new Vector2(0.5f, 0));
        // Only the dialog is switched off. The controller sits on its parent, which stays active,
        // and holds the reference needed to show it.
        dialog.SetActive(false);
        controller.dialog = dialog;
        controller.defaultButton = accept;
    }

    /// <summary>The game's name and a line under it, centred high on the screen.</summary>
    internal static void Brand(Engine.Core.GameObject canvas, float y = 200)
    {
        // The offset y is measured from the middle of the canvas, and the tagline follows 120
        // below it. The default 200 puts the tagline at 80; the splash passes 120, which puts it
        // at 0 and leaves room for the typed line at -120, the bar at -200 and the hints at -280.
        var title = MenuUi.Label(canvas, "Game Title", "STUNTLINE", 150, Color.White, new Vector2(0.5f, 0.5f), new Vector2(1400, 190), new Vector2(0, y), bold: true);
        title.ShadowColor = new Color(1f, 0.55f, 0.1f, 0.85f);
        title.ShadowOffset = new Vector2(6, -6);
        MenuUi.Label(canvas, "Game Tagline", "RAMPS  •  LOOPS  •  SPIRALS", 40, MenuUi.Gold, new Vector2(0.5f, 0.5f), new Vector2(1200, 60), new Vector2(0, y - 120));
    }
}

/// <summary>The splash: the game's name, a progress bar that fills while the save file is read, then the main menu.</summary>
public static class SplashScene
{
    public static readonly string Name = nameof(Game.Persistence.Scenes.MySplashScreen);

    /// <summary>Seconds the splash stays up.</summary>
    public const float WaitTime = 2.5f;

    public static void Build(Scene scene)
    {
        var canvas = MenuUi.Canvas(scene, "Splash UI");
        var art = canvas.CreatePanel("Splash Art", MenuUi.Backdrop);
        art.RaycastTarget = false;
        art.GameObject.AddComponent<VXM_Logo>();
        ConsentScene.Brand(canvas.GameObject, 120);
        var track = canvas.CreatePanel("Splash Bar", new Color(1f, 1f, 1f, 0.14f), 14);
        track.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(900, 28), new Vector2(0, -200));
        // A child of the track, so it moves with the bar. Horizontal filling from 0 makes it start
        // empty, and the controller receives it as fillBar.
        var fill = track.CreatePanel("Splash Bar Fill", MenuUi.Accent, 14);
        fill.Type = UiImageType.Filled;
        fill.FillMethod = UiFillMethod.Horizontal;
        fill.FillAmount = 0f;
        // The three key hints come in one after another under the bar.
        string[] hints = ["Arrows or WASD drive", "Space brakes", "Shift for nitro"];
        var order = canvas.GameObject.CreateChild("Splash Hints").AddComponent<EnableComponentsInOrder>();
        order.delayValue = 0.25f;
        for (int i = 0; i < hints.Length; i++)
        {
            // The factor (i - 1) centres exactly three hints, at x -460, 0 and 460, with 20
            // between their 440 wide boxes. Another hint would need a new formula.
            var hint = MenuUi.Label(canvas.GameObject, "Splash Hint " + i, hints[i], 32, MenuUi.Soft, new Vector2(0.5f, 0.5f), new Vector2(440, 50), new Vector2((i - 1) * 460, -280));
            // Each hint starts hidden and is queued in reading order; the component that reveals
            // them lives on its own object, which stays active.
            hint.GameObject.SetActive(false);
            order.componentsToEnableWithDelay.Add(hint.GameObject);
        }
        // Left empty here because the AutoType component gets both this label and the sentence to
        // write into it.
        var tagline = MenuUi.Label(canvas.GameObject, "Splash Tagline", "", 40, MenuUi.Gold, new Vector2(0.5f, 0.5f), new Vector2(1400, 60), new Vector2(0, -120), bold: true);
        var typing = tagline.GameObject.AddComponent<AutoType>();
        typing.instructionText = tagline;
        typing.typingInfo = "RAMPS. LOOPS. SPIRALS. THE FINISH IS YOURS.";
        typing.typingSpeed = 0.035f;
        typing.unscaleTime = true;

        var controller = scene.CreateObject("Splash Controller").AddComponent<VXM_SplashScreen>();
        // Assigned after AddComponent has returned, so code that runs while the component is being
        // added cannot rely on these properties yet.
        controller.splashProps = new SplashProperties
        {
            splashImage = art,
            fillBar = fill,
            waitTime = WaitTime,
            nextScene = Game.Persistence.Scenes.MyMainMenu,
        };
    }
}
