using Stuntline.Engine.Input;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Vehicles.Control;

/// <summary>
/// Turns devices into driver requests. Keyboard: the player's keys (by default arrows or WASD,
/// Space for the handbrake; see <see cref="KeyBindings"/>). Gamepad:
/// left stick or d-pad steers, right trigger drives, left trigger brakes and reverses, South or a
/// shoulder button pulls the handbrake.
/// </summary>
public static class InputMapping
{
    /// <summary>Stick travel ignored around the centre.</summary>
    public const float StickDeadZone = 0.15f;

    public static DriverInput FromKeyboard(InputState input)
    {
        var keys = VehicleSettings.Instance.Bindings;
        float throttle = keys.IsDown(input, DrivingAction.Accelerate) ? 1f : 0f;
        float brake = keys.IsDown(input, DrivingAction.Brake) ? 1f : 0f;
        float steer = 0f;
        if (keys.IsDown(input, DrivingAction.SteerLeft)) steer -= 1f;
        if (keys.IsDown(input, DrivingAction.SteerRight)) steer += 1f;
        return new DriverInput(throttle, brake, steer, keys.IsDown(input, DrivingAction.Handbrake));
    }

    public static DriverInput FromGamepad(Gamepad pad)
    {
        if (!pad.Connected) return DriverInput.None;
        float steer = ApplyDeadZone(pad.GetAxis(GamepadAxis.LeftX));
        if (pad.IsButtonDown(GamepadButton.DpadLeft)) steer = -1f;
        if (pad.IsButtonDown(GamepadButton.DpadRight)) steer = 1f;
        float throttle = Math.Clamp(pad.GetAxis(GamepadAxis.RightTrigger), 0f, 1f);
        float brake = Math.Clamp(pad.GetAxis(GamepadAxis.LeftTrigger), 0f, 1f);
        bool handbrake = VehicleSettings.Instance.Bindings.IsDown(pad, DrivingAction.Handbrake) || pad.IsButtonDown(GamepadButton.LeftShoulder);
        return new DriverInput(throttle, brake, steer, handbrake);
    }

    /// <summary>The d-pad's steer: −1, 0 or 1.</summary>
    public static float DpadSteer(Gamepad pad)
    {
        if (!pad.Connected) return 0f;
        return (pad.IsButtonDown(GamepadButton.DpadRight) ? 1f : 0f) - (pad.IsButtonDown(GamepadButton.DpadLeft) ? 1f : 0f);
    }

    /// <summary>The left stick's steer, past its dead zone.</summary>
    public static float StickSteer(Gamepad pad) => pad.Connected ? ApplyDeadZone(pad.GetAxis(GamepadAxis.LeftX)) : 0f;

    /// <summary>Rescales the stick so the dead zone's edge reads 0 and full travel reads 1.</summary>
    public static float ApplyDeadZone(float axis)
    {
        float a = MathF.Abs(axis);
        if (a <= StickDeadZone) return 0f;
        return MathF.Sign(axis) * Math.Clamp((a - StickDeadZone) / (1f - StickDeadZone), 0f, 1f);
    }

    /// <summary>
    /// Several devices at once: the strongest pedal and the steer of largest magnitude win, so a
    /// resting gamepad never cancels the keyboard.
    /// </summary>
    public static DriverInput Combine(DriverInput a, DriverInput b) => new(
        MathF.Max(a.Throttle, b.Throttle),
        MathF.Max(a.Brake, b.Brake),
        MathF.Abs(b.Steer) > MathF.Abs(a.Steer) ? b.Steer : a.Steer,
        a.Handbrake || b.Handbrake);
}
