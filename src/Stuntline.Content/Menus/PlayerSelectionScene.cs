/*
 * Assembles the vehicle selection scene: Showroom.Build makes a model per design, a
 * VXM_PlayerSelection controller receives the sounds, the cars' properties and the UI parts, and
 * the canvas buttons call back into it. Designs, models, properties and Price go by the same
 * index, so their order must agree. The controller has to exist before the canvas, because its
 * button methods, uIElements and playerStats are used while the canvas is built.
 */
using System.Numerics;
using Stuntline.Content.Audio;
using Stuntline.Content.Vehicles;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Engine.UI;
using Stuntline.Game.Menus;

namespace Stuntline.Content.Menus;

/// <summary>
/// Vehicle selection: the cars turn in the showroom, one at a time, with their stats at the left.
/// Buttons: BackBtn, LeftSelectionBtn, RightSeletionBtn, BuyBtn, NextBtn, and the popup's CancelPopupBtn.
/// </summary>
public static class PlayerSelectionScene
{
    public static readonly string Name = nameof(Game.Persistence.Scenes.MyPlayerSelection);

    /// <summary>Coin price of vehicle <paramref name="index"/>, from its design; 0 for a car that is free from the start.</summary>
    public static int Price(int index) => index >= 0 && index < VehicleDesigns.All.Count ? Math.Max(0, VehicleDesigns.All[index].UnlockCoins) : 0;

    public static void Build(Scene scene)
    {
        var designs = VehicleDesigns.All;
        var models = Showroom.Build(scene, designs, new Vector3(-0.6f, 2.3f, 8.6f), new Vector3(-1.5f, 0.75f, 0f));
        var click = MenuUi.Click(scene);
        var controller = scene.CreateObject("Player Selection Controller").AddComponent<VXM_PlayerSelection>();
        controller.soundProps = new PlayerSelection_Sounds
        {
            bgMusic = MenuUi.Music(scene),
            defaultBtnSFX = click,
            selectionBtnSFX = click,
            backBtnSFX = click,
            nextBtnSFX = MenuUi.Source(scene, "Go Sound", GameSounds.CheckPoint),
            purchasingSFX = MenuUi.Source(scene, "Purchase Sound", GameSounds.NitroPick),
        };
        controller.playerAvatars = MenuUi.Avatars();
        // A design with 500 UnlockCoins becomes locked, coin based and priced at 500; one with 0
        // or less gets price 0, isLocked false and unlockType none. models[i] belongs to the same
        // design because Showroom.Build fills its array in the order of the list passed to it.
        controller.playerProps = [.. designs.Select((d, i) =>
        {
            // Stats instantiates the car's template, reads its tuning and destroys it again, once
            // per design. Each value is clamped to 0 to 100: a TopSpeed of 50 gives 50 * 3.6 - 100
            // = 80 as health. A template without a CarController gives three zeros.
            var (health, damage, range) = Showroom.Stats(scene, d);
            return new PlayerProperties
            {
                playerName = d.Name,
                playerHealth = health,
                playerDamage = damage,
                playerRange = range,
                playerObject = models[i],
                isLocked = Price(i) > 0,
                unlockType = Price(i) > 0 ? PlayerProperties.UnlockType.withCoins : PlayerProperties.UnlockType.none,
                unlockCoins = Price(i),
                isCoinBased = Price(i) > 0,
                // The stats follow the cars' tuning, so the scene's values win over older saved ones.
                updateNow = true,
            };
        })];

        var canvas = MenuUi.Canvas(scene, "Player Selection UI").GameObject;
        MenuUi.Background(canvas, opaque: false);
        var ui = controller.uIElements;
        MenuUi.Heading(canvas, "CHOOSE YOUR CAR");
        MenuUi.Button(canvas, "BackBtn", "< BACK", controller.BackBtn, click, new Vector2(0, 1), new Vector2(220, 90), new Vector2(40, -30), MenuUi.Muted, 36, new Vector2(0, 1));
        ui.totalCoins = MenuUi.CoinBox(canvas);

        var info = canvas.CreatePanel("Vehicle Info", MenuUi.Card with { A = 0.85f }, 26);
        info.GameObject.Ui().Set(new Vector2(0, 0.5f), new Vector2(620, 640), new Vector2(60, -60), new Vector2(0, 0.5f));
        var card = info.GameObject;
        ui.vehicleName = MenuUi.Label(card, "Vehicle Name", "", 60, Color.White, new Vector2(0.5f, 1), new Vector2(560, 80), new Vector2(0, -70), bold: true);
        ui.vehicleCounter = MenuUi.Label(card, "Vehicle Counter", "", 30, MenuUi.Soft, new Vector2(0.5f, 1), new Vector2(560, 44), new Vector2(0, -130));
        // The fields carry other meanings than their names: healthFill shows top speed, damageFill
        // acceleration and rangeFill braking, in the same order as the tuple from Showroom.Stats.
        // Swapping two of them would put a value under the wrong caption.
        var stats = controller.playerStats;
        (stats.healthFill, stats.speedText) = Stat(card, "Speed", "TOP SPEED", -220);
        (stats.damageFill, stats.accelText) = Stat(card, "Acceleration", "ACCELERATION", -340);
        (stats.rangeFill, stats.brakeText) = Stat(card, "Braking", "BRAKING", -460);

        var slot = canvas.CreatePanel("Price Tag", MenuUi.CardLight, 20);
        slot.GameObject.Ui().Set(new Vector2(1, 0), new Vector2(420, 90), new Vector2(-60, 200), new Vector2(1, 0));
        var priceHolder = slot.CreateUiChild("Price").Stretch().GameObject;
        // With the pivot on the right edge, the -30 offset becomes an inset from the slot's right
        // side, and a longer price grows to the left, towards the coin.
        MenuUi.Label(priceHolder, "Price Text", "0", 46, MenuUi.Gold, new Vector2(1, 0.5f), new Vector2(200, 80), new Vector2(-30, 0), bold: true, TextAlignment.MiddleRight)
            .GameObject.Ui().Pivot = new Vector2(1, 0.5f);
        var coin = slot.CreatePanel("Coin", MenuUi.Gold, 22);
        coin.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(44, 44), new Vector2(10, 0));
        MenuUi.Label(slot.GameObject, "Locked Caption", "LOCKED", 30, MenuUi.Soft, new Vector2(0, 0.5f), new Vector2(160, 60), new Vector2(30, 0), bold: true, TextAlignment.MiddleLeft)
            .GameObject.Ui().Pivot = new Vector2(0, 0.5f);
        // The controller is given the slot as a whole, not the price text inside it, so the text
        // is reached only through the slot's children.
        ui.buyingCoinSlot = slot;

