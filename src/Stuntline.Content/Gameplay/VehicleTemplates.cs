using System.Numerics;
using Stuntline.Content.Audio;
using Stuntline.Content.Tracks;
using Stuntline.Content.Vehicles;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Persistence;
using Stuntline.Vehicles.Ai;
using Stuntline.Vehicles.Control;
using Stuntline.Vehicles.Driving;
using Stuntline.Vehicles.Lighting;

namespace Stuntline.Content.Gameplay;

/// <summary>
/// The drivable vehicles as object templates: the car physics of the vehicle package, the model and
/// lamps of its design, engine and skid sounds, the player's input with a dormant autopilot, and the
/// game's stabiliser.
/// </summary>
public static class VehicleTemplates
{
    /// <summary>Layer of the cars, so their own colliders never count as ground under them.</summary>
    public const int VehicleLayer = 8;

    /// <summary>Layers the wheels and the stabilisers' ground rays look for: the road and everything else but the cars and the rails.</summary>
    public static readonly LayerMask GroundLayers = new(Layers.DefaultRaycastLayers & ~(1 << VehicleLayer) & ~(1 << TrackSceneBuilder.BarrierLayer));

    public static ObjectTemplate Create(VehicleDesign design)
    {
        ArgumentNullException.ThrowIfNull(design);
        return new ObjectTemplate(design.Name, car => Build(car, design));
    }

    /// <summary>
    /// A rival's car: the same car as the player's, driven by its AI driver; <paramref name="rival"/>
    /// finishes it as a rival of a race (its line, skill, looks and place in the standings).
    /// </summary>
    public static ObjectTemplate CreateRival(VehicleDesign design, string name, Action<GameObject, VehicleModel> rival)
    {
        ArgumentNullException.ThrowIfNull(design);
        ArgumentNullException.ThrowIfNull(rival);
        return new ObjectTemplate(name, car => rival(car, Build(car, design, isRival: true)));
    }

    private static VehicleModel Build(GameObject car, VehicleDesign design, bool isRival = false)
    {
        if (Layers.LayerToName(VehicleLayer).Length == 0) Layers.SetName(VehicleLayer, "Vehicle");
        // Camera-angle gates and the driving camera look for the player's tag; rivals go untagged.
        car.Tag = isRival ? GameObject.Untagged : Tags.playerTag;
        car.Layer = VehicleLayer;
        var controller = CarAssembly.Build(car, design.Tuning.Layout(design));
        design.Tuning.Apply(controller, design);
        foreach (var wheel in car.Transform.Children) wheel.GameObject.Layer = VehicleLayer;
        // A wheel pressed against a rail must not climb it as if it were road.
        foreach (var wheel in controller.Wheels) wheel.GroundLayers = GroundLayers;

        // The player's car stays in full detail in every view; rivals may go coarse far away.
        var model = VehicleModelBuilder.Build(car, design, fullDetail: !isRival);
        for (int i = 0; i < model.Wheels.Length && i < controller.Wheels.Count; i++)
        {
            model.Wheels[i].AddComponent<WheelVisual>().Wheel = controller.Wheels[i];
        }
        var lights = car.AddComponent<LightManager>();
        lights._CarController = controller;
        lights.forntlights = [.. model.HeadLights.Select(l => l.AddComponent<VehicleLight>())];
        lights.backlights = [.. model.TailLights.Select(l =>
        {
            var lamp = l.AddComponent<VehicleLight>();
            lamp.Kind = VehicleLightKind.Rear;
            return lamp;
        })];
        // Held until the start cinematic hands the car over.
        controller.AcceptsInput = false;

        // Rivals sound quieter, so the player's own engine stays in front.
        controller.EngineSound = Sound(car, "Engine Sound", GameSounds.EngineLoop, isRival ? 0.3f : 0.45f);
        controller.SkidSound = Sound(car, "Skid Sound", GameSounds.SkidLoop, 0f);

        if (!isRival) car.AddComponent<PlayerCarInput>();
        // The player's autopilot: off for play, switched on by level validation and the demo switch.
        car.AddComponent<AiDriver>().Enabled = isRival;

        var adjuster = car.AddComponent<AngleAdjuster>();
        adjuster.detectionLayer = GroundLayers;
        adjuster.updateMode = AngleAdjuster.UpdateMode.fixedUpdate;

        var antiRoll = car.AddComponent<EnforcedAntiRoll>();
        antiRoll.groundLayer = GroundLayers;
        antiRoll.fixAutomatically = true;
        antiRoll.airTimeRequiredForActivation = 0.6f;

        var manager = car.AddComponent<VehicleManager>();
        manager.vehicleType = isRival ? VehicleManager.VehicleType.AI : VehicleManager.VehicleType.Player;
        manager.nitroEffect = ExhaustFlames(car, design);
        car.AddComponent<StuntPraise>().voiceOvers = GameSounds.VoiceOvers;
        car.AddComponent<LandingRumble>();
        return model;
    }

    /// <summary>Flames from both exhaust tips while boosting.</summary>
    private static GameObject ExhaustFlames(GameObject car, VehicleDesign design)
    {
        var root = car.CreateChild("Nitro Flames");
        foreach (float side in new[] { 1f, -1f })
        {
            var go = root.CreateChild(side > 0 ? "Flame L" : "Flame R");
            go.Transform.LocalPosition = new Vector3(side * 0.38f, -0.24f, design.Body[0].Z - 0.1f);
            go.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
            var fx = go.AddComponent<ParticleEffect>();
            fx.EmissionRate = 90f;
            fx.StartLifetime = new FloatRange(0.08f, 0.18f);
            fx.StartSpeed = new FloatRange(5f, 8f);
            fx.StartSize = new FloatRange(0.18f, 0.3f);
            fx.EndSizeFactor = 0.3f;
            fx.ConeAngle = 6f;
            fx.StartColor = new Color(1f, 0.85f, 0.4f);
            fx.StartColorAlt = new Color(0.3f, 0.6f, 1f);
            fx.EndColor = new Color(1f, 0.25f, 0.05f, 0f);
        }
        return root;
    }

    /// <summary>A looping, partly spatial car sound on a child of the car.</summary>
    internal static AudioSource Sound(GameObject car, string name, AudioClip clip, float volume)
    {
        var source = car.CreateChild(name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Volume = volume;
        source.SpatialBlend = 0.6f;
        source.MinDistance = 6f;
        return source;
    }
}
