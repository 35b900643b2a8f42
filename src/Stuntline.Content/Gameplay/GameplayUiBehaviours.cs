using System.Globalization;
using Stuntline.Engine.Core;
using Stuntline.Engine.Input;
using Stuntline.Engine.UI;
using Stuntline.Vehicles.Control;
using Stuntline.Vehicles.Registry;

namespace Stuntline.Content.Gameplay;

/// <summary>
/// An on-screen button held rather than clicked: it reports presses and releases (pedals, steering,
/// nitro). Releasing happens also when the button is hidden mid-press, so nothing stays held.
/// </summary>
public sealed class HoldButton : Component, IUiPointerHandler
{
    public Action? Pressed { get; set; }
    public Action? Released { get; set; }

    public bool IsHeld { get; private set; }

    /// <summary>Presses the button from code, as a finger would (tests, scripted input).</summary>
    public void Press()
    {
        if (IsHeld) return;
        IsHeld = true;
        Pressed?.Invoke();
    }

    public void Release()
    {
        if (!IsHeld) return;
        IsHeld = false;
        Released?.Invoke();
    }

    void IUiPointerHandler.OnPointerDown(UiPointerEvent e) => Press();
    void IUiPointerHandler.OnPointerUp(UiPointerEvent e) => Release();

    protected override void OnDisable() => Release();
}

/// <summary>The speed of the player's car on the HUD, in km/h.</summary>
public sealed class SpeedReadout : Component
{
    public UiText? Label { get; set; }

    private int shown = -1;

    protected override void OnUpdate()
    {
        var car = VehicleRegistry.Of(Host).ActivePlayerVehicle;
        int kmh = car == null ? 0 : (int)MathF.Round(car.SpeedKmh);
        if (kmh == shown || Label == null) return;
        shown = kmh;
        Label.Text = NumberTexts.Of(kmh);
    }
}

/// <summary>
/// Shows the timer box only once the level's timer has written a time into its label, and turns
/// the time to the warning colour in its last <see cref="WarningSeconds"/>.
/// </summary>
public sealed class TimerBox : Component
{
    public const int WarningSeconds = 10;

    public UiText? Label { get; set; }
    public GameObject? Box { get; set; }

    /// <summary>Seconds left on the clock.</summary>
    public Func<int>? SecondsLeft { get; set; }

    protected override void OnLateUpdate()
    {
        if (Box == null || Label == null) return;
        bool shown = Label.Text.Length > 0;
        if (Box.ActiveSelf != shown) Box.SetActive(shown);
        bool warn = shown && SecondsLeft != null && SecondsLeft() <= WarningSeconds;
        var colour = warn ? Stuntline.Game.Gameplay.HudPalette.Of(Stuntline.Game.Gameplay.HudRole.Warning) : Engine.Rendering.Color.White;
        if (Label.Color != colour) Label.Color = colour;
    }
}

/// <summary>
/// The keyboard's and the pad's share of the on-screen controls, on the player's keys (by default:
/// Shift or N, the pad's right shoulder, holds nitro; P or the back key, the pad's Start, pauses and
/// resumes; R, the pad's Back, restarts the level; Backspace, the pad's West, goes back to the last
/// checkpoint as a revive; C, the pad's North, switches between the chase and the bonnet view; B,
/// the right stick, held looks behind). Driving keys only while the driving controls are shown, so
/// cinematics and result panels are left alone.
/// </summary>
public sealed class GameplayKeys : Component
{
    public Stuntline.Game.Gameplay.VXM_GameController? Controller { get; set; }
    public GameObject? Controls { get; set; }

    private bool nitroHeld;

