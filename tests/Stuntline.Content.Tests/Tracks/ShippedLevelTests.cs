/*
 * Checks the level files that ship with the game by building them and measuring the result, so a
 * level edit that makes a jump, loop or camera shot unfair fails here. The first three tests share
 * the mode 0 tracks in Levels, while the camera test loads modes 0 to 3 and the special files
 * itself. Jumps are judged by Range, which flies the car as a point without drag from the lip to
 * the height of the landing. Failure messages name the level and mostly the piece or place, so the
 * data can be found and corrected.
 */
using System.Numerics;
using Stuntline.Content.Tracks;

namespace Stuntline.Content.Tests.Tracks;

public class ShippedLevelTests
{
    private const float Gravity = 9.81f;
    private const float TopSpeed = 45f;

    /// <summary>
    /// Built on first use and then shared by the tests, because building the whole set is repeated
    /// work; treat the tracks as read-only.
    /// </summary>
    private static readonly Lazy<TrackGeometry[]> Levels = new(() => LevelFile.ShippedFiles(0).Select(TrackBuilder.Load).ToArray());

    [Fact]
    public void Twenty_gt_levels_load_and_build_in_index_order_with_what_a_level_needs()
    {
        var levels = Levels.Value;
        Assert.Equal(20, levels.Length);
        for (int i = 0; i < levels.Length; i++)
        {
            var level = levels[i].Level;
            Assert.Equal((0, i), (level.Mode, level.Index));
            Assert.Contains(level.Items, item => item.Kind == "checkpoint");
            Assert.True(level.Gameplay.winReward > 0 && level.Gameplay.survivalChances > 0, level.Name);
            Assert.All(levels[i].Meshes, m => Assert.True(m.Positions.Length <= TrackBuilder.MaxVerticesPerMesh));
            Assert.Single(levels[i].Volumes, v => v.Role == VolumeRole.Finish);
        }
        Assert.Contains(levels, l => l.Level.Gameplay.isTimeBased);
        Assert.Contains(levels, l => l.Level.Gameplay.showInstruction);
        // Stunts come later: the first ride has no loop, spiral or gap; the last has all three.
        Assert.DoesNotContain(levels[0].Pieces, p => p.Kind is PieceKind.Loop or PieceKind.Spiral or PieceKind.Gap);
        // Order sorts by enum value, so the expected list has to follow the order in which
        // PieceKind declares these three.
        Assert.Equal(
            [PieceKind.Gap, PieceKind.Loop, PieceKind.Spiral],
            levels[^1].Pieces.Select(p => p.Kind).Where(k => k is PieceKind.Loop or PieceKind.Spiral or PieceKind.Gap).Distinct().Order());
    }

    [Fact]
    public void Every_gap_is_cleared_at_its_take_off_speed_with_margin_and_lands_no_higher_on_road()
    {
        int gaps = 0;
        foreach (var track in Levels.Value)
        {
            foreach (var gap in track.Pieces.Where(p => p.IsGap))
            {
                gaps++;
                string name = $"{track.Level.Name}, piece {gap.Index + 1}";
                var lip = track.Frames[gap.FirstFrame];
                var landing = track.Frames[gap.LastFrame];
                float drop = lip.Position.Y - landing.Position.Y;
                // Height is left out, since Range also gives distance over the ground.
                float span = new Vector2(landing.Position.X - lip.Position.X, landing.Position.Z - lip.Position.Z).Length();
                // Forward has unit length, so its Y is the sine of the climb at the lip.
                float angle = MathF.Asin(lip.Forward.Y);
                float speed = gap.Definition.Speed ?? track.Level.Speed;
                // Adds up the road from the piece after the gap and stops at the first piece that
                // is neither straight nor ramp, because a car still in the air cannot steer into a
                // bend.
                float landingRoad = track.Pieces.Skip(gap.Index + 1).TakeWhile(p => p.Kind is PieceKind.Straight or PieceKind.Ramp).Sum(p => p.Length);

                Assert.True(drop >= 0f, $"{name}: lands {-drop:0.0} m above its take-off");
                Assert.True(Range(speed, angle, drop) >= span + 5f, $"{name}: flies {Range(speed, angle, drop):0.0} m over a {span:0.0} m gap at {speed} m/s");
                Assert.True(Range(0.85f * speed, angle, drop) >= span + 1f, $"{name}: a car 15 % slow falls short");
                // Too fast is a car 15 % over the plan or at the top of the speeds the cars are made for.
                float fast = MathF.Max(1.15f * speed, TopSpeed);
                // At a planned 34 m/s, 15 % more is 39.1, so the 45 m/s top speed is tested; at 40
                // m/s it is 46. The last 10 m of landing road are kept free.
                Assert.True(Range(fast, angle, drop) <= span + landingRoad - 10f, $"{name}: at {fast:0} m/s a car flies {Range(fast, angle, drop):0} m, past its {landingRoad:0} m landing road");
                // The driving line asks for the take-off speed on the lip.
                Assert.True(track.DrivingLine.At(gap.StartDistance - 1f).TargetSpeed >= speed - 0.01f, $"{name}: the driving line is slow on the lip");
            }
        }
        Assert.True(gaps >= 6, $"only {gaps} gaps");
    }

