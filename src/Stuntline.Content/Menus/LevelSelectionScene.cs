/*
 * Builds the level selection screen on one canvas and connects it to a VXM_LevelSelection
 * controller. Build creates the controller first, because the helper methods bind their buttons to
 * it, then lets each helper make one panel and stores the results in the controller or its
 * levelSelectionUI. Modes, levels, special levels and skies are passed on as zero-based indices,
 * while object names and labels count from one, except for the mode buttons. After that the
 * controller drives the screen; two small components at the end keep visibility in step by
 * checking every frame.
 */
using System.Globalization;
using System.Numerics;
using Stuntline.Content.Gameplay;
using Stuntline.Content.Lighting;
using Stuntline.Content.Tracks;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Engine.UI;
using Stuntline.Game.Menus;

namespace Stuntline.Content.Menus;

/// <summary>
/// Level selection: the mode tiles (ModeBtn0 to ModeBtn3), the level cards (LevelBtn1 on), the sky
/// choice (SkyBtn1 to SkyBtn4, CloseSkyBtn) and the special levels (SpecialEventsBtn, SpecialLevelBtn1
/// on, NormalLevelsBtn, the unlock dialog's PurchaseBtn and CancleBtn). BackBtn and ModesBtn at the top.
/// </summary>
public static class LevelSelectionScene
{
    public static readonly string Name = nameof(Game.Persistence.Scenes.MyLevelSelection);

    /// <summary>The mode counter from which each sky can be chosen: the skies the levels announce after levels 3, 6 and 9.</summary>
    public static readonly int[] SkyUnlocks = [1, 4, 7, 10];

    /// <summary>The coin price of special level <paramref name="index"/>.</summary>
    public static int SpecialPrice(int index) => 4000 + 2000 * index;

    /// <summary>
    /// Indexed by mode, in the same order as VXM_LevelSelection.ModeNames and the argument of
    /// LevelLaunch.PlayableCount. Modes reads entries 0 to 3, so all four must be present.
    /// </summary>
    private static readonly string[] ModeBlurbs =
    [
        "Ramps, loops and spirals against the clock",
        "Giant ramps and long flights",
        "Narrow roads high in the sky",
        "Race rivals to the finish",
    ];

    public static void Build(Scene scene)
    {
        var click = MenuUi.Click(scene);
        var canvas = MenuUi.Canvas(scene, "Level Selection UI").GameObject;
        MenuUi.Background(canvas);
        var controller = scene.CreateObject("Level Selection Controller").AddComponent<VXM_LevelSelection>();
        controller.soundProps = new LevelSelection_Sounds
        {
            bgMusic = MenuUi.Music(scene),
            defaultBtnSFX = click,
            selectionBtnSFX = click,
            backBtnSFX = click,
            buyingBtnSFX = click,
            nextBtnSFX = MenuUi.Source(scene, "Go Sound", Audio.GameSounds.CheckPoint),
        };
        // The argument is the mode index, 0 to 3, and must match the order of the mode tiles,
        // whose buttons pass the same index to SelectMode.
        controller.gtPlayableLevels = LevelLaunch.PlayableCount(0);
        controller.megaPlayableLevels = LevelLaunch.PlayableCount(1);
        controller.imposiblePlayableLevels = LevelLaunch.PlayableCount(2);
        controller.multiPlayableLevels = LevelLaunch.PlayableCount(3);
        var ui = controller.levelSelectionUI;

        ui.modeTitle = MenuUi.Heading(canvas, "SELECT LEVEL");
        MenuUi.Button(canvas, "BackBtn", "< BACK", controller.BackBtn, click, new Vector2(0, 1), new Vector2(220, 90), new Vector2(40, -30), MenuUi.Muted, 36, new Vector2(0, 1));
        ui.totalCoins = MenuUi.CoinBox(canvas);

        // The normal levels: a grid of cards, one per level of the mode with the most.
        var normal = canvas.CreateUiChild("Normal Level Panel").Stretch(0, 0, 0, 160).GameObject;
        ui.normalLevelPanel = normal;
        // The cards are shared by all modes, so there are as many as the longest mode needs:
        // counts of 10, 6, 0 and 4 give 10 cards. The lower limit of 1 keeps the grid from being
        // empty when no mode has a playable level.
        int cards = Math.Max(1, Enumerable.Range(0, 4).Max(LevelLaunch.PlayableCount));
        controller.levelsContent = Cards(normal, cards, controller);
        var modes = MenuUi.Button(normal, "ModesBtn", "< MODES", controller.ShowModes, click, new Vector2(0, 0), new Vector2(300, 90), new Vector2(60, 50), MenuUi.Calm, 36, new Vector2(0, 0));
        // Takes the same place and size as NormalLevelsBtn below, so only one of the two may be
        // active at a time. Both hang on the canvas rather than on a level panel, so hiding a
        // panel does not hide them.
        ui.eventsBtn = MenuUi.Button(canvas, "SpecialEventsBtn", "SPECIAL LEVELS", controller.SpecialEvents, click, new Vector2(1, 0), new Vector2(420, 90), new Vector2(-60, 50), MenuUi.Accent, 36, new Vector2(1, 0)).GameObject;

        var special = canvas.CreateUiChild("Special Level Panel").Stretch(0, 0, 0, 160).GameObject;
        ui.specialLevelPanel = special;
        controller.specialLevelProps = SpecialLevels(special, controller, click);
        ui.levelsBtn = MenuUi.Button(canvas, "NormalLevelsBtn", "< LEVELS", controller.NormalLevels, click, new Vector2(1, 0), new Vector2(420, 90), new Vector2(-60, 50), MenuUi.Calm, 36, new Vector2(1, 0)).GameObject;
        // The screen opens on the normal levels, so the special panel and its way back start
        // hidden together.
        special.SetActive(false);
        ui.levelsBtn.SetActive(false);

        ui.modePanel = Modes(canvas, controller, click);
        // Going back to the modes is offered only once the cards are on show.
        canvas.AddComponent<ShownWhileHidden>().Set(modes.GameObject, ui.modePanel);
        ui.skyPanel = SkyPanel(canvas, controller, click, out var skies);
        ui.skiesContent = skies;
        ui.unlockPanel = UnlockPanel(canvas, controller, click, out var notEnough);
        ui.notEnoughCoins = notEnough;
        ui.loadingPanel = MenuUi.Loading(canvas, out var fill);
        ui.barFill = fill;
        // Called last, once the canvas holds all its panels.
        MenuUi.ClearOfBanner(canvas);
    }

