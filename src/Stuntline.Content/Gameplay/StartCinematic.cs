using System.Numerics;
using Stuntline.Content.Audio;
using Stuntline.Content.Tracks;
using Stuntline.Engine.Animation;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Persistence;
using Stuntline.Vehicles.Cameras;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Content.Gameplay;

/// <summary>
/// The level-start cinematic: three cameras glide around the spawn point, each cut with a whoosh,
/// then "3, 2, 1, go" and the controls are handed over. Its clip drives the game's start animation
/// through animation events; at the hand-over the car is released and play starts (through the
/// typed instruction on levels that show one).
/// </summary>
public static class StartCinematic
{
    public const string State = "Intro";
    private const float Shot = 1.3f;

    public static StartAnimation Build(Scene scene, VXM_GameController controller, DrivingCamera chase, GameObject controls, TrackPose spawn, Action<CarController> handedOver, bool skipInstruction)
    {
        var root = scene.CreateObject("Start Cinematic");
        root.Transform.SetPositionAndRotation(spawn.Position, spawn.Rotation);

        // Each glide keeps over the rails' top, where the level check proves it sees the car.
        var shots = CameraSight.StartShots;
        var cams = new GameObject[shots.Length];
        var clip = new AnimationClip(State, Shot * 3f + 1.2f);
        for (int i = 0; i < shots.Length; i++)
        {
            var go = scene.CreateObject($"Cam {i + 1}", root.Transform);
            var camera = go.AddComponent<Camera>();
            camera.FieldOfView = 50f;
            camera.FarClipPlane = 1500f;
            go.SetActive(false);
            cams[i] = go;
            float start = i * Shot, end = i == shots.Length - 1 ? clip.Length : start + Shot;
            var (from, to) = shots[i];
            var lookAt = CameraSight.StartLookAt;
            var a = Look(from, lookAt);
            var b = Unwrap(a, Look(to, lookAt));
            clip.Position(go.Name, KeyInterpolation.Smooth, (start, from), (end, to));
            clip.Rotation(go.Name, KeyInterpolation.Smooth, (start, a), (end, b));
        }

        // The sounds live beside the cinematic, not under it: the hand-over switches the cinematic
        // off in the very frame the "go" starts, which would cut it.
        var sounds = scene.CreateObject("Start Cinematic Sounds");
        sounds.Transform.SetPositionAndRotation(spawn.Position, spawn.Rotation);
        var whoosh = Source(sounds, "Whoosh", GameSounds.Whoosh);
        var beep = Source(sounds, "Beep", GameSounds.CountdownBeep);
        var go2 = Source(sounds, "Go", GameSounds.CountdownGo);
        var start2 = root.AddComponent<StartAnimation>();
        start2._MainCam = chase.Camera;
        start2.VehicleControls = controls;
        start2._AnimCams = cams;
        start2._Sounds = [whoosh, whoosh, whoosh, beep, beep, beep, go2];

        // StartAnim plays the first whoosh, each cut the next after its delay; the countdown follows.
        clip.Event(0f, "StartAnim");
        for (int i = 0; i < shots.Length; i++) clip.Event(i == 0 ? 0.02f : i * Shot, "SwitchCamera");
        float beeps = 2f * Shot + start2.soundDelay;
        clip.Event(beeps + 0.6f, "PlaySound");
        clip.Event(beeps + 1.2f, "PlaySound");
        clip.Event(beeps + 1.8f, "PlaySound");
        clip.Event(beeps + 1.8f, "EnableCameras");

        var states = new AnimatorController();
        states.AddState(State, clip);
        var animator = root.AddComponent<Animator>();
        animator.Controller = states;
        // Reduce motion: the whole cinematic, countdown included, in about a second.
        if (GameOptions.Current.ReduceMotion) animator.Speed = MathF.Max(1f, clip.Length);
        animator.OnEvent("StartAnim", start2.StartAnim);
        animator.OnEvent("PlaySound", start2.PlaySound);
        animator.OnEvent("SwitchCamera", start2.SwitchCamera);
        // Before the hand-over itself, which switches the cinematic off for good.
        animator.OnEvent("EnableCameras", () => HandOver(controller, chase, handedOver, skipInstruction));
        animator.OnEvent("EnableCameras", start2.EnableCameras);
        return start2;
    }

    private static void HandOver(VXM_GameController controller, DrivingCamera chase, Action<CarController> handedOver, bool skipInstruction)
    {
        if (!Component.Exists(controller)) return;
        if (controller.activeCar?.GetComponent<CarController>() is { } car)
        {
            car.AcceptsInput = true;
            handedOver(car);
        }
        if (Component.Exists(chase)) chase.Snap();
        var level = controller.CurrentLevelProps;
        if (!skipInstruction && level.showInstruction && level.levelInstruction.Length > 0) controller.StartSequence(controller.ShowStartInstruction());
        else controller.StartPlaying();
    }

    private static Vector3 Look(Vector3 from, Vector3 at) => MathUtil.ToEuler(MathUtil.LookRotation(at - from, MathUtil.Up));

    /// <summary>Brings each angle of <paramref name="b"/> within 180° of <paramref name="a"/>, so the glide takes the short way.</summary>
    private static Vector3 Unwrap(Vector3 a, Vector3 b)
    {
        static float U(float x, float y) => y + MathF.Round((x - y) / 360f) * 360f;
        return new Vector3(U(a.X, b.X), U(a.Y, b.Y), U(a.Z, b.Z));
    }

    private static AudioSource Source(GameObject parent, string name, AudioClip clip)
    {
        var source = parent.CreateChild(name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.PlayOnEnable = false;
        return source;
    }
}
