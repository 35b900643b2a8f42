/*
 * Drives keyboard, gamepad and mouse input through a headless UI and checks which widget holds the
 * focus, whether the focus is shown, and which buttons were clicked. Each test builds a fresh
 * fixture, adds buttons at chosen screen pixels, feeds input and steps frames, then reads the
 * focus from the UI system. Input has no effect until a frame runs, so the order of input changes
 * and steps is part of each case. Several tests share a small grid whose locked button must stay
 * out of reach.
 */
using System.Numerics;
using Stuntline.Engine.Input;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.UI;

namespace Stuntline.Engine.Tests.UI;

public class NavigationTests
{
    /// <summary>A 2×2 grid (Play, Cars / Levels, Quit) with a locked button off to the side.</summary>
    private static (UiFixture F, Dictionary<string, Func<int>> Clicks) Grid()
    {
        // The columns are 400 px and the rows 200 px apart. Creation order equals reading order
        // here, and the Tab test expects that same order.
        var f = new UiFixture();
        var clicks = new Dictionary<string, Func<int>>();
        foreach (var (name, x, y) in new[] { ("Play", 400f, 200f), ("Cars", 800f, 200f), ("Levels", 400f, 400f), ("Quit", 800f, 400f), ("Locked", 1100f, 200f) })
            clicks[name] = f.Button(name, x, y).Clicks;
        // Locked sits straight to the right of Cars, so a search that ignored this flag would move
        // there from Cars.
        f.Ui.FindButton("Locked")!.Interactable = false;
        return (f, clicks);
    }

    [Fact]
    public void Arrows_move_to_the_nearest_widget_in_that_direction_and_Enter_clicks_it()
    {
        var (f, clicks) = Grid();

        // Press runs one frame with the key down and one with it up, so each call counts as a new
        // press and not as a held key.
        f.Press(Key.Down); // nothing focused yet: the first widget
        Assert.Equal("Play", f.Ui.Focused?.Name);
        Assert.True(f.Ui.FocusVisible);

        f.Press(Key.Right);
        Assert.Equal("Cars", f.Ui.Focused?.Name);
        f.Press(Key.Right); // only the locked button lies that way: stay
        Assert.Equal("Cars", f.Ui.Focused?.Name);
        f.Press(Key.Down);
        Assert.Equal("Quit", f.Ui.Focused?.Name);
        f.Press(Key.Left);
        Assert.Equal("Levels", f.Ui.Focused?.Name);

        // Alt must stay down across both frames of the Enter press, so it is set and cleared
        // outside Press.
        f.Input.SetKey(Key.LeftAlt, true);
        f.Press(Key.Enter); // Alt+Enter is the window's fullscreen key
        f.Input.SetKey(Key.LeftAlt, false);
        Assert.Equal(0, clicks["Levels"]());
        f.Press(Key.Enter);
        Assert.Equal(1, clicks["Levels"]());
        // The moves passed over the other buttons, and moving the focus must not click. The sum is
        // zero only if none of the three was clicked.
        Assert.Equal(0, clicks["Play"]() + clicks["Cars"]() + clicks["Quit"]());
    }

    [Fact]
    public void Down_from_a_wide_button_reaches_the_pair_under_it_and_sideways_stays_in_the_row()
    {
        // A menu column: one wide button, a half-width pair, another wide button.
        var f = new UiFixture();
        var (wide, _) = f.Button("Profile", 400, 200);
        // The wide buttons span x 190 to 610, and the pair spans 200 to 400 and 400 to 600, so
        // both halves lie fully under and over a wide one.
        wide.GameObject.Ui().SizeDelta = new Vector2(420, 100);
        f.Button("Settings", 300, 310);
        f.Button("Options", 500, 310);
        var (help, _) = f.Button("Help", 400, 420);
        help.GameObject.Ui().SizeDelta = new Vector2(420, 100);

        f.Press(Key.Down);
        Assert.Equal("Profile", f.Ui.Focused?.Name);
        f.Press(Key.Down);
        // Settings and Options are equally far from Profile, each 100 px to the side and 110 px
        // down. The tie goes to Settings, the left one, which was also created first.
        Assert.Equal("Settings", f.Ui.Focused?.Name);
        // From Settings (300, 310), Options is 200 px away by centre and Help (400, 420) only
        // about 149. Picking by plain centre distance would therefore leave the row.
        f.Press(Key.Right);   // the help button below is nearer by its centre
        Assert.Equal("Options", f.Ui.Focused?.Name);
        f.Press(Key.Down);
        Assert.Equal("Help", f.Ui.Focused?.Name);
        f.Press(Key.Up);
        // The same tie seen from below: Help is centred under the pair, and Settings wins again.
        Assert.Equal("Settings", f.Ui.Focused?.Name);
    }

