/*
 * Checks how the clock rate, the time scale and the cut on long frames combine, and which clock
 * rates are refused.
 */
using Stuntline.Engine.Tests.Support;
using Stuntline.Engine.Timing;

namespace Stuntline.Engine.Tests.Timing;

public class GameClockTests
{
    [Fact]
    public void A_slower_clock_rate_slows_game_time_and_physics_under_the_game_own_time_scale()
    {
        var host = Hosts.Empty();
        host.Time.ClockRate = 0.25f;
        host.Time.TimeScale = 0.5f;
        // Ten frames of 0.1 s make 1 s of real time, and 1 x 0.25 x 0.5 = 0.125 s of game time.
        // Fixed time trails at 0.12 because it moves in whole steps.
        for (int i = 0; i < 10; i++) host.RunFrame(0.1f);
        Assert.Equal(0.125, host.Time.TimeSinceStart, 4);
        Assert.Equal(0.12, host.Time.FixedTime, 4);
        Assert.Equal(1.0, host.Time.RealTimeSinceStart, 4);

        // A long hitch is cut after slowing, so a slow clock still moves at its own pace.
        host.Time.TimeScale = 1f;
        host.RunFrame(1f);
        Assert.Equal(0.25f, host.Time.DeltaTime, 4);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(1.5f)]
    [InlineData(float.NaN)]
    public void Refuses_a_clock_rate_outside_a_quarter_to_one(float rate)
    {
        var clock = new GameClock();
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.ClockRate = rate);
        // A refused value must leave the earlier rate in force.
        Assert.Equal(1f, clock.ClockRate);
    }
}
