using System.Numerics;

namespace Stuntline.Content.Tracks;

/// <summary>
/// One stretch of the track as it is drawn: about <see cref="TrackStretchBuilder.StretchLength"/>
/// metres of road, road body and rails cut at a ring, as one mesh with a submesh per surface in
/// <see cref="Surfaces"/> order, and stand-ins with fewer rings for when it is far away, finest
/// first. Neighbouring stretches share their end ring, and every stand-in keeps its stretch's end
/// rings, so whichever each one draws they meet without a crack.
/// </summary>
public sealed record TrackStretch(string Name, int FirstFrame, int LastFrame, TrackSurface[] Surfaces, StretchMesh Mesh, IReadOnlyList<StretchMesh> StandIns);

/// <summary>
/// A stretch's triangles: <see cref="SurfaceIndexCounts"/> gives the indices of each surface in
/// turn. <see cref="Error"/> is the most, in metres, any vertex of the track as swept at every ring
/// lies from this mesh; <see cref="Rings"/> how many rings it keeps.
/// </summary>
public sealed record StretchMesh(Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs, int[] Indices, int[] SurfaceIndexCounts, float Error, int Rings);

/// <summary>
/// Makes the drawn track from the same sweeps as the physics meshes, which it leaves alone. Each
/// ring is one vertex per edge of its cross-section: bands that lie flat against each other (the
/// road's) share the vertex where they meet, since position, normal and texture agree there.
/// Rings that a straight line through their neighbours already draws to within a centimetre are
/// left out; far stretches get stand-ins that leave out more.
/// </summary>
internal static class TrackStretchBuilder
{
    /// <summary>The least road a stretch covers, metres: about the renderer's culling part.</summary>
    public const float StretchLength = 40f;

    /// <summary>A stretch holding fewer vertices than this grows on, up to <see cref="LongestStretch"/> metres.</summary>
    public const int StretchVertices = 1000;

    public const float LongestStretch = 160f;

    /// <summary>The longest span between the rings of a stand-in, metres, for the fog blended across it.</summary>
    public const float StandInRingSpacing = 40f;

    /// <summary>How far the drawn mesh may stray from the sweep at every ring, metres: under any pixel at the car.</summary>
    public const float SameShape = 0.01f;

    /// <summary>
    /// The longest span between drawn rings near the car, metres: fog is worked out per vertex on a
    /// software renderer, and a longer triangle would show its straight blend of it.
    /// </summary>
    public const float NearRingSpacing = 20f;

    /// <summary>How far each stand-in may stray, metres: seen at under half a pixel from about 1250 times that away.</summary>
    public static readonly float[] StandInErrors = [0.05f, 0.2f, 0.8f];

    /// <summary>A stand-in is kept only when it draws at most this share of the vertices of the next finer mesh.</summary>
    public const float StandInShare = 0.8f;

    // Normals may turn this much from the sweep's (the light is blended across a triangle).
    private static readonly float SameNormal = MathF.Cos(1f * MathF.PI / 180f);
    private static readonly float StandInNormal = MathF.Cos(20f * MathF.PI / 180f);

    /// <summary>The order a stretch's surfaces come in.</summary>
    private static readonly TrackSurface[] SurfaceOrder = [TrackSurface.Road, TrackSurface.RoadBody, TrackSurface.Rail];

    public static TrackStretch[] Build(TrackFrame[] frames, IEnumerable<TrackBuilder.SurfaceSweep> sweeps)
    {
        var drawn = sweeps.Where(s => s.Surface != TrackSurface.RailGuard && s.Last > s.First)
            .OrderBy(s => Array.IndexOf(SurfaceOrder, s.Surface))
            .Select(s => new SweptRings(frames, s)).ToArray();
        if (drawn.Length == 0) return [];

        // The rings drawn near the car, over the whole track at once, so that stretches can be cut
        // at them by what they hold: each stretch then keeps just these rings between its ends.
        var everywhere = drawn.Select(d => (d, d.Sweep.First, d.Sweep.Last)).ToList();
        var runEnds = new SortedSet<int> { 0, frames.Length - 1 };
        foreach (var d in drawn)
        {
            runEnds.Add(d.Sweep.First);
            runEnds.Add(d.Sweep.Last);
        }
        var near = Keep(frames, everywhere, [.. runEnds], SameShape, SameNormal, NearRingSpacing).Rings;

        var stretches = new List<TrackStretch>();
        foreach (var (lo, hi) in Cuts(frames, near, drawn))
        {
            if (Stretch(frames, drawn, near, lo, hi) is { } stretch) stretches.Add(stretch with { Name = $"Stretch {stretches.Count + 1}" });
        }
        return [.. stretches];
    }

