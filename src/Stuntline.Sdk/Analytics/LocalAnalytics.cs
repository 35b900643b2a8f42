using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Stuntline.Engine.Logging;
using Stuntline.Sdk.Hosting;

namespace Stuntline.Sdk.Analytics;

/// <summary>
/// The local stand-in for an analytics service: each event becomes one JSON line
/// (<c>{"time": ISO-8601 UTC, "name": …, "parameter": …, "value": …}</c>) in its writer, normally
/// <c>analytics.jsonl</c> in the data folder. Before collection is enabled and consent is given, or
/// after consent is withdrawn, events are dropped and nothing is written. Main thread only.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private readonly SdkRuntime runtime;
    private readonly IEventLineWriter writer;
    private readonly Func<DateTime> utcNow;
    private readonly Dictionary<string, string> userProperties = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> buffer = new(256);

    public LocalAnalytics(SdkRuntime runtime, IEventLineWriter writer, Func<DateTime>? utcNow = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(writer);
        this.runtime = runtime;
        this.writer = writer;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public bool CollectionEnabled { get; private set; }
    public bool ConsentGranted { get; private set; }
    public IReadOnlyDictionary<string, string> UserProperties => userProperties;

    /// <summary>Events dropped for want of collection or consent.</summary>
    public int Dropped { get; private set; }

    public void CheckAndFixDependencies(Action<DependencyStatus> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        runtime.After(runtime.Settings.ServiceCheckSeconds, () => done(DependencyStatus.Available));
    }

    public void SetCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void SetConsent(bool granted) => ConsentGranted = granted;

    public void LogEvent(string name, string parameterName, string parameterValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!CollectionEnabled || !ConsentGranted)
        {
            Dropped++;
            return;
        }
        writer.WriteLine(Line(utcNow(), name, parameterName ?? "", parameterValue ?? ""));
    }

    public void SetUserProperty(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (CollectionEnabled && ConsentGranted) userProperties[name] = value ?? "";
    }

    private string Line(DateTime time, string name, string parameter, string value)
    {
        buffer.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("name", name);
            json.WriteString("parameter", parameter);
            json.WriteString("value", value);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}

/// <summary>Event lines appended to a file in the data folder, rotated like the log (1 MB, three old files).</summary>
public sealed class RotatedEventFile : IEventLineWriter, IDisposable
{
    private readonly RotatingFileLogSink file;

    public RotatedEventFile(string folder, string fileName = LocalAnalytics.FileName) => file = new RotatingFileLogSink(folder, fileName);

    public string Path => file.Path;

    public void WriteLine(string line) => file.Write(LogLevel.Info, line);

    public void Dispose() => file.Dispose();
}

/// <summary>Event lines kept in memory (tests).</summary>
public sealed class RecordedEventLines : IEventLineWriter
{
    public List<string> Lines { get; } = new();

    public void WriteLine(string line) => Lines.Add(line);
}
