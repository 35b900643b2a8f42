/*
 * Checks the order in which a scene search visits objects and what it leaves out, using labelled
 * probes in one small tree.
 */
using Stuntline.Engine.Tests.Support;

namespace Stuntline.Engine.Tests.Scenes;

public class FindTests
{
    [Fact]
    public void FindFirstWalksEachTreeDepthFirstAndSkipsWhatIsOff()
    {
        var host = Hosts.Started(("Level", s =>
        {
            var a = s.CreateObject("a");
            var hidden = s.CreateObject("hidden", a.Transform);
            hidden.AddComponent<Probe>().Label = "hidden";
            hidden.SetActive(false);
            // The inner call runs first, so mid is a's second child, after hidden, and deep sits
            // below mid.
            var deep = s.CreateObject("deep", s.CreateObject("mid", a.Transform).Transform);
            var off = deep.AddComponent<Probe>();
            off.Label = "off";
            off.Enabled = false;
            deep.AddComponent<Probe>().Label = "deep";
            s.CreateObject("b").AddComponent<Probe>().Label = "b";
        }));
        host.Step();

        // The disabled probe on deep is passed over, but the search goes on to the next probe on
        // the same object and does not leave for b.
        Assert.Equal("deep", host.Scenes.FindFirst<Probe>()!.Label);
        Assert.Equal("hidden", host.Scenes.FindFirst<Probe>(includeInactive: true)!.Label);
        Assert.Equal(host.Scenes.FindAll<Probe>(includeInactive: true)[0], host.Scenes.FindFirst<Probe>(includeInactive: true));
        Assert.Null(host.Scenes.FindFirst<Runner>());
    }
}
