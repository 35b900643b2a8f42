/*
 * Builds two moving decorations from the bounds of a track: a plane on a wide, high round and five
 * birds on a narrower, lower one. Add makes a root object under the track's own root, builds each
 * model there, and passes it to Flight, which lays a ring of path nodes round the track's centre
 * and gives an AnimationManager the model as its target. Both rounds are measured from the highest
 * point of the bounds, so they follow the track's size without tuning per level. The materials are
 * static and shared by later scenes, while objects and meshes are made anew on each call.
 */
using System.Numerics;
using Stuntline.Content.Tracks;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Engine.Tweening;
using Stuntline.Game.Effects;

namespace Stuntline.Content.Effects;

/// <summary>
/// Life in the sky above a level: a small plane circling wide of the track and a flock of birds on
/// a lower, slower round. Both pass high over the road, in the sky the chase camera sees, and never
/// low enough to hide the way ahead.
/// </summary>
public static class SceneryFlights
{
    private static Material? planeBody, planeWing, birdMaterial;

    public static void Add(Scene scene, TrackSceneObjects track)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(track);
        var min = track.Geometry.BoundsMin;
        var max = track.Geometry.BoundsMax;
        var centre = (min + max) * 0.5f;
        // Half the longer horizontal side. A track of 400 by 200 metres gives 200, so the plane
        // circles at 200 * 0.85 + 30 = 200 and the birds at 200 * 0.5 + 25 = 125.
        float radius = MathF.Max(max.X - min.X, max.Z - min.Z) * 0.5f;

        var root = scene.CreateObject("Scenery Flights", track.Root.Transform);
        // The swell is taken off the height at the lowest nodes: the plane's path nodes stay at
        // least 28 - 6 = 22 above the track's top, the birds' 14 - 3 = 11.
        Flight(scene, root, "Plane Flight", Plane(scene, root), AnimationManager.AnimType.FlyPlane,
            centre with { Y = max.Y + 28f }, radius * 0.85f + 30f, 6f);
        Flight(scene, root, "Bird Flight", Birds(scene, root), AnimationManager.AnimType.FlyBirds,
            centre with { Y = max.Y + 14f }, radius * 0.5f + 25f, 3f);
    }

    /// <summary>A closed round of eight nodes, gently rising and falling.</summary>
    private static void Flight(Scene scene, GameObject root, string name, GameObject target, AnimationManager.AnimType kind,
        Vector3 centre, float radius, float swell)
    {
        var go = scene.CreateObject(name, root.Transform);
        var path = go.AddComponent<TweenPath>();
        const int nodes = 8;
        // Runs to nodes inclusive, giving nine nodes for eight places: the ninth closes the ring.
        for (int i = 0; i <= nodes; i++)
        {
            // The remainder brings i = 8 back to angle 0, so the last node matches the first
            // exactly, with no rounding gap.
            float a = i % nodes * MathF.Tau / nodes;
            var node = scene.CreateObject("Node " + i, go.Transform);
            node.Transform.Position = centre + new Vector3(MathF.Cos(a) * radius, MathF.Sin(2f * a) * swell, MathF.Sin(a) * radius);
            path.Nodes.Add(node.Transform);
        }
        // The model starts on the ring, not at the root's origin.
        target.Transform.Position = path.Nodes[0].Position;
        var manager = go.AddComponent<AnimationManager>();
        manager.animType = kind;
        manager._Target = target;
    }

    private static GameObject Plane(Scene scene, GameObject root)
    {
        planeBody ??= new Material("Plane Body") { Color = new Color(0.92f, 0.93f, 0.95f) };
        planeWing ??= new Material("Plane Wing") { Color = new Color(0.85f, 0.2f, 0.15f) };
        var plane = scene.CreateObject("Plane", root.Transform);
        // A light aircraft at a scale that reads from the road: about thirty metres across the wings.
        plane.Transform.LocalScale = new Vector3(2.5f, 2.5f, 2.5f);
        // The nose points along +Z. The fuselage ends at 4.5 and the nose cube starts at 4.3, so
        // the two overlap without a gap.
        scene.CreateObject("Fuselage", plane.Transform).AddMesh(Primitives.Cube(new Vector3(1.4f, 1.4f, 9f), "Plane Fuselage"), planeBody);
        scene.CreateObject("Nose", plane.Transform).At(new Vector3(0f, 0f, 4.8f)).AddMesh(Primitives.Cube(new Vector3(1f, 1f, 1f), "Plane Nose"), planeWing);
        scene.CreateObject("Wings", plane.Transform).At(new Vector3(0f, 0.2f, 0.8f)).AddMesh(Primitives.Cube(new Vector3(12f, 0.25f, 2.2f), "Plane Wings"), planeWing);
        scene.CreateObject("Tailplane", plane.Transform).At(new Vector3(0f, 0.3f, -4f)).AddMesh(Primitives.Cube(new Vector3(4.5f, 0.2f, 1.2f), "Plane Tailplane"), planeWing);
        scene.CreateObject("Fin", plane.Transform).At(new Vector3(0f, 1.3f, -4f)).AddMesh(Primitives.Cube(new Vector3(0.2f, 2f, 1.4f), "Plane Fin"), planeWing);
        return plane;
    }

    private static GameObject Birds(Scene scene, GameObject root)
    {
        birdMaterial ??= new Material("Bird") { Color = new Color(0.12f, 0.12f, 0.14f) };
        var flock = scene.CreateObject("Birds", root.Transform);
        // The first bird leads and the others trail behind it in pairs on either side, forming a
        // loose V.
        Vector3[] places = [new(0, 0, 0), new(-2.5f, 0.4f, -2f), new(2.5f, 0.3f, -2.2f), new(-5f, 0.8f, -4f), new(5f, 0.6f, -4.5f)];
        var wing = Primitives.Cube(new Vector3(1.2f, 0.08f, 0.35f), "Bird Wing");
        foreach (var p in places)
        {
            var bird = scene.CreateObject("Bird", flock.Transform).At(p);
            // A bird has no body: its two wings overlap at the middle and tilt by opposite angles.
            scene.CreateObject("Left Wing", bird.Transform).At(new Vector3(-0.5f, 0.15f, 0f), new Vector3(0f, 0f, -20f)).AddMesh(wing, birdMaterial);
            scene.CreateObject("Right Wing", bird.Transform).At(new Vector3(0.5f, 0.15f, 0f), new Vector3(0f, 0f, 20f)).AddMesh(wing, birdMaterial);
        }
        return flock;
    }
}
