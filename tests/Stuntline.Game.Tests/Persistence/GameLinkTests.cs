/*
 * Runs a GameLink component in a headless host over in-memory platform services, then reads the
 * recorded links: an https address reaches the platform, while a file address and an empty one
 * leave the list empty.
 */
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Platform;
using Stuntline.Engine.Scenes;
using Stuntline.Game.Persistence;

namespace Stuntline.Game.Tests.Persistence;

public sealed class GameLinkTests
{
    [Theory]
    [InlineData("https://example.com/stuntline", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void OpenLinkHandsOnlyWebAndStoreAddressesToThePlatform(string address, bool opened)
    {
        var platform = PlatformServices.InMemory();
        var host = new HeadlessHost(new SceneCatalog().Add("Menu", _ => { }), platform);
        var link = host.Start().CreateObject("RateBtn").AddComponent<GameLink>();
        link.gameLink = address;

        link.OpenLink();

        Assert.Equal(opened ? [address] : [], ((RecordingLinks)platform.Links).Opened);
    }
}
