using Stuntline.Content.Tracks;
using Stuntline.Content.Vehicles;

namespace Stuntline.Content.Tests.Tracks;

/// <summary>
/// A revive puts the car back on its checkpoint at rest, so the road from each checkpoint (and from
/// the spawn) to the next jump must be long enough for every car of the garage to reach that jump's
/// speed from a standstill: otherwise a player who crashes once can never get past it.
/// </summary>
public class ReviveRunUpTests
{
    private const float Gravity = 9.81f;

    /// <summary>The share of a stunt's speed a car must bring: a jump's landing is laid out to catch a car 15 % slow.</summary>
    private const float Share = 0.85f;

    public static TheoryData<string> Modes => ["gt", "mega", "impossible", "multiplayer", "special"];

    [Theory]
    [MemberData(nameof(Modes))]
    public void Every_car_put_back_at_rest_reaches_the_next_jump_fast_enough(string folder)
    {
        var problems = new List<string>();
        foreach (var track in Shipped(folder))
        {
            var starts = track.Volumes.Where(v => v.Role == VolumeRole.Checkpoint).Select(v => (Name: $"checkpoint at {v.Distance:0} m", v.Distance))
                .Prepend(("spawn", track.Level.Spawn.Distance));
            foreach (var (name, from) in starts)
                if (Shortfall(track, from) is { } shortfall) problems.Add($"{track.Level.SourceName} {track.Level.Name}: from the {name}, {shortfall}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Why a car put back at rest at <paramref name="from"/> fails the stunts ahead of it, or null:
    /// the next jump and every loop before it, each needing <see cref="Share"/> of its speed.
    /// </summary>
    private static string? Shortfall(TrackGeometry track, float from)
    {
        foreach (var (piece, at, need) in Demands(track, from))
        {
            foreach (var design in VehicleDesigns.All)
            {
                float speed = SpeedFromRest(track, design.Tuning.TopSpeed, VehicleStats.Of(design).SprintSpeed, from, at);
                if (speed < Share * need)
                    return $"{piece.StartDistance - from:0} m before piece {piece.Index + 1} ({piece.Kind}), the {design.Name} gets {(piece.IsGap ? "to its lip" : "to its foot")} at {speed:0.0} m/s of the {Share * need:0.0} it needs";
            }
        }
        return null;
    }

    /// <summary>
    /// The stunts after a point that need speed, where and how much: the next jump its take-off speed
    /// on the lip, and each loop before it the least a sliding point needs at its foot to stay on
    /// the road over the top, the square root of 5 g r, and a tenth more for what the climb takes
    /// (the car's own push up the wall, which helps, is left out).
    /// </summary>
    private static IEnumerable<(TrackPieceSpan Piece, float At, float Need)> Demands(TrackGeometry track, float from)
    {
        foreach (var piece in track.Pieces.Where(p => p.StartDistance > from))
        {
            if (piece.Kind == PieceKind.Loop) yield return (piece, piece.StartDistance, 1.1f * MathF.Sqrt(5f * Gravity * piece.Definition.Radius!.Value));
            if (!piece.IsGap) continue;
            yield return (piece, piece.StartDistance, piece.Definition.Speed ?? track.Level.Speed);
            yield break;
        }
    }

    [Fact]
    public void The_run_up_model_matches_a_car_seen_from_rest_and_catches_a_checkpoint_too_near_a_jump()
    {
        // Seen in a wrecked run: the Kestrel GT, put back on level road, did about 30 m/s after 71 m.
        var flat = TrackBuilder.Build(TrackFixtures.Level(TrackFixtures.Straight(200f)));
        Assert.InRange(SpeedFromRest(flat, 40f, 28f, 10f, 81f), 28.5f, 31f);

        // A 40 m/s jump whose kicker starts 70 m after the checkpoint is out of reach from rest; 250 m is enough.
        foreach (var (runUp, reached) in new[] { (70f, false), (250f, true) })
        {
            var track = TrackBuilder.Build(TrackFixtures.Level(
                TrackFixtures.Straight(runUp),
                new PieceDefinition { Kind = "ramp", Direction = "up", Length = 40f, Height = 3.85f, Kicker = true },
                new PieceDefinition { Kind = "gap", Length = 30f, Drop = 5f, Speed = 40f },
                TrackFixtures.Straight(200f)));
            string? shortfall = Shortfall(track, 40f);
            if (reached) Assert.Null(shortfall);
            else Assert.Contains("to its lip", shortfall);
        }
    }

    private static IEnumerable<TrackGeometry> Shipped(string folder) => folder == "special"
        ? Enumerable.Range(0, TrackLibrary.SpecialCount).Select(TrackLibrary.GetSpecial)
        : Enumerable.Range(0, TrackLibrary.Count(Mode(folder))).Select(i => TrackLibrary.Get(Mode(folder), i));

    private static int Mode(string folder) => Array.IndexOf(["gt", "mega", "impossible", "multiplayer"], folder);

    /// <summary>
    /// Flat-out from rest, a car's push falls off towards its top speed: a = A (1 − (v/V)²), which
    /// from a standstill gives v(t) = V tanh(A t / V); A is fitted to the garage's speed after the
    /// sprint. Slopes add or take gravity, and the car never goes faster than the driving line asks.
    /// </summary>
    private static float SpeedFromRest(TrackGeometry track, float top, float sprint, float from, float to)
    {
        float push = Push(top, sprint);
        var samples = track.DrivingLine.Samples;
        float v2 = 0f;
        for (int k = track.DrivingLine.IndexAt(from); k < samples.Count - 1 && samples[k].Distance < to; k++)
        {
            float ds = samples[k + 1].Distance - samples[k].Distance;
            float rise = samples[k + 1].Position.Y - samples[k].Position.Y;
            float a = push * (1f - v2 / (top * top));
            v2 += 2f * (a * ds - Gravity * rise);
            // Stalled on a climb (a loop's wall, a ramp): the car rolls back and never gets there.
            if (v2 < 0f) return 0f;
            float cap = samples[k + 1].TargetSpeed;
            v2 = MathF.Min(v2, cap * cap);
        }
        return MathF.Sqrt(v2);
    }

    private static float Push(float top, float sprint) => top * MathF.Atanh(MathF.Min(sprint / top, 0.999f)) / VehicleStats.SprintSeconds;

    private static float Sprint(float top, float sprint, float distance)
    {
        // The closed form of the model on level road: v² = V² (1 − e^(−2 A s / V²)).
        float push = Push(top, sprint);
        return top * MathF.Sqrt(1f - MathF.Exp(-2f * push * distance / (top * top)));
    }
}
