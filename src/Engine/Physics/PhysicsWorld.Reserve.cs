using System.Collections;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace GetawayGrid.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Contacts (arbiters) the library keeps ready before the first step; a level touches far fewer at once.</summary>
    internal const int ReservedArbiters = 512;

    /// <summary>Bodies a level's islands are made ready for: each island's body set, the library's body and island sets.</summary>
    internal const int ReservedBodies = 512;

    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public;

    /// <summary>
    /// The library grows its contact bookkeeping (arbiter objects, their lookup, island sets, the
    /// per-step sort lists) the first time a level needs more of it, which lands mid-run when new
    /// contacts form. It takes no capacity at construction, so its own collections are made ready
    /// here, once per world: pooled arbiters and islands, and room in each list, set and queue. The
    /// fields are the library's own; any this version does not have are passed over.
    /// </summary>
    private static void ReserveLibraryRoom(JWorld world)
    {
        var t = typeof(JWorld);
        if (t.GetField("arbiterPool", Fields)?.GetValue(world) is Stack<Arbiter> arbiters)
        {
            arbiters.EnsureCapacity(ReservedArbiters);
            while (arbiters.Count < ReservedArbiters) arbiters.Push(new Arbiter());
        }
        if (t.GetField("islandPool", Fields)?.GetValue(world) is Stack<Island> islands)
        {
            islands.EnsureCapacity(ReservedBodies);
            while (islands.Count < ReservedBodies)
            {
                var island = new Island();
                if (typeof(Island).GetField("InternalBodies", Fields)?.GetValue(island) is HashSet<RigidBody> set) set.EnsureCapacity(8);
                islands.Push(island);
            }
        }
        if (t.GetField("arbiters", Fields)?.GetValue(world) is { } sharded
            && sharded.GetType().GetField("dictionaries", Fields)?.GetValue(sharded) is Array shards)
        {
            foreach (var shard in shards) Reserve(shard, Math.Max(16, 2 * ReservedArbiters / Math.Max(1, shards.Length)));
        }
        foreach (var name in new[] { "sortedContacts", "dispatchArbiters", "retiredArbiters", "ccdContacts", "ccdBodies", "ccdBodySet", "ccdQueries", "ccdPairs" })
            Reserve(t.GetField(name, Fields)?.GetValue(world), ReservedArbiters);
        foreach (var name in new[] { "handleToIsland", "islandRanges", "inactivateIslands", "sortedSmallConstraints", "sortedConstraints" })
            Reserve(t.GetField(name, Fields)?.GetValue(world), ReservedBodies);
        foreach (var name in new[] { "deferredArbiters", "brokenArbiters" })
            ReserveBag(t.GetField(name, Fields)?.GetValue(world), ReservedArbiters);
        ReserveBag(typeof(Jitter2.Collision.DynamicTree).GetField("movedProxies", Fields)?.GetValue(world.DynamicTree), ReservedBodies);
        // The tree's free node slots (a moved body leaves one) and its scratch list.
        foreach (var name in new[] { "freeNodes", "tempList" })
            Reserve(typeof(Jitter2.Collision.DynamicTree).GetField(name, Fields)?.GetValue(world.DynamicTree), 4 * ReservedBodies);
    }

    [ThreadStatic] private static bool SearchQueuesReady;

    /// <summary>
    /// The island split's search queues and visited lists are the library's own per thread, made at
    /// the first split on that thread (a body leaving or a contact breaking, mid-run) and grown as
    /// islands get larger. The stepping thread makes them here, at its first step, with room for a
    /// level's bodies.
    /// </summary>
    private static void ReserveSearchQueues()
    {
        SearchQueuesReady = true;
        var helper = typeof(Island).Assembly.GetType("Jitter2.Collision.IslandHelper");
        foreach (var name in new[] { "LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight" })
            Reserve(helper?.GetProperty(name, Fields)?.GetValue(null), ReservedBodies);
        // The tree's walk stack for ray casts, the thread's own too, made at its first cast.
        var walk = typeof(Jitter2.Collision.DynamicTree).GetField("_stack", Fields);
        if (walk != null && walk.FieldType == typeof(Stack<int>) && walk.GetValue(null) == null) walk.SetValue(null, new Stack<int>(256));
    }

    private static bool LibraryWarmed;

    /// <summary>
    /// The library makes some shared working storage at the first step of a world that has a
    /// resting contact, and again a little at the second; without this, that lands mid-run (about
    /// 35 KB at a thousand steps in). A throwaway world with one box on a floor takes it once per
    /// process, at start-up.
    /// </summary>
    private static void WarmLibrary()
    {
        if (LibraryWarmed) return;
        LibraryWarmed = true;
        using var w = new JWorld { SolveMode = Jitter2.SolveMode.Deterministic };
        var ground = w.CreateRigidBody();
        ground.AddShape(new Jitter2.Collision.Shapes.BoxShape(10f, 1f, 10f));
        ground.MotionType = MotionType.Static;
        var box = w.CreateRigidBody();
        box.AddShape(new Jitter2.Collision.Shapes.BoxShape(1f));
        box.Position = new Jitter2.LinearMath.JVector(0f, 0.9f, 0f);
        for (int i = 0; i < 3; i++) w.Step(1f / 60f, false);
    }

    /// <summary>The library's bag keeps its items in one array it doubles when full; an empty bag gets a larger one.</summary>
    private static void ReserveBag(object? bag, int n)
    {
        if (bag == null || bag.GetType().GetField("array", Fields) is not { } field || field.GetValue(bag) is not Array items) return;
        if (items.Length >= n || bag.GetType().GetProperty("Count")?.GetValue(bag) is not int count || count != 0) return;
        field.SetValue(bag, Array.CreateInstance(items.GetType().GetElementType()!, n));
    }

    /// <summary>Room for <paramref name="n"/> items in a list, set, dictionary, queue or stack; anything else is left alone.</summary>
    private static void Reserve(object? collection, int n)
    {
        if (collection is IList list && collection.GetType().GetProperty("Capacity") is { CanWrite: true } cap)
        {
            if ((int)cap.GetValue(list)! < n) cap.SetValue(list, n);
            return;
        }
        collection?.GetType().GetMethod("EnsureCapacity", new[] { typeof(int) })?.Invoke(collection, new object[] { n });
    }
}
