namespace Stuntline.Engine.Tests.Support;

/// <summary>
/// Tests that change the process-wide text size run alone, so no other test lays out text at
/// a size it did not ask for.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedTextScaleCollection
{
    public const string Name = "Shared text size";
}
