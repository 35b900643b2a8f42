using Stuntline.Engine.Core;

namespace Stuntline.Content.Tracks;

/// <summary>
/// Times a car's run past a track's moving hazards from their clocks: the fastest speed up to the
/// planned one at which the car gets past the next hazard untouched, or, when none does from where
/// it is, a speed that stops it short to wait for the next opening. Used by the autopilot and by the
/// key driver of validation alike.
/// </summary>
public sealed class HazardPacer
{
    /// <summary>
    /// Accelerations (m/s²) the timing plans with: a pass counts as clear only if it is clear both for
    /// a car that picks up speed slowly and for a strong one, since the garage has both.
    /// </summary>
    public const float PaceAcceleration = 3f, StrongAcceleration = 7f, PaceBraking = 6f;

    /// <summary>Metres either side of a hazard's reach the car must be clear of it.</summary>
    public const float Margin = 4f;

    private readonly TrackGeometry track;
    private readonly TrackHazardClock[] hazards;

    public HazardPacer(TrackGeometry track, IEnumerable<TrackHazardClock> clocks)
    {
        this.track = track ?? throw new ArgumentNullException(nameof(track));
        ArgumentNullException.ThrowIfNull(clocks);
        hazards = [.. clocks.Where(c => c.Hazard != null).OrderBy(c => c.Hazard!.Distance)];
    }

    /// <summary>
    /// The speed to drive at <paramref name="s"/> metres along the track, doing <paramref name="v"/>,
    /// at game time <paramref name="now"/>, when the track asks for <paramref name="target"/>.
    /// </summary>
    /// <remarks><paramref name="slack"/> seconds either side of each moment must be clear too, for a driver who cannot time to the frame.</remarks>
    public float Pace(float s, float v, float target, double now, float holdShort = 4f, float slack = 0f)
    {
        TrackHazardClock? next = null;
        foreach (var clock in hazards)
        {
            if (clock.Hazard!.Distance + clock.Hazard.Reach + Margin > s)
            {
                next = clock;
                break;
            }
        }
        if (next == null || next.Hazard!.Distance - s > 160f) return target;
        // A jump before the hazard is taken at its own speed: the timing starts again on its landing.
        var pieces = track.Pieces;
        for (int i = 0; i < pieces.Count; i++)
        {
            if (pieces[i].IsGap && pieces[i].EndDistance > s && pieces[i].StartDistance < next.Hazard.Distance) return target;
        }

        for (float u = target; u >= 2f; u -= 1f)
        {
            if (PassesClear(next, s, v, u, now, PaceAcceleration, slack) && PassesClear(next, s, v, u, now, StrongAcceleration, slack)) return u;
        }
        // No speed gets through the next opening from here: stop short of the hazard and wait,
        // unless the car is already too close to stop, when going on is the better bet.
        float hold = next.Hazard.Distance - next.Hazard.Reach - Margin - holdShort - s;
        if (hold < -3f) return target;
        return hold <= 0f ? 0f : MathF.Min(target, MathF.Sqrt(2f * PaceBraking * 0.6f * hold));
    }

    /// <summary>Whether a car at <paramref name="s"/> doing <paramref name="v"/>, easing to <paramref name="u"/>, gets past the hazard untouched.</summary>
    private static bool PassesClear(TrackHazardClock clock, float s, float v, float u, double now, float acceleration, float slack)
    {
        var hazard = clock.Hazard!;
        float window = hazard.Reach + Margin;
        const float dt = 0.05f;
        float speed = v, position = s;
        for (float tau = 0f; tau < 30f; tau += dt)
        {
            float along = position - hazard.Distance;
            if (along > window) return true;
            if (along > -window && (clock.Blocks(now + tau, along) || (slack > 0f && (clock.Blocks(now + tau - slack, along) || clock.Blocks(now + tau + slack, along))))) return false;
            speed = speed < u ? MathF.Min(u, speed + acceleration * dt) : MathF.Max(u, speed - PaceBraking * dt);
            position += speed * dt;
        }
        return false;
    }
}
