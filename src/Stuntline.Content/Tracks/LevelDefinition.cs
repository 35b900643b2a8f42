namespace Stuntline.Content.Tracks;

/// <summary>
/// One level as its file states it: metadata, where the track starts and the car spawns, the track
/// pieces in driving order and what stands on them. Plain data; <see cref="LevelFile"/> reads and checks
/// it, <see cref="TrackBuilder"/> turns it into geometry. The properties have setters, not init-only
/// ones, because the build-time JSON reader sets every init-only property and would wipe the defaults
/// of fields a file leaves out; nothing writes to a level once it is read.
/// </summary>
public sealed record LevelDefinition
{
    public string Name { get; set; } = "";

    /// <summary>Mode index: 0 GT stunts, 1 mega ramp, 2 impossible tracks, 3 multiplayer-styled.</summary>
    public int Mode { get; set; }

    /// <summary>Zero-based level index within the mode.</summary>
    public int Index { get; set; }

    /// <summary>Width of the road in metres; narrow beams set their own.</summary>
    public float RoadWidth { get; set; } = 10f;

    /// <summary>Side rails on every piece that does not say otherwise.</summary>
    public bool Rails { get; set; } = true;

    /// <summary>The speed the level is meant to be driven at, in m/s; jumps are laid out for it.</summary>
    public float Speed { get; set; } = 30f;

    public TrackStart Start { get; set; } = new();
    public SpawnDefinition Spawn { get; set; } = new();
    public List<PieceDefinition> Pieces { get; set; } = [];
    public List<ItemDefinition> Items { get; set; } = [];

    /// <summary>
    /// Laps of a circuit: when set, the pieces must bring the road back to where it started, and a
    /// race runs this many times round, the finish counting on the last lap. Absent: point to point.
    /// </summary>
    public int? Laps { get; set; }

    /// <summary>The rival cars of a race, in grid order: the first stands just ahead of the player, the last at the front.</summary>
    public List<RivalDefinition> Rivals { get; set; } = [];
    public LevelGameplay Gameplay { get; set; } = new();

    /// <summary>Where the level was read from, for messages; not part of the file.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string SourceName { get; set; } = "(level)";
}

/// <summary>One rival of a race: who drives, in which car, and how well.</summary>
public sealed record RivalDefinition
{
    /// <summary>The name in the race standings.</summary>
    public string Name { get; set; } = "";

    /// <summary>The car, as the garage counts them (from 1).</summary>
    public int Vehicle { get; set; } = 1;

    /// <summary>
    /// Share of the track's planned speed the rival drives on open road and through bends (jumps
    /// are always taken at their own speed): 1 drives the plan, below it is slower.
    /// </summary>
    public float Skill { get; set; } = 0.9f;
}

/// <summary>The first piece starts here, level, heading <see cref="Heading"/> degrees about +Y from +Z.</summary>
public sealed record TrackStart
{
    public float[] Position { get; set; } = [0f, 40f, 0f];
    public float Heading { get; set; }
}

/// <summary>The spawn point: a distance along the track, a lateral offset (metres to the right) and a height above the road.</summary>
public sealed record SpawnDefinition
{
    public float Distance { get; set; } = 5f;
    public float Offset { get; set; }
    public float Height { get; set; } = 0.6f;
}

/// <summary>
/// One track piece. Which fields apply depends on <see cref="Kind"/>; see content/levels/README.md.
/// Lengths and radii are in metres, angles in degrees.
/// </summary>
public sealed record PieceDefinition
{
    public string? Kind { get; set; }

    /// <summary>"left"/"right" for curves, banked turns, spirals and the side a loop shifts to; "up"/"down" for ramps.</summary>
    public string? Direction { get; set; }

    public float? Length { get; set; }
    public float? Radius { get; set; }
    public float? Angle { get; set; }
    public float? Height { get; set; }
    public float? Bank { get; set; }
    public float? Turns { get; set; }
    public float? Rise { get; set; }

    /// <summary>Gap: metres the landing lies below the take-off (negative: above).</summary>
    public float? Drop { get; set; }

    /// <summary>Narrow beam: its width; landing: the width of its catch zone.</summary>
    public float? Width { get; set; }

    /// <summary>Loop: how far the exit lies beside the entry.</summary>
    public float? Offset { get; set; }

    /// <summary>Ramp: ends at its steepest slope, to launch the car over the gap that follows.</summary>
    public bool Kicker { get; set; }

    /// <summary>Rails on this piece; absent: the level's setting (never on a beam).</summary>
    public bool? Rails { get; set; }

    /// <summary>Gap: take-off speed in m/s the jump is laid out for; absent: the level's speed.</summary>
    public float? Speed { get; set; }
}

/// <summary>Something standing on the track, placed by distance along the centre line.</summary>
public sealed record ItemDefinition
{
    public string? Kind { get; set; }
    public float? Distance { get; set; }

    /// <summary>Metres to the right of the centre line (negative: left).</summary>
    public float Offset { get; set; }

    /// <summary>Camera-angle trigger: which preset angle it switches to.</summary>
    public int? Angle { get; set; }

    /// <summary>Animated prop: its model's name.</summary>
    public string? Prop { get; set; }

    /// <summary>Animated prop: how far before the prop its trigger stands.</summary>
    public float? Lead { get; set; }

    /// <summary>Hurdle, nitro or booster: width across the road; absent: the kind's default.</summary>
    public float? Width { get; set; }

    /// <summary>Hazard: how it moves: "swing", "slide", "spin" or "lift".</summary>
    public string? Motion { get; set; }

    /// <summary>Hazard: seconds of one full cycle of its motion.</summary>
    public float? Period { get; set; }

    /// <summary>Hazard: share of a period (0 to 1) its motion waits before it starts.</summary>
    public float? Phase { get; set; }

    /// <summary>Hazard: size of its moving block, metres; absent: the motion's default.</summary>
    public float? Size { get; set; }
}

/// <summary>
/// The level's gameplay values, named as the gameplay level record names them so they map one to one.
/// </summary>
public sealed record LevelGameplay
{
    public int winReward { get; set; }
    public int loseReward { get; set; }
    public int survivalChances { get; set; }
    public bool isKillingIncluded { get; set; }
    public int targetsToKill { get; set; }
    public int perKillReward { get; set; }
    public bool isObjecttiveIncluded { get; set; }
    public int totalObjectives { get; set; }
    public int perObjectiveReward { get; set; }
    public bool isTimeBased { get; set; }
    public int timeInSeconds { get; set; }
    public int timeReward { get; set; }
    public bool failOnTimeUp { get; set; }
    public bool showInstruction { get; set; }
    public string levelInstruction { get; set; } = "";
}
