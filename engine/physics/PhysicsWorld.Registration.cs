using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine.Physics;

// Registration: components join the world when enabled and leave when disabled; nothing of Jitter2 is touched here.
internal sealed partial class PhysicsWorld
{
    public void AddBody(Rigidbody rb)
    {
        if (rb.World == this) return;
        rb.World = this;
        CollisionListeners.LookUp(rb.SceneObject);
        InsertByDepth(rb);
        MarkBodyDirty(rb);
        // Colliders below may now belong to this body instead of an ancestor's or the static world.
        _scratchColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(_scratchColliders);
        foreach (var c in _scratchColliders) if (c.World == this) MarkColliderDirty(c);
        _scratchColliders.Clear();
        foreach (var j in _joints) if (j.Involves(rb)) MarkJointDirty(j);
    }

    public void RemoveBody(Rigidbody rb)
    {
        if (rb.World != this) return;
        if (_disposed)
        {
            // Nothing to give back to a world that is gone, but the body may join another: it counts for nothing there yet.
            rb.World = null;
            rb.Body = null;
            (rb.ReservedContacts, rb.IslandShare, rb.RoomPending) = (0, 0, false);
            return;
        }
        foreach (var j in _joints) if (j.Involves(rb)) { TearDown(j); MarkJointDirty(j); }
        var body = rb.Body;
        if (body != null)
        {
            for (int i = rb.Attached.Count - 1; i >= 0; i--)
            {
                var c = rb.Attached[i];
                Detach(c);
                if (c.World == this) MarkColliderDirty(c);
            }
            Jitter.Remove(body);
            rb.Body = null;
            ReleaseRoom(rb);
        }
        rb.Attached.Clear();
        _bodies.Remove(rb);
        _dirtyBodies.Remove(rb);
        rb.World = null;
    }

    public void AddCollider(Collider c)
    {
        if (c.World == this) return;
        c.World = this;
        CollisionListeners.LookUp(c.SceneObject);
        MarkColliderDirty(c);
    }

    public void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        if (_disposed) { c.World = null; return; }
        Detach(c);
        if (c.Dirty) { _dirtyColliders.Remove(c); c.Dirty = false; }
        c.World = null;
    }

    public void AddJoint(Joint j)
    {
        if (j.World == this) return;
        j.World = this;
        _joints.Add(j);
        MarkJointDirty(j);
    }

    public void RemoveJoint(Joint j)
    {
        if (j.World != this) return;
        if (_disposed) { j.World = null; return; }
        TearDown(j);
        _joints.Remove(j);
        _dirtyJoints.Remove(j);
        j.Dirty = false;
        j.World = null;
    }

    public void MarkColliderDirty(Collider c)
    {
        if (c.Dirty) return;
        c.Dirty = true;
        _dirtyColliders.Add(c);
    }

    public void MarkBodyDirty(Rigidbody rb)
    {
        if (_dirtyBodies.Contains(rb)) return;
        _dirtyBodies.Add(rb);
    }

    public void MarkJointDirty(Joint j)
    {
        if (j.Dirty) return;
        j.Dirty = true;
        _dirtyJoints.Add(j);
    }

    // Parents come before their children so a bone's placement is written after the bone it hangs from.
    void InsertByDepth(Rigidbody rb)
    {
        int depth = 0;
        for (var t = rb.Transform.Parent; t != null; t = t.Parent) depth++;
        rb.Depth = depth;
        // Goes behind bodies of equal depth: with depths 0, 1, 1, 2, a new body of depth 1 lands
        // at index 3.
        int at = _bodies.Count;
        while (at > 0 && _bodies[at - 1].Depth > depth) at--;
        _bodies.Insert(at, rb);
    }
}
