using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Game.Persistence;

namespace Stuntline.Content.Tracks;

/// <summary>
/// Puts a built track into a scene as an editor would have laid it out: road meshes with renderers
/// and static mesh colliders, tagged trigger boxes for every volume, solid hurdles, gate and pick-up
/// models, the props, and the spawn point. Game components (camera-angle changers, prop animations,
/// the finish cinematic) are the gameplay scene's to attach, through <see cref="TrackSceneObjects"/>.
/// </summary>
/// <remarks>Main thread; run while the level scene is being built. Colliders are made once, here.</remarks>
public static class TrackSceneBuilder
{
    /// <summary>Layer of the rails' colliders, so wheels and ground rays can leave them out.</summary>
    public const int BarrierLayer = 9;

    /// <param name="parent">Where the track's root goes (an object template's root); null: the scene's top level.</param>
    public static TrackSceneObjects Build(Scene scene, TrackGeometry track, TrackMaterials? materials = null, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(track);
        if (Layers.LayerToName(BarrierLayer).Length == 0) Layers.SetName(BarrierLayer, "Barrier");
        materials ??= TrackMaterials.CreateDefault();

        var root = scene.CreateObject($"Track {track.Level.Name}", parent);
        var roadGroup = scene.CreateObject("Road", root.Transform);
        var roads = new List<GameObject>();
        for (int m = 0; m < track.Meshes.Count; m++)
        {
            var data = track.Meshes[m];
            if (!data.Collides) continue;
            var go = scene.CreateObject(data.Name, roadGroup.Transform);
            var collider = go.AddComponent<MeshCollider>();
            collider.SetMesh(track.CollisionMeshes[m]!);
            if (data.Surface == TrackSurface.RailGuard)
            {
                // A car that meets a rail slides along it; its wheels never take it for road.
                go.Layer = BarrierLayer;
                collider.Friction = 0f;
            }
            roads.Add(go);
        }
        var drawn = new List<GameObject>(track.Stretches.Count);
        foreach (var stretch in track.Stretches)
        {
            var go = scene.CreateObject(stretch.Name, roadGroup.Transform);
            go.AddComponent<MeshFilter>().Mesh = StretchMesh(stretch);
            go.AddComponent<MeshRenderer>().SharedMaterials = Array.ConvertAll(stretch.Surfaces, surface => surface switch
            {
                TrackSurface.Road => materials.Road,
                TrackSurface.Rail => materials.Rail,
                _ => materials.RoadBody,
            });
            drawn.Add(go);
        }

        var objects = new TrackSceneObjects(track, root, roads, drawn, Spawn(scene, root, track));
        var volumes = scene.CreateObject("Volumes", root.Transform);
        foreach (var volume in track.Volumes)
        {
            var go = Volume(scene, volumes, volume);
            switch (volume.Role)
            {
                case VolumeRole.Checkpoint:
                    objects.Checkpoints.Add(go);
                    Gate(scene, root, $"{volume.Name} Gate", volume, materials.Gate, materials.Gate);
                    break;
                case VolumeRole.Finish:
                    objects.Finish = go;
                    Gate(scene, root, "Finish Gate", volume, materials.Gate, materials.FinishBanner);
                    break;
                case VolumeRole.Nitro:
                    objects.Nitros.Add(go);
                    Model(scene, go, "Nitro Model", Primitives.Cube(new Vector3(0.8f)), materials.Nitro, Vector3.Zero, MathUtil.FromEuler(45f, 45f, 0f));
                    break;
                case VolumeRole.Booster:
                    objects.Boosters.Add(go);
                    Model(scene, go, "Booster Pad", Primitives.Cube(new Vector3(volume.Size.X, 0.06f, volume.Size.Z)), materials.Booster, new Vector3(0f, 0.03f - volume.Size.Y / 2f, 0f), Quaternion.Identity);
                    break;
                case VolumeRole.Hurdle:
                    objects.Hurdles.Add(go);
                    go.AddComponent<MeshFilter>().Mesh = Primitives.Cube(volume.Size, volume.Name);
                    go.AddComponent<MeshRenderer>().SharedMaterial = materials.Hurdle;
                    HurdleSign(scene, root, track, volume, materials.HurdleSign);
                    break;
                case VolumeRole.Camera:
                    objects.CameraTriggers.Add((go, volume.CameraAngle ?? 0, volume.ShotSeconds));
                    break;
                case VolumeRole.PropTrigger:
                    var prop = track.Props.Single(p => p.ItemIndex == volume.ItemIndex);
                    objects.Props.Add((go, Prop(scene, root, prop, materials.Prop), prop.Name));
                    break;
                case VolumeRole.DeadZone:
                    objects.DeadZones.Add(go);
                    break;
                case VolumeRole.SpiralEnter:
                case VolumeRole.SpiralExit:
                    objects.SpiralTriggers.Add(go);
                    break;
            }
        }
        foreach (var piece in track.Pieces)
        {
            if (piece.Kind == PieceKind.Curve && !piece.Rails) BendSign(scene, root, track, piece, materials.HurdleSign);
        }
        foreach (var hazard in track.Hazards)
        {
            var (hazardRoot, pivot) = Hazard(scene, objects.Root, hazard, materials);
            objects.Hazards.Add((hazard, hazardRoot, pivot));
        }
        return objects;
    }

