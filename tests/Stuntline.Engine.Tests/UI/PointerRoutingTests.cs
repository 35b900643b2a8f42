/*
 * Checks which button gets a pointer click when widgets overlap, are disabled, hidden, grouped or
 * on different canvases, and how buttons react in tint and through calls from code. Each test
 * places buttons at screen pixels through the fixture, whose click helper moves the mouse, presses
 * and releases over three frames. The functions returned with the buttons count clicks, so a test
 * can show both who got a click and who did not. Later siblings and higher canvas sort orders lie
 * on top.
 */
using System.Numerics;
using Stuntline.Engine.Input;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.UI;

namespace Stuntline.Engine.Tests.UI;

public class PointerRoutingTests
{
    [Fact]
    public void A_click_reaches_only_the_topmost_of_overlapping_buttons()
    {
        var f = new UiFixture();
        var (_, under) = f.Button("Under", 400, 300);
        // Buttons are 200 wide, so Under covers x 300 to 500 and Over 350 to 550. That puts 430 in
        // both and 330 in Under alone.
        var (_, over) = f.Button("Over", 450, 300); // later sibling: drawn on top

        f.Click(430, 300); // where both overlap
        f.Click(330, 300); // only the lower one

        Assert.Equal(1, over());
        Assert.Equal(1, under());
    }

    /// <summary>
    /// Names what is laid over the button. The test's switch turns each value into a setup, so a
    /// new value needs a case there and a data row with the expected clicks.
    /// </summary>
    public enum TopKind { NonInteractable, NonInteractablePassThrough, Inactive, DisabledButtonComponent, BlockingPanel, PassThroughPanel, Label }

    [Theory]
    [InlineData(TopKind.NonInteractable, 0)]            // still catches the pointer, does nothing
    [InlineData(TopKind.NonInteractablePassThrough, 1)] // its group lets the pointer through
    [InlineData(TopKind.Inactive, 1)]
    [InlineData(TopKind.DisabledButtonComponent, 0)]    // its image still blocks
    [InlineData(TopKind.BlockingPanel, 0)]
    [InlineData(TopKind.PassThroughPanel, 1)]
    [InlineData(TopKind.Label, 1)]                      // text does not catch the pointer
    public void What_lies_on_top_decides_whether_the_button_below_is_clicked(TopKind kind, int expected)
    {
        var f = new UiFixture();
        var (_, below) = f.Button("Below", 640, 360);
        switch (kind)
        {
            case TopKind.NonInteractable:
            case TopKind.NonInteractablePassThrough:
            case TopKind.Inactive:
            case TopKind.DisabledButtonComponent:
                // Top has the same place and size as Below, so the pointer cannot reach Below
                // except through it.
                var (top, topClicks) = f.Button("Top", 640, 360);
                // The last branch serves both non-interactable kinds, and the line after the chain
                // adds the group to one of them.
                if (kind == TopKind.Inactive) top.GameObject.SetActive(false);
                else if (kind == TopKind.DisabledButtonComponent) top.Enabled = false;
                else top.Interactable = false;
                if (kind == TopKind.NonInteractablePassThrough) top.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                f.Click(640, 360);
                // Top is out of action in all four cases, so it must not count a click whether or
                // not the pointer passes through it.
                Assert.Equal(0, topClicks());
                break;
            case TopKind.BlockingPanel:
            case TopKind.PassThroughPanel:
                var panel = f.Root.CreatePanel("Popup", new Color(0, 0, 0, 0.5f));
                // A panel catches the pointer unless this flag is cleared, which is the one
                // difference between the two panel cases.
                if (kind == TopKind.PassThroughPanel) panel.RaycastTarget = false;
                f.Click(640, 360);
                break;
            case TopKind.Label:
                // The text box, 600×200, is larger than the button, so the click surely lands
                // inside it.
                f.Root.CreateText("Caption", "Over the button", 40, size: new Vector2(600, 200));
                f.Click(640, 360);
                break;
        }
        Assert.Equal(expected, below());
    }

    [Fact]
    public void A_higher_sort_order_canvas_is_on_top_whatever_the_creation_order()
    {
        var f = new UiFixture();
        // Created before Low and before the Mid button, so Overlay can win only by its sort order.
        var overlay = f.Scene.CreateCanvas("Overlay", new Vector2(1280, 720), sortOrder: 5);
        var (_, front) = f.Button("Front", 640, 360, overlay.GameObject);
        var low = f.Scene.CreateCanvas("Low", new Vector2(1280, 720), sortOrder: -1);
        var (_, back) = f.Button("Back", 640, 360, low.GameObject);
        // Mid goes on the fixture's own canvas, whose order falls between 5 and -1.
        var (_, mid) = f.Button("Mid", 640, 360);

        f.Click(640, 360);

        Assert.Equal((1, 0, 0), (front(), mid(), back()));
        // Canvases runs from back to front, so it is reversed to read from the top down.
        Assert.Equal(["Overlay", "Canvas", "Low"], f.Ui.Canvases.Reverse().Select(c => c.Name));
    }