    [Fact]
    public void Tab_cycles_through_reachable_widgets_and_Shift_Tab_goes_back()
    {
        var (f, _) = Grid();
        var seen = new List<string>();
        // Five presses over four reachable buttons: the fifth shows the wrap from Quit to Play,
        // and Locked is skipped.
        for (int i = 0; i < 5; i++)
        {
            f.Press(Key.Tab);
            seen.Add(f.Ui.Focused!.Name);
        }
        Assert.Equal(["Play", "Cars", "Levels", "Quit", "Play"], seen);

        // Focus is back on Play, the first widget, so one step backwards has to wrap to Quit.
        f.Input.SetKey(Key.LeftShift, true);
        f.Press(Key.Tab);
        Assert.Equal("Quit", f.Ui.Focused?.Name);
    }

    [Fact]
    public void A_gamepad_alone_can_move_and_click()
    {
        var (f, clicks) = Grid();
        var pad = f.Input.Gamepads[0];
        // The pad is marked connected before any of its input is set.
        pad.Connected = true;

        // The frame after the release lets the next tap of a button start from an up state.
        void Tap(GamepadButton b)
        {
            pad.SetButton(b, true);
            f.Host.Step();
            pad.SetButton(b, false);
            f.Host.Step();
        }

        // With nothing focused yet, the first direction only gives Play the focus, as it does with
        // the keyboard.
        Tap(GamepadButton.DpadDown);
        pad.SetAxis(GamepadAxis.LeftX, 0.9f); // stick right: one move, however long it is held
        f.Host.Step(3);
        // The stick goes back to centre before the button tap, so that the click on Cars is tested
        // without a direction still held.
        pad.SetAxis(GamepadAxis.LeftX, 0);
        f.Host.Step();
        Assert.Equal("Cars", f.Ui.Focused?.Name);
        Tap(GamepadButton.South);
        Assert.Equal(1, clicks["Cars"]());
    }

    [Fact]
    public void Widgets_under_a_popup_are_out_of_reach_of_the_keyboard()
    {
        var (f, clicks) = Grid();
        f.Press(Key.Tab);
        Assert.Equal("Play", f.Ui.Focused?.Name);

        var popup = f.Root.CreatePanel("Popup", new Color(0, 0, 0, 0.6f));
        f.Button("Ok", 640, 600, popup.GameObject);
        // A frame runs before Enter, so the popup is in place over the grid when the key arrives.
        f.Host.Step();

        f.Press(Key.Enter); // the focused button is covered now: focus moves to the popup instead
        Assert.Equal("Ok", f.Ui.Focused?.Name);
        Assert.Equal(0, clicks["Play"]());
        // Play, Cars, Levels and Quit all lie above Ok, so staying put shows that covered widgets
        // are no targets.
        f.Press(Key.Up);
        Assert.Equal("Ok", f.Ui.Focused?.Name);
    }

    [Fact]
    public void Driving_controls_never_take_focus_so_the_keys_cannot_press_them()
    {
        var f = new UiFixture();
        var hud = f.Scene.CreateCanvas("Hud", new Vector2(1280, 720));
        // Two ways out of navigation are covered: this switches it off for a whole canvas, and
        // UiNavigation.None below does so for a single button.
        hud.Navigation = false;
        var (_, pause) = f.Button("Pause", 1200, 60, hud.GameObject);
        var (nitro, boosts) = f.Button("Nitro", 1100, 600);
        nitro.Navigation = UiNavigation.None;
        var pad = f.Input.Gamepads[0];
        pad.Connected = true;

        f.Press(Key.Up);
        f.Press(Key.Enter);
        // One frame with the button down is enough to try a click, so no release is needed.
        pad.SetButton(GamepadButton.South, true);
        f.Host.Step();

        Assert.Null(f.Ui.Focused);
        Assert.Equal((0, 0), (pause(), boosts()));
        f.Click(1200, 60); // the pointer still works
        Assert.Equal(1, pause());
    }

    [Fact]
    public void After_using_the_mouse_a_stray_Enter_only_shows_focus()
    {
        var (f, clicks) = Grid();
        // A mouse click also gives Play the focus, but leaves it hidden. That is the state in
        // which Enter must first reveal the focus and click nothing.
        f.Click(400, 200);
        Assert.Equal(1, clicks["Play"]());
        Assert.Equal("Play", f.Ui.Focused?.Name);
        Assert.False(f.Ui.FocusVisible);

        f.Press(Key.Enter);
        Assert.Equal(1, clicks["Play"]());
        Assert.True(f.Ui.FocusVisible);
        // The focus is visible now, so the same key clicks and the count goes from 1 to 2.
        f.Press(Key.Enter);
        Assert.Equal(2, clicks["Play"]());

        f.MoveMouse(10, 10);
        Assert.False(f.Ui.FocusVisible);
    }

