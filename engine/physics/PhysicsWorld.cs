using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// The runtime's 3D physics world: one Jitter2 world, the components registered with it and the bookkeeping that
/// keeps the two in step. Components register when enabled and leave when disabled; the Jitter2 side is built
/// lazily (before each step and before queries), never while the world is stepping, so bodies and colliders can be
/// added and destroyed at any moment, contact moments included. The stages live in their own files:
/// registration, shapes (building the Jitter2 side), joints and the step.
/// </summary>
internal sealed partial class PhysicsWorld : IFrameSystem, IDisposable
{
    readonly Runtime _runtime;
    readonly List<Rigidbody> _bodies = new();
    readonly List<Collider> _staticColliders = new();
    readonly List<Collider> _dirtyColliders = new();
    readonly List<Rigidbody> _dirtyBodies = new();
    readonly List<Joint> _joints = new();
    readonly List<Joint> _dirtyJoints = new();
    readonly List<Collider> _scratchColliders = new();
    // Geometry given a velocity for this step, put back where it was placed after it.
    readonly List<Collider> _driven = new();
    // Colliders carried by a body on an ancestor object: re-parenting one elsewhere must move it to its new owner.
    readonly List<Collider> _childColliders = new();
    readonly HashSet<(ulong, ulong)> _ignoredPairs = new();
    readonly Action<Arbiter> _onBeginCollide, _onEndCollide;
    int _builtJoints;
    // Bodies whose shapes meet again the bodies a torn-down joint kept apart: their pairs are found anew before the step.
    readonly List<JBody> _refindPairs = new();
    // Bodies held by a joint that were awake at the last step: the joint solver settings apply only while there are any.
    int _awakeJointed;
    // Dynamic bodies awake at the last step: many of them and the step goes to the worker threads.
    int _awakeDynamic;
    bool _stepping, _disposed;
    int _appliedSubsteps = -1, _appliedIterations = -1, _appliedRelaxation = -1;

    PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        // Workers stay awake between steps while the world steps on them (a heap of ragdolls, a few seconds at a time):
        // waking them anew every step costs more than the step gains. Back on the calling thread they are paused.
        Jitter = new JWorld { ThreadModel = JWorld.ThreadModelType.Persistent };
        Contacts = new ContactTracker(this);
        var pairs = new PairFilter(this, PhysicsLayers.Of(runtime));
        Jitter.BroadPhaseFilter = pairs;
        Jitter.DynamicTree.Filter = pairs.MayMeet;
        _onBeginCollide = Contacts.OnBeginCollide;
        _onEndCollide = Contacts.OnEndCollide;
        runtime.AddSystem(FramePhase.PhysicsStep, this);
        runtime.AddSystem(FramePhase.Frame, this);
    }

    /// <summary>The world of the running engine, made on first use.</summary>
    public static PhysicsWorld Current
    {
        get
        {
            var rt = Runtime.Current;
            return rt.PhysicsService ??= rt.Keep(new PhysicsWorld(rt));
        }
    }

    public JWorld Jitter { get; }
    public ContactTracker Contacts { get; }
    public PhysicsSettings Settings { get; } = new();
    public int StepIndex { get; private set; }
    public bool Stepping => _stepping;
    public bool SteppedOnWorkers { get; private set; }
    // While a body's shapes leave the broad phase, every pair is let through so that all of theirs are dropped.
    bool _forgettingPairs;
    internal bool IgnoresPair(JBody a, JBody b) => !_forgettingPairs &&
        _ignoredPairs.Count != 0 && _ignoredPairs.Contains(a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId));
}
