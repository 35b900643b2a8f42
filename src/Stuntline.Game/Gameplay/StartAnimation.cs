using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Game.Persistence;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Game.Gameplay;

/// <summary>
/// The level-start cinematic: animation events step through its cameras and sounds, then
/// <see cref="EnableCameras"/> hands the driving camera and controls to the player and removes the
/// cinematic. In the multiplayer-styled mode it also places the rivals, held still until the start.
/// </summary>
public sealed class StartAnimation : Component
{
    private const int RaceMode = 3;

    /// <summary>The driving camera's camera component.</summary>
    public Camera? _MainCam;
    /// <summary>The on-screen driving controls.</summary>
    public GameObject? VehicleControls;
    public AudioSource?[] _Sounds = [];
    /// <summary>The cinematic's cameras, in order.</summary>
    public GameObject?[] _AnimCams = [];
    public ObjectTemplate?[] aiTemplates = [];
    /// <summary>Start poses of the rivals, by the same index as <see cref="aiTemplates"/>.</summary>
    public Transform?[] aiSpawnPoints = [];
    /// <summary>The controls have been handed to the player.</summary>
    public bool isRaceStart;
    /// <summary>Seconds of game time between a camera switch and its sound.</summary>
    public float soundDelay = 0.5f;
    public int soundCount;
    public int camCount = -1;
    public List<GameObject> aiCars = new();

    protected override void OnStart()
    {
        var game = GameManager.Instance;
        if (!game.Initialized)
        {
            VXM_SaveLoad.LoadProgress();
            game.Initialized = true;
        }
        SetActive(VehicleControls, false);

        if (game.currentMode != RaceMode) return;
        for (int i = 0; i < aiTemplates.Length; i++)
        {
            if (i >= aiSpawnPoints.Length) break;
            var template = aiTemplates[i];
            var spawn = aiSpawnPoints[i];
            if (template == null || spawn == null || !Exists(spawn)) continue;
            var rival = GameObject.Scene.Instantiate(template, spawn.Position, spawn.Rotation);
            if (rival.GetComponent<CarController>() is { } car) car.AcceptsInput = false;
            aiCars.Add(rival);
        }
    }

    /// <summary>Animation event: the cinematic begins.</summary>
    public void StartAnim()
    {
        EnableMainCamera(false);
        PlaySound();
    }

    /// <summary>Animation event: plays the next sound; past the last one it only counts.</summary>
    public void PlaySound()
    {
        if (soundCount < _Sounds.Length && _Sounds[soundCount] is { } sound && Exists(sound)) sound.Play();
        soundCount++;
    }

    /// <summary>Animation event: cuts to the next cinematic camera; its sound follows after <see cref="soundDelay"/>.</summary>
    public void SwitchCamera()
    {
        EnableMainCamera(false);
        camCount++;
        if (camCount > 0 && camCount <= _AnimCams.Length) SetActive(_AnimCams[camCount - 1], false);
        if (camCount < _AnimCams.Length) SetActive(_AnimCams[camCount], true);
        CallLater(nameof(PlaySound), PlaySound, soundDelay);
    }

    /// <summary>Animation event, the last one: the player takes over and the cinematic ends for good.</summary>
    public void EnableCameras()
    {
        foreach (var cam in _AnimCams) SetActive(cam, false);
        EnableMainCamera(true);
        if (GameObject.Exists(VehicleControls))
        {
            VehicleControls!.SetActive(true);
            isRaceStart = true;
        }
        if (GameManager.Instance.currentMode == RaceMode)
        {
            foreach (var rival in aiCars)
            {
                if (GameObject.Exists(rival) && rival.GetComponent<CarController>() is { } car) car.AcceptsInput = true;
            }
        }
        GameObject.SetActive(false);
    }

    private void EnableMainCamera(bool enabled)
    {
        if (_MainCam != null && Exists(_MainCam)) _MainCam.Enabled = enabled;
    }

    private static void SetActive(GameObject? obj, bool active)
    {
        if (GameObject.Exists(obj)) obj!.SetActive(active);
    }
}
