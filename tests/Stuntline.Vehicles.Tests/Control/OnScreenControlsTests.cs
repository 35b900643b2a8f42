/*
 * Checks the touch controls from pointer to driving request: the settings mode that picks buttons
 * or wheel, a button held by the pointer, the wheel's return to centre and the fading of the whole
 * group. Each test builds a small scene in a headless host, sets control state or pointer input,
 * and steps before looking at anything that changes over time. The mode and visibility come from
 * the shared VehicleSettings, which Dispose puts back to defaults.
 */
using System.Numerics;
using Stuntline.Engine.Input;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.UI;
using Stuntline.Vehicles.Control;
using Stuntline.Vehicles.Driving;
using Stuntline.Vehicles.Tests.Support;
using Stuntline.Vehicles.Ui;

namespace Stuntline.Vehicles.Tests.Control;

[Collection(VehicleSettingsCollection.Name)]
public sealed class OnScreenControlsTests : IDisposable
{
    public void Dispose() => VehicleSettings.ResetToDefaults();

    [Theory]
    [InlineData(MobileControllerMode.TouchButtons, -1f)]    // the left button steers; the wheel is ignored
    [InlineData(MobileControllerMode.SteeringWheel, 0.5f)]  // the wheel steers; the buttons are ignored
    public void The_settings_mode_picks_buttons_or_wheel_for_steering(MobileControllerMode mode, float steer)
    {
        OnScreenControls controls = null!;
        var host = Course.Host(scene => controls = scene.CreateObject("Controls").AddComponent<OnScreenControls>());
        VehicleSettings.Instance.MobileController = mode;
        controls.LeftPressed = true;
        controls.WheelHeld = true;
        // Left button and wheel are both active and ask for opposite directions, so the result
        // shows which one the mode listens to. Half of the wheel's travel gives a steer of 0.5.
        controls.WheelAngle = controls.MaxWheelAngle / 2f;
        controls.ThrottlePressed = true;
        Assert.Equal(new DriverInput(1f, 0f, steer), controls.Read());
        host.Step();
        Assert.Equal(steer, controls.Read().Steer);   // held: the wheel stays where it is
    }

    [Fact]
    public void A_released_wheel_returns_to_centre_and_the_mode_shows_its_own_controls()
    {
        OnScreenControls controls = null!;
        var host = Course.Host(scene =>
        {
            controls = scene.CreateObject("Controls").AddComponent<OnScreenControls>();
            controls.ButtonsGroup = scene.CreateObject("Buttons");
            controls.WheelGroup = scene.CreateObject("Wheel");
        });
        host.Step();
        // The mode is not set yet, so this also pins the default: buttons shown, wheel hidden.
        Assert.True(controls.ButtonsGroup!.ActiveSelf);
        Assert.False(controls.WheelGroup!.ActiveSelf);

        VehicleSettings.Instance.MobileController = MobileControllerMode.SteeringWheel;
        controls.WheelAngle = 300f;                       // clamped to the wheel's travel
        Assert.Equal(controls.MaxWheelAngle, controls.WheelAngle);
        host.StepSeconds(1f);
        // WheelHeld was never set, so the wheel is free to turn back, and it must land on exactly
        // 0 within the second.
        Assert.Equal(0f, controls.WheelAngle);
        Assert.False(controls.ButtonsGroup.ActiveSelf);
        Assert.True(controls.WheelGroup.ActiveSelf);
    }

    [Fact]
    public void A_touch_button_holds_its_control_while_the_pointer_is_down_on_it()
    {
        OnScreenControls controls = null!;
        var host = Course.Host(scene =>
        {
            controls = scene.CreateObject("Controls").AddComponent<OnScreenControls>();
            var canvas = scene.CreateCanvas("Canvas", new Vector2(1280, 720));
            var image = canvas.GameObject.CreateImage("Throttle", color: Color.White, size: new Vector2(200, 200));
            // Centred in the 1280 × 720 canvas and 200 pixels square, the button lies under the
            // pointer at (640, 360).
            image.GetComponent<UiRect>()!.Set(new Vector2(0.5f, 0.5f), new Vector2(200, 200));
            image.GameObject.AddComponent<TouchButton>().Control = TouchControl.Throttle;
        });
        host.Input.MousePosition = new Vector2(640, 360);
        // Lets the UI see the pointer over the button before the press arrives.
        host.Step();
        host.Input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        Assert.True(controls.ThrottlePressed);
        host.Input.SetMouseButton(MouseButton.Left, false);
        host.Step();
        Assert.False(controls.ThrottlePressed);
    }

    [Fact]
    public void When_used_the_controls_come_in_with_the_pointer_and_fade_after_keys_alone_always_and_never_hold()
    {
        OnScreenControlsFade fade = null!;
        var host = Course.Host(scene => fade = scene.CreateObject("Controls").AddComponent<OnScreenControlsFade>());
        // The test adds no CanvasGroup, so the fade component has to bring its own.
        var group = fade.GetComponent<CanvasGroup>()!;
        host.StepSeconds(1f);
        Assert.Equal((0f, true), (group.Alpha, group.BlocksRaycasts));   // invisible, yet a first click reaches a pedal

        host.Input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        host.Input.SetMouseButton(MouseButton.Left, false);
        // Full alpha must be there after the single frame of the press; the release has not been
        // stepped yet.
        Assert.Equal(1f, group.Alpha);

        host.Input.SetKey(Key.Up, true);
        // Stops one second short of HideAfter, where the controls must still be fully visible. The
        // two seconds after it cover the remaining wait and the fade.
        host.StepSeconds(fade.HideAfter - 1f);
        Assert.Equal(1f, group.Alpha);
        host.StepSeconds(2f);
        Assert.Equal(0f, group.Alpha);

        VehicleSettings.Instance.OnScreenVisibility = OnScreenControlsVisibility.Always;
        host.StepSeconds(1f);
        Assert.Equal(1f, group.Alpha);
        VehicleSettings.Instance.OnScreenVisibility = OnScreenControlsVisibility.Never;
        host.Input.SetMouseButton(MouseButton.Left, true);
        host.StepSeconds(1f);
        // Never outranks the pressed pointer, and unlike the first faded state it also stops
        // blocking raycasts, so hidden pedals can't catch a click.
        Assert.Equal((0f, false), (group.Alpha, group.BlocksRaycasts));
    }
}
