/*
 * Checks how a table of named options becomes the settings of a tween. TweenArgs.Of builds a table
 * from alternating names and values, and TweenArgs.Parse reads it for one kind of tween. The tests
 * show that different spellings and value types give the same settings, that a mistake raises an
 * ArgumentException with a message, and that a tween started with a bad table leaves nothing on
 * its object.
 */
using System.Numerics;
using Stuntline.Engine.Tests.Support;
using Stuntline.Engine.Tweening;

namespace Stuntline.Engine.Tests.Tweening;

public class TweenArgsTests
{
    // A game's own enumerations number their members differently; only the name may count.
    private enum PropEase { linear, spring, easeOutBack }
    /// <summary>
    /// pingPong has the value 2 here; a reader that cast the number instead of matching the name
    /// would depend on both enumerations being ordered alike.
    /// </summary>
    private enum PropLoop { none, loop, pingPong }

    /// <summary>
    /// Each row describes the same move to (1, 2, 3) in 2 s, with numbers given as float, double,
    /// int or long and the target as three names or one vector. The plain Dictionary compares keys
    /// by case, so Parse cannot lean on the table to find "EaseType".
    /// </summary>
    public static TheoryData<string, IEnumerable<KeyValuePair<string, object>>> SameTableSpelledApart() => new()
    {
        { "lower case, texts", TweenArgs.Of("x", 1f, "y", 2f, "z", 3f, "time", 2f, "islocal", true, "ignoretimescale", true, "easetype", "easeOutBack", "looptype", "pingPong") },
        { "mixed case, engine values", TweenArgs.Of("X", 1f, "Y", 2.0, "Z", 3, "TIME", 2, "IsLocal", true, "IgnoreTimeScale", true, "easeType", Ease.EaseOutBack, "loopType", TweenLoop.PingPong) },
        { "case-sensitive table, game enums", new Dictionary<string, object>
            {
                ["x"] = 1f, ["y"] = 2f, ["z"] = 3f, ["time"] = 2f, ["isLocal"] = true, ["ignoreTimeScale"] = true,
                ["EaseType"] = PropEase.easeOutBack, ["loopType"] = PropLoop.pingPong,
            } },
        { "vector target, upper-case texts", TweenArgs.Of("position", new Vector3(1, 2, 3), "time", 2L, "ISLOCAL", true, "IGNORETIMESCALE", true, "EASETYPE", "EASEOUTBACK", "LOOPTYPE", "PINGPONG") },
    };

    [Theory]
    [MemberData(nameof(SameTableSpelledApart))]
    public void NamesAndTextValuesIgnoreCase(string spelling, IEnumerable<KeyValuePair<string, object>> table)
    {
        var s = TweenArgs.Parse(TweenKinds.Move, table);
        // The row's label serves only as the failure message, to tell which spelling broke.
        Assert.True((s.X, s.Y, s.Z) == (1f, 2f, 3f), spelling);
        Assert.Equal(2f, s.Time);
        Assert.True(s.IsLocal);
        Assert.True(s.IgnoreTimeScale);
        Assert.Equal(Ease.EaseOutBack, s.Ease);
        Assert.Equal(TweenLoop.PingPong, s.Loop);
    }

    /// <summary>
    /// Each row holds a single mistake, so nothing else can cause its exception. Some are mistakes
    /// only for their kind: a path suits a move but not a rotation, and a rotation vector the
    /// reverse. The dictionary with "x" and "X" is legal in itself, but the two keys become one
    /// name once case is ignored.
    /// </summary>
    public static TheoryData<string, string, IEnumerable<KeyValuePair<string, object>>> BadTables() => new()
    {
        { "unknown name", TweenKinds.Move, TweenArgs.Of("x", 1f, "lopptype", "loop") },
        { "unknown ease", TweenKinds.Move, TweenArgs.Of("easetype", "easeOutBackk") },
        { "ease as a bare number", TweenKinds.Move, TweenArgs.Of("easetype", 2) },
        { "unknown loop", TweenKinds.Scale, TweenArgs.Of("looptype", "forever") },
        { "time as text", TweenKinds.Move, TweenArgs.Of("time", "2") },
        { "negative time", TweenKinds.Rotate, TweenArgs.Of("time", -1f) },
        { "negative delay", TweenKinds.Move, TweenArgs.Of("delay", -0.5f) },
        { "flag as a number", TweenKinds.Move, TweenArgs.Of("islocal", 1) },
        { "same name in two cases", TweenKinds.Move, new Dictionary<string, object> { ["x"] = 1f, ["X"] = 2f } },
        { "one-node path", TweenKinds.Move, TweenArgs.Of("path", new[] { Vector3.Zero }) },
        { "path on a rotate tween", TweenKinds.Rotate, TweenArgs.Of("path", new[] { Vector3.Zero, Vector3.One }) },
        { "rotation vector on a move tween", TweenKinds.Move, TweenArgs.Of("rotation", Vector3.One) },
        { "callback of the wrong shape", TweenKinds.Move, TweenArgs.Of("oncomplete", (Action<int>)(_ => { })) },
        { "not a finite target", TweenKinds.Scale, TweenArgs.Of("x", float.NaN) },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void MistakesFailAtStartWithAMessage(string mistake, string kind, IEnumerable<KeyValuePair<string, object>> table)
    {
        // Parse is called without a host or an object, so the mistake has to be found from the
        // table and the kind alone.
        var e = Assert.Throws<ArgumentException>(() => TweenArgs.Parse(kind, table));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), mistake);
    }

    [Fact]
    public void AFailedStartLeavesNoTweenBehind()
    {
        var host = Hosts.Empty();
        var go = host.Scenes.ActiveScene.CreateObject("prop");
        // The target is valid and only the ease is wrong. The component list is read straight
        // after the throw, with no frame in between, so no half-started tween may be waiting for a
        // later clean-up.
        Assert.Throws<ArgumentException>(() => Tween.MoveTo(go, TweenArgs.Of("x", 1f, "easetype", "nope")));
        Assert.Empty(go.GetComponents<Tween>());
    }
}
