namespace Stuntline.Content.Tracks;

/// <summary>
/// One level as its file states it: metadata, where the track starts and the car spawns, the track
/// pieces in driving order and what stands on them. Plain data; <see cref="LevelFile"/> reads and checks
/// it, <see cref="TrackBuilder"/> turns it into geometry.
/// </summary>
public sealed record LevelDefinition
{
    public string Name { get; init; } = "";

    /// <summary>Mode index: 0 GT stunts, 1 mega ramp, 2 impossible tracks, 3 multiplayer-styled.</summary>
    public int Mode { get; init; }

    /// <summary>Zero-based level index within the mode.</summary>
    public int Index { get; init; }

    /// <summary>Width of the road in metres; narrow beams set their own.</summary>
    public float RoadWidth { get; init; } = 10f;

    /// <summary>Side rails on every piece that does not say otherwise.</summary>
    public bool Rails { get; init; } = true;

    /// <summary>The speed the level is meant to be driven at, in m/s; jumps are laid out for it.</summary>
    public float Speed { get; init; } = 30f;

    public TrackStart Start { get; init; } = new();
    public SpawnDefinition Spawn { get; init; } = new();
    public List<PieceDefinition> Pieces { get; init; } = [];
    public List<ItemDefinition> Items { get; init; } = [];

    /// <summary>
    /// Laps of a circuit: when set, the pieces must bring the road back to where it started, and a
    /// race runs this many times round, the finish counting on the last lap. Absent: point to point.
    /// </summary>
    public int? Laps { get; init; }

    /// <summary>The rival cars of a race, in grid order: the first stands just ahead of the player, the last at the front.</summary>
    public List<RivalDefinition> Rivals { get; init; } = [];
    public LevelGameplay Gameplay { get; init; } = new();

    /// <summary>Where the level was read from, for messages; not part of the file.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string SourceName { get; init; } = "(level)";
}

/// <summary>One rival of a race: who drives, in which car, and how well.</summary>
public sealed record RivalDefinition
{
    /// <summary>The name in the race standings.</summary>
    public string Name { get; init; } = "";

    /// <summary>The car, as the garage counts them (from 1).</summary>
    public int Vehicle { get; init; } = 1;

    /// <summary>
    /// Share of the track's planned speed the rival drives on open road and through bends (jumps
    /// are always taken at their own speed): 1 drives the plan, below it is slower.
    /// </summary>
    public float Skill { get; init; } = 0.9f;
}

/// <summary>The first piece starts here, level, heading <see cref="Heading"/> degrees about +Y from +Z.</summary>
public sealed record TrackStart
{
    public float[] Position { get; init; } = [0f, 40f, 0f];
    public float Heading { get; init; }
}

/// <summary>The spawn point: a distance along the track, a lateral offset (metres to the right) and a height above the road.</summary>
public sealed record SpawnDefinition
{
    public float Distance { get; init; } = 5f;
    public float Offset { get; init; }
    public float Height { get; init; } = 0.6f;
}

/// <summary>
/// One track piece. Which fields apply depends on <see cref="Kind"/>; see content/levels/README.md.
/// Lengths and radii are in metres, angles in degrees.
/// </summary>
public sealed record PieceDefinition
{
    public string? Kind { get; init; }

    /// <summary>"left"/"right" for curves, banked turns, spirals and the side a loop shifts to; "up"/"down" for ramps.</summary>
    public string? Direction { get; init; }

    public float? Length { get; init; }
    public float? Radius { get; init; }
    public float? Angle { get; init; }
    public float? Height { get; init; }
    public float? Bank { get; init; }
    public float? Turns { get; init; }
    public float? Rise { get; init; }

    /// <summary>Gap: metres the landing lies below the take-off (negative: above).</summary>
    public float? Drop { get; init; }

    /// <summary>Narrow beam: its width; landing: the width of its catch zone.</summary>
    public float? Width { get; init; }

    /// <summary>Loop: how far the exit lies beside the entry.</summary>
    public float? Offset { get; init; }

    /// <summary>Ramp: ends at its steepest slope, to launch the car over the gap that follows.</summary>
    public bool Kicker { get; init; }

    /// <summary>Rails on this piece; absent: the level's setting (never on a beam).</summary>
    public bool? Rails { get; init; }

    /// <summary>Gap: take-off speed in m/s the jump is laid out for; absent: the level's speed.</summary>
    public float? Speed { get; init; }
}

/// <summary>Something standing on the track, placed by distance along the centre line.</summary>
public sealed record ItemDefinition
{
    public string? Kind { get; init; }
    public float? Distance { get; init; }

    /// <summary>Metres to the right of the centre line (negative: left).</summary>
    public float Offset { get; init; }

    /// <summary>Camera-angle trigger: which preset angle it switches to.</summary>
    public int? Angle { get; init; }

    /// <summary>Animated prop: its model's name.</summary>
    public string? Prop { get; init; }

    /// <summary>Animated prop: how far before the prop its trigger stands.</summary>
    public float? Lead { get; init; }

    /// <summary>Hurdle, nitro or booster: width across the road; absent: the kind's default.</summary>
    public float? Width { get; init; }

    /// <summary>Hazard: how it moves: "swing", "slide", "spin" or "lift".</summary>
    public string? Motion { get; init; }

    /// <summary>Hazard: seconds of one full cycle of its motion.</summary>
    public float? Period { get; init; }

    /// <summary>Hazard: share of a period (0 to 1) its motion waits before it starts.</summary>
    public float? Phase { get; init; }

    /// <summary>Hazard: size of its moving block, metres; absent: the motion's default.</summary>
    public float? Size { get; init; }
}

/// <summary>
/// The level's gameplay values, named as the gameplay level record names them so they map one to one.
/// </summary>
public sealed record LevelGameplay
{
    public int winReward { get; init; }
    public int loseReward { get; init; }
    public int survivalChances { get; init; }
    public bool isKillingIncluded { get; init; }
    public int targetsToKill { get; init; }
    public int perKillReward { get; init; }
    public bool isObjecttiveIncluded { get; init; }
    public int totalObjectives { get; init; }
    public int perObjectiveReward { get; init; }
    public bool isTimeBased { get; init; }
    public int timeInSeconds { get; init; }
    public int timeReward { get; init; }
    public bool failOnTimeUp { get; init; }
    public bool showInstruction { get; init; }
    public string levelInstruction { get; init; } = "";
}
