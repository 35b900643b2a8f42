/*
 * Checks the command line from raw arguments to exit code. Tables of accepted and refused lines go
 * through OptionParser.Parse, which returns either options or an error text, and a few lines go
 * through Program.Main to see the exit code and what reaches standard error. The usage text is
 * compared with the parser's own option list.
 */
using Stuntline.CommandLine;
using Stuntline.Engine.Logging;
using Stuntline.Engine.Raylib.Tests.Support;

namespace Stuntline.Engine.Raylib.Tests.CommandLine;

/// <summary>
/// One test swaps Console.Error, which belongs to the whole process. xUnit runs no two classes of
/// the same collection at once, so the other classes in this one cannot write into the captured
/// text.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class OptionParserTests
{
    /// <summary>
    /// Each row holds the arguments, a function that reads the property under test, and the
    /// expected value. Values are compared as boxed objects: a lone int? boxes to a plain int, so
    /// 120 matches, but a tuple of int? is a different type from a tuple of int, so the casts
    /// inside the tuples are needed. The rows with no arguments pin the defaults.
    /// </summary>
    public static TheoryData<string[], Func<LaunchOptions, object?>, object?> Accepted => new()
    {
        { ["--data-dir", "/tmp/x"], o => o.DataDir, "/tmp/x" },
        { ["--data-dir=/tmp/y"], o => o.DataDir, "/tmp/y" },
        { ["--windowed"], o => o.Windowed, true },
        { ["--fullscreen"], o => o.Fullscreen, true },
        { ["--size", "1280x720"], o => o.Size, (1280, 720) },
        { ["--size", "800X600"], o => o.Size, (800, 600) },
        { ["--scene", "Showcase"], o => o.Scene, "Showcase" },
        { ["--frames", "120"], o => o.Frames, 120 },
        { ["--screenshot", "out/shot.PNG"], o => o.Screenshot, "out/shot.PNG" },
        { ["--offline"], o => o.Offline, true },
        { ["--memory-mb", "2048"], o => o.MemoryMB, 2048 },
        { ["--seed", "-7"], o => o.Seed, -7 },
        { ["--log-level", "WARN"], o => o.LogLevel, LogLevel.Warning },
        { ["--log-level=debug"], o => o.LogLevel, LogLevel.Debug },
        { ["--help"], o => o.Help, true },
        { ["-h"], o => o.Help, true },
        { ["--mode", "0", "--level", "3", "--vehicle", "2", "--sky", "4"], o => (o.Mode, o.Level, o.Vehicle, o.Sky), ((int?)0, (int?)3, (int?)2, (int?)4) },
        { ["--mode", "0"], o => (o.Level, o.Autopilot), ((int?)null, false) },
        { ["--mode=0", "--autopilot"], o => o.Autopilot, true },
        { ["validate-levels", "--mode", "0"], o => (o.Command, o.Mode), ("validate-levels", (int?)0) },
        { ["validate-levels", "--vehicle", "3"], o => (o.Vehicle, o.AllVehicles), ((int?)3, false) },
        { ["validate-levels", "--all-vehicles"], o => (o.Vehicle, o.AllVehicles), ((int?)null, true) },
        { ["validate-levels", "--special", "--level", "2", "--digest"], o => (o.Level, o.Digest), ((int?)2, true) },
        { ["--mode", "2", "--time-scale", "0.25"], o => o.TimeScale, 0.25f },
        { ["--time-scale=1"], o => o.TimeScale, 1f },
        { [], o => o.LogLevel, LogLevel.Info },
        { [], o => o.Size, null },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Accepts_each_option(string[] args, Func<LaunchOptions, object?> read, object? expected)
    {
        var result = OptionParser.Parse(args);
        // The parser's error is passed as the failure message, so a refused row shows why it was
        // refused.
        Assert.True(result.Ok, result.Error);
        Assert.Equal(expected, read(result.Options!));
    }

    [Fact]
    public void Reads_several_options_together()
    {
        // Options is null after a refusal, so a bad parse would fail on the next line with a null
        // reference instead of a reason. The line mixes both ways of giving a value, after a space
        // and after an equals sign.
        var o = OptionParser.Parse(["--frames", "5", "--screenshot", "a.png", "--seed", "3", "--offline", "--size=640x480"]).Options!;
        Assert.Equal((5, "a.png", 3, true, (640, 480)), (o.Frames, o.Screenshot, o.Seed, o.Offline, o.Size!.Value));
    }

    /// <summary>
    /// The reason comes first in each row because the params array has to be last. An option name
    /// is not taken as a value, so --frames followed by --offline lacks one, though --seed accepts
    /// -7. Pairs that exclude each other are refused in either order, as the rows for --windowed
    /// with --fullscreen and --scene with --mode show. Ranges are tried just outside their ends,
    /// such as 1 and 65 cars for a range of 2 to 64.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unexpected argument 'stray'", "--offline", "stray")]
    [InlineData("unknown command 'play'", "play")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--offline")]
    [InlineData("--frames wants a whole number above 0", "--frames", "0")]
    [InlineData("--frames wants a whole number above 0", "--frames", "-3")]
    [InlineData("--frames wants a whole number above 0", "--frames", "ten")]
    [InlineData("--memory-mb wants a whole number above 0", "--memory-mb", "0")]
    [InlineData("--seed wants a whole number", "--seed", "1.5")]
    [InlineData("--seconds wants a whole number from 1 to 3600", "bench", "--seconds", "36000000")]
    [InlineData("--cars wants a whole number from 2 to 64", "bench", "--cars", "65")]
    [InlineData("--cars wants a whole number from 2 to 64", "bench", "--cars", "1")]
    [InlineData("--size wants WIDTHxHEIGHT", "--size", "1280")]
    [InlineData("--size wants WIDTHxHEIGHT", "--size", "0x720")]
    [InlineData("--size wants WIDTHxHEIGHT", "--size", "1280x-720")]
    [InlineData("--size wants WIDTHxHEIGHT", "--size", "99999x720")]
    [InlineData("--screenshot wants a .png file name", "--screenshot", "shot.jpg")]
    [InlineData("--screenshot wants a .png file name", "--screenshot", ".png")]
    [InlineData("--log-level wants debug, info, warning, error or none", "--log-level", "loud")]
    [InlineData("--windowed and --fullscreen cannot be used together", "--windowed", "--fullscreen")]
    [InlineData("--windowed and --fullscreen cannot be used together", "--fullscreen", "--windowed")]
    [InlineData("--offline takes no value", "--offline=yes")]
    [InlineData("--seed is given more than once", "--seed", "1", "--seed", "2")]
    [InlineData("--data-dir needs a folder", "--data-dir=")]
    [InlineData("--mode wants 0, 1, 2 or 3", "--mode", "4")]
    [InlineData("--level wants a whole number from 1", "--mode", "0", "--level", "0")]
    [InlineData("--sky wants 1, 2, 3 or 4", "--mode", "0", "--sky", "5")]
    [InlineData("--level, --vehicle and --sky need --mode M", "--level", "2")]
    [InlineData("--level, --vehicle and --sky need --mode M", "--vehicle", "1", "--sky", "2")]
    [InlineData("--vehicle and --all-vehicles cannot be used together", "validate-levels", "--all-vehicles", "--vehicle", "2")]
    [InlineData("--all-vehicles goes with validate-levels", "--mode", "0", "--all-vehicles")]
    [InlineData("--special goes with validate-levels", "--special")]
    [InlineData("--level, --vehicle and --sky need --mode M", "validate-levels", "--level", "2")]
    [InlineData("--digest goes with validate-levels", "--mode", "0", "--digest")]
    [InlineData("--special and --mode cannot be used together", "validate-levels", "--special", "--mode", "0")]
    [InlineData("--time-scale wants a number from 0.25 to 1", "--time-scale", "0.2")]
    [InlineData("--time-scale wants a number from 0.25 to 1", "--time-scale", "1.5")]
    [InlineData("--time-scale wants a number from 0.25 to 1", "--time-scale", "slow")]
    [InlineData("--time-scale goes with playing the game", "validate-levels", "--time-scale", "0.5")]
    [InlineData("--scene and --mode cannot be used together", "--scene", "Showcase", "--mode", "0")]
    [InlineData("--scene and --mode cannot be used together", "--mode", "0", "--scene", "Showcase")]
    public void Refuses_bad_command_lines_with_a_reason(string reason, params string[] args)
    {
        var result = OptionParser.Parse(args);
        Assert.False(result.Ok);
        // A refusal must leave no options behind, so a caller cannot go on with a half-read
        // command line.
        Assert.Null(result.Options);
        // Only the start of the message is compared, so it may go on with details, such as the
        // value that was given, without breaking these rows.
        Assert.StartsWith(reason, result.Error);
    }

    [Fact]
    public void Usage_lists_every_option()
    {
        var usage = OptionParser.Usage();
        // The loop runs over the parser's own table, so a new option that is left out of the usage
        // text fails here without a change to the test.
        foreach (var o in OptionParser.Options) Assert.Contains(o.Name, usage);
    }

    /// <summary>
    /// The rows cover an unknown option, a scene name that does not exist and a malformed number;
    /// they must share one exit code.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--scene", "NoSuchScene")]
    [InlineData("--frames", "x")]
    public void The_program_exits_with_code_2_on_a_bad_command_line(params string[] args)
    {
        // The old writer is kept so that the finally block can put it back even when the assertion
        // throws. Otherwise later tests would write to a captured writer that is disposed when
        // this method ends.
        var oldError = Console.Error;
        using var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            // Main is called as a plain method in this process, so its return value stands for the
            // exit code and its messages go to the redirected writer.
            Assert.Equal(2, Program.Main(args));
        }
        finally
        {
            Console.SetError(oldError);
        }
        Assert.Contains("stuntline:", captured.ToString());
    }
}
