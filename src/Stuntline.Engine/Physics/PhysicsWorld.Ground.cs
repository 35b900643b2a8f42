using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Physics;

/// <summary>
/// The static shapes a wheeled body's wheel rays may meet within one step, found once before the
/// step. Every wheel casts its ray once or twice in each sub-step, and each cast walked the whole
/// tree of track triangles from the top: in a crowded race those walks were a fifth of the step.
/// Testing the few shapes found here gives the same nearest hit as the walk, for any ray that lies
/// inside <see cref="Box"/>: static shapes and their bounds do not change during a step.
/// </summary>
internal sealed class GroundCandidates
{
    /// <summary>Shapes held at most; a body over more (a very fine mesh) casts through the tree that step.</summary>
    internal const int Capacity = 128;

    internal readonly RigidBodyShape[] Shapes = new RigidBodyShape[Capacity];

    // Each shape's bounds, a millimetre larger: a ray whose own bounds miss them cannot meet the
    // shape, and most shapes under a car lie under another of its wheels.
    internal readonly Vector3[] Low = new Vector3[Capacity];
    internal readonly Vector3[] High = new Vector3[Capacity];
    internal int Count;

    /// <summary>Where the wheel rays may reach this step (their reach at the step's start, grown by the body's travel).</summary>
    internal JBoundingBox Box;

    /// <summary>The layers the body's wheels stand on.</summary>
    internal int Mask;

    /// <summary>Set when the shapes stand for the tree this step; else the wheels cast through the tree.</summary>
    internal bool Ready;

    /// <summary>True when the segment from <paramref name="from"/> to <paramref name="to"/> lies inside <see cref="Box"/>.</summary>
    internal bool Covers(Vector3 from, Vector3 to)
    {
        Vector3 min = Box.Min, max = Box.Max;
        return Vector3.Min(from, to) is var low && Vector3.Max(from, to) is var high
            && low.X >= min.X && low.Y >= min.Y && low.Z >= min.Z
            && high.X <= max.X && high.Y <= max.Y && high.Z <= max.Z;
    }
}

public sealed partial class PhysicsWorld
{
    /// <summary>A moving body a wheel could stand on: where it may be this step, and the layers of its solid colliders.</summary>
    private struct GroundMover
    {
        public PhysicsBody Body;
        public JBoundingBox Box;
        public int Layers;
    }

    private readonly List<GroundMover> groundMovers = new();

    // Room for one tree query's finds; more than this and the body casts through the tree that step.
    private readonly IDynamicTreeProxy[] groundFound = new IDynamicTreeProxy[512];

    /// <summary>Fills the tree's finds into a fixed array (no garbage), noting when there were more than it holds.</summary>
    private struct FoundSink(IDynamicTreeProxy[] items) : ISink<IDynamicTreeProxy>
    {
        public int Count;
        public bool Overflowed;

        public void Add(in IDynamicTreeProxy item)
        {
            if (Count < items.Length) items[Count++] = item;
            else Overflowed = true;
        }
    }

    /// <summary>Wheels search the shapes found under their body (on by default; off, every cast walks the tree, for comparison).</summary>
    internal bool SearchGroundUnderWheels { get; set; } = true;

    /// <summary>Once per step, after the wheels are grouped: each wheeled body's candidate ground.</summary>
    private void FindGroundCandidates()
    {
        if (!SearchGroundUnderWheels)
        {
            foreach (var body in wheeledBodies)
            {
                if (body.Ground != null) body.Ground.Ready = false;
            }
            return;
        }
        int anyMask = 0;
        foreach (var body in wheeledBodies)
        {
            foreach (var w in wheelsByBody[body]) anyMask |= w.GroundLayers;
        }
        CollectGroundMovers(anyMask);
        foreach (var body in wheeledBodies) FindGroundCandidates(body, wheelsByBody[body]);
    }

    /// <summary>Moving bodies with a solid collider on a layer some wheel stands on, and where they may get to this step.</summary>
    private void CollectGroundMovers(int anyMask)
    {
        groundMovers.Clear();
        if (anyMask == 0) return;
        foreach (var body in movingBodies)
        {
            int layers = 0;
            var colliders = body.Colliders;
            for (int i = 0; i < colliders.Count; i++)
            {
                if (!colliders[i].IsTrigger) layers |= 1 << colliders[i].GameObject.Layer;
            }
            if ((layers & anyMask) == 0 || body.Body.Shapes.Count == 0) continue;
            var box = body.Body.Shapes[0].WorldBoundingBox;
            for (int i = 1; i < body.Body.Shapes.Count; i++) JBoundingBox.CreateMerged(box, body.Body.Shapes[i].WorldBoundingBox, out box);
            Vector3 min = box.Min, max = box.Max;
            float reach = (max - min).Length() * 0.5f;
            float travel = (body.Velocity.Length() + body.AngularVelocity.Length() * reach) * stepSeconds + GroundSlack;
            var grow = new Vector3(travel);
            groundMovers.Add(new GroundMover { Body = body, Box = new JBoundingBox(min - grow, max + grow), Layers = layers });
        }
    }

