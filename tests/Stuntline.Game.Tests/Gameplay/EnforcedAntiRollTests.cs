/*
 * Flies a test car through the air and checks when EnforcedAntiRoll starts a landing, how it
 * levels the car, and what ends or refuses it. Each test gets a car from Flying, then advances the
 * shared stage by steps or seconds and reads fixingRot, airTime and lastAirTime. The ground is
 * laid once per test in the constructor, before any car exists. Gravity is off on the cars, so
 * they do not fall by themselves.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Logging;
using Stuntline.Engine.Physics;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Tests.Support;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Game.Tests.Gameplay;

public class EnforcedAntiRollTests : GameStateTest
{
    private readonly StuntStage stage = new();

    public EnforcedAntiRollTests() => stage.Ground();

    /// <summary>A car flying level 20 m up at <paramref name="speed"/> along +Z, pitched and rolled.</summary>
    private EnforcedAntiRoll Flying(float pitch, float speed = 10f, bool automatic = true, float roll = 0f)
    {
        // Filled in by the callback below, because Make hands back the car's object and not the
        // component the tests need.
        EnforcedAntiRoll? made = null;
        var car = stage.Make("car", g =>
        {
            g.Transform.EulerAngles = new Vector3(pitch, 0f, roll);
            CarAssembly.Build(g);
            g.GetComponent<Rigidbody>()!.UseGravity = false;
            made = g.AddComponent<EnforcedAntiRoll>();
            made.groundLayer = StuntStage.GroundMask;
            made.fixAutomatically = automatic;
            made.airTimeRequiredForActivation = 0.5f;
        }, new Vector3(0f, 20f, 0f));
        car.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, speed);
        return made!;
    }

    /// <summary>
    /// Wrapped to a signed angle so that a slight nose-down reading such as 355 counts as -5 and
    /// its absolute value measures the distance from level.
    /// </summary>
    private static float Pitch(Component c) => MathUtil.Wrap180(c.Transform.EulerAngles.X);
    private static float Roll(Component c) => MathUtil.Wrap180(c.Transform.EulerAngles.Z);

    [Theory]
    [InlineData(-30f, 0f)]
    [InlineData(25f, 35f)]
    [InlineData(-20f, -40f)]
    public void PitchedAfterTheAirTimeStartsTheLandingThatLevelsTheCarAndStopsItsSpin(float pitch, float bank)
    {
        var roll = Flying(pitch, roll: bank);
        var body = roll.GetComponent<Rigidbody>()!;
        stage.Seconds(0.4f);
        // The two waits straddle the 0.5 s activation time: 0.4 s is too short, 0.6 s is enough.
        Assert.False(roll.fixingRot);
        stage.Seconds(0.2f);
        Assert.True(roll.fixingRot);
        Assert.InRange(roll.airTime, 0.5f, 0.7f);
        Assert.Equal(roll.airTime, roll.lastAirTime);

        // A spin of 3 rad/s is forced on the car in mid-landing; one step must bring it below 0.5.
        body.AngularVelocity = new Vector3(3f, 0f, 0f);
        stage.Step();
        Assert.True(body.AngularVelocity.Length() < 0.5f);

        // Time to land from 20 m is about 2 s.
        Assert.True(stage.Host.RunUntil(() => !roll.fixingRot, 200, StuntStage.Frame));
        Assert.InRange(MathF.Abs(Pitch(roll)), 0f, 8f);
        Assert.InRange(MathF.Abs(Roll(roll)), 0f, 8f);
    }

    [Theory]
    [InlineData(-9f)]
    [InlineData(9f)]
    public void NearlyLevelPitchNeverStartsTheLanding(float pitch)
    {
        var roll = Flying(pitch);
        for (int i = 0; i < 150; i++)
        {
            stage.Step();
            Assert.False(roll.fixingRot);
        }
        Assert.True(roll.airTime > 2.9f);
    }

    [Fact]
    public void WithoutSpeedTheLandingEndsAtOnceWithoutTurning()
    {
        var roll = Flying(25f, speed: 0f);
        // Taken before any time passes, so even a brief turn that was left in place during the
        // second would show.
        var start = roll.Transform.Rotation;
        stage.Seconds(1f);
        Assert.False(roll.fixingRot);
        Assert.True(MathUtil.Angle(start, roll.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void TouchingDownEndsTheLandingAtOnceAndKeepsTheLastAirTime()
    {
        var roll = Flying(-30f);
        stage.Seconds(0.8f);
        Assert.True(roll.fixingRot);
        float flown = roll.lastAirTime;

        var body = roll.GetComponent<Rigidbody>()!;
        // The car is stopped, set down low and levelled by hand, so the single step that follows
        // sees a touchdown and not the end of a gradual descent.
        body.Velocity = Vector3.Zero;
        stage.MoveTo(roll.GameObject, new Vector3(0f, 0.6f, roll.Transform.Position.Z));
        body.Rotation = Quaternion.Identity;
        stage.Step();
        Assert.False(roll.fixingRot);
        Assert.Equal(0f, roll.airTime);
        Assert.InRange(roll.lastAirTime, flown, flown + 0.1f);
    }

    [Fact]
    public void ManualFixWaitsForTheButtonAndAutomaticRefusesIt()
    {
        var manual = Flying(-30f, automatic: false);
        stage.Seconds(1f);
        Assert.False(manual.fixingRot);
        manual.FixRotation();
        Assert.True(manual.fixingRot);

        // A pitch of 9 degrees does not start a landing by itself, so fixingRot could only become
        // true here through the FixRotation call. The log entry shows that the call was refused
        // and not just ineffective.
        var automatic = Flying(-9f);
        stage.Step();
        automatic.FixRotation();
        Assert.False(automatic.fixingRot);
        Assert.True(Logs.Contains("Fixing automatically"));
    }
}
