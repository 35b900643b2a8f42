using Stuntline.Engine.Core;
using Stuntline.Vehicles.Ai;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Content.Tracks;

/// <summary>
/// Drives an <see cref="AiDriver"/> at the track's planned speeds: each physics step its top speed
/// becomes the driving line's target a little ahead, so it takes jumps at their take-off speed and
/// brakes after the finish. Bends, loops included, the driver judges from the line's own shape.
/// Before a moving hazard it reads the hazard's clock and picks the fastest speed that passes while
/// the road is clear, or stops short and waits for the next opening. A rival drives at its own
/// <see cref="Pace"/> of the plan, except where the plan must hold: the run-up and flight of a jump at
/// its take-off speed, and a loop at no less than its entry speed.
/// </summary>
public sealed class TrackSpeedGuide : Component
{
    /// <summary>
    /// Accelerations (m/s²) the hazard timing plans with: a pass counts as clear only if it is clear
    /// both for a car that picks up speed slowly and for a strong one, since the garage has both.
    /// </summary>
    public const float PaceAcceleration = 3f, StrongAcceleration = 7f, PaceBraking = 6f;

    private AiDriver? driver;
    private CarController? car;
    private TrackHazardClock[]? hazards;
    private (float From, float To, bool Exact)[] held = [];
    private float baseGrip;

    public TrackGeometry? Track { get; private set; }

    /// <summary>Share of the planned speed driven where the plan allows it (1: the plan itself).</summary>
    public float Pace { get; private set; } = 1f;

    /// <summary>How far ahead of the car the target speed is read, metres.</summary>
    public float LookAhead { get; set; } = 10f;

    /// <summary>Puts <paramref name="driver"/> on the track's driving line, guided by its target speeds at <paramref name="pace"/>.</summary>
    public static TrackSpeedGuide Attach(AiDriver driver, TrackGeometry track, float pace = 1f)
    {
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(track);
        driver.Line = track.DrivingLine.ToAiLine();
        var guide = driver.GameObject.GetComponent<TrackSpeedGuide>() ?? driver.GameObject.AddComponent<TrackSpeedGuide>();
        if (guide.Track == null) guide.baseGrip = driver.CorneringGrip;
        guide.Track = track;
        guide.Pace = pace;
        guide.held = HeldStretches(track);
        // A slower driver trusts the tyres less in the bends, as the square of its pace; none trusts them more than the plan.
        float bend = MathF.Min(1f, pace);
        driver.CorneringGrip = guide.baseGrip * bend * bend;
        return guide;
    }

    /// <summary>The stretches where the pace gives way to the plan: each jump from its run-up to its landing, each loop from its run-up out.</summary>
    private static (float From, float To, bool Exact)[] HeldStretches(TrackGeometry track)
    {
        var list = new List<(float, float, bool)>();
        var pieces = track.Pieces;
        for (int i = 0; i < pieces.Count; i++)
        {
            var span = pieces[i];
            if (span.Kind is not (PieceKind.Gap or PieceKind.Loop)) continue;
            float start = span.IsGap && i > 0 && pieces[i - 1].Definition.Kicker ? pieces[i - 1].StartDistance : span.StartDistance;
            list.Add((start - DrivingLineBuilder.RunUp, span.EndDistance + 5f, span.IsGap));
        }
        return [.. list];
    }

    /// <summary>The share of the plan to drive at a distance along the track.</summary>
    public float PaceAt(float distance)
    {
        if (Track == null) return Pace;
        distance = Track.DrivingLine.Wrap(distance);
        float pace = Pace;
        foreach (var (from, to, exact) in held)
        {
            if (distance < from || distance > to) continue;
            pace = exact ? 1f : MathF.Max(pace, 1f);
            if (exact) break;
        }
        return pace;
    }

    protected override void OnEnable()
    {
        driver = GetComponent<AiDriver>();
        car = GetComponent<CarController>();
    }

    protected override void OnFixedStep()
    {
        if (driver == null || Track == null) return;
        float ahead = driver.LineDistance + LookAhead;
        float plan = Track.DrivingLine.TargetSpeedAt(ahead);
        float pace = PaceAt(ahead);
        // A pace above the plan is for open road only: bends and beams keep their planned limit.
        if (pace > 1f && plan < Track.Level.Speed - 0.5f) pace = 1f;
        float target = MathF.Max(5f, plan * pace);
        if (Track.Hazards.Count > 0) target = HazardPace(target);
        driver.MaxSpeed = target;
    }

    // The level scene is in place before the car is handed over, so its hazards are found once.
    private float HazardPace(float target)
    {
        hazards ??= [.. Scenes.FindAll<TrackHazardClock>().Where(c => c.Hazard != null).OrderBy(c => c.Hazard!.Distance)];
        float s = driver!.LineDistance;
        TrackHazardClock? next = null;
        foreach (var clock in hazards)
        {
            if (clock.Hazard!.Distance + clock.Hazard.Reach + HazardMargin > s)
            {
                next = clock;
                break;
            }
        }
        if (next == null || next.Hazard!.Distance - s > 160f) return target;
        // A jump before the hazard is taken at its own speed: the timing starts again on its landing.
        var pieces = Track!.Pieces;
        for (int i = 0; i < pieces.Count; i++)
        {
            if (pieces[i].IsGap && pieces[i].EndDistance > s && pieces[i].StartDistance < next.Hazard.Distance) return target;
        }

        float v = MathF.Max(0f, car?.ForwardSpeed ?? target);
        double now = Time.TimeSinceStart;
        for (float u = target; u >= 2f; u -= 1f)
        {
            if (PassesClear(next, s, v, u, now, PaceAcceleration) && PassesClear(next, s, v, u, now, StrongAcceleration)) return u;
        }
        // No speed gets through the next opening from here: stop short of the hazard and wait,
        // unless the car is already too close to stop, when going on is the better bet.
        float hold = next.Hazard.Distance - next.Hazard.Reach - HazardMargin - 4f - s;
        if (hold < -3f) return target;
        return hold <= 0f ? 0f : MathF.Min(target, MathF.Sqrt(2f * PaceBraking * 0.6f * hold));
    }

    private const float HazardMargin = 4f;

    /// <summary>Whether a car at <paramref name="s"/> doing <paramref name="v"/>, easing to <paramref name="u"/>, gets past the hazard untouched.</summary>
    private static bool PassesClear(TrackHazardClock clock, float s, float v, float u, double now, float acceleration)
    {
        var hazard = clock.Hazard!;
        float window = hazard.Reach + HazardMargin;
        const float dt = 0.05f;
        float speed = v, position = s;
        for (float tau = 0f; tau < 30f; tau += dt)
        {
            float along = position - hazard.Distance;
            if (along > window) return true;
            if (along > -window && clock.Blocks(now + tau, along)) return false;
            speed = speed < u ? MathF.Min(u, speed + acceleration * dt) : MathF.Max(u, speed - PaceBraking * dt);
            position += speed * dt;
        }
        return false;
    }
}
