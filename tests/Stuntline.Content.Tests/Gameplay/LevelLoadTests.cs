/*
 * Checks that loading a level builds just that level's track, and that the lightweight outline
 * agrees with the built track on where the car starts. The first test works on copies of three
 * level files in a temporary folder, which stands in for the shipped folder until the test method
 * returns. The second compares outline and built track for the levels of four modes.
 */
using Stuntline.Content.Tracks;

namespace Stuntline.Content.Tests.Gameplay;

/// <summary>A level's load builds the track it plays and no other; the other levels' records still stand where their cars start.</summary>
public sealed class LevelLoadTests : GameplaySceneTest
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("stuntline-levels-");

    [Fact]
    public void Playing_a_level_builds_its_track_only_and_keeps_every_level_record_at_its_start()
    {
        var gt = Directory.CreateDirectory(Path.Combine(folder.FullName, "gt"));
        // The shipped paths are read before the folder is switched, since the same call afterwards
        // lists the copies.
        var shipped = LevelFile.ShippedFiles(0);
        for (int i = 0; i < 3; i++) File.Copy(shipped[i], Path.Combine(gt.FullName, $"level0{i + 1}.json"));
        using var _ = LevelFile.UseFolder(folder.FullName);
        var files = LevelFile.ShippedFiles(0);

        StartLevel(2);
        Seconds(0.2f);

        // StartLevel counts from 1 and the files from 0, so level 2 is the middle entry.
        Assert.Equal([false, true, false], files.Select(TrackLibrary.IsBuilt));
        var records = Controller.modeProps[0].gameplay_Level_Props;
        Assert.Equal(3, records.Length);
        for (int i = 0; i < 3; i++)
        {
            // The expected spawn comes from a full load of the file, while the record of an
            // unplayed level had to be placed without its track being built.
            var spawn = TrackBuilder.Load(files[i]).Spawn;
            Assert.True(System.Numerics.Vector3.Distance(spawn.Position, records[i].spawnPoint!.Position) < 1e-4f, $"level {i + 1}");
            Assert.Equal(TrackLibrary.Outline(0, i).Level.Gameplay, TrackBuilder.Load(files[i]).Level.Gameplay);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void An_outline_starts_the_car_where_the_built_track_does(int mode)
    {
        for (int i = 0; i < TrackLibrary.Count(mode); i++)
        {
            var built = TrackLibrary.Get(mode, i);
            var outline = TrackBuilder.Outline(built.Level);
            Assert.Equal(built.Spawn, outline.Spawn);
        }
    }

    /// <summary>
    /// The folder override is already disposed when the test method ends, so nothing points at the
    /// folder when it is deleted.
    /// </summary>
    protected override void CleanUp() => folder.Delete(recursive: true);
}
