/*
 * Checks the level clock: how SetTime formats and borrows, how the running timer ticks, and what
 * happens when it reaches zero. Most tests set the level's time fields through world.Level, start
 * the level, call StartPlaying to set the clock going and then advance the host with StepSeconds.
 * Results are read from the TimeLabel text, the visible panels, the coins and the analytics names.
 * Steps are usually a little longer than a whole second, so that the tick due at that second has
 * surely happened. The second class covers a crash countdown that overlaps the end of the time.
 */
using Stuntline.Engine.Audio;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Persistence;
using Stuntline.Game.Tests.Support;

namespace Stuntline.Game.Tests.Gameplay;

public sealed class LevelTimerTests : GameStateTest
{
    private readonly GameplayWorld world = new();

    [Theory]
    [InlineData(2, 5, "02 : 05", 2, 5)]
    [InlineData(12, 30, "12 : 30", 12, 30)]
    [InlineData(0, 9, "00 : 09", 0, 9)]
    [InlineData(0, 0, "00 : 00", 0, 0)]
    // A whole minute left borrows sixty seconds and still reads as that minute.
    [InlineData(2, 0, "02 : 00", 1, 60)]
    [InlineData(1, 0, "01 : 00", 0, 60)]
    [InlineData(10, 0, "10 : 00", 9, 60)]
    [InlineData(1, 59, "01 : 59", 1, 59)]
    public void SetTimeWritesMinutesAndSeconds(int minutes, int seconds, string text, int minutesAfter, int secondsAfter)
    {
        // The controller is built without a scene, as SetTime needs only the two totals and leaves
        // its text in levelTime.
        var c = new VXM_GameController { totalMinutes = minutes, totalSeconds = seconds };

        c.SetTime();

        Assert.Equal(text, c.levelTime);
        // The borrow lets the next tick simply take one second off: 2:00 is held as 1 and 60, and
        // a tick makes that 1 and 59.
        Assert.Equal((minutesAfter, secondsAfter), (c.totalMinutes, c.totalSeconds));
    }

    [Fact]
    public void TheClockTicksDownAWholeLevelWithoutMakingANewString()
    {
        var c = new VXM_GameController { totalMinutes = 12, totalSeconds = 0 };
        // Labels for all 720 seconds are made before measuring, so the loop can reuse them instead
        // of building strings.
        ClockLabels.Prepare(12 * 60);
        c.SetTime();
        // The list gets its full capacity here, because growing it inside the loop would count as
        // an allocation.
        var seen = new List<string>(2);
        // Counts this thread only, so tests running in parallel do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Both totals must reach zero: a whole minute shows 0 seconds but is held as 60, so the
        // loop passes through it. From 12:00 it runs 720 times.
        while (c.totalMinutes > 0 || c.totalSeconds > 0)
        {
            c.totalSeconds--;
            c.SetTime();
            if (seen.Count < seen.Capacity) seen.Add(c.levelTime!);
        }
        // Read before the asserts, which allocate memory themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("00 : 00", c.levelTime);
        Assert.Equal(["11 : 59", "11 : 58"], seen.Take(2));
    }

    [Fact]
    public void TimerStartsFromTheLevelsTimeAndTicksInRealSecondsAcrossTheMinute()
    {
        // 61 seconds puts the change of minute within the first two ticks.
        world.Level = l => (l.isTimeBased, l.timeInSeconds) = (true, 61);
        var c = world.StartLevel(0, 0);

        c.StartPlaying();
        Assert.Equal("01 : 01", world.Text("TimeLabel"));
        world.StepSeconds(1.02f);
        Assert.Equal("01 : 00", world.Text("TimeLabel"));
        world.StepSeconds(1f);
        Assert.Equal("00 : 59", world.Text("TimeLabel"));
        // The countdown sound plays once per tick, and two seconds have passed.
        Assert.Equal(2, c.soundProps.countDownSFX!.PlayCount);
    }

