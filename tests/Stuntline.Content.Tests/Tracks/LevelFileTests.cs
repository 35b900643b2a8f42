/*
 * Tests how level files are refused and how they survive being saved. The File helper wraps a
 * piece, an item list and extra fields in an otherwise complete level, so a case spells out only
 * what is wrong with it. BrokenFiles pairs such texts with fragments that the error must contain,
 * and one theory parses and builds each of them. Two further tests check that problems are
 * gathered into one error, and that Load names the folder and reads back what Write produced.
 */
using Stuntline.Content.Tracks;

namespace Stuntline.Content.Tests.Tracks;

/// <summary>
/// The helper named File hides the framework's class inside this type, which is why the tests that
/// touch the disk write System.IO.File in full.
/// </summary>
public class LevelFileTests
{
    /// <summary>
    /// Many expected distances rest on these 60 m: the piece under test starts at 60 m, and a file
    /// with Road in the middle is 180 m long.
    /// </summary>
    private const string Road = """{ "kind": "straight", "length": 60 }""";
    /// <summary>
    /// At 90 m the finish is in the middle of a 180 m track, which leaves more than the 25 m a car
    /// needs to stop.
    /// </summary>
    private const string Finish = """{ "kind": "finish", "distance": 90 }""";

    /// <summary>
    /// The piece under test stands between two straights, so messages call it piece 2, and further
    /// pieces passed along with it become 3 and up. Doubled braces insert values, while single ones
    /// are plain JSON. Text given as extra lands between two fields and must end with its own
    /// comma.
    /// </summary>
    private static string File(string pieces, string items = Finish, string extra = "") => $$"""
        {
          // Comments and trailing commas are allowed in level files.
          "name": "Broken", "mode": 0, "index": 0, "roadWidth": 10, {{extra}}
          "pieces": [ {{Road}}, {{pieces}}, {{Road}}, ],
          "items": [ {{items}} ],
          "gameplay": { "winReward": 100, "survivalChances": 2 }
        }
        """;

