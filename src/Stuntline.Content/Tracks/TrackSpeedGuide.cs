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
    private AiDriver? driver;
    private CarController? car;
    private HazardPacer? pacer;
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
        pacer ??= new HazardPacer(Track!, Scenes.FindAll<TrackHazardClock>());
        return pacer.Pace(driver!.LineDistance, MathF.Max(0f, car?.ForwardSpeed ?? target), target, Time.TimeSinceStart);
    }
}
