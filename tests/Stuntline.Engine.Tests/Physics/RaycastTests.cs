/*
 * Checks what World.Raycast reports: the nearest collider within the mask and length, with its
 * point, normal and distance, and the body behind a collider. The table-driven test builds a new
 * scene for each row of Cases through Build and compares the hit with that row, while the other
 * ray tests call Build or set up a scene of their own to probe single edge cases. The last test
 * needs no scene, since layer names and masks are reached through static calls.
 */
using System.Numerics;
using Stuntline.Engine.Physics;

using Stuntline.Engine.Core;
namespace Stuntline.Engine.Tests.Physics;

public class RaycastTests
{
    private const int GroundLayer = 8;
    private const int PropLayer = 9;

    /// <summary>
    /// A road mesh on the ground layer at y 0, a prop box on its own layer standing over x = 5, and a
    /// trigger volume over x = −5.
    /// </summary>
    private static PhysicsScene Build()
    {
        var s = new PhysicsScene();
        s.Track(40, 40, 1f).Layer = GroundLayer;
        s.Box("prop", new Vector3(5, 1, 0), new Vector3(2, 2, 2)).Layer = PropLayer;
        var zone = s.Box("zone", new Vector3(-5, 1, 0), new Vector3(2, 2, 2));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        return s;
    }

    /// <summary>
    /// The distances follow from Build: the road lies at y 0, so a ray from y 10 meets it after 10,
    /// and both boxes are 2 high around y 1, so their tops at y 2 are met after 8.
    /// </summary>
    public static TheoryData<string, float, float, int, bool, string?, float> Cases => new()
    {
        // name, x of a downward ray from y 10, length, mask, triggers, expected object (null: miss), distance
        { "road within reach", 0f, 20f, 1 << GroundLayer, false, "Track", 10f },
        { "road just out of reach", 0f, 9.99f, 1 << GroundLayer, false, null, 0f },
        { "prop on top of the road", 5f, 20f, Layers.DefaultRaycastLayers, false, "prop", 8f },
        { "prop masked out: the road below", 5f, 20f, 1 << GroundLayer, false, "Track", 10f },
        { "nothing in the mask", 5f, 20f, 0, false, null, 0f },
        { "trigger skipped by default", -5f, 20f, Layers.DefaultRaycastLayers, false, "Track", 10f },
        { "trigger when asked for", -5f, 20f, Layers.DefaultRaycastLayers, true, "zone", 8f },
        { "endless ray", 0f, float.PositiveInfinity, Layers.DefaultRaycastLayers, false, "Track", 10f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RayFindsTheNearestColliderInItsMaskAndLength(string name, float x, float length, int mask, bool triggers, string? expected, float distance)
    {
        var s = Build();
        bool hit = s.World.Raycast(new Vector3(x, 10, 0.3f), -MathUtil.Up, out var info, length, mask, triggers);

        Assert.True(hit == (expected != null), name);
        // After a miss there is no collider to read, so the checks on info stop here.
        if (expected == null) return;
        Assert.Equal(expected, info.Collider!.GameObject.Name);
        Assert.Equal(distance, info.Distance, 3);
        Assert.Equal(new Vector3(x, 10 - distance, 0.3f), info.Point);
        Assert.True(info.Normal.Y > 0.999f, $"{name}: normal {info.Normal}");
    }

    [Fact]
    public void RayIgnoresTheColliderItStartsInAndTheBackOfTheRoad()
    {
        var s = Build();
        Assert.True(s.World.Raycast(new Vector3(5, 1, 0), -MathUtil.Up, out var hit, 20f));
        Assert.Equal("Track", hit.Collider!.GameObject.Name);              // from inside the prop
        // The road mesh is met only from its upper side, so a ray going up from y −1 passes
        // through it.
        Assert.False(s.World.Raycast(new Vector3(0, -1, 0), MathUtil.Up, 20f, 1 << GroundLayer));   // from under the road
        Assert.False(s.World.Raycast(new Vector3(0, 10, 0), Vector3.Zero, 20f));                       // no direction
    }

    [Fact]
    public void RaysAlongTriangleSeamsStillHitTheRoad()
    {
        var s = new PhysicsScene();
        s.Track(10, 10, 1f);
        // Straight down through shared vertices and edges of the grid.
        for (int i = -4; i <= 4; i++)
        {
            Assert.True(s.World.Raycast(new Vector3(i, 3, i), -MathUtil.Up, 5f), $"vertex ({i}, {i})");
            // The centre of a square cell lies on its diagonal whichever way the cell is split, so
            // half steps land on the shared edge.
            Assert.True(s.World.Raycast(new Vector3(i + 0.5f, 3, i + 0.5f), -MathUtil.Up, 5f), $"diagonal edge ({i + 0.5f}, {i + 0.5f})");
        }
    }

    [Fact]
    public void HitReportsTheRigidBodyOfAMovingCollider()
    {
        var s = new PhysicsScene();
        var car = s.Box("car", new Vector3(0, 1, 0), new Vector3(2, 1, 4), 1000f);
        Assert.True(s.World.Raycast(new Vector3(0, 10, 0), -MathUtil.Up, out var hit));
        Assert.Same(car.GetComponent<Rigidbody>(), hit.Rigidbody);
        Assert.Same(car.Transform, hit.Transform);
    }

    [Fact]
    public void LayersHaveNamesAndMasks()
    {
        Assert.Equal(0, Layers.NameToLayer("Default"));
        Assert.Equal("Ignore Raycast", Layers.LayerToName(Layers.IgnoreRaycast));
        Assert.Equal(-1, Layers.NameToLayer("No Such Layer"));
        Layers.SetName(20, "RaycastTestsLayer");
        Assert.Equal(20, LayerMask.NameToLayer("RaycastTestsLayer"));
        // Layer 20 gives 1048576 and Default adds 1. The unknown name must add nothing; its index
        // of −1 used as a shift count in C# would set bit 31.
        Assert.Equal((1 << 20) | 1, LayerMask.GetMask("RaycastTestsLayer", "Default", "No Such Layer").Value);
        // A name belongs to one layer, so giving layer 21 the name that layer 20 already holds
        // throws.
        Assert.Throws<ArgumentException>(() => Layers.SetName(21, "RaycastTestsLayer"));
        Assert.Equal("", Layers.LayerToName(40));
    }
}
