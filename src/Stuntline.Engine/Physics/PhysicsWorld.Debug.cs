/*
 * Gathers coloured world-space lines that show colliders, contacts and wheel rays.
 * CollectDebugLines rebuilds the frame's list, pointing one reused collector at a target list and
 * colour before each body or shape draws itself through it. Static outlines sit in a second list,
 * redrawn only while a dirty flag is set, and are copied into the frame's list. Switching the view
 * off empties both lists and raises that flag.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Stuntline.Engine.Rendering;

using Stuntline.Engine.Core;
namespace Stuntline.Engine.Physics;

/// <summary>A line to draw for the physics debug view, world space.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);

public sealed partial class PhysicsWorld
{
    private static readonly Color StaticColor = new(0.3f, 0.8f, 0.3f);
    private static readonly Color MovingColor = new(1f, 0.9f, 0.2f);
    private static readonly Color SleepingColor = new(0.6f, 0.6f, 0.6f);
    private static readonly Color TriggerColor = new(0.9f, 0.3f, 0.9f);
    private static readonly Color ContactColor = new(1f, 0.2f, 0.2f);
    private static readonly Color WheelColor = new(0.2f, 0.9f, 1f);

    /// <summary>
    /// DebugLines hands out this same list, so a reader sees it change at the next collection.
    /// </summary>
    private readonly List<DebugLine> debugLines = new();
    private readonly List<DebugLine> staticDebugLines = new();
    private bool debugStaticDirty = true;
    private LineCollector? collector;

    /// <summary>
    /// Collects <see cref="DebugLines"/> each frame while on: collider outlines, contact points and
    /// wheel rays. Meant for a debug view; a large track adds tens of thousands of lines.
    /// </summary>
    public bool DebugDraw
    {
        get => debugDraw;
        set
        {
            debugDraw = value;
            if (!value)
            {
                debugLines.Clear();
                staticDebugLines.Clear();
                // The cached outlines were just cleared, so the next collection must build them
                // again; otherwise static bodies would stay missing.
                debugStaticDirty = true;
            }
        }
    }
    private bool debugDraw;

    /// <summary>The debug lines of the last frame (empty while <see cref="DebugDraw"/> is off). Main thread.</summary>
    public IReadOnlyList<DebugLine> DebugLines => debugLines;

    private void CollectDebugLines()
    {
        debugLines.Clear();
        if (world == null) return;
        collector ??= new LineCollector();

        if (debugStaticDirty)
        {
            staticDebugLines.Clear();
            foreach (var body in staticBodies)
            {
                // Begin must come first, as DebugDraw calls back into the collector. One
                // collider's trigger flag colours the whole static body.
                collector.Begin(staticDebugLines, body.StaticCollider!.IsTrigger ? TriggerColor : StaticColor);
                body.Body.DebugDraw(collector);
            }
            debugStaticDirty = false;
        }
        debugLines.AddRange(staticDebugLines);

        foreach (var body in movingBodies)
        {
            foreach (var c in body.Colliders)
            {
                // The trigger colour wins over the awake state, so a trigger on a sleeping body
                // still shows as a trigger.
                collector.Begin(debugLines, c.IsTrigger ? TriggerColor : body.IsAwake ? MovingColor : SleepingColor);
                foreach (var shape in c.Shapes) shape.DebugDraw(collector);
            }
            foreach (var arbiter in body.Body.Contacts) AddContactMarks(arbiter);
        }

        foreach (var wheel in wheels)
        {
            if (wheel.Attached == null) continue;
            wheel.GetWorldPose(out var centre, out _);
            var up = wheel.Transform.Up;
            var top = wheel.Transform.TransformPoint(wheel.Center);
            // Runs from the wheel's Center in world space to the bottom of the tyre: for an
            // upright wheel with its centre at height 0.5 and radius 0.3, it ends at height 0.2.
            debugLines.Add(new DebugLine(top, centre - up * wheel.Radius, WheelColor));
            if (wheel.Grounded) AddCross(wheel.LastHit.Point, 0.1f, WheelColor);
        }
    }

    private void AddContactMarks(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        Vector3 origin = arbiter.Body1.Position;
        // Each contact slot has its own bit in the mask, and a slot whose bit is clear is skipped.
        // Positions are offsets from Body1, hence the added origin. Bits for slots 0 and 2 alone
        // give two crosses, six lines.
        if ((data.UsageMask & ContactData.MaskContact0) != 0) AddCross(origin + (Vector3)data.Contact0.RelativePosition1, 0.05f, ContactColor);
        if ((data.UsageMask & ContactData.MaskContact1) != 0) AddCross(origin + (Vector3)data.Contact1.RelativePosition1, 0.05f, ContactColor);
        if ((data.UsageMask & ContactData.MaskContact2) != 0) AddCross(origin + (Vector3)data.Contact2.RelativePosition1, 0.05f, ContactColor);
        if ((data.UsageMask & ContactData.MaskContact3) != 0) AddCross(origin + (Vector3)data.Contact3.RelativePosition1, 0.05f, ContactColor);
    }

    private void AddCross(Vector3 p, float size, Color color)
    {
        // Size is half an arm: 0.05 gives three lines, each 0.1 long and centred on p.
        debugLines.Add(new DebugLine(p - Vector3.UnitX * size, p + Vector3.UnitX * size, color));
        debugLines.Add(new DebugLine(p - MathUtil.Up * size, p + MathUtil.Up * size, color));
        debugLines.Add(new DebugLine(p - Vector3.UnitZ * size, p + Vector3.UnitZ * size, color));
    }

    /// <summary>Turns the library's debug triangles and segments into lines of one colour.</summary>
    private sealed class LineCollector : IDebugDrawer
    {
        /// <summary>
        /// Null until Begin runs, so drawing before it would throw.
        /// </summary>
        private List<DebugLine> into = null!;
        private Color color;

        public void Begin(List<DebugLine> target, Color lineColor)
        {
            into = target;
            color = lineColor;
        }

        public void DrawSegment(in JVector pA, in JVector pB, uint rgba) => into.Add(new DebugLine(pA, pB, color));

        public void DrawTriangle(in JVector pA, in JVector pB, in JVector pC, uint rgba)
        {
            // Only the three edges are kept, so an edge shared by two triangles is added twice.
            into.Add(new DebugLine(pA, pB, color));
            into.Add(new DebugLine(pB, pC, color));
            into.Add(new DebugLine(pC, pA, color));
        }
    }
}
