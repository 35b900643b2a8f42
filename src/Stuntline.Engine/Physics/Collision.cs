using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Physics;

/// <summary>One point of a contact between two colliders.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>Up to four contact points, kept inline so a contact event needs no array.</summary>
internal struct ContactPoints
{
    public const int Max = 4;
    private ContactPoint p0, p1, p2, p3;

    public int Count { get; private set; }

    public void Add(ContactPoint p)
    {
        switch (Count)
        {
            case 0: p0 = p; break;
            case 1: p1 = p; break;
            case 2: p2 = p; break;
            case 3: p3 = p; break;
            default: return;
        }
        Count++;
    }

    public readonly ContactPoint this[int index] => (uint)index < (uint)Count
        ? index switch { 0 => p0, 1 => p1, 2 => p2, _ => p3 }
        : throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {Count} contact points.");
}

/// <summary>
/// A collision as seen by one side: <see cref="Collider"/> is the other side's collider. Passed to
/// <see cref="Component"/>'s collision callbacks on the main thread after the physics step. The
/// engine hands the same object to every callback: it is valid during the call only, so copy what
/// you keep.
/// </summary>
public sealed class Collision : IReadOnlyList<ContactPoint>
{
    private ContactPoints points;
    private bool flipped;

    internal Collision()
    {
        ThisCollider = Collider = null!;
    }

    internal void Set(Collider own, Collider other, Vector3 relativeVelocity, Vector3 impulse, in ContactPoints pointsForA, bool flip)
    {
        ThisCollider = own;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
        points = pointsForA;
        flipped = flip;
    }

    /// <summary>A copy of this collision to keep beyond the callback.</summary>
    public Collision Snapshot()
    {
        var copy = new Collision();
        copy.Set(ThisCollider, Collider, RelativeVelocity, Impulse, in points, flipped);
        return copy;
    }

    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; private set; }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; private set; }

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;

    /// <summary>This side's velocity minus the other's at first touch (m/s); zero at an exit.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Total impulse the contact carried (N·s), as known when the event was made.</summary>
    public Vector3 Impulse { get; private set; }

    /// <summary>Contact points at first touch, normals pointing from the other side towards this one; empty at an exit.</summary>
    public IReadOnlyList<ContactPoint> Contacts => this;

    public int ContactCount => points.Count;

    public ContactPoint GetContact(int index)
    {
        var p = points[index];
        return flipped ? p with { Normal = -p.Normal } : p;
    }

    int IReadOnlyCollection<ContactPoint>.Count => points.Count;

    ContactPoint IReadOnlyList<ContactPoint>.this[int index] => GetContact(index);

    IEnumerator<ContactPoint> IEnumerable<ContactPoint>.GetEnumerator()
    {
        for (int i = 0; i < points.Count; i++) yield return GetContact(i);
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => ((IEnumerable<ContactPoint>)this).GetEnumerator();

    public override string ToString() => $"Collision {ThisCollider.Name} ↔ {Collider.Name}";
}
