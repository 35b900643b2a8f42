using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;

namespace Stuntline.Engine.Tests.Physics;

/// <summary>
/// Once a body has rested for its whole deactivation time, the library decides at the end of a step
/// to put it down at the start of the next. Game code that sets it moving just then must still move
/// it: each case is given at every step across that moment.
/// </summary>
public class SleepWindowTests
{
    public static TheoryData<string> Pushes => new()
    {
        "Velocity", "AngularVelocity", "AddForce", "AddForce impulse", "AddForce velocity change", "AddTorque", "AddForceAtPosition",
    };

    private static void Push(Rigidbody rb, string how)
    {
        var centre = rb.WorldCenterOfMass;
        switch (how)
        {
            case "Velocity": rb.Velocity = new Vector3(4f, 0f, 0f); break;
            case "AngularVelocity": rb.AngularVelocity = new Vector3(0f, 6f, 0f); break;
            case "AddForce": rb.AddForce(new Vector3(1000f, 0f, 0f)); break;
            case "AddForce impulse": rb.AddForce(new Vector3(20f, 0f, 0f), ForceMode.Impulse); break;
            case "AddForce velocity change": rb.AddForce(new Vector3(4f, 0f, 0f), ForceMode.VelocityChange); break;
            case "AddTorque": rb.AddTorque(new Vector3(0f, 250f, 0f)); break;
            case "AddForceAtPosition": rb.AddForceAtPosition(new Vector3(1000f, 0f, 0f), centre + new Vector3(0f, 0f, 0.5f)); break;
            default: throw new ArgumentException(how);
        }
    }

    private static (PhysicsScene Scene, GameObject Crate, Rigidbody Body) Crate()
    {
        var s = new PhysicsScene();
        s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var crate = s.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, 5f);
        return (s, crate, crate.GetComponent<Rigidbody>()!);
    }

    /// <summary>Steps until the body first reports itself asleep.</summary>
    private static int StepsToSleep(Func<(PhysicsScene, Rigidbody)> build)
    {
        var (s, rb) = build();
        for (int i = 1; i <= 500; i++)
        {
            s.Steps(1);
            if (rb.IsSleeping) return i;
        }
        throw new InvalidOperationException("the body never slept");
    }

    [Theory]
    [MemberData(nameof(Pushes))]
    public void BodyPushedAsItIsDueToSleepMovesAsAnAwakeOneDoes(string how)
    {
        bool turns = how is "AngularVelocity" or "AddTorque";
        float Outcome(int restSteps, out bool sleeping)
        {
            var (s, crate, rb) = Crate();
            s.Steps(restSteps);
            Push(rb, how);
            s.Steps(2);
            sleeping = rb.IsSleeping;
            s.Steps(13);
            return turns ? MathUtil.Angle(crate.Transform.Rotation, Quaternion.Identity) : crate.Transform.Position.X;
        }

        float awake = Outcome(10, out _);
        Assert.True(awake > (turns ? 20f : 0.5f), $"an awake crate only got {awake}");
        int asleepAt = StepsToSleep(() => { var (s, _, rb) = Crate(); return (s, rb); });
        for (int rest = asleepAt - 3; rest <= asleepAt + 1; rest++)
        {
            float outcome = Outcome(rest, out bool sleeping);
            string at = $"pushed after {rest} steps at rest (asleep from {asleepAt})";
            Assert.False(sleeping, $"{at}: asleep");
            // At most the one step the library held it down is lost.
            Assert.True(outcome > 0.8f * awake, $"{at}: {(turns ? "turned" : "moved")} {outcome}, awake {awake}");
        }
    }

    /// <summary>
    /// A car parked for its deactivation time pulls away at full throttle. (The wheels' impulses keep
    /// a car on its springs awake today; this holds the line should it ever sleep.)
    /// </summary>
    [Fact]
    public void ParkedCarGivenFullThrottleDrivesOff()
    {
        for (int rest = 46; rest <= 56; rest++)
        {
            var s = new PhysicsScene();
            s.Track(40, 40, 1f);
            var (_, rb, wheels) = WheelColliderTests.BuildCar(s, new Vector3(0f, 0.5f, 0f));
            s.Steps(rest);
            float startZ = rb.Position.Z;
            foreach (var w in wheels.Skip(2)) w.MotorTorque = 1500f;
            s.Seconds(1f);
            Assert.True(rb.Position.Z - startZ > 1f, $"after {rest} steps parked: moved {rb.Position.Z - startZ} m");
        }
    }
}
