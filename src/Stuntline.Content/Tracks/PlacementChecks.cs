/*
 * Collects the faults that show only once the centre line is laid out, as messages appended to a
 * shared list. TrackBuilder.Build calls Check after the structural checks, after a circuit has
 * been closed and after the driving line is built, then throws if the list holds anything. Check
 * goes through the items, the spawn and the rival grid by distance along the track, and ends with
 * CheckOverlap, which compares driving-line samples in space. Nothing here changes the level,
 * frames or spans.
 */
using System.Numerics;

namespace Stuntline.Content.Tracks;

/// <summary>
/// Checks that need the built centre line: items on the track and on the road, the spawn and the
/// finish where a car can use them, and a track that never runs into itself.
/// </summary>
internal static class PlacementChecks
{
    // Up vectors closer to vertical than this count as level road (about 14 degrees).
    private const float LevelUp = 0.97f;

    /// <summary>
    /// Adds to problems instead of throwing, so a level's author sees several faults in one go. The
    /// forced reads of Kind and Distance below rely on Build having stopped already on structural
    /// problems.
    /// </summary>
    public static void Check(LevelDefinition level, TrackFrame[] frames, TrackPieceSpan[] spans, TrackDrivingLine line, List<string> problems)
    {
        float length = frames[^1].Distance;
        // Called only for distances already found to be within the track's length.
        string Where(float d) => LevelChecks.PieceName(level, TrackVolumes.SpanAt(spans, d).Index);
        string End() => $"beyond the track's end at {LevelChecks.M(length)}";

        for (int i = 0; i < level.Items.Count; i++)
        {
            var item = level.Items[i];
            var kind = KindNames.Items[item.Kind!];
            string name = LevelChecks.ItemName(level, i);
            float d = item.Distance!.Value;
            // An item exactly at the end passes. One beyond it has no piece or frame to be judged
            // by, so its other checks are skipped.
            if (d > length)
            {
                problems.Add($"{name}: placed at {LevelChecks.M(d)}, {End()}");
                continue;
            }
            var span = TrackVolumes.SpanAt(spans, d);
            var frame = FrameSearch.At(frames, d);
            // Cameras and props may hang over a gap; any other kind there gets this one message
            // and no more.
            if (kind is not (ItemKind.Camera or ItemKind.Prop) && span.IsGap)
            {
                problems.Add($"{name}: placed at {LevelChecks.M(d)}, over the gap of {Where(d)}");
                continue;
            }
            if (kind == ItemKind.Camera && CameraShots.Shot(level, spans, line, d, item.Angle ?? 0).Problem is { } shot)
                problems.Add($"{name}: at {LevelChecks.M(d)} on {Where(d)}: {shot}");
            // Up is a unit vector, so Up.Y is the cosine of the road's tilt, whether from a slope
            // or a bank.
            if (kind is ItemKind.Checkpoint or ItemKind.Finish && frame.Up.Y < LevelUp)
                problems.Add($"{name}: stands at {LevelChecks.M(d)} on {Where(d)}, where the road is not level; a car put back there would not stand");
            if (kind is ItemKind.Nitro or ItemKind.Hurdle or ItemKind.Booster)
            {
                // The whole item must fit, not just its middle: a nitro of default width 1.6 on a
                // 10 m road passes at offset 4.1 (4.1 + 0.8 = 4.9) and fails at 4.3 (5.1).
                float half = (item.Width ?? DefaultWidth(kind)) / 2f;
                if (MathF.Abs(item.Offset) + half > span.Width / 2f)
                    problems.Add($"{name}: offset {LevelChecks.M(item.Offset)} puts it off the {LevelChecks.M(span.Width)} road of {Where(d)}");
            }
            if (kind == ItemKind.Hazard && span.Kind is not (PieceKind.Straight or PieceKind.Beam))
                problems.Add($"{name}: stands on {Where(d)}; a hazard stands on a straight or a beam, where a driver can see it coming");
            else if (kind == ItemKind.Hazard && frame.Up.Y < LevelUp)
                problems.Add($"{name}: stands at {LevelChecks.M(d)} on {Where(d)}, where the road is not level; a hazard needs level road to stand on");
            // On a circuit the road goes on round after the finish.
            if (kind == ItemKind.Finish && level.Laps == null && length - d < TrackBuilder.FinishRunOut)
                problems.Add($"{name}: leaves {LevelChecks.M(length - d)} of road after it; a car needs {LevelChecks.M(TrackBuilder.FinishRunOut)} to stop");
        }

        var spawn = level.Spawn;
        if (spawn.Distance > length) problems.Add($"spawn: placed at {LevelChecks.M(spawn.Distance)}, {End()}");
        else
        {
            var span = TrackVolumes.SpanAt(spans, spawn.Distance);
            if (span.IsGap) problems.Add($"spawn: placed over the gap of {Where(spawn.Distance)}");
            else if (FrameSearch.At(frames, spawn.Distance).Up.Y < LevelUp) problems.Add($"spawn: on {Where(spawn.Distance)}, where the road is not level");
            // Keeps the car's middle at least 1 m inside the edge, so a 10 m road allows offsets
            // up to 4 m either way.
            if (MathF.Abs(spawn.Offset) > span.Width / 2f - 1f) problems.Add($"spawn: offset {LevelChecks.M(spawn.Offset)} puts the car off the road");
            var finish = level.Items.FirstOrDefault(i => i.Kind == "finish");
            if (finish?.Distance is { } f && f <= spawn.Distance) problems.Add($"spawn: at {LevelChecks.M(spawn.Distance)}, not before the finish at {LevelChecks.M(f)}");
        }

        for (int i = 0; i < level.Rivals.Count; i++)
        {
            // Build poses the rivals from the same GridSlot, so the slot checked is the slot used.
            // With the spawn at 10 m, the first two rivals stand at 18 m and 26 m.
            var (d, offset) = TrackBuilder.GridSlot(level, i);
            string name = $"rival {i + 1}";
            if (d > length)
            {
                problems.Add($"{name}: its grid slot at {LevelChecks.M(d)} is {End()}");
                continue;
            }
            var span = TrackVolumes.SpanAt(spans, d);
            // One message covers gap, tilt and width. The straight it asks for has a spacing to
            // spare: three rivals give 8 × 4 = 32 m.
            if (span.IsGap || FrameSearch.At(frames, d).Up.Y < LevelUp || MathF.Abs(offset) > span.Width / 2f - 1f)
                problems.Add($"{name}: its grid slot at {LevelChecks.M(d)} on {Where(d)} is not on level road wide enough for it; give the grid a straight of {LevelChecks.M(TrackBuilder.GridSpacing * (level.Rivals.Count + 1))} after the spawn");
            var finish = level.Items.FirstOrDefault(it => it.Kind == "finish");
            if (finish?.Distance is { } f && f <= d) problems.Add($"{name}: its grid slot at {LevelChecks.M(d)} is not before the finish at {LevelChecks.M(f)}");
        }

        CheckOverlap(level, spans, line, problems);
    }

