using Stuntline.Engine.Core;
using Stuntline.Vehicles.Cameras;
using Stuntline.Vehicles.Ui;

namespace Stuntline.Game.Gameplay;

/// <summary>Turns the driving camera slowly around the vehicle while the player is not dragging it.</summary>
public sealed class CamRotation : Component
{
    public DrivingCamera? cC_Camera;
    /// <summary>Degrees per second.</summary>
    public float speed = 5f;

    private DragArea? dragArea;

    protected override void OnStart() => dragArea = GetComponent<DragArea>();

    protected override void OnUpdate()
    {
        if (dragArea == null || !Exists(dragArea) || dragArea.IsPressed) return;
        if (cC_Camera != null && Exists(cC_Camera)) cC_Camera.AutoRotate(speed);
    }
}
