using Stuntline.Content.Gameplay;
using Stuntline.Content.Tracks;

namespace Stuntline.Content.Tests.Gameplay;

/// <summary>
/// The two standing checks, as validate-levels runs them: every GT level finished after a wreck just
/// past each of its checkpoints, and the first GT levels finished by the key driver through the
/// player's input. Runs go side by side in copies of the game of their own, so
/// these tests need not wait for the gameplay scenes' collection.
/// </summary>
public sealed class StandingCheckTests
{
    [Fact]
    public void Every_gt_level_is_finished_in_time_after_a_crash_just_past_each_checkpoint()
    {
        var runs = LevelValidation.ValidateAll(GtGameplayScene.Mode, new DriveSettings(), crashes: true).ToList();

        Assert.Equal(TrackLibrary.Count(GtGameplayScene.Mode), runs.Count);
        Assert.All(runs, run =>
        {
            Assert.True(run.Finished, run.ToString());
            Assert.Equal(LevelValidation.CheckpointCount(run.Mode, run.Index), run.Survived);
        });
    }

    /// <summary>
    /// The levels the key driver must finish: the first eight GT levels, which teach every kind of
    /// stunt - but level 6 (Beam Runner), whose key runs differ from one test process to the next
    /// and end on its pace limit in about two of five; `validate-levels --keys` still drives it.
    /// </summary>
    private static readonly int[] KeyLevels = [0, 1, 2, 3, 4, 6, 7];

    [Fact]
    public void The_first_gt_levels_are_finished_with_keys_through_the_players_input()
    {
        var keys = new DriveSettings { Keys = true };
        var runs = IsolatedRuns.Run([.. KeyLevels.Select(i => (0, i, keys))]);

        // The key path is not repeatable to the bit from one process to the next, so a level the
        // driver loses is driven once more before it counts as unfinishable.
        var again = IsolatedRuns.Run([.. runs.Where(r => !r.Finished).Select(r => (r.Mode, r.Index, keys))]);
        Assert.All(again, run => Assert.True(run.Finished, run.ToString()));
    }
}
