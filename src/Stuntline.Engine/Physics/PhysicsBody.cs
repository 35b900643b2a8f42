using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Physics;

/// <summary>
/// One body of the physics library, owned by a <see cref="Rigidbody"/> (dynamic or kinematic) or by a
/// single static <see cref="Collider"/>. Its position is the centre of mass; the object's origin sits
/// at <see cref="ComLocal"/> back from it. Main thread only, except the read-only lookups the
/// library's filters use.
/// </summary>
internal sealed class PhysicsBody
{
    private readonly PhysicsWorld world;
    private readonly List<Collider> colliders = new();

    // Pose of the owning object as last read from or written to its transform; a difference before a
    // step means game code moved the object.
    private Vector3 syncedPosition;
    private Quaternion syncedRotation = Quaternion.Identity;

    // Object poses after the last two steps, for drawing in between.
    internal Vector3 PreviousPosition, CurrentPosition;
    internal Quaternion PreviousRotation = Quaternion.Identity, CurrentRotation = Quaternion.Identity;

    public PhysicsBody(PhysicsWorld world, RigidBody body, Rigidbody? owner, Collider? staticCollider)
    {
        this.world = world;
        Body = body;
        Owner = owner;
        StaticCollider = staticCollider;
        body.Tag = this;
        body.Damping = (0f, 0f);
    }

    public RigidBody Body { get; }

    /// <summary>The static shapes under the body's wheels this step (bodies with wheels only).</summary>
    internal GroundCandidates? Ground;
    public Rigidbody? Owner { get; }
    public Collider? StaticCollider { get; }
    public bool IsStatic => Owner == null;
    public GameObject GameObject => Owner?.GameObject ?? StaticCollider!.GameObject;
    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>From the object's origin to the centre of mass, object axes (scale included).</summary>
    public Vector3 ComLocal { get; private set; }

    /// <summary>The centre of mass worked out from the colliders, object local space.</summary>
    public Vector3 AutoCenterOfMass { get; private set; }

    public bool IsAwake => Body.IsActive;

    /// <summary>
    /// Game code moved the body, moved a static collider onto it, or changed its motion (velocity,
    /// forces, a driving wheel) since the last step. Its trigger overlaps are tested after the next
    /// step even when it sleeps, and it is woken again, with the velocity it was given, should the
    /// library put it to sleep in that step: once a body has been still for its whole deactivation
    /// time the library decides at the end of a step to put it down at the start of the next, and
    /// waking it in between does not undo that.
    /// </summary>
    public bool Disturbed { get; private set; }

    // Velocities a disturbed body set off with into the step, to give back should the library put it down.
    private bool hasLaunch;
    private Vector3 launchVelocity, launchAngularVelocity;

    /// <summary>Wakes the body for having been moved, pushed or had something moved onto it.</summary>
    public void Disturb()
    {
        if (IsStatic) return;
        Disturbed = true;
        WakeUp();
    }

    /// <summary>Just before the step, once game code's forces are in: what a disturbed body sets off with.</summary>
    public void NoteLaunch()
    {
        if (!Disturbed) return;
        hasLaunch = true;
        launchVelocity = Body.Velocity;
        launchAngularVelocity = Body.AngularVelocity;
    }

    /// <summary>
    /// After the step's overlaps are found: a body the library sent to sleep in spite of the game's
    /// move or push wakes in the next step, with the velocity it had been given.
    /// </summary>
    public void SettleDisturbance()
    {
        if (!Disturbed) return;
        Disturbed = false;
        bool restore = hasLaunch;
        hasLaunch = false;
        if (IsAwake) return;
        WakeUp();
        if (restore && Body.MotionType != MotionType.Static)
        {
            Body.Velocity = launchVelocity;
            Body.AngularVelocity = launchAngularVelocity;
        }
    }

    public Vector3 CenterPosition => Body.Position;
    public Quaternion ObjectRotation => Body.Orientation;
    public Vector3 ObjectPosition => (Vector3)Body.Position - Vector3.Transform(ComLocal, ObjectRotation);

    public Vector3 Velocity => Body.Velocity;
    public Vector3 AngularVelocity => Body.AngularVelocity;

    public void SetVelocity(Vector3 v)
    {
        if (Body.MotionType == MotionType.Static) return;
        if (WritesVelocityDirectly) Body.Data.Velocity = v;
        else Body.Velocity = v;
        if (v != Vector3.Zero) Disturb();
    }

    public void SetAngularVelocity(Vector3 w)
    {
        if (Body.MotionType == MotionType.Static) return;
        if (WritesVelocityDirectly) Body.Data.AngularVelocity = w;
        else Body.AngularVelocity = w;
        if (w != Vector3.Zero) Disturb();
    }