    /// <summary>The stretch from frame <paramref name="lo"/> to <paramref name="hi"/>; null where nothing is drawn (over a gap).</summary>
    private static TrackStretch? Stretch(TrackFrame[] frames, SweptRings[] drawn, List<int> near, int lo, int hi)
    {
        var parts = new List<(SweptRings Rings, int From, int To)>();
        var forced = new SortedSet<int> { lo, hi };
        foreach (var rings in drawn)
        {
            int from = Math.Max(lo, rings.Sweep.First), to = Math.Min(hi, rings.Sweep.Last);
            if (to <= from) continue;
            parts.Add((rings, from, to));
            forced.Add(from);
            forced.Add(to);
        }
        if (parts.Count == 0) return null;
        var stops = forced.ToArray();
        var nearRings = near.Where(r => r >= lo && r <= hi).ToList();
        float nearError = 0f;
        for (int i = 0; i + 1 < nearRings.Count; i++)
        {
            nearError = MathF.Max(nearError, Stray(frames, parts, nearRings[i], nearRings[i + 1], float.PositiveInfinity, 0f));
        }
        var full = Write(parts, (nearRings, nearError));
        var standIns = new List<StretchMesh>();
        var finer = full;
        foreach (float error in StandInErrors)
        {
            var coarse = Write(parts, Keep(frames, parts, stops, error, StandInNormal, StandInRingSpacing));
            if (coarse.Positions.Length > StandInShare * finer.Positions.Length) continue;
            // Stated no finer than the mesh before it, so the renderer can walk the chain in order.
            if (coarse.Error < finer.Error) coarse = coarse with { Error = finer.Error };
            standIns.Add(coarse);
            finer = coarse;
        }
        var surfaces = SurfaceOrder.Where(s => parts.Exists(p => p.Rings.Sweep.Surface == s)).ToArray();
        return new TrackStretch("", lo, hi, surfaces, full, standIns);
    }

    /// <summary>
    /// Frame ranges end to end, cut at rings drawn near the car: each at least
    /// <see cref="StretchLength"/> long, and longer, up to <see cref="LongestStretch"/>, while it holds
    /// under <see cref="StretchVertices"/> vertices, since a draw has its own cost. A short last one
    /// joins the one before.
    /// </summary>
    private static List<(int First, int Last)> Cuts(TrackFrame[] frames, List<int> near, SweptRings[] drawn)
    {
        var cuts = new List<(int, int)>();
        int start = near[0], vertices = 0;
        for (int i = 1; i < near.Count; i++)
        {
            int ring = near[i];
            foreach (var d in drawn)
            {
                if (ring >= d.Sweep.First && ring <= d.Sweep.Last) vertices += d.Slots;
            }
            float length = frames[ring].Distance - frames[start].Distance;
            bool last = i == near.Count - 1;
            if (!last && (length < StretchLength || vertices < StretchVertices && length < LongestStretch)) continue;
            cuts.Add((start, ring));
            start = ring;
            vertices = 0;
        }
        if (cuts.Count > 1 && frames[cuts[^1].Item2].Distance - frames[cuts[^1].Item1].Distance < StretchLength / 2f)
        {
            cuts[^2] = (cuts[^2].Item1, cuts[^1].Item2);
            cuts.RemoveAt(cuts.Count - 1);
        }
        return cuts;
    }

