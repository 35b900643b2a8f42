/*
 * Checks what TrackSceneBuilder makes of a track's geometry, using shipped levels run in a
 * HeadlessHost. Five of the tests go through Load, which builds the scene inside a catalog
 * callback and hands back the host, for physics, and the built objects, for inspection. The other
 * two set up their own catalog: one follows additive loading through TrackLibrary, the other lets
 * an AI car drive to the finish. Where things stand beside the road is judged by projecting onto a
 * track frame's Forward and Right, so those checks hold whichever way the road runs.
 */
using System.Numerics;
using Stuntline.Content.TestDrive;
using Stuntline.Content.Tracks;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Vehicles.Ai;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Content.Tests.Tracks;

public class TrackSceneTests
{
    /// <summary>
    /// The catalog only stores the callback; `objects` is filled when the host loads the scene. It
    /// must therefore be read after Start and Step, and the `!` relies on the callback having run
    /// by then.
    /// </summary>
    private static (HeadlessHost Host, TrackSceneObjects Objects) Load(TrackGeometry track)
    {
        TrackSceneObjects? objects = null;
        var host = new HeadlessHost(new SceneCatalog().Add("Level", scene => objects = TrackSceneBuilder.Build(scene, track)));
        host.Start();
        host.Step();
        return (host, objects!);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(7)]
    public void Wheels_find_the_road_under_every_sample_of_the_driving_line(int level)
    {
        var track = TrackBuilder.Load(LevelFile.ShippedFiles(0)[level]);
        var (host, _) = Load(track);

        // Misses are collected rather than asserted one by one, so a failing level reports all its
        // bad spots at once.
        var misses = new List<string>();
        int rays = 0;
        foreach (var sample in track.DrivingLine.Samples)
        {
            // Airborne samples have no road to hit, so they are neither cast nor counted in
            // `rays`.
            if (sample.Airborne) continue;
            rays++;
            // Loops and spirals included: the ray runs down the road's own normal, as a wheel's would.
            // Nudged off the sample so the ray does not run exactly along a triangle edge (such rays can slip through).
            float along = sample.Distance < track.Length - 0.1f ? 0.011f : -0.011f;
            // The start is lifted 1.5 along the sample's up, so a ray cast back down should meet
            // the road at a distance of about 1.5. `along` turns backwards within the last 0.1 of
            // the track, which keeps the ray from starting past the end of the road.
            var origin = sample.Position + sample.Up * 1.5f + sample.Right * 0.013f + sample.Forward * along;
            // A sample fails on no hit within 3, on a hit outside 1.45 to 1.55, or on a surface
            // tilted more than about 26 degrees from the sample's up (cosine 0.9). The order
            // matters: `hit` is judged only once Raycast has reported one.
            if (!host.Physics.Raycast(origin, -sample.Up, out var hit, 3f) || MathF.Abs(hit.Distance - 1.5f) > 0.05f || Vector3.Dot(hit.Normal, sample.Up) < 0.9f)
                misses.Add($"{sample.Distance:0.0} m on {track.PieceAt(sample.Distance).Kind}: {(hit.Collider == null ? "nothing" : $"{hit.Distance:0.00} m, {hit.Normal}")}");
        }
        // Without a floor on the count, a line with few or no grounded samples would pass with
        // nothing checked.
        Assert.True(rays > 300);
        Assert.True(misses.Count == 0, string.Join("\n", misses));
    }

