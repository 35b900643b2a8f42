/*
 * Checks how a UI panel's anchors leave room for an ad strip, and how a manager switches that
 * strip on and off with the banner. The panel tests set the static AdSafeArea.Sim, build a panel
 * on a headless screen and compare its anchors or its LastSafeArea. The last test uses a whole
 * services stage and lets the manager set Sim from the banner and the network state. As Sim is
 * static, the tests that do not set it first rely on it being None when they start.
 */
using System.Drawing;
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Logging;
using Stuntline.Engine.Scenes;
using Stuntline.Engine.UI;
using Stuntline.Game.Services;
using Stuntline.Game.Tests.Support;

namespace Stuntline.Game.Tests.Services;

public sealed class SafeAreaTests : GameStateTest
{
    private readonly HeadlessHost host = new(new SceneCatalog().Add("Menu", s => s.CreateObject("Root")));

    private AdSafeArea Panel(int width, int height, bool conformX = false, bool conformY = true, bool logging = false)
    {
        host.Screen.Resize(width, height);
        host.Start("Menu");
        var go = host.Scenes.ActiveScene.CreateObject("Panel");
        // The object stays inactive while the component is added and set up, so that its first
        // activation already sees these settings. Tests read the anchors right after this method
        // without stepping a frame, so activation itself must apply the area.
        go.SetActive(false);
        var area = go.AddComponent<AdSafeArea>();
        area.ConformX = conformX;
        area.ConformY = conformY;
        area.Logging = logging;
        go.SetActive(true);
        return area;
    }

