using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Physics;

/// <summary>
/// The host's physics world: rigid bodies, colliders and wheels of its loaded scenes. The frame steps
/// it at the fixed step on scaled time, so slow motion slows physics; contact notifications follow
/// each step; drawn poses are interpolated once per frame.
/// </summary>
/// <remarks>
/// Main thread only. The world is made when the first body or collider enters it.
/// </remarks>
public sealed partial class PhysicsWorld
{
    private readonly GameHost host;
    private World? world;
    private WorldLifetime? lifetime;
    private int subSteps = 2;
    private Vector3 gravity = new(0f, -9.81f, 0f);

    // Bodies of rigid bodies, then the bodies of static colliders (one each).
    private readonly List<PhysicsBody> movingBodies = new();
    private readonly List<PhysicsBody> staticBodies = new();
    private readonly List<WheelCollider> wheels = new();

    // Layer pairs that do not collide: bit b of ignoredLayers[a].
    private readonly int[] ignoredLayers = new int[Layers.Count];

    internal PhysicsWorld(GameHost host)
    {
        this.host = host;
        rayPre = RayPreFilter;
        rayPost = RayPostFilter;
        beginCollide = OnBeginCollide;
        endCollide = OnEndCollide;
    }

    internal GameHost Host => host;

    /// <summary>Gravity, m/s². Changing it wakes every body.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (world == null) return;
            world.Gravity = value;
            foreach (var b in movingBodies) b.WakeUp();
        }
    }

    /// <summary>Sub-steps per fixed step, 1–8 (default 2): more keep stiff contacts and springs steady.</summary>
    public int SubSteps
    {
        get => subSteps;
        set
        {
            if (value is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(value), value, "Sub-steps run from 1 to 8.");
            subSteps = value;
            if (world != null) world.SubstepCount = value;
        }
    }

    /// <summary>
    /// Spread the solver over the library's worker threads. Off by default: several hosts (tests) would
    /// share one pool. The window host, which has one world, may switch it on.
    /// </summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Rigid bodies in the world.</summary>
    public int RigidbodyCount => movingBodies.Count;

    /// <summary>Colliders in the world, static and on rigid bodies.</summary>
    public int ColliderCount
    {
        get
        {
            int n = staticBodies.Count;
            foreach (var b in movingBodies) n += b.Colliders.Count;
            return n;
        }
    }

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or not).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (ignore)
        {
            ignoredLayers[a] |= 1 << b;
            ignoredLayers[b] |= 1 << a;
        }
        else
        {
            ignoredLayers[a] &= ~(1 << b);
            ignoredLayers[b] &= ~(1 << a);
        }
        foreach (var body in movingBodies) body.WakeUp();
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (ignoredLayers[a] & (1 << b)) != 0;
    }

    private static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or >= Layers.Count) throw new ArgumentOutOfRangeException(name, layer, "Layers run from 0 to 31.");
    }

    internal bool LayersCollide(int a, int b) => (ignoredLayers[a] & (1 << b)) == 0;

    /// <summary>
    /// Which shape pairs the tree keeps as potential contacts: never two shapes of one body, and never
    /// two static shapes, which cannot touch each other. Without the second rule a freshly loaded track
    /// pairs each triangle with its neighbours until it falls asleep, and the tree's table grows to
    /// hold them and shrinks again while the level runs. Runs on the stepping threads.
    /// </summary>
    private static bool KeepPair(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        World.DefaultDynamicTreeFilter(a, b)
        && !(a is RigidBodyShape { RigidBody.MotionType: MotionType.Static } && b is RigidBodyShape { RigidBody.MotionType: MotionType.Static });


    private World EnsureWorld()
    {
        if (world != null) return world;
        world = new World
        {
            ThreadModel = World.ThreadModelType.Regular,
            // The library's regular solver takes contacts in the order of its pair table, which
            // hashes with the runtime's per-process seed: a drive that repeated in one process took
            // another path in the next whenever a body touched two things at once. This order is fixed.
            SolveMode = SolveMode.Deterministic,
            SubstepCount = subSteps,
            Gravity = gravity,
            BroadPhaseFilter = new BroadPhaseRules(this),
        };
        world.DynamicTree.Filter = KeepPair;
        // The default narrow-phase filter smooths contacts across mesh edges; it stays in place.
        lifetime = new WorldLifetime(world);
        FillContactPool(world);
        return world;
    }

    /// <summary>Contacts the library holds ready before the first body enters (a crowded race's peak, about).</summary>
    internal const int PooledContacts = 256;

    /// <summary>
    /// The library keeps the contacts that end for reuse, but starts with none: the first contacts of
    /// a level (a landing, the first touch between two cars) would each be made in the middle of the
    /// run. A row of overlapping boxes far below everything, stepped once in the still empty world and
    /// taken out again, leaves that many behind in its pool.
    /// </summary>
    private static void FillContactPool(World world)
    {
        var row = new RigidBody[PooledContacts + 1];
        for (int i = 0; i < row.Length; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Update);
            body.Position = new JVector(i * 0.9f, -100_000f, 0f);
            body.AffectedByGravity = false;
            row[i] = body;
        }
        world.Step(0.02f, false);
        foreach (var body in row) world.Remove(body);
    }

    /// <summary>
    /// Frees the library's unmanaged memory (about 1 MB a world) once the host is gone: hosts have no
    /// end call, and tests make many of them.
    /// </summary>
    private sealed class WorldLifetime(World world)
    {
        ~WorldLifetime() => world.Dispose();
    }

    // ---------- membership (called by the components' enable and disable) ----------

    internal void AddCollider(Collider c)
    {
        if (c.Body != null || !c.IsActiveAndEnabled) return;
        var owner = FindRigidbodyFor(c.Transform);
        if (owner?.Body is { } moving)
        {
            moving.Attach(c);
            return;
        }
        var w = EnsureWorld();
        var jitterBody = w.CreateRigidBody();
        var body = new PhysicsBody(this, jitterBody, null, c);
        body.ApplySettings();
        // At its final pose before its shapes go in, so a track's thousands of triangles are sorted
        // into the tree once, where they stay.
        body.PlaceFromTransform();
        body.Attach(c);
        // Asleep from the start, as it would be after two steps: a new body is awake, and the library
        // refreshed the box of every triangle of an awake track in the next step and put them all to
        // sleep in the step after, a few milliseconds each in the car's first frames.
        PutToSleep(w, jitterBody.Island);
        staticBodies.Add(body);
        debugStaticDirty = true;
        roomWanted = true;
    }

    internal void RemoveCollider(Collider c)
    {
        var body = c.Body;
        if (body == null) return;
        if (body.IsStatic)
        {
            EndContactsOf(c);
            WakeTouching(body);
            world!.Remove(body.Body);
            staticBodies.Remove(body);
            c.Body = null;
            c.Shapes.Clear();
            debugStaticDirty = true;
        }
        else
        {
            body.Detach(c);
        }
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.Body != null || !rb.IsActiveAndEnabled) return;
        var w = EnsureWorld();
        var jitterBody = w.CreateRigidBody();
        var body = new PhysicsBody(this, jitterBody, rb, null);
        rb.Body = body;
        movingBodies.Add(body);
        roomWanted = true;
        body.ApplySettings();
        jitterBody.BeginCollide += beginCollide;
        jitterBody.EndCollide += endCollide;
        jitterBody.DeactivationTime = TimeSpan.FromSeconds(1);

        // Colliders below that belong to this body now: static ones, or ones of a rigid body further up.
        foreach (var c in rb.GetComponentsInChildren<Collider>())
        {
            if (!c.IsActiveAndEnabled || FindRigidbodyFor(c.Transform) != rb) continue;
            RemoveCollider(c);
            body.AttachWithoutRebuild(c);
        }
        body.Rebuild();
        body.PlaceFromTransform();
        var (linear, angular) = rb.StoredVelocities;
        if (!rb.IsKinematic)
        {
            body.SetVelocity(linear);
            body.SetAngularVelocity(angular);
        }
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        rb.StoreVelocities(body.Velocity, body.AngularVelocity);
        var colliders = body.Colliders.ToArray();
        foreach (var c in colliders) EndContactsOf(c);
        body.DetachAll();
        body.Body.BeginCollide -= beginCollide;
        body.Body.EndCollide -= endCollide;
        WakeTouching(body);
        world!.Remove(body.Body);
        movingBodies.Remove(body);
        rb.Body = null;
        rb.PendingImpulse = rb.PendingAngularImpulse = rb.PendingAngularVelocityChange = Vector3.Zero;
        rb.KinematicTargetPosition = null;
        rb.KinematicTargetRotation = null;

        // Colliders still live stay in the world: static, or on a rigid body further up.
        foreach (var c in colliders)
        {
            if (c.IsActiveAndEnabled && c.GameObject.ActiveInHierarchy && !c.IsDestroyed) AddCollider(c);
        }
    }

    internal void AddWheel(WheelCollider wheel)
    {
        if (!wheels.Contains(wheel)) wheels.Add(wheel);
        roomWanted = true;
    }

    internal void RemoveWheel(WheelCollider wheel)
    {
        wheels.Remove(wheel);
        wheel.Attached = null;
    }

    /// <summary>The nearest rigid body in the world on this object or a parent.</summary>
    internal static Rigidbody? FindRigidbodyFor(Transform t)
    {
        for (var x = t; x != null; x = x.Parent)
        {
            var rb = x.GameObject.GetComponent<Rigidbody>();
            if (rb?.Body != null) return rb;
        }
        return null;
    }

    /// <summary>Wakes every body resting on or touching <paramref name="body"/>, before it moves or leaves.</summary>
    internal void WakeTouching(PhysicsBody body)
    {
        foreach (var other in body.Body.Connections)
        {
            if (other.Tag is PhysicsBody pb && !pb.IsStatic) pb.WakeUp();
        }
        // Wheels stand on rays, which the library does not count as contacts.
        foreach (var wheel in wheels)
        {
            if (wheel.Grounded && wheel.LastHit.Collider?.Body == body) wheel.Attached?.WakeUp();
        }
    }

    /// <summary>
    /// After a static collider was moved: wakes what touched it and what it now overlaps, so nothing
    /// sleeps on in the air or inside it.
    /// </summary>
    internal void WakeAround(PhysicsBody body)
    {
        WakeTouching(body);
        if (world == null) return;
        foreach (var shape in body.Body.Shapes)
        {
            overlapCandidates.Clear();
            var box = shape.WorldBoundingBox;
            world.DynamicTree.Query(overlapCandidates, in box);
            foreach (var proxy in overlapCandidates)
            {
                // Awake ones too: one about to sleep would go down in the next step, its overlap untested.
                if (proxy is Jitter2.Collision.Shapes.RigidBodyShape { RigidBody.Tag: PhysicsBody { IsStatic: false } other }) other.Disturb();
            }
        }
    }
}