    [Fact]
    public void The_scene_holds_tagged_triggers_solid_hurdles_the_spawn_point_and_a_bare_finish()
    {
        var track = TrackBuilder.Load(LevelFile.ShippedFiles(0)[7]);
        var (_, objects) = Load(track);

        Assert.Equal(track.Spawn.Position, objects.SpawnPoint.Position);
        Assert.Equal("Finish", objects.Finish.Tag);
        Assert.True(objects.Finish.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(0, objects.Finish.Transform.ChildCount);
        Assert.All(objects.Checkpoints, c => Assert.Equal("CheckPoint", c.Tag));
        Assert.All(objects.Hurdles, h => Assert.False(h.GetComponent<BoxCollider>()!.IsTrigger));
        Assert.Equal(track.Volumes.Count(v => v.Role == VolumeRole.Hurdle), objects.Hurdles.Count);
        Assert.Equal(6, objects.SpiralTriggers.Count);
        Assert.Contains(objects.CameraTriggers, c => c.Angle == 2);
        // Assert.Single returns the sole element, so this checks both that there is one prop and
        // what it is called.
        Assert.Equal("fireworks", Assert.Single(objects.Props).Name);
        Assert.All(objects.DeadZones, d => Assert.Equal("DeadZone", d.Tag));

        // Colliders and drawn stretches are apart: nothing drawn collides and no collider draws.
        Assert.Equal(track.Meshes.Count(m => m.Collides), objects.Roads.Count);
        Assert.All(objects.Roads, road => Assert.True(road.GetComponent<MeshCollider>() != null && road.GetComponent<MeshRenderer>() == null));
        Assert.Equal(track.Stretches.Count, objects.Stretches.Count);
        foreach (var stretch in objects.Stretches)
        {
            Assert.Null(stretch.GetComponent<MeshCollider>());
            var mesh = stretch.GetComponent<MeshFilter>()!.Mesh!;
            var materials = stretch.GetComponent<MeshRenderer>()!.SharedMaterials;
            // Follows the chain of coarser meshes from the full one until Coarse is null, so each
            // level of detail meets the same rules.
            for (var m = mesh; m != null; m = m.Coarse)
            {
                m.Validate();
                Assert.InRange(m.VertexCount, 3, TrackBuilder.MaxVerticesPerMesh);
                // The renderer has one material array for the whole chain, so a coarser mesh must
                // keep as many submeshes as the full one.
                Assert.Equal(materials.Length, m.SubMeshes.Count);
                // Only the first mesh in the chain, the full one, may have DrawWhole false; the
                // coarser ones must have it true.
                Assert.Equal(m != mesh, m.DrawWhole);
            }
        }
        // Order sorts by enum value, so the expected list also depends on Road having a lower
        // value than RailGuard.
        Assert.Equal([TrackSurface.Road, TrackSurface.RailGuard], track.Meshes.Where(m => m.Collides).Select(m => m.Surface).Distinct().Order());
    }

    [Fact]
    public void A_car_sized_box_dropped_on_the_spawn_point_comes_to_rest_on_the_road()
    {
        var track = TrackBuilder.Load(LevelFile.ShippedFiles(0)[0]);
        var (host, objects) = Load(track);
        var scene = host.Scenes.ActiveScene;
        var car = scene.CreateObject("Car");
        car.Transform.SetPositionAndRotation(objects.SpawnPoint.Position + MathUtil.Up, objects.SpawnPoint.Rotation);
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 4.2f);
        car.AddComponent<Rigidbody>().Mass = 1200f;

        host.StepSeconds(3f);

        float road = track.FrameAt(track.Level.Spawn.Distance).Position.Y;
        // The box is 1 high and centred on its object, so at rest its centre is 0.5 above the
        // road. The comparison is to one decimal place, which leaves room for slight sinking in
        // the contact.
        Assert.Equal(road + 0.5f, car.Transform.Position.Y, 1);
    }

    [Fact]
    public void Level_scenes_load_additively_at_level_index_plus_eight()
    {
        var catalog = new SceneCatalog().Add("Gameplay", 5, _ => { });
        var seen = new List<(string, int)>();
        // `seen` records each level scene as it is built, so the check below also proves that no
        // other level was built along the way.
        TrackLibrary.AddLevelScenes(catalog, built: (scene, objects) => seen.Add((scene.Name, objects.Geometry.Level.Index)));
        var host = new HeadlessHost(catalog);
        host.Start();

        var load = host.Scenes.LoadSceneAdditiveAsync(TrackLibrary.FirstGtBuildIndex + 3);
        // The load completes while frames run, so the host has to be stepped; ten frames is the
        // limit.
        Assert.True(host.RunUntil(() => load.IsDone, 10));

        // Names count from one and level indices from zero, so index 3 appears as "Level GT 04".
        Assert.Equal([("Level GT 04", 3)], seen);
        // Asking twice must give the same instance: the library keeps the built geometry instead
        // of building it again.
        Assert.Same(TrackLibrary.Get(0, 3), TrackLibrary.Get(0, 3));
        Assert.True(catalog.Contains(27) && !catalog.Contains(28));
    }

