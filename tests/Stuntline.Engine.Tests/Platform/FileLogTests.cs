/*
 * Checks that the rotating log file keeps its lines whole and in order, and that logging trouble
 * never reaches the game. Most tests write through a RotatingFileLogSink in a temporary folder,
 * dispose it, and only then read the files back. The failure test also registers a throwing sink
 * with the shared Log, and the last test covers parsing level names.
 */
using Stuntline.Engine.Logging;
using Stuntline.Engine.Tests.Support;

namespace Stuntline.Engine.Tests.Platform;

/// <summary>
/// Log is shared by the whole process, and tests in one xUnit collection do not run in parallel, so
/// sinks added here cannot disturb the other tests in it.
/// </summary>
[Collection(SharedLogCollection.Name)]
public sealed class FileLogTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void The_log_rotates_keeping_the_newest_old_files()
    {
        using (var sink = new RotatingFileLogSink(temp.Path, maxBytes: 100, keptFiles: 3))
        {
            // 40 bytes a line: two lines fit in each file.
            for (int i = 0; i < 10; i++) sink.Write(LogLevel.Info, $"line {i:D2} ".PadRight(39, '.'));
        }

        Assert.Equal(["stuntline.log", "stuntline.log.1", "stuntline.log.2", "stuntline.log.3"], temp.FileNames());
        string Lines(string name) => string.Join(",", File.ReadAllLines(Path.Combine(temp.Path, name)).Select(l => l[5..7]));
        Assert.Equal("08,09", Lines("stuntline.log"));
        Assert.Equal("06,07", Lines("stuntline.log.1"));
        Assert.Equal("02,03", Lines("stuntline.log.3"));
    }

    [Fact]
    public async Task A_pipe_in_place_of_the_log_is_replaced_instead_of_blocking_the_game()
    {
        if (!OperatingSystem.IsLinux()) return;
        var log = Path.Combine(temp.Path, "stuntline.log");
        using (var make = System.Diagnostics.Process.Start("mkfifo", log)) await make.WaitForExitAsync();

        using (var sink = new RotatingFileLogSink(temp.Path))
            await Task.Run(() => sink.Write(LogLevel.Info, "after the pipe")).WaitAsync(TimeSpan.FromSeconds(20));

        // Finding the text with an ordinary read shows that the pipe gave way to a regular file.
        Assert.Equal(["after the pipe"], File.ReadAllLines(log));
    }

    [Fact]
    public void Lines_from_many_threads_arrive_whole()
    {
        using (var sink = new RotatingFileLogSink(temp.Path))
        {
            Parallel.For(0, 8, t =>
            {
                for (int i = 0; i < 200; i++) sink.Write(LogLevel.Info, $"thread {t} line {i} " + new string('x', 50));
            });
        }

        var lines = File.ReadAllLines(Path.Combine(temp.Path, "stuntline.log"));
        // 8 threads times 200 lines. All of them must fit in one file, so the sink's default size
        // limit has to stay above roughly 110 KB or rotation would lower this count.
        Assert.Equal(1600, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^thread \d line \d+ x{50}$", l));
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_never_throws()
    {
        // A file where the folder should be: every open fails, as on a full or read-only disk.
        var blocked = Path.Combine(temp.Path, "blocked");
        File.WriteAllText(blocked, "");
        using var sink = new RotatingFileLogSink(blocked);

        // The second write checks that the sink still swallows errors after its first failure.
        sink.Write(LogLevel.Error, "lost");
        sink.Write(LogLevel.Error, "lost too");
        var throwing = new ThrowingSink();
        Log.AddSink(throwing);
        try
        {
            Log.Error("still fine");
        }
        finally
        {
            // Without this the throwing sink would stay registered for every later test in the
            // process.
            Log.RemoveSink(throwing);
        }
    }

    [Theory]
    [InlineData("debug", LogLevel.Debug)]
    [InlineData("INFO", LogLevel.Info)]
    [InlineData("warn", LogLevel.Warning)]
    [InlineData("Warning", LogLevel.Warning)]
    [InlineData("error", LogLevel.Error)]
    [InlineData("none", LogLevel.None)]
    public void Log_levels_parse_from_the_command_line(string text, LogLevel expected)
    {
        Assert.True(Log.TryParseLevel(text, out var level));
        Assert.Equal(expected, level);
        Assert.False(Log.TryParseLevel("loud", out _));
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string line) => throw new UnauthorizedAccessException("read-only");
    }
}
