/*
 * Checks rebinding of keys and pad buttons: what is accepted, what is refused and why, and what
 * survives saving and loading. TryBind returns null on success and otherwise a reason as text. The
 * rebinding tests work on the shared VehicleSettings instance, which InputMapping also reads,
 * while the save test uses KeyBindings objects of its own.
 */
using Stuntline.Engine.Input;
using Stuntline.Engine.Platform;
using Stuntline.Vehicles.Control;

using Stuntline.Vehicles.Tests.Support;

namespace Stuntline.Vehicles.Tests.Control;

/// <summary>
/// xUnit runs the tests of one collection one after another, so classes in it don't change the
/// shared settings under each other.
/// </summary>
[Collection(VehicleSettingsCollection.Name)]
public sealed class KeyBindingsTests : IDisposable
{
    /// <summary>
    /// The bindings live in a static instance that outlasts the test, so a changed key would
    /// otherwise leak into the next one.
    /// </summary>
    public void Dispose() => VehicleSettings.ResetToDefaults();

    [Fact]
    public void A_new_key_becomes_the_first_and_the_old_first_the_second_and_the_car_obeys_it()
    {
        var keys = VehicleSettings.Instance.Bindings;
        Assert.Null(keys.TryBind(DrivingAction.Accelerate, Key.T));
        // The defaults are Up, then W. Binding T shifts Up to second place and drops W.
        Assert.Equal((Key.T, Key.Up), (keys.First(DrivingAction.Accelerate), keys.Second(DrivingAction.Accelerate)));

        var input = new InputState();
        input.SetKey(Key.T, true);
        Assert.Equal(1f, InputMapping.FromKeyboard(input).Throttle);
        var other = new InputState();
        other.SetKey(Key.W, true);   // pushed out by the new one
        Assert.Equal(0f, InputMapping.FromKeyboard(other).Throttle);
    }

    [Theory]
    [InlineData(DrivingAction.Accelerate, Key.Space, "already Handbrake")]
    [InlineData(DrivingAction.Nitro, Key.Escape, "kept for the menus")]
    [InlineData(DrivingAction.Camera, Key.Enter, "kept for the menus")]
    [InlineData(DrivingAction.SteerLeft, Key.D, "already Steer right")]
    public void A_key_taken_or_kept_is_refused_with_the_reason_and_nothing_changes(DrivingAction action, Key key, string reason)
    {
        var keys = VehicleSettings.Instance.Bindings;
        var before = keys.Describe(action);
        Assert.Contains(reason, keys.TryBind(action, key));
        // A refusal must leave the binding as it was, so the description is compared before and
        // after.
        Assert.Equal(before, keys.Describe(action));
    }

    [Fact]
    public void Pad_buttons_bind_to_button_actions_only_and_never_twice()
    {
        var keys = VehicleSettings.Instance.Bindings;
        Assert.Contains("stick or trigger", keys.TryBind(DrivingAction.Accelerate, GamepadButton.North));
        Assert.Contains("already Change camera", keys.TryBind(DrivingAction.Nitro, GamepadButton.North));
        Assert.Contains("kept for the menus", keys.TryBind(DrivingAction.Nitro, GamepadButton.DpadUp));
        Assert.Null(keys.TryBind(DrivingAction.Nitro, GamepadButton.LeftStick));
        Assert.Equal(GamepadButton.LeftStick, keys.Button(DrivingAction.Nitro));
    }

    [Fact]
    public void Saved_keys_come_back_and_a_bad_or_clashing_saved_action_keeps_its_defaults()
    {
        var store = new InMemoryPreferenceStore();
        var keys = new KeyBindings();
        keys.TryBind(DrivingAction.Nitro, Key.X);
        keys.Save(store);
        // A saved entry holds first key, second key and pad button, separated by commas. Each of
        // these three goes in after Save, which would otherwise overwrite it.
        store.SetString("bind.Camera", "Space,None,North");       // clashes with the handbrake
        store.SetString("bind.Restart", "7,None,");               // a number, not a key
        store.SetString("bind.Pause", "Escape,None,Start");       // reserved

        var read = new KeyBindings();
        read.Load(store);
        // Nitro's saved pair loads although three other entries are bad: one rejected action
        // doesn't spoil the rest.
        Assert.Equal((Key.X, Key.LeftShift), (read.First(DrivingAction.Nitro), read.Second(DrivingAction.Nitro)));
        Assert.Equal(KeyBindings.Default(DrivingAction.Camera).First, read.First(DrivingAction.Camera));
        Assert.Equal(Key.R, read.First(DrivingAction.Restart));
        Assert.Equal(Key.P, read.First(DrivingAction.Pause));
    }
}