    /// <summary>
    /// Lays the cards out row by row from the top left, so the child order of the returned
    /// container is the level order. The buttons get no click handler here; the LevelCard on each
    /// one receives the button and its labels, and the controller finds the cards through
    /// levelsContent.
    /// </summary>
    private static GameObject Cards(GameObject panel, int count, VXM_LevelSelection controller)
    {
        const int columns = 5;
        // Integer division rounded up: 10 cards give 14 / 5 = 2 rows, 11 give 15 / 5 = 3.
        int rows = (count + columns - 1) / columns;
        // Cards shrink as rows are added so that the grid stays about as tall: two rows take 2 *
        // 268 = 536, three take 3 * 218 = 654 and four take 4 * 162 = 648. From five rows on the
        // height no longer shrinks, and the grid grows by 162 a row.
        float height = rows <= 2 ? 240f : rows == 3 ? 190f : 140f, width = 300f, gap = rows <= 3 ? 28f : 22f;
        var content = panel.CreateUiChild("Level Cards");
        content.Set(new Vector2(0.5f, 0.5f), new Vector2(columns * (width + gap), rows * (height + gap)), new Vector2(0, 60));
        for (int i = 0; i < count; i++)
        {
            int row = i / columns, column = i % columns;
            var button = content.GameObject.CreateButton($"LevelBtn{i + 1}", "", null, new Vector2(width, height), MenuUi.CardLight);
            // Half a gap on the outside centres the grid in its container. With a gap of 28 the
            // last column starts at 4 * 328 + 14 = 1326 and ends at 1626, 14 short of the width of
            // 1640. Rows go down from the top edge, hence the negative y.
            button.GameObject.Ui().Set(new Vector2(0, 1), new Vector2(width, height),
                new Vector2(column * (width + gap) + gap / 2, -row * (height + gap) - gap / 2), new Vector2(0, 1));
            // Relies on CreateButton giving the button a UiImage as its target graphic; any other
            // kind would fail in this cast, and a null would fail on the next line.
            var image = (UiImage)button.TargetGraphic!;
            image.CornerRadius = 22;
            var card = button.GameObject.AddComponent<LevelCard>();
            card.levelBtn = button;
            card.backgroundImage = image;
            card.levelNo = MenuUi.Label(button.GameObject, "Level Number", "", MathF.Min(96f, height * 0.4f), Color.White, new Vector2(0.5f, 0.5f), new Vector2(width, height * 0.5f), new Vector2(0, height * 0.14f), bold: true);
            card.levelStatus = MenuUi.Label(button.GameObject, "Level Status", "", height > 200 ? 28 : 24, MenuUi.Soft, new Vector2(0.5f, 0), new Vector2(width, 34), new Vector2(0, height * 0.16f));
            var lockMark = MenuUi.Label(button.GameObject, "Lock Mark", "LOCKED", 26, new Color(1f, 1f, 1f, 0.35f), new Vector2(0.5f, 0.5f), new Vector2(width, 40), new Vector2(0, 0));
            // The lock label takes the emptyStars slot, and CardLockMark reads it from there.
            // Whatever switches emptyStars on or off therefore acts on the word LOCKED.
            card.emptyStars = lockMark.GameObject;
            // Top right, clear of the number on the smallest cards too.
            var stars = MenuUi.Label(button.GameObject, "Filled Stars", "★★★", 24, MenuUi.Gold, new Vector2(1, 1), new Vector2(100, 30), new Vector2(-14, -10), align: TextAlignment.MiddleRight);
            stars.GameObject.Ui().Pivot = new Vector2(1, 1);
            card.filledStars = stars.GameObject;
            // Sits on the button's object, not on the mark, so it keeps running while the mark is
            // hidden.
            button.GameObject.AddComponent<CardLockMark>().Card = card;
        }
        // The back of a card shows its state: these tints ride on the card's background image.
        controller.lockedSprite = null;
        controller.clearedSprite = null;
        controller.availableSprite = null;
        return content.GameObject;
    }

