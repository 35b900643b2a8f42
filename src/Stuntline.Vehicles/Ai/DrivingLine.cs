using System.Numerics;

namespace Stuntline.Vehicles.Ai;

/// <summary>Where a position lies along a driving line.</summary>
/// <param name="Segment">Index of the segment from point <c>Segment</c> to the next.</param>
/// <param name="Distance">Distance along the line from its first point, metres.</param>
/// <param name="Point">Nearest point on the line.</param>
public readonly record struct LinePosition(int Segment, float Distance, Vector3 Point);

/// <summary>
/// A track's centre line as a polyline, open or closed, with distances along it. Pure geometry: the AI
/// driver asks it where the car is, where to aim and how fast the road ahead can be taken.
/// </summary>
public sealed class DrivingLine
{
    private readonly Vector3[] points;
    private readonly float[] cumulative;

    /// <param name="points">At least two points, in driving order. Repeated points are dropped.</param>
    /// <param name="closed">The last point joins the first (a circuit).</param>
    public DrivingLine(IReadOnlyList<Vector3> points, bool closed)
    {
        ArgumentNullException.ThrowIfNull(points);
        var kept = new List<Vector3>(points.Count);
        foreach (var p in points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new ArgumentException($"Driving line point {kept.Count} is not a finite position.", nameof(points));
            if (kept.Count == 0 || Vector3.DistanceSquared(kept[^1], p) > 1e-6f) kept.Add(p);
        }
        if (closed && kept.Count > 2 && Vector3.DistanceSquared(kept[0], kept[^1]) <= 1e-6f) kept.RemoveAt(kept.Count - 1);
        if (kept.Count < 2) throw new ArgumentException("A driving line needs at least two distinct points.", nameof(points));

        this.points = kept.ToArray();
        Closed = closed;
        int segments = SegmentCount;
        cumulative = new float[segments + 1];
        for (int i = 0; i < segments; i++) cumulative[i + 1] = cumulative[i] + Vector3.Distance(this.points[i], PointAfter(i));
        Length = cumulative[^1];
    }

    public bool Closed { get; }
    public float Length { get; }
    public IReadOnlyList<Vector3> Points => points;
    public int SegmentCount => Closed ? points.Length : points.Length - 1;

    private Vector3 PointAfter(int segment) => points[(segment + 1) % points.Length];

    /// <summary>
    /// Nearest point of the line to <paramref name="position"/>. With a <paramref name="hint"/> (the
    /// last known segment) only segments near it are searched, so a line that passes over itself
    /// (a loop, a spiral) keeps the car on the stretch it is really driving.
    /// </summary>
    public LinePosition Locate(Vector3 position, int? hint = null, int window = 12)
    {
        int segments = SegmentCount;
        int from = 0, count = segments;
        if (hint is { } h && segments > 2 * window + 1)
        {
            from = h - window / 3;
            count = window + window / 3 + 1;
            if (!Closed)
            {
                from = Math.Max(0, from);
                count = Math.Min(count, segments - from);
            }
        }

        var best = new LinePosition(0, 0f, points[0]);
        float bestSq = float.MaxValue;
        for (int k = 0; k < count; k++)
        {
            int i = ((from + k) % segments + segments) % segments;
            var a = points[i];
            var b = PointAfter(i);
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0f ? Math.Clamp(Vector3.Dot(position - a, ab) / len2, 0f, 1f) : 0f;
            var p = a + ab * t;
            float d2 = Vector3.DistanceSquared(position, p);
            if (d2 < bestSq)
            {
                bestSq = d2;
                best = new LinePosition(i, cumulative[i] + (cumulative[i + 1] - cumulative[i]) * t, p);
            }
        }
        return best;
    }

    /// <summary>Wraps (closed line) or clamps (open line) a distance into the line.</summary>
    public float Normalize(float distance)
    {
        if (Closed)
        {
            float d = distance % Length;
            return d < 0f ? d + Length : d;
        }
        return Math.Clamp(distance, 0f, Length);
    }

    /// <summary>The point at a distance along the line.</summary>
    public Vector3 PointAt(float distance) => PointAt(distance, out _);

    public Vector3 PointAt(float distance, out int segment)
    {
        float d = Normalize(distance);
        segment = SegmentAt(d);
        float segLen = cumulative[segment + 1] - cumulative[segment];
        float t = segLen > 0f ? (d - cumulative[segment]) / segLen : 0f;
        return Vector3.Lerp(points[segment], PointAfter(segment), t);
    }

    /// <summary>Unit direction of travel at a distance along the line.</summary>
    public Vector3 DirectionAt(float distance)
    {
        PointAt(distance, out int s);
        return Vector3.Normalize(PointAfter(s) - points[s]);
    }

    private int SegmentAt(float d)
    {
        int lo = 0, hi = SegmentCount - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (cumulative[mid] <= d) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>
    /// Steering curvature (radians per metre) of the road around a distance, measured over
    /// <paramref name="span"/> metres in the ground plane. Steep stretches (loop sides, ramps beyond
    /// 60 degrees) count as straight: they bend the road up, not sideways.
    /// </summary>
    public float TurnCurvatureAt(float distance, float span = 4f)
    {
        var before = DirectionAt(distance - span * 0.5f);
        var after = DirectionAt(distance + span * 0.5f);
        var a = new Vector2(before.X, before.Z);
        var b = new Vector2(after.X, after.Z);
        const float minFlat = 0.5f;
        if (a.Length() < minFlat || b.Length() < minFlat) return 0f;
        a = Vector2.Normalize(a);
        b = Vector2.Normalize(b);
        float angle = MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1f, 1f));
        return angle / span;
    }

    /// <summary>
    /// The fastest speed at <paramref name="distance"/> from which the car can still slow for every bend
    /// (and, on an open line, stop at its end) within <paramref name="range"/> metres ahead.
    /// </summary>
    /// <param name="lateralGrip">Cornering acceleration the car holds, m/s².</param>
    /// <param name="braking">Deceleration the car manages under braking, m/s².</param>
    /// <param name="maxSpeed">Speed on a straight, m/s.</param>
    public float SafeSpeedAt(float distance, float range, float lateralGrip, float braking, float maxSpeed, float step = 2f)
    {
        float safe = maxSpeed;
        for (float ahead = 0f; ahead <= range; ahead += step)
        {
            float d = distance + ahead;
            float cornerLimit;
            if (!Closed && d >= Length) cornerLimit = 0f;
            else
            {
                float k = TurnCurvatureAt(d);
                cornerLimit = k > 1e-4f ? MathF.Sqrt(lateralGrip / k) : maxSpeed;
            }
            float reachable = MathF.Sqrt(cornerLimit * cornerLimit + 2f * braking * ahead);
            if (reachable < safe) safe = reachable;
            if (!Closed && d >= Length) break;
        }
        return safe;
    }
}
