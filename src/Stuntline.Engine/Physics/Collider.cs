using System.Numerics;
using Jitter2.Collision.Shapes;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Physics;

/// <summary>
/// A collision shape on an object. It belongs to the nearest <see cref="Rigidbody"/> on its object or
/// a parent; without one it is static. It takes part in the world while it is enabled and its object
/// is active: disabling or deactivating takes it out, enabling puts it back.
/// </summary>
/// <remarks>
/// Main thread only. The shape is built from the object's scale and its pose relative to the rigid
/// body when it enters the world; changing a shape property rebuilds it at once.
/// </remarks>
public abstract class Collider : Component
{
    private static int nextId;

    private bool isTrigger;
    private float friction = 0.6f;
    private float bounciness;
    private Vector3 center;

    internal readonly int Id = Interlocked.Increment(ref nextId);

    /// <summary>The world body this collider's shapes are on while it is in the world.</summary>
    internal PhysicsBody? Body;

    /// <summary>The shapes made for this collider while it is in the world.</summary>
    internal readonly List<RigidBodyShape> Shapes = new();

    /// <summary>A trigger reports overlaps but never pushes anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>Coefficient of friction (0 slides freely). Default 0.6. A contact uses the average of its two colliders'.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Friction must be 0 or more.");
            friction = value;
            Body?.ApplyMaterial();
        }
    }

    /// <summary>Bounciness from 0 (no bounce) to 1 (elastic). Default 0. A contact uses the average of its two colliders'.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            if (value is < 0f or > 1f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Bounciness runs from 0 to 1.");
            bounciness = value;
            Body?.ApplyMaterial();
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            Rebuild();
        }
    }

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Owner;

    /// <summary>True while the collider's shapes are in the world.</summary>
    public bool IsInWorld => Body != null;

    /// <summary>World-space bounds of the collider while it is in the world; empty otherwise.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shapes.Count == 0) return default;
            var box = Shapes[0].WorldBoundingBox;
            var min = (Vector3)box.Min;
            var max = (Vector3)box.Max;
            for (int i = 1; i < Shapes.Count; i++)
            {
                var b = Shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, b.Min);
                max = Vector3.Max(max, b.Max);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    protected override void OnEnable() => Host.Physics.AddCollider(this);
    protected override void OnDisable() => Host.Physics.RemoveCollider(this);

    /// <summary>Puts the collider's shapes back into the world after a shape property changed.</summary>
    protected void Rebuild()
    {
        if (Body == null) return;
        var world = Host.Physics;
        world.RemoveCollider(this);
        if (IsActiveAndEnabled) world.AddCollider(this);
    }

    /// <summary>
    /// Makes the shapes of this collider. <paramref name="toBody"/> maps the object's local space
    /// (scale included) into the body's frame, whose origin is the body's centre of mass.
    /// </summary>
    internal abstract void CreateShapes(Matrix4x4 toBody, List<RigidBodyShape> into);

    /// <summary>The collider as one box in the frame of a moving body; null for any other shape.</summary>
    internal virtual BodyBox? DescribeBox(Matrix4x4 toBody) => null;

    /// <summary>On a moving body, the box this collider is, as its body's shapes were last made.</summary>
    internal BodyBox? BoxOnBody;

    /// <summary>Where that box is and how it moves at the start of the current step.</summary>
    internal BoxReach Reach;

    /// <summary>True for shapes that have no volume (triangle meshes) and so carry no mass.</summary>
    internal virtual bool IsHollow => false;
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y && point.Z >= Min.Z && point.Z <= Max.Z;
}
