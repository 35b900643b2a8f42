/*
 * Checks the garage and the level selection: what they show, what they sell and what they refuse.
 * Tests write a save file first, start straight in the scene, then either press buttons as a
 * player would or call the screen's methods directly to get past hidden and disabled buttons. The
 * direct calls show that the methods themselves turn down locked items and bad indexes. Results
 * are read from the screen, from SaveData and from the saved JSON. Where nothing should happen,
 * the test runs on for a second or so and then checks that the scene is still the same.
 */
using Stuntline.Content.Menus;
using Stuntline.Engine.Input;
using Stuntline.Engine.UI;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Menus;
using Stuntline.Game.Persistence;

namespace Stuntline.Content.Tests.Menus;

/// <summary>Vehicle selection and level selection.</summary>
public sealed class SelectionTests : MenuTest
{
    /// <summary>
    /// Both properties search the running scene on each use and throw when it has no such screen.
    /// </summary>
    private VXM_PlayerSelection Vehicles => Find<VXM_PlayerSelection>();
    private VXM_LevelSelection Levels => Find<VXM_LevelSelection>();

    [Fact]
    public void Vehicle_selection_shows_every_vehicle_with_stats_from_its_tuning_and_wraps_safely()
    {
        Start(PlayerSelectionScene.Name);
        var c = Vehicles;
        int m = c.playerProps.Length;
        Assert.Equal(Stuntline.Content.Vehicles.VehicleDesigns.All.Count, m);
        Assert.All(c.playerProps, p => Assert.InRange(p.playerHealth, 1, 100));
        // The speed shown is the health plus 100, so a health of 80 reads 180km/h.
        Assert.Equal($"{c.playerProps[0].playerHealth + 100}km/h", c.playerStats.speedText!.Text);
        Assert.Equal("000", c.uIElements.totalCoins!.Text);

        // SelectVehicle takes a step, not an index: with five vehicles, -1 from 0 gives 4, and +1
        // from there gives 0 again.
        c.SelectVehicle(-1);
        Assert.Equal(m - 1, c.PlayerCounter);
        c.SelectVehicle(1);
        Assert.Equal(0, c.PlayerCounter);
        // A step this large could overflow or leave a negative remainder; only the range of the
        // result matters here.
        c.SelectVehicle(int.MinValue);
        Assert.InRange(c.PlayerCounter, 0, m - 1);
        // ScrollSelect takes an index. Zero is valid, while m and -3 lie outside the list and must
        // leave the selection alone.
        c.ScrollSelect(0);
        c.ScrollSelect(m);
        c.ScrollSelect(-3);
        Assert.Equal(0, c.PlayerCounter);

        // Gives the stat bar time to reach its value: a health of 80 should fill 0.8, give or take
        // 0.02.
        Seconds(2f);
        Assert.Equal(c.playerProps[0].playerHealth / 100f, c.playerStats.healthFill!.FillAmount, 0.02f);
    }

    [Fact]
    public void A_locked_vehicle_cannot_be_driven_and_costs_exactly_its_price()
    {
        int price = PlayerSelectionScene.Price(1);
        // One coin short of the price. With two dollar signs only double braces are filled in, so
        // the single ones stay part of the JSON.
        Files.Files[SavePath] = $$"""{ "Coins": {{price - 1}} }""";
        Start(PlayerSelectionScene.Name);
        Press("RightSeletionBtn");
        // Called directly, so that the lock is tested in the method and not only through the
        // buttons; the wait after it would let a wrongly started scene load.
        Vehicles.PlayLevel();
        Seconds(1.5f);
        Assert.Equal(PlayerSelectionScene.Name, Scene);

        Press("BuyBtn");
        Assert.True(Vehicles.uIElements.buyingPopup!.ActiveSelf);
        Press("CancelPopupBtn");
        // Exactly the price, so the purchase must go through and leave nothing.
        SaveData.Instance.Coins = price;
        Press("BuyBtn");
        Seconds(0.5f);
        Assert.Equal("0", Vehicles.uIElements.totalCoins!.Text);
        Assert.False(Saved("Players")[1].GetProperty("isLocked").GetBoolean());
        Assert.Equal(0, Saved("Coins").GetInt32());
        Assert.Equal("NextBtn", UiSystem.For(Host).Focused?.Name);
    }

    [Fact]
    public void Browsing_to_either_end_with_enter_keeps_the_focus_on_an_arrow_and_never_leaves_the_garage()
    {
        Start(PlayerSelectionScene.Name);
        var ui = UiSystem.For(Host);
        int m = Vehicles.playerProps.Length;
        PressKey(Key.Up);   // from NEXT up to the ">" arrow
        Assert.Equal("RightSeletionBtn", ui.Focused?.Name);
        // From the first vehicle, m - 1 steps reach the last: four presses for five vehicles. The
        // focus has to stay on the arrow between presses.
        for (int i = 0; i < m - 1; i++) PressKey(Key.Enter);
        Assert.Equal(m - 1, Vehicles.PlayerCounter);
        // The ">" arrow is gone at the last car: the focus goes to the one back, not to BACK.
        Assert.Equal("LeftSelectionBtn", ui.Focused?.Name);
        for (int i = 0; i < m - 1; i++) PressKey(Key.Enter);
        Assert.Equal(0, Vehicles.PlayerCounter);
        Assert.Equal("RightSeletionBtn", ui.Focused?.Name);
        // If the focus had slipped to another button, this press could leave the garage; on the
        // arrow it only moves on to vehicle 1.
        PressKey(Key.Enter);
        Seconds(1f);
        Assert.Equal(PlayerSelectionScene.Name, Scene);
        Assert.Equal(1, Vehicles.PlayerCounter);
    }

