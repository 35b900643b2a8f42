/*
 * Drives a VehicleManager through a small simulated race and checks what it changes on the car,
 * the controller, the GameManager, the sounds and the camera. Most tests build a RaceStage, place
 * tagged volumes, move a car into them with Enter and then read the state; the stage is stepped
 * where an effect needs time. The player and its rivals share one GameManager, so finishing order
 * and the end of the run depend on the order of the Enter calls. A crash has to be followed by
 * AwaitRevive before the player can crash again.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Persistence;
using Stuntline.Game.Tests.Support;

namespace Stuntline.Game.Tests.Gameplay;

public class VehicleManagerTests : GameStateTest
{
    private static readonly Vector3 Ahead = new(0f, 5f, 60f);

    /// <summary>
    /// A property and not a stored field, so each use reads the current instance.
    /// </summary>
    private static GameManager Game => GameManager.Instance;

    // ---------- which tag does what, for whom ----------

    // What one entry changed: rank, the vehicle's own flags, the pick-up, the revive point, crash reports.
    [Theory]
    [InlineData(VehicleManager.VehicleType.Player, Tags.nitroTag, "rank 0, dead False, spiral False, finished False, pick-up False, revive point False, crashes 0")]
    [InlineData(VehicleManager.VehicleType.AI, Tags.nitroTag, "rank 0, dead False, spiral False, finished False, pick-up True, revive point False, crashes 0")]
    [InlineData(VehicleManager.VehicleType.None, Tags.nitroTag, "rank 0, dead False, spiral False, finished False, pick-up True, revive point False, crashes 0")]
    [InlineData(VehicleManager.VehicleType.None, Tags.checkPointTag, "rank 0, dead False, spiral False, finished False, pick-up True, revive point False, crashes 0")]
    [InlineData(VehicleManager.VehicleType.None, Tags.spiralEnterTag, "rank 0, dead False, spiral True, finished False, pick-up True, revive point False, crashes 0")]
    [InlineData(VehicleManager.VehicleType.None, Tags.finishTag, "rank 1, dead False, spiral False, finished True, pick-up True, revive point False, crashes 0")]
    [InlineData(VehicleManager.VehicleType.None, Tags.deadZoneTag, "rank 0, dead True, spiral False, finished False, pick-up True, revive point False, crashes 0")]
    [InlineData(VehicleManager.VehicleType.Player, Tags.hurdleTag, "rank 0, dead False, spiral False, finished False, pick-up True, revive point False, crashes 0")]
    [InlineData(VehicleManager.VehicleType.Player, "Untagged", "rank 0, dead False, spiral False, finished False, pick-up True, revive point False, crashes 0")]
    public void EachTagActsOnlyForTheVehiclesItConcerns(VehicleManager.VehicleType type, string tag, string expected)
    {
        var race = new RaceStage();
        // A nitro pick-up stands in the stage for each row, so that the summary can report it. In
        // the nitro rows it is also the volume entered; in the others it waits 40 m to the side
        // and has to stay active.
        var pickUp = race.Volume(Tags.nitroTag, new Vector3(-40f, 5f, 0f));
        var volume = tag == Tags.nitroTag ? pickUp : race.Volume(tag, Ahead);
        VehicleManager car = race.Player;
        if (type != VehicleManager.VehicleType.Player)
        {
            car = race.Rival(new Vector3(30f, 5f, 0f));
            // The rival's type is overwritten before it enters anything. The None rows show which
            // tags act without regard to type: spiral, finish and dead zone do, while nitro and
            // checkpoint do not. A None car in a dead zone is marked dead but reports no crash.
            car.vehicleType = type;
        }
        // Taken before the entry, since the summary reports only whether the point has moved and
        // not where it lies.
        var revivePoint = race.Controller.resetPosition;

        race.Enter(car, volume);

        var actual = $"rank {Game.playerRank}, dead {car.isDead}, spiral {car.inSpiral}, finished {car.isFinished}, pick-up {pickUp.ActiveSelf}, " +
            $"revive point {race.Controller.resetPosition != revivePoint}, crashes {race.Controller.deadCount}";
        Assert.Equal(expected, actual);
    }

    // ---------- checkpoints, pick-ups ----------

    [Fact]
    public void MidAirCheckpointStoresItsXAndZWithTheVehiclesOwnHeightPlusOne()
    {
        var race = new RaceStage();
        var checkpoint = race.Volume(Tags.checkPointTag, new Vector3(5f, 2f, 40f));
        race.Player.Transform.EulerAngles = new Vector3(10f, 30f, 0f);

        race.Enter(race.Player, new Vector3(5f, 3.5f, 40f));   // still inside the 4 m volume, 1.5 m above its centre

        // X and Z come from the gate's centre, and the height is the car's own 3.5 plus 1, so 4.5
        // and not the gate's 2 plus 1.
        Assert.Equal(new Vector3(5f, 4.5f, 40f), race.Controller.resetPosition);
        Assert.Equal(1, race.Sounds.checkPointSFX!.PlayCount);

        var rival = race.Rival(new Vector3(30f, 5f, 0f));
        race.Enter(rival, new Vector3(6f, 3f, 41f));
        var ai = rival.GetComponent<Stuntline.Vehicles.Ai.AiDriver>()!;
        // The rival enters off centre at (6, 3, 41), yet its point takes the gate's 5 and 40. Its
        // height is read after the pass, so the tolerance covers any small movement since then.
        Assert.Equal(new Vector3(5f, rival.Transform.Position.Y + 1f, 40f), ai.RespawnPosition, new Vector3Comparer(0.05f));
        Assert.Equal(new Vector3(5f, 4.5f, 40f), race.Controller.resetPosition);   // the rival's pass moves only its own point
        Assert.Equal(1, race.Sounds.checkPointSFX.PlayCount);
    }

    // The heading stored is the road's, the way the gate faces, unless the gate stands too steep
    // or upside down to have one (a loop's wall, its top): then the car's own. Pitch and roll stay the car's.
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 90f)]
    [InlineData(15f, 250f, 250f)]
    [InlineData(80f, 90f, 30f)]
    [InlineData(180f, 90f, 30f)]
    public void CheckpointStoresTheRoadsHeadingThereAndTheVehiclesOwnPitchAndRoll(float gatePitch, float gateYaw, float storedYaw)
    {
        var race = new RaceStage();
        race.Volume(Tags.checkPointTag, new Vector3(5f, 2f, 40f), g => g.Transform.Rotation = MathUtil.FromEuler(gatePitch, gateYaw, 0f));
        // Pitch 10, yaw 30 and roll 5 all differ, so each stored component shows where it came
        // from. Only the yaw may be replaced by the gate's: a gate pitched 15 still gives its 250,
        // one pitched 80 leaves the car's 30.
        var own = MathUtil.FromEuler(10f, 30f, 5f);
        race.PlayerBody.Rotation = own;

        race.Enter(race.Player, new Vector3(5f, 2f, 40f));

        var stored = race.Controller.resetRotation;
        // Yaw is compared as a plain number in degrees, so a stored -110 would fail the 250 row
        // although it is the same heading.
        Assert.Equal(storedYaw, stored.Y, 0.5f);
        Assert.Equal(10f, stored.X, 0.5f);
        Assert.Equal(5f, stored.Z, 0.5f);
        var rival = race.Rival(new Vector3(30f, 5f, 0f));
        rival.GetComponent<Rigidbody>()!.Rotation = own;
        race.Enter(rival, new Vector3(5f, 2f, 40f));
        Assert.Equal(storedYaw, rival.GetComponent<Stuntline.Vehicles.Ai.AiDriver>()!.RespawnRotation.Y, 0.5f);
    }

    [Fact]
    public void NitroPickUpIsTakenByThePlayerOnlyAndGrantsNothingElse()
    {
        var race = new RaceStage();
        var pickUp = race.Volume(Tags.nitroTag, Ahead);
        var rival = race.Rival(new Vector3(30f, 5f, 0f));

        // The rival has to go first: the player's pass switches the pick-up off, after which a
        // rival's entry would prove nothing.
        race.Enter(rival, pickUp);
        Assert.True(pickUp.ActiveSelf);

        race.Enter(race.Player, pickUp);
        Assert.False(pickUp.ActiveSelf);
        Assert.Equal(1, race.Sounds.nitroPickSFX!.PlayCount);
        // Taking the pick-up starts no boost by itself; neither the nitro flag nor the booster
        // flag may be set by it.
        Assert.False(race.Controller.isNitro || race.Player.isBooter);
    }

    // ---------- spirals ----------

    [Fact]
    public void SpiralRelaxesTheAssistsAndItsExitRestoresFixedValuesAlsoAcrossARevive()
    {
        var race = new RaceStage();
        var enter = race.Volume(Tags.spiralEnterTag, Ahead);
        var exit = race.Volume(Tags.spiralExitTag, Ahead + new Vector3(0f, 0f, 20f));
        var deadZone = race.Volume(Tags.deadZoneTag, new Vector3(50f, -20f, 0f));
        var car = race.PlayerCar;
        // 0.3 and 0.9 match neither the spiral's 0.01 and 0.1 nor the exit's 0.8 and 0.5, so an
        // exit that put the earlier values back would fail below.
        car.SetSteeringAssist(0.3f);
        car.AntiLockThreshold = 0.9f;
        var adjuster = race.Player.angleAdjuster!;

        race.Enter(race.Player, enter);
        Assert.Equal((0.01f, 0.01f, 0.1f), (car.LinearVelocityAssist, car.AngularVelocityAssist, car.AntiLockThreshold));
        Assert.True(race.Player.inSpiral);
        Assert.False(adjuster.Enabled);

        // Crash inside the spiral; the revive clears the flag and the adjuster, not the assists.
        race.Enter(race.Player, deadZone);
        race.AwaitRevive();
        Assert.False(race.Player.inSpiral);
        Assert.True(adjuster.Enabled);
        Assert.Equal((0.01f, 0.1f), (car.LinearVelocityAssist, car.AntiLockThreshold));

        // The car is no longer marked as in a spiral when it gets here, so the exit has to restore
        // the assists without relying on that flag. Otherwise a revived car would keep the 0.01
        // values.
        race.Enter(race.Player, exit);
        Assert.Equal((0.8f, 0.8f, 0.5f), (car.LinearVelocityAssist, car.AngularVelocityAssist, car.AntiLockThreshold));
        Assert.True(adjuster.Enabled);
    }

    // ---------- the finish ----------

    [Fact]
    public void FinishingSecondFailsTheLevel()
    {
        var race = new RaceStage();
        // The child starts inactive, so that finding it active later shows that the finish
        // switched it on.
        var finish = race.Volume(Tags.finishTag, Ahead, g => g.CreateChild("Confetti").SetActive(false));
        var rival = race.Rival(new Vector3(30f, 5f, 0f));

        // The rival goes first and takes rank 1. Its finish removes it from the road and takes its
        // input away, but leaves the run going, so the player can still come second.
        race.Enter(rival, finish);
        Assert.Equal(1, Game.playerRank);
        Assert.False(rival.GameObject.ActiveSelf);
        Assert.False(rival.GetComponent<Stuntline.Vehicles.Driving.CarController>()!.AcceptsInput);
        Assert.False(Game.isFinished);

        race.Enter(race.Player, finish);
        Assert.Equal(2, Game.playerRank);
        Assert.True(Game.isFinished);
        // The finish volume is switched off only once the player has crossed it; the rival needed
        // it live for its own pass, and so did the player after it.
        Assert.False(finish.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(finish.Transform.Find("Confetti")!.GameObject.ActiveSelf);
        Assert.False(race.Sounds.nitroSFX!.Enabled);

        // The result panel is checked after 1.5 simulated seconds and not straight after the
        // finish, so a delay before it opens is allowed for.
        race.Stage.Seconds(1.5f);
        Assert.True(race.FailPanel.ActiveSelf);
        Assert.False(race.CompletePanel.ActiveSelf);
        Assert.Equal(0, race.Sounds.cheerUpSFX!.PlayCount);
    }

    [Fact]
    public void FinishingFirstCompletesTheLevelOnce()
    {
        var race = new RaceStage();
        var finish = race.Volume(Tags.finishTag, Ahead);
        // The balance is read first, so the check is on the gain of 100 and does not depend on
        // what the save already holds.
        int coins = SaveData.Instance.Coins;

        race.Enter(race.Player, finish);
        // Driving 30 m past the line ends the overlap, so the next call is a new pass and not a
        // continued one. Rank 1 and a single gain of 100 then show that it counted for nothing.
        race.Enter(race.Player, Ahead + new Vector3(0f, 0f, 30f));
        race.Enter(race.Player, finish);   // back through it: the vehicle finishes once

        Assert.Equal(1, Game.playerRank);
        Assert.True(race.Player.isFinished);
        Assert.True(race.Sounds.cheerUpSFX!.PlayCount >= 1);
        Assert.Equal(coins + 100, SaveData.Instance.Coins);
        race.Stage.Seconds(1.5f);
        Assert.True(race.CompletePanel.ActiveSelf);
        Assert.False(race.FailPanel.ActiveSelf);
    }

    // ---------- crashes ----------

    [Fact]
    public void TwoDeadZonesInOneFallReportOneCrashAndTheReviveRearmsIt()
    {
        var race = new RaceStage(survivalChances: 3);
        var upper = race.Volume(Tags.deadZoneTag, new Vector3(0f, -10f, 60f));
        var lower = race.Volume(Tags.deadZoneTag, new Vector3(0f, -20f, 60f));

        race.Enter(race.Player, upper);
        // The car is still dead from the upper zone when it meets this one, and a dead car reports
        // no further crash, so the count stays at 1.
        race.Enter(race.Player, lower);
        Assert.Equal(1, race.Controller.deadCount);
        Assert.True(race.Player.isDead);
        Assert.True(Game.isFinished);

        race.AwaitRevive();
        Assert.False(race.Player.isDead);
        Assert.Equal(RaceStage.Spawn, race.Player.Transform.Position);
        // These steps run with the car back at the spawn, clear of both zones, so that the entry
        // below is a fresh one and can raise the count to 2.
        race.Stage.Step(2);

        race.Enter(race.Player, lower);
        Assert.Equal(2, race.Controller.deadCount);
    }

    [Fact]
    public void RivalInADeadZoneIsRespawnedAtRestAndReportsNothing()
    {
        var race = new RaceStage();
        var deadZone = race.Volume(Tags.deadZoneTag, new Vector3(0f, -20f, 60f));
        var rival = race.Rival(new Vector3(30f, 5f, 0f));
        var ai = rival.GetComponent<Stuntline.Vehicles.Ai.AiDriver>()!;
        // This point and heading differ from the rival's starting place, so standing there
        // afterwards can only come from the respawn. The fall speed of 25 set below shows in the
        // same way that the respawn clears the motion.
        ai.RespawnPosition = new Vector3(30f, 6f, 10f);
        ai.RespawnRotation = new Vector3(0f, 90f, 0f);
        rival.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, -25f, 0f);

        race.Enter(rival, deadZone);

        Assert.Equal(new Vector3(30f, 6f, 10f), rival.Transform.Position);
        Assert.Equal(90f, rival.Transform.EulerAngles.Y, 0.01f);
        Assert.Equal(Vector3.Zero, rival.GetComponent<Rigidbody>()!.Velocity);
        Assert.False(rival.isDead);
        Assert.Equal(0, race.Controller.deadCount);
        Assert.False(Game.isFinished);
    }

    [Fact]
    public void HurdleWrecksThePlayerButSendsARivalBackWithoutAReport()
    {
        var race = new RaceStage(survivalChances: 3);
        // Here the hurdle is a plain box that the car runs against. Entered as a volume, as in the
        // table of tags above, the same tag changes nothing for the player.
        var hurdle = race.Stage.Make("Hurdle", g => g.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 1f), Ahead, Tags.hurdleTag);
        var rival = race.Rival(new Vector3(30f, 5f, 0f));
        rival.GetComponent<Stuntline.Vehicles.Ai.AiDriver>()!.RespawnPosition = new Vector3(30f, 5f, 0f);

        // The box is 1 m thick, so 2.2 m between the centres leaves 1.7 m from the car's centre to
        // the near face. The contact relies on the car's own length to bridge that.
        race.Enter(rival, Ahead + new Vector3(0f, 0f, -2.2f));
        Assert.Equal(new Vector3(30f, 5f, 0f), rival.Transform.Position);
        Assert.Equal(0, race.Controller.deadCount);

        // While canBlast is set, the hurdle does not wreck the player, so the same contact must
        // leave the run going.
        race.Player.canBlast = true;
        race.Enter(race.Player, Ahead + new Vector3(0f, 0f, -2.2f));
        Assert.False(Game.isFinished);

        race.Player.canBlast = false;
        // The car is taken out of contact for a few steps before it returns, so that the second
        // hit begins a new contact, now with canBlast off.
        race.Enter(race.Player, Ahead + new Vector3(0f, 0f, 10f));
        race.Stage.Step(5);
        race.Enter(race.Player, Ahead + new Vector3(0f, 0f, -2.2f));
        Assert.True(Game.isFinished);
        // The wreck is parked 1000 m up with gravity off, which keeps it from falling back while
        // it waits. The revive has to undo both, or the car would float at the spawn.
        Assert.Equal(new Vector3(0f, 1000f, 0f), race.Player.Transform.Position, new Vector3Comparer(0.01f));
        Assert.False(race.PlayerBody.UseGravity);
        Assert.Equal(1, race.Controller.deadCount);

        race.AwaitRevive();
        Assert.True(race.PlayerBody.UseGravity);
        Assert.Equal(RaceStage.Spawn, race.Player.Transform.Position);
        _ = hurdle;
    }

    // ---------- the boost ----------

    [Fact]
    public void BoostClosesFourPercentOfTheGapToFiftyAlongTheHeadingEachStep()
    {
        var race = new RaceStage();
        race.Player.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        race.PlayerBody.Velocity = new Vector3(0f, 0f, 10f);
        race.Controller.isNitro = true;
        race.Stage.Step();

        var heading = race.Player.Transform.Forward;
        // The step keeps 96% of the old velocity and adds 4% of 50 along the heading. With the
        // heading at right angles to the motion, that is 9.6 of the old 10 m/s plus 2 m/s in the
        // new direction.
        var expected = new Vector3(0f, 0f, 10f) + (heading * 50f - new Vector3(0f, 0f, 10f)) * 0.04f;
        Assert.Equal(expected, race.PlayerBody.Velocity, new Vector3Comparer(0.3f));
        Assert.Equal(0.5f, race.BlurStrength);
        Assert.True(race.Flames.ActiveSelf);
        Assert.True(race.Camera.UseFixedFieldOfView);
        Assert.Equal(90f, race.Camera.FixedFieldOfView);

        // Released: the blur goes on the next step, the wide view on the next frame.
        race.Controller.isNitro = false;
        race.Stage.Step();
        Assert.Equal(0f, race.BlurStrength);
        Assert.False(race.Camera.UseFixedFieldOfView);
        Assert.False(race.Flames.ActiveSelf);
    }

    [Theory]
    [InlineData(3, false, 0f)]    // three wheels: all show, no push
    [InlineData(4, true, 0f)]     // in a spiral
    [InlineData(4, false, 50f)]   // already at boost speed
    public void BoostShowsButDoesNotPush(int wheels, bool inSpiral, float speed)
    {
        var race = new RaceStage(playerExtras: car =>
        {
            // The first four children of the car are taken to be its wheels. For three wheels only
            // child 3 goes, and its entry in _Colliders has to go with it, so that the list names
            // no destroyed wheel.
            for (int i = wheels; i < 4; i++) car.Transform.GetChild(i).GameObject.Destroy();
        });
        if (wheels < 4) race.Player._Colliders.RemoveRange(wheels, 4 - wheels);
        race.Player.inSpiral = inSpiral;
        race.PlayerBody.Velocity = new Vector3(0f, 0f, speed);
        race.Controller.isNitro = true;
        race.Stage.Step();

        // Speed stays as it was set: 0 in the first two rows, where a push would have added about
        // 2 m/s, and 50 in the last, where the gap to close is nil.
        Assert.Equal(speed, race.PlayerBody.Velocity.Length(), 0.3f);
        Assert.Equal(0.5f, race.BlurStrength);
        Assert.True(race.Flames.ActiveSelf);
        Assert.True(race.Camera.UseFixedFieldOfView);
    }

    [Fact]
    public void BoosterPadBoostsForTwoSeconds()
    {
        var race = new RaceStage();
        var pad = race.Volume(Tags.boosterTag, Ahead);
        race.Enter(race.Player, pad);
        Assert.True(race.Player.isBooter);
        race.Stage.Step();
        Assert.Equal(0.5f, race.BlurStrength);
        // From rest, one step of the boost gives 4% of 50, which is 2 m/s, so anything above 1
        // shows that the pad really pushes.
        Assert.True(race.PlayerBody.Velocity.Length() > 1f);

        race.Stage.Seconds(2.1f);
        Assert.False(race.Player.isBooter);
        Assert.Equal(0f, race.BlurStrength);
    }

    // ---------- after the run ----------

    [Fact]
    public void OnceTheRunEndsDragEasesTowardsThreeBySpeed()
    {
        var race = new RaceStage();
        Game.isFinished = true;
        race.Controller.isNitro = true;   // no boost once finished
        race.PlayerBody.Drag = 0f;
        race.PlayerBody.Velocity = new Vector3(0f, 0f, 10f);
        race.Stage.Step();
        // t = 10 m/s × 0.02 s = 0.2 of the way from 0 to 3.
        Assert.Equal(0.6f, race.PlayerBody.Drag, 0.01f);
        Assert.Equal(0f, race.BlurStrength);

        race.Stage.Seconds(1f);
        // Each step covers speed × 0.02 of what is left, and the drag itself slows the car, so the
        // gain shrinks and the drag nears 3 without passing it.
        Assert.InRange(race.PlayerBody.Drag, 2.5f, 3f);

        // At zero speed the share per step is zero as well, so a standing car keeps the drag it
        // has, however far that is from 3.
        race.PlayerBody.Velocity = Vector3.Zero;
        race.PlayerBody.Drag = 0.05f;
        race.Stage.Seconds(1f);
        Assert.Equal(0.05f, race.PlayerBody.Drag, 0.001f);
    }

    // A rival on a loop's wall when the player's wreck stops the run would drop off it and lie
    // across the road at the loop's foot; it brakes once it is out of the loop.
    [Fact]
    public void WhileTheRunIsStoppedACarInALoopOrSpiralKeepsItsOwnDragUntilItLeaves()
    {
        var race = new RaceStage();
        var rival = race.Rival(new Vector3(30f, 5f, 0f));
        var body = rival.GetComponent<Rigidbody>()!;
        body.Drag = 0.05f;
        race.Enter(rival, race.Volume(Tags.spiralEnterTag, new Vector3(30f, 5f, 20f)));
        Game.isFinished = true;
        // At 10 m/s the drag would climb clearly within this half second if the spiral did not
        // hold it, so an unchanged 0.05 is a real result.
        body.Velocity = new Vector3(0f, 0f, 10f);
        race.Stage.Seconds(0.5f);
        Assert.Equal(0.05f, body.Drag, 0.001f);

        race.Enter(rival, race.Volume(Tags.spiralExitTag, new Vector3(30f, 5f, 40f)));
        // The easing depends on speed, so the rival is given its 10 m/s again. One step then adds
        // 0.2 × 2.95 = 0.59 to 0.05, which is above the 0.5 asked for.
        body.Velocity = new Vector3(0f, 0f, 10f);
        race.Stage.Step();
        Assert.True(body.Drag > 0.5f);

        // Braked already as it reaches a loop: the loop gives it its own drag back.
        race.Enter(rival, race.Volume(Tags.spiralEnterTag, new Vector3(30f, 5f, 60f)));
        race.Stage.Step();
        // The drag was above 0.5 on the way in, so 0.05 has to come from a value kept from before
        // the braking.
        Assert.Equal(0.05f, body.Drag, 0.001f);
    }

    [Fact]
    public void ShowroomVehicleWithoutAControllerOnlyEasesItsDrag()
    {
        var stage = new StuntStage();
        VehicleManager? manager = null;
        stage.Make("Showroom", g => manager = RaceStage.Car(g, VehicleManager.VehicleType.Player, Tags.playerTag));
        var body = manager!.GetComponent<Rigidbody>()!;
        body.Drag = 0f;
        body.Velocity = new Vector3(0f, 0f, 10f);
        stage.Step();
        // The test ends no run, yet the drag takes the same first step of 0.2 × 3 = 0.6, so a car
        // without a controller eases its drag regardless.
        Assert.Equal(0.6f, body.Drag, 0.01f);
        Assert.False(manager.nitroEffect!.ActiveSelf);
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
public sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The limit is inclusive and applies to each axis by itself, so the distance between two
    /// vectors that count as equal can exceed the tolerance. A NaN component makes the result
    /// false.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;

    /// <summary>
    /// Vectors within the tolerance count as equal but could hash differently, so one constant is
    /// the only hash that keeps equal values together.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