    /// <summary>
    /// An awake dynamic body free on every axis: the library's velocity setters would only store the
    /// value and, for a swept body, refit its bounds in the tree, which the next step's sweep does once
    /// anyway. The car's drag, grip assists and air damping set its velocities several times a step.
    /// </summary>
    private bool WritesVelocityDirectly =>
        Body.Data.IsActive && Body.MotionType == MotionType.Dynamic && Body.AllowedMotion == MotionAxes.All;

    public void WakeUp()
    {
        if (!IsStatic) Body.SetActivationState(true);
    }

    public void Sleep()
    {
        if (!IsStatic) Body.SetActivationState(false);
    }

    /// <summary>The collider a shape of this body was made for.</summary>
    public Collider? ColliderOf(RigidBodyShape shape)
    {
        if (StaticCollider != null) return StaticCollider;
        for (int i = 0; i < colliders.Count; i++)
        {
            var shapes = colliders[i].Shapes;
            for (int j = 0; j < shapes.Count; j++) if (ReferenceEquals(shapes[j], shape)) return colliders[i];
        }
        return null;
    }

    public Collider? ColliderOfShapeId(ulong shapeId)
    {
        if (StaticCollider != null) return StaticCollider;
        for (int i = 0; i < colliders.Count; i++)
        {
            var shapes = colliders[i].Shapes;
            for (int j = 0; j < shapes.Count; j++) if (shapes[j].ShapeId == shapeId) return colliders[i];
        }
        return null;
    }

    // ---------- shapes ----------

    public void Attach(Collider c)
    {
        if (colliders.Contains(c)) return;
        colliders.Add(c);
        c.Body = this;
        Rebuild();
    }

    /// <summary>Adds a collider whose shapes the caller builds with one <see cref="Rebuild"/> afterwards.</summary>
    public void AttachWithoutRebuild(Collider c)
    {
        if (colliders.Contains(c)) return;
        colliders.Add(c);
        c.Body = this;
    }

    public void Detach(Collider c)
    {
        if (!colliders.Remove(c)) return;
        // Whatever rests on the shape that goes must not sleep on in the air.
        world.WakeTouching(this);
        RemoveShapesOf(c);
        c.Body = null;
        if (!IsStatic) Rebuild();
    }

    /// <summary>Removes every collider's shapes, keeping the body.</summary>
    public void DetachAll()
    {
        foreach (var c in colliders)
        {
            RemoveShapesOf(c);
            c.Body = null;
        }
        colliders.Clear();
    }

    private void RemoveShapesOf(Collider c)
    {
        c.BoxOnBody = null;
        c.Reach.Known = false;
        if (c.Shapes.Count > 0)
        {
            world.EndContactsOf(c);
            Body.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        }
        c.Shapes.Clear();
    }

    /// <summary>Makes every collider's shapes again (centre of mass, scale or shape changed).</summary>
    public void Rebuild()
    {
        var objectPosition = ObjectPosition;
        var objectRotation = ObjectRotation;
        foreach (var c in colliders) RemoveShapesOf(c);

        var root = GameObject.Transform;
        var rootScale = root.LossyScale;
        // Object space of the body (with the owner's own scale) to each collider's object space.
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(root.Rotation) * Matrix4x4.CreateTranslation(root.Position), out var worldToBody);

        Vector3 com = Vector3.Zero;
        if (!IsStatic)
        {
            AutoCenterOfMass = ComputeCenterOfMass(worldToBody, rootScale);
            com = Owner!.FixedCenterOfMass is { } fixedCom ? fixedCom * rootScale : AutoCenterOfMass * rootScale;
        }
        ComLocal = com;
        var shift = Matrix4x4.CreateTranslation(-com);

