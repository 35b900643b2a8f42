using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;

namespace Stuntline.Vehicles.Tests.Support;

/// <summary>Counts the times the car's body collider (not a wheel) starts touching something.</summary>
public sealed class BodyTouches : Component
{
    private readonly List<string> touched = [];

    /// <summary>Names of the objects the body struck, one entry per new contact.</summary>
    public IReadOnlyList<string> Touched => touched;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.ThisCollider is BoxCollider) touched.Add(collision.GameObject.Name);
    }
}
