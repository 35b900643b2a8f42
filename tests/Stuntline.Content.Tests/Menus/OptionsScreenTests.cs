/*
 * Checks the options screen opened from the main menu: a change takes effect and is stored at
 * once, and shows when the screen is opened again. Most tests begin with OpenOptions, press rows
 * by name, and compare the screen's Working values or row texts with what GameOptions.Load reads
 * back from the in-memory preferences. Others cover the arrow keys, the way in from the settings
 * popup, the help text and the rebinding of keys. Storage starts empty for each test, so the
 * expected values count from the defaults.
 */
using Stuntline.Content.Menus;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Input;
using Stuntline.Engine.UI;
using Stuntline.Game.Menus;
using Stuntline.Game.Persistence;

namespace Stuntline.Content.Tests.Menus;

public class OptionsScreenTests : MenuTest
{
    private void Tap(Key key) => PressKey(key);

    /// <summary>
    /// Goes in by way of the main menu, so that closing the screen has a button to give the focus
    /// back to. The first tab is showing on return, and its rows can be pressed without choosing a
    /// tab.
    /// </summary>
    private OptionsMenu OpenOptions()
    {
        Start(MainMenuScene.Name);
        Assert.True(UntilScene(MainMenuScene.Name));
        Press("OptionsBtn");
        return Find<OptionsMenu>();
    }

    [Fact]
    public void AChangeIsInForceAndSavedAtOnceAndTheScreenOpensWithIt()
    {
        var options = OpenOptions();
        Press("OptionsTab1");
        Assert.Equal(1, options.CurrentTab);
        Press("MusicVolumeOpt");   // 80 % → 90 %
        // The live audio and the stored preferences are checked apart, as either could change
        // without the other; three decimals allow for float rounding.
        Assert.Equal(0.9f, Host.Audio().MusicVolume, 3);
        Assert.Equal(0.9f, GameOptions.Load(Preferences).MusicVolume, 3);

        Press("OptionsBackBtn");
        Assert.False(options.GameObject.ActiveSelf);
        Press("OptionsBtn");
        Press("OptionsTab1");
        var row = options.rows[1].Single(r => r.Name == "MusicVolumeOpt");
        Assert.Contains("90%", row.ValueText!.Text);
    }

    [Fact]
    public void TheSettingsPopupLeadsOnToTheOptionsKeepingWhatWasChangedInIt()
    {
        Start(MainMenuScene.Name);
        Assert.True(UntilScene(MainMenuScene.Name));
        Press("SettingsBtn");
        Press("MusicBtn");
        Assert.False(SaveData.Instance.isMusic);
        Press("AllOptionsBtn");

        Assert.True(Find<OptionsMenu>().GameObject.ActiveInHierarchy);
        Assert.False(Find<VXM_MainMenu>().menu_UI.settingsPanel!.ActiveSelf);
        Assert.False(SaveData.Instance.isMusic);   // kept, as OK keeps it
        Tap(Stuntline.Engine.Input.Key.Back);
        // The settings popup closed on the way here, so the focus goes to the main menu's own
        // options button and not to the one inside the popup.
        Assert.Equal("OptionsBtn", UiSystem.For(Host).Focused?.Name);
    }

    [Fact]
    public void ArrowsStepTheFocusedValueBothWaysAndEscapeClosesOnlyTheOptions()
    {
        var options = OpenOptions();
        Seconds(0.1f);
        var ui = UiSystem.For(Host);
        Assert.Equal("WindowModeOpt", ui.Focused?.Name);

        Tap(Stuntline.Engine.Input.Key.Left);
        Assert.Equal(WindowMode.Exclusive, options.Working.WindowMode);
        Tap(Stuntline.Engine.Input.Key.Right);
        Tap(Stuntline.Engine.Input.Key.Right);
        // From Exclusive, two steps right must arrive at Borderless. This reads the stored value,
        // where the line for Left read the screen's own.
        Assert.Equal(WindowMode.Borderless, GameOptions.Load(Preferences).WindowMode);

        Tap(Stuntline.Engine.Input.Key.Back);
        Assert.False(options.GameObject.ActiveSelf);
        // The same key press must not also reach the main menu behind and open its exit dialogue.
        Assert.False(Find<VXM_MainMenu>().menu_UI.ExitDialogue!.ActiveSelf);
        Assert.Equal("OptionsBtn", ui.Focused?.Name);
    }

