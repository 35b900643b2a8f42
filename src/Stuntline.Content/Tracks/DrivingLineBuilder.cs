namespace Stuntline.Content.Tracks;

/// <summary>Resamples the centre line evenly and gives each sample the speed to drive it at.</summary>
internal static class DrivingLineBuilder
{
    public const float Gravity = 9.81f;

    /// <summary>Side grip the speed hints assume, as a fraction of gravity.</summary>
    public const float Grip = 0.9f;

    /// <summary>Deceleration the hints leave room for when the speed must drop ahead.</summary>
    public const float Braking = 5f;

    /// <summary>How far before a loop or a jump its speed is asked for, so the car arrives with it.</summary>
    public const float RunUp = 80f;

    public const float BeamSpeed = 22f;

    /// <summary>Entry speed for a loop: the least that keeps the wheels on the road at the top, with a margin for losses on the way up.</summary>
    public static float LoopSpeed(float radius) => 1.3f * MathF.Sqrt(5f * Gravity * radius);

    /// <summary>Fastest steady speed around a turn of <paramref name="radius"/> banked by <paramref name="bankDegrees"/>.</summary>
    public static float TurnSpeed(float radius, float bankDegrees)
    {
        float tan = MathF.Tan(bankDegrees * MathF.PI / 180f);
        float denominator = MathF.Max(0.15f, 1f - Grip * tan);
        return MathF.Sqrt(Gravity * radius * (Grip + tan) / denominator);
    }

    /// <summary>The take-off speed a gap is laid out for.</summary>
    public static float GapSpeed(LevelDefinition level, PieceDefinition gap) => gap.Speed ?? level.Speed;

    public static TrackDrivingLine Build(LevelDefinition level, TrackFrame[] frames, TrackPieceSpan[] spans, float spacing)
    {
        float length = frames[^1].Distance;
        int count = (int)MathF.Ceiling(length / spacing) + 1;
        var speeds = new float[count];
        var capped = new bool[count];
        var samples = new DrivingSample[count];
        bool circuit = level.Laps != null;
        // A circuit has no stop after its finish: the road goes on round.
        float finish = circuit ? float.MaxValue : level.Items.Where(i => i.Kind == "finish").Select(i => i.Distance ?? length).DefaultIfEmpty(length).First();

        for (int k = 0; k < count; k++)
        {
            float d = MathF.Min(k * spacing, length);
            var span = TrackVolumes.SpanAt(spans, d);
            (speeds[k], capped[k]) = SpeedOn(level, spans, span);
            if (d > finish) speeds[k] = 0f;
            var f = FrameSearch.At(frames, d);
            bool airborne = span.IsGap && d > span.StartDistance && d < span.EndDistance;
            samples[k] = new DrivingSample(f.Position, f.Forward, f.Up, d, 0f, airborne);
        }

        // Loops and jumps ask for their speed on the run-up, where no turn holds the car back.
        foreach (var span in spans)
        {
            if (span.Kind is not (PieceKind.Loop or PieceKind.Gap)) continue;
            float demand = SpeedOn(level, spans, span).Speed;
            float from = StartOfApproach(spans, span) - RunUp;
            for (int k = 0; k < count; k++)
            {
                float d = samples[k].Distance;
                if (d >= from && d < span.StartDistance && !capped[k] && d <= finish) speeds[k] = MathF.Max(speeds[k], demand);
            }
        }

        // Brake in time for every slower stretch ahead, but cross the finish at speed: the stop
        // after it is the finish's own business.
        // On a circuit the end of the road is its start: brake there for what lies after the start,
        // going round twice so the braking reaches back across the seam.
        for (int pass = 0; pass < (circuit ? 2 : 1); pass++)
        {
            if (circuit) speeds[count - 1] = MathF.Min(speeds[count - 1], speeds[0]);
            for (int k = count - 2; k >= 0; k--)
            {
                if (samples[k + 1].Distance > finish && samples[k].Distance <= finish) continue;
                float ds = samples[k + 1].Distance - samples[k].Distance;
                speeds[k] = MathF.Min(speeds[k], MathF.Sqrt(speeds[k + 1] * speeds[k + 1] + 2f * Braking * ds));
            }
        }
        for (int k = 0; k < count; k++) samples[k] = samples[k] with { TargetSpeed = speeds[k] };
        return new TrackDrivingLine(samples, spacing, circuit);
    }

    // A jump's run-up starts before its kicker ramp or quarter-pipe.
    private static float StartOfApproach(TrackPieceSpan[] spans, TrackPieceSpan span) =>
        span.IsGap && span.Index > 0 && IsLaunch(spans[span.Index - 1]) ? spans[span.Index - 1].StartDistance : span.StartDistance;

    private static bool IsLaunch(TrackPieceSpan span) => span.Definition.Kicker || span.Kind == PieceKind.QuarterPipe;

    /// <summary>The speed for a piece, and whether it is a limit (a turn or a beam) rather than open road.</summary>
    private static (float Speed, bool Capped) SpeedOn(LevelDefinition level, TrackPieceSpan[] spans, TrackPieceSpan span)
    {
        var def = span.Definition;
        float open = level.Speed;
        return span.Kind switch
        {
            PieceKind.Curve => (MathF.Min(open, TurnSpeed(def.Radius!.Value, 0f)), true),
            PieceKind.Bank => (MathF.Min(open, TurnSpeed(def.Radius!.Value, def.Bank!.Value)), true),
            PieceKind.Spiral => (MathF.Min(open, TurnSpeed(def.Radius!.Value, def.Bank ?? LevelChecks.DefaultSpiralBank)), true),
            PieceKind.Beam => (MathF.Min(open, BeamSpeed), true),
            PieceKind.Loop => (MathF.Max(open, LoopSpeed(def.Radius!.Value)), false),
            PieceKind.Gap => (GapSpeed(level, def), false),
            PieceKind.Ramp when def.Kicker => (GapSpeed(level, spans[span.Index + 1].Definition), false),
            PieceKind.QuarterPipe => (GapSpeed(level, spans[span.Index + 1].Definition), false),
            _ => (open, false),
        };
    }
}
