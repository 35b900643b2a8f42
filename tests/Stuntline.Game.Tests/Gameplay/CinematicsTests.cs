/*
 * Checks the camera-angle triggers, the finish and start cinematics and the showroom camera
 * rotation. The trigger and finish tests build volumes in a RaceStage with AngleTrigger or
 * FinishLine and move cars into them with race.Enter. The start tests use StartCinematic, which
 * sets the game mode before it builds a plain StuntStage. Cinematics are moved on by direct calls
 * to methods such as SwitchCamera and EnableCameras. Seconds counts real time, so in slow motion
 * at 0.2 a wait of 2 game seconds takes 10.
 */
using System.Numerics;
using Stuntline.Engine.Animation;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Persistence;
using Stuntline.Game.Tests.Support;
using Stuntline.Vehicles.Driving;
using Stuntline.Vehicles.Ui;

namespace Stuntline.Game.Tests.Gameplay;

public class CinematicsTests : GameStateTest
{
    /// <summary>
    /// Where the volumes stand, give or take an offset. Rivals are created at (30, 5, 0), well
    /// outside, so they take part only once race.Enter moves them.
    /// </summary>
    private static readonly Vector3 Ahead = new(0f, 5f, 60f);

    // ---------- camera-angle triggers ----------

    private static (CameraAngleChanger Changer, GameObject Volume, Transform[] Pivots) AngleTrigger(RaceStage race, Vector3 at, Action<CameraAngleChanger>? set = null)
    {
        // The pivots sit at X 1, 2 and 3 and turn by 0, 30 and 60 degrees, so the camera's
        // position tells which one was picked.
        var pivots = Enumerable.Range(0, 3).Select(i => race.Stage.Scene.CreateObject($"Pivot{i}").At(new Vector3(i + 1, 2, -3), new Vector3(0, 30 * i, 0)).Transform).ToArray();
        CameraAngleChanger? changer = null;
        var volume = race.Volume("Untagged", at, g =>
        {
            changer = g.AddComponent<CameraAngleChanger>();
            changer.cameraPositionsToReach = pivots;
            // Three clips, in line with the draw from 0 to 2 that the seeded test repeats.
            changer.voiceOvers = [AudioClip.FromSamples("a", new float[8]), AudioClip.FromSamples("b", new float[8]), AudioClip.FromSamples("c", new float[8])];
            set?.Invoke(changer);
        });
        // Lets the changer start before any car enters its volume.
        race.Stage.Step();
        return (changer!, volume, pivots);
    }

    [Fact]
    public void CameraAngleTriggerIgnoresRivals()
    {
        var race = new RaceStage();
        var (changer, volume, _) = AngleTrigger(race, Ahead);
        var rival = race.Rival(new Vector3(30f, 5f, 0f));
        race.Enter(rival, volume);
        Assert.Equal(1f, race.Stage.Host.Time.TimeScale);
        // canDetect falsely cleared by a rival would leave the trigger dead for the player, so it
        // is checked along with the clock and the caption.
        Assert.True(changer.canDetect);
        Assert.Equal("", race.Caption.Text);
    }

    [Fact]
    public void PlayerEntrySlowsTimeSwitchesToASeededPivotWithACaptionAndResetsAfterTwoGameSeconds()
    {
        const int seed = 9;
        var race = new RaceStage();
        var (changer, volume, pivots) = AngleTrigger(race, Ahead);
        var host = race.Stage.Host;

        // Other parts of the scene draw from the host's source too; start it afresh for the entry.
        host.Random = new Random(seed);
        race.Enter(race.Player, volume);
        // A second source with the same seed replays the changer's draws. The order matters: the
        // pivot is drawn first, then the line. Changing that order, or adding a draw before them,
        // makes this test fail.
        var same = new Random(seed);
        var pivot = pivots[same.Next(0, pivots.Length)];
        int line = same.Next(0, 3);

        Assert.Equal(0.2f, host.Time.TimeScale);
        Assert.False(changer.canDetect);
        Assert.Equal(line, changer.randomIndex);
        // The same index picks the caption text and is kept in randomIndex, so both can be checked
        // against one draw.
        Assert.Equal(race.Controller.voiceOverTexts[line], race.Caption.Text);

        race.Stage.Seconds(9.5f);   // 1.9 s of game time
        Assert.Equal(0.2f, host.Time.TimeScale);
        Assert.Equal(pivot.LocalPosition, race.Camera.PivotPosition, new Vector3Comparer(0.05f));

        // One more real second adds 0.2 s, which makes 2.1 s of game time and passes the 2 s
        // limit.
        race.Stage.Seconds(1f);
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.True(changer.canDetect);
        // The clock jumps back at the reset, but the camera gets three more seconds to travel back
        // to its zero pivot.
        race.Stage.Seconds(3f);
        Assert.Equal(Vector3.Zero, race.Camera.PivotPosition, new Vector3Comparer(0.05f));

        // Armed again for a later pass.
        race.Enter(race.Player, Ahead + new Vector3(0f, 0f, 30f));
        // A trigger fires on entry, so the car was first moved 30 units past the volume; otherwise
        // it would still be inside.
        race.Enter(race.Player, volume);
        Assert.Equal(0.2f, host.Time.TimeScale);
    }

