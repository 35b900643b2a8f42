using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

using Stuntline.Engine.Core;
namespace Stuntline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Filters are kept in fields (a capturing lambda per call would allocate); their settings are
    // written just before each cast, which is safe because casts run on the main thread only.
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private int rayMask;
    private bool rayTriggers;
    private PhysicsBody? rayIgnored;

    /// <summary>
    /// Casts a ray and reports the nearest collider it meets within <paramref name="maxDistance"/>
    /// metres on the layers of <paramref name="layerMask"/>. Triggers count only when
    /// <paramref name="includeTriggers"/> is set. A ray that starts inside a collider does not hit that
    /// collider; mesh triangles are hit only from their front face.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, bool includeTriggers = false) =>
        Cast(origin, direction, maxDistance, layerMask, includeTriggers, null, out hit);

    /// <summary>True when a ray meets any collider within the distance (see the overload with a hit).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, bool includeTriggers = false) =>
        Cast(origin, direction, maxDistance, layerMask, includeTriggers, null, out _);

    /// <param name="ground">
    /// The shapes found under a wheeled body before the step, searched instead of the tree when the ray
    /// lies inside their box (for that body's own wheels, cast on its wheels' layers, no triggers).
    /// </param>
    internal bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers, PhysicsBody? ignore, out RaycastHit hit,
        GroundCandidates? ground = null)
    {
        hit = default;
        if (world == null || !(maxDistance > 0f)) return false;
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !IsFinite(origin)) return false;
        var dir = direction / length;
        float limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;

        rayMask = layerMask;
        rayTriggers = includeTriggers;
        rayIgnored = ignore;
        try
        {
            if (!NearestHit(origin, dir, limit, ground, out var proxy, out var normal, out float lambda))
            {
                // A ray exactly along a shared mesh edge or through a shared vertex slips between the
                // triangles (grid-built roads make such rays common): look again a hair to the side.
                var nudge = SideOffset(dir) * MathF.Max(2e-4f, origin.Length() * 1e-6f);
                if (!NearestHit(origin + nudge, dir, limit, ground, out proxy, out normal, out lambda)) return false;
            }
            if (proxy is not RigidBodyShape shape || shape.RigidBody?.Tag is not PhysicsBody body) return false;
            hit.Point = origin + dir * lambda;
            hit.Normal = Vector3.Normalize(normal);
            hit.Distance = lambda;
            hit.Collider = body.ColliderOf(shape);
            return hit.Collider != null;
        }
        finally
        {
            rayIgnored = null;
        }
    }

    private bool NearestHit(Vector3 origin, Vector3 dir, float limit, GroundCandidates? ground,
        out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        if (ground != null && float.IsFinite(limit) && ground.Covers(origin, origin + dir * limit))
        {
            return CastAmong(ground, origin, dir, limit, out proxy, out normal, out lambda);
        }
        return world!.DynamicTree.RayCast(origin, dir, limit, rayPre, rayPost, out proxy, out normal, out lambda);
    }

    /// <summary>A fixed unit vector across <paramref name="dir"/>, skewed so it runs along no grid line or diagonal.</summary>
    private static Vector3 SideOffset(Vector3 dir)
    {
        var a = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? MathUtil.Up : Vector3.UnitX));
        var b = Vector3.Cross(dir, a);
        return Vector3.Normalize(a * 0.8507f + b * 0.5257f);
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || shape.RigidBody?.Tag is not PhysicsBody body) return false;
        if (ReferenceEquals(body, rayIgnored)) return false;
        var c = body.ColliderOf(shape);
        if (c == null || (c.IsTrigger && !rayTriggers)) return false;
        return (rayMask & (1 << c.GameObject.Layer)) != 0;
    }

    // A ray starting inside a shape reports it with a zero normal: that shape is not in its way.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 1e-12f;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Decides which shape pairs the library tests for contact: triggers and ignored layer pairs never push.</summary>
    private sealed class BroadPhaseRules(PhysicsWorld owner) : IBroadPhaseFilter
    {
        // May run on the library's worker threads: it only reads.
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            if (a.RigidBody?.Tag is not PhysicsBody bodyA || b.RigidBody?.Tag is not PhysicsBody bodyB) return true;
            var ca = bodyA.ColliderOf(a);
            var cb = bodyB.ColliderOf(b);
            if (ca == null || cb == null) return true;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            if (!owner.LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer)) return false;
            if (ca.Reach.Known && cb.Reach.Known && !bodyA.IsStatic && !bodyB.IsStatic) return !ca.Reach.StaysClearOf(in cb.Reach, owner.stepSeconds);
            return !OutOfReach(ca, b, bodyB) && !OutOfReach(cb, a, bodyA);
        }

        /// <summary>
        /// A box of a moving body and a track triangle it cannot reach within the step (or, above, two
        /// such boxes): neither a contact nor a sweep can come of the pair, and testing it is most of a
        /// race's physics (every car's continuous sweep tests each road triangle under it and every car
        /// near it, every step).
        /// </summary>
        private bool OutOfReach(Collider box, RigidBodyShape other, PhysicsBody otherBody)
        {
            if (!box.Reach.Known || box.Body is not { IsStatic: false } || !otherBody.IsStatic || other is not TriangleShape triangle) return false;
            triangle.GetWorldVertices(out var a, out var b, out var c);
            return box.Reach.StaysClearOf(a, b, c, owner.stepSeconds);
        }
    }
}

