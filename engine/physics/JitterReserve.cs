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
/// (looked up once; should an update of Jitter2 rename one, the physics tests with bodies fail on the missing field) and sized
/// as bodies join the world, at level load and spawn, where allocating is expected anyway.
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

    // The contact table is split in shards, and the lists of contacts made and broken in a step and of the shapes
    // that moved are bags: types Jitter2 keeps to itself, reached by reflection. The fields are looked up once.
    const BindingFlags Fields = BindingFlags.Instance | BindingFlags.NonPublic;
    static readonly FieldInfo s_arbiters = Field(typeof(JWorld), "arbiters");
    static readonly FieldInfo s_shards = Field(s_arbiters.FieldType, "dictionaries");
    static readonly Bag s_deferred = new(typeof(JWorld), "deferredArbiters"), s_broken = new(typeof(JWorld), "brokenArbiters"),
        s_moved = new(typeof(DynamicTree), "movedProxies");

    internal static FieldInfo Field(Type owner, string name) => owner.GetField(name, Fields) ?? throw new MissingFieldException(owner.Name, name);

    /// <summary>A bag's field and its array's: given a longer array, its contents kept.</summary>
    sealed class Bag(Type owner, string name)
    {
        readonly FieldInfo _bag = Field(owner, name);
        readonly FieldInfo _array = Field(Field(owner, name).FieldType, "array");

        public void Grow(object owner, int length)
        {
            var bag = _bag.GetValue(owner)!;
            var array = (Array)_array.GetValue(bag)!;
            if (array.Length >= length) return;
            var longer = Array.CreateInstance(array.GetType().GetElementType()!, length);
            Array.Copy(array, longer, array.Length);
            _array.SetValue(bag, longer);
        }
    }

    static Dictionary<ArbiterKey, Arbiter>[] ArbiterShards(JWorld world) =>
        s_shards.GetValue(s_arbiters.GetValue(world)) as Dictionary<ArbiterKey, Arbiter>[]
        ?? throw new MissingFieldException(s_arbiters.FieldType.Name, "dictionaries");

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
        s_deferred.Grow(world, room);
        s_broken.Grow(world, room);
    }

    /// <summary>Room for the shapes that move in one step and the islands that fall asleep in one, all of them.</summary>
    public static void ForStep(JWorld world)
    {
        s_moved.Grow(world.DynamicTree, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(world.DynamicTree.Proxies.Count, 1)));
        SleepingIslandsOf(world).EnsureCapacity(world.Islands.Count);
    }

    /// <summary>
    /// A ragdoll is one island (its joints hold it together); ragdolls falling onto each other make theirs one, which
    /// splits again when they part. A new ragdoll limb's island is given room for a heap of four; returns the
    /// island's number of bodies.
    /// </summary>
    public static int ForIsland(JBody body)
    {
        var members = BodiesOf(body.Island);
        members.EnsureCapacity(HeapOfRagdolls * members.Count);
        return members.Count;
    }

    /// <summary>
    /// A part leaving an island takes an island from the pool: as many pooled islands as there are ragdolls get room
    /// for two of the biggest. Splitting an island searches it from both sides, in queues and lists of the thread's
    /// that steps the world, given room for a heap of the biggest.
    /// </summary>
    public static void ForSplits(JWorld world, int ragdolls, int biggest)
    {
        foreach (var pooled in IslandPoolOf(world))
        {
            if (ragdolls-- <= 0) break;
            BodiesOf(pooled).EnsureCapacity(2 * biggest);
        }
        s_leftQueue().EnsureCapacity(HeapOfRagdolls * biggest);
        s_rightQueue().EnsureCapacity(HeapOfRagdolls * biggest);
        s_leftVisited().EnsureCapacity(HeapOfRagdolls * biggest);
        s_rightVisited().EnsureCapacity(HeapOfRagdolls * biggest);
    }

    static readonly Type s_islandHelper = typeof(JWorld).Assembly.GetType("Jitter2.Collision.IslandHelper")
        ?? throw new TypeLoadException("Jitter2 has no Jitter2.Collision.IslandHelper");
    static readonly Func<Queue<JBody>> s_leftQueue = Getter<Queue<JBody>>("LeftSearchQueue"), s_rightQueue = Getter<Queue<JBody>>("RightSearchQueue");
    static readonly Func<List<JBody>> s_leftVisited = Getter<List<JBody>>("VisitedBodiesLeft"), s_rightVisited = Getter<List<JBody>>("VisitedBodiesRight");

    static Func<T> Getter<T>(string name) =>
        s_islandHelper.GetProperty(name, BindingFlags.Static | BindingFlags.NonPublic)?.GetMethod?.CreateDelegate<Func<T>>()
        ?? throw new MissingMemberException(s_islandHelper.Name, name);

    // The area a body covers seen from above, in whole square metres.
    static int Footprint(JBody body)
    {
        var box = body.Shapes[0].WorldBoundingBox;
        for (int i = 1; i < body.Shapes.Count; i++) box = Jitter2.LinearMath.JBoundingBox.CreateMerged(box, body.Shapes[i].WorldBoundingBox);
        double area = (double)(box.Max.X - box.Min.X) * (box.Max.Z - box.Min.Z);
        return (int)Math.Min(area + 1, int.MaxValue / 16);
    }
}
