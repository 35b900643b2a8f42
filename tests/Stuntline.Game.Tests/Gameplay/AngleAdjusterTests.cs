/*
 * Checks AngleAdjuster, which waits until a car has been high above the ground for a while, then
 * freezes its body's rotation and turns it to the slope below with the nose slightly down. The
 * tests share the stage field, and xUnit creates the class anew for each case, so no scene carries
 * over. Flyer puts a car in the air; a test then steps time, moves the body by writing its
 * Position, and reads Constraints, delayBefore and the angles. Where no correction may happen, the
 * rotation is compared with the Tumbling start.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Persistence;
using Stuntline.Game.Tests.Support;

namespace Stuntline.Game.Tests.Gameplay;

public class AngleAdjusterTests : GameStateTest
{
    private readonly StuntStage stage = new();

    // Nose 20 degrees up and rolled 30 degrees, 5 m above the ground.
    private static readonly Vector3 Tumbling = new(340f, 45f, 30f);

    /// <summary>
    /// The local is filled inside the callback, so this relies on stage.Body running it before
    /// returning. Without euler the car starts at Tumbling.
    /// </summary>
    private AngleAdjuster Flyer(float height = 5f, AngleAdjuster.UpdateMode mode = AngleAdjuster.UpdateMode.update, Vector3? euler = null)
    {
        AngleAdjuster? adjuster = null;
        var car = stage.Body("car", new Vector3(0, height, 0), g =>
        {
            g.Transform.EulerAngles = euler ?? Tumbling;
            adjuster = g.AddComponent<AngleAdjuster>();
            // Only objects on the ground layer count as ground, so a surface built by a test must
            // be put on that layer.
            adjuster.detectionLayer = StuntStage.GroundMask;
            adjuster.updateMode = mode;
        });
        return adjuster!;
    }

    private static Rigidbody BodyOf(AngleAdjuster a) => a.GetComponent<Rigidbody>()!;

    [Theory]
    [InlineData(AngleAdjuster.UpdateMode.update)]
    [InlineData(AngleAdjuster.UpdateMode.fixedUpdate)]
    [InlineData(AngleAdjuster.UpdateMode.lateUpdate)]
    public void HighEnoughForTheDelayFreezesRotationAndSettlesTwoDegreesNoseDownWithoutRoll(AngleAdjuster.UpdateMode mode)
    {
        stage.Ground();
        var adjuster = Flyer(mode: mode);

        // 0.9 s falls just short of the delay, so neither the constraints nor the rotation may
        // have changed yet.
        stage.Seconds(0.9f);
        Assert.Equal(RigidbodyConstraints.None, BodyOf(adjuster).Constraints);
        Assert.True(MathUtil.Angle(adjuster.Transform.Rotation, MathUtil.FromEuler(Tumbling)) < 0.01f);

        stage.Seconds(3f);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, BodyOf(adjuster).Constraints);
        var e = adjuster.Transform.EulerAngles;
        // Positive X is nose down: Tumbling's 340 is -20, which is nose up.
        Assert.Equal(2f, e.X, 0.05f);
        // Euler angles may come back as 359.98 for a roll of -0.02; wrapping brings that next to
        // zero so that the tolerance works.
        Assert.Equal(0f, MathUtil.Wrap180(e.Z), 0.05f);
    }

    [Fact]
    public void FollowsTheSlopeBelow()
    {
        // A ramp rising 15 degrees towards +Z under the car.
        stage.Make("ramp", g =>
        {
            g.Layer = StuntStage.GroundLayer;
            g.AddComponent<BoxCollider>().Size = new Vector3(40f, 2f, 40f);
            // A negative X angle raises the +Z side, the same sense as a raised nose.
            g.Transform.EulerAngles = new Vector3(-15f, 0f, 0f);
        }, new Vector3(0, -1, 0));
        var adjuster = Flyer(euler: Vector3.Zero);
        stage.Seconds(4f);
        // The slope of -15 plus 2 degrees nose down gives -13. It may be read as 347, hence the
        // wrap.
        Assert.Equal(-13f, MathUtil.Wrap180(adjuster.Transform.EulerAngles.X), 0.1f);
    }

    [Fact]
    public void NearTheGroundOrOverNoGroundPhysicsHasTheRotationBack()
    {
        stage.Ground();
        var adjuster = Flyer();
        // Long enough to outlast the delay, so there is a frozen rotation to give back.
        stage.Seconds(1.5f);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, BodyOf(adjuster).Constraints);

        BodyOf(adjuster).Position = new Vector3(0, 1.2f, 0);   // closer than the safe distance
        stage.Step();
        // The timer must return to zero as well, so that the next flight waits the full delay
        // again.
        Assert.Equal((RigidbodyConstraints.None, 0f), (BodyOf(adjuster).Constraints, adjuster.delayBefore));

        BodyOf(adjuster).Position = new Vector3(0, 5f, 0);
        stage.Seconds(1.5f);
        BodyOf(adjuster).Position = new Vector3(1000f, 5f, 0);  // over a gap with no ground in reach
        stage.Step();
        Assert.Equal((RigidbodyConstraints.None, 0f), (BodyOf(adjuster).Constraints, adjuster.delayBefore));
    }

    [Fact]
    public void ShortHopsAreNeverCorrectedAndTemplateConstraintsAreClearedNearTheGround()
    {
        stage.Ground();
        var adjuster = Flyer();
        adjuster.safeDistance = 4f;   // "near" stays clear of the ground, so nothing but the adjuster turns the car
        var body = BodyOf(adjuster);
        // A constraint the adjuster did not set. It may remain during the flight, but coming near
        // the ground has to clear it.
        body.Constraints = RigidbodyConstraints.FreezePositionX;
        // Four hops of 0.8 s add up to 3.2 s in the air, far beyond the delay. If landing did not
        // reset the timer, the second hop would already freeze the rotation.
        for (int hop = 0; hop < 4; hop++)
        {
            body.Position = new Vector3(0, 8f, 0);
            stage.Seconds(0.8f);
            Assert.NotEqual(RigidbodyConstraints.FreezeRotation, body.Constraints);
            body.Position = new Vector3(0, 3.5f, 0);
            stage.Step();
            Assert.Equal(RigidbodyConstraints.None, body.Constraints);
        }
        Assert.True(MathUtil.Angle(adjuster.Transform.Rotation, MathUtil.FromEuler(Tumbling)) < 0.01f);
    }

    [Fact]
    public void DoesNothingWhileDisabledOrOnceTheRunIsOver()
    {
        stage.Ground();
        var adjuster = Flyer();
        stage.Step();
        adjuster.Enabled = false;
        stage.Seconds(2f);
        // One 20 ms step was counted before disabling, and the two seconds since must have added
        // nothing.
        Assert.Equal(0.02f, adjuster.delayBefore, 0.001f);

        adjuster.Enabled = true;
        // Set on the shared GameManager. Two seconds would otherwise be enough to freeze the
        // rotation, as the 1.5 s flights show.
        GameManager.Instance.isFinished = true;
        stage.Seconds(2f);
        Assert.Equal(RigidbodyConstraints.None, BodyOf(adjuster).Constraints);
        Assert.True(MathUtil.Angle(adjuster.Transform.Rotation, MathUtil.FromEuler(Tumbling)) < 0.01f);
    }

    [Fact]
    public void CreatesItsDirectionHelperUnderTheVehicle()
    {
        // No ground is made here, so the helper has to appear whether or not there is anything
        // below.
        var adjuster = Flyer();
        stage.Step();
        Assert.Equal("CarDirection", adjuster.carDirection!.Name);
        Assert.Same(adjuster.Transform, adjuster.carDirection.Transform.Parent);
    }
}
