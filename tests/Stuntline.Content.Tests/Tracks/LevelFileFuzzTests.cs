using System.Collections.Concurrent;
using Stuntline.Content.Tracks;
using Stuntline.Engine.Platform;
using Stuntline.Tests.Shared;

namespace Stuntline.Content.Tests.Tracks;

/// <summary>
/// Thousands of seeded damages to the shipped level files. Whatever a file holds, reading and
/// building it either gives a track or ends in the level-file error naming the file; nothing else
/// escapes, and the caps keep every build small.
/// </summary>
public sealed class LevelFileFuzzTests
{
    private const int Cases = 3000;

    [Fact]
    public void No_damaged_level_file_escapes_the_level_file_error()
    {
        var shipped = LevelFile.ShippedFiles(0).Select(File.ReadAllBytes).ToArray();
        var failures = new ConcurrentBag<string>();
        Parallel.For(0, Cases, seed =>
        {
            var bytes = FileMutator.Mutate(shipped[seed % shipped.Length], seed);
            const string name = "gt/fuzzed.json";
            try
            {
                var level = LevelFile.Parse(BoundedFileReader.DecodeText(bytes, name), name);
                var track = TrackBuilder.Build(level);
                if (track.Length > 30_000f) failures.Add($"seed {seed}: a track of {track.Length} m was built");
            }
            catch (RefusedFileException)
            {
                // What loading the file would report as "cannot be read".
            }
            catch (LevelFileException e)
            {
                if (!e.Message.StartsWith(name + ": ", StringComparison.Ordinal)) failures.Add($"seed {seed}: the error does not name the file: {e.Message}");
            }
            catch (Exception e)
            {
                failures.Add($"seed {seed}: {e.GetType().Name} escaped: {e.Message}");
            }
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures.Take(10)));
    }
}