    [Fact]
    public void Focus_moving_onto_an_item_out_of_view_scrolls_the_list()
    {
        var f = new UiFixture();
        var view = f.Root.CreateScrollView("Levels", new Vector2(300, 300), horizontal: false, vertical: true);
        view.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(300, 300));
        // A 1000-high content in a 300-high view leaves 700 units to scroll.
        view.Content!.SizeDelta = new Vector2(300, 1000);
        for (int i = 0; i < 10; i++)
        {
            var card = view.Content.GameObject.CreateButton($"Card{i}", $"{i + 1}", size: new Vector2(280, 90));
            // Card i starts 10 + 100 * i below the content's top and is 90 high. Card5 covers 510
            // to 600, so the view must scroll at least 300 to show it whole.
            card.GameObject.Ui().Set(new Vector2(0.5f, 1), new Vector2(280, 90), new Vector2(0, -10 - 100 * i), new Vector2(0.5f, 1));
        }
        f.Host.Step();
        // 1 is the top end of the range and 0 the bottom.
        Assert.Equal(1f, view.VerticalNormalizedPosition);

        f.Press(Key.Tab);
        Assert.Equal("Card0", f.Ui.Focused?.Name);
        for (int i = 0; i < 5; i++) f.Press(Key.Down);

        Assert.Equal("Card5", f.Ui.Focused?.Name);
        var card5 = f.Ui.Focused!.GetComponent<UiRect>()!.ScreenRect;
        var frame = view.Viewport!.ScreenRect;
        // Screen Y grows downwards, so Y is the upper edge and YMax the lower. Together the two
        // checks put the whole card inside the viewport, with 0.01 px allowed for rounding.
        Assert.InRange(card5.Y, frame.Y - 0.01f, frame.YMax);
        Assert.InRange(card5.YMax, frame.Y, frame.YMax + 0.01f);
        Assert.True(view.VerticalNormalizedPosition < 1f);

        // Held down, the arrow repeats after a pause and stops at the last card.
        f.Input.SetKey(Key.Down, true);
        // The press itself moves once, from Card5 to Card6, and 0.3 s is too short for the first
        // repeat.
        f.Host.StepSeconds(0.3f);
        Assert.Equal("Card6", f.Ui.Focused?.Name);
        f.Host.StepSeconds(2f);
        f.Input.SetKey(Key.Down, false);
        f.Host.Step();
        Assert.Equal("Card9", f.Ui.Focused?.Name);
        // Card9 ends at 910 + 90 = 1000, the content's own end, so showing it whole scrolls all
        // 700 units.
        Assert.Equal(0f, view.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void An_arrow_held_since_before_a_panel_opened_leaves_its_focus_where_it_was_put_and_Enter_presses_it()
    {
        // The accelerator held while driving, where nothing takes the focus, must not walk the
        // result panel's focus off its main button when the panel opens under the held key.
        var f = new UiFixture();
        var panel = f.Root.CreateUiChild("Panel").Stretch().GameObject;
        f.Button("Video", 640, 300, panel);
        var (next, nextClicks) = f.Button("Next", 640, 450, panel);
        panel.SetActive(false);
        f.Input.SetKey(Key.Up, true);
        // Up is held for far longer than the 0.3 s that passes without a repeat in the scroll
        // test, so a plain key repeat would already be running when the panel opens.
        f.Host.StepSeconds(1f);

        panel.SetActive(true);
        // The focus is set as visible because Enter on a hidden focus would only reveal it and not
        // click.
        f.Ui.SetFocus(next, visible: true);
        // Video lies straight above Next, so a repeat of the held Up would show as a move to it.
        f.Host.StepSeconds(1f);
        Assert.Equal("Next", f.Ui.Focused?.Name);
        f.Press(Key.Enter);   // the pause panel's RESUME, pressed with the accelerator still down
        Assert.Equal(1, nextClicks());

        // Pressed again on the panel, the arrow moves the focus as ever.
        f.Input.SetKey(Key.Up, false);
        // No frame runs between the release and this press, yet it has to count as a new one.
        f.Press(Key.Up);
        Assert.Equal("Video", f.Ui.Focused?.Name);
    }
}