    /// <summary>
    /// The rings to draw, from the first stop to the last: every stop (the stretch's ends and where a
    /// surface starts or ends), and between two stops as few rings as keep every left-out vertex within
    /// <paramref name="tolerance"/> of the straight blend of its kept neighbours. Gives the rings and
    /// the most any left-out vertex strays.
    /// </summary>
    private static (List<int> Rings, float Error) Keep(TrackFrame[] frames, List<(SweptRings Rings, int From, int To)> parts, int[] stops,
        float tolerance, float normalCos, float maxSpan)
    {
        var kept = new List<int> { stops[0] };
        float worst = 0f;
        for (int s = 0; s + 1 < stops.Length; s++)
        {
            int end = stops[s + 1];
            int at = stops[s];
            while (at < end)
            {
                // The furthest ring the span from here may reach, then the furthest that fits, found by
                // doubling the step and halving back: a span that fits nearly always has shorter ones
                // that fit too, and every span taken is checked.
                int reach = at + 1;
                while (reach < end && frames[reach + 1].Distance - frames[at].Distance <= maxSpan) reach++;
                int next = at + 1, failed = reach + 1;
                float nextError = 0f;
                for (int step = 1; next + step < failed; step *= 2)
                {
                    int j = next + step;
                    float e = Stray(frames, parts, at, j, tolerance, normalCos);
                    if (float.IsPositiveInfinity(e))
                    {
                        failed = j;
                        break;
                    }
                    next = j;
                    nextError = e;
                }
                while (failed - next > 1)
                {
                    int j = (next + failed) / 2;
                    float e = Stray(frames, parts, at, j, tolerance, normalCos);
                    if (float.IsPositiveInfinity(e)) failed = j;
                    else (next, nextError) = (j, e);
                }
                kept.Add(next);
                worst = MathF.Max(worst, nextError);
                at = next;
            }
        }
        return (kept, worst);
    }

    /// <summary>
    /// How far the vertices of rings between <paramref name="a"/> and <paramref name="b"/> lie from
    /// the straight blend of those two rings, on every surface drawn there; infinite as soon as one
    /// lies further than <paramref name="tolerance"/> or a normal turns further from the blend than
    /// <paramref name="normalCos"/> allows.
    /// </summary>
    private static float Stray(TrackFrame[] frames, List<(SweptRings Rings, int From, int To)> parts, int a, int b, float tolerance, float normalCos)
    {
        float worst = 0f, limit = tolerance * tolerance, cos2 = normalCos * normalCos;
        float da = frames[a].Distance, span = frames[b].Distance - da;
        foreach (var (rings, from, to) in parts)
        {
            if (from > a || to < b) continue;
            var positions = rings.Positions;
            var normals = rings.Normals;
            int slots = rings.Slots, ra = (a - rings.Sweep.First) * slots, rb = (b - rings.Sweep.First) * slots;
            for (int k = a + 1; k < b; k++)
            {
                float t = span > 0f ? (frames[k].Distance - da) / span : (float)(k - a) / (b - a);
                int rk = (k - rings.Sweep.First) * slots;
                for (int v = 0; v < slots; v++)
                {
                    float d2 = Vector3.DistanceSquared(Vector3.Lerp(positions[ra + v], positions[rb + v], t), positions[rk + v]);
                    if (!(d2 <= limit)) return float.PositiveInfinity;
                    worst = MathF.Max(worst, d2);
                    // The blend of two unit normals against the sweep's, without its square root.
                    var blend = Vector3.Lerp(normals[ra + v], normals[rb + v], t);
                    float dot = Vector3.Dot(blend, normals[rk + v]);
                    if (!(dot > 0f && dot * dot >= cos2 * blend.LengthSquared())) return float.PositiveInfinity;
                }
            }
        }
        return MathF.Sqrt(worst);
    }

