/*
 * Turns shape contacts and trigger overlaps into start and end notifications between colliders,
 * then delivers them to components once the step is over. During the step OnBeginCollide and
 * OnEndCollide count touching shape pairs per collider pair; after it FindTriggerOverlaps compares
 * the present overlaps with the previous set. Both routes queue ContactEvents in pendingEvents
 * under contactGate, as does EndContactsOf when a collider leaves. DispatchContacts swaps that
 * queue out and calls Deliver once for each side, so game callbacks run outside the lock. It has
 * to come after FindTriggerOverlaps for a step's trigger changes to go out in the same round.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private enum ContactKind { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }

    /// <summary>A start or end of contact between two colliders, kept until the dispatch after the step.</summary>
    private readonly record struct ContactEvent(
        ContactKind Kind, Collider A, Collider B, Rigidbody? BodyA, Rigidbody? BodyB,
        Vector3 RelativeVelocity, Vector3 Impulse, ContactPoints PointsForA);

    private readonly record struct ColliderPair(Collider A, Collider B)
    {
        /// <summary>
        /// Orders the two by Id so that a pair has one key whichever side reports it: Ids 7 and 3
        /// give A = 3, B = 7 in both call orders.
        /// </summary>
        public static ColliderPair Of(Collider x, Collider y) => x.Id < y.Id ? new(x, y) : new(y, x);
        public bool Has(Collider c) => ReferenceEquals(A, c) || ReferenceEquals(B, c);
    }

    /// <summary>
    /// Guards the touching tables, the overlaps set and pendingEvents; Untouch and AddTriggerExit
    /// rely on their caller holding it.
    /// </summary>
    private readonly Lock contactGate = new();
    private readonly Action<Arbiter> beginCollide;
    private readonly Action<Arbiter> endCollide;

    // The library reports contacts per shape pair; the game hears of them per collider pair. The
    // tables are sized for a few cars on a track's triangles, so they do not grow in the middle of a level.
    private readonly Dictionary<(ulong, ulong), ColliderPair> touchingShapes = new(1024);
    /// <summary>
    /// How many shape pairs now touch for a collider pair. A pair that no longer touches is
    /// removed, not kept at zero.
    /// </summary>
    private readonly Dictionary<ColliderPair, int> touchingColliders = new(128);

    /// <summary>
    /// Trigger pairs as of the last search. The next search fills the scratch set, compares the two
    /// and swaps them, so no set is allocated per step.
    /// </summary>
    private HashSet<ColliderPair> overlaps = new(128);
    private HashSet<ColliderPair> overlapsScratch = new(128);
    private readonly List<IDynamicTreeProxy> overlapCandidates = new(256);

    private List<ContactEvent> pendingEvents = new(64);
    private List<ContactEvent> dispatching = new(64);
    /// <summary>
    /// Reused by each Deliver call, so a dispatch must not be started from inside a callback: it
    /// would clear the list being walked.
    /// </summary>
    private readonly List<Component> receivers = new();
    private readonly Collision delivered = new();

    // ---------- solid contacts, reported by the library during the step ----------

    private void OnBeginCollide(Arbiter arbiter)
    {
        // Taken by ref so that the friction and restitution set below reach the library's own
        // contact data and not a copy.
        ref var data = ref arbiter.Handle.Data;
        var key = data.Key;
        if (!TryResolve(arbiter, key.Key1, key.Key2, out var a, out var b)) return;
        // The library takes the larger of the two; the game's materials mean the average.
        data.Friction = (a.Friction + b.Friction) * 0.5f;
        data.Restitution = (a.Bounciness + b.Bounciness) * 0.5f;
        lock (contactGate)
        {
            // A shape pair already on record must not be counted twice, or its single end report
            // would leave the count above zero and the exit would never be queued.
            if (!touchingShapes.TryAdd((key.Key1, key.Key2), ColliderPair.Of(a, b))) return;
            var pair = ColliderPair.Of(a, b);
            // A missing pair leaves count at 0, which marks the first touch. A box resting on two
            // triangles of one mesh goes 0, 1, 2 and queues one enter.
            touchingColliders.TryGetValue(pair, out int count);
            touchingColliders[pair] = count + 1;
            if (count == 0) pendingEvents.Add(MakeCollisionEnter(arbiter, a, b));
        }
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        lock (contactGate)
        {
            // Uses the colliders stored at the start, so nothing has to be resolved again. Pairs
            // never recorded, or already cleared by EndContactsOf, stop here and raise no second
            // exit.
            if (!touchingShapes.Remove((key.Key1, key.Key2), out var pair)) return;
            Untouch(pair);
        }
    }

    /// <summary>
    /// Takes one shape pair off the count and queues the exit when the last one goes: from 2 it
    /// only drops to 1, from 1 the entry is removed. The caller holds contactGate.
    /// </summary>
    private void Untouch(ColliderPair pair)
    {
        if (!touchingColliders.TryGetValue(pair, out int count)) return;
        if (count > 1)
        {
            touchingColliders[pair] = count - 1;
            return;
        }
        touchingColliders.Remove(pair);
        pendingEvents.Add(new ContactEvent(ContactKind.CollisionExit, pair.A, pair.B, pair.A.AttachedRigidbody, pair.B.AttachedRigidbody, Vector3.Zero, Vector3.Zero, default));
    }

    /// <summary>
    /// Finds the solid colliders behind two shape ids, with a on body 1 and b on body 2. Fails with
    /// both null if a body is not ours, a shape is unknown or either collider is a trigger;
    /// triggers are left to FindTriggerOverlaps.
    /// </summary>
    private static bool TryResolve(Arbiter arbiter, ulong shape1, ulong shape2, out Collider a, out Collider b)
    {
        a = b = null!;
        if (arbiter.Body1.Tag is not PhysicsBody body1 || arbiter.Body2.Tag is not PhysicsBody body2) return false;
        // The ids may come in the opposite order to the bodies, so each body is also asked for the
        // other id.
        var c1 = body1.ColliderOfShapeId(shape1) ?? body1.ColliderOfShapeId(shape2);
        var c2 = body2.ColliderOfShapeId(shape2) ?? body2.ColliderOfShapeId(shape1);
        if (c1 == null || c2 == null || c1.IsTrigger || c2.IsTrigger) return false;
        a = c1;
        b = c2;
        return true;
    }

    /// <summary>
    /// Builds the enter event from the contact slots in use. Here A is the collider on body 1, not
    /// the one with the lower Id, because normals, impulse and relative velocity are all signed
    /// from body 1's side.
    /// </summary>
    private static ContactEvent MakeCollisionEnter(Arbiter arbiter, Collider a, Collider b)
    {
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        ref var data = ref arbiter.Handle.Data;
        var points = new ContactPoints();
        Vector3 impulse = Vector3.Zero;
        AddPoint(ref points, ref impulse, body1, data.UsageMask, ContactData.MaskContact0, in data.Contact0);
        AddPoint(ref points, ref impulse, body1, data.UsageMask, ContactData.MaskContact1, in data.Contact1);
        AddPoint(ref points, ref impulse, body1, data.UsageMask, ContactData.MaskContact2, in data.Contact2);
        AddPoint(ref points, ref impulse, body1, data.UsageMask, ContactData.MaskContact3, in data.Contact3);
        // The relative velocity is measured at the first contact point, or at body 1's position
        // when no slot is in use.
        var at = points.Count > 0 ? points[0].Point : (Vector3)body1.Position;
        var relative = PointVelocity(body1, at) - PointVelocity(body2, at);
        return new ContactEvent(ContactKind.CollisionEnter, a, b, a.AttachedRigidbody, b.AttachedRigidbody, relative, impulse, points);
    }

    private static void AddPoint(ref ContactPoints points, ref Vector3 impulse, RigidBody body1, uint usage, uint mask, in ContactData.Contact contact)
    {
        if ((usage & mask) == 0) return;
        // The stored offset is relative to body 1's position, so adding that position gives the
        // world point.
        Vector3 point = (Vector3)body1.Position + (Vector3)contact.RelativePosition1;
        Vector3 normal = contact.Normal;
        // The library's normal points from body 1 towards body 2; side A wants it pointing at itself.
        points.Add(new ContactPoint(point, -normal));
        impulse += normal * contact.Impulse;
    }

    private static Vector3 PointVelocity(RigidBody body, Vector3 point)
    {
        if (body.MotionType == MotionType.Static) return Vector3.Zero;
        // Linear velocity plus the part due to spin, ω × r. A body turning at 2 rad/s about Y
        // moves a point 1 m along its X side at (0, 0, -2) m/s.
        return (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, point - (Vector3)body.Position);
    }

    /// <summary>Ends every contact and overlap of a collider leaving the world (the library reports none for it).</summary>
    internal void EndContactsOf(Collider c)
    {
        lock (contactGate)
        {
            // Keys are gathered first and removed after the walk; the list is only created when
            // something matches, so a collider touching nothing costs no allocation.
            List<(ulong, ulong)>? gone = null;
            foreach (var (key, pair) in touchingShapes)
            {
                if (pair.Has(c)) (gone ??= new()).Add(key);
            }
            if (gone != null)
            {
                foreach (var key in gone)
                {
                    touchingShapes.Remove(key, out var pair);
                    // Called once per shape pair, so three touching triangles of one mesh still
                    // end in a single exit.
                    Untouch(pair);
                }
            }
            List<ColliderPair>? left = null;
            foreach (var pair in overlaps)
            {
                if (pair.Has(c)) (left ??= new()).Add(pair);
            }
            if (left == null) return;
            foreach (var pair in left)
            {
                // Taken out here so that the next search does not find the pair missing and queue
                // a second exit.
                overlaps.Remove(pair);
                AddTriggerExit(pair);
            }
        }
    }

    private void AddTriggerExit(ColliderPair pair) =>
        pendingEvents.Add(new ContactEvent(ContactKind.TriggerExit, pair.A, pair.B, pair.A.AttachedRigidbody, pair.B.AttachedRigidbody, Vector3.Zero, Vector3.Zero, default));

    // ---------- trigger overlaps, found after the step ----------

    /// <summary>
    /// Tests the shapes of every awake or disturbed rigid body against the triggers around it (and its
    /// own triggers against everything). A sleeping body nobody moved keeps its overlaps until it wakes.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        var tree = world!.DynamicTree;
        var found = overlapsScratch;
        found.Clear();
        foreach (var body in movingBodies)
        {
            // A resting trigger is not searched from its own side; a moving body that reaches it
            // finds the pair.
            if (!IsTested(body)) continue;
            var jb = body.Body;
            // Indexed: a foreach over the read-only list would box its enumerator for every body, every step.
            var colliders = body.Colliders;
            for (int ci = 0; ci < colliders.Count; ci++)
            {
                var c = colliders[ci];
                int layer = c.GameObject.Layer;
                foreach (var shape in c.Shapes)
                {
                    overlapCandidates.Clear();
                    var box = shape.WorldBoundingBox;
                    // Only compares bounding boxes; the exact shape test comes last, after the
                    // cheaper filters.
                    tree.Query(overlapCandidates, in box);
                    foreach (var proxy in overlapCandidates)
                    {
                        // Shapes of the same body are skipped, so a car's own trigger does not
                        // react to its own shell.
                        if (proxy is not RigidBodyShape other || other.RigidBody == jb) continue;
                        if (other.RigidBody?.Tag is not PhysicsBody otherBody) continue;
                        var oc = otherBody.ColliderOf(other);
                        // At least one side must be a trigger; two solid colliders are handled by
                        // the contact reports instead.
                        if (oc == null || (!c.IsTrigger && !oc.IsTrigger)) continue;
                        if (!LayersCollide(layer, oc.GameObject.Layer)) continue;
                        var pair = ColliderPair.Of(c, oc);
                        // The pair may already have been found through another shape or from the
                        // other body's side, which saves the exact test.
                        if (found.Contains(pair)) continue;
                        if (Overlap(shape, other)) found.Add(pair);
                    }
                }
            }
        }

        lock (contactGate)
        {
            foreach (var pair in overlaps)
            {
                if (found.Contains(pair)) continue;
                // Neither side was tested: both rest, so the overlap stands.
                if (!IsTested(pair.A) && !IsTested(pair.B)) { found.Add(pair); continue; }
                AddTriggerExit(pair);
            }
            // Pairs carried over above are in the old set too, so only new ones raise an enter.
            // This must run before the sets are swapped.
            foreach (var pair in found)
            {
                if (!overlaps.Contains(pair))
                    pendingEvents.Add(new ContactEvent(ContactKind.TriggerEnter, pair.A, pair.B, pair.A.AttachedRigidbody, pair.B.AttachedRigidbody, Vector3.Zero, Vector3.Zero, default));
            }
            (overlaps, overlapsScratch) = (found, overlaps);
        }
    }

    /// <summary>
    /// A collider without a body counts as untested.
    /// </summary>
    private static bool IsTested(Collider c) => c.Body is { } body && IsTested(body);

    private static bool IsTested(PhysicsBody body) => !body.IsStatic && (body.IsAwake || body.Disturbed);

    private static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ra = a.RigidBody!;
        var rb = b.RigidBody!;
        JQuaternion oa = ra.Orientation, ob = rb.Orientation;
        JVector pa = ra.Position, pb = rb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    // ---------- delivery ----------

    /// <summary>Trigger and collision starts and ends delivered so far (benchmarks and tests tell event frames from steady ones).</summary>
    public long DeliveredContactEvents { get; private set; }

    /// <summary>The trigger entries and exits among them (a crowd's cars touch all the time; its game rules run at triggers).</summary>
    public long DeliveredTriggerEvents { get; private set; }

    /// <summary>Delivers the trigger and collision notifications of the last step.</summary>
    internal void DispatchContacts()
    {
        // The swap leaves an empty list for new events, so whatever a callback queues, such as the
        // exits of a collider it removes, waits for the next dispatch.
        lock (contactGate)
        {
            if (pendingEvents.Count == 0) return;
            (pendingEvents, dispatching) = (dispatching, pendingEvents);
        }
        // Each event counts once, though it is delivered to both sides.
        DeliveredContactEvents += dispatching.Count;
        try
        {
            foreach (var e in dispatching)
            {
                if (e.Kind is ContactKind.TriggerEnter or ContactKind.TriggerExit) DeliveredTriggerEvents++;
                Deliver(e.Kind, e.A, e.BodyA, e.B, e.RelativeVelocity, e.Impulse, e.PointsForA, towardsA: true);
                // B sees the same event from its own side, so velocity and impulse change sign and
                // the points are flipped through towardsA.
                Deliver(e.Kind, e.B, e.BodyB, e.A, -e.RelativeVelocity, -e.Impulse, e.PointsForA, towardsA: false);
            }
        }
        finally
        {
            // Also runs when a callback's exception escapes: the remaining events are dropped, and
            // the list is empty for the next swap.
            dispatching.Clear();
        }
    }

    /// <summary>
    /// Notifies one side: the components on the collider's object first, then those on its rigid
    /// body's object if that is a different one. For a collider on a child of a car, the child
    /// hears first, then the car.
    /// </summary>
    private void Deliver(ContactKind kind, Collider own, Rigidbody? ownBody, Collider other, Vector3 relative, Vector3 impulse, in ContactPoints pointsForA, bool towardsA)
    {
        receivers.Clear();
        if (!own.GameObject.IsDestroyed) receivers.AddRange(own.GameObject.Components);
        if (ownBody != null && ownBody.GameObject != own.GameObject && !ownBody.GameObject.IsDestroyed) receivers.AddRange(ownBody.GameObject.Components);
        if (receivers.Count == 0) return;

        Collision? collision = null;
        if (kind is ContactKind.CollisionEnter or ContactKind.CollisionExit)
        {
            // One Collision object is refilled for every side of every collision, so a handler
            // must copy what it wants to keep after it returns.
            collision = delivered;
            collision.Set(own, other, relative, impulse, in pointsForA, flip: !towardsA);
        }

        // receivers is already a copy: a callback may add components or destroy objects.
        for (int i = 0; i < receivers.Count; i++)
        {
            var c = receivers[i];
            // Checked just before each call, because an earlier callback may have disabled or
            // destroyed this receiver.
            if (!c.IsActiveAndEnabled || c.IsDestroyed) continue;
            try
            {
                switch (kind)
                {
                    case ContactKind.TriggerEnter: c.InvokeTriggerEnter(other); break;
                    case ContactKind.TriggerExit: c.InvokeTriggerExit(other); break;
                    case ContactKind.CollisionEnter: c.InvokeCollisionEnter(collision!); break;
                    default: c.InvokeCollisionExit(collision!); break;
                }
            }
            catch (Exception ex) when (!host.RethrowComponentErrors)
            {
                // A failing handler is logged and the remaining receivers still get the event,
                // unless the host asks for errors to be rethrown.
                Logging.Log.Error($"{kind} of {c.GetType().Name} on '{c.GameObject.Name}' failed: {ex}");
            }
        }
    }
}
