/*
 * Turns a level's items and the track's piece spans into trigger boxes, solid boxes, props and
 * hazards. Place takes the items first, then the spiral and loop spans, then calls AddDeadZones,
 * which appends to the same volume list. An item's position comes from the track frame found at
 * its distance, and the road width there from SpanAt. Gate and Box turn a frame into a box resting
 * on or above the road. The class keeps no state between calls, so the result depends on the
 * arguments alone.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Game.Persistence;

namespace Stuntline.Content.Tracks;

/// <summary>Places the boxes that stand on the track, the spiral and loop markers and the dead zones.</summary>
internal static class TrackVolumes
{
    public const float GateDepth = 1.5f;
    public const float GateHeight = 6f;
    /// <summary>
    /// How far before a prop its trigger stands when the item gives no lead of its own.
    /// </summary>
    public const float DefaultPropLead = 40f;

    // Below the lowest road, wide enough to catch a car that nitro carries far off a bank or a jump.
    public const float DeadZoneDrop = 8f;
    /// <summary>
    /// Added on both sides in X and Z, so a track 300 long in X gets a box 2300 long.
    /// </summary>
    public const float DeadZoneMargin = 1000f;
    public const float DeadZoneThickness = 20f;

    /// <summary>
    /// Items must arrive complete: a null Distance, or a null Period on a hazard, throws here.
    /// Spans must run in driving order, because SpanAt relies on it. Without a driving line, camera
    /// shots get the maximum length instead of a computed one.
    /// </summary>
    public static (TrackVolume[] Volumes, TrackProp[] Props, TrackHazard[] Hazards) Place(LevelDefinition level, TrackFrame[] frames, TrackPieceSpan[] spans, TrackDrivingLine? line = null)
    {
        var volumes = new List<TrackVolume>();
        var props = new List<TrackProp>();
        var hazards = new List<TrackHazard>();
        float Width(float distance) => SpanAt(spans, distance).Width;

        for (int i = 0; i < level.Items.Count; i++)
        {
            var item = level.Items[i];
            var kind = KindNames.Items[item.Kind!];
            float d = item.Distance!.Value;
            var frame = FrameSearch.At(frames, d);
            float w = Width(d);
            switch (kind)
            {
                case ItemKind.Checkpoint:
                    // The name counts from 1 while the stored index counts from 0, so the first
                    // item is "CheckPoint 1" with index 0. The extra 2 of width carries the gate 1
                    // past each road edge.
                    volumes.Add(Gate($"CheckPoint {i + 1}", VolumeRole.Checkpoint, Tags.checkPointTag, frame, w + 2f, GateHeight, i));
                    break;
                case ItemKind.Finish:
                    volumes.Add(Gate("Finish", VolumeRole.Finish, Tags.finishTag, frame, w + 2f, GateHeight, i));
                    break;
                case ItemKind.Camera:
                    // A missing angle stays null on the volume but counts as 0 when the shot
                    // length is worked out.
                    volumes.Add(Gate($"Camera Angle {i + 1}", VolumeRole.Camera, GameObject.Untagged, frame, w + 2f, 8f, i) with
                    {
                        CameraAngle = item.Angle,
                        ShotSeconds = line == null ? CameraShots.MaxSeconds : CameraShots.Shot(level, spans, line, item.Distance!.Value, item.Angle ?? 0).Seconds,
                    });
                    break;
                case ItemKind.Nitro:
                    // The box centre sits at lift plus half the height: 0.3 + 0.8 = 1.1 above the
                    // road.
                    volumes.Add(Box($"Nitro {i + 1}", VolumeRole.Nitro, Tags.nitroTag, frame, item.Offset, new Vector3(item.Width ?? 1.6f, 1.6f, 1.6f), 0.3f, true, i));
                    break;
                case ItemKind.Booster:
                    volumes.Add(Box($"Booster {i + 1}", VolumeRole.Booster, Tags.boosterTag, frame, item.Offset, new Vector3(item.Width ?? 3f, 0.5f, 4f), 0f, true, i));
                    break;
                case ItemKind.Hurdle:
                    // Not a trigger, unlike the other boxes and gates made here.
                    volumes.Add(Box($"Hurdle {i + 1}", VolumeRole.Hurdle, Tags.hurdleTag, frame, item.Offset, new Vector3(item.Width ?? 2.5f, 1.4f, 1f), 0f, false, i));
                    break;
                case ItemKind.Prop:
                    float lead = item.Lead ?? DefaultPropLead;
                    // Clamped to the start of the track: a prop at 25 with a lead of 40 is
                    // triggered at 0. The gate takes the road width at the trigger, which may lie
                    // on another piece than the prop.
                    var trigger = FrameSearch.At(frames, MathF.Max(0f, d - lead));
                    volumes.Add(Gate($"Prop Trigger {i + 1}", VolumeRole.PropTrigger, GameObject.Untagged, trigger, Width(trigger.Distance) + 2f, 8f, i) with { Prop = item.Prop });
                    props.Add(new TrackProp(item.Prop!, frame.PointAt(item.Offset), frame.Rotation, i, d));
                    break;
                case ItemKind.Hazard:
                    var motion = KindNames.Motions[item.Motion!];
                    hazards.Add(new TrackHazard($"Hazard {i + 1} ({item.Motion})", motion, frame, item.Period!.Value, item.Phase ?? 0f,
                        item.Size ?? TrackHazard.DefaultSize(motion, w), w, i, d));
                    break;
            }
        }

        // Loops as well as spirals: both turn the car far from level, where the air-time stabiliser must rest.
        foreach (var span in spans)
        {
            if (span.Kind is not (PieceKind.Spiral or PieceKind.Loop)) continue;
            // The markers stand just outside the piece, 2 before its start and 3 past its end.
            var enter = FrameSearch.At(frames, MathF.Max(0f, span.StartDistance - 2f));
            var exit = FrameSearch.At(frames, span.EndDistance + 3f);
            string what = span.Kind == PieceKind.Loop ? "Loop" : "Spiral";
            // Index -1 marks a volume that comes from a piece and not from a level item.
            volumes.Add(Gate($"{what} Enter {span.Index + 1}", VolumeRole.SpiralEnter, Tags.spiralEnterTag, enter, span.Width, GateHeight, -1));
            volumes.Add(Gate($"{what} Exit {span.Index + 1}", VolumeRole.SpiralExit, Tags.spiralExitTag, exit, span.Width, GateHeight, -1));
        }

        AddDeadZones(frames, spans, volumes);
        // Only hazards are sorted. Volumes keep the order they were added in, and hazards at equal
        // distances keep level order.
        return ([.. volumes], [.. props], [.. hazards.OrderBy(h => h.Distance)]);
    }

    private static void AddDeadZones(TrackFrame[] frames, TrackPieceSpan[] spans, List<TrackVolume> volumes)
    {
        // Starting from inverted extremes lets the first frame set both corners, so at least one
        // frame is needed.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var f in frames)
        {
            min = Vector3.Min(min, f.Position);
            max = Vector3.Max(max, f.Position);
        }
        // With the lowest frame at height 0 the top is at -8, the centre at -18 and the underside
        // at -28.
        float top = min.Y - DeadZoneDrop;
        var centre = new Vector3((min.X + max.X) / 2f, top - DeadZoneThickness / 2f, (min.Z + max.Z) / 2f);
        var size = new Vector3(max.X - min.X + 2f * DeadZoneMargin, DeadZoneThickness, max.Z - min.Z + 2f * DeadZoneMargin);
        volumes.Add(new TrackVolume("Dead Zone", VolumeRole.DeadZone, Tags.deadZoneTag, centre, size, Quaternion.Identity, true, 0f));

        // One under each gap too, so a short jump ends at once instead of after a long fall.
        foreach (var span in spans)
        {
            if (!span.IsGap) continue;
            var a = frames[span.FirstFrame];
            var b = frames[span.LastFrame];
            float height = 6f;
            // Measured from the lower end of the gap: ends at 5 and 2 put the top at -1 and the
            // centre at -4.
            float topY = MathF.Min(a.Position.Y, b.Position.Y) - 3f;
            var mid = (a.Position + b.Position) / 2f;
            // Height is dropped so the box stays level when the ends differ in height. The ends
            // must be apart in X or Z, since normalising a zero vector gives NaN.
            var flat = Vector3.Normalize(new Vector3(b.Position.X - a.Position.X, 0f, b.Position.Z - a.Position.Z));
            // Leaves half a unit free at each end of the gap. A gap of 12 gives 11, and the size
            // below never goes under 1.
            float along = new Vector2(b.Position.X - a.Position.X, b.Position.Z - a.Position.Z).Length() - 1f;
            volumes.Add(new TrackVolume($"Gap Dead Zone {span.Index + 1}", VolumeRole.DeadZone, Tags.deadZoneTag,
                new Vector3(mid.X, topY - height / 2f, mid.Z), new Vector3(span.Width + 8f, height, MathF.Max(1f, along)),
                MathUtil.LookRotation(flat, MathUtil.Up), true, span.StartDistance));
        }
    }

    /// <summary>A box across the road standing on it, the car drives through.</summary>
    private static TrackVolume Gate(string name, VolumeRole role, string tag, in TrackFrame frame, float width, float height, int item) =>
        new(name, role, tag, frame.PointAt(0f, height / 2f), new Vector3(width, height, GateDepth), frame.Rotation, true, frame.Distance, item);

    /// <summary>A box on the road at a lateral offset, lifted <paramref name="lift"/> above it.</summary>
    private static TrackVolume Box(string name, VolumeRole role, string tag, in TrackFrame frame, float offset, Vector3 size, float lift, bool trigger, int item) =>
        new(name, role, tag, frame.PointAt(offset, lift + size.Y / 2f), size, frame.Rotation, trigger, frame.Distance, item);

    /// <summary>
    /// Finds the piece at a distance by a linear scan for the first span that ends beyond it, so
    /// spans must be sorted and not empty.
    /// </summary>
    public static TrackPieceSpan SpanAt(TrackPieceSpan[] spans, float distance)
    {
        foreach (var s in spans)
        {
            // The end is exclusive: with spans ending at 50 and 120, distance 50 belongs to the
            // second.
            if (distance < s.EndDistance) return s;
        }
        // A distance at or past the end of the track takes the last piece.
        return spans[^1];
    }
}
