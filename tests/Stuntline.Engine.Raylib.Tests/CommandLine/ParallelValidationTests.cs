using System.Diagnostics;
using Stuntline.CommandLine;

namespace Stuntline.Engine.Raylib.Tests.CommandLine;

public class ParallelValidationTests
{
    private static async Task<(int ExitCode, string Output)> Validate(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "stuntline.dll"));
        start.ArgumentList.Add("validate-levels");
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        await process.WaitForExitAsync(timeout.Token);
        _ = await stderr;
        return (process.ExitCode, await stdout);
    }

    [Fact]
    public async Task Levels_driven_in_worker_processes_print_the_same_lines_in_the_same_order_as_in_one_process()
    {
        var serial = await Validate("--mode", "2", "--jobs", "1");
        var parallel = await Validate("--mode", "2", "--jobs", "3");

        Assert.Equal(0, serial.ExitCode);
        Assert.Contains("levels finished", serial.Output);
        Assert.Equal(serial, parallel);
    }

    // Each process hashes with a seed of its own, and a drive must not take another path because of
    // it. Beam Runner on keys and the first race's crash runs (the car revived among its rivals) are
    // drives where the physics' contact order once showed: nearly every process took a path of its own.
    [Fact]
    public async Task A_key_run_and_a_crash_run_drive_the_same_path_in_every_process()
    {
        string[] keys = ["--mode", "0", "--level", "6", "--keys", "--digest", "--jobs", "1"];
        string[] crashes = ["--mode", "3", "--level", "1", "--crashes", "--digest", "--jobs", "1"];
        var runs = await Task.WhenAll(Validate(keys), Validate(keys), Validate(crashes), Validate(crashes));

        Assert.Contains("Beam Runner", runs[0].Output);
        Assert.Contains("Harbour Dash", runs[2].Output);
        Assert.All(runs, run => Assert.Contains("  path ", run.Output));
        Assert.Equal(runs[0], runs[1]);
        Assert.Equal(runs[2], runs[3]);
    }

    [Theory]
    [InlineData(15, 0.0, 14)]     // a quiet machine: a worker a core, one core left over
    [InlineData(15, 3.2, 10)]
    [InlineData(15, 40.0, 7)]     // a busy one: never fewer than half the cores
    [InlineData(15, double.NaN, 7)]
    [InlineData(1, 0.0, 1)]
    [InlineData(2, 0.0, 1)]
    [InlineData(64, 0.0, 16)]
    public void Default_workers_take_the_idle_cores_and_at_least_half(int cores, double load, int expected)
    {
        Assert.Equal(expected, ParallelValidation.JobsFor(cores, load));
        Assert.Equal(Math.Clamp(cores / 2, 1, ParallelValidation.MostDefaultJobs), ParallelValidation.JobsFor(cores, null));
    }

    [Fact]
    public void Jobs_and_workers_are_checked_and_go_with_validation_only()
    {
        var ok = OptionParser.Parse(["validate-levels", "--jobs", "4", "--worker", "1/4"]);
        Assert.True(ok.Ok, ok.Error);
        Assert.Equal(((int?)4, ((int, int)?)(1, 4)), (ok.Options!.Jobs, ok.Options.Worker));
        Assert.False(OptionParser.Parse(["validate-levels", "--worker", "4/4"]).Ok);
        Assert.False(OptionParser.Parse(["validate-levels", "--jobs", "0"]).Ok);
        Assert.False(OptionParser.Parse(["bench", "--jobs", "2"]).Ok);
    }
}
