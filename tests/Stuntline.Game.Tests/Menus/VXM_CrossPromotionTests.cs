/*
 * Checks the cross-promotion widget from the raw XML list to the store link it opens. Each test
 * fills in-memory resources through World, creates one or more widgets in a headless host, steps
 * simulated time and reads the name, panels, links and requested paths. A widget shows its first
 * game one second after it starts and then changes at its repeat rate, so the times stepped are
 * chosen to fall just past those changes. The lists read are kept in static state that outlasts a
 * scene.
 */
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Platform;
using Stuntline.Engine.Scenes;
using Stuntline.Engine.UI;
using Stuntline.Game.Menus;
using Stuntline.Game.Tests.Support;

namespace Stuntline.Game.Tests.Menus;

public class VXM_CrossPromotionTests : GameStateTest
{
    private const string ThreeGames = """
        <?xml version="1.0"?>
        <games>
          <game><name>One</name><bundleid>com.a.one</bundleid><appid>1</appid></game>
          <game><name>Two</name><bundleid>com.a.two</bundleid><appid>2</appid></game>
          <game><name>Three</name><bundleid>com.a.three</bundleid><appid>3</appid></game>
        </games>
        """;

    /// <summary>
    /// Hosts one test's widgets and keeps hold of the in-memory resources and recorded links, so
    /// that a test can see what was asked for and what was opened.
    /// </summary>
    private sealed class World
    {
        /// <summary>
        /// The lists are stored before the host starts. Passing null for an account stores no text
        /// at all, which is the missing-list case, while an empty string still counts as a list
        /// that is there.
        /// </summary>
        public World(string? mintaro = ThreeGames, string? korvale = null)
        {
            var platform = PlatformServices.InMemory();
            Resources = (InMemoryResources)platform.Resources;
            Links = (RecordingLinks)platform.Links;
            if (mintaro != null) Resources.Texts["CrossPromotion/Developers/Mintaro"] = mintaro;
            if (korvale != null) Resources.Texts["CrossPromotion/Developers/Korvale"] = korvale;
            Resources.Images.Add("CrossPromotion/Icons/Mintaro/com.a.one");
            // Both scenes are empty; the second exists so that a test can leave the first and
            // create a widget anew.
            Host = new HeadlessHost(new SceneCatalog().Add("Menu", _ => { }).Add("Garage", _ => { }), platform);
            Host.Start();
        }

        public HeadlessHost Host { get; }
        public InMemoryResources Resources { get; }
        public RecordingLinks Links { get; }

        /// <summary>
        /// Settings are assigned after AddComponent, so they reach the widget only because it reads
        /// them no earlier than the next step. The panel is the widget's own root object, so hiding
        /// it also deactivates the object that carries the component.
        /// </summary>
        public VXM_CrossPromotion Widget(Developers account = Developers.Mintaro, Promo look = Promo.Banner, float rate = 5f, bool enabled = true)
        {
            var root = Host.Scenes.ActiveScene.CreateObject("Promo");
            var promo = root.AddComponent<VXM_CrossPromotion>();
            promo.Developr = account;
            promo.PromoType = look;
            promo.RepeatRate = rate;
            promo.EnabePromotion = enabled;
            promo.PromotionPanel = root;
            promo.BannerPanel = root.CreateChild("Banner");
            promo.FramePanel = root.CreateChild("Frame");
            promo.Icon_banner = promo.BannerPanel.AddComponent<UiImage>();
            promo.Icon_frame = promo.FramePanel.AddComponent<UiImage>();
            promo.Name_banner = promo.BannerPanel.CreateChild("Name").AddComponent<UiText>();
            // A marker text: if it is still there later, the widget has not written a name.
            promo.Name_banner.Text = "as laid out";
            return promo;
        }
    }

    [Fact]
    public void ThreeGamesCycleEveryFiveSecondsFromTheFirstSecond()
    {
        var w = new World();
        var promo = w.Widget();
        var shown = new List<(double Time, string Name)>();
        string? last = null;
        // 17.5 seconds take in the changes at 1, 6, 11 and 16 but stop short of the one at 21, so
        // exactly four are recorded.
        while (w.Host.Time.TimeSinceStart < 17.5)
        {
            w.Host.Step();
            // Only changes are recorded, with the time of the step that brought them; that is why
            // each may come up to 0.05 seconds late below.
            if (promo.PromoName != last) shown.Add((w.Host.Time.TimeSinceStart, last = promo.PromoName!));
        }
        Assert.Equal(["One", "Two", "Three", "One"], shown.Select(s => s.Name));
        double[] at = [1, 6, 11, 16];
        for (int i = 0; i < 4; i++) Assert.InRange(shown[i].Time, at[i], at[i] + 0.05);
        Assert.Equal("One", promo.Name_banner!.Text);
        Assert.NotNull(promo.Icon_banner!.Sprite);   // "One" has an icon; the others show none
    }

    [Fact]
    public void ATapBeforeTheFirstChangeOpensNothingAndAfterItOpensTheEscapedStorePage()
    {
        var w = new World();
        var promo = w.Widget(look: Promo.Frame);
        w.Host.Step();
        promo.OpenPromoGame();
        Assert.Empty(w.Links.Opened);
        // The first game appears at one second, so 1.1 is just past it; before that there is no
        // link for a tap to open.
        w.Host.StepSeconds(1.1f);
        promo.OpenPromoGame();
        Assert.Equal([VXM_CrossPromotion.StoreDetailsAddress + "com.a.one"], w.Links.Opened);
        Assert.Equal("as laid out", promo.Name_banner!.Text);   // the frame look writes no name
        Assert.True(promo.FramePanel!.ActiveSelf);
        Assert.False(promo.BannerPanel!.ActiveSelf);
    }