        foreach (var c in colliders)
        {
            var toBody = (c.GameObject == GameObject ? Matrix4x4.CreateScale(rootScale) : c.Transform.LocalToWorldMatrix * worldToBody) * shift;
            c.CreateShapes(toBody, c.Shapes);
            c.BoxOnBody = IsStatic || c.IsTrigger ? null : c.DescribeBox(toBody);
            c.Reach.Known = false;
            if (c.Shapes.Count == 0) continue;
            Body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        }
        UpdateMass();
        ApplyMaterial();
        PlaceAt(objectPosition, objectRotation);
    }

    private Vector3 ComputeCenterOfMass(Matrix4x4 worldToBody, Vector3 rootScale)
    {
        var scratch = new List<RigidBodyShape>();
        Vector3 sum = Vector3.Zero;
        float total = 0f;
        foreach (var c in colliders)
        {
            if (c.IsTrigger || c.IsHollow) continue;
            var toBody = c.GameObject == GameObject ? Matrix4x4.CreateScale(rootScale) : c.Transform.LocalToWorldMatrix * worldToBody;
            scratch.Clear();
            c.CreateShapes(toBody, scratch);
            foreach (var s in scratch)
            {
                s.CalculateMassInertia(out _, out var centre, out var m);
                sum += (Vector3)centre * m;
                total += m;
            }
        }
        if (total <= 0f) return Vector3.Zero;
        var scaled = sum / total;
        return new Vector3(
            rootScale.X != 0 ? scaled.X / rootScale.X : 0,
            rootScale.Y != 0 ? scaled.Y / rootScale.Y : 0,
            rootScale.Z != 0 ? scaled.Z / rootScale.Z : 0);
    }

    /// <summary>Mass from the owner, inertia from the solid shapes (triggers and meshes weigh nothing).</summary>
    public void UpdateMass()
    {
        if (IsStatic) return;
        float mass = Owner!.Mass;
        var solid = new List<RigidBodyShape>();
        bool allSolid = true;
        foreach (var c in colliders)
        {
            if (c.IsTrigger || c.IsHollow) allSolid &= c.Shapes.Count == 0;
            else solid.AddRange(c.Shapes);
        }
        if (solid.Count > 0 && allSolid)
        {
            Body.SetMassInertia(mass);
        }
        else if (solid.Count > 0)
        {
            SetInertiaFrom(solid, mass);
        }
        else
        {
            // No solid volume: the inertia of a ball of half a metre's radius with the body's mass.
            var identity = JSymmetricMatrix.Identity;
            var inertia = JSymmetricMatrix.Multiply(in identity, 0.4f * mass * 0.25f);
            Body.SetMassInertia(in inertia, mass);
        }
        WakeUp();
    }

    private void SetInertiaFrom(List<RigidBodyShape> shapes, float mass)
    {
        var sum = JSymmetricMatrix.Zero;
        float total = 0f;
        foreach (var s in shapes)
        {
            s.CalculateMassInertia(out var inertia, out _, out var m);
            sum = JSymmetricMatrix.Add(in sum, in inertia);
            total += m;
        }
        if (total <= 0f) { sum = JSymmetricMatrix.Identity; total = 1f; }
        var scaled = JSymmetricMatrix.Multiply(in sum, mass / total);
        Body.SetMassInertia(in scaled, mass);
    }

    /// <summary>The body takes the friction and bounce of its first solid collider.</summary>
    public void ApplyMaterial()
    {
        Collider? source = StaticCollider;
        if (source == null)
        {
            foreach (var c in colliders)
            {
                if (!c.IsTrigger) { source = c; break; }
            }
        }
        if (source == null) return;
        Body.Friction = source.Friction;
        Body.Restitution = source.Bounciness;
    }

    /// <summary>Pushes the owner's switches (gravity, kinematic, constraints, continuous detection) into the body.</summary>
    public void ApplySettings()
    {
        if (IsStatic)
        {
            Body.MotionType = MotionType.Static;
            return;
        }
        var rb = Owner!;
        var wantType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Body.MotionType != wantType)
        {
            var v = Body.MotionType == MotionType.Static ? Vector3.Zero : (Vector3)Body.Velocity;
            var w = Body.MotionType == MotionType.Static ? Vector3.Zero : (Vector3)Body.AngularVelocity;
            Body.MotionType = wantType;
            if (wantType == MotionType.Dynamic)
            {
                Body.Velocity = v;
                Body.AngularVelocity = w;
            }
            else
            {
                Body.Velocity = JVector.Zero;
                Body.AngularVelocity = JVector.Zero;
            }
        }
        Body.AffectedByGravity = rb.UseGravity;
        Body.EnableCcd = rb.CollisionDetection == CollisionDetectionMode.Continuous;
        Body.AllowedMotion = ToMotionAxes(rb.Constraints);
        WakeUp();
    }

    /// <summary>
    /// Before a step: where each box collider of this dynamic body is and how fast it moves, for the
    /// contact filter to pass over the track triangles it cannot reach within the step.
    /// </summary>
    public void TakeReach()
    {
        bool dynamic = !IsStatic && Body.MotionType == MotionType.Dynamic;
        Vector3 position = Body.Position;
        Quaternion orientation = Body.Orientation;
        Vector3 velocity = Body.Velocity;
        Vector3 angularVelocity = Body.AngularVelocity;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (dynamic && c.BoxOnBody is { } box) c.Reach.Take(in box, position, orientation, velocity, angularVelocity);
            else c.Reach.Known = false;
        }
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    // ---------- poses ----------

    /// <summary>Places the body so its object's origin is at the given pose, without touching the transform.</summary>
    private void PlaceAt(Vector3 objectPosition, Quaternion objectRotation)
    {
        objectRotation = Quaternion.Normalize(objectRotation);
        var position = objectPosition + Vector3.Transform(ComLocal, objectRotation);
        // Placing a body updates every shape in the tree: a track that is already there stays put.
        if ((Vector3)Body.Position == position && (Quaternion)Body.Orientation == objectRotation) return;
        Body.Orientation = objectRotation;
        Body.Position = position;
    }

    /// <summary>
    /// Moves the body and its object to a pose at once, as if it had always been there. A part left as
    /// it was (null) keeps the physics value and its drawing history, so turning an interpolated body
    /// does not pull it back to its drawn position.
    /// </summary>
    public void Teleport(Vector3? objectPosition, Quaternion? objectRotation)
    {
        var p = objectPosition ?? ObjectPosition;
        var r = Quaternion.Normalize(objectRotation ?? ObjectRotation);
        JumpTo(p, r, objectPosition != null, objectRotation != null);
        WriteTransform(objectPosition != null ? p : GameObject.Transform.Position, r);
    }

    /// <summary>
    /// Places the body at once; the moved and turned parts start their drawing history afresh, and what
    /// the move may have disturbed is woken.
    /// </summary>
    private void JumpTo(Vector3 objectPosition, Quaternion objectRotation, bool moved, bool turned)
    {
        PlaceAt(objectPosition, objectRotation);
        if (moved) PreviousPosition = CurrentPosition = objectPosition;
        if (turned) PreviousRotation = CurrentRotation = objectRotation;
        if (IsStatic) world.WakeAround(this);
        else Disturb();
    }

    /// <summary>Takes the object's pose from its transform when the body enters the world.</summary>
    public void PlaceFromTransform()
    {
        var t = GameObject.Transform;
        var p = t.Position;
        var r = t.Rotation;
        PlaceAt(p, r);
        PreviousPosition = CurrentPosition = p;
        PreviousRotation = CurrentRotation = Quaternion.Normalize(r);
        syncedPosition = p;
        syncedRotation = r;
    }

    /// <summary>
    /// Before a step: when game code moved the object since physics last wrote it, the body follows
    /// (a teleport). Returns true when it moved.
    /// </summary>
    public bool FollowTransform()
    {
        var t = GameObject.Transform;
        var p = t.Position;
        var r = t.Rotation;
        bool moved = p != syncedPosition;
        bool turned = r != syncedRotation;
        if (!moved && !turned) return false;
        if (!IsFinite(p) || !float.IsFinite(r.X + r.Y + r.Z + r.W) || r.LengthSquared() < 1e-12f)
        {
            // A broken pose would poison the whole world: keep the body where it is.
            Logging.Log.Warn($"'{GameObject.Name}' was given a pose that is not a number ({p}, {r}); physics keeps it at its last pose.");
            WriteTransform(ObjectPosition, ObjectRotation);
            return false;
        }
        syncedPosition = p;
        syncedRotation = r;
        // Only what game code changed is taken: the rest of the transform may be a drawn, interpolated pose.
        var position = moved ? p : ObjectPosition;
        var rotation = turned ? Quaternion.Normalize(r) : ObjectRotation;
        JumpTo(position, rotation, moved, turned);
        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>After a step: records the new pose and writes it to the object.</summary>
    public void TakeStepResult()
    {
        PreviousPosition = CurrentPosition;
        PreviousRotation = CurrentRotation;
        CurrentPosition = ObjectPosition;
        CurrentRotation = Quaternion.Normalize(ObjectRotation);
        WriteTransform(CurrentPosition, CurrentRotation);
    }

    /// <summary>Writes the drawn pose between the last two steps.</summary>
    public void WriteInterpolated(float alpha)
    {
        // A pose that game code wrote since physics last did (a revive, a teleport from a contact
        // callback) wins over the drawn one; otherwise a frame with no step would undo it.
        if (FollowTransform()) return;
        var p = Vector3.Lerp(PreviousPosition, CurrentPosition, alpha);
        var r = Quaternion.Slerp(PreviousRotation, CurrentRotation, alpha);
        WriteTransform(p, r);
    }

    private void WriteTransform(Vector3 p, Quaternion r)
    {
        var t = GameObject.Transform;
        if (t.Parent == null) t.SetLocalPositionAndRotation(p, r);
        else
        {
            t.Position = p;
            t.Rotation = r;
        }
        syncedPosition = t.Position;
        syncedRotation = t.Rotation;
    }
}