    /// <summary>
    /// Each row holds a label, the file text and the fragments its message must contain. Numbers in
    /// the fragments follow from the wrapper: eleven straights of 2000 m plus two of 60 m make
    /// 22120 m, and 400 pieces plus two make 402. A gap of 10 m covers 60 to 70 m, so an item at 65
    /// m hangs over it. Two spiral turns rising 4 m lie 2 m apart, under the 6 m needed. The third
    /// grid slot at 74 m is past 60 m, where the ramp begins. Changing the wrapper's lengths means
    /// working these out again.
    /// </summary>
    public static TheoryData<string, string, string[]> BrokenFiles => new()
    {
        { "unknown kind", File("""{ "kind": "twister", "length": 10 }"""), ["piece 2 (twister)", "unknown kind 'twister'"] },
        { "no kind", File("""{ "length": 10 }"""), ["piece 2 (no kind)", "has no kind"] },
        { "missing length", File("""{ "kind": "straight" }"""), ["piece 2 (straight)", "missing length"] },
        { "negative length", File("""{ "kind": "beam", "length": -5, "width": 3 }"""), ["piece 2 (beam)", "length -5 m is outside 0 to 2000 m"] },
        { "radius too small", File("""{ "kind": "curve", "direction": "left", "radius": 4, "angle": 90 }"""), ["piece 2 (curve)", "radius 4 m is too small for the 10 m road"] },
        { "loop too tight", File("""{ "kind": "loop", "radius": 3 }"""), ["piece 2 (loop)", "too small for a loop"] },
        { "unknown field", File("""{ "kind": "straight", "lenght": 30 }"""), ["piece 2 (straight)", "unknown field 'lenght'"] },
        { "wrong type", File("""{ "kind": "straight", "length": "long" }"""), ["piece 2 (straight)", "field 'length' has a value of the wrong type", "(line"] },
        { "field of another kind", File("""{ "kind": "straight", "length": 30, "radius": 9 }"""), ["piece 2 (straight)", "field 'radius' does not apply to a straight"] },
        { "no direction", File("""{ "kind": "bank", "radius": 30, "angle": 90, "bank": 20 }"""), ["piece 2 (bank)", "missing direction (left or right)"] },
        { "too steep", File("""{ "kind": "ramp", "direction": "up", "length": 5, "height": 6 }"""), ["piece 2 (ramp)", "too steep"] },
        { "kicker into road", File("""{ "kind": "ramp", "direction": "up", "length": 20, "height": 3, "kicker": true }"""), ["piece 2 (ramp)", "must lead into a gap"] },
        { "gap without landing", File("""{ "kind": "gap", "length": 10 }, { "kind": "gap", "length": 10 }"""), ["piece 3 (gap)", "follows another gap"] },
        { "spiral turns too close", File("""{ "kind": "spiral", "direction": "left", "radius": 20, "turns": 2, "rise": 4 }"""), ["piece 2 (spiral)", "apart (at least 6 m)"] },
        { "runs into itself", File("""{ "kind": "curve", "direction": "right", "radius": 15, "angle": 360 }"""), ["piece 3 (straight)", "runs into piece"] },
        { "no finish", File(Road, items: """{ "kind": "checkpoint", "distance": 20 }"""), ["no finish"] },
        { "two finishes", File(Road, items: Finish + "," + Finish), ["2 finishes"] },
        { "item beyond the end", File(Road, items: """{ "kind": "finish", "distance": 5000 }"""), ["item 1 (finish)", "placed at 5000 m, beyond the track's end at 180 m"] },
        { "item without distance", File(Road, items: Finish + """, { "kind": "nitro" }"""), ["item 2 (nitro)", "missing distance"] },
        { "item off the road", File(Road, items: Finish + """, { "kind": "hurdle", "distance": 40, "offset": 5 }"""), ["item 2 (hurdle)", "off the 10 m road of piece 1 (straight)"] },
        { "checkpoint in a loop", File("""{ "kind": "loop", "radius": 12 }""", items: """{ "kind": "finish", "distance": 150 }, { "kind": "checkpoint", "distance": 90 }"""), ["item 2 (checkpoint)", "on piece 2 (loop), where the road is not level"] },
        { "item over a gap", File("""{ "kind": "gap", "length": 10, "drop": 1 }""", items: Finish + """, { "kind": "nitro", "distance": 65 }"""), ["item 2 (nitro)", "over the gap of piece 2 (gap)"] },
        { "camera without angle", File(Road, items: Finish + """, { "kind": "camera", "distance": 30 }"""), ["item 2 (camera)", "missing angle"] },
        { "finish without run-out", File(Road, items: """{ "kind": "finish", "distance": 175 }"""), ["item 1 (finish)", "a car needs 25 m to stop"] },
        { "timer without time", File(Road).Replace("\"survivalChances\": 2", "\"survivalChances\": 9, \"isTimeBased\": true", StringComparison.Ordinal), ["survivalChances 9 is outside 0 to 5", "a timed level needs timeInSeconds"] },
        { "not JSON", "{ \"name\": \"Broken\", \"pieces\": [ ", ["is not valid JSON (line"] },
        { "null pieces", """{ "name": "Broken", "pieces": null, "items": [] }""", ["pieces is null"] },
        { "null blocks", """{ "name": "Broken", "start": null, "spawn": null, "gameplay": null, "items": null, "pieces": [] }""", ["start is null", "spawn is null", "gameplay is null", "items is null"] },
        { "null start position", File(Road, extra: "\"start\": { \"position\": null },"), ["start position is null"] },
        { "null entries", File("null", items: Finish + ", null"), ["piece 2 is null", "item 2 is null"] },
        { "lone surrogate", File("""{ "kind": "\ud800", "length": 10 }"""), ["piece 2", "field 'kind' holds text that is not valid"] },
        { "lone surrogate in a broken entry", File("""{ "length": "long", "kind": "\udc00" }"""), ["piece 2: field 'length' has a value of the wrong type"] },
        { "a number beyond floats", File("""{ "kind": "straight", "length": 1e39 }"""), ["piece 2 (straight)", "length"] },
        { "the largest whole number", File("""{ "kind": "straight", "length": 2147483647 }"""), ["piece 2 (straight)", "length 2.15E+09 m is outside 0 to 2000 m"] },
        { "a loop the size of a city", File("""{ "kind": "loop", "radius": 1e7 }"""), ["piece 2 (loop)", "radius 1E+07 m is outside 0 to 1000 m"] },
        { "a start far away", File(Road, extra: "\"start\": { \"position\": [0, 1e30, 0], \"heading\": 1e30 },"), ["start position 1E+30 m is outside", "start heading 1E+30 degrees is outside"] },
        { "a track too long", File(string.Join(", ", Enumerable.Repeat("""{ "kind": "straight", "length": 2000 }""", 11))), ["the track is about 22120 m long, more than 20000 m"] },
        { "a spiral too long", File("""{ "kind": "spiral", "direction": "left", "radius": 1000, "turns": 5, "rise": 1000 }"""), ["the track is about", "more than 20000 m"] },
        { "too many pieces", File(string.Join(", ", Enumerable.Repeat(Road, 400))), ["402 pieces, more than 400"] },
        { "a circuit that does not close", File(Road, extra: "\"laps\": 2,"), ["laps: a circuit must end where it starts, but its road ends 180 m away"] },
        { "laps out of range", File(Road, extra: "\"laps\": 0,"), ["laps 0 is outside 1 to 10"] },
        { "a rival without name, car or sense", File(Road, extra: "\"rivals\": [ { \"name\": \"\", \"vehicle\": 9, \"skill\": 3 } ],"), ["rival 1: has no name", "rival 1: vehicle 9 is not one of the garage's 1 to 6", "rival 1: skill 3 is outside 0.5 to 1.2"] },
        { "a null rival", File(Road, extra: "\"rivals\": [ null ],"), ["rival 1 is null"] },
        { "a grid running onto a ramp", File("""{ "kind": "ramp", "direction": "up", "length": 30, "height": 6 }""", extra: "\"spawn\": { \"distance\": 50 }, \"rivals\": [ { \"name\": \"A\" }, { \"name\": \"B\" }, { \"name\": \"C\" } ],"), ["rival 3: its grid slot at 74 m on piece 2 (ramp) is not on level road"] },
        { "an item far out", File(Road, items: Finish + """, { "kind": "prop", "distance": 1e9, "offset": -1e9, "prop": "windmill" }"""), ["item 2 (prop)", "distance 1E+09 m is outside", "offset -1E+09 m is outside"] },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_fails_with_a_message_naming_the_file_the_piece_and_the_problem(string name, string json, string[] expected)
    {
        // Parsing and building share one lambda because a row may be refused by either step, and
        // both must end in the same exception type.
        var e = Assert.Throws<LevelFileException>(() => TrackBuilder.Build(LevelFile.Parse(json, "gt/broken.json")));

        Assert.StartsWith("gt/broken.json: ", e.Message, StringComparison.Ordinal);
        // Fragments are compared rather than whole messages, so a row may name several problems of
        // one file in any order. The label shows which row failed.
        foreach (string part in expected) Assert.True(e.Message.Contains(part, StringComparison.Ordinal), $"{name}: '{e.Message}' lacks '{part}'");
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_at_once()
    {
        // Three separate faults: a straight without a length, a curve whose direction is neither
        // left nor right, and an empty item list, which leaves the track without a finish.
        var json = File("""{ "kind": "straight" }, { "kind": "curve", "direction": "up", "radius": 30, "angle": 90 }""", items: "");
        // Only Parse is called, so these problems must be gathered before anything is built.
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(json, "many.json"));
        Assert.Equal(3, e.Problems.Count);
        Assert.Contains("3 problems", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Load_names_the_file_with_its_folder_and_reads_what_it_writes()
    {
        // The random parent folder keeps runs apart. The inner folder has to be called gt, because
        // the expected message starts with the folder and file name.
        string folder = Path.Combine(Path.GetTempPath(), "levels-" + Guid.NewGuid().ToString("N"), "gt");
        Directory.CreateDirectory(folder);
        try
        {
            string path = Path.Combine(folder, "level99.json");
            System.IO.File.WriteAllText(path, File("""{ "kind": "ramp", "length": 20, "height": 2 }"""));
            var e = Assert.Throws<LevelFileException>(() => LevelFile.Load(path));
            // Compared whole, unlike the rows above, so a full path or an extra problem in the
            // message would fail.
            Assert.Equal("gt/level99.json: piece 2 (ramp): missing direction (up or down)", e.Message);

            var good = LevelFile.Parse(File("""{ "kind": "ramp", "direction": "up", "length": 20, "height": 2 }"""), "good.json");
            // Overwrites the broken file at the same path, so the second Load must read the new
            // text.
            System.IO.File.WriteAllText(path, LevelFile.Write(good));
            var again = LevelFile.Load(path);
            // Levels are compared by their written text, which covers the fields that Write puts
            // out. A field it dropped would be missing from both texts, so the next two checks
            // look at loaded values directly.
            Assert.Equal(LevelFile.Write(good), LevelFile.Write(again));
            Assert.Equal(100, again.Gameplay.winReward);
            // The list counts from 0, so index 1 is the ramp that messages call piece 2.
            Assert.Equal("up", again.Pieces[1].Direction);
        }
        finally
        {
            // Deletes the parent of gt, the random folder, which would otherwise stay behind
            // empty. It also runs when a check fails.
            Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
        }
    }
}
