/*
 * Tests which addresses SystemLinks passes to the desktop's handler program and what it does when
 * that program fails to start. A delegate given to the constructor stands in for starting a
 * process, so nothing is launched, and a recording sink captures what is logged.
 */
using System.ComponentModel;
using System.Diagnostics;
using Stuntline.Engine.Platform;
using Stuntline.Engine.Tests.Support;

namespace Stuntline.Engine.Tests.Platform;

[Collection(SharedLogCollection.Name)]
public class SystemLinksTests
{
    [Theory]
    [InlineData("https://example.com/game?id=1&ref=menu", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("market://details?id=com.example.game", true)]
    [InlineData("itms-apps://apps.example.com/app/id123", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("relative/page.html", false)]
    [InlineData("--help", false)]
    [InlineData("http://", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    public void Only_web_and_store_addresses_reach_the_handler(string url, bool opened)
    {
        var started = new List<ProcessStartInfo>();
        var links = new SystemLinks(s =>
        {
            started.Add(s);
            return true;
        });
        // The sink has to be registered before OpenUrl runs, or the refusal would be missed.
        using var log = new RecordingLogSink();

        Assert.Equal(opened, links.OpenUrl(url));

        if (opened)
        {
            var start = Assert.Single(started);
            Assert.False(start.UseShellExecute);
            Assert.Equal(SystemLinks.HandlerProgram(), start.FileName);
            // The address must arrive unchanged as a single argument, so characters such as & and
            // ? are not split or interpreted by a shell.
            Assert.Equal([url], start.ArgumentList);
        }
        else
        {
            Assert.Empty(started);
            Assert.Contains(log.Lines, l => l.Contains("Refused", StringComparison.Ordinal) && l.Contains($"\"{url}\"", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_handler_that_cannot_start_is_logged_not_thrown()
    {
        using var log = new RecordingLogSink();
        // Two kinds of failure are covered: a start that throws and one that returns false. Both
        // must give false and a log line naming the address.
        var missing = new SystemLinks(_ => throw new Win32Exception(2, "No such file or directory"));
        var silent = new SystemLinks(_ => false);

        Assert.False(missing.OpenUrl("https://example.com/a"));
        Assert.False(silent.OpenUrl("https://example.com/b"));

        Assert.Contains(log.Lines, l => l.Contains("example.com/a", StringComparison.Ordinal) && l.Contains("No such file", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Contains("example.com/b", StringComparison.Ordinal));
    }
}
