/*
 * Turns the changes queued in the dirty lists into Jitter2 bodies, shapes and joints. For each
 * dirty collider, Sync undoes the old build with Detach and makes a new one with Attach, which
 * either adds a shape to the body of the nearest Rigidbody above or gives the collider a static
 * body of its own. Both ways queue the result for ReserveForBodies, which Step calls right after
 * Sync.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine.Physics;

// Building the Jitter2 side: bodies and the shapes of their colliders, made and mended lazily between steps.
internal sealed partial class PhysicsWorld
{
    public void SyncIfIdle()
    {
        if (!_stepping && !_disposed) Sync();
    }

    /// <summary>
    /// Bodies come first so colliders have something to attach to, mass follows the colliders that
    /// change it, and joints come last. _dirtyBodies is cleared only after the mass pass because
    /// Attach and Detach add owners to it during the collider pass.
    /// </summary>
    public void Sync()
    {
        if (_stepping || _disposed) return;
        if (_dirtyBodies.Count == 0 && _dirtyColliders.Count == 0 && _dirtyJoints.Count == 0) return;

        for (int i = 0; i < _dirtyBodies.Count; i++)
        {
            var rb = _dirtyBodies[i];
            if (rb.World == this && rb.Body == null) CreateBody(rb);
        }

        for (int i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            c.Dirty = false;
            if (c.World != this) continue;
            Detach(c);
            if (!c.IsAlive) continue;
            // One collider that cannot be built must not keep the rest of the world from stepping.
            try { Attach(c); }
            catch (Exception e)
            {
                // Attach may have made a static body before it threw; this takes it out again. The
                // collider is no longer dirty, so it is tried again only once something marks it.
                Detach(c);
                Log.ErrorWith(c, "The collider of '{0}' cannot be built: {1}", c.SceneObject.Path, e);
            }
        }
        _dirtyColliders.Clear();

        for (int i = 0; i < _dirtyBodies.Count; i++)
        {
            var rb = _dirtyBodies[i];
            if (rb.Body == null || rb.World != this) continue;
            ApplyMass(rb, rb.Body);
            // CreateBody sets the motion type only at creation; a body turned kinematic since then
            // gets it here.
            if (rb.IsKinematic) rb.Body.MotionType = MotionType.Kinematic;
            rb.MassDirty = false;
        }
        _dirtyBodies.Clear();

        for (int i = 0; i < _dirtyJoints.Count; i++)
        {
            var j = _dirtyJoints[i];
            j.Dirty = false;
            if (j.World != this) continue;
            TearDown(j);
            Build(j);
        }
        _dirtyJoints.Clear();
    }

    void CreateBody(Rigidbody rb)
    {
        var t = rb.Transform;
        var body = Jitter.CreateRigidBody();
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.Tag = rb;
        body.BeginCollide += _onBeginCollide;
        body.EndCollide += _onEndCollide;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Its colliders are placed from the transform's origin; the centre of mass is found once they are on.
        rb.LocalCenterOfMass = Vector3.Zero;
        // The pose was just copied, so FollowTransforms must not take this version for a move from
        // outside.
        rb.SeenVersion = t.Version;
        rb.KinematicMoving = false;
        rb.OnBodyCreated(body);
        NeedsRoom(rb);
    }

    /// <summary>
    /// Walks up from the collider's own object; the first living Rigidbody registered in this world
    /// wins, and one outside it is passed over. Null means the collider becomes static geometry.
    /// </summary>
    Rigidbody? FindOwner(Collider c)
    {
        if (c.IsStaticOnly) return null;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody rb && rb.IsAlive && rb.World == this) return rb;
        }
        return null;
    }

    void Attach(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        // The scale is built into the shapes, so PlaceGeometry compares against this and asks for
        // a rebuild when it differs.
        c.BuiltScale = scale;
        var owner = FindOwner(c);
        if (owner != null && owner.Body == null) CreateBody(owner);

        // A mesh gets a static body even beneath a Rigidbody: the owner found above is not used.
        if (c is MeshCollider mesh)
        {
            var tris = mesh.CreateMesh(scale);
            if (tris == null) return;
            var body = NewStaticBody(c);
            for (int i = 0; i < tris.Indices.Length; i++)
            {
                var tri = new ColliderTriangle(c, tris, i);
                c.Shapes.Add(tri);
            }
            // Triangles have no mass; a static body needs none.
            body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            return;
        }

        var shape = c.CreateShape(scale, out var offset, out var localTurn);
        if (shape == null) return;
        var shapeTurn = t.Rotation * localTurn;
        var shapePosition = t.Position + Vector3.Transform(offset, t.Rotation);

        if (owner != null)
        {
            var body = owner.Body!;
            // The shape's world pose is turned into the body's frame. With the body at (10,0,0)
            // turned 90 degrees about Y, a shape at (10,0,-2) lands at (2,0,0).
            var bodyTurn = body.Orientation.ToQ();
            var inverse = Quaternion.Conjugate(bodyTurn);
            var relPosition = Vector3.Transform(shapePosition - body.Position.ToV(), inverse);
            var placed = ColliderShapes.Place(c, shape, relPosition, Quaternion.Normalize(inverse * shapeTurn));
            c.Shapes.Add(placed);
            c.Owner = owner;
            c.Body = body;
            owner.Attached.Add(c);
            // A collider on another object can be moved out from under its owner; Step checks this
            // list for that and marks such colliders dirty.
            if (owner.SceneObject != c.SceneObject) _childColliders.Add(c);
            body.AddShape(placed);
            owner.MassDirty = true;
            MarkBodyDirty(owner);
            NeedsRoom(owner);
            c.Generation++;
        }
        else
        {
            var body = NewStaticBody(c);
            var placed = ColliderShapes.Place(c, shape, offset, localTurn);
            c.Shapes.Add(placed);
            body.AddShape(placed, MassInertiaUpdateMode.Preserve);
        }
    }

    JBody NewStaticBody(Collider c)
    {
        var t = c.Transform;
        var body = Jitter.CreateRigidBody();
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        body.BeginCollide += _onBeginCollide;
        body.EndCollide += _onEndCollide;
        c.StaticBody = body;
        c.Body = body;
        c.SeenVersion = t.Version;
        // PlaceGeometry measures the next move, and so the velocity, from this pose.
        c.PlacedPosition = t.Position;
        c.PlacedRotation = t.Rotation;
        c.HasVelocity = false;
        c.StaticIndex = _staticColliders.Count;
        _staticColliders.Add(c);
        _unreservedStatics.Add(c);
        c.Generation++;
        return body;
    }

    // Takes a collider's shapes out of the Jitter2 world. Its contacts end without exit moments.
    void Detach(Collider c)
    {
        if (c.Shapes.Count == 0 && c.StaticBody == null && c.Owner == null) return;
        Contacts.DropCollider(c);
        c.Generation++;
        if (c.StaticBody != null)
        {
            Jitter.Remove(c.StaticBody);
            // The last entry fills the gap, so removal shifts nothing: taking out index 1 of 5
            // moves entry 4 to 1 and updates its StaticIndex. When the collider is itself last, it
            // is rewritten in place, so its index is reset to -1 only afterwards.
            int i = c.StaticIndex;
            int last = _staticColliders.Count - 1;
            if (i >= 0 && i <= last)
            {
                var moved = _staticColliders[last];
                _staticColliders[i] = moved;
                moved.StaticIndex = i;
                _staticColliders.RemoveAt(last);
            }
            c.StaticBody = null;
            c.StaticIndex = -1;
        }
        else if (c.Owner != null)
        {
            var owner = c.Owner;
            if (owner.Body != null)
            {
                foreach (var s in c.Shapes) owner.Body.RemoveShape(s);
                owner.MassDirty = true;
                MarkBodyDirty(owner);
                NeedsRoom(owner);
            }
            // RemoveBody walks Attached from the end because this shrinks it.
            owner.Attached.Remove(c);
            if (owner.SceneObject != c.SceneObject) _childColliders.Remove(c);
        }
        c.Shapes.Clear();
        c.Owner = null;
        c.Body = null;
    }
}