    [Fact]
    public void The_driving_line_runs_clear_of_every_hurdle_and_at_loop_speed_into_every_loop()
    {
        foreach (var track in Levels.Value)
        {
            foreach (var hurdle in track.Volumes.Where(v => v.Role == VolumeRole.Hurdle))
            {
                var frame = track.FrameAt(hurdle.Distance);
                float lateral = MathF.Abs(Vector3.Dot(hurdle.Center - frame.Position, frame.Right));
                // Takes off half the hurdle's width to reach its near edge: one 2 m wide must have
                // its centre at least 2.5 m from the middle of the road.
                Assert.True(lateral - hurdle.Size.X / 2f >= 1.5f, $"{track.Level.Name}: {hurdle.Name} stands in the driving line");
            }
            foreach (var loop in track.Pieces.Where(p => p.Kind == PieceKind.Loop))
            {
                // The least speed at the foot that holds a sliding point on the road at the top:
                // v² = g r there, plus 4 g r for the climb of two radii. A 12 m loop needs 24.3
                // m/s, so the line must ask for over 29.1.
                float need = MathF.Sqrt(5f * Gravity * loop.Definition.Radius!.Value);
                Assert.True(track.DrivingLine.At(loop.StartDistance).TargetSpeed > 1.2f * need, $"{track.Level.Name}: slow into the loop of piece {loop.Index + 1}");
                Assert.InRange(loop.Definition.Radius!.Value, 10f, 14f);
            }
        }
    }

    /// <summary>Ground distance a point flies from a lip at <paramref name="angle"/> (radians) before it has fallen <paramref name="drop"/>.</summary>
    private static float Range(float speed, float angle, float drop)
    {
        // Solves the fall for its later, positive time. Level at 30 m/s with a 5 m drop gives 1.01
        // s and about 30.3 m. A landing too far above the lip would give NaN, which is why the
        // caller checks the drop first.
        float up = speed * MathF.Sin(angle);
        float time = (up + MathF.Sqrt(up * up + 2f * Gravity * drop)) / Gravity;
        return speed * MathF.Cos(angle) * time;
    }

    [Fact]
    public void No_camera_shot_of_a_shipped_level_covers_road_that_needs_steering()
    {
        var tracks = new[] { 0, 1, 2, 3 }.SelectMany(m => LevelFile.ShippedFiles(m)).Concat(LevelFile.ShippedSpecialFiles()).Select(TrackBuilder.Load);
        int shots = 0;
        foreach (var track in tracks)
        {
            foreach (var shot in track.Volumes.Where(v => v.Role == VolumeRole.Camera))
            {
                shots++;
                bool mirrors = CameraShots.MirrorsSteering(shot.CameraAngle ?? 0);
                // Estimates the road covered by holding the target speed at the shot's start: 30
                // m/s for 2 s makes 60 m, sampled each metre from 0 to 58.
                float end = shot.Distance + track.DrivingLine.TargetSpeedAt(shot.Distance) * shot.ShotSeconds;
                for (float d = shot.Distance; d < end - 1f; d += 1f)
                {
                    var piece = track.PieceAt(d);
                    string where = $"{track.Level.SourceName}: the shot at {shot.Distance:0} m still shows at {d:0} m ({piece.Kind})";
                    // From in front only in flight; other views only on road that runs straight.
                    if (mirrors) Assert.True(track.DrivingLine.At(d).Airborne, where);
                    else Assert.True(piece.Kind is PieceKind.Straight or PieceKind.Ramp or PieceKind.Gap or PieceKind.Landing or PieceKind.DropIn, where);
                }
            }
        }
        Assert.True(shots > 20, $"only {shots} camera shots");
    }
}