    private static StretchMesh Write(List<(SweptRings Rings, int From, int To)> parts, (List<int> Rings, float Error) keep)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        var counts = new List<int>();
        var surface = (TrackSurface)(-1);
        foreach (var (rings, from, to) in parts)
        {
            if (rings.Sweep.Surface != surface)
            {
                surface = rings.Sweep.Surface;
                counts.Add(0);
            }
            int before = indices.Count;
            int previous = -1;
            foreach (int r in keep.Rings)
            {
                if (r < from || r > to) continue;
                int start = positions.Count;
                for (int v = 0; v < rings.Slots; v++)
                {
                    positions.Add(rings.Position(r, v));
                    normals.Add(rings.Normal(r, v));
                    uvs.Add(rings.Uv(r, v));
                }
                if (previous >= 0)
                {
                    foreach (var (sa, sb) in rings.Edges)
                    {
                        int a0 = previous + sa, b0 = previous + sb, a1 = start + sa, b1 = start + sb;
                        indices.Add(a0); indices.Add(b0); indices.Add(a1);
                        indices.Add(b0); indices.Add(b1); indices.Add(a1);
                    }
                }
                previous = start;
            }
            counts[^1] += indices.Count - before;
        }
        return new StretchMesh([.. positions], [.. normals], [.. uvs], [.. indices], [.. counts], keep.Error, keep.Rings.Count);
    }

    /// <summary>
    /// A sweep's rings worked out once: each ring is <see cref="Slots"/> vertices, and each band of
    /// the cross-section joins two of them (<see cref="Edges"/>). A band that carries on from the one
    /// before in the same line, with the same texture coordinate, starts on that band's end vertex.
    /// </summary>
    private sealed class SweptRings
    {
        private readonly Vector2[] uvs;

        public SweptRings(TrackFrame[] frames, TrackBuilder.SurfaceSweep sweep)
        {
            Sweep = sweep;
            var bands = sweep.Bands;
            var edges = new (int, int)[bands.Length];
            int slots = 0;
            for (int b = 0; b < bands.Length; b++)
            {
                int a = b > 0 && !sweep.Fit.Shift && CarriesOn(bands[b - 1], bands[b]) ? edges[b - 1].Item2 : slots++;
                edges[b] = (a, slots++);
            }
            Edges = edges;
            Slots = slots;
            int count = sweep.Last - sweep.First + 1;
            Positions = new Vector3[count * slots];
            Normals = new Vector3[count * slots];
            uvs = new Vector2[count * slots];
            for (int r = sweep.First; r <= sweep.Last; r++)
            {
                var frame = frames[r];
                float v = frame.Distance / sweep.UvLength;
                int ring = (r - sweep.First) * slots;
                for (int b = 0; b < bands.Length; b++)
                {
                    var (pa, pb, n) = RoadMeshWriter.Place(frame, r, bands[b], sweep.Fit);
                    var (sa, sb) = edges[b];
                    // A shared vertex keeps the first band's values: the next band's are the same.
                    if (b == 0 || sa != edges[b - 1].Item2) Set(ring + sa, pa, n, new Vector2(bands[b].U0, v));
                    Set(ring + sb, pb, n, new Vector2(bands[b].U1, v));
                }
            }
        }

        public TrackBuilder.SurfaceSweep Sweep { get; }
        public int Slots { get; }
        public (int A, int B)[] Edges { get; }

        /// <summary>Every ring's vertices in turn, <see cref="Slots"/> a ring.</summary>
        public Vector3[] Positions { get; }
        public Vector3[] Normals { get; }

        public Vector3 Position(int ring, int slot) => Positions[(ring - Sweep.First) * Slots + slot];
        public Vector3 Normal(int ring, int slot) => Normals[(ring - Sweep.First) * Slots + slot];
        public Vector2 Uv(int ring, int slot) => uvs[(ring - Sweep.First) * Slots + slot];

        private void Set(int at, Vector3 position, Vector3 normal, Vector2 uv)
        {
            Positions[at] = position;
            Normals[at] = normal;
            uvs[at] = uv;
        }

        // Same end point, same texture coordinate and the same direction across the road: the two
        // bands are one flat strip, so the vertex between them is the same for both.
        private static bool CarriesOn(in RoadMeshWriter.Band before, in RoadMeshWriter.Band band)
        {
            var d0 = before.B - before.A;
            var d1 = band.B - band.A;
            return before.B == band.A && before.U1 == band.U0 && d0.X * d1.Y - d0.Y * d1.X == 0f && Vector2.Dot(d0, d1) > 0f;
        }
    }
}
