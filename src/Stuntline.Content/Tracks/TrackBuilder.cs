using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Content.Tracks;

/// <summary>
/// Turns a checked <see cref="LevelDefinition"/> into <see cref="TrackGeometry"/>: chains the pieces
/// into a centre line, sweeps the road and rails, places the volumes and the spawn, and derives the
/// driving line. Pure computation with no engine objects; safe to run on any thread.
/// </summary>
public static class TrackBuilder
{
    /// <summary>The most vertices one road mesh may hold (16-bit indices).</summary>
    public const int MaxVerticesPerMesh = 65535;

    public const float RoadThickness = 0.6f;
    /// <summary>Rails stand well over a car's roof, so a car cannot vault them at speed.</summary>
    public const float RailHeight = 1.8f;
    public const float RailThickness = 0.3f;

    /// <summary>Height at which a rail's inner face starts to lean in over the road, and how far in its top reaches.</summary>
    public const float RailKneeHeight = 0.9f;
    public const float RailLean = 0.35f;
    public const float DrivingLineSpacing = 2f;

    /// <summary>Road the finish must leave after it for the car to stop.</summary>
    public const float FinishRunOut = 25f;

    /// <summary>Reads, checks and builds a level file.</summary>
    public static TrackGeometry Load(string path) => Build(LevelFile.Load(path));

    /// <summary>
    /// Builds a level. Throws <see cref="LevelFileException"/> when the track cannot stand as laid
    /// out (items beyond the end or off the road, a track that runs into itself, ...).
    /// </summary>
    public static TrackGeometry Build(LevelDefinition level, int maxVerticesPerMesh = MaxVerticesPerMesh)
    {
        var structural = LevelChecks.Check(level);
        if (structural.Count > 0) throw new LevelFileException(level.SourceName, structural);

        var (frames, spans) = CenterLine(level);
        var problems = new List<string>();
        if (level.Laps != null) CloseCircuit(frames, problems);
        if (problems.Count > 0) throw new LevelFileException(level.SourceName, problems);
        var line = DrivingLineBuilder.Build(level, frames, spans, DrivingLineSpacing);
        PlacementChecks.Check(level, frames, spans, line, problems);
        if (problems.Count > 0) throw new LevelFileException(level.SourceName, problems);

        var halfWidths = HalfWidths(frames, spans, level.RoadWidth);
        var meshes = Meshes(frames, spans, halfWidths, maxVerticesPerMesh);
        var (volumes, props, hazards) = TrackVolumes.Place(level, frames, spans, line);
        var spawn = Pose(frames, level.Spawn.Distance, level.Spawn.Offset, level.Spawn.Height);
        var grid = new TrackPose[level.Rivals.Count];
        for (int i = 0; i < grid.Length; i++)
        {
            var (distance, offset) = GridSlot(level, i);
            grid[i] = Pose(frames, distance, offset, level.Spawn.Height);
        }
        CameraSight.Check(level, spans, line, meshes, volumes, spawn, problems);
        if (problems.Count > 0) throw new LevelFileException(level.SourceName, problems);
        return new TrackGeometry(level, frames, spans, meshes, volumes, props, hazards, spawn, line)
        {
            Grid = grid,
            Stretches = TrackStretchBuilder.Build(frames, Sweeps(spans, halfWidths)),
        };
    }

    /// <summary>
    /// What a level's track says without building it: the level as read and the pose its car starts
    /// at (the same pose <see cref="Build"/> gives). Only the centre line is laid out; throws
    /// <see cref="LevelFileException"/> when that cannot stand.
    /// </summary>
    public static LevelOutline Outline(LevelDefinition level)
    {
        var structural = LevelChecks.Check(level);
        if (structural.Count > 0) throw new LevelFileException(level.SourceName, structural);
        var (frames, _) = CenterLine(level);
        var problems = new List<string>();
        if (level.Laps != null) CloseCircuit(frames, problems);
        if (problems.Count > 0) throw new LevelFileException(level.SourceName, problems);
        return new LevelOutline(level, Pose(frames, level.Spawn.Distance, level.Spawn.Offset, level.Spawn.Height));
    }

    /// <summary>Metres between the grid slots of a race, along the road.</summary>
    public const float GridSpacing = 8f;

    /// <summary>How far a car stands beside the centre line on the grid, metres.</summary>
    public const float GridOffset = 2.6f;

    /// <summary>
    /// Where rival <paramref name="index"/> of a race starts: slots run ahead of the player's spawn,
    /// <see cref="GridSpacing"/> apart, on alternate sides of the road (the first on the side away from the player).
    /// </summary>
    public static (float Distance, float Offset) GridSlot(LevelDefinition level, int index)
    {
        ArgumentNullException.ThrowIfNull(level);
        float playerSide = level.Spawn.Offset >= 0f ? 1f : -1f;
        float side = index % 2 == 0 ? -playerSide : playerSide;
        return (level.Spawn.Distance + GridSpacing * (index + 1), side * GridOffset);
    }

