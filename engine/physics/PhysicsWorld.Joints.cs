using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine.Physics;

// Joints: their constraints, and the collision pairs a joint switches off.
internal sealed partial class PhysicsWorld
{
    void Build(Joint j)
    {
        if (!j.IsAlive || j.Broken) return;
        var own = j.GetComponent<Rigidbody>();
        if (own == null || own.World != this) return;
        if (own.Body == null) CreateBody(own);
        JBody other;
        var connected = j.ConnectedBody;
        if (connected is not null)
        {
            if (!connected.IsAlive || connected.World != this) return;
            if (connected.Body == null) CreateBody(connected);
            other = connected.Body!;
        }
        else other = Jitter.NullBody;

        j.Own = own;
        j.Build(Jitter, other, own.Body!);
        if (j.ConstraintCount > 0) _builtJoints++;
        // The joint made the two bodies' islands one.
        NeedsRoom(own);
        if (connected is not null) NeedsRoom(connected);
        SleepsLikeJointed(own.Body!);
        if (connected is not null) SleepsLikeJointed(other);
        if (!j.EnableCollision && connected is not null)
        {
            j.IgnoredPair = Key(other, own.Body!);
            _ignoredPairs.Add(j.IgnoredPair.Value);
            other.ClearContactCache();
            own.Body!.ClearContactCache();
            ForgetPairs(own.Body!);
        }
    }

    // The broad phase keeps the pairs it found when the body's shapes were attached, the two joined bodies' among
    // them. Taken out of the tree with every pair let through and put back with the joint's pair kept out, the body's
    // shapes drop that pair from its set.
    void ForgetPairs(JBody body)
    {
        var tree = Jitter.DynamicTree;
        var shapes = body.Shapes;
        _forgettingPairs = true;
        try { for (int i = 0; i < shapes.Count; i++) tree.RemoveProxy(shapes[i]); }
        finally { _forgettingPairs = false; }
        for (int i = 0; i < shapes.Count; i++) tree.AddProxy(shapes[i], body.IsActive);
    }

    // Bodies a torn-down joint kept apart meet again: their shapes go back through the broad phase before the next
    // step, which finds their pair anew.
    void RefindPairs()
    {
        var tree = Jitter.DynamicTree;
        foreach (var body in _refindPairs)
        {
            if (!Jitter.RigidBodies.Contains(body)) continue;
            var shapes = body.Shapes;
            for (int i = 0; i < shapes.Count; i++) tree.Update(shapes[i]);
        }
        _refindPairs.Clear();
    }

    // A chain of joined bodies (a ragdoll) never stops trembling quite as still as a lone body: it may fall asleep
    // a little faster and a little sooner, and costs nothing once it lies still.
    void SleepsLikeJointed(JBody body)
    {
        var s = Settings;
        body.DeactivationTime = TimeSpan.FromSeconds(s.JointSleepTime);
        body.DeactivationThreshold = (s.JointSleepAngularSpeed, s.JointSleepSpeed);
        if (body.Tag is Rigidbody rb && !rb.Jointed)
        {
            rb.Jointed = true;
            rb.ApplySettings();
        }
    }

    void TearDown(Joint j)
    {
        if (j.ConstraintCount > 0) _builtJoints--;
        j.RemoveConstraints(Jitter);
        if (j.IgnoredPair is { } pair)
        {
            _ignoredPairs.Remove(pair);
            j.IgnoredPair = null;
            if (j.Own?.Body is { } own) _refindPairs.Add(own);
        }
    }

    static (ulong, ulong) Key(JBody a, JBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);
}
