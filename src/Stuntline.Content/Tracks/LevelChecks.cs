/*
 * Turns a level definition into a list of readable problems, and an empty list means it passed.
 * Check drives the work in stages and returns early where later stages would read nulls or lean on
 * numbers that failed: presence first, then level values and list sizes, then pieces, estimated
 * length, items, race settings and gameplay. The one list is handed from stage to stage, each
 * adding messages to it, and the stages compare its count to tell whether something new was
 * reported. Callers elsewhere rely on the result: DrivingLineBuilder reads radii, banks and the
 * piece after a kicker without testing them. The limits are constants here or come from
 * LevelLimits.
 */
using System.Globalization;

namespace Stuntline.Content.Tracks;

/// <summary>
/// The checks a level must pass before its track is built: every piece has the fields its kind needs,
/// with values a car can drive, and every item is complete. Each problem names the piece or item.
/// </summary>
internal static class LevelChecks
{
    public const float MinLoopRadius = 6f;
    /// <summary>
    /// Metres of height between one turn of a spiral and the next, as measured by SpiralClearance;
    /// spirals of less than one turn are exempt.
    /// </summary>
    public const float MinSpiralClearance = 6f;
    public const float MinBeamWidth = 2.5f;
    /// <summary>
    /// Compared with the steepest point of the ramp, taken as 1.5 times its average slope. At 40
    /// degrees a 20 m ramp may therefore rise about 11.2 m.
    /// </summary>
    public const float MaxRampSlopeDegrees = 40f;
    /// <summary>
    /// Compared with twice the average slope, so a 20 m kicker may rise about 7 m.
    /// </summary>
    public const float MaxKickerDegrees = 35f;
    public const float MaxGapLength = 80f;

    /// <summary>Mega-ramp levels (mode 1) fly canyons: their gaps may be this long, and drop this far.</summary>
    public const float MaxMegaGapLength = 160f;
    /// <summary>
    /// Limits falling gaps in mode 1; a gap that climbs is held to 30 m in each mode.
    /// </summary>
    public const float MaxMegaGapDrop = 80f;

    /// <summary>
    /// With heights capped at 150 m, the bend radius below is the stricter limit: at 150 m the
    /// slope alone would allow a length of about 189 m, while the bend asks for about 285 m.
    /// </summary>
    public const float MaxDropInSlopeDegrees = 50f;
    public const float MaxDropInHeight = 150f;

    /// <summary>The tightest bend a drop-in may have where it leaves the tower and where it runs out;
    /// a car reaches the bottom fast, and a tighter bend there would slam it into the road.</summary>
    public const float MinDropInBendRadius = 90f;
    public const float MinQuarterPipeRadius = 8f;
    public const float MaxQuarterPipeDegrees = 50f;
    public const float MaxLandingSlopeDegrees = 50f;

    /// <summary>A landing's catch zone is at most this many road widths across (and 40 m).</summary>
    public const float MaxLandingWidthFactor = 2.5f;
    /// <summary>
    /// Takes over from the width factor on roads wider than 16 m, where 2.5 road widths would
    /// exceed 40 m.
    /// </summary>
    public const float MaxLandingWidth = 40f;

    public const float MinHazardPeriod = 1.5f;
    public const float MaxHazardPeriod = 20f;

    /// <summary>The longest gap a level of <paramref name="mode"/> may have, and the most it may drop.</summary>
    public static (float Length, float Drop) GapLimits(int mode) => mode == 1 ? (MaxMegaGapLength, MaxMegaGapDrop) : (MaxGapLength, 30f);

    /// <summary>Width of a landing's catch zone: as the file says, else twice the road (at most the cap).</summary>
    public static float LandingWidth(PieceDefinition landing, float roadWidth) =>
        landing.Width ?? MathF.Min(2f * roadWidth, MathF.Min(MaxLandingWidth, MaxLandingWidthFactor * roadWidth));
    /// <summary>
    /// Degrees, used by DrivingLineBuilder.SpeedOn for a spiral that gives no bank, so a change
    /// here moves the speed hints too. At radius 30 m, 20 degrees lifts the turn speed from about
    /// 16.3 to 23.5 m/s.
    /// </summary>
    public const float DefaultSpiralBank = 20f;