    [Fact]
    public void OnASlowerClockTheTimerCountsAtThatClocksPace()
    {
        world.Level = l => (l.isTimeBased, l.timeInSeconds) = (true, 61);
        var c = world.StartLevel(0, 0);
        // At half rate 1.02 s counts as 0.51 s, too little for a tick; the second step brings the
        // total to 1.02 s and the first tick.
        world.Host.Time.ClockRate = 0.5f;

        c.StartPlaying();
        world.StepSeconds(1.02f);
        Assert.Equal("01 : 01", world.Text("TimeLabel"));
        world.StepSeconds(1.02f);
        Assert.Equal("01 : 00", world.Text("TimeLabel"));
    }

    [Fact]
    public void TimeUpFailsALevelThatFailsOnTimeUp()
    {
        world.Level = l => (l.isTimeBased, l.timeInSeconds, l.failOnTimeUp) = (true, 2, true);
        world.StartLevel(0, 0).StartPlaying();

        world.StepSeconds(2.05f);
        // The failure is settled, coins included, as soon as the time is up; the panel is given
        // another second to appear.
        Assert.True(GameManager.Instance.showStats);
        Assert.Equal(10, SaveData.Instance.Coins);
        world.StepSeconds(1.05f);
        Assert.True(world.IsShown("LevelFailPanel"));
        Assert.Contains("gt_stunts_level_1_failed", Analytics.Names);
    }