    /// <summary>
    /// Builds one tile per mode, including modes without levels, which are labelled COMING SOON but
    /// not disabled here.
    /// </summary>
    private static GameObject Modes(GameObject canvas, VXM_LevelSelection controller, Engine.Audio.AudioSource click)
    {
        var panel = canvas.CreateUiChild("Mode Panel").Stretch(0, 170, 0, 160).GameObject;
        var backdrop = panel.CreatePanel("Mode Backdrop", MenuUi.Backdrop);
        MenuUi.Label(panel, "Mode Caption", "CHOOSE A MODE", 44, MenuUi.Soft, new Vector2(0.5f, 1), new Vector2(1200, 70), new Vector2(0, -60));
        var buttons = new UiButton?[4];
        for (int mode = 0; mode < 4; mode++)
        {
            // A copy for the click handler. The loop variable is shared by all the lambdas, so
            // without the copy every tile would select mode 4 after the loop. The special levels
            // and skies below do the same.
            int m = mode;
            int levels = LevelLaunch.PlayableCount(mode);
            // Subtracting 1.5 centres four tiles: x is -645, -215, 215 and 645, with 30 between
            // tiles 400 wide.
            var b = MenuUi.Button(panel, $"ModeBtn{mode}", "", () => controller.SelectMode(m), click, new Vector2(0.5f, 0.5f), new Vector2(400, 500),
                new Vector2((mode - 1.5f) * 430f, -50), mode == 0 ? MenuUi.Accent : MenuUi.Calm, 40);
            MenuUi.Label(b.GameObject, "Mode Name", VXM_LevelSelection.ModeNames[mode], 44, Color.White, new Vector2(0.5f, 1), new Vector2(380, 130), new Vector2(0, -110), bold: true);
            MenuUi.Label(b.GameObject, "Mode Blurb", ModeBlurbs[mode], 30, new Color(1f, 1f, 1f, 0.85f), new Vector2(0.5f, 0.5f), new Vector2(340, 140), new Vector2(0, -20));
            MenuUi.Label(b.GameObject, "Mode Levels", levels switch { 0 => "COMING SOON", 1 => "1 LEVEL", _ => $"{levels} LEVELS" }, 32, levels > 0 ? Color.White : new Color(1f, 1f, 1f, 0.7f), new Vector2(0.5f, 0), new Vector2(380, 60), new Vector2(0, 60), bold: true);
            buttons[mode] = b;
        }
        // The array index is the mode, so the controller can go from a mode to its button.
        controller.levelSelectionUI.modeButtons = buttons;
        _ = backdrop;
        return panel;
    }

