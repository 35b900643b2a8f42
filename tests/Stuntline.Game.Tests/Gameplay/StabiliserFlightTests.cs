/*
 * Drives a complete car up a ramp and over a gap to test AngleAdjuster and EnforcedAntiRoll
 * together in real physics. The first loop steps the stage until the car has flown and has four
 * wheels down, noting on the way what each stabiliser did. The second loop lets the car settle,
 * and only then are its attitude and the release of both stabilisers checked.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Tests.Support;
using Stuntline.Vehicles.Ai;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Game.Tests.Gameplay;

/// <summary>The autopilot drives a car with both stabilisers off a kicker and over a gap to flat ground.</summary>
public class StabiliserFlightTests : GameStateTest
{
    private const float KickerDegrees = 20f;
    private const float KickerLength = 12f;

    private static GameObject Kicker(StuntStage stage)
    {
        // A box whose top face is the kicker's surface, from z = 0 up to its lip.
        float a = KickerDegrees * MathUtil.Deg2Rad;
        // With 20 degrees and 12 m the lip is about 4.1 m high at z = 11.3.
        var lip = new Vector3(0f, MathF.Sin(a) * KickerLength, MathF.Cos(a) * KickerLength);
        // Starts at the middle of the sloping surface and goes half the box's 1 m thickness down
        // along the surface normal, so that the top face, not the box's centre, passes through the
        // origin.
        var centre = lip * 0.5f - new Vector3(0f, MathF.Cos(a), -MathF.Sin(a)) * 0.5f;
        return stage.Make("Kicker", g =>
        {
            g.Layer = StuntStage.GroundLayer;
            g.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, KickerLength);
            // A negative pitch raises the far end, towards positive z.
            g.Transform.EulerAngles = new Vector3(-KickerDegrees, 0f, 0f);
        }, centre);
    }

    [Fact]
    public void AutopilotCarJumpsTheKickerAndLandsOnItsWheelsWithTheStabilisersOn()
    {
        var stage = new StuntStage();
        stage.Ground(size: 2000f);
        Kicker(stage);

        AngleAdjuster? adjuster = null;
        EnforcedAntiRoll? antiRoll = null;
        var car = stage.Make("Car", g =>
        {
            var controller = CarAssembly.Build(g);
            var driver = g.AddComponent<AiDriver>();
            // The line starts 150 m before the kicker for the run-up and reaches far beyond the
            // landing, so the driver still has a path afterwards.
            driver.SetPath([new Vector3(0f, 0f, -150f), new Vector3(0f, 0f, 600f)], closed: false);
            adjuster = g.AddComponent<AngleAdjuster>();
            adjuster.detectionLayer = StuntStage.GroundMask;
            antiRoll = g.AddComponent<EnforcedAntiRoll>();
            antiRoll.groundLayer = StuntStage.GroundMask;
            antiRoll.fixAutomatically = true;
            antiRoll.airTimeRequiredForActivation = 0.1f;
        }, new Vector3(0f, 0.6f, -150f)).GetComponent<CarController>()!;
        var body = car.GetComponent<Rigidbody>()!;

        bool flew = false, froze = false, landingRan = false;
        float highest = 0f, launchSpeed = 0f;
        // At 50 steps a second this allows 30 seconds, and it ends early at the first landing on
        // four wheels.
        for (int i = 0; i < 50 * 30 && !(flew && car.GroundedWheelCount == 4); i++)
        {
            stage.Step();
            // Being past z = 12 means the lip is behind the car, so a hop during the run-up does
            // not count as the flight.
            if (car.GroundedWheelCount == 0 && car.Transform.Position.Z > KickerLength)
            {
                if (!flew) launchSpeed = body.Speed;
                flew = true;
            }
            // Both flags are latched, because the stabilisers let go again before the loop's
            // results are read.
            froze |= body.Constraints == RigidbodyConstraints.FreezeRotation;
            landingRan |= antiRoll!.fixingRot;
            highest = MathF.Max(highest, car.Transform.Position.Y);
        }

        Assert.True(flew, "never left the kicker");
        Assert.True(launchSpeed > 15f, $"launched at only {launchSpeed} m/s");
        Assert.True(highest > 3f, $"jump only {highest} m high");
        Assert.True(froze, "the angle adjuster never took the rotation");
        Assert.True(landingRan, "the landing sequence never ran");

        // Down from 13 m the springs may throw it up once more; within two seconds it stands on all four.
        int settled = 0;
        // Asks for 25 steps in a row, half a second, on four wheels; a bounce sets the count back
        // to zero.
        for (int i = 0; i < 50 * 2 && settled < 25; i++)
        {
            stage.Step();
            settled = car.GroundedWheelCount == 4 ? settled + 1 : 0;
        }
        Assert.True(car.Transform.Up.Y > 0.95f, $"landed on its side, nose or roof (up {car.Transform.Up})");
        Assert.Equal(4, car.GroundedWheelCount);
        // The rotation must be free again after landing, or the car could not steer or pitch.
        Assert.Equal(RigidbodyConstraints.None, body.Constraints);
        Assert.False(antiRoll!.fixingRot);
        Assert.True(car.Transform.Position.Z > 40f, $"came down at z = {car.Transform.Position.Z}");
    }
}