    // Room between a loop's entry and exit roads for both rails and some air.
    public const float MinLoopSideGap = 1f;

    /// <summary>
    /// Fields each kind may carry, not those it must have; the switch in CheckPiece asks for the
    /// required ones. The names must be spelled as Present yields them, and a kind without an entry
    /// makes the lookup in CheckPiece throw.
    /// </summary>
    private static readonly Dictionary<PieceKind, string[]> Fields = new()
    {
        [PieceKind.Straight] = ["length", "rails"],
        [PieceKind.Curve] = ["direction", "radius", "angle", "rails"],
        [PieceKind.Bank] = ["direction", "radius", "angle", "bank", "rails"],
        [PieceKind.Ramp] = ["direction", "length", "height", "kicker", "rails"],
        [PieceKind.Gap] = ["length", "drop", "speed"],
        [PieceKind.Loop] = ["direction", "radius", "offset", "rails"],
        [PieceKind.Spiral] = ["direction", "radius", "turns", "rise", "bank", "rails"],
        [PieceKind.Beam] = ["length", "width"],
        [PieceKind.DropIn] = ["length", "height", "rails"],
        [PieceKind.QuarterPipe] = ["radius", "angle", "rails"],
        [PieceKind.Landing] = ["length", "height", "width", "rails"],
    };

    /// <summary>
    /// Returns the problems in the order found. An early return means later stages were not run, so
    /// a level can show new problems once the first ones are cured.
    /// </summary>
    public static List<string> Check(LevelDefinition level)
    {
        var problems = new List<string>();
        // A file may say null where a block or list belongs; nothing below can look inside those.
        if (!CheckPresent(level, problems)) return problems;
        CheckLevel(level, problems);
        if (level.Pieces.Count > LevelLimits.MaxPieces) problems.Add($"the track has {level.Pieces.Count} pieces, more than {LevelLimits.MaxPieces}");
        if (level.Items.Count > LevelLimits.MaxItems) problems.Add($"the level has {level.Items.Count} items, more than {LevelLimits.MaxItems}");
        // The piece and item checks compare against the road width and walk both lists, so they
        // wait until the level's own numbers and the list sizes have passed.
        if (problems.Count > 0) return problems;
        bool piecesInRange = true;
        // The &= operator does not short-circuit, so each piece is still checked and reported
        // after one has returned false.
        for (int i = 0; i < level.Pieces.Count; i++) piecesInRange &= CheckPiece(level, i, problems);
        // The && keeps EstimatedLength from running on out-of-range numbers. It does run for
        // pieces with other faults, such as a missing length or an unknown kind, since CheckPiece
        // returns true for those. The "is var" pattern always matches and just names the result.
        if (piecesInRange && LevelLimits.EstimatedLength(level) is var length && length > LevelLimits.MaxTrackLength)
            problems.Add($"the track is about {M(MathF.Round(length))} long, more than {M(LevelLimits.MaxTrackLength)}");
        // Runs whatever the pieces reported, so one call shows faults in pieces, items, race and
        // gameplay together.
        CheckItems(level, problems);
        CheckRace(level, problems);
        CheckGameplay(level.Gameplay, problems);
        return problems;
    }

    public const int MaxLaps = 10;
    public const int MaxRivals = 7;
    public const float MinSkill = 0.5f;
    public const float MaxSkill = 1.2f;

