/*
 * Checks which events the local analytics writes and how it formats them. Lines go to an in-memory
 * recorder and the clock is fixed, so a whole line can be compared as text.
 */
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Scenes;
using Stuntline.Sdk.Analytics;
using Stuntline.Sdk.Hosting;

namespace Stuntline.Sdk.Tests.Analytics;

public sealed class LocalAnalyticsTests
{
    /// <summary>
    /// The clock's 10 ms appear in the expected line as .010, which shows that milliseconds are
    /// padded to three digits.
    /// </summary>
    private static LocalAnalytics Make(RecordedEventLines lines) =>
        new(SdkRuntime.Install(new HeadlessHost(new SceneCatalog()), SdkSettings.ForTests), lines, () => new DateTime(2026, 5, 6, 7, 8, 9, 10, DateTimeKind.Utc));

    [Fact]
    public void Writes_only_with_collection_enabled_and_consent_given()
    {
        var lines = new RecordedEventLines();
        var analytics = Make(lines);
        analytics.LogEvent("a", "a", "started");
        analytics.SetCollectionEnabled(true);
        analytics.LogEvent("b", "b", "started");
        analytics.SetConsent(true);
        analytics.LogEvent("c", "c", "started");
        analytics.SetConsent(false);
        analytics.LogEvent("d", "d", "started");

        Assert.Equal(["""{"time":"2026-05-06T07:08:09.010Z","name":"c","parameter":"c","value":"started"}"""], lines.Lines);
        // Events a, b and d are counted as dropped: a had neither switch on, b lacked consent, and
        // d came after consent was withdrawn.
        Assert.Equal(3, analytics.Dropped);
    }

    [Fact]
    public void Text_that_needs_escaping_stays_one_valid_line()
    {
        var lines = new RecordedEventLines();
        var analytics = Make(lines);
        analytics.SetCollectionEnabled(true);
        analytics.SetConsent(true);
        analytics.LogEvent("quote\"and\nnewline", "p", "v");

        var line = Assert.Single(lines.Lines);
        // A raw line break would split one event across two lines; parsing it back then shows that
        // the escaping lost nothing.
        Assert.DoesNotContain('\n', line);
        Assert.Equal("quote\"and\nnewline", System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("name").GetString());
    }
}
