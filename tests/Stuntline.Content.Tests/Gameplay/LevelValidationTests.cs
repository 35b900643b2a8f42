using Stuntline.Content.Gameplay;
using Stuntline.Content.Tracks;

namespace Stuntline.Content.Tests.Gameplay;

[Collection(GameplayCollection.Name)]
public sealed class LevelValidationTests
{
    public static TheoryData<int, int> ShippedLevels
    {
        get
        {
            var data = new TheoryData<int, int>();
            foreach (int mode in LevelValidation.Modes)
            {
                for (int i = 0; i < TrackLibrary.Count(mode); i++) data.Add(mode, i);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_autopilot_drives_every_shipped_level_to_the_finish(int mode, int index)
    {
        var run = LevelValidation.Drive(mode, index);
        Assert.True(run.Finished, $"mode {mode}: {run}");
        // A race is finished only when it is won, and its place is counted among every car of it.
        if (mode == RaceGameplayScene.Mode)
        {
            Assert.Equal(1, run.Rank);
            Assert.Equal(TrackLibrary.Get(mode, index).Level.Rivals.Count + 1, run.Cars);
        }
    }

    public static TheoryData<int, int> OtherVehiclesOnGtLevels()
    {
        var cases = new TheoryData<int, int>();
        for (int vehicle = 1; vehicle < Stuntline.Content.Vehicles.VehicleDesigns.All.Count; vehicle++)
        {
            for (int level = 0; level < TrackLibrary.Count(0); level++) cases.Add(vehicle, level);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(OtherVehiclesOnGtLevels))]
    public void Every_vehicle_of_the_garage_finishes_every_gt_level(int vehicle, int index)
    {
        var run = LevelValidation.Drive(0, index, vehicle: vehicle);
        Assert.True(run.Finished, $"vehicle {vehicle + 1}: {run}");
    }

    public static TheoryData<int> SpecialLevels()
    {
        var cases = new TheoryData<int>();
        for (int i = 0; i < TrackLibrary.SpecialCount; i++) cases.Add(i);
        return cases;
    }

    [Theory]
    [MemberData(nameof(SpecialLevels))]
    public void The_autopilot_drives_every_special_level_to_the_finish_in_the_gt_scene(int index)
    {
        var run = LevelValidation.Drive(0, index, special: true);
        Assert.True(run.Finished, $"special level {index + 1}: {run}");
    }

    [Fact]
    public void At_least_six_special_levels_ship()
    {
        Assert.True(TrackLibrary.SpecialCount >= 6, $"{TrackLibrary.SpecialCount} special levels");
    }

    [Fact]
    public void Twenty_gt_levels_ship()
    {
        Assert.Equal(20, TrackLibrary.Count(0));
    }
}

[Collection(GameplayCollection.Name)]
public sealed class LevelDeterminismTests
{
    // A level with a camera shot in slow motion, one with moving hazards, and a race with rivals,
    // each driven twice with another level in between: nothing left over from one run, read from the
    // clock or taken from a hash order may change how the next one goes.
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    public void A_level_driven_twice_in_one_process_goes_the_same_way(int mode, int index)
    {
        var first = Traced(mode, index);
        LevelValidation.Drive(0, 0);
        var second = Traced(mode, index);

        Assert.True(first.Run.Finished, first.Run.ToString());
        Assert.Equal(first.Run, second.Run);
        Assert.Equal(first.Path, second.Path);
    }

    /// <summary>The run and where the car was every half second of it.</summary>
    private static (LevelRun Run, List<System.Numerics.Vector3> Path) Traced(int mode, int index)
    {
        var path = new List<System.Numerics.Vector3>();
        var run = LevelValidation.Drive(mode, index, new DriveSettings(), observe: (frame, car) => { if (frame % 25 == 0) path.Add(car); });
        return (run, path);
    }
}
