/*
 * Plays the game headlessly through its menus and checks that each screen hands over to the next.
 * The first test presses buttons by name from the consent dialog to a finished level and back,
 * then compares the save file with what was spent and earned. The second gets to a level with
 * confirm presses alone, so it depends on which button each screen focuses. The third checks where
 * the focus goes when a popup closes. Save data and launch settings are put in place before Start,
 * and game time moves only when the host is stepped.
 */
using System.Text.Json;
using Stuntline.Content.Gameplay;
using Stuntline.Content.Menus;
using Stuntline.Engine.UI;
using Stuntline.Game.Menus;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Persistence;
using Stuntline.Game.Services;

namespace Stuntline.Content.Tests.Menus;

public sealed class GameLoopTests : MenuTest
{
    [Fact]
    public void A_player_goes_from_the_consent_dialog_through_the_menus_to_a_finished_level_and_back()
    {
        // A returning player with coins to spend on the second car.
        Files.Files[SavePath] = """{ "Coins": 5000, "GTLevelsUnlocked": 1 }""";
        // Set before Start so that the level drives itself; the 120 second wait for the level
        // complete panel further down relies on it.
        LaunchSettings.Of(Host).Autopilot = true;
        Start();
        Assert.Equal(ConsentScene.Name, Scene);

        Assert.True(Until(() => UiSystem.For(Host).FindButton("AcceptBtn") != null, 3f));
        Press("AcceptBtn");
        Assert.Equal(1, Preferences.GetInt(ConsentChoice.AnsweredKey));

        Assert.True(Until(() => Scene == SplashScene.Name, 1f));
        Seconds(0.1f);
        // The seeded coins must have been loaded while the splash scene is still up, before the
        // main menu shows them.
        Assert.Equal(5000, SaveData.Instance.Coins);
        Assert.True(UntilScene(MainMenuScene.Name));
        Assert.Equal("5000", Find<VXM_MainMenu>().menu_UI.totalCoins!.Text);

        Press("PlayBtn");
        Assert.True(UntilScene(PlayerSelectionScene.Name));
        Press("RightSeletionBtn");
        Press("BuyBtn");
        Assert.True(Until(() => UiSystem.For(Host).FindButton("NextBtn") != null, 1f));
        Press("NextBtn");

        Assert.True(UntilScene(LevelSelectionScene.Name));
        Press("ModeBtn0");
        Press("LevelBtn1");
        Press("SkyBtn1");
        Assert.True(Until(() => Host.Scenes.FindFirst<VXM_GameController>() != null, 8f));
        // Indexes count from 0, so 1 is the second car, the one just bought.
        Assert.Equal(1, GameManager.Instance.selectedPlayer);

        var controller = Find<VXM_GameController>();
        Assert.True(Until(() => controller.gameplay_UI.levelCompletePanel is { ActiveSelf: true }, 120f), "the autopilot did not finish level 1");
        // Read now, because the next level brings its own controller with its own reward.
        int reward = controller.CurrentLevelProps.winReward;
        Press("NextBtn");
        // The next level has the same controller type, so only a different instance with a spawned
        // car proves that it has loaded.
        Assert.True(Until(() => Host.Scenes.FindFirst<VXM_GameController>() is { } next && next != controller && next.activeCar != null, 8f));
        Assert.Equal(1, Find<VXM_GameController>().currentLevel);

        Press("PauseBtn");
        Press("MenuBtn");
        Assert.True(UntilScene(LevelSelectionScene.Name));
        Press("BackBtn");
        Assert.True(UntilScene(PlayerSelectionScene.Name));
        Press("BackBtn");
        Assert.True(UntilScene(MainMenuScene.Name));
        Seconds(0.5f);

        using var file = JsonDocument.Parse(SavedText);
        var root = file.RootElement;
        // With a price of 3000 and a reward of 500, say, 2500 must remain; any other gain or loss
        // on the way would break the sum.
        Assert.Equal(5000 - PlayerSelectionScene.Price(1) + reward, root.GetProperty("Coins").GetInt32());
        // Finishing level 1 raises the count from 1 to 2; entering level 2 and leaving it
        // unfinished adds nothing.
        Assert.Equal(2, root.GetProperty("GTLevelsUnlocked").GetInt32());
        Assert.False(root.GetProperty("Players")[1].GetProperty("isLocked").GetBoolean());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_menus_lead_to_a_level_with_one_press_per_screen_on_the_keyboard_or_a_pad(bool pad)
    {
        var gamepad = Host.Input.Gamepads[0];
        gamepad.Connected = pad;
        // Holds the button for one frame and releases it for two, so that the next call counts as
        // a new press.
        void Confirm()
        {
            if (pad) gamepad.SetButton(Stuntline.Engine.Input.GamepadButton.South, true);
            else Host.Input.SetKey(Stuntline.Engine.Input.Key.Enter, true);
            Host.Step(1, Frame);
            gamepad.SetButton(Stuntline.Engine.Input.GamepadButton.South, false);
            Host.Input.SetKey(Stuntline.Engine.Input.Key.Enter, false);
            Host.Step(2, Frame);
        }

        Start();
        // Waits for the focus and not only for the button to exist, since Confirm acts on whatever
        // has the focus.
        Assert.True(Until(() => UiSystem.For(Host).Focused?.Name == "AcceptBtn", 3f));
        Confirm();
        Assert.True(UntilScene(MainMenuScene.Name));
        Assert.Equal("PlayBtn", UiSystem.For(Host).Focused?.Name);
        Confirm();
        Assert.True(UntilScene(PlayerSelectionScene.Name));
        Assert.Equal("NextBtn", UiSystem.For(Host).Focused?.Name);
        Confirm();
        Assert.True(UntilScene(LevelSelectionScene.Name));
        Assert.Equal("ModeBtn0", UiSystem.For(Host).Focused?.Name);
        Confirm();
        // Mode, level and sky are panels of one scene, so the focus must have moved by the end of
        // Confirm, with no scene to wait for.
        Assert.Equal("LevelBtn1", UiSystem.For(Host).Focused?.Name);
        Confirm();
        Assert.Equal("SkyBtn1", UiSystem.For(Host).Focused?.Name);
        Confirm();
        Assert.True(Until(() => Host.Scenes.FindFirst<VXM_GameController>() != null, 5f));
    }

    [Fact]
    public void Closing_a_popup_gives_the_focus_back_to_the_button_that_opened_it()
    {
        Start(MainMenuScene.Name);
        Press("SettingsBtn");
        Assert.Equal("SettingsOkBtn", UiSystem.For(Host).Focused?.Name);
        Host.Input.SetKey(Stuntline.Engine.Input.Key.Back, true);
        Host.Step(1, Frame);
        Host.Input.SetKey(Stuntline.Engine.Input.Key.Back, false);
        Host.Step(2, Frame);
        Assert.Equal("SettingsBtn", UiSystem.For(Host).Focused?.Name);
    }
}
