using Stuntline.Content.Gameplay;
using Stuntline.Content.Tracks;

namespace Stuntline.Content.Tests.Gameplay;

[Collection(GameplayCollection.Name)]
public sealed class LevelValidationTests
{
    public static TheoryData<int> GtLevels => [.. Enumerable.Range(0, TrackLibrary.Count(0))];

    [Theory]
    [MemberData(nameof(GtLevels))]
    public void The_autopilot_drives_every_gt_level_to_the_finish(int index)
    {
        var run = LevelValidation.Drive(0, index);
        Assert.True(run.Finished, run.ToString());
    }

    [Fact]
    public void Eight_gt_levels_ship()
    {
        Assert.Equal(8, TrackLibrary.Count(0));
    }
}