    /// <summary>A stretch's mesh, each stand-in the coarse one of the next finer, with its stray from the finest.</summary>
    private static Mesh StretchMesh(TrackStretch stretch)
    {
        var mesh = Mesh(stretch.Name, stretch.Mesh);
        var finer = mesh;
        for (int i = 0; i < stretch.StandIns.Count; i++)
        {
            // Drawn only far away, where the whole stretch is in view or none of it.
            var coarse = Mesh($"{stretch.Name} (Coarse {i + 1})", stretch.StandIns[i]);
            coarse.DrawWhole = true;
            finer.Coarse = coarse;
            finer.CoarseError = stretch.StandIns[i].Error;
            finer = coarse;
        }
        return mesh;
    }

    private static Mesh Mesh(string name, StretchMesh data)
    {
        var mesh = new Mesh(name) { Vertices = data.Positions, Normals = data.Normals, Uvs = data.Uvs, Indices = data.Indices };
        mesh.SetSubMeshes(data.SurfaceIndexCounts);
        return mesh;
    }

    /// <summary>
    /// A hazard: a base on the road's centre line, the pivot its motion moves (at its rest pose) and,
    /// on the pivot, the solid block tagged as a hurdle, so touching it is a crash. A hammer hangs from
    /// an arm under a gantry; a spinner's beam turns on a post at the road's edge.
    /// </summary>
    private static (GameObject Root, GameObject Pivot) Hazard(Scene scene, GameObject root, TrackHazard hazard, TrackMaterials materials)
    {
        var go = scene.CreateObject(hazard.Name, root.Transform);
        go.Transform.SetPositionAndRotation(hazard.Frame.Position, hazard.Frame.Rotation);
        var pivot = scene.CreateObject("Pivot", go.Transform);
        var (position, euler) = hazard.RestPose;
        pivot.Transform.LocalPosition = position;
        pivot.Transform.LocalEulerAngles = euler;

        var (center, size) = hazard.Block;
        var block = scene.CreateObject("Block", pivot.Transform);
        block.Tag = Tags.hurdleTag;
        block.Transform.LocalPosition = center;
        block.AddComponent<BoxCollider>().Size = size;
        block.AddComponent<MeshFilter>().Mesh = Primitives.Cube(size, $"{hazard.Name} Block");
        block.AddComponent<MeshRenderer>().SharedMaterial = materials.Hurdle;

        float half = hazard.RoadWidth / 2f + 1.2f;
        switch (hazard.Motion)
        {
            case HazardMotionKind.Swing:
                Model(scene, pivot, "Arm", Primitives.Cube(new Vector3(TrackHazard.ArmLength, 0.35f, 0.35f), "Hazard Arm"), materials.Prop, new Vector3(TrackHazard.ArmLength / 2f, 0f, 0f), Quaternion.Identity);
                Frame(scene, go, half, hazard.PivotBase.Y + 0.6f, materials.Prop);
                break;
            case HazardMotionKind.Spin:
                Model(scene, go, "Post", Primitives.Cylinder(0.4f, 2.6f, 12, "Hazard Post"), materials.Prop, hazard.PivotBase + new Vector3(0f, 1.3f, 0f), Quaternion.Identity);
                break;
            case HazardMotionKind.Lift:
                Frame(scene, go, half, TrackHazard.LiftClearance + TrackHazard.BlockHeight + 0.6f, materials.Prop);
                break;
        }
        return (go, pivot);
    }

