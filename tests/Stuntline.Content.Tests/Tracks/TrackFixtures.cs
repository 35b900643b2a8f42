using System.Numerics;
using Stuntline.Content.Tracks;

namespace Stuntline.Content.Tests.Tracks;

/// <summary>Small levels built in code, and geometry helpers shared by the track tests.</summary>
internal static class TrackFixtures
{
    public static PieceDefinition Straight(float length) => new() { Kind = "straight", Length = length };

    /// <summary>A level of the given pieces between two straights, with a finish near the end.</summary>
    public static LevelDefinition Level(params PieceDefinition[] pieces)
    {
        var all = new List<PieceDefinition> { Straight(40f) };
        all.AddRange(pieces);
        all.Add(Straight(60f));
        return new LevelDefinition
        {
            Name = "Fixture",
            SourceName = "fixture.json",
            Pieces = all,
            Items = [new ItemDefinition { Kind = "finish", Distance = 10f }],
        }.WithFinishNearEnd();
    }

    /// <summary>Moves the finish to 30 m before the end of the built track.</summary>
    public static LevelDefinition WithFinishNearEnd(this LevelDefinition level)
    {
        float length = LengthOf(level);
        var items = level.Items.Where(i => i.Kind != "finish").ToList();
        items.Add(new ItemDefinition { Kind = "finish", Distance = length - 30f });
        return level with { Items = items };
    }

    /// <summary>Length of a level's track, built with a stand-in finish at its start.</summary>
    public static float LengthOf(LevelDefinition level) =>
        TrackBuilder.Build(level with
        {
            Items = [new ItemDefinition { Kind = "finish", Distance = 1f }],
            Spawn = new SpawnDefinition { Distance = 0f },
        }).Length;

    public static float AngleDegrees(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    public static Vector3 FaceNormal(TrackMesh mesh, int triangle)
    {
        var a = mesh.Positions[mesh.Indices[3 * triangle]];
        var b = mesh.Positions[mesh.Indices[3 * triangle + 1]];
        var c = mesh.Positions[mesh.Indices[3 * triangle + 2]];
        return Vector3.Cross(b - a, c - a);
    }
}
