using System.Numerics;
using Stuntline.Engine.Physics;

namespace Stuntline.Content.Tracks;

/// <summary>
/// Everything the builder makes of a level, as plain data with no engine objects: the centre line,
/// the road meshes, the volumes that stand on the track, the spawn pose and the driving line.
/// Built once by <see cref="TrackBuilder.Build"/>; immutable afterwards, so it may be shared.
/// </summary>
public sealed class TrackGeometry
{
    internal TrackGeometry(
        LevelDefinition level,
        TrackFrame[] frames,
        TrackPieceSpan[] pieces,
        TrackMesh[] meshes,
        TrackVolume[] volumes,
        TrackProp[] props,
        TrackHazard[] hazards,
        TrackPose spawn,
        TrackDrivingLine drivingLine)
    {
        Level = level;
        Frames = frames;
        Pieces = pieces;
        Meshes = meshes;
        CollisionMeshes = Array.ConvertAll(meshes, m => m.Collides ? CollisionMesh.Sharing(m.Positions, m.Indices) : null);
        Volumes = volumes;
        Props = props;
        Hazards = hazards;
        Spawn = spawn;
        DrivingLine = drivingLine;
        Length = frames[^1].Distance;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var f in frames)
        {
            min = Vector3.Min(min, f.Position);
            max = Vector3.Max(max, f.Position);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>A race's grid: the start pose of each rival, by the level's rival order (empty without rivals).</summary>
    public IReadOnlyList<TrackPose> Grid { get; internal init; } = [];

    /// <summary>The road comes back to its start: a race on it runs <see cref="Laps"/> laps.</summary>
    public bool IsCircuit => Level.Laps != null;

    /// <summary>Laps of the race: the level's laps on a circuit, 1 from start to finish.</summary>
    public int Laps => Level.Laps ?? 1;

    /// <summary>Distance of the finish along the track.</summary>
    public float FinishDistance => Level.Items.FirstOrDefault(i => i.Kind == "finish")?.Distance ?? Length;

    public LevelDefinition Level { get; }

    /// <summary>The centre line in driving order; consecutive pieces share their joining frame.</summary>
    public IReadOnlyList<TrackFrame> Frames { get; }

    /// <summary>Which frames and distances each piece covers, in piece order.</summary>
    public IReadOnlyList<TrackPieceSpan> Pieces { get; }

    /// <summary>
    /// The track as it is drawn: road, road body and rails cut into stretches, each with stand-ins for
    /// far away. Made from the same sweeps as <see cref="Meshes"/> but apart from them, so drawing
    /// never changes what a car drives on.
    /// </summary>
    public IReadOnlyList<TrackStretch> Stretches { get; internal init; } = [];

    /// <summary>
    /// Road surface, road body and rails, each split so no mesh passes the vertex limit: what physics
    /// and the level checks see (the road's drawn shape is <see cref="Stretches"/>).
    /// </summary>
    public IReadOnlyList<TrackMesh> Meshes { get; }

    /// <summary>
    /// The physics side of <see cref="Meshes"/>, by the same index (null for a mesh that only draws):
    /// made once per track and shared by every scene that builds it.
    /// </summary>
    public IReadOnlyList<CollisionMesh?> CollisionMeshes { get; }

    /// <summary>Makes the collision meshes' physics data now (on a worker, ahead of the level's load) rather than when the scene first asks.</summary>
    public void PrepareCollision()
    {
        foreach (var mesh in CollisionMeshes) mesh?.Prepare();
    }

    /// <summary>Trigger volumes, hurdles and the dead zones.</summary>
    public IReadOnlyList<TrackVolume> Volumes { get; }

    public IReadOnlyList<TrackProp> Props { get; }

    /// <summary>Moving hazards, in driving order.</summary>
    public IReadOnlyList<TrackHazard> Hazards { get; }
    public TrackPose Spawn { get; }
    public TrackDrivingLine DrivingLine { get; }

    /// <summary>Length of the centre line in metres, gaps included.</summary>
    public float Length { get; }

    /// <summary>Corners of the box around the centre line.</summary>
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    public TrackVolume Finish => Volumes.First(v => v.Role == VolumeRole.Finish);

    /// <summary>The centre-line frame at a distance along the track (clamped to the track).</summary>
    public TrackFrame FrameAt(float distance) => FrameSearch.At(Frames, distance);

    /// <summary>The piece that covers a distance (the later one at a join).</summary>
    public TrackPieceSpan PieceAt(float distance)
    {
        // By index: racing cars ask every physics step, and a boxed enumerator would allocate each time.
        var pieces = Pieces;
        for (int i = 0; i < pieces.Count; i++)
        {
            if (distance < pieces[i].EndDistance) return pieces[i];
        }
        return pieces[^1];
    }
}

/// <summary>One piece as built: its definition, kind, width, rails and the frames and distances it spans.</summary>
public sealed record TrackPieceSpan(
    int Index,
    PieceKind Kind,
    PieceDefinition Definition,
    float Width,
    bool Rails,
    int FirstFrame,
    int LastFrame,
    float StartDistance,
    float EndDistance)
{
    public bool IsGap => Kind == PieceKind.Gap;
    public float Length => EndDistance - StartDistance;
}

/// <summary>A level as read and the pose its car starts at: what is known of a level without building its track.</summary>
public sealed record LevelOutline(LevelDefinition Level, TrackPose Spawn);

/// <summary>A world position and rotation.</summary>
public readonly record struct TrackPose(Vector3 Position, Quaternion Rotation);

public enum TrackSurface
{
    /// <summary>The driving surface: drawn and collided with.</summary>
    Road,