    // Two posts beside the road and a beam across their tops; drawn only.
    private static void Frame(Scene scene, GameObject parent, float half, float height, Material material)
    {
        var post = Primitives.Cylinder(0.3f, height, 10, "Hazard Frame Post");
        Model(scene, parent, "Frame Left", post, material, new Vector3(half, height / 2f, 0f), Quaternion.Identity);
        Model(scene, parent, "Frame Right", post, material, new Vector3(-half, height / 2f, 0f), Quaternion.Identity);
        Model(scene, parent, "Frame Top", Primitives.Cube(new Vector3(2f * half + 0.6f, 0.5f, 0.6f), "Hazard Frame Top"), material, new Vector3(0f, height, 0f), Quaternion.Identity);
    }

    private static GameObject Volume(Scene scene, GameObject parent, TrackVolume volume)
    {
        var go = scene.CreateObject(volume.Name, parent.Transform);
        go.Tag = volume.Tag;
        go.Transform.SetPositionAndRotation(volume.Center, volume.Rotation);
        var box = go.AddComponent<BoxCollider>();
        box.Size = volume.Size;
        box.IsTrigger = volume.IsTrigger;
        return go;
    }

    private static Transform Spawn(Scene scene, GameObject root, TrackGeometry track)
    {
        var spawn = scene.CreateObject("SpawnPoint", root.Transform);
        spawn.Transform.SetPositionAndRotation(track.Spawn.Position, track.Spawn.Rotation);
        return spawn.Transform;
    }

    // Two posts outside the rails and a banner over the road; drawn only, so nothing bumps into it.
    // Kept apart from the trigger itself: the finish trigger's own children are its celebration effects.
    private static void Gate(Scene scene, GameObject root, string name, TrackVolume volume, Material posts, Material banner)
    {
        var gate = scene.CreateObject(name, root.Transform);
        var bottom = volume.Center - Vector3.Transform(MathUtil.Up, volume.Rotation) * (volume.Size.Y / 2f);
        gate.Transform.SetPositionAndRotation(bottom, volume.Rotation);
        float half = volume.Size.X / 2f + 0.4f;
        float height = volume.Size.Y;
        var post = Primitives.Cylinder(0.25f, height, 12, $"{name} Post");
        Model(scene, gate, "Left Post", post, posts, new Vector3(half, height / 2f, 0f), Quaternion.Identity);
        Model(scene, gate, "Right Post", post, posts, new Vector3(-half, height / 2f, 0f), Quaternion.Identity);
        Model(scene, gate, "Banner", Primitives.Cube(new Vector3(2f * half, 1.2f, 0.2f), $"{name} Banner"), banner, new Vector3(0f, height - 0.6f, 0f), Quaternion.Identity);
    }

    /// <summary>Metres before a hurdle its warning board stands: over a second's notice at the levels' speeds.</summary>
    public const float HurdleSignLead = 45f;

    // A board on a post above the rail on the hurdle's side, facing the oncoming car; drawn only. Its
    // chevron points the way to steer: away from the hurdle's side.
    private static void HurdleSign(Scene scene, GameObject root, TrackGeometry track, TrackVolume hurdle, Material material)
    {
        var atHurdle = track.FrameAt(hurdle.Distance);
        float side = Vector3.Dot(hurdle.Center - atHurdle.Position, atHurdle.Right) >= 0f ? 1f : -1f;
        WarningBoard(scene, root, track, $"{hurdle.Name} Sign", hurdle.Distance, side, material, "Hurdle");
    }

    // A bend with no rails gets the same board ahead of it, on the outside, its chevron pointing into
    // the turn: from the approach a car has no other hint of how sharp the road goes or which way.
    private static void BendSign(Scene scene, GameObject root, TrackGeometry track, TrackPieceSpan bend, Material material)
    {
        float outside = string.Equals(bend.Definition.Direction, "left", StringComparison.OrdinalIgnoreCase) ? 1f : -1f;
        WarningBoard(scene, root, track, $"Bend {bend.Index} Sign", bend.StartDistance, outside, material, "Bend");
    }