    [Fact]
    public void An_empty_vehicle_list_shows_nothing_to_buy_or_drive()
    {
        // Holds back the first frame, so that the list is already empty when the screen first
        // runs.
        Start(PlayerSelectionScene.Name, firstFrame: false);
        Find<VXM_PlayerSelection>().playerProps = [];
        Host.Step(2, Frame);
        var c = Vehicles;
        // With no entries there is nothing to wrap round or index, so these calls also check that
        // none of them throws.
        c.SelectVehicle(1);
        c.RightSeletionBtn();
        c.BuyBtn();
        c.PlayLevel();
        Assert.False(c.uIElements.nextBtn!.GameObject.ActiveSelf);
        Assert.False(c.uIElements.buyBtn!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Saved_vehicles_beyond_the_list_and_their_locks_survive_the_visit()
    {
        // Seven saved vehicles, more than the scene offers, with the first two unlocked.
        Files.Files[SavePath] = """
            { "Players": [
              { "playerName": "Old", "playerHealth": 1, "playerDamage": 1, "playerRange": 1, "isLocked": false },
              { "playerName": "Old", "playerHealth": 1, "playerDamage": 1, "playerRange": 1, "isLocked": false },
              { "playerName": "Extra", "playerHealth": 5, "playerDamage": 5, "playerRange": 5, "isLocked": true },
              { "playerName": "Extra", "playerHealth": 5, "playerDamage": 5, "playerRange": 5, "isLocked": true },
              { "playerName": "Extra", "playerHealth": 5, "playerDamage": 5, "playerRange": 5, "isLocked": true },
              { "playerName": "Extra", "playerHealth": 5, "playerDamage": 5, "playerRange": 5, "isLocked": true },
              { "playerName": "Extra", "playerHealth": 5, "playerDamage": 5, "playerRange": 5, "isLocked": true } ] }
            """;
        Start(PlayerSelectionScene.Name);
        Seconds(0.5f);
        var players = Saved("Players");
        int m = Vehicles.playerProps.Length;
        Assert.False(players[1].GetProperty("isLocked").GetBoolean());
        // The scene's names and stats win (they follow the tuning); the lock is the player's.
        Assert.Equal(Vehicles.playerProps[1].playerName, players[1].GetProperty("playerName").GetString());
        Assert.Equal(7, players.GetArrayLength());
        // Index m is the first saved entry past the scene's own list, so it must keep its saved
        // name.
        Assert.Equal("Extra", players[m].GetProperty("playerName").GetString());
    }

    [Fact]
    public void Cards_show_the_modes_progress_and_locked_cards_never_start()
    {
        // Three levels unlocked means two cleared and the third open; the cards after that are
        // locked and show neither number nor status.
        Files.Files[SavePath] = """{ "GTLevelsUnlocked": 3 }""";
        Start(LevelSelectionScene.Name);
        var c = Levels;
        Press("ModeBtn0");
        var cards = c.LevelCards;
        Assert.Equal(["01", "02", "03", "", ""], cards.Take(5).Select(k => k!.levelNo!.Text));
        Assert.Equal(["CLEARED", "CLEARED", "AVAILABLE", ""], cards.Take(4).Select(k => k!.levelStatus!.Text));
        Assert.True(cards[0]!.filledStars!.ActiveSelf);
        Assert.False(cards[2]!.filledStars!.ActiveSelf);

        // A locked card's listener (reachable only from code) starts nothing.
        cards[4]!.levelBtn!.OnClick.Invoke();
        Assert.False(c.levelSelectionUI.skyPanel!.ActiveSelf);
        Assert.Equal(-1, c.SelectedLevel);

        Press("LevelBtn2");
        // Buttons are numbered from 1 and levels from 0, so LevelBtn2 selects level 1.
        Assert.Equal(1, c.SelectedLevel);
        // Choosing a mode again drops the chosen level, so the PlayLevel call below has nothing to
        // start.
        c.SelectMode(0);
        Assert.Equal(-1, c.SelectedLevel);
        c.PlayLevel();
        // There is no mode 9 or -1, so both calls must leave the current mode at 0.
        c.SelectMode(9);
        c.SelectMode(-1);
        Seconds(1.5f);
        Assert.Equal(LevelSelectionScene.Name, Scene);
        Assert.Equal(0, GameManager.Instance.currentMode);
    }

    [Fact]
    public void A_mode_without_levels_is_shown_disabled_and_cannot_be_chosen()
    {
        Start(LevelSelectionScene.Name);
        var c = Levels;
        for (int mode = 0; mode < 4; mode++)
        {
            bool playable = global::Stuntline.Content.Gameplay.LevelLaunch.PlayableCount(mode) > 0;
            Assert.Equal(playable, c.levelSelectionUI.modeButtons[mode]!.Interactable);
            if (playable) continue;
            // The disabled button can't be pressed, so the method is called directly; the mode
            // panel staying open shows that the choice was refused.
            c.SelectMode(mode);
            Assert.True(c.levelSelectionUI.modePanel!.ActiveSelf);
        }
    }

    [Fact]
    public void A_sky_waits_for_its_level_and_the_back_key_closes_one_panel_per_press()
    {
        // Four unlocked levels are enough for the second sky but not for the third, which asks for
        // level 7.
        Files.Files[SavePath] = """{ "GTLevelsUnlocked": 4 }""";
        Start(LevelSelectionScene.Name);
        var c = Levels;
        Press("ModeBtn0");
        Press("LevelBtn1");
        var skies = c.levelSelectionUI.skiesContent!.GetComponentsInChildren<SkyInfo>();
        Assert.True(skies[1].skyBtn!.Interactable);
        Assert.False(skies[2].skyBtn!.Interactable);
        Assert.Equal("Unlocks After Level 7", skies[2].unlockInfo!.Text);
        // A locked sky and one that doesn't exist are both refused, and the panel stays open for
        // another choice.
        c.SelectSky(2);
        c.SelectSky(17);
        Assert.True(c.levelSelectionUI.skyPanel!.ActiveSelf);

        Host.Input.SetKey(Key.Back, true);
        // Holding the key for ten frames must count as one press: the sky panel closes, but the
        // level list behind it doesn't give way to the mode panel.
        Host.Step(10, Frame);
        Host.Input.SetKey(Key.Back, false);
        Host.Step(1, Frame);
        Assert.False(c.levelSelectionUI.skyPanel.ActiveSelf);
        Assert.False(c.levelSelectionUI.modePanel!.ActiveSelf);
        Seconds(1.5f);
        Assert.Equal(LevelSelectionScene.Name, Scene);
    }

    [Fact]
    public void Special_levels_are_bought_in_order_the_purchase_is_saved_and_one_pays_without_moving_a_counter()
    {
        int price = LevelSelectionScene.SpecialPrice(0);
        // Exactly the price of the first special level, so the coins must be at zero after the
        // purchase.
        Files.Files[SavePath] = $$"""{ "Coins": {{price}}, "GTLevelsUnlocked": 2 }""";
        global::Stuntline.Content.Gameplay.LaunchSettings.Of(Host).Autopilot = true;
        Start(LevelSelectionScene.Name);
        var c = Levels;
        Assert.True(c.specialLevelProps.Length >= 6);
        Press("SpecialEventsBtn");
        // Index 2 is the third special level; with none bought yet, it isn't offered for sale.
        c.SpecialLevelBtn(2);
        Assert.False(c.levelSelectionUI.unlockPanel!.ActiveSelf);
        c.UnlockBtn(-1);
        c.UnlockBtn(99);
        Assert.False(c.levelSelectionUI.unlockPanel.ActiveSelf);

        Press("SpecialLevelBtn1");
        Assert.True(c.levelSelectionUI.unlockPanel.ActiveSelf);
        Press("PurchaseBtn");
        Seconds(0.5f);
        Assert.Equal(0, Saved("Coins").GetInt32());
        Assert.Equal(1, Saved("EventsUnlocked").GetInt32());

        // The same button that offered the purchase now leads on to the choice of sky.
        Press("SpecialLevelBtn1");
        // The third sky waits for level 7 on an ordinary level. Press fails on a disabled button,
        // so a special level must have it open with only two levels unlocked.
        Press("SkyBtn3");
        Assert.True(Until(() => Host.Scenes.FindFirst<VXM_GameController>() != null, 5f));
        var game = Find<VXM_GameController>();
        Assert.True(game.PlayingSpecialLevel);
        Assert.True(Until(() =>
        {
            // The condition also does work: when the level asks for a start press, it is given
            // here, or the autopilot would wait until the time runs out.
            global::Stuntline.Content.Gameplay.LevelValidation.PressStartIfAsked(Host, game);
            return game.gameplay_UI.levelCompletePanel is { ActiveSelf: true };
        }, 120f), "the autopilot did not finish the special level");
        Seconds(0.5f);
        // The purchase left zero coins, so what is there now was earned in the level; at least the
        // reward is asked for, as more may come in on the way.
        Assert.True(Saved("Coins").GetInt32() >= game.CurrentLevelProps.winReward);
        // Still the seeded 2: a special level pays out but doesn't unlock an ordinary one.
        Assert.Equal(2, Saved("GTLevelsUnlocked").GetInt32());

        // No second special level is bought yet: next leads back to the menus.
        Press("NextBtn");
        Assert.True(UntilScene(LevelSelectionScene.Name));
    }
}