    /// <summary>Underside and edges of the road slab: drawn only.</summary>
    RoadBody,

    /// <summary>Side rails: drawn only.</summary>
    Rail,

    /// <summary>The rails' inner faces and tops: collided with only (the car never meets their outsides).</summary>
    RailGuard,
}

/// <summary>
/// Triangle mesh data. Triangles wind counter-clockwise seen from the side their normals face
/// (normal = (B − A) × (C − A)), so the road's top faces up.
/// </summary>
public sealed record TrackMesh(string Name, TrackSurface Surface, Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs, int[] Indices)
{
    public bool Collides => Surface is TrackSurface.Road or TrackSurface.RailGuard;
    public bool Draws => Surface != TrackSurface.RailGuard;
    public int TriangleCount => Indices.Length / 3;
}

/// <summary>What a volume on the track is for.</summary>
public enum VolumeRole
{
    Checkpoint,
    Nitro,
    Hurdle,
    Booster,
    Camera,
    PropTrigger,
    Finish,
    DeadZone,
    SpiralEnter,
    SpiralExit,
}

/// <summary>
/// An oriented box standing on the track: centre, full size along its own axes (X across, Y up, Z
/// along the road) and rotation. <see cref="Tag"/> is what the game's components compare;
/// <see cref="IsTrigger"/> is false only for solid hurdles.
/// </summary>
public sealed record TrackVolume(
    string Name,
    VolumeRole Role,
    string Tag,
    Vector3 Center,
    Vector3 Size,
    Quaternion Rotation,
    bool IsTrigger,
    float Distance,
    int ItemIndex = -1,
    int? CameraAngle = null,
    string? Prop = null,
    float ShotSeconds = CameraShots.MaxSeconds);

/// <summary>An animated prop beside the track; its trigger is the <see cref="VolumeRole.PropTrigger"/> volume with the same item index.</summary>
public sealed record TrackProp(string Name, Vector3 Position, Quaternion Rotation, int ItemIndex, float Distance);

internal static class FrameSearch
{
    public static TrackFrame At(IReadOnlyList<TrackFrame> frames, float distance)
    {
        if (distance <= frames[0].Distance) return frames[0];
        if (distance >= frames[^1].Distance) return frames[^1];
        int lo = 0, hi = frames.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (frames[mid].Distance <= distance) lo = mid;
            else hi = mid;
        }
        var a = frames[lo];
        var b = frames[hi];
        float span = b.Distance - a.Distance;
        return span <= 0f ? b : TrackFrame.Lerp(a, b, (distance - a.Distance) / span);
    }
}
