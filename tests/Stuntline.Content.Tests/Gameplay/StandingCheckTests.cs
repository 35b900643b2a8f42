using Stuntline.Content.Gameplay;
using Stuntline.Content.Tracks;

namespace Stuntline.Content.Tests.Gameplay;

/// <summary>
/// The two standing checks, as validate-levels runs them, on every shipped level (the special ones
/// too): finished in time after a wreck just past each checkpoint, and finished by the key driver
/// through the player's input. Runs go side by side in copies of the game of their own, so these
/// tests need not wait for the gameplay scenes' collection, and a run goes the same way in every
/// process, so a lost level is lost for good.
/// </summary>
public sealed class StandingCheckTests
{
    private static List<(int Mode, int Index, bool Special)> ShippedLevels() =>
    [
        .. LevelValidation.Modes.SelectMany(m => Enumerable.Range(0, TrackLibrary.Count(m)).Select(i => (m, i, false))),
        .. Enumerable.Range(0, TrackLibrary.SpecialCount).Select(i => (GtGameplayScene.Mode, i, true)),
    ];

    // The fair pace judges a run; the cap only stops one that will never end, so it must not cut a
    // long level (a three-lap race, a 3.5 km mega run) shorter than its pace allows.
    [Fact]
    public void No_level_is_given_less_time_than_its_fair_pace()
    {
        var cut = ShippedLevels()
            .Select(l => (Level: l, Track: l.Special ? TrackLibrary.GetSpecial(l.Index) : TrackLibrary.Get(l.Mode, l.Index)))
            .Where(x => x.Track.Length * x.Track.Laps / LevelValidation.ParSpeed + LevelValidation.ParMargin > new DriveSettings().TimeLimit)
            .Select(x => $"mode {x.Level.Mode} level {x.Level.Index + 1} {x.Track.Level.Name}");
        Assert.Empty(cut);
    }

    [Fact]
    public void Every_level_is_finished_in_time_after_a_crash_just_past_each_checkpoint()
    {
        var levels = ShippedLevels();
        var runs = LevelValidation.ValidateAll(levels, new DriveSettings(), crashes: true);

        Assert.Equal(levels.Count, runs.Count);
        var lost = runs.Where(run => !run.Finished || run.Survived != LevelValidation.CheckpointCount(run.Mode, run.Index, levels[runs.IndexOf(run)].Special));
        Assert.Empty(lost.Select(run => $"mode {run.Mode} {run}"));
    }

    [Fact]
    public void Every_level_is_finished_with_keys_through_the_players_input()
    {
        var levels = ShippedLevels();
        var runs = LevelValidation.ValidateAll(levels, new DriveSettings { Keys = true }, crashes: false);

        Assert.Equal(levels.Count, runs.Count);
        Assert.Empty(runs.Where(run => !run.Finished).Select(run => $"mode {run.Mode} {run}"));
    }
}
