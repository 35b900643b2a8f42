using System.Numerics;
using Stuntline.Content.Tracks;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Persistence;
using Stuntline.Vehicles.Ai;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Content.Gameplay;

/// <summary>
/// Hands a player's car to its autopilot on a level's driving line, at the speeds the track plans
/// for it. Used by level validation and the demo switch of the program.
/// </summary>
public static class Autopilot
{
    public static void Engage(CarController car, TrackGeometry track)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(track);
        var driver = car.GetComponent<AiDriver>() ?? car.GameObject.AddComponent<AiDriver>();
        // The track's planned speeds: each jump at its take-off speed, each loop with its run-up.
        TrackSpeedGuide.Attach(driver, track);
        driver.ResetTracking();
        driver.Enabled = true;
        if (car.GetComponent<AutopilotTracking>() == null) car.GameObject.AddComponent<AutopilotTracking>();
    }
}

/// <summary>
/// After the car is put back at a checkpoint the autopilot looks for the line afresh. A car that
/// makes no headway along the line for <see cref="Patience"/> seconds (knocked round by a rival,
/// wedged upright where backing off does not free it) goes back to its last checkpoint, as a player
/// would ask for, while revives remain.
/// </summary>
public sealed class AutopilotTracking : Component
{
    /// <summary>Seconds without <see cref="Headway"/> metres of progress: longer than any wait for a hazard.</summary>
    public const float Patience = 12f;
    public const float Headway = 4f;

    private Vector3 last;
    private bool seen;
    private float best = float.NegativeInfinity;
    private float waited;

    protected override void OnLateUpdate()
    {
        var here = Transform.Position;
        if (seen && Vector3.DistanceSquared(here, last) > 20f * 20f)
        {
            GetComponent<AiDriver>()?.ResetTracking();
            best = float.NegativeInfinity;
        }
        last = here;
        seen = true;
    }

    protected override void OnFixedStep()
    {
        var driver = GetComponent<AiDriver>();
        var car = GetComponent<CarController>();
        if (driver?.Line is not { } line || car == null || !driver.Enabled || !car.AcceptsInput || GameManager.Instance.isFinished)
        {
            waited = 0f;
            best = float.NegativeInfinity;
            return;
        }
        float progress = driver.Laps * line.Length + driver.LineDistance;
        if (progress > best + Headway || float.IsNegativeInfinity(best))
        {
            best = progress;
            waited = 0f;
            return;
        }
        waited += Time.DeltaTime;
        if (waited < Patience) return;
        waited = 0f;
        best = float.NegativeInfinity;
        Scenes.FindFirst<VXM_GameController>()?.BackToCheckpoint();
    }
}

/// <summary>Notes what a run of the player's car met on the track: the finish, dead zones and checkpoints.</summary>
public sealed class RunRecorder : Component
{
    /// <summary>Game time at which the car crossed the finish, or null.</summary>
    public float? FinishedAt { get; private set; }
    public int DeadZones { get; private set; }
    public int Checkpoints { get; private set; }

    /// <summary>Times the car was put back somewhere else (a revive after a crash).</summary>
    public int Revives { get; private set; }

    /// <summary>Game seconds since the car was handed over.</summary>
    public float Elapsed => (float)(Time.TimeSinceStart - startedAt);

    /// <summary>Game seconds since the car last fell into a dead zone without being put back; null when it is on the road.</summary>
    public float? FallingFor => fellAt is { } t ? (float)(Time.TimeSinceStart - t) : null;

    private double startedAt;
    private double? fellAt;
    private Vector3 last;

    protected override void OnStart()
    {
        startedAt = Time.TimeSinceStart;
        last = Transform.Position;
    }

    protected override void OnLateUpdate()
    {
        var here = Transform.Position;
        if (Vector3.DistanceSquared(here, last) > 20f * 20f && fellAt != null)
        {
            Revives++;
            fellAt = null;
        }
        last = here;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.GameObject.Tag)
        {
            case Tags.finishTag when FinishedAt == null:
                // A race's line counts only at the end of its last lap.
                if (GetComponent<RaceProgress>() is { Finished: false } race && !race.ReachesFinish()) break;
                FinishedAt = (float)(Time.TimeSinceStart - startedAt);
                break;
            case Tags.deadZoneTag:
                DeadZones++;
                fellAt ??= Time.TimeSinceStart;
                break;
            case Tags.checkPointTag:
                Checkpoints++;
                break;
        }
    }
}
