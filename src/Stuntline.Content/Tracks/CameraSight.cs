using System.Numerics;

namespace Stuntline.Content.Tracks;

/// <summary>
/// The cameras that stand still while the car moves (the fixed camera of a side shot, the start
/// cinematic's glides around the spawn, the finish cameras around the podium) cannot rise over a
/// rail as the chase camera does, so where they stand is checked on the built track: from each of
/// them the car must stay in sight, not hidden behind the rails or the road.
/// </summary>
public static class CameraSight
{
    /// <summary>The fixed camera of a side shot (preset 2), in the shot gate's frame: to the right, up and ahead.</summary>
    public static readonly Vector3 SideCameraOffset = new(14f, 6f, 18f);

    /// <summary>The start cinematic's glides, each from and to a point in the spawn's frame; all look at <see cref="StartLookAt"/>.</summary>
    public static readonly (Vector3 From, Vector3 To)[] StartShots =
    [
        (new(-4f, 2.6f, 7f), new(4f, 3f, 6f)),
        (new(8f, 5f, -4f), new(3f, 3.2f, -9f)),
        (new(0f, 9f, -16f), new(0f, 2.6f, -7.5f)),
    ];

    public static readonly Vector3 StartLookAt = new(0f, 0.4f, 0f);

    /// <summary>Where the finish cameras stand, in the podium's frame (the floor under its middle); they look at <see cref="PodiumLookAt"/>.</summary>
    public static readonly Vector3[] VictoryCams = [new(6f, 3.6f, 7f), new(-7f, 4.5f, 4f), new(0f, 7f, -10f)];
    public static readonly Vector3[] DefeatCams = [new(4f, 3.2f, 6f), new(-3f, 9f, -6f)];
    public static readonly Vector3 PodiumLookAt = new(0f, 1.2f, 0f);

    /// <summary>The podium stands this far past the finish line, on the road's floor.</summary>
    public const float PodiumAhead = 14f;

    /// <summary>Share of a shot the car may spend hidden (a post flicking past) before the shot is refused.</summary>
    public const float HiddenShare = 0.2f;

    /// <summary>Height above the road of the car's lower body, which a camera must see, metres.</summary>
    private const float BodyHeight = 0.4f;

    internal static void Check(LevelDefinition level, TrackPieceSpan[] spans, TrackDrivingLine line, IReadOnlyList<TrackMesh> meshes,
        IReadOnlyList<TrackVolume> volumes, TrackPose spawn, List<string> problems)
    {
        var blockers = new Blockers(meshes);
        foreach (var gate in volumes)
        {
            if (gate.Role != VolumeRole.Camera || gate.CameraAngle != 2) continue;
            var eye = gate.Center + Vector3.Transform(SideCameraOffset, gate.Rotation);
            float speed = MathF.Max(5f, line.TargetSpeedAt(gate.Distance));
            float end = gate.Distance + speed * gate.ShotSeconds;
            int seen = 0, hidden = 0;
            for (float d = gate.Distance; d <= end; d += 1f, seen++)
            {
                var at = line.At(d);
                if (blockers.Hides(eye, at.Position + at.Up * BodyHeight)) hidden++;
            }
            if (hidden > HiddenShare * seen)
                problems.Add($"{LevelChecks.ItemName(level, gate.ItemIndex)}: at {LevelChecks.M(gate.Distance)} on {LevelChecks.PieceName(level, TrackVolumes.SpanAt(spans, gate.Distance).Index)}: "
                    + $"the fixed camera beside the road loses the car behind the rails or the road for {100 * hidden / seen} % of its shot; move the gate where the road beside it is open, or use angle 1");
        }

        var look = Point(spawn, StartLookAt);
        for (int i = 0; i < StartShots.Length; i++)
        {
            var (from, to) = StartShots[i];
            for (float t = 0f; t <= 1f; t += 0.25f)
            {
                if (!blockers.Hides(Point(spawn, Vector3.Lerp(from, to, t)), look)) continue;
                problems.Add($"spawn: at {LevelChecks.M(level.Spawn.Distance)} on {LevelChecks.PieceName(level, TrackVolumes.SpanAt(spans, level.Spawn.Distance).Index)}: "
                    + $"the start cinematic's camera {i + 1} sees the car only through the rails or the road; move the spawn towards the middle of open, level road");
                break;
            }
        }

        var finish = volumes.FirstOrDefault(v => v.Role == VolumeRole.Finish);
        if (finish == null) return;
        var podium = new TrackPose(finish.Center + Vector3.Transform(new Vector3(0f, -finish.Size.Y / 2f, PodiumAhead), finish.Rotation), finish.Rotation);
        var car = Point(podium, PodiumLookAt);
        foreach (var cam in VictoryCams.Concat(DefeatCams))
        {
            if (!blockers.Hides(Point(podium, cam), car)) continue;
            problems.Add($"{LevelChecks.ItemName(level, finish.ItemIndex)}: at {LevelChecks.M(finish.Distance)}: a finish camera sees the podium only through the rails or the road; the road past the finish must run on straight");
            break;
        }
    }

    private static Vector3 Point(TrackPose pose, Vector3 local) => pose.Position + Vector3.Transform(local, pose.Rotation);

    /// <summary>The drawn track's triangles (road, slab and rails), for sight lines.</summary>
    private sealed class Blockers
    {
        private readonly List<(Vector3 A, Vector3 B, Vector3 C, Vector3 Min, Vector3 Max)> triangles = new();

        public Blockers(IReadOnlyList<TrackMesh> meshes)
        {
            foreach (var mesh in meshes)
            {
                if (!mesh.Draws) continue;
                for (int t = 0; t + 2 < mesh.Indices.Length; t += 3)
                {
                    var (a, b, c) = (mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]]);
                    triangles.Add((a, b, c, Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c))));
                }
            }
        }

        /// <summary>Whether a triangle cuts the sight line from <paramref name="eye"/> to <paramref name="target"/>.</summary>
        public bool Hides(Vector3 eye, Vector3 target)
        {
            var min = Vector3.Min(eye, target);
            var max = Vector3.Max(eye, target);
            var dir = target - eye;
            foreach (var (a, b, c, tMin, tMax) in triangles)
            {
                if (tMax.X < min.X || tMin.X > max.X || tMax.Y < min.Y || tMin.Y > max.Y || tMax.Z < min.Z || tMin.Z > max.Z) continue;
                if (Crosses(eye, dir, a, b, c)) return true;
            }
            return false;
        }

        // Moller-Trumbore, both faces, the segment's own length only.
        private static bool Crosses(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c)
        {
            var e1 = b - a;
            var e2 = c - a;
            var p = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-9f) return false;
            float inv = 1f / det;
            var s = origin - a;
            float u = Vector3.Dot(s, p) * inv;
            if (u < 0f || u > 1f) return false;
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(dir, q) * inv;
            if (v < 0f || u + v > 1f) return false;
            float t = Vector3.Dot(e2, q) * inv;
            return t > 1e-4f && t < 1f - 1e-4f;
        }
    }
}
