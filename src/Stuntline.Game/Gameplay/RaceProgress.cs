using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Vehicles.Ai;

namespace Stuntline.Game.Gameplay;

/// <summary>
/// How far one car of a race has come: its distance along the race's line, measured from the finish
/// line and counted on across laps, the lap it is on, and the moment it crossed the line for the last
/// time. On a circuit the finish is crossed once per lap; only the crossing that ends the last lap
/// finishes the race. Every car of a race carries one; <see cref="RaceStandings"/> ranks them.
/// </summary>
public sealed class RaceProgress : Component
{
    // Farther than this from the stretch it was on, the car was moved (a respawn or a revive).
    private const float MovedDistance = 20f;

    private DrivingLine? line;
    private int segmentHint = -1;
    private int turns;
    private float lastAlong;

    /// <summary>The race's line (closed on a circuit).</summary>
    public DrivingLine? Line
    {
        get => line;
        set
        {
            line = value;
            segmentHint = -1;
            turns = 0;
            Located = false;
        }
    }

    /// <summary>Where the finish line crosses <see cref="Line"/>, metres along it.</summary>
    public float FinishDistance { get; set; }

    /// <summary>Laps of the race; on an open line always 1.</summary>
    public int Laps { get; set; } = 1;

    /// <summary>The name in the standings.</summary>
    public string RacerName { get; set; } = "";

    /// <summary>This is the player's car.</summary>
    public bool IsPlayer { get; set; }

    /// <summary>The race this car is part of (set by <see cref="RaceStandings.Join"/>).</summary>
    public RaceStandings? Standings { get; internal set; }

    /// <summary>
    /// Metres from the finish line along the race, across laps: negative on the grid behind it, 0 as a
    /// lap begins, <see cref="RaceLength"/> on the crossing that ends the race.
    /// </summary>
    public float RaceDistance { get; private set; }

    /// <summary>The car has been put on the line at least once.</summary>
    public bool Located { get; private set; }

    /// <summary>Metres from the finish line to the end of the race: a lap per lap on a circuit.</summary>
    public float RaceLength => line is { Closed: true } ? Laps * line.Length : 0f;

    /// <summary>The lap the car is on, 1 to <see cref="Laps"/>.</summary>
    public int Lap => line is { Closed: true } ? Math.Clamp((int)MathF.Floor(RaceDistance / line.Length) + 1, 1, Laps) : 1;

    /// <summary>The car crossed the line that ends its race.</summary>
    public bool Finished => FinishedAt != null;

    /// <summary>Game time at which the car crossed the line for the last time, to within a step; null before.</summary>
    public double? FinishedAt { get; private set; }

    protected override void OnFixedStep() => Refresh();

    /// <summary>Puts the car on the line where it stands now and updates its distance.</summary>
    public void Refresh()
    {
        if (line == null || Finished) return;
        var position = Transform.Position;
        var at = line.Locate(position, segmentHint < 0 ? null : segmentHint);
        bool moved = segmentHint >= 0 && Vector3.DistanceSquared(at.Point, position) > MovedDistance * MovedDistance;
        if (moved) at = line.Locate(position);
        if (line.Closed)
        {
            if (!Located) turns = 0;
            // Put back somewhere else: take the round that leaves it nearest where it was.
            else if (moved) turns = (int)MathF.Round((RaceDistance + FinishDistance - at.Distance) / line.Length);
            else if (at.Distance - lastAlong < -line.Length * 0.5f) turns++;
            else if (at.Distance - lastAlong > line.Length * 0.5f) turns--;
        }
        segmentHint = at.Segment;
        lastAlong = at.Distance;
        float distance = turns * line.Length + at.Distance - FinishDistance;
        RaceDistance = distance;
        Located = true;
    }

    /// <summary>
    /// The car is at the finish line: true when this crossing ends its race (it is then finished,
    /// timed to the moment it reached the line), false for a crossing that only ends a lap or starts
    /// the first one. An open line's finish always ends the race.
    /// </summary>
    public bool ReachesFinish()
    {
        if (Finished) return false;
        Refresh();
        if (line is { Closed: true } && RaceDistance < RaceLength - line.Length * 0.5f) return false;
        // Back to the moment the front of the race reached the line, so cars crossing in one step rank fairly.
        float past = MathF.Max(0f, RaceDistance - RaceLength);
        float speed = GetComponent<Stuntline.Engine.Physics.Rigidbody>()?.Velocity.Length() ?? 0f;
        float back = speed > 1f ? MathF.Min(past / speed, Time.FixedDeltaTime) : 0f;
        FinishedAt = Time.FixedTime - back;
        return true;
    }
}
