namespace Stuntline.Engine.Tests.Support;

/// <summary>
/// Tests that use the process-wide log (its sinks, level or file) run one at a time, so one test's
/// lines never land in another's recording.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedLogCollection
{
    public const string Name = "Shared log";
}
