using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// Room made ahead in Jitter2's own bookkeeping, so that ragdolls falling, tumbling and piling up allocate nothing.
/// Jitter2 keeps for each body the set of its contacts and the list of the bodies it touches or is joined to, for
/// each island the set of its bodies, and for the world a table and a pool of contacts and the lists a step fills;
/// each grows only when it overflows and then stays at its peak, so left alone they grow during the first falls of
/// a level, a few hundred bytes at a time. Jitter2 2.13 gives no way to size them, so they are reached by name
/// (should an update of Jitter2 rename one, every physics test fails on the missing field) and sized by the world
/// whenever bodies join or leave it, at level load and spawn, where allocating is expected anyway.
/// </summary>
internal static class JitterReserve
{
    // Room per body, from the peaks of the stress scenes: a ragdoll limb touched up to 17 others at once and held 32
    // connections (a joint or a contact each); a lone body 7 and 8.
    const int LimbContacts = 17, LimbConnections = 32, BodyContacts = 7, BodyConnections = 8;
    // A static body may meet every dynamic shape (the rounding up leaves room for a shape on two triangles of a mesh),
    // but no more than a crowd lying on it packs into its footprint.
    const int StaticContactsPerShape = 1, StaticContactsPerSquareMetre = 4;
    // Ragdolls lying on each other whose island still has room; a bigger heap grows it once.
    const int HeapOfRagdolls = 4;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<JBody> ConnectionsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    static extern ref Stack<Arbiter> ArbiterPoolOf(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
    static extern ref List<Arbiter> DispatchedOf(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "retiredArbiters")]
    static extern ref List<Arbiter> RetiredOf(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    static extern ref Stack<(Island, bool)> SleepingIslandsOf(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    static extern ref Stack<Island> IslandPoolOf(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    static extern ref HashSet<JBody> BodiesOf(Island island);

    // The contact table is split in shards of a type Jitter2 keeps to itself: reached by reflection, rarely.
    static readonly FieldInfo? s_arbiters = typeof(JWorld).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic);

    // Lists of contacts made and broken in a step, and of the shapes that moved, are bags of a type Jitter2 keeps to
    // itself too: given a longer array, their contents kept.
    static void GrowBag(object owner, string name, int length)
    {
        const BindingFlags Fields = BindingFlags.Instance | BindingFlags.NonPublic;
        var bag = owner.GetType().GetField(name, Fields)?.GetValue(owner) ?? throw new MissingFieldException(owner.GetType().Name, name);
        var field = bag.GetType().GetField("array", Fields) ?? throw new MissingFieldException(bag.GetType().Name, "array");
        var array = (Array)field.GetValue(bag)!;
        if (array.Length >= length) return;
        var longer = Array.CreateInstance(array.GetType().GetElementType()!, length);
        Array.Copy(array, longer, array.Length);
        field.SetValue(bag, longer);
    }

    static Dictionary<ArbiterKey, Arbiter>[] ArbiterShards(JWorld world)
    {
        var table = s_arbiters?.GetValue(world) ?? throw new MissingFieldException(nameof(JWorld), "arbiters");
        var shards = table.GetType().GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(table);
        return shards as Dictionary<ArbiterKey, Arbiter>[] ?? throw new MissingFieldException(table.GetType().Name, "dictionaries");
    }

    /// <summary>Room for a body's contacts and connections: a ragdoll limb's peaks, or a lone body's.</summary>
    public static void ForBody(JBody body, bool jointed)
    {
        ContactsOf(body).EnsureCapacity(jointed ? LimbContacts : BodyContacts);
        int connections = jointed ? LimbConnections : BodyConnections;
        var list = ConnectionsOf(body);
        if (list.Capacity < connections) list.Capacity = connections;
    }

    /// <summary>Room for a static body's contacts with the dynamic shapes the world has room for.</summary>
    public static void ForStatic(JBody body, int room)
    {
        if (body.MotionType != MotionType.Static || body.Shapes.Count == 0) return;
        ContactsOf(body).EnsureCapacity(Math.Min(room * StaticContactsPerShape, StaticContactsPerSquareMetre * Footprint(body)));
    }

    /// <summary>
    /// Two contacts per solid shape of a body: a heap of ragdolls lying flat, each limb on the floor and on a
    /// neighbour, made about 1.6 at its peak (a trigger makes none).
    /// </summary>
    public static int ContactsFor(Rigidbody rb)
    {
        int count = 0;
        var colliders = rb.Attached;
        for (int i = 0; i < colliders.Count; i++) if (!colliders[i].IsTrigger) count += colliders[i].Shapes.Count;
        return 2 * count;
    }

    /// <summary>Room in the world's table, pool and lists of contacts for <paramref name="room"/> at once.</summary>
    public static void ForWorld(JWorld world, int room)
    {
        var shards = ArbiterShards(world);
        int live = 0;
        foreach (var shard in shards) live += shard.Count;
        foreach (var shard in shards) shard.EnsureCapacity(room / shards.Length * 3 / 2 + 8);
        var pool = ArbiterPoolOf(world);
        pool.EnsureCapacity(room);
        while (pool.Count + live < room) pool.Push(new Arbiter());
        DispatchedOf(world).EnsureCapacity(room / 2);
        RetiredOf(world).EnsureCapacity(room / 2);
        GrowBag(world, "deferredArbiters", room);
        GrowBag(world, "brokenArbiters", room);
    }

    /// <summary>Room for the shapes that move in one step and the islands that fall asleep in one, all of them.</summary>
    public static void ForStep(JWorld world)
    {
        GrowBag(world.DynamicTree, "movedProxies", (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(world.DynamicTree.Proxies.Count, 1)));
        SleepingIslandsOf(world).EnsureCapacity(world.Islands.Count);
    }

    /// <summary>
    /// A ragdoll is one island (its joints hold it together); ragdolls falling onto each other make theirs one, which
    /// splits again when they part, the part leaving taking an island from the pool. The islands of ragdolls are given
    /// room for a heap of four, and as many pooled islands as there are ragdolls room for two of the biggest.
    /// </summary>
    public static void ForIslands(JWorld world, List<Rigidbody> bodies)
    {
        float groups = 0f;
        int biggest = 0;
        foreach (var rb in bodies)
        {
            if (!rb.Jointed || rb.Body is not { } body) continue;
            var members = BodiesOf(body.Island);
            members.EnsureCapacity(HeapOfRagdolls * members.Count);
            biggest = Math.Max(biggest, members.Count);
            // Each member counts its share of one island.
            groups += 1f / members.Count;
        }
        int pooledWithRoom = (int)MathF.Ceiling(groups);
        foreach (var pooled in IslandPoolOf(world))
        {
            if (pooledWithRoom-- <= 0) break;
            BodiesOf(pooled).EnsureCapacity(2 * biggest);
        }
        // Splitting an island searches it from both sides, in queues and lists of this thread's, which steps the world.
        foreach (var name in s_searchLists)
        {
            var list = s_islandHelper?.GetProperty(name, BindingFlags.Static | BindingFlags.NonPublic)?.GetValue(null)
                ?? throw new MissingMemberException("IslandHelper", name);
            if (list is Queue<JBody> queue) queue.EnsureCapacity(HeapOfRagdolls * biggest);
            else if (list is List<JBody> visited) visited.EnsureCapacity(HeapOfRagdolls * biggest);
        }
    }

    static readonly Type? s_islandHelper = typeof(JWorld).Assembly.GetType("Jitter2.Collision.IslandHelper");
    static readonly string[] s_searchLists = ["LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight"];

    // The area a body covers seen from above, in whole square metres.
    static int Footprint(JBody body)
    {
        var box = body.Shapes[0].WorldBoundingBox;
        for (int i = 1; i < body.Shapes.Count; i++) box = Jitter2.LinearMath.JBoundingBox.CreateMerged(box, body.Shapes[i].WorldBoundingBox);
        double area = (double)(box.Max.X - box.Min.X) * (box.Max.Z - box.Min.Z);
        return (int)Math.Min(area + 1, int.MaxValue / 16);
    }
}