    /// <summary>
    /// Needs non-null rivals, which CheckPresent guarantees. Rivals are checked whether or not the
    /// level has laps.
    /// </summary>
    private static void CheckRace(LevelDefinition level, List<string> problems)
    {
        // Null laps pass. DrivingLineBuilder takes a non-null value as a circuit, so even 1 lap
        // makes the road go on round past its end.
        if (level.Laps is { } laps && laps is < 1 or > MaxLaps) problems.Add($"laps {laps} is outside 1 to {MaxLaps}");
        if (level.Rivals.Count > MaxRivals) problems.Add($"{level.Rivals.Count} rivals; a race has at most {MaxRivals}");
        // Read from the garage's list, so adding a vehicle design widens the accepted range by
        // itself.
        int vehicles = Vehicles.VehicleDesigns.All.Count;
        // Stops at MaxRivals to keep the report short: nine rivals give one message about the
        // count and checks of the first seven.
        for (int i = 0; i < level.Rivals.Count && i < MaxRivals; i++)
        {
            var rival = level.Rivals[i];
            string name = $"rival {i + 1}";
            if (string.IsNullOrWhiteSpace(rival.Name)) problems.Add($"{name}: has no name");
            else if (rival.Name.Length > 20) problems.Add($"{name}: name is longer than 20 letters");
            // Vehicle numbers start at 1, so the highest valid number equals the count.
            if (rival.Vehicle < 1 || rival.Vehicle > vehicles) problems.Add($"{name}: vehicle {rival.Vehicle} is not one of the garage's 1 to {vehicles}");
            // Written as a negated range because comparisons with NaN are false: NaN fails here,
            // while "below min or above max" would let it through. The other float ranges in this
            // class use the same form.
            if (!(rival.Skill >= MinSkill && rival.Skill <= MaxSkill))
                problems.Add($"{name}: skill {rival.Skill.ToString(CultureInfo.InvariantCulture)} is outside {MinSkill.ToString(CultureInfo.InvariantCulture)} to {MaxSkill.ToString(CultureInfo.InvariantCulture)}");
        }
    }

    /// <summary>
    /// Must run first, on an empty list: its result is simply whether the list is still empty, and
    /// the later checks dereference what it tests. Nested members are tested in else branches, so a
    /// null parent gives one message and no exception.
    /// </summary>
    private static bool CheckPresent(LevelDefinition level, List<string> problems)
    {
        void Null(string what) => problems.Add($"{what} is null; leave it out or give it a value");
        if (level.Name is null) Null("name");
        if (level.Start is null) Null("start");
        else if (level.Start.Position is null) Null("start position");
        if (level.Spawn is null) Null("spawn");
        if (level.Gameplay is null) Null("gameplay");
        else if (level.Gameplay.levelInstruction is null) Null("gameplay: levelInstruction");
        if (level.Pieces is null) Null("pieces");
        else
        {
            // Builds the label by hand, since PieceName reads the entry's kind and would throw on
            // a null entry.
            for (int i = 0; i < level.Pieces.Count; i++)
                if (level.Pieces[i] is null) Null($"piece {i + 1}");
        }
        if (level.Rivals is null) Null("rivals");
        else
        {
            for (int i = 0; i < level.Rivals.Count; i++)
                if (level.Rivals[i] is null) Null($"rival {i + 1}");
        }
        if (level.Items is null) Null("items");
        else
        {
            for (int i = 0; i < level.Items.Count; i++)
                if (level.Items[i] is null) Null($"item {i + 1}");
        }
        return problems.Count == 0;
    }

    /// <summary>
    /// Counts from 1 for the reader: index 2 holding a gap becomes "piece 3 (gap)". The entry
    /// itself must not be null, though its kind may be.
    /// </summary>
    public static string PieceName(LevelDefinition level, int index) =>
        $"piece {index + 1} ({level.Pieces[index].Kind ?? "no kind"})";

    public static string ItemName(LevelDefinition level, int index) =>
        $"item {index + 1} ({level.Items[index].Kind ?? "no kind"})";

    /// <summary>
    /// Keeps at most two decimals and a point in each culture, so 12.5 reads "12.5 m" and 12 reads
    /// "12 m".
    /// </summary>
    public static string M(float value) => value.ToString("0.##", CultureInfo.InvariantCulture) + " m";

