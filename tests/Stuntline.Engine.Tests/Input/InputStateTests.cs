using Stuntline.Engine.Input;

namespace Stuntline.Engine.Tests.Input;

public sealed class InputStateTests
{
    // Frames separated by '|'; in each, the backend reports the key down (d) or up (u) in turn.
    // Expected per frame: down, pressed, released ("DP-" = down and pressed, "--R" = released).
    [Theory]
    [InlineData("d|d|d", "DP-,D--,D--")]   // held: pressed once
    [InlineData("d|u|u", "DP-,--R,---")]   // pressed, then let go
    [InlineData("du|u|u", "DP-,--R,---")]  // a tap shorter than a frame still reads as one press
    [InlineData("d|ud|d", "DP-,DP-,D--")]  // let go and pressed again between frames: a new press
    [InlineData("u|u|u", "---,---,---")]
    public void Key_changes_between_frames_are_latched(string frames, string expected)
    {
        var input = new InputState();
        var seen = new List<string>();
        foreach (var frame in frames.Split('|'))
        {
            foreach (var change in frame) input.SetKey(Key.P, change == 'd');
            seen.Add($"{(input.IsKeyDown(Key.P) ? 'D' : '-')}{(input.WasKeyPressed(Key.P) ? 'P' : '-')}{(input.WasKeyReleased(Key.P) ? 'R' : '-')}");
            input.EndFrame();
        }
        Assert.Equal(expected, string.Join(',', seen));
    }

    [Fact]
    public void A_mouse_click_shorter_than_a_frame_is_one_press_then_one_release()
    {
        var input = new InputState();
        input.SetMouseButton(MouseButton.Left, true);
        input.SetMouseButton(MouseButton.Left, false);
        Assert.True(input.WasMousePressed(MouseButton.Left));
        Assert.True(input.IsMouseDown(MouseButton.Left));
        Assert.False(input.WasMouseReleased(MouseButton.Left));

        input.EndFrame();
        Assert.False(input.WasMousePressed(MouseButton.Left));
        Assert.False(input.IsMouseDown(MouseButton.Left));
        Assert.True(input.WasMouseReleased(MouseButton.Left));

        input.EndFrame();
        Assert.False(input.WasMouseReleased(MouseButton.Left));
    }

    [Fact]
    public void A_swallowed_key_reads_up_and_its_press_is_not_counted()
    {
        var input = new InputState();
        input.SetKey(Key.Enter, true);
        input.Swallow(Key.Enter);
        Assert.False(input.IsKeyDown(Key.Enter));
        Assert.False(input.WasKeyPressed(Key.Enter));
        input.EndFrame();
        Assert.False(input.WasKeyReleased(Key.Enter));
    }

    [Fact]
    public void A_gamepad_button_tapped_between_frames_still_counts()
    {
        var pad = new InputState().Gamepads[0];
        pad.SetButton(GamepadButton.Start, true);
        pad.SetButton(GamepadButton.Start, false);
        Assert.True(pad.WasButtonPressed(GamepadButton.Start));
        pad.EndFrame();
        Assert.True(pad.WasButtonReleased(GamepadButton.Start));
        Assert.False(pad.WasButtonPressed(GamepadButton.Start));
    }

    [Fact]
    public void The_last_device_touched_leads_and_the_pad_touched_last_is_the_one_that_drives()
    {
        var input = new InputState();
        var (first, second) = (input.Gamepads[0], input.Gamepads[2]);
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        Assert.Null(input.ActiveGamepad);

        // Plugged in mid-game: the only pad drives at once, though nothing was pressed on it yet.
        second.Connected = true;
        input.EndFrame();
        Assert.Same(second, input.ActiveGamepad);
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);

        first.Connected = true;
        input.EndFrame();
        Assert.Same(first, input.ActiveGamepad);
        second.SetAxis(GamepadAxis.RightTrigger, 0.2f);   // resting a finger: not a touch
        input.EndFrame();
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        second.SetAxis(GamepadAxis.RightTrigger, 1f);
        input.EndFrame();
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        Assert.Same(second, input.ActiveGamepad);

        input.MouseDelta = new System.Numerics.Vector2(1, 1);   // a nudge of the desk
        second.SetAxis(GamepadAxis.RightTrigger, 0f);
        input.EndFrame();
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        input.SetMouseButton(MouseButton.Left, true);
        input.EndFrame();
        Assert.Equal(InputDevice.Mouse, input.LastDevice);
        input.SetKey(Key.W, true);
        input.EndFrame();
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);

        // Unplugged: the other pad takes over.
        second.Connected = false;
        Assert.Same(first, input.ActiveGamepad);
    }
}
