using System.Numerics;
using Stuntline.Content.Tracks;

namespace Stuntline.Content.Tests.Tracks;

/// <summary>The mega-ramp and impossible-track levels as shipped: complete, in order, and jumps that land.</summary>
public class ShippedModeLevelTests
{
    private const float Gravity = 9.81f;

    /// <summary>The top speed of the fastest car in the garage, m/s.</summary>
    private const float FlatOut = 52f;

    private static TrackGeometry[] Shipped(int mode) => [.. Enumerable.Range(0, TrackLibrary.Count(mode)).Select(i => TrackLibrary.Get(mode, i))];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_level_loads_in_index_order_with_checkpoints_a_finish_and_rewards_that_rise(int mode)
    {
        var levels = Shipped(mode);
        Assert.NotEmpty(levels);
        for (int i = 0; i < levels.Length; i++)
        {
            var level = levels[i].Level;
            Assert.Equal((mode, i), (level.Mode, level.Index));
            Assert.Contains(level.Items, item => item.Kind == "checkpoint");
            Assert.Single(levels[i].Volumes, v => v.Role == VolumeRole.Finish);
            Assert.True(level.Gameplay.winReward > 0 && level.Gameplay.survivalChances > 0, level.Name);
            if (i > 0) Assert.True(level.Gameplay.winReward >= levels[i - 1].Level.Gameplay.winReward, $"{level.Name} pays less than the level before it");
        }
    }

    [Fact]
    public void Impossible_tracks_have_rails_only_round_loops_and_spirals_and_a_checkpoint_before_every_hazard()
    {
        foreach (var track in Shipped(2))
        {
            Assert.All(track.Pieces.Where(p => p.Kind is not (PieceKind.Loop or PieceKind.Spiral)), p => Assert.False(p.Rails, $"{track.Level.Name}: piece {p.Index + 1} has rails"));
            var checkpoints = track.Volumes.Where(v => v.Role == VolumeRole.Checkpoint).Select(v => v.Distance).ToArray();
            foreach (var hazard in track.Hazards)
                Assert.Contains(checkpoints, d => d < hazard.Distance && hazard.Distance - d < 260f);
        }
    }

    /// <summary>
    /// The mode's first level teaches the unrailed road gently: none of its bends is tighter than
    /// those later in the mode, so a slow driver on keys is not thrown off at a bend's exit.
    /// </summary>
    [Fact]
    public void The_first_impossible_level_has_no_unrailed_bend_tighter_than_55_m()
    {
        var first = TrackLibrary.Get(2, 0);
        var bends = first.Pieces.Where(p => p.Kind is PieceKind.Curve or PieceKind.Bank && !p.Rails).ToArray();
        Assert.NotEmpty(bends);
        Assert.All(bends, p => Assert.True(p.Definition.Radius >= 55f, $"{first.Level.Name}: piece {p.Index + 1} bends at {p.Definition.Radius} m"));
    }

    /// <summary>
    /// Every jump of both modes, flown from its lip as a point: a car 15 % slow still reaches the road
    /// beyond the gap, and a car 10 % fast comes down on the catch zone of its landing (or the road
    /// after a plain gap), not past it. A mega landing also catches a car taken flat out, at the
    /// fastest car's top speed, since that is how a player rides a drop-in.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_jump_lands_on_its_catch_zone_from_85_to_110_percent_of_its_take_off_speed(int mode)
    {
        int jumps = 0;
        foreach (var track in Shipped(mode))
        {
            foreach (var gap in track.Pieces.Where(p => p.IsGap))
            {
                jumps++;
                string name = $"{track.Level.Name}, piece {gap.Index + 1}";
                float speed = gap.Definition.Speed ?? track.Level.Speed;
                var lip = track.Frames[gap.FirstFrame];
                var far = track.Frames[gap.LastFrame];
                var axis = Vector3.Normalize(new Vector3(far.Position.X - lip.Position.X, 0f, far.Position.Z - lip.Position.Z));
                float span = Vector3.Dot(far.Position - lip.Position, axis);
                var landing = track.Pieces.ElementAtOrDefault(gap.Index + 1);
                float catchEnd = landing?.Kind == PieceKind.Landing
                    ? Vector3.Dot(track.Frames[landing.LastFrame].Position - lip.Position, axis)
                    : span + track.Pieces.Skip(gap.Index + 1).TakeWhile(p => p.Kind == PieceKind.Straight).Sum(p => p.Length) - 10f;

                float slow = Touchdown(track, gap, lip, axis, 0.85f * speed);
                float fast = Touchdown(track, gap, lip, axis, mode == 1 ? MathF.Max(1.1f * speed, FlatOut) : 1.1f * speed);
                Assert.True(slow >= span + 1f, $"{name}: at 85 % of {speed} m/s the car comes down {slow:0} m out, short of the {span:0} m gap");
                Assert.True(fast <= catchEnd, $"{name}: a fast car comes down {fast:0} m out, past its catch zone at {catchEnd:0} m");
                Assert.True(track.DrivingLine.At(gap.StartDistance - 1f).TargetSpeed >= speed - 0.01f, $"{name}: the driving line is slow on the lip");
            }
        }
        if (mode == 1) Assert.True(jumps >= Shipped(1).Length, $"only {jumps} jumps in {Shipped(1).Length} levels");
        else Assert.True(jumps > 0);
    }

    /// <summary>Ground distance along <paramref name="axis"/> at which a point launched from the lip meets the road after the gap.</summary>
    private static float Touchdown(TrackGeometry track, TrackPieceSpan gap, TrackFrame lip, Vector3 axis, float speed)
    {
        // The road beyond the gap as height over ground distance from the lip.
        var road = track.Frames.Skip(gap.LastFrame).Take(400)
            .Select(f => (X: Vector3.Dot(f.Position - lip.Position, axis), Y: f.Position.Y - lip.Position.Y))
            .TakeWhile(p => p.X > 0f).ToArray();
        float span = road[0].X;
        float vx = speed * MathF.Sqrt(1f - lip.Forward.Y * lip.Forward.Y), vy = speed * lip.Forward.Y;
        for (float t = 0f; t < 20f; t += 0.002f)
        {
            float x = vx * t, y = vy * t - 0.5f * Gravity * t * t;
            if (x < span)
            {
                // Below the far lip before reaching it: the car meets the landing's front.
                if (y < road[0].Y - 0.5f) return x;
                continue;
            }
            int k = Array.FindIndex(road, p => p.X >= x);
            if (k < 0) return x;
            float h = k == 0 ? road[0].Y : road[k - 1].Y + (road[k].Y - road[k - 1].Y) * (x - road[k - 1].X) / MathF.Max(1e-3f, road[k].X - road[k - 1].X);
            if (y <= h) return x;
        }
        return float.MaxValue;
    }
}