    private static void CheckLevel(LevelDefinition level, List<string> problems)
    {
        if (string.IsNullOrWhiteSpace(level.Name)) problems.Add("the level has no name");
        if (level.Mode is < 0 or > 3) problems.Add($"mode {level.Mode} is not one of 0 to 3");
        if (level.Index is < 0 or > LevelLimits.MaxIndex) problems.Add($"index {level.Index} is outside 0 to {LevelLimits.MaxIndex}");
        // The prefix is empty because these values belong to the level as a whole; pieces and
        // items pass their name there instead.
        foreach (var field in LevelLimits.LevelNumbers) field.Check(field.Value(level), "", problems.Add);
        // The pattern binds p only when the array has exactly three entries, so the coordinates
        // are range-checked in the else branch alone.
        if (level.Start.Position is not { Length: 3 } p) problems.Add("start position must be three numbers [x, y, z]");
        else
        {
            foreach (float v in p) LevelLimits.StartCoordinate.Check(v, "", problems.Add);
        }
        if (level.Pieces.Count == 0) problems.Add("the track has no pieces");
    }

    // False when a number is outside the range any piece may have, so the track's length cannot be judged.
    private static bool CheckPiece(LevelDefinition level, int i, List<string> problems)
    {
        // Works by index rather than on the piece alone, because gaps, kickers, quarter-pipes and
        // landings also depend on the piece before or after.
        var p = level.Pieces[i];
        string name = PieceName(level, i);
        void Problem(string text) => problems.Add($"{name}: {text}");

        if (p.Kind is null)
        {
            Problem("has no kind");
            return true;
        }
        if (!KindNames.Pieces.TryGetValue(p.Kind, out var kind))
        {
            Problem($"unknown kind '{p.Kind}' (known: {string.Join(", ", KindNames.Pieces.Keys)})");
            return true;
        }

        // Reports fields that are set but not listed for the kind, such as a radius on a gap. This
        // does not end the check: the count taken below comes after these messages.
        foreach (string field in Present(p).Except(Fields[kind])) Problem($"field '{field}' does not apply to a {p.Kind}");

        // Numbers outside what any piece may hold are reported alone: the finer checks below
        // would only repeat them, or overflow on them.
        int before = problems.Count;
        foreach (var field in LevelLimits.PieceNumbers)
        {
            if (field.Value(p) is { } value) field.Check(value, name + ": ", problems.Add);
        }
        // Compares with the count taken just before the range loop, so only a number out of range
        // leads to false here, not a field that does not apply.
        if (problems.Count > before) return false;

        float width = level.RoadWidth;
        // There is no default case: a kind added to Fields but not here would pass with the
        // general range checks alone.
        switch (kind)
        {
            case PieceKind.Straight:
                Positive(p.Length, "length", Problem);
                break;
            case PieceKind.Curve:
            case PieceKind.Bank:
                Turning(p, Problem);
                // Positive reports a missing or non-positive radius itself and returns false, so
                // the && gives one message per fault and makes the later Value read valid.
                if (Positive(p.Radius, "radius", Problem) && p.Radius < width)
                    Problem($"radius {M(p.Radius!.Value)} is too small for the {M(width)} road (at least {M(width)})");
                // Null is tested first because a comparison with null is false too, and would
                // otherwise be reported as out of range instead of missing.
                if (p.Angle is null) Problem("missing angle");
                else if (!(p.Angle > 0f && p.Angle <= 360f)) Problem($"angle {p.Angle} is outside 0 to 360 degrees");
                if (kind == PieceKind.Bank)
                {
                    if (p.Bank is null) Problem("missing bank");
                    else if (!(p.Bank > 0f && p.Bank <= 60f)) Problem($"bank {p.Bank} is outside 0 to 60 degrees");
                }
                break;
            case PieceKind.Ramp:
                if (p.Direction is not ("up" or "down")) Problem(p.Direction is null ? "missing direction (up or down)" : $"direction '{p.Direction}' is not up or down");
                bool hasLength = Positive(p.Length, "length", Problem);
                bool hasHeight = Positive(p.Height, "height", Problem);
                if (p.Kicker && p.Direction == "down") Problem("a kicker ramp must go up");
                if (hasLength && hasHeight)
                {
                    float l = p.Length!.Value, h = p.Height!.Value;
                    // The steepest slope is taken as twice the average for a kicker and 1.5 times
                    // for a plain ramp. A rise of 8 m over 20 m gives atan(0.8), about 38.7
                    // degrees, too steep for a kicker, but atan(0.6), about 31 degrees, which a
                    // plain ramp may have.
                    float slope = MathF.Atan((p.Kicker ? 2f : 1.5f) * h / l) * 180f / MathF.PI;
                    float limit = p.Kicker ? MaxKickerDegrees : MaxRampSlopeDegrees;
                    if (slope > limit) Problem($"too steep: {slope:0.#} degrees at its steepest (at most {limit}); make it longer or lower");
                }
                // DrivingLineBuilder.SpeedOn reads the gap's speed from the span after a kicker,
                // so that span must exist. The neighbour's kind is compared as raw text, and a
                // null kind simply fails to match.
                if (p.Kicker && (i + 1 >= level.Pieces.Count || level.Pieces[i + 1].Kind != "gap")) Problem("a kicker ramp must lead into a gap");
                break;
            case PieceKind.Gap:
                var (maxGap, maxDrop) = GapLimits(level.Mode);
                if (Positive(p.Length, "length", Problem) && p.Length > maxGap) Problem($"length {M(p.Length!.Value)} is longer than a jump can be ({M(maxGap)})");
                // A negative drop means the far side is higher. Outside mode 1 the range is -30 to
                // 30 m; mode 1 widens just the upper end.
                if (p.Drop is { } drop && !(drop >= -30f && drop <= maxDrop)) Problem($"drop {M(drop)} is outside -30 to {M(maxDrop)}");
                // A gap without a speed passes, since GapSpeed then falls back to the level's
                // speed.
                if (p.Speed is { } speed && !(speed >= 10f && speed <= 60f)) Problem($"speed {speed} m/s is outside 10 to 60 m/s");
                // Testing for the first piece here also keeps the look at the previous piece
                // within the list. Of two gaps in a row, the second is the one reported.
                if (i == 0 || i == level.Pieces.Count - 1) Problem("a gap needs road before and after it");
                else if (level.Pieces[i - 1].Kind == "gap") Problem("follows another gap");
                break;
            case PieceKind.Loop:
                // Unlike a curve or spiral, a loop may leave its direction out.
                if (p.Direction is not (null or "left" or "right")) Problem($"direction '{p.Direction}' is not left or right");
                if (Positive(p.Radius, "radius", Problem) && p.Radius < MinLoopRadius)
                    Problem($"radius {M(p.Radius!.Value)} is too small for a loop (at least {M(MinLoopRadius)})");
                // A missing offset passes. On a 10 m road a given one must be at least 11 m.
                if (p.Offset is { } offset && !(offset >= width + MinLoopSideGap))
                    Problem($"offset {M(offset)} is too small: the exit would run into the entry of the {M(width)} road (at least {M(width + MinLoopSideGap)})");
                break;
            case PieceKind.Spiral:
                Turning(p, Problem);
                if (Positive(p.Radius, "radius", Problem) && p.Radius < width)
                    Problem($"radius {M(p.Radius!.Value)} is too small for the {M(width)} road (at least {M(width)})");
                bool hasTurns = Positive(p.Turns, "turns", Problem);
                if (hasTurns && p.Turns > 5f) Problem($"{p.Turns} turns are more than 5");
                // Rise is tested for presence, not with Positive, so a descending spiral is
                // accepted here. A rise of zero over one turn or more fails the clearance check
                // below.
                if (p.Rise is null) Problem("missing rise");
                if (p.Bank is { } bank && !(bank >= 0f && bank <= 60f)) Problem($"bank {bank} is outside 0 to 60 degrees");
                if (hasTurns && p.Rise is { } rise && SpiralClearance(p.Turns!.Value, rise) is { } clearance && clearance < MinSpiralClearance)
                    Problem($"its turns are only {M(clearance)} apart (at least {M(MinSpiralClearance)}); give it more rise");
                break;
            case PieceKind.DropIn:
                // The single & evaluates both sides, so a missing length and a missing height are
                // reported together; && would hide the second. Both must hold before the divisions
                // below.
                if (Positive(p.Length, "length", Problem) & Positive(p.Height, "height", Problem))
                {
                    if (p.Height > MaxDropInHeight) Problem($"height {M(p.Height!.Value)} is more than {M(MaxDropInHeight)}");
                    // Slope and bend are judged separately. A drop of 60 m over 160 m is about
                    // 29.4 degrees at its steepest, which passes, but its bend is 160² / 360,
                    // about 71 m, which fails; over 200 m the bend is about 111 m and both pass.
                    float steepest = MathF.Atan(1.5f * p.Height!.Value / p.Length!.Value) * 180f / MathF.PI;
                    if (steepest > MaxDropInSlopeDegrees) Problem($"too steep: {steepest:0.#} degrees at its steepest (at most {MaxDropInSlopeDegrees}); make it longer or lower");
                    // The eased profile bends hardest at its ends, with radius length² / (6 × height).
                    float bend = p.Length!.Value * p.Length.Value / (6f * p.Height!.Value);
                    if (bend < MinDropInBendRadius) Problem($"bends too sharply at its foot ({M(bend)} across, at least {M(MinDropInBendRadius)}); make it longer or lower");
                }
                break;
            case PieceKind.QuarterPipe:
                if (Positive(p.Radius, "radius", Problem) && p.Radius < MinQuarterPipeRadius)
                    Problem($"radius {M(p.Radius!.Value)} is too tight for a quarter-pipe (at least {M(MinQuarterPipeRadius)})");
                if (p.Angle is null) Problem("missing angle");
                else if (!(p.Angle >= 10f && p.Angle <= MaxQuarterPipeDegrees)) Problem($"angle {p.Angle} is outside 10 to {MaxQuarterPipeDegrees} degrees");
                // As with a kicker, SpeedOn takes the speed from the span after the quarter-pipe.
                if (i + 1 >= level.Pieces.Count || level.Pieces[i + 1].Kind != "gap") Problem("a quarter-pipe must lead into a gap");
                break;
            case PieceKind.Landing:
                if (Positive(p.Length, "length", Problem) & Positive(p.Height, "height", Problem))
                {
                    float slope = MathF.Atan(PieceShape.LandingSlope(p.Length!.Value, p.Height!.Value)) * 180f / MathF.PI;
                    if (slope > MaxLandingSlopeDegrees) Problem($"too steep: {slope:0.#} degrees where it catches the car (at most {MaxLandingSlopeDegrees}); make it longer or lower");
                }
                // The same cap as in LandingWidth, so keep the two in step: 25 m for a 10 m road,
                // and 40 m rather than 45 m for an 18 m one. A landing without a width passes and
                // gets its default there.
                float most = MathF.Min(MaxLandingWidth, MaxLandingWidthFactor * width);
                if (p.Width is { } catchWidth && !(catchWidth >= width && catchWidth <= most))
                    Problem($"width {M(catchWidth)} is outside the road's {M(width)} to {M(most)}");
                if (i == 0 || level.Pieces[i - 1].Kind != "gap") Problem("a landing must follow a gap");
                break;
            case PieceKind.Beam:
                Positive(p.Length, "length", Problem);
                // The lower limit is included but the road's own width is not, so a beam is always
                // narrower than the road.
                if (p.Width is null) Problem("missing width");
                else if (!(p.Width >= MinBeamWidth && p.Width < width)) Problem($"width {M(p.Width.Value)} is outside {M(MinBeamWidth)} to the road's {M(width)}");
                break;
        }
        // True even when faults were reported above: the result speaks for the number ranges, not
        // for the piece being valid.
        return true;
    }

