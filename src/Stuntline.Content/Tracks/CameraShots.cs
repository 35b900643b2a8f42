namespace Stuntline.Content.Tracks;

/// <summary>
/// Where a camera-angle gate may stand and how long its shot lasts. A shot takes the view away from
/// the chase camera, so it may only cover road with nothing to steer: straights, ramps and wide
/// landings with no hurdle coming, and jumps in flight. A view from in front of the car turns left
/// and right around on screen, so it is only allowed over a jump, and it ends as the car lands.
/// Every other shot ends where steering starts again, at most <see cref="MaxSeconds"/> after the gate.
/// </summary>
public static class CameraShots
{
    /// <summary>Game seconds of the longest shot (the camera changer's usual reset time).</summary>
    public const float MaxSeconds = 2f;

    /// <summary>A shot shorter than this (game seconds) is not worth the cut: the level must move its gate.</summary>
    public const float MinSeconds = 0.4f;

    /// <summary>Road kept clear of shots before a hurdle or hazard, metres: the player needs to see it coming.</summary>
    public const float HurdleWarning = 40f;

    /// <summary>The preset that looks at the car from in front: on screen, its left and right swap.</summary>
    public static bool MirrorsSteering(int angle) => angle == 0;

    /// <summary>
    /// The shot of a gate at <paramref name="distance"/> with preset <paramref name="angle"/>: its
    /// length in game seconds, or why it cannot stand there.
    /// </summary>
    public static (float Seconds, string? Problem) Shot(LevelDefinition level, IReadOnlyList<TrackPieceSpan> spans, TrackDrivingLine line, float distance, int angle)
    {
        float speed = MathF.Max(5f, line.TargetSpeedAt(distance));
        var here = TrackVolumes.SpanAt([.. spans], distance);
        float end;
        if (MirrorsSteering(angle))
        {
            if (!here.IsGap) return (0f, $"angle {angle} looks at the car from in front, which swaps left and right while the player steers; put it over a jump, where it lasts the flight");
            end = here.EndDistance;
        }
        else
        {
            end = ClearUntil(level, spans, distance);
        }
        float seconds = MathF.Min(MaxSeconds, (end - distance) / speed);
        if (seconds < MinSeconds)
            return (0f, $"its shot would cover only {LevelChecks.M(MathF.Max(0f, end - distance))} with nothing to steer at {speed:0} m/s; a shot needs {MinSeconds} s of straight road, ramp or flight with no hurdle ahead");
        return (seconds, null);
    }

    /// <summary>How far from <paramref name="distance"/> the road goes on with nothing to steer (no bend, beam or hurdle).</summary>
    private static float ClearUntil(LevelDefinition level, IReadOnlyList<TrackPieceSpan> spans, float distance)
    {
        float end = distance;
        foreach (var span in spans)
        {
            if (span.EndDistance <= distance) continue;
            if (!Clear(span)) break;
            end = span.EndDistance;
        }
        foreach (var item in level.Items)
        {
            if (item.Kind is not ("hurdle" or "hazard") || item.Distance is not { } at) continue;
            if (at + 5f > distance) end = MathF.Min(end, MathF.Max(distance, at - HurdleWarning));
        }
        return end;
    }

    private static bool Clear(TrackPieceSpan span) => span.Kind is PieceKind.Straight or PieceKind.Ramp or PieceKind.Gap or PieceKind.Landing or PieceKind.DropIn;
}