    protected override void OnUpdate()
    {
        if (Controller == null || !Exists(Controller)) return;
        var pause = Controller.gameplay_UI.pausePanel;
        bool paused = pause is { ActiveSelf: true };
        // The options screen or an advert's card over the pause panel answers the keys itself.
        if (Stuntline.Game.Menus.ModalKeys.Held(Host)) return;
        var keys = VehicleSettings.Instance.Bindings;
        if (Input.WasKeyPressed(Key.Back) || Pressed(keys, DrivingAction.Pause) || (paused && PadBack()))
        {
            if (paused) Controller.ResumeGame();
            else if (UnderWay && Controller.CanPause) Controller.PauseGame();
        }

        bool driving = !paused && Controls is { ActiveInHierarchy: true };
        if (driving && Pressed(keys, DrivingAction.Restart)) Controller.RetryLevel();
        if (driving && Pressed(keys, DrivingAction.Checkpoint)) Controller.BackToCheckpoint();
        if (Camera() is { } camera)
        {
            if (driving && Pressed(keys, DrivingAction.Camera)) camera.CycleView();
            camera.LookBack = driving && Held(keys, DrivingAction.LookBack);
        }

        bool want = driving && Held(keys, DrivingAction.Nitro);
        if (want == nitroHeld) return;
        nitroHeld = want;
        if (want) Controller.NitroDown();
        else Controller.NitroUp();
    }

    private Stuntline.Vehicles.Cameras.DrivingCamera? camera;

    private Stuntline.Vehicles.Cameras.DrivingCamera? Camera()
    {
        if (camera == null || !Exists(camera)) camera = Scenes.FindFirst<Stuntline.Vehicles.Cameras.DrivingCamera>();
        return camera;
    }

    private bool Pressed(KeyBindings keys, DrivingAction action)
    {
        if (keys.WasPressed(Input, action)) return true;
        foreach (var pad in Input.Gamepads)
        {
            if (keys.WasPressed(pad, action)) return true;
        }
        return false;
    }

    // The pad's B backs out of the pause panel, as it backs out of every menu.
    private bool PadBack()
    {
        foreach (var pad in Input.Gamepads)
        {
            if (pad.Connected && pad.WasButtonPressed(GamepadButton.East)) return true;
        }
        return false;
    }

    private bool Held(KeyBindings keys, DrivingAction action)
    {
        if (keys.IsDown(Input, action)) return true;
        foreach (var pad in Input.Gamepads)
        {
            if (keys.IsDown(pad, action)) return true;
        }
        return false;
    }

    // The car has been handed to the player (before that the start cinematic plays); its controls
    // hide while a crash counts down or the finish plays, and a pause is still the player's then
    // (the wreck itself takes no driving input while it waits).
    private bool UnderWay =>
        Controls is { ActiveInHierarchy: true }
        || (GameObject.Exists(Controller!.activeCar)
            && (Controller.activeCar!.GetComponent<Stuntline.Vehicles.Driving.CarController>() is { AcceptsInput: true }
                || Controller.activeCar.GetComponent<Stuntline.Game.Gameplay.VehicleManager>() is { IsWrecked: true }));
}

/// <summary>
/// Lets the camera's slow turn run while its panel shows; when the panel goes, the turn stops and
/// the camera is back behind the car for the player.
/// </summary>
public sealed class OrbitWhileShown : Component
{
    public Stuntline.Game.Gameplay.CamRotation? Rotation { get; set; }

    /// <summary>Degrees the circling camera looks down from: high enough that no rail beside the car fills the picture.</summary>
    public const float OrbitPitch = 25f;

    protected override void OnEnable()
    {
        if (Rotation == null || !Exists(Rotation)) return;
        Rotation.Enabled = true;
        if (Rotation.cC_Camera is { } camera && Exists(camera)) camera.OrbitPitch = OrbitPitch;
    }

    protected override void OnDisable()
    {
        if (Rotation == null || !Exists(Rotation)) return;
        Rotation.Enabled = false;
        if (Rotation.cC_Camera is { } camera && Exists(camera))
        {
            camera.OrbitAngle = 0f;
            camera.OrbitPitch = 0f;
        }
    }
}
