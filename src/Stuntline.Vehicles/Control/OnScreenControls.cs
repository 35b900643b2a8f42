using Stuntline.Engine.Core;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Vehicles.Control;

/// <summary>
/// State of the on-screen driving controls. The UI presses the buttons and turns the wheel; the
/// player input reads the result. The mode comes from <see cref="VehicleSettings"/> each frame, so a
/// change in the settings takes effect at once.
/// </summary>
public sealed class OnScreenControls : Component
{
    /// <summary>Wheel rotation, degrees, that reads as full lock.</summary>
    public float MaxWheelAngle { get; set; } = 120f;

    /// <summary>Degrees per second the wheel turns back to centre when let go.</summary>
    public float WheelReturnSpeed { get; set; } = 400f;

    public bool ThrottlePressed { get; set; }
    public bool BrakePressed { get; set; }
    public bool LeftPressed { get; set; }
    public bool RightPressed { get; set; }
    public bool HandbrakePressed { get; set; }

    /// <summary>Whether a finger holds the steering wheel; when it lets go the wheel returns to centre.</summary>
    public bool WheelHeld { get; set; }

    /// <summary>Steering wheel rotation in degrees, negative to the left.</summary>
    public float WheelAngle
    {
        get => wheelAngle;
        set => wheelAngle = float.IsNaN(value) ? 0f : Math.Clamp(value, -MaxWheelAngle, MaxWheelAngle);
    }
    private float wheelAngle;

    public MobileControllerMode Mode => VehicleSettings.Instance.MobileController;

    /// <summary>Shown in the touch-buttons mode (the left and right buttons), hidden otherwise.</summary>
    public GameObject? ButtonsGroup { get; set; }

    /// <summary>Shown in the steering-wheel mode, hidden otherwise.</summary>
    public GameObject? WheelGroup { get; set; }

    /// <summary>What the controls ask for in the current mode.</summary>
    public DriverInput Read()
    {
        float steer;
        if (Mode == MobileControllerMode.SteeringWheel)
        {
            steer = MaxWheelAngle > 0f ? WheelAngle / MaxWheelAngle : 0f;
        }
        else
        {
            steer = (RightPressed ? 1f : 0f) - (LeftPressed ? 1f : 0f);
        }
        return new DriverInput(ThrottlePressed ? 1f : 0f, BrakePressed ? 1f : 0f, steer, HandbrakePressed);
    }

    /// <summary>Releases every control (the controls were hidden).</summary>
    public void ReleaseAll()
    {
        ThrottlePressed = BrakePressed = LeftPressed = RightPressed = HandbrakePressed = WheelHeld = false;
        wheelAngle = 0f;
    }

    protected override void OnUpdate()
    {
        bool wheel = Mode == MobileControllerMode.SteeringWheel;
        if (ButtonsGroup != null && ButtonsGroup.ActiveSelf == wheel) ButtonsGroup.SetActive(!wheel);
        if (WheelGroup != null && WheelGroup.ActiveSelf != wheel) WheelGroup.SetActive(wheel);
        if (!WheelHeld && wheelAngle != 0f)
            wheelAngle = MathUtil.MoveTowards(wheelAngle, 0f, WheelReturnSpeed * Time.UnscaledDeltaTime);
    }

    protected override void OnDisable() => ReleaseAll();
}
