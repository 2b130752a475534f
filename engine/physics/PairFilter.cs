using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Decides, for every pair of shapes whose boxes overlap, whether Jitter2 should make contacts. Layers that the
/// matrix separates are dropped here (bodies joined with collision off earlier, in the broad phase). Triggers are
/// also handled here rather than in the narrow phase, which Jitter2 only runs when one side is dynamic and would miss
/// a kinematic mover: the pair is tested for overlap, noted for entry and exit, and never becomes a contact.
/// May run on worker threads when the world steps multithreaded.
/// </summary>
internal sealed class PairFilter : IBroadPhaseFilter
{
    readonly PhysicsWorld _world;
    readonly PhysicsLayers.Table _layers;

    public PairFilter(PhysicsWorld world, PhysicsLayers.Table layers)
    {
        _world = world;
        _layers = layers;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB) return true;
        if (shapeA is not IColliderShape ownerA || shapeB is not IColliderShape ownerB) return true;
        var a = ownerA.Collider;
        var b = ownerB.Collider;
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        if (bodyA == bodyB) return false;
        if (!_layers.Collide(a.SceneObject.Layer, b.SceneObject.Layer)) return false;
        // Bodies a joint keeps apart never get here: the broad phase's own test (below) has dropped them already.
        // Jitter2 makes contacts only where one side is dynamic; the other pairs stop here, before its narrow phase.
        if (!a.IsTrigger && !b.IsTrigger) return bodyA.MotionType == MotionType.Dynamic || bodyB.MotionType == MotionType.Dynamic;

        // Level geometry meets no trigger of level geometry, standing or carried by animation.
        if (IsGeometry(bodyA) && IsGeometry(bodyB)) return false;
        var posA = bodyA.Position;
        var posB = bodyB.Position;
        var turnA = bodyA.Orientation;
        var turnB = bodyB.Orientation;
        if (NarrowPhase.Overlap(in shapeA, in shapeB, in turnA, in turnB, in posA, in posB))
            _world.Contacts.NoteTriggerOverlap(a, b);
        return false;
    }

    /// <summary>
    /// The broad phase's own test, when two boxes first overlap: pairs that can never meet are kept out of its pair
    /// set altogether, so it stays small and the step does not visit them. Only what a pair cannot lose without its
    /// shapes being rebuilt or looked at again is tested here: shapes of one body, two pieces of geometry (standing or
    /// carried by animation, which neither collide nor trigger each other), and two bodies a joint keeps apart (the
    /// limbs of a ragdoll, a fifth of its pairs), whose shapes are looked at again when the joint goes.
    /// </summary>
    internal bool MayMeet(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB) return true;
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        return bodyA != bodyB && !(IsGeometry(bodyA) && IsGeometry(bodyB)) && !_world.IgnoresPair(bodyA, bodyB);
    }

    /// <summary>A body made for a collider without a rigid body: static, or kinematic while animation carries it.</summary>
    internal static bool IsGeometry(RigidBody body) => body.Tag is Collider;
}
