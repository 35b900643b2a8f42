using Stuntline.Engine;
using Stuntline.Engine.Hosting;

namespace Stuntline.Content.Gameplay;

/// <summary>How a host was asked to run the gameplay: set by the program's switches and by level validation.</summary>
public sealed class LaunchSettings : IHostSystem
{
    /// <summary>The start cinematic hands the player's car to its autopilot instead of the player.</summary>
    public bool Autopilot { get; set; }

    public static LaunchSettings Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetSystem(static _ => new LaunchSettings());
    }
}
