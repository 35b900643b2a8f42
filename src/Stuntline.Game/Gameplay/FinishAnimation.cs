using System.Numerics;
using Stuntline.Engine.Animation;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Rendering;
using Stuntline.Game.Persistence;
using Stuntline.Vehicles.Cameras;
using Stuntline.Vehicles.Registry;

namespace Stuntline.Game.Gameplay;

/// <summary>
/// The finish cinematic, a child of the finish trigger that comes alive when the player crosses it:
/// plays the win or defeat animation by the finishing rank, parks the vehicle on its podium and steps
/// through the victory or defeat cameras at the animation's events.
/// </summary>
public sealed class FinishAnimation : Component
{
    private const float PodiumHeight = 1.35f;

    public Camera? _MainCam;
    /// <summary>Its parent marks where the vehicle is parked.</summary>
    public Transform? carPoint;
    /// <summary>Driver figure, shown at the first camera switch.</summary>
    public GameObject? carDriver;
    public GameObject?[] victoryCams = [];
    public GameObject?[] defeatCams = [];
    public int camCount = -1;
    public GameObject? playerCar;
    public Animator? m_Animator;
    public Animator? driverAnimator;

    private static bool Won => GameManager.Instance.playerRank == 1;

    protected override void OnEnable()
    {
        _MainCam = Scenes.FindFirst<DrivingCamera>()?.Camera;
        playerCar = VehicleRegistry.Of(Host).ActivePlayerVehicle?.GameObject;
        driverAnimator = GameObject.Exists(carDriver) ? carDriver!.GetComponentInChildren<Animator>(includeInactive: true) : null;
        m_Animator = GetComponentInChildren<Animator>(includeInactive: true);
        m_Animator?.SetTrigger(Won ? "IsWin" : "IsDefeat");
    }

    /// <summary>Animation event: does nothing.</summary>
    public void StartAnim()
    {
    }

    /// <summary>Animation event: parks the vehicle and cuts to the next finish camera.</summary>
    public void SwitchCamera()
    {
        if (_MainCam != null && Exists(_MainCam)) _MainCam.Enabled = false;

        if (GameObject.Exists(playerCar) && carPoint != null && Exists(carPoint))
        {
            var podium = carPoint.Parent ?? carPoint;
            var position = podium.Position + new Vector3(0f, PodiumHeight, 0f);
            playerCar!.Transform.SetPositionAndRotation(position, podium.Rotation);
            if (playerCar.GetComponent<Rigidbody>() is { } body)
            {
                // Through the body too, so the drawn pose of the next frame cannot put the car back.
                body.Position = position;
                body.Rotation = podium.Rotation;
                body.Constraints = RigidbodyConstraints.FreezeAll;
            }
        }

        if (GameObject.Exists(carDriver)) carDriver!.SetActive(true);
        camCount++;

        if (driverAnimator == null || !Exists(driverAnimator)) return;
        bool won = Won;
        driverAnimator.SetTrigger(won ? "IsWin" : "IsDefeat");
        var cams = won ? victoryCams : defeatCams;
        if (camCount > 0 && camCount < cams.Length) SetActive(cams[camCount - 1], false);
        if (camCount < cams.Length) SetActive(cams[camCount], true);
    }

    private static void SetActive(GameObject? obj, bool active)
    {
        if (GameObject.Exists(obj)) obj!.SetActive(active);
    }
}