    /// <summary>
    /// Makes one button and one property entry per special level in TrackLibrary. The index in the
    /// returned array is also the one the button passes to SpecialLevelBtn and the one SpecialPrice
    /// and SpecialOutline take, so the order must stay the same in all of them.
    /// </summary>
    private static SpecialLevelProperties[] SpecialLevels(GameObject panel, VXM_LevelSelection controller, Engine.Audio.AudioSource click)
    {
        int count = TrackLibrary.SpecialCount;
        var props = new SpecialLevelProperties[count];
        MenuUi.Label(panel, "Special Caption", "SPECIAL LEVELS  —  harder showpieces, bought one after another", 36, MenuUi.Soft, new Vector2(0.5f, 1), new Vector2(1500, 60), new Vector2(0, -70));
        const int columns = 3;
        float width = 520f, height = 230f, gap = 30f;
        int rows = (count + columns - 1) / columns;
        for (int i = 0; i < count; i++)
        {
            int index = i;
            int row = i / columns, column = i % columns;
            // The grid is centred both ways and then raised by 10. With six levels there are two
            // rows: index 0 lands at x -550, y 140, and index 4 (row 1, column 1) at x 0, y -120.
            var b = MenuUi.Button(panel, $"SpecialLevelBtn{i + 1}", "", () => controller.SpecialLevelBtn(index), click, new Vector2(0.5f, 0.5f), new Vector2(width, height),
                new Vector2((column - (columns - 1) / 2f) * (width + gap), ((rows - 1) / 2f - row) * (height + gap) + 10), MenuUi.CardLight);
            string name = TrackLibrary.SpecialOutline(i).Level.Name;
            MenuUi.Label(b.GameObject, "Special Number", $"SPECIAL {i + 1:00}", 28, MenuUi.Gold, new Vector2(0.5f, 1), new Vector2(480, 44), new Vector2(0, -36), bold: true);
            MenuUi.Label(b.GameObject, "Special Name", name.ToUpperInvariant(), 44, Color.White, new Vector2(0.5f, 0.5f), new Vector2(480, 70), new Vector2(0, 4), bold: true);
            var status = MenuUi.Label(b.GameObject, "Special Status", "", 32, MenuUi.Soft, new Vector2(0.5f, 0), new Vector2(480, 50), new Vector2(0, 36));
            // The price comes from SpecialPrice, so the first level costs 4000, the second 6000
            // and the third 8000. The status label starts empty and is handed over for the
            // controller to fill.
            props[i] = new SpecialLevelProperties
            {
                gamelLevel = b,
                levelName = name,
                unlockType = SpecialLevelProperties.UnlockType.withCoins,
                unlockCoins = SpecialPrice(i),
                isCoinBased = true,
                statusText = status,
            };
        }
        return props;
    }

    /// <summary>
    /// Returns the whole popup, and through content only the row that holds the sky buttons. The
    /// title and the back button stay outside that row, so its children are the skies alone, in sky
    /// index order.
    /// </summary>
    private static GameObject SkyPanel(GameObject canvas, VXM_LevelSelection controller, Engine.Audio.AudioSource click, out GameObject content)
    {
        var panel = MenuUi.Popup(canvas, "Sky Panel", "CHOOSE THE SKY", out var card, 1500, 720);
        var row = card.CreateUiChild("Skies").Stretch(40, 160, 40, 150).GameObject;
        // Tile colours in sky index order: day, dusk, night, dawn.
        Color[] tints = [new(0.35f, 0.62f, 0.95f), new(0.9f, 0.5f, 0.3f), new(0.1f, 0.13f, 0.3f), new(0.95f, 0.7f, 0.6f)];
        UiButton? first = null;
        // Stops at the shorter of the two lists, so a sky without an unlock entry gets no button
        // instead of an index error.
        for (int i = 0; i < Skies.All.Count && i < SkyUnlocks.Length; i++)
        {
            int index = i;
            // The offset 1.5 centres four tiles, from x -525 to 525. A different number of skies
            // would sit off centre.
            var b = MenuUi.Button(row, $"SkyBtn{i + 1}", "", () => controller.SelectSky(index), click, new Vector2(0.5f, 0.5f), new Vector2(320, 360),
                new Vector2((i - 1.5f) * 350f, 0), tints[i % tints.Length]);
            MenuUi.Label(b.GameObject, "Sky Name", Skies.All[i].Name.ToUpperInvariant(), 46, Color.White, new Vector2(0.5f, 1), new Vector2(300, 70), new Vector2(0, -60), bold: true).ShadowColor = new Color(0, 0, 0, 0.6f);
            var info = MenuUi.Label(b.GameObject, "Unlock Info", "", 28, Color.White, new Vector2(0.5f, 0), new Vector2(300, 80), new Vector2(0, 60));
            info.ShadowColor = new Color(0, 0, 0, 0.7f);
            var sky = b.GameObject.AddComponent<SkyInfo>();
            sky.skyBtn = b;
            sky.unlockInfo = info;
            // SkyInfo carries the mode counter needed for this sky, so the third one, night, gets
            // 7.
            sky.levelToUnlock = SkyUnlocks[i];
            first ??= b;
        }
        MenuUi.Button(card, "CloseSkyBtn", "BACK", controller.CloseSkyPanel, click, new Vector2(0.5f, 0), new Vector2(300, 90), new Vector2(0, 40), MenuUi.Muted, 36, new Vector2(0.5f, 0));
        panel.SetActive(false);
        content = row;
        return panel;
    }