    [Fact]
    public void WithReduceMotionAShotSaysItsLineButKeepsTheClockAndTheCamera()
    {
        var race = new RaceStage();
        // Applied before the entry, so that the trigger finds the option already on.
        new GameOptions { ReduceMotion = true }.ApplyTo(race.Stage.Host);
        var (changer, volume, _) = AngleTrigger(race, Ahead);
        race.Enter(race.Player, volume);

        Assert.Equal(1f, race.Stage.Host.Time.TimeScale);
        Assert.Equal(Vector3.Zero, race.Camera.PivotPosition, new Vector3Comparer(0.05f));
        Assert.Equal(race.Controller.voiceOverTexts[changer.randomIndex], race.Caption.Text);
        // The clock stays at full speed, so the 2 s wait is over after 2.1 real seconds instead of
        // more than ten.
        race.Stage.Seconds(2.1f);
        Assert.True(changer.canDetect);
    }

    [Fact]
    public void SideCameraWatchesTheVehicleInsteadOfTheDrivingCamera()
    {
        var race = new RaceStage();
        var side = race.Stage.Scene.CreateObject("SideCamera").At(new Vector3(20f, 10f, 60f));
        side.AddComponent<Camera>();
        // Off at the start, so that finding it active later shows that the trigger turned it on.
        side.SetActive(false);
        var (_, volume, _) = AngleTrigger(race, Ahead, c =>
        {
            c.stopFollowing = true;
            c.sideCamera = side;
        });
        // Held from before the entry, since the test follows this one camera through being
        // switched off and on again.
        var eye = race.Camera.Camera!;

        race.Enter(race.Player, volume);
        race.Stage.Step();
        Assert.False(eye.Enabled);
        Assert.True(side.ActiveSelf);
        // A dot product of two unit vectors above 0.999 means that the side camera points within
        // about 2.6 degrees of the car.
        var toCar = Vector3.Normalize(race.Player.Transform.Position - side.Transform.Position);
        Assert.True(Vector3.Dot(side.Transform.Forward, toCar) > 0.999f);

        // 10.5 s at 0.2 is 2.1 s of game time, so the shot has ended.
        race.Stage.Seconds(10.5f);
        Assert.True(eye.Enabled);
        Assert.False(side.ActiveSelf);
    }

    [Fact]
    public void FirstResetRestoresNormalSpeedForOverlappingTriggers()
    {
        var race = new RaceStage();
        var (first, firstVolume, _) = AngleTrigger(race, Ahead);
        // 20 units beyond the first volume, so that the car can be inside one without touching the
        // other.
        var (second, secondVolume, _) = AngleTrigger(race, Ahead + new Vector3(0f, 0f, 20f));
        race.Enter(race.Player, firstVolume);
        race.Stage.Seconds(5f);   // 1 s of game time
        // A stop between the two volumes: the car leaves the first before it enters the second.
        race.Enter(race.Player, Ahead + new Vector3(0f, 0f, 10f));
        race.Enter(race.Player, secondVolume);
        Assert.False(second.canDetect);

        // 5.2 s at 0.2 adds 1.04 s, which brings the first trigger to about 2.04 s and the second
        // to only about 1.04 s. The first reset sets full speed although the second shot is still
        // running.
        race.Stage.Seconds(5.2f); // the first resets
        Assert.Equal(1f, race.Stage.Host.Time.TimeScale);
        Assert.True(first.canDetect);
        Assert.False(second.canDetect);
        // At full speed again, 1.1 s is enough for the second trigger to pass its own 2 s.
        race.Stage.Seconds(1.1f);
        Assert.True(second.canDetect);
    }

