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
        across = AcrossDirections();
    }

    /// <summary>Unit direction across the road per segment: level on flat stretches, carried without twist through steep ones.</summary>
    private readonly Vector3[] across;

    /// <summary>
    /// The across direction of each segment. On upright road that is not steep it is level, square to
    /// the travel. Through steep or upside-down stretches the last level direction is held (squared
    /// to the travel), so in a loop it stays on the loop's axis however the loop drifts sideways.
    /// Right of travel on the level is (t.z, 0, −t.x), so the road's up is t × across.
    /// </summary>
    private Vector3[] AcrossDirections()
    {
        const float flatSlope = 0.5f;
        int segments = SegmentCount;
        var result = new Vector3[segments];
        Vector3? held = null;
        for (int i = 0; i < segments; i++)
        {
            var t = Vector3.Normalize(PointAfter(i) - points[i]);
            var level = new Vector3(t.Z, 0f, -t.X);
            var r = held is { } axis ? axis - t * Vector3.Dot(axis, t) : Vector3.Zero;
            if (r.LengthSquared() < 1e-6f)
            {
                // The first segment, or travel along the held axis itself: start afresh.
                r = level.LengthSquared() > 1e-6f ? level : Vector3.UnitX;
            }
            r = Vector3.Normalize(r);
            bool upright = Vector3.Cross(t, r).Y > 0.5f || held == null;
            if (MathF.Abs(t.Y) < flatSlope && upright && level.LengthSquared() > 1e-6f) r = Vector3.Normalize(level);
            if (held == null || r == Vector3.Normalize(level)) held = r;
            result[i] = r;
        }
        return result;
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
        segment = -1;
        return PointNear(distance, ref segment);
    }

    /// <summary>The point at a distance, its segment looked for from <paramref name="segment"/> (a segment nearby, or −1).</summary>
    private Vector3 PointNear(float distance, ref int segment)
    {
        float d = Normalize(distance);
        segment = segment < 0 ? SegmentAt(d) : SegmentFrom(d, segment);
        float segLen = cumulative[segment + 1] - cumulative[segment];
        float t = segLen > 0f ? (d - cumulative[segment]) / segLen : 0f;
        return Vector3.Lerp(points[segment], PointAfter(segment), t);
    }

    /// <summary>Unit direction of travel at a distance along the line.</summary>
    public Vector3 DirectionAt(float distance)
    {
        int s = -1;
        return DirectionNear(distance, ref s);
    }

    private Vector3 DirectionNear(float distance, ref int segment)
    {
        PointNear(distance, ref segment);
        return Vector3.Normalize(PointAfter(segment) - points[segment]);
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
    /// The same segment as <see cref="SegmentAt"/>, walked to from a segment near it: the bend and
    /// speed look-ups sample the line every few metres, and a search from the top for each sample
    /// was most of a rival's step.
    /// </summary>
    private const float FarWalk = 60f;

    private int SegmentFrom(float d, int near)
    {
        int last = SegmentCount - 1;
        int i = Math.Clamp(near, 0, last);
        // Far from it (round the end of a circuit): search from the top after all.
        if (MathF.Abs(d - cumulative[i]) > FarWalk) return SegmentAt(d);
        while (i < last && cumulative[i + 1] <= d) i++;
        while (i > 0 && cumulative[i] > d) i--;
        return i;
    }

    /// <summary>
    /// Steering curvature (radians per metre) of the road around a distance, measured over
    /// <paramref name="span"/> metres: only the bend across the road counts. The bend of a loop, a
    /// ramp or a spiral's climb lies along the road's own up and needs no steering.
    /// </summary>
    public float TurnCurvatureAt(float distance, float span = 4f) => MathF.Abs(BendAt(distance, span).Across);

    /// <summary>
    /// The road's bend around a distance split along the road's frame: <c>Across</c> (steering, signed
    /// by side) and <c>Up</c>, positive where the road curves up towards its own up (a loop, the foot of
    /// a ramp) and negative over a crest; <c>UpY</c> is how far the road's up points to the sky.
    /// </summary>
    public (float Across, float Up, float UpY) BendAt(float distance, float span = 4f)
    {
        int near = -1;
        return BendNear(distance, span, ref near);
    }

    private (float Across, float Up, float UpY) BendNear(float distance, float span, ref int near)
    {
        int segment = near;
        var before = DirectionNear(distance - span * 0.5f, ref segment);
        var after = DirectionNear(distance + span * 0.5f, ref segment);
        PointNear(distance, ref segment);
        near = segment;
        var across = this.across[segment];
        var travel = Vector3.Normalize(before + after);
        var up = Vector3.Cross(travel, across);
        if (up.LengthSquared() > 1e-8f) up = Vector3.Normalize(up);
        var turn = (after - before) / span;
        return (Vector3.Dot(turn, across), Vector3.Dot(turn, up), up.Y);
    }

    private const float Gravity = 9.81f;

    /// <summary>
    /// Fastest speed the bend at a distance can be taken at with <paramref name="lateralGrip"/> (m/s²
    /// on level road). The tyres' grip grows with what presses them to the road: gravity along the
    /// road's up and the centripetal press of a road curving up (a loop), so a loop's sideways drift
    /// asks little of them. A crest is not slowed for: leaving the road over it is what kickers are for.
    /// </summary>
    public float CornerSpeedAt(float distance, float lateralGrip, float maxSpeed)
    {
        int near = -1;
        return CornerSpeedNear(distance, lateralGrip, maxSpeed, ref near);
    }

    private float CornerSpeedNear(float distance, float lateralGrip, float maxSpeed, ref int near)
    {
        var (acrossBend, upBend, upY) = BendNear(distance, 4f, ref near);
        // v²·|across| ≤ grip·(up.y + v²·up/g)  ⇒  v² ≤ grip·up.y / (|across| − grip·up/g)
        float demand = MathF.Abs(acrossBend) - lateralGrip * MathF.Max(0f, upBend) / Gravity;
        if (demand <= 1e-4f) return maxSpeed;
        return MathF.Min(maxSpeed, MathF.Sqrt(lateralGrip * MathF.Max(upY, 0.2f) / demand));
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
        int near = -1;
        for (float ahead = 0f; ahead <= range; ahead += step)
        {
            float d = distance + ahead;
            float cornerLimit;
            if (!Closed && d >= Length) cornerLimit = 0f;
            else
            {
                cornerLimit = CornerSpeedNear(d, lateralGrip, maxSpeed, ref near);
            }
            float reachable = MathF.Sqrt(cornerLimit * cornerLimit + 2f * braking * ahead);
            if (reachable < safe) safe = reachable;
            if (!Closed && d >= Length) break;
        }
        return safe;
    }
}