    // The dialog's first child is its card; the card's child 1 is the coin option, whose first child is the price label.
    private static GameObject UnlockPanel(GameObject canvas, VXM_LevelSelection controller, Engine.Audio.AudioSource click, out UiText notEnough)
    {
        var panel = MenuUi.Popup(canvas, "Unlock Panel", "UNLOCK SPECIAL LEVEL", out var card, 900, 580, MenuUi.Gold);
        // Must be the first thing added to the card after the popup is made, since another child
        // before it would move it away from index 1. Its text, "0", is only a placeholder for the
        // price.
        var buy = MenuUi.Button(card, "PurchaseBtn", "0", controller.PurchaseWithCoins, click, new Vector2(0.5f, 0.5f), new Vector2(420, 110), new Vector2(0, -10), MenuUi.Accent, 48);
        // Added after the button has been made with its label, so the price label stays the
        // button's first child.
        var coin = buy.GameObject.CreatePanel("Coin", MenuUi.Gold, 22);
        coin.RaycastTarget = false;
        coin.GameObject.Ui().Set(new Vector2(0, 0.5f), new Vector2(44, 44), new Vector2(30, 0), new Vector2(0, 0.5f));
        controller.levelSelectionUI.unlockLevelName = MenuUi.Label(card, "Unlock Level Name", "", 40, Color.White, new Vector2(0.5f, 1), new Vector2(800, 56), new Vector2(0, -165), bold: true);
        // Hidden by disabling the text itself while its object stays active, so it is shown again
        // through Enabled, not SetActive.
        notEnough = MenuUi.Label(card, "Not Enough Coins", "Not enough coins yet: win levels to earn more.", 30, MenuUi.Danger, new Vector2(0.5f, 0.5f), new Vector2(800, 50), new Vector2(0, -95));
        notEnough.Enabled = false;
        var cancel = MenuUi.Button(card, "CancleBtn", "CANCEL", controller.CancleBtn, click, new Vector2(0.5f, 0), new Vector2(300, 90), new Vector2(0, 40), MenuUi.Muted, 36, new Vector2(0.5f, 0));
        // The last argument looks up a special level button only when it is called, so it sees the
        // state of that moment. It takes the first entry whose button exists and can be pressed,
        // and gives null when there is none.
        MenuUi.FocusOnShow(panel, buy, () => controller.specialLevelProps.FirstOrDefault(p => p.gamelLevel is { Interactable: true })?.gamelLevel);
        _ = cancel;
        panel.SetActive(false);
        return panel;
    }
}

/// <summary>Shows a card's lock mark while the card cannot be played.</summary>
public sealed class CardLockMark : Component
{
    public LevelCard? Card { get; set; }

    /// <summary>
    /// Checks every frame instead of waiting for an event, so the mark follows the button however
    /// its Interactable is changed. Nothing happens while the card, its mark or its button is
    /// missing.
    /// </summary>
    protected override void OnLateUpdate()
    {
        if (Card?.emptyStars is not { } mark || Card.levelBtn is not { } button) return;
        bool locked = !button.Interactable;
        // SetActive is called only when the state really changes, not each frame.
        if (mark.ActiveSelf != locked) mark.SetActive(locked);
    }
}

/// <summary>Shows its target only while another object (a panel over it) is hidden.</summary>
public sealed class ShownWhileHidden : Component
{
    private GameObject? target, panel;

    /// <summary>
    /// Applies the rule at once, so the target is right before the first late update. In Build the
    /// mode panel is active at this point, so the ModesBtn is hidden straight away. With a null
    /// panel the target is left as it is.
    /// </summary>
    public void Set(GameObject shown, GameObject? hiddenPanel)
    {
        target = shown;
        panel = hiddenPanel;
        Refresh();
    }

    protected override void OnLateUpdate() => Refresh();

    /// <summary>
    /// Has to run from an object other than the target, because a component on the target would get
    /// no updates once it had hidden itself; Build puts it on the canvas.
    /// </summary>
    private void Refresh()
    {
        if (target == null || panel == null) return;
        // ActiveSelf is the panel's own switch, so a panel hidden only through an inactive parent
        // still counts as shown.
        bool show = !panel.ActiveSelf;
        if (target.ActiveSelf != show) target.SetActive(show);
    }
}