    /// <summary>Closest a circuit's end may come to its start, and turn from its heading, to be closed.</summary>
    public const float CircuitGap = 1.5f;
    public const float CircuitHeadingDegrees = 3f;

    private static TrackPose Pose(TrackFrame[] frames, float distance, float offset, float height)
    {
        var frame = FrameSearch.At(frames, distance);
        return new TrackPose(frame.PointAt(offset, height), frame.Rotation);
    }

    /// <summary>
    /// A circuit's road must come back to its start, level and heading the same way. The small gap a
    /// hand-laid circuit leaves is spread along the whole road, so the seam meets exactly.
    /// </summary>
    private static void CloseCircuit(TrackFrame[] frames, List<string> problems)
    {
        var first = frames[0];
        var last = frames[^1];
        var gap = first.Position - last.Position;
        float turn = MathF.Acos(Math.Clamp(Vector3.Dot(first.Forward, last.Forward), -1f, 1f)) * MathUtil.Rad2Deg;
        if (gap.Length() > CircuitGap || turn > CircuitHeadingDegrees || last.Up.Y < 0.99f)
        {
            problems.Add(System.FormattableString.Invariant(
                $"laps: a circuit must end where it starts, but its road ends {gap.Length():0.##} m away (off by [{-gap.X:0.##}, {-gap.Y:0.##}, {-gap.Z:0.##}]) heading {turn:0.#}° off; shorten or lengthen its pieces to close it"));
            return;
        }
        float length = last.Distance;
        for (int i = 1; i < frames.Length; i++)
        {
            var f = frames[i];
            frames[i] = f with { Position = f.Position + gap * (f.Distance / length) };
        }
        frames[^1] = frames[^1] with { Forward = first.Forward, Up = first.Up };
    }

    private static (TrackFrame[] Frames, TrackPieceSpan[] Spans) CenterLine(LevelDefinition level)
    {
        var p0 = level.Start.Position;
        var heading = MathUtil.FromEuler(0f, level.Start.Heading, 0f);
        var start = new TrackFrame(new Vector3(p0[0], p0[1], p0[2]), Vector3.Transform(MathUtil.Forward, heading), MathUtil.Up, 0f);

        var frames = new List<TrackFrame> { start };
        var spans = new TrackPieceSpan[level.Pieces.Count];
        for (int i = 0; i < level.Pieces.Count; i++)
        {
            var def = level.Pieces[i];
            var kind = KindNames.Pieces[def.Kind!];
            var shape = new PieceShape(def, kind, level.RoadWidth);
            var from = frames[^1];
            var (f, u, r) = shape.Axes(from);
            int first = frames.Count - 1;
            var previous = from;
            foreach (float t in shape.Fractions())
            {
                var local = shape.Evaluate(t);
                var position = from.Position + f * local.Position.X + u * local.Position.Y + r * local.Position.Z;
                var forward = Vector3.Normalize(f * local.Forward.X + u * local.Forward.Y + r * local.Forward.Z);
                var up = f * local.Up.X + u * local.Up.Y + r * local.Up.Z;
                up = Vector3.Normalize(up - Vector3.Dot(up, forward) * forward);
                var frame = new TrackFrame(position, forward, up, previous.Distance + Vector3.Distance(previous.Position, position));
                frames.Add(frame);
                previous = frame;
            }
            bool beam = kind == PieceKind.Beam;
            float width = beam ? def.Width!.Value : kind == PieceKind.Landing ? LevelChecks.LandingWidth(def, level.RoadWidth) : level.RoadWidth;
            bool rails = !beam && kind != PieceKind.Gap && (def.Rails ?? level.Rails);
            spans[i] = new TrackPieceSpan(i, kind, def, width, rails, first, frames.Count - 1, from.Distance, frames[^1].Distance);
        }
        return ([.. frames], spans);
    }

    /// <summary>Share of a landing that keeps its full catch width before it narrows to the road.</summary>
    public const float LandingFullShare = 0.55f;

    /// <summary>
    /// Half the road's width at every frame: a piece's own width, except that a landing narrows
    /// smoothly from its catch zone to the road it runs into, so its edges and rails meet the next piece's.
    /// </summary>
    internal static float[] HalfWidths(TrackFrame[] frames, TrackPieceSpan[] spans, float roadWidth)
    {
        var half = new float[frames.Length];
        foreach (var span in spans)
        {
            for (int k = span.FirstFrame; k <= span.LastFrame; k++)
            {
                float w = span.Width;
                if (span.Kind == PieceKind.Landing && span.Length > 0f)
                {
                    float t = (frames[k].Distance - span.StartDistance) / span.Length;
                    float narrow = PieceShape.Smooth(Math.Clamp((t - LandingFullShare) / (1f - LandingFullShare), 0f, 1f));
                    w = span.Width + (roadWidth - span.Width) * narrow;
                }
                half[k] = w / 2f;
            }
        }
        return half;
    }