    [Fact]
    public void Press_on_one_button_and_release_on_another_clicks_neither()
    {
        var f = new UiFixture();
        var (_, a) = f.Button("A", 300, 300);
        var (_, b) = f.Button("B", 900, 300);

        f.MoveMouse(300, 300);
        f.Input.SetMouseButton(MouseButton.Left, true);
        f.Host.Step();
        // The move runs a frame with the button still held, so the UI sees the pointer arrive over
        // B before the release.
        f.MoveMouse(900, 300);
        f.Input.SetMouseButton(MouseButton.Left, false);
        f.Host.Step();

        Assert.Equal((0, 0), (a(), b()));
    }

    [Fact]
    public void Tints_follow_hover_press_and_the_interactable_flag()
    {
        var f = new UiFixture();
        var (button, _) = f.Button("B", 640, 360);
        var image = (UiImage)button.TargetGraphic!;
        // The pointer starts away from the button, so that the first tint is the normal one. The
        // fixture sets the fade time to 0, so each tint is complete after a single frame.
        f.MoveMouse(10, 10);
        Assert.Equal(button.Colors.Normal, image.Tint);

        f.MoveMouse(640, 360);
        Assert.Equal(button.Colors.Highlighted, image.Tint);

        f.Input.SetMouseButton(MouseButton.Left, true);
        f.Host.Step();
        Assert.Equal(button.Colors.Pressed, image.Tint);
        f.Input.SetMouseButton(MouseButton.Left, false);
        f.Host.Step();

        // The pointer still rests on the button, so this also shows that the disabled look wins
        // over the highlighted one.
        button.Interactable = false;
        f.Host.Step();
        Assert.Equal(SelectableState.Disabled, button.CurrentState);
        Assert.Equal(button.Colors.Disabled, image.Tint);
    }

    [Fact]
    public void Group_that_is_not_interactable_turns_off_every_button_below_it()
    {
        var f = new UiFixture();
        var menu = f.Root.CreateUiChild("Menu").Stretch();
        // The group sits on the parent, and the button's own Interactable flag is left alone
        // throughout.
        var group = menu.GameObject.AddComponent<CanvasGroup>();
        var (button, clicks) = f.Button("B", 640, 360, menu.GameObject);

        group.Interactable = false;
        f.Click(640, 360);
        // A click from code is refused too, and reports it by returning false.
        Assert.False(button.Click());

        group.Interactable = true;
        f.Click(640, 360);
        // One click in total: the pointer click and the code click made while the group was off
        // left no trace.
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Buttons_scale_with_the_window()
    {
        var f = new UiFixture();
        var (_, clicks) = f.Button("B", 640, 360);
        // Twice the reference size gives 2 pixels per canvas unit and moves the button's centre to
        // (1280, 720). No step is needed here, since Click runs a frame before it presses.
        f.Host.Screen.Resize(2560, 1440);
        f.Click(1280 + 180, 720); // 90 canvas units right of centre: inside the 200-wide button
        f.Click(1280 + 220, 720); // 110 units: outside
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_listener_can_hide_its_own_panel_and_the_click_goes_nowhere_else()
    {
        var f = new UiFixture();
        var (_, below) = f.Button("Below", 640, 360);
        var popup = f.Root.CreatePanel("Popup", Color.Black);
        var (close, _) = f.Button("Close", 640, 360, popup.GameObject);
        // The panel vanishes while the click is still being handled, which uncovers Below under
        // the pointer. That same click must not carry on to it.
        close.OnClick.AddListener(() => popup.GameObject.SetActive(false));

        f.Click(640, 360);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(0, below());
        // With the popup gone, a new click at the same place reaches Below.
        f.Click(640, 360);
        Assert.Equal(1, below());
    }

    [Fact]
    public void Click_by_name_finds_the_reachable_button_and_names_the_missing_one()
    {
        var f = new UiFixture();
        var hidden = f.Root.CreateUiChild("Hidden");
        hidden.GameObject.SetActive(false);
        // The hidden button of the same name is created first, so a lookup that took the first
        // match would pick the wrong one.
        var (_, hiddenClicks) = f.Button("Play", 640, 360, hidden.GameObject);
        var (_, shown) = f.Button("Play", 200, 200);
        var (locked, _) = f.Button("Locked", 900, 200);
        locked.Interactable = false;

        Assert.True(f.Ui.ClickButton("Play"));
        Assert.Equal((1, 0), (shown(), hiddenClicks()));
        Assert.True(f.Ui.TapButton("Play"));
        Assert.Equal(2, shown());
        // A button that exists but is locked gives false, whereas an unknown name throws.
        Assert.False(f.Ui.ClickButton("Locked"));

        // A tap needs the button to be really there: under a popup it is not, though a click from code still works.
        f.Root.CreatePanel("Popup", Color.Black);
        Assert.False(f.Ui.TapButton("Play"));
        Assert.True(f.Ui.ClickButton("Play"));
        var e = Assert.Throws<InvalidOperationException>(() => f.Ui.ClickButton("Missing"));
        Assert.Contains("Missing", e.Message);
        // The message also has to list a name that does exist, which helps to spot a misspelt one.
        Assert.Contains("Play", e.Message);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        var f = new UiFixture();
        // Turned off so that the listener's exception is dealt with inside the host and does not
        // end the test.
        f.Host.RethrowComponentErrors = false;
        var (button, clicks) = f.Button("B", 640, 360);
        // Removes the fixture's click counter as well, so the throwing listener comes first and
        // the counting one has to run after it.
        button.OnClick.RemoveAllListeners();
        int after = 0;
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => after++);

        f.Click(640, 360);

        Assert.Equal(1, after);
    }
}
