/*
 * Gives tests a clean set of game statics and recorders to inspect. The test framework makes a new
 * instance for each test, so the constructor resets the statics and plugs in the memory store,
 * analytics and log, and Dispose undoes this afterwards. The shared collection keeps such tests
 * from running side by side, which the statics could not stand.
 */
using Stuntline.Engine.Logging;
using Stuntline.Engine.Platform;
using Stuntline.Game.Persistence;
using Stuntline.Game.Services;

namespace Stuntline.Game.Tests.Support;

/// <summary>Tests that touch the game's static singletons run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string Name = "Game statics";
}

/// <summary>
/// Fresh game statics for each test: the save file in memory, analytics recorded, log lines kept.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public abstract class GameStateTest : IDisposable
{
    protected const string DataFolder = "/save";

    protected GameStateTest()
    {
        // The reset comes before the hooks below, so that it cannot undo them. The property
        // initialisers have already run, so the recorders exist by now.
        GameStatics.Reset();
        VXM_SaveLoad.UseStorage(Files, DataFolder);
        LogEvents.Target = Analytics;
        Log.AddSink(Logs);
    }

    protected InMemoryFileStore Files { get; } = new();
    protected RecordingAnalytics Analytics { get; } = new();
    protected RecordingLog Logs { get; } = new();

    protected static string SavePath => Path.Combine(DataFolder, VXM_SaveLoad.FileName);
    protected string SavedText => Files.Files[SavePath];

    /// <summary>Extra clean-up of a test class, run before the statics are reset.</summary>
    protected virtual void CleanUp()
    {
    }

    public void Dispose()
    {
        // Runs first, while the statics and the log sink are still in place for the subclass.
        CleanUp();
        Log.RemoveSink(Logs);
        GameStatics.Reset();
        GC.SuppressFinalize(this);
    }
}

public sealed class RecordingAnalytics : IAnalyticsTarget
{
    public List<(string Name, string Parameter, string Value)> Events { get; } = new();
    /// <summary>
    /// Evaluated again on each enumeration, so it also shows events recorded after it was fetched.
    /// </summary>
    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public void Event(string name, string parameterName, string parameterValue) => Events.Add((name, parameterName, parameterValue));
}

public sealed class RecordingLog : ILogSink
{
    /// <summary>
    /// Guards lines in the writer and in both searches, so a write from another thread cannot
    /// change the list during a search.
    /// </summary>
    private readonly object gate = new();
    private readonly List<(LogLevel Level, string Line)> lines = new();

    public void Write(LogLevel level, string line)
    {
        lock (gate) lines.Add((level, line));
    }

    public bool Has(LogLevel level, string fragment)
    {
        lock (gate) return lines.Any(l => l.Level == level && l.Line.Contains(fragment, StringComparison.Ordinal));
    }

    public bool Contains(string fragment)
    {
        lock (gate) return lines.Any(l => l.Line.Contains(fragment, StringComparison.Ordinal));
    }
}