    [Fact]
    public void A_guided_ai_car_drives_the_first_loop_level_over_its_loop_and_jump_to_the_finish()
    {
        var track = TrackLibrary.Get(0, 2);
        // Both variables are assigned in the scene callback, which has run once host.Start
        // returns; the lambda below must not be evaluated before that.
        CarController car = null!;
        AiDriver ai = null!;
        var host = new HeadlessHost(new SceneCatalog().Add("Level", scene =>
        {
            TrackSceneBuilder.Build(scene, track);
            // Only the yaw of the spawn rotation is passed on; any pitch or roll is dropped.
            car = TestDriveCar.Create(scene, "Car", track.Spawn.Position, MathUtil.ToEuler(track.Spawn.Rotation).Y, Color.Red);
            ai = car.GameObject.AddComponent<AiDriver>();
            TrackSpeedGuide.Attach(ai, track);
        }));
        host.Start();

        float lowest = track.BoundsMin.Y - 2f;
        // Stops at the finish or on a fall to 2 below the track's lowest point, within 5400
        // frames. Both outcomes return true, so the next assertion looks at the height again to
        // tell them apart.
        bool finished = host.RunUntil(() => ai.LineDistance >= track.Finish.Distance || car.Transform.Position.Y < lowest, maxFrames: 60 * 90);

        Assert.True(finished && car.Transform.Position.Y > lowest, $"stopped at {ai.LineDistance:0} m of {track.Finish.Distance:0} m, {car.Transform.Position}");
        // An up.Y above 0.8 allows a lean of about 37 degrees.
        Assert.True(car.Transform.Up.Y > 0.8f, "crossed the finish on its roof");
    }

    [Fact]
    public void Each_hurdle_glows_and_has_a_warning_board_ahead_on_its_side_of_the_road()
    {
        var track = TrackBuilder.Load(LevelFile.ShippedFiles(0)[7]);
        var (_, objects) = Load(track);

        Assert.NotEmpty(objects.Hurdles);
        foreach (var hurdle in objects.Hurdles)
        {
            var material = hurdle.GetComponent<MeshRenderer>()!.SharedMaterial!;
            Assert.True(material.EmissionColor.R + material.EmissionColor.G > 1f, "a hurdle should glow, so it reads at dusk and at night");

            var sign = objects.Root.Transform.Find($"{hurdle.Name} Sign");
            Assert.NotNull(sign);
            // The volume is matched to its scene object by name, and Single makes a duplicate name
            // fail the test.
            var volume = track.Volumes.Single(v => v.Name == hurdle.Name);
            var frame = track.FrameAt(volume.Distance);
            // Positive when the board comes before the hurdle. This is a straight projection, not
            // a distance along the road, so the range allows 10 either way.
            float ahead = Vector3.Dot(hurdle.Transform.Position - sign!.Position, frame.Forward);
            Assert.InRange(ahead, TrackSceneBuilder.HurdleSignLead - 10f, TrackSceneBuilder.HurdleSignLead + 10f);
            // Gives 1 for a hurdle right of the driving line and -1 for one on the left.
            float side = MathF.Sign(Vector3.Dot(volume.Center - frame.Position, frame.Right));
            Assert.Equal(side, MathF.Sign(Vector3.Dot(sign.Position - frame.Position, frame.Right)));
            // The chevron points the way to steer: away from the hurdle's side.
            Assert.Equal(-side, MathF.Sign(Vector3.Dot(ChevronTip(sign), frame.Right)));
        }
    }

    // The chevron's tip runs along its board's up before the board is turned (seen on screen: the
    // board before a left bend shows "<").
    private static Vector3 ChevronTip(Transform sign) =>
        Vector3.Transform(MathUtil.Up, sign.Find("Board")!.Rotation);

    [Fact]
    public void Each_bend_without_rails_has_a_warning_board_ahead_on_its_outside()
    {
        var track = TrackBuilder.Load(LevelFile.ShippedFiles(2)[0]);
        var (_, objects) = Load(track);

        var bends = track.Pieces.Where(p => p.Kind == PieceKind.Curve && !p.Rails).ToList();
        // Guards against a level without such bends, for which the loop would check nothing.
        Assert.NotEmpty(bends);
        foreach (var bend in bends)
        {
            var sign = objects.Root.Transform.Find($"Bend {bend.Index} Sign");
            Assert.NotNull(sign);
            // Directions are taken at the bend's entry, before the road turns, so left and right
            // are those of a driver approaching it.
            var entry = track.FrameAt(bend.StartDistance);
            float ahead = Vector3.Dot(entry.Position - sign!.Position, entry.Forward);
            Assert.InRange(ahead, TrackSceneBuilder.HurdleSignLead - 10f, TrackSceneBuilder.HurdleSignLead + 10f);
            // The outside of a left bend is the right of the road.
            float outside = bend.Definition.Direction == "left" ? 1f : -1f;
            Assert.Equal(outside, MathF.Sign(Vector3.Dot(sign.Position - entry.Position, entry.Right)));
            // For a left bend `outside` is 1: the board stands on the right and its tip must point
            // left, into the turn.
            Assert.Equal(-outside, MathF.Sign(Vector3.Dot(ChevronTip(sign), entry.Right)));
        }
    }
}
