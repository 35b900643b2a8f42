using Stuntline.Content.Tracks;
using Stuntline.Content.Vehicles;
using Stuntline.Engine.Logging;
using Stuntline.Engine.Rendering;
using Stuntline.Sdk.Ads;

namespace Stuntline.Content.Services;

/// <summary>
/// The game's own adverts for the house network: the four modes, every vehicle and every shipped
/// level, with the colours each is drawn in.
/// </summary>
public static class HouseCreatives
{
    private static readonly (string Name, string Tagline, Color Color)[] Modes =
    [
        ("GT STUNTS", "Loops, ramps and spirals against the clock", new Color(1f, 0.55f, 0.1f)),
        ("MEGA RAMP", "Launch off ramps as tall as towers", new Color(0.2f, 0.6f, 1f)),
        ("IMPOSSIBLE TRACKS", "Narrow beams high above the void", new Color(0.7f, 0.35f, 1f)),
        ("RACES", "Beat five rivals to the flag", new Color(0.2f, 0.8f, 0.4f)),
    ];

    /// <summary>
    /// <see cref="All"/>, made on a worker thread from now on: reading every level file for its name
    /// held up the start. The list waits for it when first read (the first advert's load).
    /// </summary>
    public static IReadOnlyList<HouseCreative> AllAhead() => new MadeAhead(Task.Run(All));

    private sealed class MadeAhead(Task<IReadOnlyList<HouseCreative>> making) : IReadOnlyList<HouseCreative>
    {
        private IReadOnlyList<HouseCreative> List => making.GetAwaiter().GetResult();

        public HouseCreative this[int index] => List[index];
        public int Count => List.Count;
        public IEnumerator<HouseCreative> GetEnumerator() => List.GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    public static IReadOnlyList<HouseCreative> All()
    {
        var list = new List<HouseCreative>();
        for (int m = 0; m < Modes.Length; m++) list.Add(new HouseCreative(HouseCreativeKind.Mode, m, Modes[m].Name, Modes[m].Tagline));
        for (int v = 0; v < VehicleDesigns.All.Count; v++)
            list.Add(new HouseCreative(HouseCreativeKind.Vehicle, v, VehicleDesigns.All[v].Name.ToUpperInvariant(), "Take it for a spin in the garage"));
        try
        {
            var files = LevelFile.ShippedFiles(0);
            for (int i = 0; i < files.Count; i++)
            {
                var level = LevelFile.Load(files[i]);
                list.Add(new HouseCreative(HouseCreativeKind.Level, i, level.Name.ToUpperInvariant(), $"GT stunts level {i + 1}: can you land every jump?"));
            }
        }
        catch (Exception e) when (e is IOException or LevelFileException or UnauthorizedAccessException)
        {
            Log.Warn($"House ads: the levels are left out of the adverts: {e.Message}");
        }
        return list;
    }

    /// <summary>The colour an advert is drawn in: its mode's, its vehicle's paint, or its level's sky.</summary>
    public static Color ColorOf(HouseCreative creative) => creative.Kind switch
    {
        HouseCreativeKind.Mode => Modes[Math.Clamp(creative.Index, 0, Modes.Length - 1)].Color,
        HouseCreativeKind.Vehicle when creative.Index >= 0 && creative.Index < VehicleDesigns.All.Count
            && VehicleDesigns.All[creative.Index].Liveries is { Length: > 0 } liveries => liveries[0].Paint,
        HouseCreativeKind.Level => LevelColors[creative.Index % LevelColors.Length],
        _ => Modes[0].Color,
    };

    public static string BadgeOf(HouseCreative creative) => creative.Kind switch
    {
        HouseCreativeKind.Mode => "MODE",
        HouseCreativeKind.Vehicle => "NEW CAR",
        _ => "LEVEL",
    };

    private static readonly Color[] LevelColors =
    [
        new(0.25f, 0.7f, 0.95f), new(0.95f, 0.45f, 0.3f), new(0.3f, 0.85f, 0.6f), new(0.95f, 0.75f, 0.2f),
    ];
}
