using System.Numerics;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Game.Persistence;
using Stuntline.Vehicles.Cameras;

namespace Stuntline.Game.Gameplay;

/// <summary>
/// A trigger along the track: when the player's vehicle enters, the game drops into slow motion, the
/// driving camera jumps to a preset angle (or a side camera watches), a voice-over line plays, and
/// after <see cref="resetTime"/> seconds of game time everything returns to normal.
/// </summary>
public sealed class CameraAngleChanger : Component
{
    public DrivingCamera? playerCamera;
    /// <summary>Fixed camera used instead of the driving camera when <see cref="stopFollowing"/>.</summary>
    public GameObject? sideCamera;
    /// <summary>Candidate pivots: local position and rotation around the vehicle.</summary>
    public Transform?[] cameraPositionsToReach = [];
    /// <summary>Seconds of game time until the camera returns (real time is longer in slow motion).</summary>
    public float resetTime = 2f;
    public float slowDownTimeScale = 0.2f;
    public bool stopFollowing;
    /// <summary>The trigger is armed.</summary>
    public bool canDetect = true;
    public VXM_GameController? gameController;
    /// <summary>Voice-over lines, at most one per caption of the gameplay controller.</summary>
    public AudioClip?[] voiceOvers = [];
    public int randomIndex;

    protected override void OnStart()
    {
        playerCamera = Scenes.FindFirst<DrivingCamera>();
        gameController = Scenes.FindFirst<VXM_GameController>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!canDetect || other.Transform.Root.GameObject.Tag != Tags.playerTag) return;
        canDetect = false;
        if (GameOptions.Current.ReduceMotion)
        {
            // The player asked for a steady view: the line is said, the camera and the clock stay as they are.
            CallLater(nameof(ResetCamera), ResetCamera, resetTime);
            SayLine();
            return;
        }
        Time.TimeScale = slowDownTimeScale;

        Transform? pivot = null;
        if (cameraPositionsToReach.Length > 0) pivot = cameraPositionsToReach[Host.Random.Next(0, cameraPositionsToReach.Length)];

        var camera = DrivingCameraIfAny;
        if (stopFollowing && camera != null)
        {
            if (camera.Camera is { } view) view.Enabled = false;
            SetActive(sideCamera, true);
        }
        if (camera != null && pivot != null && Exists(pivot)) camera.SwitchPivot(pivot.LocalPosition, pivot.LocalRotation);

        CallLater(nameof(ResetCamera), ResetCamera, resetTime);
        SayLine();
    }

    private void SayLine()
    {
        if (gameController != null && Exists(gameController) && voiceOvers.Length > 0)
        {
            randomIndex = Host.Random.Next(0, voiceOvers.Length);
            if (voiceOvers[randomIndex] is { } clip) gameController.ShowVoiceOverText(randomIndex, clip);
        }
    }

    protected override void OnLateUpdate()
    {
        if (canDetect) return;
        if (DrivingCameraIfAny?.FollowedVehicle is { } vehicle && Exists(vehicle) && GameObject.Exists(sideCamera))
            sideCamera!.Transform.LookAt(vehicle.Transform.Position);
    }

    /// <summary>Back to the normal driving view at normal speed, and armed again.</summary>
    public void ResetCamera()
    {
        var camera = DrivingCameraIfAny;
        camera?.SwitchPivot(Vector3.Zero, Quaternion.Identity);
        Time.TimeScale = 1f;
        canDetect = true;
        if (stopFollowing && camera != null)
        {
            SetActive(sideCamera, false);
            if (camera.Camera is { } view) view.Enabled = true;
        }
    }

    private DrivingCamera? DrivingCameraIfAny => playerCamera != null && Exists(playerCamera) ? playerCamera : null;

    private static void SetActive(GameObject? obj, bool active)
    {
        if (GameObject.Exists(obj)) obj!.SetActive(active);
    }
}
