namespace Stuntline.Engine.Logging;

public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
    None = 4,
}

/// <summary>A destination for log lines. Called from any thread; implementations lock as needed.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>
/// The program's one logger. Thread-safe. Lines below <see cref="MinimumLevel"/> are dropped.
/// With no sink added, lines go to standard error.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static volatile ILogSink[] sinks = [];
    private static ILogSink[] configured = [];

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>
    /// Sets up the program's logging, once at start: lines at <paramref name="level"/> and above go to
    /// the console and, when <paramref name="dataFolder"/> is given, to a rotated <c>stuntline.log</c>
    /// in it. Replaces the sinks of an earlier call (closing its file); sinks added with
    /// <see cref="AddSink"/> stay.
    /// </summary>
    public static void Configure(LogLevel level, string? dataFolder)
    {
        var made = new List<ILogSink> { new ConsoleLogSink() };
        if (dataFolder is not null) made.Add(new RotatingFileLogSink(dataFolder));
        ILogSink[] old;
        lock (Gate)
        {
            old = configured;
            configured = [.. made];
            sinks = [.. sinks.Where(s => Array.IndexOf(old, s) < 0), .. made];
            MinimumLevel = level;
        }
        foreach (var s in old) (s as IDisposable)?.Dispose();
    }

    /// <summary>Closes the sinks <see cref="Configure"/> made (on quit); later lines go to standard error.</summary>
    public static void Shutdown()
    {
        ILogSink[] old;
        lock (Gate)
        {
            old = configured;
            configured = [];
            sinks = sinks.Where(s => Array.IndexOf(old, s) < 0).ToArray();
        }
        foreach (var s in old) (s as IDisposable)?.Dispose();
    }

    /// <summary>Reads a <c>--log-level</c> value: debug, info, warning (or warn), error, none; any case.</summary>
    public static bool TryParseLevel(string? text, out LogLevel level)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "debug": level = LogLevel.Debug; return true;
            case "info": level = LogLevel.Info; return true;
            case "warning" or "warn": level = LogLevel.Warning; return true;
            case "error": level = LogLevel.Error; return true;
            case "none": level = LogLevel.None; return true;
            default: level = LogLevel.Info; return false;
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) sinks = sinks.Where(s => s != sink).ToArray();
    }

    public static void ClearSinks()
    {
        lock (Gate) sinks = [];
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel || level == LogLevel.None) return;
        var line = $"{DateTime.Now:HH:mm:ss.fff} {Label(level)} {message}";
        var current = sinks;
        if (current.Length == 0)
        {
            Console.Error.WriteLine(line);
            return;
        }
        foreach (var s in current)
        {
            try
            {
                s.Write(level, line);
            }
            catch (Exception)
            {
                // Logging must never take the game down: a full disk or a broken sink loses the line only.
            }
        }
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Debug => "DBG",
        LogLevel.Info => "INF",
        LogLevel.Warning => "WRN",
        _ => "ERR",
    };
}
