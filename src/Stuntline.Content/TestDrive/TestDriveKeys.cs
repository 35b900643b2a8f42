/*
 * Polls the keyboard on each update and acts on the car, its optional `AiDriver` and the camera,
 * then rewrites the speed line. `TestDriveScene.BuildUi` fills in the properties after creating
 * the component; until `Car` is set, updates do nothing, and a missing camera or text only skips
 * its own step.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Input;
using Stuntline.Engine.UI;
using Stuntline.Vehicles.Ai;
using Stuntline.Vehicles.Cameras;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Content.TestDrive;

/// <summary>The test drive's own keys and read-out: R resets the car, C steps through camera angles, P switches the autopilot.</summary>
public sealed class TestDriveKeys : Component
{
    /// <summary>
    /// Pivot offset and Euler degrees for each view, in the order C steps through them. The first
    /// entry is the neutral view.
    /// </summary>
    private static readonly (Vector3 Position, Vector3 Euler)[] Angles =
    [
        (Vector3.Zero, Vector3.Zero),
        (Vector3.Zero, new Vector3(0f, 90f, 0f)),
        (new Vector3(0f, 1.5f, 0f), new Vector3(20f, 180f, 0f)),
        (Vector3.Zero, new Vector3(35f, 0f, 0f)),
    ];

    /// <summary>
    /// Index of the current view; it starts at 0, so the first press of C picks entry 1, the 90
    /// degree side view.
    /// </summary>
    private int angle;

    public CarController? Car { get; set; }
    public DrivingCamera? Camera { get; set; }
    public UiText? SpeedText { get; set; }
    public (Vector3 Position, Quaternion Rotation) StartPose { get; set; }

    protected override void OnUpdate()
    {
        if (Car == null) return;
        if (Input.WasKeyPressed(Key.R))
        {
            // The car moves first, so the path tracking and the camera are reset with it already
            // at the start pose.
            Car.Teleport(StartPose.Position, StartPose.Rotation);
            Car.GetComponent<AiDriver>()?.ResetTracking();
            Camera?.Snap();
        }
        if (Input.WasKeyPressed(Key.P) && Car.GetComponent<AiDriver>() is { } autopilot)
        {
            autopilot.Enabled = !autopilot.Enabled;
            autopilot.ResetTracking();
        }
        if (Camera != null && Input.WasKeyPressed(Key.C))
        {
            // Wraps at the end of the table: with four entries, 3 goes back to 0.
            angle = (angle + 1) % Angles.Length;
            Camera.SwitchPivot(Angles[angle].Position, MathUtil.FromEuler(Angles[angle].Euler));
        }
        if (SpeedText != null)
        {
            string gear = Car.IsReversing ? "R" : Car.Gear.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Looked up on each update, so the label follows the autopilot however it was
            // switched.
            bool auto = Car.GetComponent<AiDriver>() is { IsActiveAndEnabled: true };
            SpeedText.Text = $"{Car.SpeedKmh:0} km/h   gear {gear}   {Car.EngineRpm:0} rpm{(auto ? "   autopilot" : "")}";
        }
    }
}
