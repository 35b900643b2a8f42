/*
 * Exercises the torque curve and the gearbox without a physics scene, by feeding road speeds
 * straight into the powertrain. It keeps state between steps (gear, reverse, a shift in progress),
 * so each test creates its own instance and the order of its calls matters. Speed ramps stand in
 * for a moving car, and the drive returned by each step shows when power is cut.
 */
using Stuntline.Vehicles.Driving;

namespace Stuntline.Vehicles.Tests.Driving;

public class PowertrainTests
{
    private const float WheelRadius = 0.34f;
    private const float Step = 0.02f;

    [Theory]
    [InlineData(0f, 210f)]      // below the first point: the first value holds
    [InlineData(800f, 210f)]
    [InlineData(3500f, 330f)]   // halfway between 2500/300 and 4500/360
    [InlineData(9000f, 240f)]   // past the last point
    public void Torque_curve_interpolates_between_points_and_holds_its_ends(float rpm, float expected) =>
        Assert.Equal(expected, TorqueCurve.Default.Evaluate(rpm), 1);

    [Fact]
    public void Torque_curve_rejects_points_out_of_order()
    {
        // Two points at the same rpm are refused too: the speeds must strictly rise.
        var e = Assert.Throws<ArgumentException>(() => new TorqueCurve((1000, 100), (1000, 200)));
        Assert.Contains("rise in rpm", e.Message);
    }

    [Fact]
    public void Accelerating_shifts_up_through_every_gear_without_passing_the_redline()
    {
        var p = new Powertrain();
        int lastGear = 1;
        // Adding 0.05 m/s per 0.02 s step is a steady 2.5 m/s², so the sweep covers about 20
        // simulated seconds.
        for (float v = 0f; v <= 50f; v += 0.05f)
        {
            p.Step(v, WheelRadius, 1f, reverse: false, Step);
            Assert.True(p.Gear >= lastGear, $"gear fell from {lastGear} to {p.Gear} while speeding up at {v} m/s");
            // At v = 0 the wheels are still, yet the reported rpm must not drop below idle.
            Assert.InRange(p.Rpm, p.IdleRpm, p.RedlineRpm);
            lastGear = p.Gear;
        }
        Assert.Equal(p.GearRatios.Length, lastGear);
    }

    [Fact]
    public void Slowing_down_shifts_back_down_and_does_not_hunt_between_gears()
    {
        var p = new Powertrain();
        for (float v = 0f; v <= 45f; v += 0.05f) p.Step(v, WheelRadius, 1f, false, Step);
        int shifts = 0, gear = p.Gear;
        for (float v = 45f; v >= 2f; v -= 0.05f)
        {
            p.Step(v, WheelRadius, 0.3f, false, Step);
            if (p.Gear != gear) { shifts++; gear = p.Gear; }
        }
        Assert.Equal(1, p.Gear);
        // One shift per gear step is the minimum, so a single bounce back up would raise the count
        // and fail.
        Assert.Equal(p.GearRatios.Length - 1, shifts);

        // Holding a steady speed near a shift point keeps one gear.
        int held = p.Gear;
        // These 200 steps, 4 s in all, let the box settle after the jump from about 2 to 12 m/s;
        // only the next 200 must hold the gear.
        for (int i = 0; i < 200; i++) p.Step(12f, WheelRadius, 0.5f, false, Step);
        held = p.Gear;
        for (int i = 0; i < 200; i++) { p.Step(12f, WheelRadius, 0.5f, false, Step); Assert.Equal(held, p.Gear); }
    }

    [Fact]
    public void No_drive_while_shifting_without_throttle_or_at_the_redline()
    {
        var p = new Powertrain();
        Assert.True(p.Step(5f, WheelRadius, 1f, false, Step) > 0f);
        Assert.Equal(0f, p.Step(5f, WheelRadius, 0f, false, Step));

        // Engaging reverse is a shift: no drive for the shift time, then drive again.
        Assert.Equal(0f, p.Step(0f, WheelRadius, 1f, reverse: true, Step));
        Assert.True(p.InReverse);
        float drive = 0f;
        // Twenty steps span 0.4 s, which must outlast the shift for the last drive value to be
        // positive.
        for (int i = 0; i < 20; i++) drive = p.Step(0f, WheelRadius, 1f, true, Step);
        Assert.True(drive > 0f);

        // Reverse has a single gear: flat out backwards reaches the redline and drive stops.
        Assert.Equal(0f, p.Step(30f, WheelRadius, 1f, true, Step));
    }
}
