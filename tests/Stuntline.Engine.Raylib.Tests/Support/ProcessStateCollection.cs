namespace Stuntline.Engine.Raylib.Tests.Support;

/// <summary>
/// Tests that run the program's own entry points in this process share its console, log and game
/// statics, so they run one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStateCollection
{
    public const string Name = "Process state";
}
