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
/// Jitter2 keeps for each body the set of its contacts and the list of the bodies it touches or is joined to, and
/// for the world a table and a pool of contacts; each grows only when it overflows and then stays at its peak, so
/// left alone they grow during the first falls of a level, a few hundred bytes at a time. Jitter2 2.13 gives no
/// way to size them, so they are reached by name (a test fails if an update of Jitter2 renames them) and sized
/// whenever bodies join the world, at level load and spawn, where allocating is expected anyway.
/// </summary>
internal static class JitterReserve
{
    // Room per body, from the peaks of the stress scenes: a ragdoll limb touched up to 17 others at once and held 32
    // connections (a joint or a contact each); a lone body 7 and 16.
    const int LimbContacts = 17, LimbConnections = 32, BodyContacts = 7, BodyConnections = 8;
    // A static body may meet every dynamic shape (the rounding up leaves room for a shape on two triangles of a mesh),
    // but no more than a crowd lying on it packs into its footprint.
    const int StaticContactsPerShape = 1, StaticContactsPerSquareMetre = 4;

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

    // The contact table is split in shards of a type Jitter2 keeps to itself: reached by reflection, rarely.
    static readonly FieldInfo? s_arbiters = typeof(JWorld).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic);

    static Dictionary<ArbiterKey, Arbiter>[] ArbiterShards(JWorld world)
    {
        var table = s_arbiters?.GetValue(world) ?? throw new MissingFieldException(nameof(JWorld), "arbiters");
        var shards = table.GetType().GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(table);
        return shards as Dictionary<ArbiterKey, Arbiter>[] ?? throw new MissingFieldException(table.GetType().Name, "dictionaries");
    }

    /// <summary>
    /// Sizes the bookkeeping of every body in the world and of the world itself for the bodies it now holds, and
    /// returns the room made for contacts (two per solid dynamic shape, rounded up; 0 for a world without bodies).
    /// </summary>
    public static int Make(JWorld world)
    {
        int shapes = 0, bodies = 0;
        foreach (var body in world.RigidBodies.Elements)
        {
            if (body.Tag is not Rigidbody rb) continue;
            bodies++;
            shapes += SolidShapes(rb);
            ContactsOf(body).EnsureCapacity(rb.Jointed ? LimbContacts : BodyContacts);
            var connections = ConnectionsOf(body);
            if (connections.Capacity < (rb.Jointed ? LimbConnections : BodyConnections)) connections.Capacity = rb.Jointed ? LimbConnections : BodyConnections;
        }
        if (bodies == 0) return 0;

        // Two contacts per solid shape: a heap of ragdolls lying flat, each limb on the floor and on a neighbour, made
        // about 1.6 at its peak (a trigger makes none). Rounded up so that bodies joining one by one do not make room
        // anew every time.
        int room = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(2 * shapes, 64));
        foreach (var body in world.RigidBodies.Elements)
            if (body.MotionType == MotionType.Static && body.Tag is Collider && body.Shapes.Count > 0)
                ContactsOf(body).EnsureCapacity(Math.Min(room * StaticContactsPerShape, StaticContactsPerSquareMetre * Footprint(body)));

        var shards = ArbiterShards(world);
        int live = 0;
        foreach (var shard in shards) live += shard.Count;
        foreach (var shard in shards) shard.EnsureCapacity(room / shards.Length * 3 / 2 + 8);
        var pool = ArbiterPoolOf(world);
        pool.EnsureCapacity(room);
        while (pool.Count + live < room) pool.Push(new Arbiter());
        DispatchedOf(world).EnsureCapacity(room / 2);
        RetiredOf(world).EnsureCapacity(room / 2);
        SleepingIslandsOf(world).EnsureCapacity(bodies);
        return room;
    }

    static int SolidShapes(Rigidbody rb)
    {
        int count = 0;
        var colliders = rb.Attached;
        for (int i = 0; i < colliders.Count; i++) if (!colliders[i].IsTrigger) count += colliders[i].Shapes.Count;
        return count;
    }

    // The area a body covers seen from above, in whole square metres.
    static int Footprint(JBody body)
    {
        var box = body.Shapes[0].WorldBoundingBox;
        for (int i = 1; i < body.Shapes.Count; i++) box = Jitter2.LinearMath.JBoundingBox.CreateMerged(box, body.Shapes[i].WorldBoundingBox);
        double area = (double)(box.Max.X - box.Min.X) * (box.Max.Z - box.Min.Z);
        return (int)Math.Min(area + 1, int.MaxValue / 16);
    }
}
