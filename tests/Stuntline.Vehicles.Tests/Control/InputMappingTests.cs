/*
 * Checks how raw key and gamepad state becomes a DriverInput of throttle, brake, steer and
 * handbrake, and how two such requests merge into one. Input states are built by hand and passed
 * straight to InputMapping, so no scene or host is needed.
 */
using Stuntline.Engine.Input;
using Stuntline.Vehicles.Control;
using Stuntline.Vehicles.Driving;

using Stuntline.Vehicles.Tests.Support;

namespace Stuntline.Vehicles.Tests.Control;

[Collection(VehicleSettingsCollection.Name)]
public class InputMappingTests
{
    [Theory]
    [InlineData(new[] { Key.W }, 1f, 0f, 0f, false)]
    [InlineData(new[] { Key.Up }, 1f, 0f, 0f, false)]
    [InlineData(new[] { Key.S }, 0f, 1f, 0f, false)]
    [InlineData(new[] { Key.Down, Key.Space }, 0f, 1f, 0f, true)]
    [InlineData(new[] { Key.A }, 0f, 0f, -1f, false)]
    [InlineData(new[] { Key.Right }, 0f, 0f, 1f, false)]
    [InlineData(new[] { Key.Left, Key.D }, 0f, 0f, 0f, false)]   // both ways cancel
    [InlineData(new[] { Key.Up, Key.Left }, 1f, 0f, -1f, false)]
    public void Keyboard_arrows_and_wasd(Key[] keys, float throttle, float brake, float steer, bool handbrake)
    {
        var input = new InputState();
        foreach (var k in keys) input.SetKey(k, true);
        // Comparing the whole DriverInput also proves that a key leaves the other controls
        // untouched.
        Assert.Equal(new DriverInput(throttle, brake, steer, handbrake), InputMapping.FromKeyboard(input));
    }

    [Fact]
    public void Gamepad_stick_has_a_dead_zone_and_triggers_are_pedals()
    {
        var pad = new InputState().Gamepads[0];
        pad.SetAxis(GamepadAxis.LeftX, 0.1f);
        pad.SetAxis(GamepadAxis.RightTrigger, 0.6f);
        Assert.Equal(DriverInput.None, InputMapping.FromGamepad(pad));   // not connected: nothing

        pad.Connected = true;
        var i = InputMapping.FromGamepad(pad);
        // The stick at 0.1 lies inside the dead zone and gives exactly 0, while the trigger's 0.6
        // passes through unchanged.
        Assert.Equal(0f, i.Steer);
        Assert.Equal(0.6f, i.Throttle);

        pad.SetAxis(GamepadAxis.LeftX, -1f);
        pad.SetAxis(GamepadAxis.LeftTrigger, 1f);
        pad.SetButton(GamepadButton.South, true);
        Assert.Equal(new DriverInput(0.6f, 1f, -1f, true), InputMapping.FromGamepad(pad));
        // Travel beyond the dead zone is rescaled rather than cut: a zone of 0.15 fits, as (0.575
        // - 0.15) / 0.85 = 0.5.
        Assert.Equal(0.5f, InputMapping.ApplyDeadZone(0.575f), 3);
    }

    [Fact]
    public void Combining_devices_keeps_the_strongest_request()
    {
        var keyboard = new DriverInput(1f, 0f, -1f);
        var idlePad = new DriverInput(0f, 0f, 0.2f);
        // Steering is compared by size, not by value: a plain maximum would pick the pad's 0.2
        // over the full left of -1.
        Assert.Equal(new DriverInput(1f, 0f, -1f), InputMapping.Combine(keyboard, idlePad));
        // Each control is chosen separately, so the result can mix the throttle of one device with
        // the brake, steering and handbrake of the other.
        Assert.Equal(new DriverInput(1f, 0.5f, 0.3f, true), InputMapping.Combine(new DriverInput(0f, 0.5f, 0.3f, true), new DriverInput(1f, 0f, 0f)));
    }
}
