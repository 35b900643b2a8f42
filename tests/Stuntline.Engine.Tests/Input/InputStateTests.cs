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
}
