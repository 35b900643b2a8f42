namespace Stuntline.Vehicles.Tests.Support;

/// <summary>Tests that read or change the process-wide vehicle settings (modes, keys) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class VehicleSettingsCollection
{
    public const string Name = "Vehicle settings";
}
