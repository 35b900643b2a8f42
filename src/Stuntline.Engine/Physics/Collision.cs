using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Physics;

/// <summary>One point of a contact between two colliders.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>
/// A collision as seen by one side: <see cref="Collider"/> is the other side's collider. Passed to
/// <see cref="Component"/>'s collision callbacks on the main thread after the physics step; valid
/// beyond the call (it holds copies).
/// </summary>
public sealed class Collision
{
    internal Collision(Collider own, Collider other, Vector3 relativeVelocity, Vector3 impulse, ContactPoint[] contacts)
    {
        ThisCollider = own;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
        Contacts = contacts;
    }

    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; }

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;

    /// <summary>This side's velocity minus the other's at first touch (m/s); zero at an exit.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Total impulse the contact carried (N·s), as known when the event was made.</summary>
    public Vector3 Impulse { get; }

    /// <summary>Contact points at first touch, normals pointing from the other side towards this one; empty at an exit.</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; }

    public int ContactCount => Contacts.Count;

    public ContactPoint GetContact(int index) => Contacts[index];

    public override string ToString() => $"Collision {ThisCollider.Name} ↔ {Collider.Name}";
}
