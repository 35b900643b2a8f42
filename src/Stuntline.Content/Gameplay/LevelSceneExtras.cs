using System.Numerics;
using Stuntline.Content.Audio;
using Stuntline.Content.Effects;
using Stuntline.Content.Tracks;
using Stuntline.Engine.Animation;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Game.Effects;
using Stuntline.Game.Gameplay;

namespace Stuntline.Content.Gameplay;

/// <summary>
/// What a level scene carries beyond its track, in every mode: the game's components on the track
/// objects (hurdle removal, prop animations and their triggers, hazard motions), and the finish
/// celebration under the finish trigger. Each mode dresses the setting around it (<see cref="ModeScenery"/>).
/// </summary>
public static class LevelSceneExtras
{
    public static void Attach(Scene scene, TrackSceneObjects track)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(track);

        foreach (var hurdle in track.Hurdles) hurdle.AddComponent<HurdleDisabler>();

        foreach (var (trigger, prop, _) in track.Props)
        {
            var head = prop.Transform.Find("Head")?.GameObject ?? prop;
            var motion = head.AddComponent<MRS_Manager>();
            motion.runWhenEnabled = true;
            motion.rotationProps.rotateNow = RotationProperties.RotateNow.yes;
            motion.rotationProps.loopType = RotationProperties.LoopType.loop;
            motion.rotationProps.rotationAngle = new Vector3(0f, 360f, 0f);
            motion.rotationProps.rotationTime = 4f;
            motion.rotationProps.isLocal = true;
            trigger.AddComponent<TriggerAnimations>().mRS_Manager = motion;
        }

        foreach (var (hazard, _, pivot) in track.Hazards) TrackHazardClock.Attach(pivot, hazard);

