/*
 * Checks what the end of a run does to coins, unlocked levels, panels, analytics and the save.
 * Most tests set the level's rules through world.Level before StartLevel, put kills, objectives or
 * clock in place, then call LevelComplete, LevelFailed or CheckLevelStatus. Coins are credited
 * within that call, the panel follows about a second later, and the save lags a little behind each
 * change, so the tests step time between checks. Tests about advertising install a FakeAds first
 * and read its recorded calls.
 */
using System.Numerics;
using System.Text.Json;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Persistence;
using Stuntline.Game.Services;
using Stuntline.Game.Tests.Support;

namespace Stuntline.Game.Tests.Gameplay;

public sealed class LevelOutcomeTests : GameStateTest
{
    private readonly GameplayWorld world = new();

    /// <summary>
    /// Reads the saved text afresh on each call, so it sees the latest save. A missing member
    /// throws and fails the test.
    /// </summary>
    private int SavedInt(string member)
    {
        using var doc = JsonDocument.Parse(SavedText);
        return doc.RootElement.GetProperty(member).GetInt32();
    }

    public sealed record RewardCase(
        string Name, bool Timed, int TimeInSeconds, int TimeReward, int MinutesLeft, int SecondsLeft,
        bool Kills, int PerKill, int KillCount, bool Objectives, int PerObjective, int Achieved, int Expected)
    {
        /// <summary>
        /// A record would otherwise print all its values; this keeps the name of each test case
        /// short.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Expected is the win reward of 500 plus the bonus. The timed figures fit one second less than
    /// the clock shows: 0:31 of 120 s pays 30/120 of 200, which is 50, and 2:00 pays 119/120 of
    /// 200, cut to 198. "all three" adds 50 for time, 10 for a kill and 5 for an objective.
    /// </summary>
    public static TheoryData<RewardCase> RewardCases => new()
    {
        new("worked example, 0:31 left", true, 120, 200, 0, 31, false, 0, 0, false, 0, 0, 550),
        new("timed, no time left", true, 120, 200, 0, 0, false, 0, 0, false, 0, 0, 500),
        new("timed, whole time left", true, 120, 200, 2, 0, false, 0, 0, false, 0, 0, 698),
        new("timed level of no length", true, 0, 200, 1, 0, false, 0, 0, false, 0, 0, 500),
        new("untimed ignores the clock", false, 120, 200, 1, 0, false, 0, 0, false, 0, 0, 500),
        new("kills counted", false, 0, 0, 0, 0, true, 25, 3, false, 0, 0, 575),
        new("kills not included", false, 0, 0, 0, 0, false, 25, 3, false, 0, 0, 500),
        new("objectives counted", false, 0, 0, 0, 0, false, 0, 0, true, 40, 2, 580),
        new("all three", true, 60, 100, 0, 31, true, 10, 1, true, 5, 1, 565),
    };

    [Theory]
    [MemberData(nameof(RewardCases))]
    public void CompletionPaysTheWinRewardAndTheBonus(RewardCase r)
    {
        world.Level = l =>
        {
            (l.winReward, l.isTimeBased, l.timeInSeconds, l.timeReward) = (500, r.Timed, r.TimeInSeconds, r.TimeReward);
            (l.isKillingIncluded, l.perKillReward, l.isObjecttiveIncluded, l.perObjectiveReward) = (r.Kills, r.PerKill, r.Objectives, r.PerObjective);
        };
        var c = world.StartLevel(0, 0);
        // Kills, objectives and the clock belong to the run, so they are set once the level has
        // started and before LevelComplete works out the bonus from them.
        GameManager.Instance.totalKills = r.KillCount;
        GameManager.Instance.objectivesAchieved = r.Achieved;
        (c.totalMinutes, c.totalSeconds) = (r.MinutesLeft, r.SecondsLeft);
        SaveData.Instance.Coins = 1000;

        c.LevelComplete();

        // The balance grows by the reward, while totalReward holds the reward alone. Starting from
        // 1000 keeps the two apart.
        Assert.Equal(1000 + r.Expected, SaveData.Instance.Coins);
        Assert.Equal(r.Expected, c.totalReward);
        Assert.Equal(r.Expected.ToString(), world.Text("LevelCompleteCoins"));
        Assert.Equal(r.Expected.ToString(), world.Text("GameCompleteCoins"));
        Assert.Equal((1000 + r.Expected).ToString(), world.Text("LevelCompleteTotal"));
        Assert.Equal((1000 + r.Expected).ToString(), world.Text("CoinsLabel"));   // the HUD's counter too

        // Saved 0.2 s of real time later, with the coins credited.
        world.StepSeconds(0.25f);
        Assert.Equal(1000 + r.Expected, SavedInt("Coins"));
    }

    [Fact]
    public void ABalanceNearTheTopStopsAtTheMostCoinsInsteadOfTurningNegative()
    {
        world.Level = l => l.winReward = 500;
        var c = world.StartLevel(0, 0);
        // Only 47 below int.MaxValue, so the first 500 would already overflow. The doubling then
        // credits a balance that is at its limit.
        SaveData.Instance.Coins = 2_147_483_600;

        c.LevelComplete();
        c.DoubleYourReward();

        Assert.Equal(int.MaxValue, SaveData.Instance.Coins);
        world.StepSeconds(0.25f);
        Assert.Equal(int.MaxValue, SavedInt("Coins"));
    }

    [Fact]
    public void FailurePaysTheLoseRewardAndTheBonusButNotIntoTheRunsReward()
    {
        world.Level = l => (l.loseReward, l.isObjecttiveIncluded, l.perObjectiveReward) = (30, true, 7);
        var c = world.StartLevel(0, 0);
        GameManager.Instance.objectivesAchieved = 2;

        c.LevelFailed();

        // 30 for losing plus 2 objectives at 7 each makes 44. Only the 14 of bonus goes into
        // totalReward.
        Assert.Equal(44, SaveData.Instance.Coins);
        Assert.Equal(14, c.totalReward);
        Assert.Equal("44", world.Text("LevelFailedCoins"));
        Assert.Equal("44", world.Text("LevelFailTotal"));
        world.StepSeconds(1.05f);
        Assert.True(world.IsShown("LevelFailPanel"));
        Assert.False(world.IsShown("Controls"));
        Assert.Equal(["gt_stunts_level_1_started", "gt_stunts_level_1_failed"], Analytics.Names);
        Assert.Equal("completed", Analytics.Events[1].Value);
    }

    [Fact]
    public void WithoutRevivesTheFirstCrashFails()
    {
        world.Level = l => l.survivalChances = 0;
        var c = world.StartLevel(0, 0);

        // With no chances allowed, the crash goes straight to failure: deadCount stays 0 and the
        // vehicle is never reset.
        c.CheckLevelStatus();
        world.StepSeconds(1.05f);

        Assert.True(world.IsShown("LevelFailPanel"));
        Assert.Equal(0, c.deadCount);
        Assert.Equal(0, c.activeCar!.GetComponent<ReviveProbe>()!.Resets);
    }

    [Fact]
    public void TwoRevivesPutTheVehicleBackAtTheCheckpointAndTheThirdCrashFails()
    {
        world.Level = l => l.survivalChances = 2;
        var c = world.StartLevel(0, 0);
        var car = c.activeCar!;
        var checkpoint = new Vector3(5f, 3f, 70f);
        // The stored rotation is tilted on all three axes on purpose. After a revive only the 45
        // degrees of heading may remain, so the car stands upright.
        c.StorePosition(checkpoint, new Vector3(20f, 45f, 10f));

        for (int crash = 1; crash <= 2; crash++)
        {
            // Moved far away and tipped over before each crash, so the second revive cannot pass
            // on what the first one left behind.
            car.Transform.Position = new Vector3(0f, 1000f, 0f);
            car.Transform.EulerAngles = new Vector3(30f, 10f, 80f);
            // Nitro is held down during the crash to show that CheckLevelStatus releases it.
            c.NitroDown();
            c.CheckLevelStatus();
            Assert.False(c.isNitro);
            Assert.False(world.IsShown("Controls"));

            // The chance panel comes up between 0.9 s and 1.1 s after the crash and is gone by 4.1
            // s, when the car is back and the controls return.
            world.StepSeconds(0.9f);
            Assert.False(world.IsShown("ChancePanel"));
            world.StepSeconds(0.2f);
            Assert.True(world.IsShown("ChancePanel"));
            world.StepSeconds(3f);

            Assert.False(world.IsShown("ChancePanel"));
            Assert.True(world.IsShown("Controls"));
            Assert.Equal(checkpoint, car.Transform.Position);
            var euler = car.Transform.EulerAngles;
            Assert.Equal((0f, 45f, 0f), (MathF.Round(euler.X, 3), MathF.Round(euler.Y, 3), MathF.Round(euler.Z, 3)));
            Assert.Equal(crash, car.GetComponent<ReviveProbe>()!.Resets);
            Assert.Equal(crash, c.deadCount);
        }

        // Both chances are used up, so this third crash fails the level and the reset count stays
        // at 2.
        c.CheckLevelStatus();
        world.StepSeconds(1.05f);
        Assert.True(world.IsShown("LevelFailPanel"));
        Assert.Equal(2, car.GetComponent<ReviveProbe>()!.Resets);
    }

    /// <summary>
    /// The unlocked count starts at one and the level index at zero, so with 3 unlocked only index
    /// 2 raises the counter, to 4; replaying index 0 leaves it at 3. The last case stays at 12
    /// because mode 0 has no further level, and it reports the mode as completed.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 2, 4, "impossible_level_3_completed", "LevelCompletePanel")]
    [InlineData(2, 3, 0, 3, "impossible_level_1_completed", "LevelCompletePanel")]
    [InlineData(1, 1, 0, 2, "mega_ramp_level_1_completed", "LevelCompletePanel")]
    [InlineData(3, 5, 4, 6, "multiplayer_level_5_completed", "LevelCompletePanel")]
    [InlineData(0, 12, 11, 12, "gt_stunts_mode_completed", "GameCompletePanel")]
    public void OnlyTheHighestUnlockedLevelRaisesTheModesCounter(int mode, int unlocked, int level, int expected, string completedEvent, string panel)
    {
        GameManager.Instance.Initialized = true;
        SaveData.Instance.SetLevelsUnlocked(mode, unlocked);
        var c = world.StartLevel(mode, level);

        c.LevelComplete();
        // LevelComplete itself leaves the counter alone; it rises during the following second,
        // before the result is checked.
        Assert.Equal(unlocked, SaveData.Instance.GetLevelsUnlocked(mode));
        world.StepSeconds(1.05f);

        Assert.Equal(expected, SaveData.Instance.GetLevelsUnlocked(mode));
        Assert.True(world.IsShown(panel));
        Assert.Equal(completedEvent, Analytics.Names.Last());
        // One event for the start and one for the completion, with nothing in between.
        Assert.Equal(2, Analytics.Events.Count);
        world.StepSeconds(0.25f);
        string counter = mode switch { 0 => "GTLevelsUnlocked", 1 => "MegaLevelsUnlocked", 2 => "ImpossibleLevelsUnlocked", _ => "MultiplayerLevelsUnlocked" };
        Assert.Equal(expected, SavedInt(counter));
    }

    [Fact]
    public void WatchingTheDoublingAdCreditsTwiceTheRunsRewardInAll()
    {
        var ads = new FakeAds { RewardedInterstitialLoaded = true };
        AdsManagers.Current = ads;
        world.Level = l => (l.winReward, l.isObjecttiveIncluded, l.perObjectiveReward) = (300, true, 25);
        var c = world.StartLevel(0, 0);
        // Two objectives at 25 on top of 300 give the 350 that is later doubled.
        GameManager.Instance.objectivesAchieved = 2;
        SaveData.Instance.Coins = 50;

        c.LevelComplete();
        world.StepSeconds(1.02f);
        Assert.True(world.IsShown("CountdownPanel"));
        // The countdown replaces the result panel when a rewarded interstitial is loaded. It goes
        // from 03 to 00 in three seconds, then the ad opens without a button press.
        Assert.Equal("03", world.Text("CountdownLabel"));
        world.StepSeconds(1f);
        Assert.Equal("02", world.Text("CountdownLabel"));
        world.StepSeconds(2f);
        Assert.Equal("00", world.Text("CountdownLabel"));
        world.StepSeconds(0.12f);
        Assert.Contains("ShowRewardedInterstitialAd", ads.Calls);
        Assert.False(world.IsShown("LevelCompletePanel"));

        // Invoked by hand to stand for a fully watched ad. A second 350 is credited and the label
        // shows 700, while totalReward stays at 350.
        ads.Reward!();

        Assert.Equal(50 + 2 * 350, SaveData.Instance.Coins);
        Assert.Equal(350, c.totalReward);
        Assert.Equal("700", world.Text("LevelCompleteCoins"));
        Assert.Equal("750", world.Text("CoinsLabel"));
        Assert.True(world.IsShown("SuccessPopup"));

        // Cleared so that the exact list at the end covers only what follows the OK button: banner
        // calls and no interstitial, since an ad has just been watched.
        ads.Calls.Clear();
        world.Press("SuccessOkBtn");
        Assert.True(world.IsShown("LevelCompletePanel"));
        Assert.False(world.IsShown("SuccessPopup"));
        Assert.False(world.IsShown("CountdownPanel"));
        Assert.DoesNotContain(ads.Calls, call => call.StartsWith("ShowInterstitialAd", StringComparison.Ordinal));
        world.StepSeconds(0.7f);
        Assert.Equal(750, SavedInt("Coins"));
        Assert.Equal(["HideBanner", "RequestAndShowAdaptiveBanner", "HideBanner"], ads.Calls);
    }

    [Fact]
    public void SkippingTheDoublingGoesToTheResultWithAnInterstitial()
    {
        var ads = new FakeAds { RewardedInterstitialLoaded = true };
        AdsManagers.Current = ads;
        var c = world.StartLevel(0, 0);

        c.LevelComplete();
        // About one second into the countdown, while the skip button is up.
        world.StepSeconds(2.05f);
        world.Press("SkipBtn");

        Assert.True(world.IsShown("LevelCompletePanel"));
        Assert.False(world.IsShown("CountdownPanel"));
        Assert.Contains("ShowInterstitialAd:Gameplay", ads.Calls);
        // Runs past the moment the countdown would have ended, to prove that skipping stopped it
        // and did not just hide it. The coins stay at the single payout.
        world.StepSeconds(3f);
        Assert.DoesNotContain("ShowRewardedInterstitialAd", ads.Calls);
        Assert.Equal(100, SaveData.Instance.Coins);
    }

    [Fact]
    public void ReviveVideoOfferAfterAFailureResumesTheRunOrLeadsToTheResult()
    {
        var ads = new FakeAds { RewardedVideoLoaded = true };
        AdsManagers.Current = ads;
        world.Level = l => l.survivalChances = 0;
        var c = world.StartLevel(0, 0);

        c.CheckLevelStatus();
        world.StepSeconds(1.05f);
        // A loaded rewarded video puts the revive offer in place of the fail panel, which has to
        // wait for the player's answer.
        Assert.True(world.IsShown("RevivePanel"));
        Assert.False(world.IsShown("LevelFailPanel"));
        Assert.True(c.isVideoAvailable);

        c.RevivePlayer(); // the video completed
        Assert.False(world.IsShown("RevivePanel"));
        Assert.True(world.IsShown("Controls"));
        // Reviving must take back the finished state, or the run would not count as resumed.
        Assert.False(GameManager.Instance.isFinished);

        // A revive does not count as a chance: the next crash fails again at once.
        c.CheckLevelStatus();
        world.StepSeconds(1.05f);
        world.Press("ReviveDeclineBtn");
        Assert.True(world.IsShown("LevelFailPanel"));
        Assert.False(world.IsShown("RevivePanel"));
        // Read after two failures with a revive between them, so it fixes the total paid for the
        // whole run.
        Assert.Equal(20, SaveData.Instance.Coins);
    }
}
