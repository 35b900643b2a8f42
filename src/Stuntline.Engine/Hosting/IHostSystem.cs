namespace Stuntline.Engine.Hosting;

/// <summary>
/// A per-host service that takes part in the frame (the UI's input routing, tween clocks, animators).
/// Get one with <see cref="GameHost.GetSystem{T}"/>; it lives as long as the host. Main thread only.
/// </summary>
public interface IHostSystem
{
    /// <summary>After input, posted work and start calls; before physics.</summary>
    void EarlyUpdate() { }

    /// <summary>After the components' update calls, sequences and delayed calls; before after-update calls.</summary>
    void Update() { }

    /// <summary>After the after-update calls, before drawing.</summary>
    void LateFrame() { }
}
