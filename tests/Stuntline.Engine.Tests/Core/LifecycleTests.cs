/*
 * Pins down the order in which a component hears of creation, enabling, start, frame updates,
 * disabling and destruction. Each test builds a headless host, attaches a Probe that writes its
 * callbacks into a list of strings, then steps the host by hand and checks that list. Comparing
 * whole sequences makes an extra callback fail as surely as a missing or misplaced one. Frames of
 * 0.001 s are used where no physics step is wanted, since a step needs 0.02 s.
 */
using Stuntline.Engine.Core;
using Stuntline.Engine.Tests.Support;

namespace Stuntline.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void ObjectBuiltAtLoadRunsTheWholeLifecycleInOrder()
    {
        var journal = new List<string>();
        // The journal is attached after AddComponent returns and still catches p.create, so
        // creation waits until the scene's build callback is done.
        var host = Hosts.Started(("A", s => s.CreateObject("x").AddComponent<Probe>().Journal = journal), ("B", _ => { }));

        Assert.Equal(["p.create", "p.enable"], journal);

        // A 0.02 s frame holds exactly one physics step.
        host.Step(1, 0.02f);
        Assert.Equal(["p.create", "p.enable", "p.start", "p.fixed", "p.update", "p.late"], journal);

        journal.Clear();
        host.Scenes.LoadScene("B");
        // The load waits for the frame: the old object still gets its update and late update, and
        // only then is it disabled and destroyed.
        host.Step(1, 0.001f);
        Assert.Equal(["p.update", "p.late", "p.disable", "p.destroy"], journal);
    }

    [Fact]
    public void InstantiatedTemplateGetsItsValuesBeforeCreationAndStartsNextFrame()
    {
        var host = Hosts.Empty();
        var journal = new List<string>();
        string? seenLabel = null;
        var template = new Stuntline.Engine.Scenes.ObjectTemplate("t", go =>
        {
            var p = go.AddComponent<Probe>();
            p.Journal = journal;
            p.Label = "made";
        });

        // The label set in the template's callback already shows in the first entry, which proves
        // that the callback ran before creation.
        var obj = host.Scenes.ActiveScene.Instantiate(template);
        seenLabel = journal.FirstOrDefault();
        Assert.Equal("made.create", seenLabel);
        Assert.Equal(["made.create", "made.enable"], journal);

        host.Step(1, 0.001f);
        Assert.Equal(["made.create", "made.enable", "made.start", "made.update", "made.late"], journal);
        Assert.False(obj.IsDestroyed);
    }

    [Fact]
    public void StartRunsOnlyWhileActiveAndEnabled()
    {
        var host = Hosts.Empty();
        var journal = new List<string>();
        var go = host.Scenes.ActiveScene.CreateObject("x");
        // Deactivated before the component is added, so that creation is held back until the first
        // activation.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.Journal = journal;
        p.Enabled = false;
        host.Step(2, 0.001f);
        Assert.Empty(journal);

        go.SetActive(true);
        host.Step(1, 0.001f);
        Assert.Equal(["p.create"], journal); // disabled: created, never started

        p.Enabled = true;
        host.Step(1, 0.001f);
        Assert.Equal(["p.create", "p.enable", "p.start", "p.update", "p.late"], journal);

        journal.Clear();
        // Switching off and on between frames does not cancel out: both callbacks are logged.
        go.SetActive(false);
        go.SetActive(true);
        host.Step(1, 0.001f);
        Assert.Equal(["p.disable", "p.enable", "p.update", "p.late"], journal); // start only once
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndDestroyIsDeferred()
    {
        var host = Hosts.Empty();
        var journal = new List<string>();
        var parent = host.Scenes.ActiveScene.CreateObject("parent");
        var child = parent.CreateChild("child");
        // Added to a live object: created and enabled before the journal is attached.
        var p = child.AddComponent<Probe>();
        p.Journal = journal;
        Assert.True(p.IsActiveAndEnabled);
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.False(p.IsActiveAndEnabled);
        Assert.Equal(["p.disable"], journal);

        parent.SetActive(true);
        // Destroy only marks the hierarchy; the child goes with its parent during the next frame.
        parent.Destroy();
        Assert.False(child.IsDestroyed);
        host.Step(1, 0.001f);
        Assert.True(child.IsDestroyed);
        Assert.Equal("p.destroy", journal[^1]);
        Assert.Null(host.Scenes.FindObject("child"));
    }

    [Fact]
    public void KeptObjectSurvivesAReplacingLoad()
    {
        var host = Hosts.Started(("A", s => s.CreateObject("kept")), ("B", s => s.CreateObject("fresh")));
        var kept = host.Scenes.FindObject("kept")!;
        var journal = new List<string>();
        kept.AddComponent<Probe>().Journal = journal;
        host.Scenes.KeepAcrossLoads(kept);
        // Not kept, so its destruction shows that the load really did clear the old scene.
        var other = host.Scenes.ActiveScene.CreateObject("gone");

        host.Scenes.LoadScene("B");
        host.Step(1, 0.001f);

        Assert.Equal("B", host.Scenes.ActiveScene.Name);
        Assert.False(kept.IsDestroyed);
        Assert.True(other.IsDestroyed);
        Assert.NotNull(host.Scenes.FindObject("fresh"));
        Assert.DoesNotContain("p.destroy", journal);
    }
}
