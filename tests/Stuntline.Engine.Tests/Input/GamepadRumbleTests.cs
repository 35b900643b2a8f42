/*
 * Checks how rumble requests to a gamepad are limited and merged into one pending value, which
 * TakeRumble hands over and clears while LastRumble still remembers it.
 */
using Stuntline.Engine.Input;

namespace Stuntline.Engine.Tests.Input;

public sealed class GamepadRumbleTests
{
    [Fact]
    public void A_rumble_waits_for_the_backend_the_strongest_of_a_frame_wins_and_an_unplugged_pad_takes_none()
    {
        var pad = new InputState().Gamepads[0];
        pad.Rumble(1f, 1f, 0.5f);
        Assert.Null(pad.PendingRumble);

        pad.Connected = true;
        pad.Rumble(0.3f, 0.2f, 0.2f);
        pad.Rumble(2f, 0.9f, 9f);      // clamped to what motors take
        pad.Rumble(0.1f, 0.1f, 0.1f);  // weaker: the strong one stays
        Assert.Equal(new Rumble(1f, 0.9f, 2f), pad.PendingRumble);
        Assert.Equal(new Rumble(1f, 0.9f, 2f), pad.TakeRumble());
        Assert.Null(pad.PendingRumble);
        Assert.Equal(new Rumble(1f, 0.9f, 2f), pad.LastRumble);

        // Zero strength in both motors, or zero as the last argument, asks for nothing, so no
        // request becomes pending.
        pad.Rumble(0f, 0f, 1f);
        pad.Rumble(1f, 1f, 0f);
        Assert.Null(pad.PendingRumble);
    }
}
