using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Stuntline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // The library keeps, per body, the set of contacts it takes part in and the bodies it touches,
    // and per island the set of its bodies. They start empty and grow the first time a body touches
    // more things at once than ever before: in a crowded race a landing or a shunt reaches a new peak
    // every few seconds, and each growth is garbage in the middle of a run. The sets never shrink on
    // their own, so sizing them for the field once, when bodies join, keeps the race's frames clean.

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> BodiesOf(Island island);

    // The library's own way to put an island to sleep at once (its public one waits for a step).
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "ForceSleepIsland")]
    private static extern void PutToSleep(World world, Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPoolOf(World world);

    /// <summary>Contacts a moving body holds room for: a car's box on a dozen road triangles, a rail and a few cars.</summary>
    internal const int ContactsPerMovingBody = 32;

    /// <summary>Contacts a static body holds room for, per moving body in the world: a car's box lying on its triangles.</summary>
    internal const int ContactsPerStaticBodyPerMover = 8;

    /// <summary>Most bodies an island holds room for: a pile-up of the whole field.</summary>
    internal const int MaxReservedIslandBodies = 128;

    // A body joined since the sets were last sized.
    private bool roomWanted;

    /// <summary>
    /// Sizes the library's per-body and per-island sets for the bodies now in the world, once after
    /// bodies joined (a level's load, a car joining): at the end of the frame they joined in, and
    /// before any step should one come first. A level's load is one long frame already; done in the
    /// next step instead, the sizing (a few milliseconds over a track's triangles, the first time)
    /// was a third to a half of the car's first frame. Bodies leaving need nothing: the sets keep their room.
    /// </summary>
    internal void ReserveContactRoom()
    {
        if (world == null || !roomWanted) return;
        roomWanted = false;
        int movers = movingBodies.Count;

        foreach (var body in movingBodies)
        {
            ContactsOf(body.Body).EnsureCapacity(ContactsPerMovingBody);
            ConnectionsOf(body.Body).EnsureCapacity(ContactsPerMovingBody);
        }
        foreach (var body in staticBodies)
        {
            // A prop of one box touches few cars at once; a track's thousands of triangles carry the field.
            int shapes = body.Body.Shapes.Count;
            ContactsOf(body.Body).EnsureCapacity(Math.Min(shapes * ContactsPerStaticBodyPerMover, movers * ContactsPerStaticBodyPerMover));
        }

        // The shapes found under each car's wheels, made here rather than in the car's first step.
        foreach (var wheel in wheels)
        {
            if (FindRigidbodyFor(wheel.Transform)?.Body is { } wheeled) wheeled.Ground ??= new GroundCandidates();
        }
        groundMovers.EnsureCapacity(movers);

        int islandRoom = Math.Min(movers, MaxReservedIslandBodies);
        foreach (var island in world.Islands) BodiesOf(island).EnsureCapacity(islandRoom);
        foreach (var island in IslandPoolOf(world)) BodiesOf(island).EnsureCapacity(islandRoom);
        ReserveSweepRoom(world, movers);
        ReserveIslandWork(world, movers);
    }

    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    // The fixed-order solver's list of island ranges (a private type: one entry per island in
    // contact this step), and the island search's scratch queues and lists, kept per thread.
    private static readonly FieldInfo? IslandRangesField = typeof(World).GetField("islandRanges", Private);
    private static readonly FieldInfo[] IslandSearchFields = typeof(Island).Assembly.GetType("Jitter2.Collision.IslandHelper")?
        .GetFields(BindingFlags.Static | BindingFlags.NonPublic)
        .Where(f => f.IsDefined(typeof(ThreadStaticAttribute), false))
        .ToArray() ?? [];

    /// <summary>
    /// The fixed-order solver's island list and the island split's scratch, for every moving body in
    /// an island of its own and an island of all of them: a pack breaking up splits the most.
    /// </summary>
    private static void ReserveIslandWork(World world, int movers)
    {
        int room = movers + 1;
        GrowList(IslandRangesField?.GetValue(world), room);
        // The contacts made and broken in one step, before the library files them.
        foreach (var field in ContactBagFields) GrowBag(field?.GetValue(world), PooledContacts);
        foreach (var field in IslandSearchFields)
        {
            // Per thread, made on first use: the stepping thread's are made here, already large enough.
            var existing = field.GetValue(null);
            if (existing == null && field.FieldType.GetConstructor([typeof(int)]) is { } make) field.SetValue(null, make.Invoke([room]));
            else if (existing is List<RigidBody> list) list.EnsureCapacity(room);
            else if (existing is Queue<RigidBody> queue) queue.EnsureCapacity(room);
        }
    }

    private static readonly FieldInfo?[] ContactBagFields = [typeof(World).GetField("deferredArbiters", Private), typeof(World).GetField("brokenArbiters", Private)];

    /// <summary>Gives one of the library's own bags room for <paramref name="capacity"/> items.</summary>
    private static void GrowBag(object? bag, int capacity) =>
        bag?.GetType().GetMethod("EnsureCapacity", Private, [typeof(int)])?.Invoke(bag, [capacity]);

    /// <summary>Gives a list of a type the code cannot name room for <paramref name="capacity"/> items.</summary>
    private static void GrowList(object? list, int capacity)
    {
        if (list?.GetType().GetProperty("Capacity") is { } property && (int)property.GetValue(list)! < capacity) property.SetValue(list, capacity);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdContacts")]
    private static extern ref List<Arbiter> SweptContactsOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdPairs")]
    private static extern ref Dictionary<ArbiterKey, Arbiter> SweptPairsOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdBodies")]
    private static extern ref List<RigidBody> SweptBodiesOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdBodySet")]
    private static extern ref HashSet<RigidBody> SweptBodySetOf(World world);

    /// <summary>Hits one swept shape can find in a step: the cars around it and the road under it.</summary>
    internal const int SweepHitsPerShape = 16;

    // The library's per-shape sweep queries are of a private type, made the first time that many
    // shapes sweep at once, each with a list of hits that grows with its busiest step.
    private static readonly FieldInfo? SweepQueriesField = typeof(World).GetField("ccdQueries", Private);

    /// <summary>
    /// The continuous detection's tables, for every moving body's shapes sweeping in one step, each
    /// with room for its hits: in a crowd the first close pass between two cars would make them.
    /// </summary>
    private void ReserveSweepRoom(World world, int movers)
    {
        int shapes = 0;
        foreach (var body in movingBodies) shapes += body.Body.Shapes.Count;
        SweptContactsOf(world).EnsureCapacity(shapes);
        SweptPairsOf(world).EnsureCapacity(shapes);
        SweptBodiesOf(world).EnsureCapacity(movers);
        SweptBodySetOf(world).EnsureCapacity(movers);

        if (SweepQueriesField?.GetValue(world) is not IList queries) return;
        var queryType = SweepQueriesField.FieldType.GetGenericArguments()[0];
        while (queries.Count < shapes) queries.Add(Activator.CreateInstance(queryType, world));
        var hitsField = queryType.GetField("Hits");
        foreach (var query in queries) GrowList(hitsField?.GetValue(query), SweepHitsPerShape);
    }
}