        // BuyBtn and NextBtn have the same anchor, size and offset and so cover each other:
        // showing one has to go with hiding the other.
        ui.buyBtn = MenuUi.Button(canvas, "BuyBtn", "BUY", controller.BuyBtn, click, new Vector2(1, 0), new Vector2(420, 120), new Vector2(-60, 60), MenuUi.Accent, 52, new Vector2(1, 0));
        ui.nextBtn = MenuUi.Button(canvas, "NextBtn", "NEXT >", controller.PlayLevel, click, new Vector2(1, 0), new Vector2(420, 120), new Vector2(-60, 60), MenuUi.Go, 52, new Vector2(1, 0));
        // The info panel starts at 60 and is 620 wide, so it ends at 680; an offset of 720 leaves
        // 40 units before this button. Widening the panel means moving the button too.
        ui.leftBtn = MenuUi.Button(canvas, "LeftSelectionBtn", "<", controller.LeftSelectionBtn, click, new Vector2(0, 0.5f), new Vector2(110, 110), new Vector2(720, -40), MenuUi.Muted, 60, new Vector2(0, 0.5f)).GameObject;
        ui.rightBtn = MenuUi.Button(canvas, "RightSeletionBtn", ">", controller.RightSeletionBtn, click, new Vector2(1, 0.5f), new Vector2(110, 110), new Vector2(-60, -40), MenuUi.Muted, 60, new Vector2(1, 0.5f)).GameObject;

        var popup = MenuUi.Popup(canvas, "Buying Popup", "NOT ENOUGH COINS", out var pcard, 860, 480, MenuUi.Danger);
        ui.notEnoughCoins = MenuUi.Label(pcard, "Not Enough Coins Text", "Win more levels to earn coins for this car.", 32, MenuUi.Soft, new Vector2(0.5f, 0.5f), new Vector2(760, 60), new Vector2(0, 30));
        MenuUi.Label(pcard, "Price Caption", "PRICE", 28, MenuUi.Soft, new Vector2(0.5f, 0.5f), new Vector2(200, 44), new Vector2(-120, -40));
        ui.requiredCoins = MenuUi.Label(pcard, "Required Coins", "0", 44, MenuUi.Gold, new Vector2(0.5f, 0.5f), new Vector2(260, 60), new Vector2(90, -40), bold: true);
        var ok = MenuUi.Button(pcard, "CancelPopupBtn", "OK", controller.CancelPopup, click, new Vector2(0.5f, 0), new Vector2(300, 96), new Vector2(0, 40), MenuUi.Go, 40, new Vector2(0.5f, 0));
        // The lambda reads ui.buyBtn when it is called, not here, so it follows a later change of
        // that field.
        MenuUi.FocusOnShow(popup, ok, () => ui.buyBtn);
        popup.SetActive(false);
        ui.buyingPopup = popup;

        ui.loadingPanel = MenuUi.Loading(canvas, out var fill);
        ui.loadingFillBar = fill;

        // Focus starts on the main action: going on with the free car.
        canvas.AddComponent<UiFocusOnShow>().Target = ui.nextBtn;
        MenuUi.ClearOfBanner(canvas);
    }

    /// <summary>
    /// Creates a stat row around y and returns the two parts that change, for the caller to store
    /// in playerStats. The bar hangs 50 below the caption, so a row at -220 has its bar at -270,
    /// clear of the next row at -340.
    /// </summary>
    private static (UiImage Fill, UiText Value) Stat(GameObject card, string name, string caption, float y)
    {
        MenuUi.Label(card, name + " Caption", caption, 30, MenuUi.Soft, new Vector2(0.5f, 1), new Vector2(300, 44), new Vector2(-120, y), align: TextAlignment.MiddleLeft);
        var value = MenuUi.Label(card, name + " Value", "", 34, Color.White, new Vector2(0.5f, 1), new Vector2(240, 44), new Vector2(150, y), bold: true, TextAlignment.MiddleRight);
        var track = card.CreatePanel(name + " Bar", new Color(1f, 1f, 1f, 0.12f), 10);
        track.GameObject.Ui().Set(new Vector2(0.5f, 1), new Vector2(540, 22), new Vector2(0, y - 50));
        var fill = track.CreatePanel(name + " Fill", MenuUi.Accent, 10);
        // As a filled image the bar is cut to FillAmount from one side instead of being resized,
        // so its width stays that of the track; 0 leaves it empty until a car is shown.
        fill.Type = UiImageType.Filled;
        fill.FillMethod = UiFillMethod.Horizontal;
        fill.FillAmount = 0f;
        return (fill, value);
    }
}