    // ---------- the finish cinematic ----------

    private sealed record Finish(GameObject Volume, FinishAnimation Cinematic, Animator Animator, Animator Driver, GameObject[] Victory, GameObject[] Defeat, Transform Podium);

    /// <summary>
    /// Used for both the rig and the driver's figure. The any-state transitions let a trigger take
    /// effect whatever state is playing, and the state names are what the tests read back.
    /// </summary>
    private static AnimatorController WinOrDefeat()
    {
        var controller = new AnimatorController();
        controller.AddState("Idle");
        controller.AddState("Win", new AnimationClip("win", 5f));
        controller.AddState("Defeat", new AnimationClip("defeat", 5f));
        controller.AddAnyStateTransition("Win").OnTrigger("IsWin");
        controller.AddAnyStateTransition("Defeat").OnTrigger("IsDefeat");
        return controller;
    }

    /// <summary>
    /// Everything the cinematic switches on starts inactive, so what a test finds active was turned
    /// on by the cinematic. The podium is turned by 180 degrees so that a parked car's rotation can
    /// be told from an unturned one.
    /// </summary>
    private static Finish FinishLine(RaceStage race)
    {
        var scene = race.Stage.Scene;
        var podium = scene.CreateObject("Podium").At(new Vector3(40f, 0f, 80f), new Vector3(0f, 180f, 0f));
        var carPoint = scene.CreateObject("CarPoint", podium.Transform).At(new Vector3(0f, 3f, 0f));
        GameObject Cam(string name)
        {
            var cam = scene.CreateObject(name);
            cam.SetActive(false);
            return cam;
        }
        var victory = new[] { Cam("V0"), Cam("V1"), Cam("V2") };
        var defeat = new[] { Cam("D0"), Cam("D1") };
        var driver = scene.CreateObject("Driver");
        // The animator sits on a child of the driver, which is inactive until the cinematic shows
        // it. It therefore needs a step after that before its state can be read.
        var driverAnimator = driver.CreateChild("Figure").AddComponent<Animator>();
        driverAnimator.Controller = WinOrDefeat();
        driver.SetActive(false);

        FinishAnimation? cinematic = null;
        Animator? animator = null;
        var volume = race.Volume(Tags.finishTag, Ahead, g =>
        {
            var child = g.CreateChild("FinishCinematic");
            // Switched off before the component is added, so that the cinematic cannot begin while
            // its fields are being filled. Crossing the line has to activate it.
            child.SetActive(false);
            cinematic = child.AddComponent<FinishAnimation>();
            cinematic.carPoint = carPoint.Transform;
            cinematic.carDriver = driver;
            cinematic.victoryCams = victory;
            cinematic.defeatCams = defeat;
            animator = child.CreateChild("Rig").AddComponent<Animator>();
            animator.Controller = WinOrDefeat();
        });
        // The two locals are filled in the volume's callback, so this relies on race.Volume
        // running it before returning.
        return new Finish(volume, cinematic!, animator!, driverAnimator, victory, defeat, podium.Transform);
    }

    /// <summary>
    /// Names the active cameras in order, parted by spaces. "V0 V1" would reveal a camera left on
    /// after a switch, and an empty string means that none is on.
    /// </summary>
    private static string Shown(IEnumerable<GameObject> cams) => string.Join(" ", cams.Where(c => c.ActiveSelf).Select(c => c.Name));

