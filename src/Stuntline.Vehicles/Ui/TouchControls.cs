using Stuntline.Engine.Core;
using Stuntline.Engine.UI;
using Stuntline.Vehicles.Control;

namespace Stuntline.Vehicles.Ui;

/// <summary>What an on-screen button does while held.</summary>
public enum TouchControl
{
    Throttle,
    Brake,
    Left,
    Right,
    Handbrake,
}

/// <summary>
/// An on-screen driving button: held from the press on it until release. Put it on a UI element with a
/// raycast-target graphic; it presses its control on the scene's <see cref="OnScreenControls"/>.
/// </summary>
public sealed class TouchButton : Component, IUiPointerHandler
{
    public TouchControl Control { get; set; }

    /// <summary>The controls pressed; found in the loaded scenes when not set.</summary>
    public OnScreenControls? Controls { get; set; }

    public bool IsHeld { get; private set; }

    public void OnPointerDown(UiPointerEvent e) => Set(true);

    public void OnPointerUp(UiPointerEvent e) => Set(false);

    protected override void OnDisable() => Set(false);

    private void Set(bool held)
    {
        IsHeld = held;
        var controls = Controls ??= Scenes.FindFirst<OnScreenControls>();
        if (controls == null) return;
        switch (Control)
        {
            case TouchControl.Throttle: controls.ThrottlePressed = held; break;
            case TouchControl.Brake: controls.BrakePressed = held; break;
            case TouchControl.Left: controls.LeftPressed = held; break;
            case TouchControl.Right: controls.RightPressed = held; break;
            case TouchControl.Handbrake: controls.HandbrakePressed = held; break;
        }
    }
}

/// <summary>
/// The on-screen steering wheel: dragging sideways turns it, letting go returns it to centre (the
/// controls ease it back). Its object's rotation shows the wheel angle.
/// </summary>
public sealed class SteeringWheelControl : Component, IUiPointerHandler, IUiDragHandler
{
    /// <summary>Degrees of wheel per pixel dragged.</summary>
    public float Sensitivity { get; set; } = 0.8f;

    public OnScreenControls? Controls { get; set; }

    public void OnPointerDown(UiPointerEvent e)
    {
        if (Find() is { } c) c.WheelHeld = true;
    }

    public void OnPointerUp(UiPointerEvent e)
    {
        if (Find() is { } c) c.WheelHeld = false;
    }

    public void OnDrag(UiPointerEvent e)
    {
        if (Find() is { } c) c.WheelAngle += e.Delta.X * Sensitivity;
    }

    public void OnEndDrag(UiPointerEvent e)
    {
        if (Find() is { } c) c.WheelHeld = false;
    }

    protected override void OnLateUpdate()
    {
        // Screen y runs down, so a clockwise wheel turns about −Z.
        if (Find() is { } c) Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, -c.WheelAngle);
    }

    private OnScreenControls? Find() => Controls ??= Scenes.FindFirst<OnScreenControls>();
}
