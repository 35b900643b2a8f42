using Stuntline.Engine.Core;
using Stuntline.Vehicles.Ai;
using Stuntline.Vehicles.Driving;
using Stuntline.Vehicles.Registry;

namespace Stuntline.Vehicles.Control;

/// <summary>
/// Drives the car on the same object from the keyboard, the first connected gamepad and the scene's
/// on-screen controls, all at once. While enabled its car is the host's active player vehicle. An
/// enabled <see cref="AiDriver"/> on the same car (the autopilot) takes over and this input stays silent.
/// </summary>
public sealed class PlayerCarInput : Component
{
    /// <summary>The on-screen controls read; found in the loaded scenes when not set.</summary>
    public OnScreenControls? OnScreenControls { get; set; }

    /// <summary>Read the keyboard and gamepad (off in a scene that only wants touch controls).</summary>
    public bool UseDevices { get; set; } = true;

    /// <summary>The ramp and speed limit of on/off steering.</summary>
    public DigitalSteering DigitalSteering { get; } = new();

    /// <summary>What the player asked for in the last frame.</summary>
    public DriverInput LastInput { get; private set; }

    /// <summary>
    /// The on/off steering held in the last frame (−1 left, 0, 1 right), before its ramp: a short tap
    /// shows here at once although it moves <see cref="LastInput"/>'s steer only a little.
    /// </summary>
    public float OnOffSteer { get; private set; }

    private CarController? car;
    private AiDriver? autopilot;

    protected override void OnEnable()
    {
        car = GetComponent<CarController>();
        autopilot = GetComponent<AiDriver>();
        if (car != null) VehicleRegistry.Of(Host).SetActivePlayerVehicle(car);
    }

    protected override void OnDisable()
    {
        DigitalSteering.Reset();
        OnOffSteer = 0f;
        var registry = VehicleRegistry.Of(Host);
        if (car != null && registry.ActivePlayerVehicle == car) registry.SetActivePlayerVehicle(null);
    }

    protected override void OnUpdate()
    {
        if (car == null) return;
        autopilot ??= GetComponent<AiDriver>();
        if (autopilot is { IsActiveAndEnabled: true }) return;

        var input = DriverInput.None;
        // On/off steering (keys, d-pad, on-screen arrows) is ramped; a stick or the wheel steers directly.
        float digital = 0f, analogue = 0f;
        if (UseDevices)
        {
            input = InputMapping.FromKeyboard(Input);
            digital = input.Steer;
            if (Input.ActiveGamepad is { } pad)
            {
                input = InputMapping.Combine(input, InputMapping.FromGamepad(pad));
                if (digital == 0f) digital = InputMapping.DpadSteer(pad);
                analogue = InputMapping.StickSteer(pad);
            }
        }
        // The level's controls are hidden while the car spawns, so they are looked for until they show.
        OnScreenControls ??= Scenes.FindFirst<OnScreenControls>();
        if (OnScreenControls is { IsActiveAndEnabled: true } screen)
        {
            var touch = screen.Read();
            input = InputMapping.Combine(input, touch);
            if (screen.Mode == MobileControllerMode.SteeringWheel)
            {
                if (MathF.Abs(touch.Steer) > MathF.Abs(analogue)) analogue = touch.Steer;
            }
            else if (digital == 0f)
            {
                digital = touch.Steer;
            }
        }
        OnOffSteer = MathF.Sign(digital);
        float steer = DigitalSteering.Step(OnOffSteer, car.Speed, Time.DeltaTime);
        if (MathF.Abs(analogue) > MathF.Abs(steer)) steer = analogue;
        input = input with { Steer = steer };
        LastInput = input;
        car.DriverInput = input;
    }
}