    /// <summary>The least height between a spiral's road and the turn above or below it; null if it never overlaps itself.</summary>
    public static float? SpiralClearance(float turns, float rise)
    {
        // Below one full turn no part of the road lies over another, so there is nothing to
        // measure and the caller's pattern skips the check.
        if (turns < 1f) return null;
        // The share of the spiral that one turn covers, so t and t + step are points directly
        // above each other.
        float step = 1f / turns;
        float least = float.MaxValue;
        // Samples 201 pairs and keeps the smallest height difference, since the eased rise does
        // not climb evenly. For 2 turns step is 0.5 and t runs from 0 to 0.5, comparing 0 with 0.5
        // up to 0.5 with 1. For exactly 1 turn t stays 0, which compares start with end. Abs lets
        // a descending spiral count the same.
        for (int k = 0; k <= 200; k++)
        {
            float t = (1f - step) * k / 200f;
            least = MathF.Min(least, MathF.Abs(rise * (PieceShape.Smooth(t + step) - PieceShape.Smooth(t))));
        }
        return least;
    }

    /// <summary>
    /// Checks each item by itself and counts finishes along the way, so the rule of exactly one can
    /// be judged after the loop.
    /// </summary>
    private static void CheckItems(LevelDefinition level, List<string> problems)
    {
        int finishes = 0;
        for (int i = 0; i < level.Items.Count; i++)
        {
            var item = level.Items[i];
            string name = ItemName(level, i);
            void Problem(string text) => problems.Add($"{name}: {text}");
            if (item.Kind is null)
            {
                Problem("has no kind");
                continue;
            }
            if (!KindNames.Items.TryGetValue(item.Kind, out var kind))
            {
                Problem($"unknown kind '{item.Kind}' (known: {string.Join(", ", KindNames.Items.Keys)})");
                continue;
            }
            // Does not end the item's check, because the count compared below is taken after this
            // message.
            if (item.Distance is null) Problem("missing distance");
            int before = problems.Count;
            foreach (var field in LevelLimits.ItemNumbers)
            {
                if (field.Value(item) is { } value) field.Check(value, name + ": ", problems.Add);
            }
            // A number out of range ends this item's check, so the finer tests do not report the
            // same value again.
            if (problems.Count > before) continue;
            if (item.Width is { } w && !(w > 0f && w <= level.RoadWidth)) Problem($"width {M(w)} is outside 0 to the road's {M(level.RoadWidth)}");
            // Case order matters for cameras: the first takes a null angle, so the second judges a
            // real number. A prop that names its model matches no case and passes.
            switch (kind)
            {
                case ItemKind.Camera when item.Angle is null:
                    Problem("missing angle (the camera preset it switches to)");
                    break;
                case ItemKind.Camera when item.Angle is < 0 or > LevelLimits.MaxCameraAngle:
                    Problem($"angle {item.Angle} is outside 0 to {LevelLimits.MaxCameraAngle}");
                    break;
                case ItemKind.Prop when string.IsNullOrWhiteSpace(item.Prop):
                    Problem("missing prop (the model to animate)");
                    break;
                case ItemKind.Finish:
                    finishes++;
                    break;
                case ItemKind.Hazard:
                    CheckHazard(level, item, Problem);
                    break;
            }
            // Takes the first of the four values that is set; the casts to object let the ?? chain
            // mix types. A phase of 0 still counts as set, because the test is for null and not
            // for zero.
            if (kind != ItemKind.Hazard && (item.Motion ?? (object?)item.Period ?? item.Phase ?? (object?)item.Size) is not null)
                Problem("fields 'motion', 'period', 'phase' and 'size' apply to hazards only");
            // The message depends on the first failing reason: on an item other than a prop, the
            // field itself is refused whatever its value.
            if (item.Lead is { } lead && (kind != ItemKind.Prop || !(lead >= 0f))) Problem(kind != ItemKind.Prop ? "field 'lead' applies to props only" : $"lead {M(lead)} is negative");
        }
        if (finishes == 0) problems.Add("no finish");
        else if (finishes > 1) problems.Add($"{finishes} finishes; a level has exactly one");
    }

