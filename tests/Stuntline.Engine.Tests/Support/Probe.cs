/*
 * Gives the engine tests their common pieces: a component that logs its callbacks, one that can
 * own sequences and calls, and hosts that are already started. A test usually takes a host from
 * Hosts, adds these components to its active scene and then steps frames.
 */
using System.Collections;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Scenes;

namespace Stuntline.Engine.Tests.Support;

/// <summary>Records its lifecycle calls into a shared journal.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// A probe writes to its own list until a test assigns another; giving several probes one list
    /// shows their calls in a single order.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "p";

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected override void OnCreate() => Note("create");
    protected override void OnEnable() => Note("enable");
    protected override void OnStart() => Note("start");
    protected override void OnFixedStep() => Note("fixed");
    protected override void OnUpdate() => Note("update");
    protected override void OnLateUpdate() => Note("late");
    protected override void OnDisable() => Note("disable");
    protected override void OnDestroy() => Note("destroy");
}

/// <summary>Runs a routine supplied by the test.</summary>
public sealed class Runner : Component
{
    public IEnumerator Run(Func<IEnumerator> routine) => routine();
}

public static class Hosts
{
    /// <summary>A headless host with the given scenes, started in the first.</summary>
    public static HeadlessHost Started(params (string Name, Action<Scene> Build)[] scenes)
    {
        var catalog = new SceneCatalog();
        // The order of the arguments matters, since the host starts in the scene added first.
        foreach (var (name, build) in scenes) catalog.Add(name, build);
        var host = new HeadlessHost(catalog);
        host.Start();
        return host;
    }

    public static HeadlessHost Empty() => Started(("Empty", _ => { }));
}