    // The board stands HurdleSignLead metres before what it warns of, on the given side of the road
    // (+1 right, -1 left), its chevron turned to point across the road, away from that side.
    private static void WarningBoard(Scene scene, GameObject root, TrackGeometry track, string name, float distance, float side, Material material, string kind)
    {
        var frame = track.FrameAt(MathF.Max(0f, distance - HurdleSignLead));
        float half = track.PieceAt(frame.Distance).Width / 2f;
        var sign = scene.CreateObject(name, root.Transform);
        sign.Transform.SetPositionAndRotation(frame.PointAt(side * (half + 0.6f)), frame.Rotation);
        Model(scene, sign, "Post", Primitives.Cylinder(0.12f, 3.2f, 8, $"{kind} Sign Post"), material, new Vector3(0f, 1.6f, 0f), Quaternion.Identity);
        Model(scene, sign, "Board", Primitives.Cube(new Vector3(1.8f, 1.2f, 0.08f), $"{kind} Sign Board"), material, new Vector3(-side * 0.4f, 3.2f, 0f),
            MathUtil.FromEuler(0f, 0f, -side * 90f));
    }

    private static GameObject Prop(Scene scene, GameObject root, TrackProp prop, Material material)
    {
        var go = scene.CreateObject(prop.Name, root.Transform);
        go.Transform.SetPositionAndRotation(prop.Position, prop.Rotation);
        Model(scene, go, "Mast", Primitives.Cylinder(0.6f, 10f, 12, "Prop Mast"), material, new Vector3(0f, -5f, 0f), Quaternion.Identity);
        // The moving part: what the prop's animation turns or lifts.
        Model(scene, go, "Head", Primitives.Cube(new Vector3(8f, 1f, 1f), "Prop Head"), material, Vector3.Zero, Quaternion.Identity);
        return go;
    }

    private static GameObject Model(Scene scene, GameObject parent, string name, Mesh mesh, Material material, Vector3 localPosition, Quaternion localRotation)
    {
        var go = scene.CreateObject(name, parent.Transform);
        go.Transform.SetLocalPositionAndRotation(localPosition, localRotation);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }
}

/// <summary>What <see cref="TrackSceneBuilder.Build"/> put into the scene, for the gameplay scene to wire up.</summary>
public sealed class TrackSceneObjects(TrackGeometry geometry, GameObject root, IReadOnlyList<GameObject> roads, IReadOnlyList<GameObject> stretches, Transform spawnPoint)
{
    public TrackGeometry Geometry { get; } = geometry;
    public GameObject Root { get; } = root;

    /// <summary>The road's and rail guards' colliders, one object per colliding mesh of the track in order; nothing on them draws.</summary>
    public IReadOnlyList<GameObject> Roads { get; } = roads;

    /// <summary>The drawn track, one object per <see cref="TrackGeometry.Stretches"/> entry: renderers only, no colliders.</summary>
    public IReadOnlyList<GameObject> Stretches { get; } = stretches;

    /// <summary>Where the vehicle starts; also its first revive point.</summary>
    public Transform SpawnPoint { get; } = spawnPoint;

    /// <summary>The finish trigger; its children (none yet) are activated when the player crosses it.</summary>
    public GameObject Finish { get; internal set; } = null!;

    public List<GameObject> Checkpoints { get; } = [];
    public List<GameObject> Nitros { get; } = [];
    public List<GameObject> Boosters { get; } = [];
    public List<GameObject> Hurdles { get; } = [];
    public List<GameObject> DeadZones { get; } = [];
    public List<GameObject> SpiralTriggers { get; } = [];

    /// <summary>Camera-angle triggers with the preset angle each switches to and how long its shot lasts (game seconds).</summary>
    public List<(GameObject Trigger, int Angle, float Seconds)> CameraTriggers { get; } = [];

    /// <summary>Moving hazards: the model, the hazard's root on the road and the pivot its motion moves.</summary>
    public List<(TrackHazard Hazard, GameObject Root, GameObject Pivot)> Hazards { get; } = [];

    /// <summary>Animated props: the trigger that starts each, the prop object and its model name.</summary>
    public List<(GameObject Trigger, GameObject Prop, string Name)> Props { get; } = [];
}
