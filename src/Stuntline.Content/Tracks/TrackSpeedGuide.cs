using Stuntline.Engine.Core;
using Stuntline.Vehicles.Ai;

namespace Stuntline.Content.Tracks;

/// <summary>
/// Drives an <see cref="AiDriver"/> at the track's planned speeds: each physics step its top speed
/// becomes the driving line's target a little ahead, so it takes jumps at their take-off speed and
/// brakes after the finish. Bends, loops included, the driver judges from the line's own shape.
/// </summary>
public sealed class TrackSpeedGuide : Component
{
    private AiDriver? driver;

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

    protected override void OnEnable() => driver = GetComponent<AiDriver>();

    protected override void OnFixedStep()
    {
        if (driver == null || Track == null) return;
        driver.MaxSpeed = MathF.Max(5f, Track.DrivingLine.TargetSpeedAt(driver.LineDistance + LookAhead));
    }
}
