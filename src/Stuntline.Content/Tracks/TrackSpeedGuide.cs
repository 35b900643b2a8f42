using Stuntline.Engine.Core;
using Stuntline.Vehicles.Ai;

namespace Stuntline.Content.Tracks;

/// <summary>
/// Drives an <see cref="AiDriver"/> at the track's planned speeds: each physics step its top speed
/// becomes the driving line's target a little ahead, so it takes jumps at their take-off speed and
/// brakes after the finish. The driver judges bends from the line's shape, and reads the sideways
/// drift of a loop as a sharp bend; while a loop is near, the guide lifts that limit and lets the
/// loop's own target speed rule.
/// </summary>
public sealed class TrackSpeedGuide : Component
{
    /// <summary>Loops whose run-up starts this far before them get their speed unhindered.</summary>
    public const float LoopReach = 60f;

    private AiDriver? driver;
    private float ownGrip;

    public TrackGeometry? Track { get; set; }

    /// <summary>How far ahead of the car the target speed is read, metres.</summary>
    public float LookAhead { get; set; } = 10f;

    /// <summary>Puts <paramref name="driver"/> on the track's driving line, guided by its target speeds.</summary>
    public static TrackSpeedGuide Attach(AiDriver driver, TrackGeometry track)
    {
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(track);
        driver.Line = track.DrivingLine.ToAiLine();
        var guide = driver.GameObject.GetComponent<TrackSpeedGuide>() ?? driver.GameObject.AddComponent<TrackSpeedGuide>();
        guide.Track = track;
        return guide;
    }

    protected override void OnEnable()
    {
        driver = GetComponent<AiDriver>();
        if (driver != null) ownGrip = driver.CorneringGrip;
    }

    protected override void OnDisable()
    {
        if (driver != null) driver.CorneringGrip = ownGrip;
    }

    protected override void OnFixedStep()
    {
        if (driver == null || Track == null) return;
        float at = driver.LineDistance;
        driver.MaxSpeed = MathF.Max(5f, Track.DrivingLine.TargetSpeedAt(at + LookAhead));
        bool loopNear = false;
        // Indexed: a foreach over the read-only list would box its enumerator every step.
        var pieces = Track.Pieces;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (piece.Kind == PieceKind.Loop && at > piece.StartDistance - LoopReach && at < piece.EndDistance)
            {
                loopNear = true;
                break;
            }
        }
        driver.CorneringGrip = loopNear ? 1000f : ownGrip;
    }
}
