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
/// added and destroyed at any moment, contact moments included.
/// </summary>
internal sealed class PhysicsWorld : IFrameSystem, IDisposable
{
    static PhysicsWorld? s_last;

    readonly Runtime _runtime;
    readonly List<Rigidbody> _bodies = new();
    readonly List<Collider> _staticColliders = new();
    readonly List<Collider> _dirtyColliders = new();
    readonly List<Rigidbody> _dirtyBodies = new();
    readonly List<Joint> _joints = new();
    readonly List<Joint> _dirtyJoints = new();
    readonly List<Collider> _scratchColliders = new();
    // Colliders carried by a body on an ancestor object: re-parenting one elsewhere must move it to its new owner.
    readonly List<Collider> _childColliders = new();
    readonly HashSet<(ulong, ulong)> _ignoredPairs = new();
    readonly Action<Arbiter> _onBeginCollide, _onEndCollide;
    int _builtJoints;
    bool _stepping, _disposed;
    int _appliedSubsteps = -1, _appliedIterations = -1, _appliedRelaxation = -1;

    PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        Jitter = new JWorld();
        Contacts = new ContactTracker(this);
        Jitter.BroadPhaseFilter = new PairFilter(this);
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
            var last = s_last;
            var rt = Runtime.Current;
            if (last != null && last._runtime == rt && !last._disposed) return last;
            var world = rt.TryGetService<PhysicsWorld>() ?? rt.GetService(() => new PhysicsWorld(rt));
            s_last = world;
            return world;
        }
    }

    public JWorld Jitter { get; }
    public ContactTracker Contacts { get; }
    public PhysicsSettings Settings { get; } = new();
    public int StepIndex { get; private set; }
    public bool Stepping => _stepping;
    internal bool IgnoresPair(JBody a, JBody b) =>
        _ignoredPairs.Count != 0 && _ignoredPairs.Contains(a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId));

    // ---- registration ----------------------------------------------------------------------------

    public void AddBody(Rigidbody rb)
    {
        if (rb.World == this) return;
        rb.World = this;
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
        if (_disposed) { rb.World = null; rb.Body = null; return; }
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
        int at = _bodies.Count;
        while (at > 0 && _bodies[at - 1].Depth > depth) at--;
        _bodies.Insert(at, rb);
    }

    // ---- building the Jitter2 side ----------------------------------------------------------------

    public void SyncIfIdle()
    {
        if (!_stepping && !_disposed) Sync();
    }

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
                Detach(c);
                Log.ErrorWith(c, "The collider of '{0}' cannot be built: {1}", c.SceneObject.Path, e);
            }
        }
        _dirtyColliders.Clear();

        for (int i = 0; i < _dirtyBodies.Count; i++)
        {
            var rb = _dirtyBodies[i];
            if (rb.Body == null || rb.World != this) continue;
            rb.Body.SetMassInertia(MathF.Max(rb.Mass, 1e-6f));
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
        rb.SeenVersion = t.Version;
        rb.KinematicMoving = false;
        rb.OnBodyCreated(body);
    }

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
        c.BuiltScale = scale;
        var owner = FindOwner(c);
        if (owner != null && owner.Body == null) CreateBody(owner);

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
            var bodyTurn = body.Orientation.ToQ();
            var inverse = Quaternion.Conjugate(bodyTurn);
            var relPosition = Vector3.Transform(shapePosition - body.Position.ToV(), inverse);
            var placed = ColliderShapes.Place(c, shape, relPosition, Quaternion.Normalize(inverse * shapeTurn));
            c.Shapes.Add(placed);
            c.Owner = owner;
            c.Body = body;
            owner.Attached.Add(c);
            if (owner.SceneObject != c.SceneObject) _childColliders.Add(c);
            body.AddShape(placed);
            owner.MassDirty = true;
            MarkBodyDirty(owner);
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
        c.StaticIndex = _staticColliders.Count;
        _staticColliders.Add(c);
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
            }
            owner.Attached.Remove(c);
            if (owner.SceneObject != c.SceneObject) _childColliders.Remove(c);
        }
        c.Shapes.Clear();
        c.Owner = null;
        c.Body = null;
    }

    // ---- joints -------------------------------------------------------------------------------------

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
        if (!j.EnableCollision && connected is not null)
        {
            j.IgnoredPair = Key(other, own.Body!);
            _ignoredPairs.Add(j.IgnoredPair.Value);
            other.ClearContactCache();
            own.Body!.ClearContactCache();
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
        }
    }

    static (ulong, ulong) Key(JBody a, JBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    // ---- the step -------------------------------------------------------------------------------------

    public void Run(FramePhase phase)
    {
        if (_disposed) return;
        if (phase == FramePhase.PhysicsStep) Step(_runtime.Clock.FixedDeltaTime);
        else if (phase == FramePhase.Frame) ShowSmoothedPoses();
    }

    public void Step(float dt)
    {
        if (dt <= 0f) return;
        // Static geometry that was moved is rebuilt where it now stands.
        for (int i = 0; i < _staticColliders.Count; i++)
        {
            var c = _staticColliders[i];
            if (c.Transform.Version != c.SeenVersion) MoveStatic(c);
        }
        for (int i = 0; i < _childColliders.Count; i++)
        {
            var c = _childColliders[i];
            if (c.Owner != null && !c.Transform.IsChildOf(c.Owner.Transform)) MarkColliderDirty(c);
        }
        Sync();
        ApplyWorldSettings();
        FollowTransforms(dt);

        StepIndex++;
        _stepping = true;
        try { Jitter.Step(dt, Settings.Multithreaded); }
        finally { _stepping = false; }

        WriteBack();
        CheckJointBreaks(dt);
        Contacts.Dispatch();
    }

    // Geometry carried by animation (a zombie's hit zones) moves every frame: its body is placed anew rather than
    // rebuilt, which would make new shapes and a new body each step. A change of scale still rebuilds it.
    void MoveStatic(Collider c)
    {
        var t = c.Transform;
        var body = c.StaticBody;
        if (body == null || c.Dirty || t.LossyScale != c.BuiltScale) { MarkColliderDirty(c); return; }
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        c.SeenVersion = t.Version;
    }

    void ApplyWorldSettings()
    {
        var s = Settings;
        var g = s.Gravity.ToJ();
        if (Jitter.Gravity.X != g.X || Jitter.Gravity.Y != g.Y || Jitter.Gravity.Z != g.Z) Jitter.Gravity = g;
        bool joints = _builtJoints > 0;
        int substeps = Math.Max(1, joints ? Math.Max(s.SubstepCount, s.JointSubstepCount) : s.SubstepCount);
        int iterations = Math.Max(1, joints ? Math.Max(s.SolverIterations, s.JointSolverIterations) : s.SolverIterations);
        int relaxation = Math.Max(0, s.RelaxationIterations);
        if (substeps != _appliedSubsteps) { Jitter.SubstepCount = substeps; _appliedSubsteps = substeps; }
        if (iterations != _appliedIterations || relaxation != _appliedRelaxation)
        {
            Jitter.SolverIterations = (iterations, relaxation);
            _appliedIterations = iterations;
            _appliedRelaxation = relaxation;
        }
        if (Jitter.AllowDeactivation != s.AllowSleeping) Jitter.AllowDeactivation = s.AllowSleeping;
    }

    // Kinematic bodies sweep to where their transforms are, so what they touch is pushed rather than overlapped;
    // a dynamic body whose transform was set from outside is moved there.
    void FollowTransforms(float dt)
    {
        float inv = 1f / dt;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body == null) continue;
            var t = rb.Transform;
            int v = t.Version;
            if (rb.IsKinematic)
            {
                if (v != rb.SeenVersion)
                {
                    rb.SeenVersion = v;
                    var targetPos = t.Position;
                    var targetRot = t.Rotation;
                    rb.KinematicTargetPosition = targetPos;
                    rb.KinematicTargetRotation = targetRot;
                    body.Velocity = ((targetPos - body.Position.ToV()) * inv).ToJ();
                    body.AngularVelocity = JitterMath.AngularVelocityBetween(body.Orientation.ToQ(), targetRot, dt).ToJ();
                    rb.KinematicMoving = true;
                }
                else if (rb.KinematicMoving)
                {
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    rb.KinematicMoving = false;
                }
            }
            else
            {
                if (v != rb.SeenVersion)
                {
                    rb.SeenVersion = v;
                    body.Position = t.Position.ToJ();
                    body.Orientation = t.Rotation.ToJ();
                    body.SetActivationState(true);
                    rb.HasStepPose = false;
                }
                if (rb.Interpolation != RigidbodyInterpolation.None)
                {
                    rb.PreviousPosition = body.Position.ToV();
                    rb.PreviousRotation = body.Orientation.ToQ();
                }
            }
        }
    }

    void WriteBack()
    {
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body;
            if (body == null) continue;
            if (rb.IsKinematic)
            {
                if (!rb.KinematicMoving) continue;
                body.Position = rb.KinematicTargetPosition.ToJ();
                body.Orientation = rb.KinematicTargetRotation.ToJ();
                continue;
            }
            if (!body.IsActive) continue;
            var position = body.Position.ToV();
            var rotation = body.Orientation.ToQ();
            rb.Transform.SetPositionAndRotation(position, rotation);
            if (rb.Interpolation != RigidbodyInterpolation.None)
            {
                rb.CurrentPosition = position;
                rb.CurrentRotation = rotation;
                rb.HasStepPose = true;
            }
        }
        // Read back the versions only after every body has been written, parents before children.
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Body == null || rb.IsKinematic || !rb.Body.IsActive) continue;
            rb.SeenVersion = rb.Transform.Version;
        }
    }

    // Between steps, smoothed bodies show a pose between (or beyond) their last two steps. The body itself stays
    // where the step left it; the versions read afterwards keep this from counting as a move from outside.
    void ShowSmoothedPoses()
    {
        var clock = _runtime.Clock;
        float dt = clock.FixedDeltaTime;
        if (dt <= 0f) return;
        float alpha = Math.Clamp((clock.GameTime - clock.FixedTime) / dt, 0f, 1f);
        bool any = false;
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Interpolation == RigidbodyInterpolation.None || !rb.HasStepPose || rb.IsKinematic || rb.Body is not { IsActive: true } body) continue;
            any = true;
            if (rb.Interpolation == RigidbodyInterpolation.Interpolate)
                rb.Transform.SetPositionAndRotation(
                    Vector3.Lerp(rb.PreviousPosition, rb.CurrentPosition, alpha),
                    Quaternion.Slerp(rb.PreviousRotation, rb.CurrentRotation, alpha));
            else
                rb.Transform.SetPositionAndRotation(rb.CurrentPosition + body.Velocity.ToV() * (alpha * dt), rb.CurrentRotation);
        }
        if (!any) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Body != null && !rb.IsKinematic && rb.Body.IsActive) rb.SeenVersion = rb.Transform.Version;
        }
    }

    void CheckJointBreaks(float dt)
    {
        if (_builtJoints == 0) return;
        float substepDt = dt / Math.Max(1, _appliedSubsteps);
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.ConstraintCount == 0 || j.Broken) continue;
            if (!float.IsFinite(j.BreakForce) && !float.IsFinite(j.BreakTorque)) continue;
            if (j.ShouldBreak(substepDt))
            {
                TearDown(j);
                j.Broken = true;
                EngineObject.Destroy(j);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _runtime.RemoveSystem(FramePhase.PhysicsStep, this);
        _runtime.RemoveSystem(FramePhase.Frame, this);
        Jitter.Dispose();
        if (s_last == this) s_last = null;
    }
}
