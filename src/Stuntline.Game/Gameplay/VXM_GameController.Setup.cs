using System.Collections;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Logging;
using Stuntline.Engine.Rendering;
using Stuntline.Game.Persistence;

namespace Stuntline.Game.Gameplay;

// Putting the level, the vehicle, the sky and the audio settings into the scene.
public sealed partial class VXM_GameController
{
    /// <summary>First build index of each mode's additive level scenes; mode 3 instantiates a template instead.</summary>
    public static int? LevelSceneBase(int mode) => mode switch
    {
        0 => 8,
        1 => 28,
        2 => 48,
        _ => null,
    };

    /// <summary>First build index of the special levels' additive scenes, driven in the GT scene.</summary>
    public const int SpecialLevelSceneBase = 68;

    private IEnumerator SetInitialProps()
    {
        SetActive(gameplay_UI.pauseBtn, true);
        var level = CurrentLevelProps;
        int mode = _gamemanager.currentMode;
        // The clock's labels are made with the level, not in the frame the start cinematic hands over.
        if (level.isTimeBased) ClockLabels.Prepare(Math.Max(0, level.timeInSeconds));

        if (mode == 3)
        {
            if (level.gameLevel != null) GameObject.Scene.Instantiate(level.gameLevel);
        }
        else if ((PlayingSpecialLevel ? SpecialLevelSceneBase : LevelSceneBase(mode)) is { } first)
        {
            int buildIndex = currentLevel + first;
            if (Scenes.Catalog.Contains(buildIndex))
            {
                var load = Scenes.LoadSceneAdditiveAsync(buildIndex);
                while (!load.IsDone) yield return null;
            }
            else
            {
                Log.Error($"Level scene {buildIndex} (mode {mode}, level {currentLevel + 1}) is not in the scene catalog; the level has no track.");
            }
        }

        if (CurrentPlayerProps?.player is { } template)
        {
            var spawn = level.spawnPoint;
            bool hasSpawn = spawn != null && Component.Exists(spawn);
            activeCar = hasSpawn
                ? GameObject.Scene.Instantiate(template, spawn!.Position, spawn.Rotation)
                : GameObject.Scene.Instantiate(template);
            if (hasSpawn)
            {
                resetPosition = spawn!.Position;
                resetRotation = spawn.EulerAngles;
            }
            activeCarRB = activeCar.GetComponent<Stuntline.Engine.Physics.Rigidbody>();
            if (!_savedata.isMusic || !_savedata.isSound) DisableSounds(activeCar);
            SetMaterials();
        }

        ApplySky();
    }

    private void ApplySky()
    {
        if (currentSky < 0 || currentSky >= selectedSkies.Length) return;
        if (selectedSkies[currentSky] is { } sky) RenderEnvironment.For(GameObject.Scene).Skybox = sky;
        if (currentSky == 2 && directionalLight != null && Component.Exists(directionalLight)) directionalLight.Intensity = 0.3f;
    }

    /// <summary>With music off, the whole gameplay is silent.</summary>
    public void GamePlaySettings()
    {
        if (!_savedata.isMusic) Audio.Volume = 0f;
    }

    /// <summary>Disables every active audio source on <paramref name="_ref"/> and its active descendants.</summary>
    public void DisableSounds(GameObject? _ref)
    {
        if (!GameObject.Exists(_ref)) return;
        foreach (var source in _ref!.GetComponentsInChildren<AudioSource>()) source.Enabled = false;
    }

    /// <summary>Switches the audio sources of the spawned vehicle on or off.</summary>
    public void VehicleSounds(bool _IsTrue)
    {
        if (!GameObject.Exists(activeCar)) return;
        foreach (var source in activeCar!.GetComponentsInChildren<AudioSource>()) source.Enabled = _IsTrue;
    }

    /// <summary>Gives the spawned vehicle's body the chosen texture (materials named with "_Body").</summary>
    public void SetMaterials()
    {
        var textures = CurrentPlayerProps?.playerTextures;
        int index = _gamemanager.selectedTexture;
        if (!GameObject.Exists(activeCar) || textures == null || index < 0 || index >= textures.Length) return;
        if (textures[index] is { } texture) Helper.SetTextures(activeCar!, texture);
    }
}
