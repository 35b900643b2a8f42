using System.Numerics;

namespace Stuntline.Engine.Tweening;

/// <summary>
/// A smooth curve through a list of points (Catmull-Rom, with the ends extended in a straight line),
/// walked by distance so that equal steps of the fraction cover equal lengths of curve. Node i is
/// reached exactly at <see cref="FractionAtNode"/>(i). Immutable once built.
/// </summary>
public sealed class SplinePath
{
    private const int SamplesPerSegment = 24;

    private readonly Vector3[] controls;   // the points with one extra at each end
    private readonly float[] cumulative;   // arc length at each sample
    private readonly int segments;

    public SplinePath(IReadOnlyList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 2) throw new ArgumentException($"A path needs at least 2 points; it has {points.Count}.", nameof(points));
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new ArgumentException($"Path point {i} is not a finite position ({p}).", nameof(points));
        }

        int n = points.Count;
        segments = n - 1;
        controls = new Vector3[n + 2];
        for (int i = 0; i < n; i++) controls[i + 1] = points[i];
        controls[0] = 2f * points[0] - points[1];
        controls[n + 1] = 2f * points[n - 1] - points[n - 2];

        cumulative = new float[segments * SamplesPerSegment + 1];
        var previous = points[0];
        for (int k = 1; k < cumulative.Length; k++)
        {
            var p = Sample(k);
            cumulative[k] = cumulative[k - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
        Length = cumulative[^1];
    }

    public int NodeCount => segments + 1;

    /// <summary>Length of the curve in metres (measured on the sampled curve).</summary>
    public float Length { get; }

    public Vector3 Node(int index) => controls[index + 1];

    /// <summary>The fraction of the length at which the curve passes node <paramref name="index"/>.</summary>
    public float FractionAtNode(int index)
    {
        if (index < 0 || index > segments) throw new ArgumentOutOfRangeException(nameof(index), index, $"The path has nodes 0 to {segments}.");
        return Length > 0f ? cumulative[index * SamplesPerSegment] / Length : (segments == 0 ? 0f : (float)index / segments);
    }

    /// <summary>The point at <paramref name="fraction"/> (0 to 1, clamped) of the length.</summary>
    public Vector3 PointAt(float fraction)
    {
        var (segment, t) = Locate(fraction);
        return Evaluate(segment, t);
    }

    /// <summary>The unit direction of travel at <paramref name="fraction"/>; zero where the curve has no length.</summary>
    public Vector3 DirectionAt(float fraction)
    {
        var (segment, t) = Locate(fraction);
        var d = Derivative(segment, t);
        if (d.LengthSquared() > 1e-12f) return Vector3.Normalize(d);
        // A cusp at a repeated node: look a little further along instead.
        var ahead = PointAt(Math.Min(1f, fraction + 1e-3f)) - PointAt(Math.Max(0f, fraction - 1e-3f));
        return ahead.LengthSquared() > 1e-12f ? Vector3.Normalize(ahead) : Vector3.Zero;
    }

    private (int Segment, float T) Locate(float fraction)
    {
        fraction = Math.Clamp(float.IsNaN(fraction) ? 0f : fraction, 0f, 1f);
        if (Length <= 0f) return SplitSample(fraction * segments * SamplesPerSegment);

        float target = fraction * Length;
        int hi = Array.BinarySearch(cumulative, target);
        if (hi >= 0) return SplitSample(hi);
        hi = ~hi;
        if (hi >= cumulative.Length) return (segments - 1, 1f);
        int lo = hi - 1;
        float span = cumulative[hi] - cumulative[lo];
        float within = span > 0f ? (target - cumulative[lo]) / span : 0f;
        return SplitSample(lo + within);
    }

    private (int Segment, float T) SplitSample(float sample)
    {
        int segment = Math.Min((int)(sample / SamplesPerSegment), segments - 1);
        return (segment, Math.Clamp(sample / SamplesPerSegment - segment, 0f, 1f));
    }

    private Vector3 Sample(int k)
    {
        var (segment, t) = SplitSample(k);
        return Evaluate(segment, t);
    }

    private Vector3 Evaluate(int segment, float t)
    {
        var p0 = controls[segment];
        var p1 = controls[segment + 1];
        var p2 = controls[segment + 2];
        var p3 = controls[segment + 3];
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private Vector3 Derivative(int segment, float t)
    {
        var p0 = controls[segment];
        var p1 = controls[segment + 1];
        var p2 = controls[segment + 2];
        var p3 = controls[segment + 3];
        return 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t + 3f * (3f * p1 - p0 - 3f * p2 + p3) * t * t);
    }
}
