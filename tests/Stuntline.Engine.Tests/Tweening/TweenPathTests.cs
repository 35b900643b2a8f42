/*
 * Checks movement along a path through given nodes. The first test examines the spline itself: it
 * meets each node and equal fractions cover equal lengths. The others fly an object along a path
 * with a move tween, once over the transforms of a TweenPath component in world space and once
 * over plain points in the space of a parent, measuring positions after each frame or after a
 * stretch of time.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Tests.Support;
using Stuntline.Engine.Tweening;

namespace Stuntline.Engine.Tests.Tweening;

public class TweenPathTests
{
    /// <summary>
    /// The straight distances between neighbours are about 10, 10.2, 13.6 and 12, so a curve that
    /// gave each segment equal time would not run at even speed.
    /// </summary>
    private static readonly Vector3[] Points =
    [
        new(0, 0, 0), new(10, 0, 0), new(12, 0, 10), new(0, 5, 14), new(-6, 2, 4),
    ];

    [Fact]
    public void TheCurvePassesEveryNodeAndIsWalkedAtEvenSpeed()
    {
        var path = new SplinePath(Points);
        for (int i = 0; i < Points.Length; i++)
        {
            Assert.True(Vector3.Distance(Points[i], path.PointAt(path.FractionAtNode(i))) < 1e-3f, $"node {i}");
            // The fractions must rise strictly, or the nodes would be met out of order or two at
            // once.
            if (i > 0) Assert.True(path.FractionAtNode(i) > path.FractionAtNode(i - 1));
        }

        // Equal steps of the fraction cover equal stretches of curve, even across short and long segments.
        const int steps = 100;
        float expected = path.Length / steps;
        for (int k = 0; k < steps; k++)
        {
            float chord = Vector3.Distance(path.PointAt(k / (float)steps), path.PointAt((k + 1) / (float)steps));
            // A chord is never longer than its stretch of curve, so 1 % above is room for
            // rounding, while 5 % below allows for bends.
            Assert.InRange(chord, expected * 0.95f, expected * 1.01f);
        }
    }

    [Fact]
    public void AFlightFollowsTheNodesInOrderFacingAheadAndRestartsFromTheFirst()
    {
        var host = Hosts.Empty();
        var scene = host.Scenes.ActiveScene;
        var route = scene.CreateObject("route").AddComponent<TweenPath>();
        foreach (var p in Points) route.Nodes.Add(scene.CreateObject("node").At(p).Transform);
        var plane = scene.CreateObject("plane");

        Tween.MoveTo(plane, TweenArgs.Of("path", route.Nodes, "time", 4, "orienttopath", true, "easetype", Ease.Linear, "looptype", TweenLoop.Loop));

        var closest = new (float Distance, int Frame)[Points.Length];
        Array.Fill(closest, (float.MaxValue, -1));
        var previous = plane.Transform.Position;
        float worstFacing = 1f;
        const float frame = 1f / 120f;
        // At 120 frames a second the 4 s pass takes 480 frames; stopping at 479 keeps the jump
        // back to the first node out of the measurements.
        for (int f = 0; f < 479; f++)   // up to the last frame of one pass
        {
            host.Step(1, frame);
            var now = plane.Transform.Position;
            for (int i = 0; i < Points.Length; i++)
            {
                float d = Vector3.Distance(now, Points[i]);
                if (d < closest[i].Distance) closest[i] = (d, f);
            }
            var travel = now - previous;
            // The first frame is skipped, and so is a move shorter than 0.0001, which gives no
            // reliable direction to normalise.
            if (f > 0 && travel.LengthSquared() > 1e-8f)
                worstFacing = MathF.Min(worstFacing, Vector3.Dot(Vector3.Normalize(travel), plane.Transform.Forward));
            previous = now;
        }

        for (int i = 0; i < Points.Length; i++)
        {
            Assert.True(closest[i].Distance < 0.3f, $"node {i} missed by {closest[i].Distance}");
            // The frames of closest approach must rise from node to node, which proves the order
            // as well as the contact.
            if (i > 0) Assert.True(closest[i].Frame > closest[i - 1].Frame, $"node {i} reached out of order");
        }
        // A dot product of 0.98 allows the nose to be about 11 degrees off the last step, since
        // that step is a chord of a curving path.
        Assert.True(worstFacing > 0.98f, $"facing off the direction of travel: {worstFacing}");

        // Six more frames end about five frames into the next pass, roughly half a unit along the
        // curve, hence the limit of 0.6.
        host.StepSeconds(0.05f, frame);   // past the end of the pass: back near the first node
        Assert.True(Vector3.Distance(Points[0], plane.Transform.Position) < 0.6f);
    }

    [Fact]
    public void ALocalPointPathIsFollowedInTheParentsSpaceAtTheGivenSpeed()
    {
        var host = Hosts.Empty();
        var scene = host.Scenes.ActiveScene;
        var carrier = scene.CreateObject("carrier").At(new Vector3(0, 100, 0));
        var bird = scene.CreateObject("bird");
        // The bird keeps its local pose and so moves to the carrier at height 100, which tells
        // local from world coordinates below.
        bird.Transform.SetParent(carrier.Transform, keepWorldPose: false);
        // A speed replaces the time: 20 units at 10 units a second make a duration of 2 s.
        var tween = Tween.MoveTo(bird, TweenArgs.Of("path", new List<Vector3> { new(0, 0, 0), new(0, 0, 20) }, "speed", 10f, "islocal", true));

        host.StepSeconds(1f, 0.05f);
        Assert.Equal(2f, tween.Duration, 0.01f);
        Assert.True(Vector3.Distance(new Vector3(0, 100, 10), bird.Transform.Position) < 1e-3f);
        host.StepSeconds(1.1f, 0.05f);
        Assert.False(tween.IsRunning);
        // The end is compared exactly, so the last frame has to place the object on the final node
        // and not merely near it.
        Assert.Equal(new Vector3(0, 0, 20), bird.Transform.LocalPosition);
    }
}
