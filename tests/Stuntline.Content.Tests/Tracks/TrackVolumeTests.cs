/*
 * Checks the volumes, props and spawn that TrackBuilder derives from a level's items and pieces,
 * without building a scene. The tests share one small level, built once into a static field and
 * only read afterwards. They pick volumes out by role and compare them with the track's frames, so
 * a change to the level's pieces or items can affect several tests at once.
 */
using System.Numerics;
using Stuntline.Content.Tracks;
using static Stuntline.Content.Tests.Tracks.TrackFixtures;

namespace Stuntline.Content.Tests.Tracks;

public class TrackVolumeTests
{
    /// <summary>
    /// Level puts a 40 long straight before these pieces and a 60 long one after them. The `with`
    /// is applied to its result and replaces the whole item list, so the finish Level placed near
    /// the end gives way to the one at 30. Camera, spawn and finish, at 5, 10 and 30, thus lie on
    /// the opening straight.
    /// </summary>
    private static readonly TrackGeometry Track = TrackBuilder.Build(Level(
        new PieceDefinition { Kind = "ramp", Direction = "down", Length = 40f, Height = 8f },
        Straight(40f),
        new PieceDefinition { Kind = "spiral", Direction = "left", Radius = 20f, Turns = 1.25f, Rise = 12f },
        Straight(30f),
        new PieceDefinition { Kind = "ramp", Direction = "up", Length = 20f, Height = 2f, Kicker = true },
        new PieceDefinition { Kind = "gap", Length = 15f, Drop = 2f }) with
    {
        Spawn = new SpawnDefinition { Distance = 10f, Offset = -2f },
        Items =
        [
            new() { Kind = "checkpoint", Distance = 100f },
            new() { Kind = "nitro", Distance = 60f, Offset = 2f },
            new() { Kind = "hurdle", Distance = 70f, Offset = -3f, Width = 3f },
            new() { Kind = "camera", Distance = 5f, Angle = 2 },
            new() { Kind = "prop", Distance = 120f, Offset = 15f, Prop = "windmill", Lead = 30f },
            new() { Kind = "finish", Distance = 30f },
        ],
    });

    [Fact]
    public void Items_stand_at_their_distance_and_offset_with_the_tags_the_game_compares()
    {
        // Single also checks the count: a missing or a second nitro volume throws here.
        var nitro = Track.Volumes.Single(v => v.Role == VolumeRole.Nitro);
        var at60 = Track.FrameAt(60f);
        // The offset is measured along the frame's Right, so positive values lie to the right of
        // the line and negative ones to the left.
        Assert.Equal(2f, Vector3.Dot(nitro.Center - at60.Position, at60.Right), 3);
        // Height is taken along the road's own up rather than the world's, so the check holds on a
        // slope too.
        Assert.True(Vector3.Dot(nitro.Center - at60.Position, at60.Up) > 0.5f);
        Assert.Equal(("Nitro", true), (nitro.Tag, nitro.IsTrigger));

        var hurdle = Track.Volumes.Single(v => v.Role == VolumeRole.Hurdle);
        // A hurdle is solid, unlike the nitro trigger, and its item's Width becomes the volume's X
        // size.
        Assert.Equal(("Hurdle", false, 3f), (hurdle.Tag, hurdle.IsTrigger, hurdle.Size.X));

        var checkpoint = Track.Volumes.Single(v => v.Role == VolumeRole.Checkpoint);
        Assert.Equal("CheckPoint", checkpoint.Tag);
        Assert.True(checkpoint.Size.X >= 10f, "a checkpoint spans the road");
        // Gates turn with the road: their own +Z runs along it.
        Assert.True(AngleDegrees(Vector3.Transform(Vector3.UnitZ, checkpoint.Rotation), Track.FrameAt(100f).Forward) < 0.5f);

        Assert.Equal(2, Track.Volumes.Single(v => v.Role == VolumeRole.Camera).CameraAngle);
        Assert.Equal("Finish", Track.Finish.Tag);

        var prop = Assert.Single(Track.Props);
        Assert.Equal("windmill", prop.Name);
        var trigger = Track.Volumes.Single(v => v.Role == VolumeRole.PropTrigger);
        // The prop stands at 120 with a Lead of 30, so its trigger belongs at 120 - 30 = 90.
        Assert.Equal(90f, trigger.Distance, 1);

        var spawn = Track.FrameAt(10f);
        Assert.Equal(-2f, Vector3.Dot(Track.Spawn.Position - spawn.Position, spawn.Right), 3);
        Assert.True(AngleDegrees(Vector3.Transform(Vector3.UnitZ, Track.Spawn.Rotation), spawn.Forward) < 0.5f);
    }

    [Fact]
    public void Spirals_are_wrapped_in_enter_and_exit_triggers()
    {
        var spiral = Track.Pieces.Single(p => p.Kind == PieceKind.Spiral);
        var enter = Track.Volumes.Single(v => v.Role == VolumeRole.SpiralEnter);
        var exit = Track.Volumes.Single(v => v.Role == VolumeRole.SpiralExit);
        Assert.Equal(("SpiralEnter", "SpiralExit"), (enter.Tag, exit.Tag));
        // Both comparisons are strict: the triggers stand outside the spiral piece, one before its
        // start and one after its end.
        Assert.True(enter.Distance < spiral.StartDistance && exit.Distance > spiral.EndDistance);
    }

    [Fact]
    public void Dead_zones_lie_under_the_whole_level_and_under_each_gap()
    {
        var zones = Track.Volumes.Where(v => v.Role == VolumeRole.DeadZone).ToList();
        // One zone for the whole level plus one for the single gap; another gap piece in the
        // shared level would change this count.
        Assert.Equal(2, zones.Count);
        Assert.All(zones, z => Assert.Equal("DeadZone", z.Tag));

        // Both zones carry the same role and tag, so the level-wide one is recognised by its
        // larger footprint.
        var whole = zones.MaxBy(z => z.Size.X * z.Size.Z)!;
        float top = whole.Center.Y + whole.Size.Y / 2f;
        // The zone's top face must be more than 5 below the lowest road frame, or cars could touch
        // it while still on the road.
        Assert.True(top < Track.Frames.Min(f => f.Position.Y) - 5f);
        foreach (var f in Track.Frames)
        {
            // Takes the zone as aligned with the world axes: its half size, less a margin of 50,
            // must still reach past each frame in X and, below, in Z.
            Assert.InRange(f.Position.X, whole.Center.X - whole.Size.X / 2f + 50f, whole.Center.X + whole.Size.X / 2f - 50f);
            Assert.InRange(f.Position.Z, whole.Center.Z - whole.Size.Z / 2f + 50f, whole.Center.Z + whole.Size.Z / 2f - 50f);
        }

        var gap = Track.Pieces.Single(p => p.IsGap);
        var underGap = zones.Single(z => z != whole);
        var middle = Track.FrameAt((gap.StartDistance + gap.EndDistance) / 2f);
        // Measured from the gap's last frame: the zone's top must lie more than 2 below that end
        // of the gap.
        Assert.True(underGap.Center.Y + underGap.Size.Y / 2f < Track.Frames[gap.LastFrame].Position.Y - 2f);
        // Compares X and Z only, since the height was checked above; the zone must be centred
        // within 1 of the gap's midpoint.
        Assert.True(new Vector2(underGap.Center.X - middle.Position.X, underGap.Center.Z - middle.Position.Z).Length() < 1f);
    }
}