    [Fact]
    public void NoTimeAtTheStartFailsAtOnce()
    {
        world.Level = l => (l.isTimeBased, l.timeInSeconds, l.failOnTimeUp) = (true, 0, true);
        world.StartLevel(0, 0).StartPlaying();
        // One step is enough, since there is no second to wait for.
        world.Host.Step();
        Assert.True(GameManager.Instance.showStats);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void LevelWithoutTimerOrWithoutTimeUpFailureNeverFailsOnTime(bool timed, bool failOnTimeUp)
    {
        world.Level = l => (l.isTimeBased, l.timeInSeconds, l.failOnTimeUp) = (timed, 1, failOnTimeUp);
        var c = world.StartLevel(0, 0);
        c.StartPlaying();

        world.StepSeconds(4f);

        // The timed row ticks once, from 1 to 0, and then stops; the untimed row never starts its
        // clock.
        Assert.Equal(timed ? 1 : 0, c.soundProps.countDownSFX!.PlayCount);
        Assert.False(GameManager.Instance.showStats);
        Assert.False(world.IsShown("LevelFailPanel"));
    }

    [Fact]
    public void PauseHoldsTheTimerAndTheGameAndAsksForAnInterstitial()
    {
        // The fake records its calls as text, which is how the request for an interstitial is
        // seen.
        var ads = new FakeAds();
        Stuntline.Game.Services.AdsManagers.Current = ads;
        world.Level = l => (l.isTimeBased, l.timeInSeconds) = (true, 30);
        var c = world.StartLevel(0, 0);
        c.StartPlaying();

        world.Press("PauseBtn");
        Assert.Equal(0f, world.Host.Time.TimeScale);
        Assert.True(world.Host.Audio().Paused);
        Assert.True(world.IsShown("PausePanel"));
        Assert.Contains("ShowInterstitialAd:Gameplay", ads.Calls);

        // Three seconds would cost three ticks if the pause did not hold the timer.
        world.StepSeconds(3f);
        Assert.Equal("00 : 30", world.Text("TimeLabel"));

        // A second press while paused must not set the clock running under the panel.
        world.Press("PauseBtn");
        world.StepSeconds(2f);
        Assert.Equal("00 : 30", world.Text("TimeLabel"));

        world.Press("ResumeBtn");
        Assert.Equal(1f, world.Host.Time.TimeScale);
        Assert.False(world.Host.Audio().Paused);
        Assert.False(world.IsShown("PausePanel"));
        world.StepSeconds(1.05f);
        Assert.Equal("00 : 29", world.Text("TimeLabel"));
    }

    [Fact]
    public void CompletedLevelIsNotFailedLaterByItsTimer()
    {
        // The time reward is 0, so the 100 coins below come from the completion alone.
        world.Level = l => (l.isTimeBased, l.timeInSeconds, l.timeReward, l.failOnTimeUp) = (true, 3, 0, true);
        var c = world.StartLevel(0, 0);
        c.StartPlaying();

        c.LevelComplete();
        // Runs past the three-second limit, where a timer still alive would fail the level.
        world.StepSeconds(5f);

        Assert.True(world.IsShown("LevelCompletePanel"));
        Assert.False(world.IsShown("LevelFailPanel"));
        Assert.Equal(100, SaveData.Instance.Coins);
        Assert.DoesNotContain("gt_stunts_level_1_failed", Analytics.Names);
    }

    [Fact]
    public void ASlowMotionShotCostsTheClockOnlyTheGameTimeItShows()
    {
        world.Level = l => (l.isTimeBased, l.timeInSeconds) = (true, 30);
        var c = world.StartLevel(0, 0);
        c.StartPlaying();

        // A shot at a fifth of the speed: 10 s on the wall clock, 2 s of the game.
        world.Host.Time.TimeScale = 0.2f;
        // 10.05 s at 0.2 is 2.01 s of game time, hence two ticks and a label of 28.
        world.StepSeconds(10.05f);
        world.Host.Time.TimeScale = 1f;
        Assert.Equal("00 : 28", world.Text("TimeLabel"));

        world.StepSeconds(2f);
        Assert.Equal("00 : 26", world.Text("TimeLabel"));
    }

    [Fact]
    public void FailedRunStopsTheClockAndAVideoReviveRestartsIt()
    {
        // With no survival chances left, the crash below fails the run at once instead of starting
        // a revive countdown.
        world.Level = l => (l.isTimeBased, l.timeInSeconds, l.survivalChances) = (true, 30, 0);
        var c = world.StartLevel(0, 0);
        c.StartPlaying();
        world.StepSeconds(1.02f);

        c.CheckLevelStatus();
        world.StepSeconds(3f);
        Assert.Equal("00 : 29", world.Text("TimeLabel"));

        c.RevivePlayer();
        world.StepSeconds(1f);
        Assert.Equal("00 : 28", world.Text("TimeLabel"));
    }

    /// <summary>
    /// The share given back depends on the level's length: 15 of 30 seconds, 30 of 120, and all 5
    /// of 5.
    /// </summary>
    [Theory]
    [InlineData(30, "00 : 15", "00 : 14")]
    [InlineData(120, "00 : 30", "00 : 29")]
    [InlineData(5, "00 : 05", "00 : 04")]   // never more than the level's whole time
    public void A_video_revive_after_the_clock_ran_out_gives_time_back_and_the_clock_runs_again(int levelSeconds, string given, string afterASecond)
    {
        // A loaded rewarded video makes a failure end in RevivePanel; without one LevelFailPanel
        // is shown.
        Stuntline.Game.Services.AdsManagers.Current = new FakeAds { RewardedVideoLoaded = true };
        world.Level = l => (l.isTimeBased, l.timeInSeconds, l.failOnTimeUp) = (true, levelSeconds, true);
        var c = world.StartLevel(0, 0);
        c.StartPlaying();
        // The offer appears about two seconds after the time is up, so the step covers the level's
        // time plus that delay.
        world.StepSeconds(levelSeconds + 2.1f);
        Assert.True(world.IsShown("RevivePanel"));

        c.RevivePlayer();
        Assert.Equal(given, world.Text("TimeLabel"));
        world.StepSeconds(1.02f);
        Assert.Equal(afterASecond, world.Text("TimeLabel"));
        Assert.True(world.IsShown("Controls"));
        Assert.False(world.IsShown("RevivePanel"));
    }

    [Fact]
    public void Time_given_back_by_a_video_revive_runs_out_into_a_second_failure()
    {
        Stuntline.Game.Services.AdsManagers.Current = new FakeAds { RewardedVideoLoaded = true };
        world.Level = l => (l.isTimeBased, l.timeInSeconds, l.failOnTimeUp) = (true, 2, true);
        var c = world.StartLevel(0, 0);
        c.StartPlaying();
        // Two seconds of level and two until the offer.
        world.StepSeconds(4.1f);
        c.RevivePlayer();

        // A two-second level gets its whole time back, so this step uses it up again.
        world.StepSeconds(2.05f);
        Assert.Equal("00 : 00", world.Text("TimeLabel"));
        world.StepSeconds(1.05f);
        Assert.True(world.IsShown("RevivePanel"));
        // Each failure sends its own event, so a revived run that fails again is counted twice.
        Assert.Equal(2, Analytics.Names.Count(n => n == "gt_stunts_level_1_failed"));
    }
}

/// <summary>
/// Two countdowns overlap here: the level's clock and the four seconds before a crashed car is put
/// back. Once the time is up, the crash countdown must no longer revive the run, and a run may be
/// settled only once.
/// </summary>
public sealed class TimeUpDuringAReviveTests : GameStateTest
{
    private readonly GameplayWorld world = new();

