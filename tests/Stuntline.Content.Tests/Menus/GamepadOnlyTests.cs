/*
 * Plays the menus and the first level through the gamepad alone, so a screen that can't be reached
 * or left with a pad fails here. Tap presses a button, Walk moves the focus with the D-pad until a
 * named button has it, and Shown and Text read what is on screen. One test opens and closes the
 * main menu's panels. The other connects the pad after the start, then drives, pauses, restarts
 * and leaves a level. Both go by the focused button, so each step depends on where the one before
 * left the focus.
 */
using Stuntline.Content.Menus;
using Stuntline.Engine.Input;
using Stuntline.Engine.UI;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Menus;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Content.Tests.Menus;

/// <summary>The game played with a pad alone: no key, no click.</summary>
public sealed class GamepadOnlyTests : MenuTest
{
    /// <summary>
    /// The second slot, so the game has to listen to more than the first pad.
    /// </summary>
    private Gamepad Pad => Host.Input.Gamepads[1];
    private string? Focused => UiSystem.For(Host).Focused?.Name;

    /// <summary>
    /// One frame down and two frames up, so that two taps in a row count as two presses.
    /// </summary>
    private void Tap(GamepadButton button)
    {
        Pad.SetButton(button, true);
        Host.Step(1, Frame);
        Pad.SetButton(button, false);
        Host.Step(2, Frame);
    }

    /// <summary>
    /// Taps at most eight times, and not at all if the target already has the focus. The names
    /// passed on the way are kept for the failure message, which shows where the focus went
    /// instead.
    /// </summary>
    private void Walk(GamepadButton direction, string to)
    {
        var path = new List<string?>();
        for (int i = 0; i < 8 && Focused != to; i++)
        {
            Tap(direction);
            path.Add(Focused);
        }
        Assert.True(Focused == to, $"{direction} went {string.Join(" > ", path)}, not to {to}");
    }

    /// <summary>
    /// Searches inactive objects too but asks for ActiveInHierarchy, so a panel under a hidden
    /// parent counts as not shown, and a missing one gives false.
    /// </summary>
    private bool Shown(string panel) => Host.Scenes.FindAll<UiRect>(includeInactive: true).Any(r => r.GameObject.Name == panel && r.GameObject.ActiveInHierarchy);

    /// <summary>
    /// Throws when no label has the name, and also reads hidden labels, so a match alone doesn't
    /// prove that the text is on screen.
    /// </summary>
    private string Text(string label) => Host.Scenes.FindAll<UiText>(includeInactive: true).First(t => t.GameObject.Name == label).Text;

    [Fact]
    public void A_pad_opens_and_closes_every_screen_of_the_main_menu_and_the_prompts_speak_of_its_buttons()
    {
        Pad.Connected = true;
        Start(MainMenuScene.Name);
        Assert.True(UntilScene(MainMenuScene.Name));
        Assert.Equal("PlayBtn", Focused);

        // The order matters: closing a panel returns the focus to its button, and the next walk
        // starts from there. Options, for one, is reached by going right from Settings.
        foreach (var (button, panel, direction) in new[]
        {
            ("ProfileBtn", "Profile Panel", GamepadButton.DpadDown),
            ("SettingsBtn", "Settings Panel", GamepadButton.DpadDown),
            ("OptionsBtn", "Options Panel", GamepadButton.DpadRight),
            ("HelpBtn", "Help Screen", GamepadButton.DpadDown),
            ("QuitBtn", "Exit Dialogue", GamepadButton.DpadDown),
        })
        {
            Walk(direction, button);
            Tap(GamepadButton.South);
            Assert.True(Shown(panel), $"{button} did not open {panel}");
            if (panel == "Help Screen") Assert.StartsWith("RT  —  accelerate", Text("Help Line 1"));
            if (panel == "Options Panel")
            {
                var options = Find<OptionsMenu>();
                // Two steps right lead from tab 0 to tab 2, the one with the key bindings.
                Tap(GamepadButton.RightShoulder);
                Tap(GamepadButton.RightShoulder);
                Assert.Equal(2, options.CurrentTab);
                Assert.Equal("TouchControlsOpt", Focused);
                Walk(GamepadButton.DpadDown, "BindNitro");
                Assert.StartsWith("[RB]", options.rows[2].Single(r => r.Name == "BindNitro").ValueText!.Text);
                // Three steps left go from 2 to 1 to 0 and then wrap round to the last tab.
                Tap(GamepadButton.LeftShoulder);
                Tap(GamepadButton.LeftShoulder);
                Tap(GamepadButton.LeftShoulder);
                Assert.Equal(OptionsMenu.Tabs.Length - 1, options.CurrentTab);
            }
            Tap(GamepadButton.East);
            Assert.False(Shown(panel), $"the pad's B did not close {panel}");
            Assert.Equal(button, Focused);
        }
        Assert.Equal(MainMenuScene.Name, Scene);
    }

