using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Physics;

/// <summary>
/// Puts its object under physics: gravity, forces and contacts move it, and the object's transform
/// follows. The colliders on its object and children (down to the next rigid body) are its shape.
/// Writing the object's transform, <see cref="Position"/> or <see cref="Rotation"/> teleports it.
/// </summary>
/// <remarks>
/// Main thread only. Forces added between steps are applied at the start of the next physics step.
/// Velocities are world-space, metres and radians per second.
/// </remarks>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private RigidbodyConstraints constraints;
    private CollisionDetectionMode collisionDetection;
    private Vector3? centerOfMass;

    // State kept while the body is out of the world, pushed in when it enters.
    private Vector3 velocity;
    private Vector3 angularVelocity;

    internal PhysicsBody? Body;

    // Forces gathered between steps, as impulses (N·s) and angular impulses (N·m·s), world space.
    internal Vector3 PendingImpulse;
    internal Vector3 PendingAngularImpulse;
    internal Vector3 PendingAngularVelocityChange;
    internal Vector3? KinematicTargetPosition;
    internal Quaternion? KinematicTargetRotation;

    /// <summary>Mass in kilograms (above 0). Default 1.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be above 0 and finite.");
            mass = value;
            Body?.UpdateMass();
        }
    }

    /// <summary>Linear drag: each step the velocity is divided by (1 + drag × step). Default 0.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Drag must be 0 or more.");
            drag = value;
        }
    }

    /// <summary>Angular drag, applied the same way to the angular velocity. Default 0.05.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Angular drag must be 0 or more.");
            angularDrag = value;
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            if (useGravity == value) return;
            useGravity = value;
            Body?.ApplySettings();
        }
    }

    /// <summary>A kinematic body is moved only by the game (transform, <see cref="MovePosition"/>) and pushes dynamic ones.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            Body?.ApplySettings();
        }
    }

    /// <summary>World axes the body may not move along or turn about. Its pose can still be set directly.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            if (constraints == value) return;
            constraints = value;
            Body?.ApplySettings();
        }
    }

    /// <summary>Interpolate draws the object between the last two steps, for smooth motion at any frame rate.</summary>
    public RigidbodyInterpolation Interpolation { get; set; }

    /// <summary>Continuous keeps fast bodies (cars at stunt speed) from passing through thin roads.</summary>
    public CollisionDetectionMode CollisionDetection
    {
        get => collisionDetection;
        set
        {
            collisionDetection = value;
            Body?.ApplySettings();
        }
    }

    /// <summary>World-space velocity, m/s.</summary>
    public Vector3 Velocity
    {
        get => Body?.Velocity ?? velocity;
        set
        {
            if (!Accepts(value, "velocity")) return;
            velocity = value;
            Body?.SetVelocity(value);
        }
    }

    /// <summary>World-space angular velocity, rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity ?? angularVelocity;
        set
        {
            if (!Accepts(value, "angular velocity")) return;
            angularVelocity = value;
            Body?.SetAngularVelocity(value);
        }
    }

    /// <summary>Length of <see cref="Velocity"/>, m/s.</summary>
    public float Speed => Velocity.Length();

    /// <summary>The object's world position as physics has it (not the drawn, interpolated one). Setting it teleports.</summary>
    public Vector3 Position
    {
        get => Body?.ObjectPosition ?? Transform.Position;
        set
        {
            if (!Accepts(value, "position")) return;
            KinematicTargetPosition = null;
            if (Body != null) Body.Teleport(value, null);
            else Transform.Position = value;
        }
    }

    /// <summary>The object's world rotation as physics has it. Setting it teleports.</summary>
    public Quaternion Rotation
    {
        get => Body?.ObjectRotation ?? Transform.Rotation;
        set
        {
            KinematicTargetRotation = null;
            value = Quaternion.Normalize(value);
            if (Body != null) Body.Teleport(null, value);
            else Transform.Rotation = value;
        }
    }

    /// <summary>
    /// Centre of mass in the object's local space. By default it is worked out from the colliders;
    /// setting it fixes it there (cars set it low to stay upright).
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass ?? Body?.AutoCenterOfMass ?? Vector3.Zero;
        set
        {
            centerOfMass = value;
            Body?.Rebuild();
        }
    }

    /// <summary>Goes back to the centre of mass worked out from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        centerOfMass = null;
        Body?.Rebuild();
    }

    internal Vector3? FixedCenterOfMass => centerOfMass;

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body?.CenterPosition ?? Transform.TransformPoint(CenterOfMass);

    /// <summary>True while the body rests and is not simulated; anything that moves it wakes it.</summary>
    public bool IsSleeping => Body != null && !Body.IsAwake;

    /// <summary>True while the body is in the physics world (enabled, on an active object).</summary>
    public bool IsInWorld => Body != null;

    public void WakeUp() => Body?.Disturb();

    /// <summary>Puts the body to sleep at once; it wakes when touched, moved or pushed.</summary>
    public void Sleep() => Body?.Sleep();

    /// <summary>
    /// Moves the body to <paramref name="position"/> over the next step: a kinematic body travels
    /// there (pushing what is in the way); a dynamic one is teleported.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!Accepts(position, nameof(position))) return;
        if (isKinematic && Body != null) KinematicTargetPosition = position;
        else Position = position;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> over the next step (kinematic) or at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (isKinematic && Body != null) KinematicTargetRotation = Quaternion.Normalize(rotation);
        else Rotation = rotation;
    }

    /// <summary>Adds a world-space force at the centre of mass (see <see cref="ForceMode"/>).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Accepts(force, nameof(force))) return;
        PendingImpulse += ToImpulse(force, mode);
        Body?.Disturb();
    }

    /// <summary>Adds a force given in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a world-space torque (N·m for <see cref="ForceMode.Force"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Accepts(torque, nameof(torque))) return;
        switch (mode)
        {
            // Mass-free modes ask for the change of angular velocity itself.
            case ForceMode.Acceleration: PendingAngularVelocityChange += torque * Time.FixedDeltaTime; break;
            case ForceMode.VelocityChange: PendingAngularVelocityChange += torque; break;
            case ForceMode.Force: PendingAngularImpulse += torque * Time.FixedDeltaTime; break;
            default: PendingAngularImpulse += torque; break;
        }
        Body?.Disturb();
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Adds a world-space force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Accepts(force, nameof(force)) || !Accepts(position, nameof(position))) return;
        var impulse = ToImpulse(force, mode);
        PendingImpulse += impulse;
        PendingAngularImpulse += Vector3.Cross(position - WorldCenterOfMass, impulse);
        Body?.Disturb();
    }

    /// <summary>Velocity of the body at a world point, rotation included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    private Vector3 ToImpulse(Vector3 force, ForceMode mode) => mode switch
    {
        ForceMode.Force => force * Time.FixedDeltaTime,
        ForceMode.Acceleration => force * (mass * Time.FixedDeltaTime),
        ForceMode.VelocityChange => force * mass,
        _ => force,
    };

    private bool Accepts(Vector3 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        Logging.Log.Warn($"Rigidbody on '{GameObject.Name}': ignored a {what} that is not finite ({v}).");
        return false;
    }

    /// <summary>Velocities to carry into a new world body.</summary>
    internal (Vector3 Linear, Vector3 Angular) StoredVelocities => (velocity, angularVelocity);

    internal void StoreVelocities(Vector3 linear, Vector3 angular)
    {
        velocity = linear;
        angularVelocity = angular;
    }

    protected override void OnEnable() => Host.Physics.AddRigidbody(this);
    protected override void OnDisable() => Host.Physics.RemoveRigidbody(this);
}
