using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Tweening;

/// <summary>What a tween drives. Start values are read in <see cref="Begin"/>, when the first pass starts.</summary>
internal abstract class TweenTrack
{
    public abstract void Begin(Transform transform);

    /// <summary>Sets the value for eased progress <paramref name="p"/> (0 at the start, 1 at the target; may overshoot).</summary>
    public abstract void Apply(Transform transform, float p, bool forward);

    /// <summary>Distance covered by one pass, for speed-based durations.</summary>
    public virtual float Length => 0f;

    protected static float Blend(float from, float to, float p) => from + (to - from) * p;

    protected static Vector3 Resolve(Vector3 from, float? x, float? y, float? z) => new(x ?? from.X, y ?? from.Y, z ?? from.Z);
}

internal sealed class MoveTrack(TweenSettings s) : TweenTrack
{
    private Vector3 from, to;

    public override float Length => Vector3.Distance(from, to);

    public override void Begin(Transform transform)
    {
        from = s.IsLocal ? transform.LocalPosition : transform.Position;
        to = Resolve(from, s.X, s.Y, s.Z);
    }

    public override void Apply(Transform transform, float p, bool forward)
    {
        // Only the axes the tween names are written, so other code may drive the rest.
        var current = s.IsLocal ? transform.LocalPosition : transform.Position;
        var next = new Vector3(
            s.X != null ? Blend(from.X, to.X, p) : current.X,
            s.Y != null ? Blend(from.Y, to.Y, p) : current.Y,
            s.Z != null ? Blend(from.Z, to.Z, p) : current.Z);
        if (s.IsLocal) transform.LocalPosition = next;
        else transform.Position = next;
    }
}

internal sealed class PathTrack(TweenSettings s) : TweenTrack
{
    private SplinePath? path;
    private bool local;

    public override float Length => path?.Length ?? 0f;

    public override void Begin(Transform transform)
    {
        if (s.PathNodes != null)
        {
            // Node transforms are read in world space whatever the islocal flag says.
            local = false;
            var points = new List<Vector3>(s.PathNodes.Count);
            foreach (var node in s.PathNodes)
            {
                if (GameObject.Exists(node.GameObject)) points.Add(node.Position);
            }
            path = points.Count >= 2 ? new SplinePath(points) : null;
        }
        else
        {
            local = s.IsLocal;
            path = new SplinePath(s.PathPoints!);
        }
    }

    public override void Apply(Transform transform, float p, bool forward)
    {
        if (path == null) return;   // its nodes were destroyed before the flight began
        float f = Math.Clamp(p, 0f, 1f);
        var point = path.PointAt(f);
        if (local) transform.LocalPosition = point;
        else transform.Position = point;

        if (!s.OrientToPath) return;
        var direction = path.DirectionAt(f);
        if (direction == Vector3.Zero) return;
        var facing = MathUtil.LookRotation(forward ? direction : -direction, MathUtil.Up);
        if (local) transform.LocalRotation = facing;
        else transform.Rotation = facing;
    }
}

/// <summary>
/// Turns through Euler angles as written, from the object's current angles (each in [0, 360)) to
/// the target: a target of 360 about y from 0 is a full turn, not none.
/// </summary>
internal sealed class RotateTrack(TweenSettings s) : TweenTrack
{
    private Vector3 from, to;

    public override void Begin(Transform transform)
    {
        from = s.IsLocal ? transform.LocalEulerAngles : transform.EulerAngles;
        to = Resolve(from, s.X, s.Y, s.Z);
    }

    public override void Apply(Transform transform, float p, bool forward)
    {
        var euler = new Vector3(Blend(from.X, to.X, p), Blend(from.Y, to.Y, p), Blend(from.Z, to.Z, p));
        if (s.IsLocal) transform.LocalEulerAngles = euler;
        else transform.EulerAngles = euler;
    }
}

internal sealed class ScaleTrack(TweenSettings s) : TweenTrack
{
    private Vector3 from, to;

    public override void Begin(Transform transform)
    {
        from = transform.LocalScale;
        to = Resolve(from, s.X, s.Y, s.Z);
    }

    public override void Apply(Transform transform, float p, bool forward)
    {
        var current = transform.LocalScale;
        transform.LocalScale = new Vector3(
            s.X != null ? Blend(from.X, to.X, p) : current.X,
            s.Y != null ? Blend(from.Y, to.Y, p) : current.Y,
            s.Z != null ? Blend(from.Z, to.Z, p) : current.Z);
    }
}

internal sealed class ValueTrack(float from, float to, Action<float> setter) : TweenTrack
{
    public override void Begin(Transform transform) { }

    public override void Apply(Transform transform, float p, bool forward) => setter(Blend(from, to, p));
}