        CameraAngles(scene, track);
        Celebration(scene, track.Finish);
        FinishCinematic(scene, track.Finish);
        SceneryFlights.Add(scene, track);
        ScrollBoosters(scene, track);
    }

    /// <summary>The booster pads' arrows run forward; the pads share one material, so one scroller moves them all.</summary>
    private static void ScrollBoosters(Scene scene, TrackSceneObjects track)
    {
        if (track.Boosters.Count == 0) return;
        var pad = track.Boosters[0].GetComponentInChildren<MeshRenderer>();
        if (pad?.SharedMaterial is not { } material) return;
        var scroller = scene.CreateObject("Booster Arrows", track.Root.Transform).AddComponent<MoveMaterials>();
        scroller.Mat = material;
        scroller.moveAxis = MoveMaterials.Axis.Y;
        scroller.Speed = -1.5f;
    }

    /// <summary>
    /// Camera-angle triggers: angle 0 swings the chase camera round to the front, angle 1 to the
    /// side, angle 2 cuts to a fixed camera beside the track that watches the car go by, each in slow
    /// motion. The captions and voice-overs praise stunts actually done (see StuntPraise),
    /// so the triggers carry none.
    /// </summary>
    private static void CameraAngles(Scene scene, TrackSceneObjects track)
    {
        if (track.CameraTriggers.Count == 0) return;
        var presets = scene.CreateObject("Camera Angles", track.Root.Transform);
        Transform Preset(string name, Vector3 position, Vector3 euler)
        {
            var go = scene.CreateObject(name, presets.Transform);
            go.Transform.LocalPosition = position;
            go.Transform.LocalEulerAngles = euler;
            return go.Transform;
        }
        Transform?[][] angles =
        [
            [Preset("Front Left", new(0f, -0.3f, 0f), new(8f, 155f, 0f)), Preset("Front Right", new(0f, -0.3f, 0f), new(8f, 205f, 0f))],
            // The side views look down on the car from well over the rails' top, so the near rail
            // frames the picture instead of filling it.
            [Preset("Side Left", new(0f, 0.6f, 0f), new(15f, 90f, 0f)), Preset("Side Right", new(0f, 0.6f, 0f), new(15f, 270f, 0f))],
            [Preset("High Behind", new(0f, 1.5f, 0f), new(30f, 0f, 0f))],
        ];
        foreach (var (trigger, angle, seconds) in track.CameraTriggers)
        {
            var changer = trigger.AddComponent<CameraAngleChanger>();
            // The shot ends where the player must steer again (or, from in front, as the car lands).
            changer.resetTime = seconds;
            int a = Math.Clamp(angle, 0, angles.Length - 1);
            changer.cameraPositionsToReach = angles[a];
            if (a != 2) continue;
            var side = scene.CreateObject($"{trigger.Name} Side Camera", track.Root.Transform);
            side.Transform.Position = trigger.Transform.TransformPoint(CameraSight.SideCameraOffset);
            side.Transform.LookAt(trigger.Transform.Position);
            var camera = side.AddComponent<Camera>();
            camera.FieldOfView = 45f;
            camera.FarClipPlane = 1500f;
            side.SetActive(false);
            changer.sideCamera = side;
            changer.stopFollowing = true;
        }
    }

    /// <summary>
    /// The finish cinematic under the finish trigger (inactive until the car crosses): a podium past
    /// the line where the car is parked, a driver who cheers or slumps, and cameras that circle the
    /// podium for a win or a defeat.
    /// </summary>
    /// <summary>Degrees the finish cameras turn away from the podium.</summary>
    public const float PodiumFramingYaw = 18f;

    private static void FinishCinematic(Scene scene, GameObject finish)
    {
        var root = scene.CreateObject("Finish Cinematic", finish.Transform);
        float floor = -(finish.GetComponent<Stuntline.Engine.Physics.BoxCollider>()?.Size.Y ?? 4f) / 2f;
        root.Transform.LocalPosition = new Vector3(0f, floor, CameraSight.PodiumAhead);
        var podium = scene.CreateObject("Podium", root.Transform);
        podium.AddMesh(Primitives.Cylinder(3f, 0.7f, 32, "Podium"), new Material("Podium") { Color = new Color(0.95f, 0.78f, 0.2f) });
        podium.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        var parking = scene.CreateObject("Parking", root.Transform);
        var carPoint = scene.CreateObject("Car Point", parking.Transform);

        var driver = Driver(scene, root);

        GameObject Cam(string name, Vector3 position)
        {
            var go = scene.CreateObject(name, root.Transform);
            go.Transform.LocalPosition = position;
            go.Transform.LookAt(root.Transform.TransformPoint(CameraSight.PodiumLookAt));
            // Turned a little to the right, so the podium stands in the left part of the picture,
            // clear of the result card that opens on the right.
            go.Transform.Rotation = go.Transform.Rotation * MathUtil.FromEuler(0f, -PodiumFramingYaw, 0f);
            var camera = go.AddComponent<Camera>();
            camera.FieldOfView = 45f;
            camera.FarClipPlane = 1500f;
            go.SetActive(false);
            return go;
        }
        var animation = root.AddComponent<FinishAnimation>();
        animation.carPoint = carPoint.Transform;
        animation.carDriver = driver;
        // Above the rails' top, so the rails never stand between a finish camera and the podium.
        animation.victoryCams = [.. CameraSight.VictoryCams.Select((at, i) => Cam($"Victory Cam {i + 1}", at))];
        animation.defeatCams = [.. CameraSight.DefeatCams.Select((at, i) => Cam($"Defeat Cam {i + 1}", at))];

        var win = new AnimationClip("Win", 6f).Event(0.1f, "SwitchCamera").Event(2.1f, "SwitchCamera").Event(4.1f, "SwitchCamera");
        var defeat = new AnimationClip("Defeat", 5f).Event(0.1f, "SwitchCamera").Event(2.6f, "SwitchCamera");
        var animator = root.AddComponent<Animator>();
        animator.Controller = WinDefeatStates(win, defeat);
        animator.OnEvent("SwitchCamera", animation.SwitchCamera);
        animator.OnEvent("StartAnim", animation.StartAnim);
        root.SetActive(false);
    }

    /// <summary>Idle until the result: the IsWin or IsDefeat trigger plays its clip from any state.</summary>
    private static AnimatorController WinDefeatStates(AnimationClip win, AnimationClip defeat)
    {
        var states = new AnimatorController();
        states.AddState("Idle");
        states.AddState("Win", win);
        states.AddState("Defeat", defeat);
        states.AddAnyStateTransition("Win").OnTrigger("IsWin");
        states.AddAnyStateTransition("Defeat").OnTrigger("IsDefeat");
        return states;
    }

    /// <summary>A driver figure beside the podium that jumps for a win and hangs its head for a defeat.</summary>
    private static GameObject Driver(Scene scene, GameObject root)
    {
        var driver = scene.CreateObject("Driver", root.Transform);
        driver.Transform.LocalPosition = new Vector3(3.8f, 0f, 0.5f);
        driver.Transform.LocalEulerAngles = new Vector3(0f, 200f, 0f);
        var suit = new Material("Driver Suit") { Color = new Color(0.9f, 0.15f, 0.1f) };
        var helmet = new Material("Driver Helmet") { Color = new Color(0.95f, 0.95f, 0.97f) };
        var figure = scene.CreateObject("Figure", driver.Transform);
        scene.CreateObject("Body", figure.Transform).At(new Vector3(0f, 0.95f, 0f)).AddMesh(Primitives.Cylinder(0.28f, 1.1f, 16, "Driver Body"), suit);
        scene.CreateObject("Helmet", figure.Transform).At(new Vector3(0f, 1.75f, 0f)).AddMesh(Primitives.Sphere(0.26f, 12, 16, "Driver Helmet"), helmet);
        foreach (float side in new[] { 1f, -1f })
        {
            scene.CreateObject(side > 0 ? "Arm L" : "Arm R", figure.Transform).At(new Vector3(side * 0.38f, 1.55f, 0f), new Vector3(0f, 0f, side * 20f))
                .AddMesh(Primitives.Cube(new Vector3(0.14f, 0.7f, 0.14f), "Driver Arm"), suit);
        }

        var jump = new AnimationClip("Win", 0.7f, loop: true)
            .Position("Figure", KeyInterpolation.Smooth, (0f, Vector3.Zero), (0.35f, new Vector3(0f, 0.5f, 0f)), (0.7f, Vector3.Zero));
        var slump = new AnimationClip("Defeat", 1f)
            .Rotation("Figure", KeyInterpolation.Smooth, (0f, Vector3.Zero), (1f, new Vector3(18f, 0f, 0f)));
        driver.AddComponent<Animator>().Controller = WinDefeatStates(jump, slump);
        driver.SetActive(false);
        return driver;
    }

    /// <summary>
    /// Confetti and flames under the finish trigger, inactive until the player's car crosses it (the
    /// vehicle manager activates the trigger's children).
    /// </summary>
    private static void Celebration(Scene scene, GameObject finish)
    {
        foreach (float side in new[] { 1f, -1f })
        {
            var go = scene.CreateObject(side > 0 ? "Confetti Left" : "Confetti Right", finish.Transform);
            go.Transform.LocalPosition = new Vector3(side * 5f, 0f, 0f);
            go.Transform.LocalEulerAngles = new Vector3(-70f, 0f, side * -20f);
            var fx = go.AddComponent<ParticleEffect>();
            fx.Looping = false;
            fx.Duration = 2.5f;
            fx.EmissionRate = 0f;
            fx.BurstCount = 160;
            fx.StartSpeed = new FloatRange(9f, 16f);
            fx.StartLifetime = new FloatRange(2f, 3.5f);
            fx.StartSize = new FloatRange(0.15f, 0.3f);
            fx.GravityModifier = 0.5f;
            fx.Drag = 1.2f;
            fx.ConeAngle = 30f;
            fx.StartColor = new Color(1f, 0.85f, 0.2f);
            fx.StartColorAlt = new Color(0.2f, 0.7f, 1f);
            fx.EndColor = new Color(1f, 0.3f, 0.6f, 0f);
            fx.Blend = ParticleBlend.Alpha;
            go.SetActive(false);
        }
    }
}