    /// <summary>
    /// Used when an item gives no width. Check asks only for nitros, boosters and hurdles, so the
    /// last arm is the hurdle's.
    /// </summary>
    private static float DefaultWidth(ItemKind kind) => kind switch
    {
        ItemKind.Nitro => 1.6f,
        ItemKind.Booster => 3f,
        _ => 2.5f,
    };

    /// <summary>Finds two stretches of road, far apart along the track, that come too close in space.</summary>
    private static void CheckOverlap(LevelDefinition level, TrackPieceSpan[] spans, TrackDrivingLine line, List<string> problems)
    {
        const float cell = 8f;
        // Roads may cross when their centre lines are at least this far apart in height. It must
        // stay below the cell size, because the search looks only one cell up and down.
        const float headroom = 4.5f;
        // Room for a rail on the outside of each road plus a small margin: 2 × 0.3 + 0.15 = 0.75
        // m.
        float sideRoom = 2f * TrackBuilder.RailThickness + 0.15f;
        var samples = line.Samples;
        var width = new float[samples.Count];
        var grid = new Dictionary<(int, int, int), List<int>>();
        (int, int, int) Key(Vector3 p) => ((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / cell), (int)MathF.Floor(p.Z / cell));
        // Sorts road samples into cells so that each is compared only with those nearby. Airborne
        // samples stay out, since there is no road under them to hit.
        for (int i = 0; i < samples.Count; i++)
        {
            if (samples[i].Airborne) continue;
            width[i] = TrackVolumes.SpanAt(spans, samples[i].Distance).Width;
            var key = Key(samples[i].Position);
            if (!grid.TryGetValue(key, out var list)) grid[key] = list = [];
            list.Add(i);
        }

        var reported = new HashSet<(int, int)>();
        float reach = level.RoadWidth + 2f;
        // A 10 m road gives a reach of 12 m and so 2 cells each way, enough for the 10.75 m limit
        // between two stretches of that width.
        int cells = (int)MathF.Ceiling(reach / cell);
        for (int i = 0; i < samples.Count; i++)
        {
            if (samples[i].Airborne) continue;
            var p = samples[i].Position;
            var (cx, cy, cz) = Key(p);
            for (int x = cx - cells; x <= cx + cells; x++)
            for (int y = cy - 1; y <= cy + 1; y++)
            for (int z = cz - cells; z <= cz + cells; z++)
            {
                if (!grid.TryGetValue((x, y, z), out var list)) continue;
                foreach (int j in list)
                {
                    // Takes each pair once, with j the later sample, so apart is never negative.
                    if (j <= i) continue;
                    float apart = samples[j].Distance - samples[i].Distance;
                    // A circuit's end runs on into its start.
                    if (level.Laps != null) apart = MathF.Min(apart, line.Length - apart);
                    // Neighbouring samples are close by nature, so only stretches at least 30 m or
                    // three road widths apart along the track count. On a 400 m circuit, samples
                    // at 5 m and 395 m are 10 m apart through the seam and are skipped.
                    if (apart < MathF.Max(30f, 3f * level.RoadWidth)) continue;
                    var q = samples[j].Position;
                    float horizontal = new Vector2(q.X - p.X, q.Z - p.Z).Length();
                    float vertical = MathF.Abs(q.Y - p.Y);
                    // A clash needs both: edges too close seen from above, and too little height
                    // between.
                    if (horizontal >= (width[i] + width[j]) / 2f + sideRoom || vertical >= headroom) continue;
                    var a = TrackVolumes.SpanAt(spans, samples[i].Distance).Index;
                    var b = TrackVolumes.SpanAt(spans, samples[j].Distance).Index;
                    // Many samples of the same two pieces can clash; only the first pair found is
                    // reported, so its distance need not be the smallest.
                    if (reported.Add((a, b)))
                        problems.Add($"{LevelChecks.PieceName(level, b)}: runs into {LevelChecks.PieceName(level, a)} near {LevelChecks.M(MathF.Round(samples[j].Distance))} (only {LevelChecks.M(Vector3.Distance(p, q))} apart)");
                }
            }
        }
    }
}