    [Fact]
    public void EachAccountShowsItsOwnListReadOncePerProcess()
    {
        var w = new World(korvale: """<games><game><name>K</name><bundleid>com.k.game</bundleid><appid>9</appid></game></games>""");
        var mintaro = w.Widget();
        var korvale = w.Widget(Developers.Korvale);
        w.Host.StepSeconds(1.1f);
        Assert.Equal(("One", "K"), (mintaro.PromoName, korvale.PromoName));
        Assert.True(VXM_CrossPromotion.Initialized);
        // Two accounts have been read, but the static list still holds the three games of Mintaro
        // and not the single one of Korvale.
        Assert.Equal(3, VXM_CrossPromotion.PromoGames.Count);   // the first account read

        w.Host.Scenes.LoadScene("Garage");
        w.Host.Step();
        w.Widget();
        w.Host.StepSeconds(1.1f);
        // Two widgets in two scenes used this account, so a single request shows that the second
        // was served from the list already read.
        Assert.Equal(1, w.Resources.Requested.Count(p => p == "CrossPromotion/Developers/Mintaro"));
    }

    [Fact]
    public void AnEmptyOrMissingListHidesTheWidgetAndRunsNoTimer()
    {
        // Two ways to have no games: a list without entries here, and an account with no stored
        // text below.
        var w = new World(mintaro: "<games/>");
        var promo = w.Widget();
        var missing = w.Widget(Developers.Quenby);
        w.Host.StepSeconds(3f);
        Assert.False(promo.PromotionPanel!.ActiveSelf);
        Assert.False(missing.PromotionPanel!.ActiveSelf);
        Assert.False(promo.IsAnyCallPending());
        Assert.Null(promo.PromoLink);
    }

    [Fact]
    public void DisabledPromotionStillReadsTheListButHidesTheWidget()
    {
        var w = new World();
        var promo = w.Widget(enabled: false);
        // Two seconds are past the moment when the first game would have appeared, so the missing
        // name is not merely a matter of timing.
        w.Host.StepSeconds(2f);
        Assert.False(promo.PromotionPanel!.ActiveSelf);
        Assert.True(VXM_CrossPromotion.Initialized);
        Assert.Null(promo.PromoName);
    }

    [Fact]
    public void ARepeatRateBelowASecondIsRaisedToOne()
    {
        var w = new World();
        var promo = w.Widget(rate: 0f);
        w.Host.StepSeconds(1.05f);
        Assert.Equal("One", promo.PromoName);
        // With the rate raised to 1 the changes fall at 1 and 2 seconds. The checks look at about
        // 1.05, 1.55 and 2.15, so a rate left at 0 would already have moved on by the second.
        w.Host.StepSeconds(0.5f);
        Assert.Equal("One", promo.PromoName);
        w.Host.StepSeconds(0.6f);
        Assert.Equal("Two", promo.PromoName);
    }

    /// <summary>
    /// Each row pairs a list with the names that must survive. A malformed bundle id or a missing
    /// field drops that game alone, as the row with "Ok" shows, while a document type or broken XML
    /// yields no games. A line break after an otherwise valid id does not cost the game its place.
    /// </summary>
    public static TheoryData<string, string[]> HostileLists => new()
    {
        { """<!DOCTYPE g [<!ENTITY a "aaaaaaaaaa"><!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;">]><g><game><name>&b;</name><bundleid>com.a.b</bundleid></game></g>""", [] },
        { """<!DOCTYPE g [<!ENTITY x SYSTEM "file:///etc/passwd">]><g><game><name>&x;</name><bundleid>com.a.b</bundleid></game></g>""", [] },
        { """<g><game><name>Up</name><bundleid>../../../etc/passwd</bundleid></game><game><name>Ok</name><bundleid>com.ok.game</bundleid></game></g>""", ["Ok"] },
        { """<g><game><name>Abs</name><bundleid>/etc/passwd</bundleid></game></g>""", [] },
        { """<g><game><name>Query</name><bundleid>com.a.b&amp;x=1</bundleid></game></g>""", [] },
        { """<g><game><name>Line</name><bundleid>com.a.b&#10;</bundleid></game></g>""", ["Line"] },
        { """<g><game><name>Last</name><bundleid>com.a.last</bundleid></game></g><!-- a comment last -->""", ["Last"] },
        { """<g><game><bundleid>com.a.noname</bundleid></game><game><name>NoBundle</name></game><note>text</note></g>""", [] },
        { """<g><game><name>Cut</name><bundleid>com.a""", [] },
        { "not xml at all", [] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(HostileLists))]
    public void HostileListsNeverCrashNorReadOutsideTheContent(string xml, string[] names)
    {
        var entries = VXM_CrossPromotion.ReadList(xml, "Test");
        Assert.Equal(names, entries.Select(e => e.Name));

        // The same text now goes through a running widget, since an id also takes part in the
        // resource paths asked for and in the store link.
        var w = new World(mintaro: xml);
        var promo = w.Widget();
        w.Host.StepSeconds(1.2f);
        Assert.All(w.Resources.Requested, p => Assert.True(FolderResources.IsSafeRelative(p), p));
        Assert.All(w.Resources.Requested, p => Assert.StartsWith("CrossPromotion/", p));
        // Only rows that keep a game have a link to check; each surviving id starts with "com.",
        // so the link must continue with it straight after the store address.
        if (names.Length > 0) Assert.StartsWith(VXM_CrossPromotion.StoreDetailsAddress + "com.", promo.PromoLink);
    }
}