    [Fact]
    public void Time_up_while_a_crash_counts_down_leaves_the_run_failed_and_settled_once()
    {
        // Three survival chances make the crash start a revive countdown rather than end the run.
        world.Level = l => (l.isTimeBased, l.timeInSeconds, l.failOnTimeUp, l.survivalChances) = (true, 2, true, 3);
        var c = world.StartLevel(0, 0);
        c.StartPlaying();
        world.StepSeconds(1.5f);

        c.CheckLevelStatus();        // a crash: its revive counts down for four seconds
        world.StepSeconds(1f);        // the clock runs out meanwhile
        Assert.True(GameManager.Instance.showStats);
        // Taken after the failure has paid out, so later changes can only come from a second
        // settlement.
        int coins = SaveData.Instance.Coins;

        // The crash at 1.5 s would revive the car at 5.5 s; this step goes on to 7.5 s.
        world.StepSeconds(5f);        // the revive's countdown ends
        Assert.True(world.IsShown("LevelFailPanel"));
        Assert.False(world.IsShown("Controls"));
        Assert.False(world.IsShown("ChancePanel"));
        Assert.Equal(0, c.activeCar!.GetComponent<ReviveProbe>()!.Resets);

        // Neither a finish nor a crash can settle the run again.
        c.LevelComplete();
        c.CheckLevelStatus();
        world.StepSeconds(3f);
        Assert.False(world.IsShown("LevelCompletePanel"));
        Assert.Equal(coins, SaveData.Instance.Coins);
        Assert.Single(Analytics.Names, n => n == "gt_stunts_level_1_failed");
        // A completion that counted would have unlocked the next level.
        Assert.Equal(1, SaveData.Instance.GTLevelsUnlocked);
    }

    [Fact]
    public void A_video_revive_after_time_up_during_a_crash_puts_the_car_back_once()
    {
        Stuntline.Game.Services.AdsManagers.Current = new FakeAds { RewardedVideoLoaded = true };
        world.Level = l => (l.isTimeBased, l.timeInSeconds, l.failOnTimeUp, l.survivalChances) = (true, 2, true, 3);
        var c = world.StartLevel(0, 0);
        c.StartPlaying();
        world.StepSeconds(0.2f);
        c.CheckLevelStatus();          // its countdown would end at 4.2 s
        world.StepSeconds(3.85f);      // time up at 2 s, the video offer at 4 s
        Assert.True(world.IsShown("RevivePanel"));

        c.RevivePlayer();   // the video was watched, before the crash's countdown would have ended
        // The revive came at 4.05 s, so this ends at 5.55 s: after the old countdown's end at 4.2
        // s and before the returned time runs out at 6.05 s.
        world.StepSeconds(1.5f);       // past the countdown's end, inside the two seconds given back
        // The one reset is the video's; a second would mean that the crash countdown had survived
        // the revive.
        Assert.Equal(1, c.activeCar!.GetComponent<ReviveProbe>()!.Resets);
        Assert.True(world.IsShown("Controls"));
    }
}