    /// <summary>
    /// Reports through the delegate from CheckItems, which puts the item's name before each
    /// message.
    /// </summary>
    private static void CheckHazard(LevelDefinition level, ItemDefinition item, Action<string> problem)
    {
        if (item.Motion is null) problem($"missing motion ({string.Join(", ", KindNames.Motions.Keys)})");
        else if (!KindNames.Motions.ContainsKey(item.Motion)) problem($"unknown motion '{item.Motion}' (known: {string.Join(", ", KindNames.Motions.Keys)})");
        if (item.Period is null) problem("missing period (seconds of one cycle)");
        else if (!(item.Period >= MinHazardPeriod && item.Period <= MaxHazardPeriod)) problem($"period {item.Period} s is outside {MinHazardPeriod} to {MaxHazardPeriod} s");
        // Zero is allowed but 1 is not, since a whole period later the cycle is back at the same
        // point.
        if (item.Phase is { } phase && !(phase >= 0f && phase < 1f)) problem($"phase {phase} is outside 0 to 1 (a share of the period)");
        // May exceed the road by 2 m: on a 10 m road sizes from 1 to 12 m pass. A missing size is
        // accepted.
        if (item.Size is { } size && !(size >= 1f && size <= level.RoadWidth + 2f)) problem($"size {M(size)} is outside 1 m to {M(level.RoadWidth + 2f)}");
        if (item.Width is not null) problem("field 'width' does not apply to a hazard; its size sets how big it is");
        // Offset is not nullable, so 0 stands for "not given" and an explicit 0 passes as well.
        // HazardPacer likewise asks a hazard's clock about distance along the track, with no
        // sideways position.
        if (item.Offset != 0f) problem("a hazard stands on the centre line; it takes no offset");
    }

