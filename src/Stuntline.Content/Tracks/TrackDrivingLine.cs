using System.Numerics;

namespace Stuntline.Content.Tracks;

/// <summary>One point of the driving line: where to be, which way the road runs, and how fast to go there.</summary>
public readonly record struct DrivingSample(Vector3 Position, Vector3 Forward, Vector3 Up, float Distance, float TargetSpeed, bool Airborne)
{
    public Vector3 Right => Vector3.Cross(Forward, Up);
}

/// <summary>
/// The centre line resampled at an even spacing for the AI driver and the autopilot, with a target
/// speed per sample: the level's speed on open road, slower before sharp curves and narrow beams,
/// the speed a loop or a jump needs on its run-up, braking in time for each, and a stop after the
/// finish. Across a gap the samples follow the flight the jump is laid out for.
/// </summary>
public sealed class TrackDrivingLine
{
    private readonly DrivingSample[] samples;

    internal TrackDrivingLine(DrivingSample[] samples, float spacing, bool closed = false)
    {
        this.samples = samples;
        Spacing = spacing;
        Closed = closed;
    }

    /// <summary>A circuit's line: its last sample meets its first, and distances go on round.</summary>
    public bool Closed { get; }

    public IReadOnlyList<DrivingSample> Samples => samples;

    /// <summary>Metres between consecutive samples.</summary>
    public float Spacing { get; }

    public float Length => samples[^1].Distance;

    /// <summary>The target speed at a distance along the track, blended between samples.</summary>
    public float TargetSpeedAt(float distance)
    {
        if (Closed) distance = Wrap(distance);
        float x = Math.Clamp(distance / Spacing, 0f, samples.Length - 1);
        int i = Math.Min((int)x, samples.Length - 2);
        return samples[i].TargetSpeed + (samples[i + 1].TargetSpeed - samples[i].TargetSpeed) * (x - i);
    }

    /// <summary>
    /// The line as the AI driver's polyline (open, the same points). Distances along both agree, so
    /// <see cref="TargetSpeedAt"/> can be read at the AI's own line distance. Made once and shared by
    /// every driver on the track (it never changes): made at the start cinematic's hand-over, a long
    /// line cost a frame several milliseconds and a hundred kilobytes.
    /// </summary>
    public Stuntline.Vehicles.Ai.DrivingLine ToAiLine() => LazyInitializer.EnsureInitialized(ref aiLine, MakeAiLine);

    private Stuntline.Vehicles.Ai.DrivingLine? aiLine;

    private Stuntline.Vehicles.Ai.DrivingLine MakeAiLine() => Closed
        // The last sample lies on the first; the closing segment stands in for it.
        ? new(samples.Take(samples.Length - 1).Select(s => s.Position).ToArray(), closed: true)
        : new(samples.Select(s => s.Position).ToArray(), closed: false);

    /// <summary>A distance brought into the line's length (on a circuit; an open line keeps it).</summary>
    public float Wrap(float distance)
    {
        if (!Closed) return distance;
        float length = Length;
        distance %= length;
        return distance < 0f ? distance + length : distance;
    }

    /// <summary>The sample index nearest a distance along the track.</summary>
    public int IndexAt(float distance) => Math.Clamp((int)MathF.Round(distance / Spacing), 0, samples.Length - 1);

    /// <summary>The sample at (or just past) a distance along the track, clamped to the line.</summary>
    public DrivingSample At(float distance) => samples[Math.Clamp((int)MathF.Ceiling(distance / Spacing), 0, samples.Length - 1)];

    /// <summary>
    /// The index of the sample nearest <paramref name="position"/>, searched within
    /// <paramref name="window"/> samples either side of <paramref name="hint"/> (the last result), so a
    /// follower on one turn of a spiral never snaps to the turn above. Pass hint −1 to search the whole line.
    /// </summary>
    public int Nearest(Vector3 position, int hint = -1, int window = 40)
    {
        int from = 0, to = samples.Length - 1;
        if (hint >= 0)
        {
            from = Math.Max(0, hint - window);
            to = Math.Min(samples.Length - 1, hint + window);
        }
        int best = from;
        float bestDistance = float.MaxValue;
        for (int i = from; i <= to; i++)
        {
            float d = Vector3.DistanceSquared(samples[i].Position, position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }
}