    /// <summary>
    /// Room added around the travel worked out for a step, for the hair's-breadth second look a cast takes
    /// beside a shared mesh edge and for speed gained within the step.
    /// </summary>
    private const float GroundSlack = 0.05f;

    private static readonly Vector3 ShapeBoundsSlack = new(1e-3f);

    private void FindGroundCandidates(PhysicsBody body, List<WheelCollider> group)
    {
        var ground = body.Ground ??= new GroundCandidates();
        ground.Ready = false;
        ground.Count = 0;
        int mask = group[0].GroundLayers;
        foreach (var w in group)
        {
            if (w.GroundLayers != mask) return;
        }

        // The wheel rays as the first sub-step casts them, and how far they may move by the last one.
        var rotation = body.ObjectRotation;
        var position = body.ObjectPosition;
        Vector3 centre = body.CenterPosition;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        float reach = 0f;
        foreach (var w in group)
        {
            var top = position + Vector3.Transform(w.AnchorLocal, rotation);
            var down = -Vector3.Transform(MathUtil.Up, rotation * w.RotationLocal);
            float length = w.SuspensionDistance + w.Radius;
            var end = top + down * length;
            min = Vector3.Min(min, Vector3.Min(top, end));
            max = Vector3.Max(max, Vector3.Max(top, end));
            reach = MathF.Max(reach, (top - centre).Length() + length);
        }
        float travel = (body.Velocity.Length() + body.AngularVelocity.Length() * reach) * stepSeconds + GroundSlack;
        if (!float.IsFinite(travel) || !float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z)) return;
        var grow = new Vector3(travel);
        var box = new JBoundingBox(min - grow, max + grow);

        // A moving body that may come under a wheel is met through the tree, as it moves within the step.
        foreach (var mover in groundMovers)
        {
            if ((mover.Layers & mask) != 0 && !ReferenceEquals(mover.Body, body) && !JBoundingBox.Disjoint(mover.Box, box)) return;
        }

        var sink = new FoundSink(groundFound);
        world!.DynamicTree.Query(ref sink, in box);
        if (sink.Overflowed) return;
        rayMask = mask;
        rayTriggers = false;
        rayIgnored = body;
        try
        {
            for (int i = 0; i < sink.Count; i++)
            {
                var proxy = groundFound[i];
                if (!RayPreFilter(proxy)) continue;
                if (proxy is not RigidBodyShape { RigidBody.MotionType: MotionType.Static } shape) return;
                if (ground.Count == GroundCandidates.Capacity) return;
                var bounds = shape.WorldBoundingBox;
                ground.Low[ground.Count] = (Vector3)bounds.Min - ShapeBoundsSlack;
                ground.High[ground.Count] = (Vector3)bounds.Max + ShapeBoundsSlack;
                ground.Shapes[ground.Count++] = shape;
            }
        }
        finally
        {
            rayIgnored = null;
            Array.Clear(groundFound, 0, sink.Count);
        }
        ground.Box = box;
        ground.Mask = mask;
        ground.Ready = true;
    }

    /// <summary>The nearest hit among the candidate shapes, by the tree's own test of each shape and the same filter after it.</summary>
    private bool CastAmong(GroundCandidates ground, Vector3 origin, Vector3 dir, float limit,
        out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        JVector o = origin, d = dir;
        var end = origin + dir * limit;
        var low = Vector3.Min(origin, end);
        var high = Vector3.Max(origin, end);
        var best = new DynamicTree.RayCastResult { Lambda = limit };
        bool found = false;
        for (int i = 0; i < ground.Count; i++)
        {
            if (!Overlaps(low, high, ground.Low[i], ground.High[i])) continue;
            var shape = ground.Shapes[i];
            if (!shape.RayCast(in o, in d, out var n, out float l) || !(l < best.Lambda)) continue;
            var result = new DynamicTree.RayCastResult { Entity = shape, Normal = n, Lambda = l };
            if (!RayPostFilter(result)) continue;
            best = result;
            found = true;
        }
        proxy = best.Entity;
        normal = best.Normal;
        lambda = best.Lambda;
        return found;
    }

    private static bool Overlaps(Vector3 lowA, Vector3 highA, Vector3 lowB, Vector3 highB) =>
        lowA.X <= highB.X && lowB.X <= highA.X && lowA.Y <= highB.Y && lowB.Y <= highA.Y && lowA.Z <= highB.Z && lowB.Z <= highA.Z;
}
