namespace Stuntline.Engine.Physics;

/// <summary>The host's physics world, stepped at the fixed step by the frame.</summary>
public sealed class PhysicsWorld
{
    private readonly GameHost host;

    internal PhysicsWorld(GameHost host) => this.host = host;

    internal GameHost Host => host;

    /// <summary>Advances the world by one fixed step (main thread, inside the physics phase).</summary>
    internal void Step(float dt)
    {
    }

    /// <summary>Delivers the trigger and collision notifications of the last step.</summary>
    internal void DispatchContacts()
    {
    }

    /// <summary>Places drawn poses between the last two steps.</summary>
    internal void Interpolate(float alpha)
    {
    }
}