    /// <summary>
    /// Expected anchors as minX, minY, maxX, maxY. On a screen 1080 high the strip takes 150
    /// pixels: 930 / 1080 = 0.8611111 is the upper edge with a top strip, and 150 / 1080 =
    /// 0.1388889 the lower edge with a bottom one.
    /// </summary>
    public static TheoryData<SimDevice, float, float, float, float> Strips => new()
    {
        { SimDevice.AdSpace_Top, 0f, 0f, 1f, 0.8611111f },
        { SimDevice.AdSpace_Bottom, 0f, 0.1388889f, 1f, 1f },
        { SimDevice.None, 0f, 0f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Strips))]
    public void A_2400_by_1080_screen_leaves_the_chosen_strip_free(SimDevice sim, float minX, float minY, float maxX, float maxY)
    {
        AdSafeArea.Sim = sim;
        var area = Panel(2400, 1080);

        Assert.Equal(minX, area.Panel!.AnchorMin.X, 5);
        Assert.Equal(minY, area.Panel.AnchorMin.Y, 5);
        Assert.Equal(maxX, area.Panel.AnchorMax.X, 5);
        Assert.Equal(maxY, area.Panel.AnchorMax.Y, 5);
    }

    [Fact]
    public void The_top_strip_area_is_150_pixels_and_keeps_its_full_width_even_when_conforming_across()
    {
        AdSafeArea.Sim = SimDevice.AdSpace_Top;
        var area = Panel(2400, 1080, conformX: true);

        Assert.Equal(new RectangleF(0, 0, 2400, 930), Round(area.LastSafeArea));
        Assert.Equal(new Vector2(1f, 0.8611111f), area.Panel!.AnchorMax);
    }

    [Fact]
    public void A_portrait_screen_with_a_strip_fits_the_whole_screen()
    {
        AdSafeArea.Sim = SimDevice.AdSpace_Top;
        // Sim still asks for a top strip here, but with the height above the width the anchors
        // must span 0 to 1.
        var area = Panel(1080, 2400);

        Assert.Equal(Vector2.Zero, area.Panel!.AnchorMin);
        Assert.Equal(Vector2.One, area.Panel.AnchorMax);
    }

    [Fact]
    public void The_panel_follows_a_resize_and_the_strip_coming_and_going_without_being_asked()
    {
        var area = Panel(1280, 720);
        Assert.Equal(Vector2.One, area.Panel!.AnchorMax);

        AdSafeArea.Sim = SimDevice.AdSpace_Top;
        host.Step();
        Assert.Equal(0.8611111f, area.Panel.AnchorMax.Y, 5);
        Assert.Equal(new RectangleF(0, 0, 1280, 620), Round(area.LastSafeArea));

        host.Screen.Resize(1920, 1080);
        host.Step();
        // The strip is 100 pixels at height 720 and 150 at 1080, so the anchor is 0.8611111 for
        // both. Only the area in pixels shows that the resize was noticed.
        Assert.Equal(new RectangleF(0, 0, 1920, 930), Round(area.LastSafeArea));

        AdSafeArea.Sim = SimDevice.None;
        host.Step();
        Assert.Equal(Vector2.One, area.Panel.AnchorMax);
    }

    [Fact]
    public void A_refresh_with_nothing_changed_applies_and_logs_nothing()
    {
        var area = Panel(1280, 720, logging: true);
        Assert.True(Logs.Has(LogLevel.Info, "New safe area applied to Panel: x=0, y=0, w=1280, h=720 on full extents w=1280, h=720"));
        // Logs already holds the line from the panel's creation, so a second sink, added
        // afterwards, is needed to see whether anything new is written.
        var probe = new RecordingLog();
        Log.AddSink(probe);
        try
        {
            area.Refresh();
            host.Step();
            Assert.False(probe.Contains("New safe area applied"));
        }
        finally
        {
            // The sink is registered globally and the base class removes just its own, so this one
            // must go even when the assertion fails.
            Log.RemoveSink(probe);
        }
    }

    [Fact]
    public void A_screen_of_zero_width_sets_nothing_until_it_has_a_size()
    {
        AdSafeArea.Sim = SimDevice.AdSpace_Top;
        var area = Panel(0, 0);
        var before = (area.Panel!.AnchorMin, area.Panel.AnchorMax);
        // With no screen size there is nothing to divide by, so the anchors must stay at their
        // untouched centre values instead of becoming invalid numbers.
        Assert.Equal((new Vector2(0.5f), new Vector2(0.5f)), before);

        host.Screen.Resize(1280, 720);
        host.Step();
        Assert.Equal(0.8611111f, area.Panel.AnchorMax.Y, 5);
    }

    [Fact]
    public void The_manager_reserves_the_top_strip_only_while_the_banner_is_on_screen_and_online()
    {
        var stage = new ServicesStage().Start();
        var manager = stage.Host.Scenes.ActiveScene.CreateObject("Safe Area").AddComponent<AdSafeAreaManager>();
        var bar = stage.Host.Scenes.ActiveScene.CreateObject("Bar");
        manager.adSpaceUI = bar;
        stage.Seconds(2.5f);
        Assert.Equal(SimDevice.None, AdSafeArea.Sim);

        stage.Ads.RequestAndShowBanner();
        stage.Seconds(0.5f);
        Assert.Equal(SimDevice.AdSpace_Top, AdSafeArea.Sim);
        Assert.True(bar.ActiveSelf);

        stage.Ads.HideBanner();
        // A single frame is enough here, so the manager has to notice the hidden banner by itself
        // on its next update.
        stage.Host.Step();
        Assert.Equal(SimDevice.None, AdSafeArea.Sim);
        Assert.False(bar.ActiveSelf);

        stage.Ads.RequestAndShowBanner();
        stage.Device.InternetReachability = Stuntline.Engine.Platform.NetworkReachability.NotReachable;
        stage.Host.Step();
        Assert.Equal(SimDevice.None, AdSafeArea.Sim);
    }

    /// <summary>
    /// Takes out the small float errors of the area arithmetic, so that rectangles can be compared
    /// exactly.
    /// </summary>
    private static RectangleF Round(RectangleF r) => new(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));
}