    [Fact]
    public void WinningPlaysTheWinStateParksTheCarAndStepsThroughTheVictoryCameras()
    {
        var race = new RaceStage();
        var finish = FinishLine(race);
        race.Enter(race.Player, finish.Volume);
        // The animator needs a frame to act on the trigger and enter its state.
        race.Stage.Step();
        Assert.True(finish.Cinematic.GameObject.ActiveSelf);
        Assert.Equal("Win", finish.Animator.CurrentStateName);
        Assert.Same(race.Player.GameObject, finish.Cinematic.playerCar);

        // The first switch does more than show V0: it also turns the driving camera off, parks and
        // freezes the car and shows the driver.
        finish.Cinematic.SwitchCamera();
        Assert.False(race.Camera.Camera!.Enabled);
        // The car belongs 1.35 above the podium, the parent of the car point, and takes the
        // podium's rotation; it does not go to the car point itself.
        Assert.Equal(finish.Podium.Position + new Vector3(0f, 1.35f, 0f), race.Player.Transform.Position, new Vector3Comparer(0.01f));
        Assert.True(MathUtil.Angle(finish.Podium.Rotation, race.Player.Transform.Rotation) < 0.1f);
        Assert.Equal(RigidbodyConstraints.FreezeAll, race.PlayerBody.Constraints);
        Assert.True(finish.Cinematic.carDriver!.ActiveSelf);
        Assert.Equal("V0", Shown(finish.Victory));
        race.Stage.Step();
        Assert.Equal("Win", finish.Driver.CurrentStateName);

        finish.Cinematic.SwitchCamera();
        Assert.Equal("V1", Shown(finish.Victory));
        finish.Cinematic.SwitchCamera();
        Assert.Equal("V2", Shown(finish.Victory));
        finish.Cinematic.SwitchCamera();   // past the last: the last stays on
        Assert.Equal("V2", Shown(finish.Victory));
        Assert.Equal("", Shown(finish.Defeat));
    }

    [Fact]
    public void LosingPlaysTheDefeatStateAndTheDefeatCameras()
    {
        var race = new RaceStage();
        var finish = FinishLine(race);
        // The rival crosses first, which is what makes the player lose.
        race.Enter(race.Rival(new Vector3(30f, 5f, 0f)), finish.Volume);
        race.Enter(race.Player, finish.Volume);
        race.Stage.Step();
        Assert.Equal("Defeat", finish.Animator.CurrentStateName);

        finish.Cinematic.SwitchCamera();
        // There are two defeat cameras, so the second switch reaches the last one.
        finish.Cinematic.SwitchCamera();
        race.Stage.Step();
        Assert.Equal("Defeat", finish.Driver.CurrentStateName);
        Assert.Equal("D1", Shown(finish.Defeat));
        Assert.Equal("", Shown(finish.Victory));
    }

    // ---------- the start cinematic ----------

    private sealed record Start(StuntStage Stage, StartAnimation Cinematic, Camera MainCam, GameObject Controls, AudioSource[] Sounds, GameObject[] Cams);

    /// <summary>
    /// The mode goes into GameManager before the cinematic is spawned, because it decides whether
    /// rivals are placed. The final step lets the cinematic start, so rivals are already there on
    /// return. Without a rival template the list is empty.
    /// </summary>
    private static Start StartCinematic(int mode, ObjectTemplate? rival = null)
    {
        GameManager.Instance.currentMode = mode;
        var stage = new StuntStage();
        var scene = stage.Scene;
        var mainCam = scene.CreateObject("MainCam").AddComponent<Camera>();
        var controls = scene.CreateObject("Controls");
        var sounds = Enumerable.Range(0, 2).Select(i =>
        {
            var s = scene.CreateObject($"S{i}").AddComponent<AudioSource>();
            s.Clip = AudioClip.FromSamples($"s{i}", new float[8]);
            // The sources must not sound on their own, or PlayCount would not show when the
            // cinematic plays them.
            s.PlayOnEnable = false;
            return s;
        }).ToArray();
        var cams = Enumerable.Range(0, 3).Select(i =>
        {
            var c = scene.CreateObject($"C{i}");
            c.SetActive(false);
            return c;
        }).ToArray();
        // Two points against three templates: the number of points is to limit the number of
        // rivals. The points differ in position, so a test can tell which rival stands where.
        var spawns = new[] { scene.CreateObject("Spawn0").At(new Vector3(4, 1, 0)).Transform, scene.CreateObject("Spawn1").At(new Vector3(-4, 1, 0), new Vector3(0, 90, 0)).Transform };
        var cinematic = stage.Spawn<StartAnimation>("StartCinematic", s =>
        {
            s._MainCam = mainCam;
            s.VehicleControls = controls;
            s._Sounds = sounds;
            s._AnimCams = cams;
            s.aiTemplates = rival == null ? [] : [rival, rival, rival];
            s.aiSpawnPoints = spawns;
        });
        stage.Step();
        return new Start(stage, cinematic, mainCam, controls, sounds, cams);
    }