    private static TrackMesh[] Meshes(TrackFrame[] frames, TrackPieceSpan[] spans, float[] halfWidths, int maxVertices)
    {
        var road = new RoadMeshWriter("Road", TrackSurface.Road, maxVertices);
        var body = new RoadMeshWriter("Road body", TrackSurface.RoadBody, maxVertices);
        var rails = new RoadMeshWriter("Rails", TrackSurface.Rail, maxVertices);
        var guards = new RoadMeshWriter("Rail guards", TrackSurface.RailGuard, maxVertices);
        foreach (var s in Sweeps(spans, halfWidths))
        {
            var writer = s.Surface switch
            {
                TrackSurface.Road => road,
                TrackSurface.RoadBody => body,
                TrackSurface.Rail => rails,
                _ => guards,
            };
            writer.Sweep(frames, s.First, s.Last, s.Bands, s.UvLength, s.Fit);
        }
        return [.. road.Finish(), .. body.Finish(), .. rails.Finish(), .. guards.Finish()];
    }

    /// <summary>One cross-section swept along a run of frames: what a surface of the track is made of.</summary>
    internal readonly record struct SurfaceSweep(TrackSurface Surface, int First, int Last, RoadMeshWriter.Band[] Bands, float UvLength, RoadMeshWriter.WidthFit Fit);

    /// <summary>Every sweep of the track, the road's and body's runs first, then the rails' and guards'.</summary>
    internal static IEnumerable<SurfaceSweep> Sweeps(TrackPieceSpan[] spans, float[] halfWidths)
    {
        foreach (var (first, last, width) in Runs(spans, s => !s.IsGap))
        {
            float h = width / 2f;
            var fit = new RoadMeshWriter.WidthFit(halfWidths, h, Shift: false);
            yield return new(TrackSurface.Road, first, last, RoadBands(width), width, fit);
            yield return new(TrackSurface.RoadBody, first, last,
            [
                new(new(h, -RoadThickness), new(-h, -RoadThickness)),
                new(new(-h, -RoadThickness), new(-h, 0f)),
                new(new(h, 0f), new(h, -RoadThickness)),
            ], width, fit);
        }
        foreach (var (first, last, width) in Runs(spans, s => s.Rails))
        {
            // Each rail stands straight up to the car's shoulder, then leans in over the road, so a car
            // pressed against it is pushed down onto its wheels instead of riding up or rolling over it.
            float h = width / 2f, o = h + RailThickness, k = RailKneeHeight, l = h - RailLean;
            var fit = new RoadMeshWriter.WidthFit(halfWidths, h, Shift: true);
            yield return new(TrackSurface.Rail, first, last,
            [
                // Right rail: inner face, the lean, top, outer face down past the slab.
                new(new(h, 0f), new(h, k)),
                new(new(h, k), new(l, RailHeight)),
                new(new(l, RailHeight), new(o, RailHeight)),
                new(new(o, RailHeight), new(o, -RoadThickness)),
                // Left rail, mirrored.
                new(new(-h, k), new(-h, 0f)),
                new(new(-l, RailHeight), new(-h, k)),
                new(new(-o, RailHeight), new(-l, RailHeight)),
                new(new(-o, -RoadThickness), new(-o, RailHeight)),
            ], 4f, fit);
            yield return new(TrackSurface.RailGuard, first, last,
            [
                new(new(h, 0f), new(h, k)),
                new(new(h, k), new(l, RailHeight)),
                new(new(l, RailHeight), new(o, RailHeight)),
                new(new(-h, k), new(-h, 0f)),
                new(new(-l, RailHeight), new(-h, k)),
                new(new(-o, RailHeight), new(-l, RailHeight)),
            ], 4f, fit);
        }
    }

    // Split across so banks, which twist the road between samples, stay close to the true surface.
    private static RoadMeshWriter.Band[] RoadBands(float width)
    {
        int count = Math.Max(2, (int)MathF.Ceiling(width / 2.5f));
        var bands = new RoadMeshWriter.Band[count];
        for (int b = 0; b < count; b++)
        {
            float u0 = (float)b / count, u1 = (float)(b + 1) / count;
            bands[b] = new(new((u0 - 0.5f) * width, 0f), new((u1 - 0.5f) * width, 0f), u0, u1);
        }
        return bands;
    }

    /// <summary>Frame ranges of consecutive pieces that pass <paramref name="include"/> and share a width.</summary>
    private static IEnumerable<(int First, int Last, float Width)> Runs(TrackPieceSpan[] spans, Func<TrackPieceSpan, bool> include)
    {
        int i = 0;
        while (i < spans.Length)
        {
            if (!include(spans[i]))
            {
                i++;
                continue;
            }
            int j = i;
            while (j + 1 < spans.Length && include(spans[j + 1]) && spans[j + 1].Width == spans[i].Width) j++;
            yield return (spans[i].FirstFrame, spans[j].LastFrame, spans[i].Width);
            i = j + 1;
        }
    }
}
