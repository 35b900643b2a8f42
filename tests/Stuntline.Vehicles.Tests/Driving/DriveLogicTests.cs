using Stuntline.Vehicles.Driving;

namespace Stuntline.Vehicles.Tests.Driving;

public class DriveLogicTests
{
    [Theory]
    // throttle, brake, forward speed, reversing  →  drive, brake, reverse
    [InlineData(1f, 0f, 10f, false, 1f, 0f, false)]   // driving forwards
    [InlineData(0f, 1f, 10f, false, 0f, 1f, false)]   // braking at speed: no reverse yet
    [InlineData(0f, 1f, 0.5f, false, 1f, 0f, true)]   // stopped and still on the brake: reverse
    [InlineData(1f, 1f, 0.5f, false, 1f, 1f, false)]  // both pedals: a burnout, not reverse
    [InlineData(0f, 1f, -3f, true, 1f, 0f, true)]     // reversing on the brake pedal
    [InlineData(1f, 0f, -5f, true, 0f, 1f, true)]     // throttle while rolling back fast brakes first
    [InlineData(1f, 0f, -0.5f, true, 1f, 0f, false)]  // then, nearly stopped, drives forwards again
    public void Pedals_brake_then_reverse(float throttle, float brake, float speed, bool reversing,
        float drive, float brakeOut, bool reverseOut)
    {
        var r = DriveLogic.Pedals(throttle, brake, speed, reversing);
        Assert.Equal(new PedalResult(drive, brakeOut, reverseOut), r);
    }

    [Fact]
    public void Steering_lock_narrows_with_speed()
    {
        Assert.Equal(35f, DriveLogic.SteerLimit(0f, 35f, 6f, 40f));
        Assert.Equal(6f, DriveLogic.SteerLimit(60f, 35f, 6f, 40f));
        float previous = float.MaxValue;
        for (float v = 0f; v <= 40f; v += 2f)
        {
            float lim = DriveLogic.SteerLimit(v, 35f, 6f, 40f);
            Assert.True(lim <= previous);
            previous = lim;
        }
        Assert.Equal(DriveLogic.SteerLimit(-20f, 35f, 6f, 40f), DriveLogic.SteerLimit(20f, 35f, 6f, 40f));
    }

    [Fact]
    public void Steering_moves_at_its_rate_and_returns_faster()
    {
        Assert.Equal(2f, DriveLogic.SteerTowards(0f, 30f, 100f, 0.02f), 3);
        Assert.Equal(30f - 3.2f, DriveLogic.SteerTowards(30f, 0f, 100f, 0.02f), 3);
        Assert.Equal(5f, DriveLogic.SteerTowards(4f, 5f, 100f, 0.02f), 3);   // never overshoots
    }

    [Theory]
    [InlineData(1f, -0.2f, 20f, 0.5f, 1f)]     // rolling: full brake
    [InlineData(1f, -1f, 20f, 0.5f, 0.2f)]     // locked going forwards: most of the brake released
    [InlineData(1f, -1f, 20f, 0.1f, 0.2f)]
    [InlineData(1f, -0.3f, 20f, 0.1f, 0.8222f)] // a low threshold acts earlier
    [InlineData(1f, 1f, -8f, 0.5f, 0.2f)]      // locked rolling backwards
    [InlineData(1f, 3f, 20f, 0.1f, 1f)]        // spinning faster than the road: the full brake stops the spin
    [InlineData(1f, -3f, -8f, 0.5f, 1f)]       // spinning backwards faster than the road
    [InlineData(1f, -1f, 20f, 0f, 1f)]         // threshold 0: anti-lock off
    public void Anti_lock_releases_the_brake_only_on_a_braking_lock_past_the_threshold(float brake, float slip, float roadSpeed, float threshold, float expected) =>
        Assert.Equal(expected, DriveLogic.AntiLock(brake, slip, roadSpeed, threshold), 3);

    [Theory]
    [InlineData(1000f, 0.2f, 0.3f, 1000f)]     // gripping: full drive
    [InlineData(1000f, 2f, 0.3f, 200f)]        // spinning up: most of the drive taken off
    [InlineData(1000f, 0.65f, 0.3f, 600f)]
    [InlineData(1000f, -1f, 0.3f, 1000f)]      // a wheel slower than the road is no wheelspin
    [InlineData(-1000f, -2f, 0.3f, -200f)]     // spinning up in reverse
    [InlineData(1000f, 2f, 0f, 1000f)]         // threshold 0: traction control off
    public void Traction_control_eases_the_drive_only_on_wheelspin_past_the_threshold(float drive, float slip, float threshold, float expected) =>
        Assert.Equal(expected, DriveLogic.TractionControl(drive, slip, threshold), 1);

    [Theory]
    [InlineData(30f, 40f, 1f)]
    [InlineData(39f, 40f, 0.5f)]
    [InlineData(40f, 40f, 0f)]
    [InlineData(55f, 40f, 0f)]
    public void Speed_limiter_fades_drive_out_at_the_top_speed(float speed, float top, float expected) =>
        Assert.Equal(expected, DriveLogic.SpeedLimiter(speed, top), 3);

    [Fact]
    public void Driver_input_is_clamped_and_nan_releases()
    {
        var i = new DriverInput(2f, float.NaN, -3f).Clamped();
        Assert.Equal(new DriverInput(1f, 0f, -1f), i);
    }
}