    private static void CheckGameplay(LevelGameplay g, List<string> problems)
    {
        void Range(int value, int max, string field)
        {
            if (value < 0 || value > max) problems.Add($"gameplay: {field} {value} is outside 0 to {max}");
        }
        // The nameof calls keep the field names in the messages tied to the members, so a rename
        // carries over.
        Range(g.winReward, 50000, nameof(g.winReward));
        Range(g.loseReward, 50000, nameof(g.loseReward));
        Range(g.survivalChances, 5, nameof(g.survivalChances));
        Range(g.targetsToKill, 100, nameof(g.targetsToKill));
        Range(g.perKillReward, 50000, nameof(g.perKillReward));
        Range(g.totalObjectives, 100, nameof(g.totalObjectives));
        Range(g.perObjectiveReward, 50000, nameof(g.perObjectiveReward));
        Range(g.timeInSeconds, 500, nameof(g.timeInSeconds));
        Range(g.timeReward, 500, nameof(g.timeReward));
        // Zero seconds is within the range above and fine for an untimed level; it is refused just
        // when the level is timed.
        if (g.isTimeBased && g.timeInSeconds == 0) problems.Add("gameplay: a timed level needs timeInSeconds above 0");
        if (g.showInstruction && string.IsNullOrWhiteSpace(g.levelInstruction)) problems.Add("gameplay: showInstruction without a levelInstruction");
    }

