using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

// Room in Jitter2's bookkeeping (see JitterReserve) made before new bodies move: each new body's own, its island's,
// and the world's once the room for contacts the bodies need grows. Running totals stand for the whole world, so a
// projectile joining a world of a thousand bodies costs only its own sizing.
internal sealed partial class PhysicsWorld
{
    // Bodies built, reshaped or joined since the last step, and static colliders built: their room is made before it.
    readonly List<Rigidbody> _unreservedBodies = new();
    readonly List<Collider> _unreservedStatics = new();
    // Contacts the bodies in the world need room for, and the room the world was last sized for (a power of two).
    int _reservedContacts, _reservedRoom;
    // Ragdolls in the world (each limb counts its share of its island) and the biggest island of one, in bodies.
    double _ragdollIslands;
    int _biggestRagdollIsland;
    // Bodies in the Jitter2 world at the last sizing: one that left put its island back in the pool.
    int _reservedForBodies;
    // The threads and the contacts or joints the worker threads were last given room for.
    int _threadsReserved, _reservedOnThreads;

    void NeedsRoom(Rigidbody rb)
    {
        if (rb.RoomPending) return;
        rb.RoomPending = true;
        _unreservedBodies.Add(rb);
    }

    // A body leaving the world gives back what it counted for.
    void ReleaseRoom(Rigidbody rb)
    {
        _reservedContacts -= rb.ReservedContacts;
        _ragdollIslands -= rb.IslandShare;
        rb.ReservedContacts = 0;
        rb.IslandShare = 0;
    }

    void ReserveForBodies()
    {
        int count = Jitter.RigidBodies.Count;
        if (_unreservedBodies.Count == 0 && _unreservedStatics.Count == 0 && count == _reservedForBodies) return;
        _reservedForBodies = count;
        foreach (var rb in _unreservedBodies)
        {
            rb.RoomPending = false;
            if (rb.Body is not { } body || rb.World != this) continue;
            JitterReserve.ForBody(body, rb.Jointed);
            int contacts = JitterReserve.ContactsFor(rb);
            _reservedContacts += contacts - rb.ReservedContacts;
            rb.ReservedContacts = contacts;
            if (!rb.Jointed) continue;
            int members = JitterReserve.ForIsland(body);
            _biggestRagdollIsland = Math.Max(_biggestRagdollIsland, members);
            double share = 1.0 / members;
            _ragdollIslands += share - rb.IslandShare;
            rb.IslandShare = share;
        }
        _unreservedBodies.Clear();
        if (_reservedContacts <= 0) { _unreservedStatics.Clear(); return; }

        // Rounded up so that bodies joining one by one do not make room anew every time.
        int room = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(_reservedContacts, 64));
        bool grown = room > _reservedRoom;
        // Static colliders are sized for the room: every one when it grows, else only those new since.
        var statics = grown ? _staticColliders : _unreservedStatics;
        foreach (var c in statics) if (c.StaticBody is { } body) JitterReserve.ForStatic(body, room);
        _unreservedStatics.Clear();
        if (grown)
        {
            _reservedRoom = room;
            JitterReserve.ForWorld(Jitter, room);
            // As many pairs of colliders in touch as contacts, at most: a limb is one shape.
            Contacts.Reserve(room);
        }
        JitterReserve.ForStep(Jitter);
        JitterReserve.ForSplits(Jitter, (int)Math.Ceiling(_ragdollIslands - 1e-6), _biggestRagdollIsland);
    }

    // Before a step on the workers: their room, made again once the room for contacts grew, joints were added or the
    // number of threads changed (see JitterThreads).
    void ReserveOnThreads(int threads)
    {
        var data = Jitter.RawData;
        int items = Math.Max(_reservedRoom, Math.Max(data.Constraints.Length, data.SmallConstraints.Length));
        if (threads == _threadsReserved && items <= _reservedOnThreads) return;
        _threadsReserved = threads;
        _reservedOnThreads = items;
        JitterThreads.Reserve(Jitter, threads, items);
    }
}
