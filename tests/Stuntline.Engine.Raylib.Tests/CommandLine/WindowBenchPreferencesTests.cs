/*
 * Writes a preferences file into a temporary folder, builds the window bench's platform from that
 * folder, and checks whether the file was carried over into its in-memory store.
 */
using System.Text;
using Stuntline.CommandLine;
using Stuntline.Engine.Platform;

namespace Stuntline.Engine.Raylib.Tests.CommandLine;

public sealed class WindowBenchPreferencesTests
{
    [Theory]
    [InlineData("good", true)]
    [InlineData("oversized", false)]
    [InlineData("not text", false)]
    public void The_window_bench_copies_the_players_preferences_only_when_they_read_as_the_game_reads_them(string kind, bool copied)
    {
        // The padding alone is as long as the reader's limit, so the JSON around it pushes the
        // file over. The last case holds 0xff and 0xfe, which cannot occur in UTF-8.
        byte[] bytes = kind switch
        {
            "good" => Encoding.UTF8.GetBytes("""{ "Quality": 1 }"""),
            "oversized" => Encoding.UTF8.GetBytes("{ \"Pad\": \"" + new string('x', BoundedFileReader.DefaultMaxBytes) + "\" }"),
            _ => [0x7b, 0xff, 0xfe, 0x7d],
        };
        var folder = Directory.CreateTempSubdirectory("stuntline-bench-prefs-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(folder, FilePreferenceStore.DefaultFileName), bytes);

            // The cast is a check too: it throws if the platform's files are not held in memory.
            var files = (InMemoryFileStore)WindowBench.ReadOnlyPlatform(folder).Files;

            Assert.Equal(copied, files.Exists(FilePreferenceStore.DefaultFileName));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