    private static void Turning(PieceDefinition p, Action<string> problem)
    {
        if (p.Direction is not ("left" or "right")) problem(p.Direction is null ? "missing direction (left or right)" : $"direction '{p.Direction}' is not left or right");
    }

    /// <summary>
    /// True means present and above zero, so callers may read Value afterwards. It reports its own
    /// failures, and NaN counts as not positive.
    /// </summary>
    private static bool Positive(float? value, string field, Action<string> problem)
    {
        if (value is null)
        {
            problem($"missing {field}");
            return false;
        }
        if (!(value > 0f))
        {
            problem($"{field} must be positive (is {value.Value.ToString(CultureInfo.InvariantCulture)})");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Lists the fields that are set, zero included, under the names used in Fields. A new piece
    /// field needs a line here, or its use on the wrong kind goes unreported.
    /// </summary>
    private static IEnumerable<string> Present(PieceDefinition p)
    {
        if (p.Direction is not null) yield return "direction";
        if (p.Length is not null) yield return "length";
        if (p.Radius is not null) yield return "radius";
        if (p.Angle is not null) yield return "angle";
        if (p.Height is not null) yield return "height";
        if (p.Bank is not null) yield return "bank";
        if (p.Turns is not null) yield return "turns";
        if (p.Rise is not null) yield return "rise";
        if (p.Drop is not null) yield return "drop";
        if (p.Width is not null) yield return "width";
        if (p.Offset is not null) yield return "offset";
        // A plain bool cannot show whether it was given, so kicker counts as present just when
        // true, and "kicker: false" is accepted on each kind.
        if (p.Kicker) yield return "kicker";
        if (p.Rails is not null) yield return "rails";
        if (p.Speed is not null) yield return "speed";
    }
}