    private static readonly ObjectTemplate RivalCar = new("Rival", g =>
    {
        CarAssembly.Build(g);
        // No ground is made for these cars, so gravity is switched off to keep them at their spawn
        // points.
        g.GetComponent<Rigidbody>()!.UseGravity = false;
    });

    [Fact]
    public void StartCinematicStepsCamerasAndSoundsThenHandsOverAndPlacesRivalsInRaceMode()
    {
        // Mode 3 places rivals, while the same template under mode 0 places none.
        var start = StartCinematic(3, RivalCar);
        var c = start.Cinematic;
        Assert.True(GameManager.Instance.Initialized);
        Assert.False(start.Controls.ActiveSelf);
        // Three templates but two spawn points: two rivals, held still.
        Assert.Equal(2, c.aiCars.Count);
        // The second rival stands at the second point, so cars and points are paired by index.
        Assert.Equal(new Vector3(-4, 1, 0), c.aiCars[1].Transform.Position, new Vector3Comparer(0.01f));
        Assert.All(c.aiCars, r => Assert.False(r.GetComponent<CarController>()!.AcceptsInput));

        c.StartAnim();
        Assert.False(start.MainCam.Enabled);
        // The first sound comes at once with StartAnim; the second waits for a camera switch.
        Assert.Equal(1, start.Sounds[0].PlayCount);

        c.SwitchCamera();
        Assert.Equal(["C0"], start.Cams.Where(x => x.ActiveSelf).Select(x => x.Name));
        // The sound follows the switch with a delay: still silent after 0.4 s, played once by 0.6
        // s.
        start.Stage.Seconds(0.4f);
        Assert.Equal(0, start.Sounds[1].PlayCount);
        start.Stage.Seconds(0.2f);
        Assert.Equal(1, start.Sounds[1].PlayCount);

        c.SwitchCamera();
        Assert.Equal(["C1"], start.Cams.Where(x => x.ActiveSelf).Select(x => x.Name));
        start.Stage.Seconds(0.6f);   // a third sound: none left, still counted
        Assert.Equal(3, c.soundCount);

        c.EnableCameras();
        // The handover has to undo all that the cinematic holds: its own cameras go off, the main
        // camera and the controls come on, the rivals accept input, and the cinematic's object
        // switches itself off.
        Assert.DoesNotContain(start.Cams, x => x.ActiveSelf);
        Assert.True(start.MainCam.Enabled);
        Assert.True(start.Controls.ActiveSelf);
        Assert.True(c.isRaceStart);
        Assert.All(c.aiCars, r => Assert.True(r.GetComponent<CarController>()!.AcceptsInput));
        Assert.False(c.GameObject.ActiveSelf);
    }

    [Fact]
    public void OutsideRaceModeNoRivalsArePlaced()
    {
        var start = StartCinematic(0, RivalCar);
        Assert.Empty(start.Cinematic.aiCars);
        // A template was supplied, so the absence of cars comes from the mode and not from a lack
        // of rivals.
        Assert.Empty(start.Stage.Host.Scenes.FindAll<CarController>());
        // The handover must also work with no rivals to release.
        start.Cinematic.EnableCameras();
        Assert.True(start.Controls.ActiveSelf);
    }

    // ---------- showroom rotation ----------

    [Fact]
    public void CamRotationTurnsTheCameraOnlyWhileTheDragAreaIsNotPressed()
    {
        var race = new RaceStage();
        var rotation = race.Stage.Spawn<CamRotation>("DragArea", r => r.cC_Camera = race.Camera);
        // Added after the rotation was spawned but before the first step, so the rotation must not
        // depend on finding it at the spawn.
        var drag = rotation.GameObject.AddComponent<DragArea>();
        // Starting from zero makes the later reading the amount turned, about 5 degrees in a
        // second.
        race.Camera.OrbitAngle = 0f;
        race.Stage.Step();
        race.Stage.Seconds(1f);
        float turned = race.Camera.OrbitAngle;
        Assert.InRange(turned, 4f, 6f);

        // The event data plays no part in this check, so a default value is passed. No release
        // follows, so the area stays pressed for the whole second.
        drag.OnPointerDown(default!);
        race.Stage.Seconds(1f);
        Assert.Equal(turned, race.Camera.OrbitAngle, 0.2f);
    }
}