    [Fact]
    public void An_arrow_that_moves_the_focus_onto_a_row_does_not_also_change_it()
    {
        var options = OpenOptions();
        Seconds(0.1f);
        var ui = UiSystem.For(Host);
        Press("OptionsTab5");
        // Arrows move from the focused button, so the focus is put on the tab explicitly.
        ui.SetFocus(UiSystem.For(Host).FindButton("OptionsTab5"), visible: true);
        // Left from the last tab lands on a row of its page: one press, one thing done.
        Tap(Key.Left);
        Assert.Equal("ReduceMotionOpt", ui.Focused?.Name);
        // The stored options must still equal a fresh set, which would catch a change to any row
        // and not just the focused one.
        Assert.Equivalent(new GameOptions(), GameOptions.Load(Preferences), strict: true);
        Assert.False(options.Working.ReduceMotion);
    }

    [Fact]
    public void How_to_play_names_the_key_of_every_driving_action()
    {
        Start(MainMenuScene.Name);
        Assert.True(UntilScene(MainMenuScene.Name));
        Press("HelpBtn");
        // Only lines that are showing count, and they are joined into one text so that a key may
        // stand in any of them.
        var shown = string.Join("\n", Host.Scenes.FindAll<UiText>().Where(t => t.GameObject.Name.StartsWith("Help Line", StringComparison.Ordinal) && t.GameObject.ActiveInHierarchy).Select(t => t.Text));
        var keys = Stuntline.Vehicles.Control.VehicleSettings.Instance.Bindings;
        // Goes through the enum itself, so a driving action added later without a help line fails
        // here.
        foreach (var action in Enum.GetValues<Stuntline.Vehicles.Control.DrivingAction>())
            Assert.Contains(keys.Keys(action), shown);
    }

    [Fact]
    public void The_field_of_view_reads_as_a_change_to_the_standard_view()
    {
        var options = OpenOptions();
        var row = options.rows[0].Single(r => r.Name == "FovOpt");
        // Trim takes off the arrows and spaces around the value, so "< STANDARD >" becomes
        // "STANDARD".
        Assert.Equal("STANDARD", row.ValueText!.Text.Trim('<', '>', ' '));
        Press("FovOpt");
        Assert.Contains("+5 DEG", row.ValueText.Text);
    }

    [Fact]
    public void ResetPutsEveryOptionBack()
    {
        var options = OpenOptions();
        Press("ShowFpsOpt");
        // Makes sure there is a change to undo; otherwise the reset would pass without doing
        // anything.
        Assert.True(GameOptions.Load(Preferences).ShowFps);
        Press("OptionsResetBtn");
        Assert.Equivalent(new GameOptions(), GameOptions.Load(Preferences), strict: true);
        Assert.False(options.Working.ShowFps);
    }

    [Fact]
    public void A_key_row_takes_the_next_key_refuses_a_taken_one_and_keeps_it_on_escape()
    {
        var options = OpenOptions();
        Press("OptionsTab2");
        Press("BindNitro");
        // The row now waits, and the next key is taken as its binding instead of working the menu.
        Assert.NotNull(options.Capturing);
        Tap(Key.X);
        Assert.Null(options.Capturing);
        Assert.Equal(Key.X, Stuntline.Vehicles.Control.VehicleSettings.Instance.Bindings.First(Stuntline.Vehicles.Control.DrivingAction.Nitro));
        // The new key stands first in the stored list, with a second key and a pad button still
        // behind it.
        Assert.Equal("X,LeftShift,RightShoulder", Preferences.GetString("bind.Nitro"));

        Press("BindNitro");
        // Space belongs to the handbrake, so it is refused with a message and Nitro stays on X.
        Tap(Key.Space);
        Assert.Contains("already Handbrake", options.message!.Text);
        Press("BindNitro");
        Tap(Key.Back);
        Assert.True(options.GameObject.ActiveSelf);   // escape ends the wait, not the screen
        Assert.Equal(Key.X, Stuntline.Vehicles.Control.VehicleSettings.Instance.Bindings.First(Stuntline.Vehicles.Control.DrivingAction.Nitro));
    }
}
