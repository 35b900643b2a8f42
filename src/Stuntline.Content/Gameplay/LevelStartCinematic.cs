using System.Collections;
using System.Numerics;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Timing;
using Stuntline.Game.Gameplay;
using Stuntline.Vehicles.Cameras;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Content.Gameplay;

/// <summary>
/// The level start: once the controller has put the car on the track, two cinematic cameras circle
/// it with a whoosh each, a "3, 2, 1, go" counts down, then the driving camera and the controls take
/// over and play starts (through the typed instruction first on levels that show one). The car stays
/// put until then. Deactivates itself when done.
/// </summary>
public sealed class LevelStartCinematic : Component
{
    public VXM_GameController? Controller { get; set; }
    public DrivingCamera? DrivingCamera { get; set; }
    public GameObject? VehicleControls { get; set; }
    public AudioSource? Whoosh { get; set; }
    public AudioSource? Beep { get; set; }
    public AudioSource? Go { get; set; }

    /// <summary>Seconds each cinematic camera holds before the countdown.</summary>
    public float ShotLength { get; set; } = 1.4f;

    /// <summary>Runs when control passes to the player, with the car (the autopilot switch hooks in here).</summary>
    public Action<CarController>? HandedOver { get; set; }

    /// <summary>Go straight into play without the typed instruction (the autopilot needs no reading).</summary>
    public bool SkipInstruction { get; set; }

    public bool IsRaceStarted { get; private set; }

    private Camera? shotCamera;

    protected override void OnStart()
    {
        if (VehicleControls != null) VehicleControls.SetActive(false);
        StartSequence(Run());
    }

    private IEnumerator Run()
    {
        // The controller's setup loads the track and spawns the car over the first frames.
        while (Controller != null && Exists(Controller) && !GameObject.Exists(Controller.activeCar)) yield return null;
        var car = Controller?.activeCar?.GetComponent<CarController>();
        if (car != null) car.AcceptsInput = false;

        if (car != null)
        {
            var shot = GameObject.CreateChild("Start Camera");
            shotCamera = shot.AddComponent<Camera>();
            shotCamera.FieldOfView = 50f;
            shotCamera.FarClipPlane = 1500f;
            shotCamera.Priority = 10;
            var target = car.Transform;
            yield return Shot(target, new Vector3(-4.5f, 1.2f, 6.5f), new Vector3(4.5f, 1.6f, 5.5f));
            yield return Shot(target, new Vector3(7f, 4f, -3f), new Vector3(2f, 3f, -8f));
            shot.Destroy();
            shotCamera = null;
        }

        for (int i = 0; i < 3; i++)
        {
            Play(Beep);
            yield return Wait.Seconds(0.6f);
        }
        Play(Go);

        if (DrivingCamera != null && Exists(DrivingCamera)) DrivingCamera.Snap();
        if (VehicleControls != null) VehicleControls.SetActive(true);
        if (car != null && Exists(car)) car.AcceptsInput = true;
        IsRaceStarted = true;
        if (car != null) HandedOver?.Invoke(car);

        if (Controller != null && Exists(Controller))
        {
            var level = Controller.CurrentLevelProps;
            if (!SkipInstruction && level.showInstruction && level.levelInstruction.Length > 0) Controller.StartSequence(Controller.ShowStartInstruction());
            else Controller.StartPlaying();
        }
        GameObject.SetActive(false);
    }

    /// <summary>Glides the cinematic camera between two points around the car (car-relative), looking at it.</summary>
    private IEnumerator Shot(Transform car, Vector3 from, Vector3 to)
    {
        Play(Whoosh);
        float t = 0f;
        while (t < ShotLength && shotCamera != null)
        {
            if (!Exists(car)) yield break;
            float k = t / ShotLength;
            k = k * k * (3f - 2f * k);
            var offset = Vector3.Lerp(from, to, k);
            var eye = car.TransformPoint(offset);
            shotCamera.Transform.Position = eye;
            shotCamera.Transform.LookAt(car.Position + new Vector3(0f, 0.4f, 0f));
            yield return null;
            t += Time.DeltaTime;
        }
    }

    private static void Play(AudioSource? source)
    {
        if (source != null && Exists(source)) source.Play();
    }
}