    [Fact]
    public void A_pad_plugged_in_at_the_level_drives_it_pauses_it_restarts_it_and_leaves_it()
    {
        Start(MainMenuScene.Name);
        Assert.True(UntilScene(MainMenuScene.Name));
        Pad.Connected = true;   // plugged in once the game is running
        Tap(GamepadButton.South);
        Assert.True(UntilScene(PlayerSelectionScene.Name));
        Assert.Equal("NextBtn", Focused);
        Tap(GamepadButton.South);
        Assert.True(UntilScene(LevelSelectionScene.Name));
        Assert.Equal("ModeBtn0", Focused);
        Tap(GamepadButton.South);
        Assert.Equal("LevelBtn1", Focused);
        Tap(GamepadButton.South);
        Assert.Equal("SkyBtn1", Focused);
        Tap(GamepadButton.South);
        // A spawned car may not take input yet, so this waits for AcceptsInput; the pattern also
        // gives false while the controller or the car is missing.
        Assert.True(Until(() => Host.Scenes.FindFirst<VXM_GameController>()?.activeCar?.GetComponent<CarController>() is { AcceptsInput: true }, 15f));
        var controller = Find<VXM_GameController>();
        var car = controller.activeCar!.GetComponent<CarController>()!;
        // The first level explains itself, with the pad's controls under its instruction.
        Assert.True(Until(() => controller.gameplay_UI.instructionPanel is { ActiveSelf: true }, 3f));
        Assert.StartsWith("L-STICK steer   RT drive   LT brake   [A] handbrake   [RB] nitro   [MENU] pause", Text("Instruction Keys"));
        Seconds(0.6f);
        Tap(GamepadButton.South);
        Assert.False(controller.gameplay_UI.instructionPanel!.ActiveSelf, $"focus {Focused} visible {UiSystem.For(Host).FocusVisible} scale {Host.Time.TimeScale}");

        // The first lesson speaks of the trigger, not of the keys.
        Assert.True(Until(() => Shown("Tutorial Message 1"), 3f));
        Assert.Equal("Hold RT (or GAS) to drive", Text("Tutorial Message 1"));

        var start = car.Transform.Position;
        // An axis keeps its value until it is set again, so the car goes on accelerating during
        // the steering check.
        Pad.SetAxis(GamepadAxis.RightTrigger, 1f);
        Assert.True(Until(() => car.SpeedKmh > 40f, 8f), "the right trigger did not drive the car");
        Pad.SetAxis(GamepadAxis.LeftX, -1f);
        // Gives the steering five frames to build up past -0.9 before it is read.
        Host.Step(5, Frame);
        Assert.True(car.DriverInput.Steer < -0.9f);
        Pad.SetAxis(GamepadAxis.LeftX, 0f);
        Pad.SetAxis(GamepadAxis.RightTrigger, 0f);
        float moved = System.Numerics.Vector3.Distance(start, car.Transform.Position);
        Assert.True(moved > 5f, $"moved {moved} m");

        Tap(GamepadButton.Start);
        Assert.True(controller.gameplay_UI.pausePanel!.ActiveSelf);
        Assert.Equal("ResumeBtn", Focused);
        Walk(GamepadButton.DpadDown, "PauseOptionsBtn");
        Tap(GamepadButton.South);
        Assert.True(Shown("Options Panel"));
        // B closes one layer per press: first the options, with the pause panel still open beneath
        // them, then the pause panel itself.
        Tap(GamepadButton.East);
        Assert.False(Shown("Options Panel"));
        Assert.True(controller.gameplay_UI.pausePanel!.ActiveSelf);
        Tap(GamepadButton.East);
        Assert.False(controller.gameplay_UI.pausePanel!.ActiveSelf);

        Tap(GamepadButton.Back);   // restart, as the retry button
        // A restart creates a new controller, so the wait needs an instance other than the old
        // one, with its car spawned.
        Assert.True(Until(() => Host.Scenes.FindFirst<VXM_GameController>() is { } again && again != controller && again.activeCar != null, 8f));

        // Looks the controller up afresh, because the variable above still holds the one from
        // before the restart.
        Assert.True(Until(() => Find<VXM_GameController>().activeCar?.GetComponent<CarController>() is { AcceptsInput: true }, 15f));
        Assert.True(Until(() => Find<VXM_GameController>().gameplay_UI.instructionPanel is { ActiveSelf: true }, 3f));
        Seconds(0.6f);
        // The instruction shows again after a restart and has to be dismissed before the level can
        // be paused.
        Tap(GamepadButton.South);
        Tap(GamepadButton.Start);
        Walk(GamepadButton.DpadDown, "MenuBtn");
        Tap(GamepadButton.South);
        Assert.True(UntilScene(LevelSelectionScene.Name));
    }
}
