using Stuntline.Engine.Core;

namespace Stuntline.Game.Gameplay;

/// <summary>
/// The order of a race: cars that have finished by the moment they crossed the line, then the rest
/// by how far they have come. The HUD reads the player's position from it, and the finish ranks
/// every car with it. One per race scene.
/// </summary>
public sealed class RaceStandings : Component
{
    private readonly List<RaceProgress> racers = new();
    private readonly List<RaceProgress> order = new();
    // Made once: a method group passed to Sort would allocate a delegate on every call.
    private static readonly Comparison<RaceProgress> RaceOrder = Compare;

    public IReadOnlyList<RaceProgress> Racers => racers;

    /// <summary>The player's car, once it has joined.</summary>
    public RaceProgress? Player { get; private set; }

    /// <summary>Game time at which the race started (the cars were released); null before.</summary>
    public double? StartedAt { get; private set; }

    /// <summary>Adds a car to the race.</summary>
    public void Join(RaceProgress racer)
    {
        ArgumentNullException.ThrowIfNull(racer);
        if (racers.Contains(racer)) return;
        racers.Add(racer);
        racer.Standings = this;
        // Ranked from where it stands, not from the start of the line.
        if (racer.Line != null) racer.Refresh();
        if (racer.IsPlayer) Player = racer;
    }

    /// <summary>The cars are released: race times count from now.</summary>
    public void Begin() => StartedAt ??= Time.FixedTime;

    /// <summary>Every car in race order, first to last (a list reused between calls: read it, do not keep it).</summary>
    public IReadOnlyList<RaceProgress> Ranked()
    {
        order.Clear();
        for (int i = 0; i < racers.Count; i++)
        {
            if (Exists(racers[i])) order.Add(racers[i]);
        }
        order.Sort(RaceOrder);
        return order;
    }

    /// <summary>1-based position of a car in the race; 0 if it is not in it.</summary>
    public int PositionOf(RaceProgress racer)
    {
        var ranked = Ranked();
        for (int i = 0; i < ranked.Count; i++)
        {
            if (ranked[i] == racer) return i + 1;
        }
        return 0;
    }

    /// <summary>
    /// The finishing position of a car that has just crossed the line: every other car still racing
    /// is first put where it stands now, so one that crossed earlier in the same physics step (and
    /// whose own crossing is yet to be reported) is counted ahead of it.
    /// </summary>
    public int FinishingPosition(RaceProgress racer)
    {
        ArgumentNullException.ThrowIfNull(racer);
        for (int i = 0; i < racers.Count; i++)
        {
            var other = racers[i];
            if (other == racer || !Exists(other) || other.Finished || !other.IsActiveAndEnabled) continue;
            other.Refresh();
            if (other.RaceDistance >= other.RaceLength && other.Line is { } line && (!line.Closed || other.RaceDistance >= other.RaceLength - line.Length * 0.5f))
                other.ReachesFinish();
        }
        return PositionOf(racer);
    }

    /// <summary>Seconds from the start to a car's finish; null while it races.</summary>
    public double? RaceTime(RaceProgress racer) =>
        racer.FinishedAt is { } at && StartedAt is { } start ? at - start : null;

    private static int Compare(RaceProgress a, RaceProgress b)
    {
        if (a.FinishedAt is { } fa)
        {
            return b.FinishedAt is { } fb ? fa.CompareTo(fb) : -1;
        }
        if (b.Finished) return 1;
        return b.RaceDistance.CompareTo(a.RaceDistance);
    }
}
