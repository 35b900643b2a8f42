using System.Diagnostics;
using Stuntline.CommandLine;

namespace Stuntline.Engine.Raylib.Tests.CommandLine;

public class StartupProfileTests
{
    private static async Task<int> Bench(string dataDir)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "stuntline.dll"), "bench", "--seconds", "1", "--data-dir", dataDir })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        await process.WaitForExitAsync(timeout.Token);
        _ = await stdout + await stderr;
        return process.ExitCode;
    }

    // The recording is written as a process ends; two runs of a kind at once must each keep a file of
    // their own, or one would read the other's half-written file.
    [Fact]
    public async Task Runs_at_the_same_time_each_leave_their_own_recording_in_the_data_folders_cache()
    {
        var data = Directory.CreateTempSubdirectory("stuntline-profile-");
        try
        {
            var exits = await Task.WhenAll(Bench(data.FullName), Bench(data.FullName));

            Assert.Equal([0, 0], exits);
            var cache = Path.Combine(data.FullName, StartupProfile.CacheFolder);
            Assert.True(new FileInfo(Path.Combine(cache, "bench.jitprofile")).Length > 0);
            Assert.True(new FileInfo(Path.Combine(cache, "bench-1.jitprofile")).Length > 0);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    // The first run starts from the recording made at build time; after that the machine's own
    // recording is the one that counts, and a later start must not put the built one back over it.
    [Fact]
    public void The_built_recording_seeds_only_a_cache_without_one()
    {
        var data = Directory.CreateTempSubdirectory("stuntline-seed-");
        try
        {
            string seed = Path.Combine(data.FullName, StartupProfile.FirstRunRecording);
            string recording = Path.Combine(data.FullName, "game.jitprofile");
            Assert.False(StartupProfile.SeedFrom(seed, recording));
            Assert.False(File.Exists(recording));

            File.WriteAllText(seed, "built");
            Assert.True(StartupProfile.SeedFrom(seed, recording));
            Assert.Equal("built", File.ReadAllText(recording));

            File.WriteAllText(recording, "this machine's own");
            Assert.False(StartupProfile.SeedFrom(seed, recording));
            Assert.Equal("this machine's own", File.ReadAllText(recording));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("game.jitprofile")]
    [InlineData("bench-window.jitprofile", "bench", "--window")]
    [InlineData("validate.jitprofile", "validate-levels")]
    [InlineData("validate-2.jitprofile", "validate-levels", "--worker", "2/4")]
    [InlineData(null, "--help")]
    public void Each_kind_of_run_keeps_its_own_recording(string? expected, params string[] args)
    {
        var parsed = OptionParser.Parse(args);
        Assert.True(parsed.Ok, parsed.Error);
        Assert.Equal(expected, StartupProfile.NameFor(parsed.Options!));
    }
}
