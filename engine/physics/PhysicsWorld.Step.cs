using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine.Physics;

// The step: settings applied, the Jitter2 world stepped, contact moments raised, poses written back and smoothed.
internal sealed partial class PhysicsWorld
{
    public void Run(FramePhase phase)
    {
        if (_disposed) return;
        if (phase == FramePhase.PhysicsStep) Step(_runtime.Clock.FixedDeltaTime);
        else if (phase == FramePhase.Frame) ShowSmoothedPoses();
    }

    public void Step(float dt)
    {
        if (dt <= 0f) return;
        PlaceMovedGeometry(dt);
        for (int i = 0; i < _childColliders.Count; i++)
        {
            var c = _childColliders[i];
            if (c.Owner != null && !c.Transform.IsChildOf(c.Owner.Transform)) MarkColliderDirty(c);
        }
        Sync();
        ReserveForBodies();
        if (_refindPairs.Count > 0) RefindPairs();
        FollowTransforms(dt);
        ApplyWorldSettings();

        StepIndex++;
        _stepping = true;
        SteppedOnWorkers = StepsOnWorkers();
        try { Jitter.Step(dt, SteppedOnWorkers); }
        finally { _stepping = false; }

        PutBackDrivenGeometry();
        WriteBack(dt);
        CheckJointBreaks(dt);
        Contacts.Dispatch();
    }

    // Geometry without a rigid body that moves (a zombie's hit zones, carried by its animation) is a kinematic body
    // placed exactly where its transform is, before the step, so that the step's contacts meet it there. It is given
    // the velocity of that move, which contacts feel and by which Jitter2 carries it on through the step; afterwards
    // it is put back, so queries find it where the game shows it. Jitter2 refits its broad-phase box at the end of
    // the step, re-inserting it in the tree only once it leaves its padded box (a static body placed anew is taken
    // out of the tree and put back on every move), and the padding grows along the velocity, so a zone that keeps
    // moving mostly stays inside. A box that left its padding between steps is re-inserted at once. A jump longer
    // than MaxDrivenStep is a placement, not a motion; a change of scale rebuilds the shapes; a moved mesh is
    // placed as a whole.
    const float MaxDrivenStep = 2f;

    void PlaceMovedGeometry(float dt)
    {
        _driven.Clear();
        var colliders = _staticColliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Transform.Version != c.SeenVersion) PlaceGeometry(c, dt);
            else if (c.HasVelocity) StopGeometry(c);
        }
    }

    /// <summary>Queries meet geometry that moved since the step (animation runs between steps) where it is now.</summary>
    internal void PlaceGeometryForQueries()
    {
        if (_stepping || _disposed) return;
        var colliders = _staticColliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            int v = c.Transform.Version;
            if (v == c.SeenVersion || v == c.QueryVersion) continue;
            c.QueryVersion = v;
            PlaceGeometry(c, 0f);
        }
    }

    // dt is the coming step's, or 0 between steps: the pose alone.
    void PlaceGeometry(Collider c, float dt)
    {
        var t = c.Transform;
        var body = c.StaticBody;
        if (body == null || c.Dirty || t.LossyScale != c.BuiltScale) { MarkColliderDirty(c); return; }
        var position = t.Position;
        var rotation = t.Rotation;
        if (dt > 0f) c.SeenVersion = t.Version;
        if (c is MeshCollider)
        {
            body.Position = position.ToJ();
            body.Orientation = rotation.ToJ();
            return;
        }
        if (body.MotionType == MotionType.Static) body.MotionType = MotionType.Kinematic;
        ref var data = ref body.Data;
        if (dt > 0f)
        {
            if (Vector3.DistanceSquared(position, c.PlacedPosition) <= MaxDrivenStep * MaxDrivenStep)
            {
                data.Velocity = ((position - c.PlacedPosition) * (1f / dt)).ToJ();
                data.AngularVelocity = JitterMath.AngularVelocityBetween(c.PlacedRotation, rotation, dt).ToJ();
                c.HasVelocity = true;
                _driven.Add(c);
            }
            else if (c.HasVelocity) StopGeometry(c);
            c.PlacedPosition = position;
            c.PlacedRotation = rotation;
            // Awake while it moves (a kinematic body only rests when still); once still it falls asleep.
            body.SetActivationState(true);
        }
        data.Position = position.ToJ();
        data.Orientation = rotation.ToJ();
        RefitGeometry(c);
    }

    static void StopGeometry(Collider c)
    {
        c.HasVelocity = false;
        if (c.StaticBody is not { } body || body.MotionType != MotionType.Kinematic) return;
        ref var data = ref body.Data;
        data.Velocity = JVector.Zero;
        data.AngularVelocity = JVector.Zero;
    }

    // After the step: moving geometry back where its transform put it, not where its velocity carried it.
    void PutBackDrivenGeometry()
    {
        for (int i = 0; i < _driven.Count; i++)
        {
            var c = _driven[i];
            if (c.StaticBody is not { } body || body.MotionType != MotionType.Kinematic) continue;
            ref var data = ref body.Data;
            data.Position = c.PlacedPosition.ToJ();
            data.Orientation = c.PlacedRotation.ToJ();
            RefitGeometry(c);
        }
        _driven.Clear();
    }

    // The shapes' boxes follow the pose written into the body; one that left its node's padded box is re-inserted.
    void RefitGeometry(Collider c)
    {
        var tree = Jitter.DynamicTree;
        var shapes = c.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            shape.UpdateWorldBoundingBox();
            if (!tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox)) tree.Update(shape);
        }
    }

    void ApplyWorldSettings()
    {
        var s = Settings;
        var g = s.Gravity.ToJ();
        if (Jitter.Gravity.X != g.X || Jitter.Gravity.Y != g.Y || Jitter.Gravity.Z != g.Z) Jitter.Gravity = g;
        bool joints = _builtJoints > 0 && _awakeJointed > 0;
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
        int awakeJointed = 0, awakeDynamic = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body == null) continue;
            if (body.IsActive)
            {
                if (rb.Jointed) awakeJointed++;
                if (!rb.IsKinematic) awakeDynamic++;
            }
            var t = rb.Transform;
            int v = t.Version;
            if (rb.IsKinematic)
            {
                if (v != rb.SeenVersion)
                {
                    rb.SeenVersion = v;
                    var targetRot = t.Rotation;
                    var targetPos = rb.BodyPosition(t.Position, targetRot);
                    rb.KinematicTargetOrigin = t.Position;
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
                    var rotation = t.Rotation;
                    body.Position = rb.BodyPosition(t.Position, rotation).ToJ();
                    body.Orientation = rotation.ToJ();
                    body.SetActivationState(true);
                    rb.HasStepPose = false;
                }
                if (rb.Interpolation != RigidbodyInterpolation.None)
                {
                    rb.PreviousRotation = body.Orientation.ToQ();
                    rb.PreviousPosition = rb.OriginOf(body.Position.ToV(), rb.PreviousRotation);
                }
            }
        }
        _awakeJointed = awakeJointed;
        _awakeDynamic = awakeDynamic;
    }

    // Jitter2's worker threads are shared by the process; their number is set here, between steps, when it differs.
    bool StepsOnWorkers()
    {
        var s = Settings;
        bool many = s.MultithreadedFromAwakeBodies > 0 && _awakeDynamic >= s.MultithreadedFromAwakeBodies;
        if (!s.Multithreaded && !many) return false;
        int threads = Math.Max(1, s.WorkerThreads);
        var pool = Jitter2.Parallelization.ThreadPool.Instance;
        if (pool.ThreadCount != threads) pool.ChangeThreadCount(threads);
        if (threads <= 1) return false;
        ReserveOnThreads(threads);
        return true;
    }

    void WriteBack(float dt)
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
                body.Position = rb.BodyPosition(rb.KinematicTargetOrigin, rb.KinematicTargetRotation).ToJ();
                body.Orientation = rb.KinematicTargetRotation.ToJ();
                continue;
            }
            if (!body.IsActive) continue;
            var rotation = body.Orientation.ToQ();
            var position = rb.OriginOf(body.Position.ToV(), rotation);
            if (!IsFinite(position) || !IsFinite(rotation) || !IsFinite(body.Velocity.ToV()) || !IsFinite(body.AngularVelocity.ToV()))
            {
                PutToRest(rb, body, position);
                continue;
            }
            rb.Transform.SetPositionAndRotation(position, rotation);
            if (rb.Jointed) Settle(rb, body, dt);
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

    // A jointed body that lies slow against something settles a little more each step. A twitch (a limb trembling
    // against its limit and the floor) unsettles it as gradually; a push of more than twice the settling speeds
    // lets it go at once.
    void Settle(Rigidbody rb, JBody body, float dt)
    {
        var s = Settings;
        float speed = s.JointSettleSpeed, spin = s.JointSettleAngularSpeed;
        float v2 = body.Velocity.LengthSquared(), w2 = body.AngularVelocity.LengthSquared();
        float rate = dt / MathF.Max(s.JointSettleTime, 1e-3f);
        float settled;
        if (v2 > 4f * speed * speed || w2 > 4f * spin * spin) settled = 0f;
        else if (v2 < speed * speed && w2 < spin * spin && body.Contacts.Count > 0) settled = MathF.Min(1f, rb.Settled + rate);
        else settled = MathF.Max(0f, rb.Settled - rate);
        if (settled == rb.Settled) return;
        rb.Settled = settled;
        rb.ApplyDrag(body, dt);
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    // A body the step made non-finite goes back to its last pose, still and asleep, and is told once: left alone,
    // it would write NaN into its transform and every frame after would fail on it.
    void PutToRest(Rigidbody rb, JBody body, Vector3 badPosition)
    {
        if (!rb.NonFiniteReported)
        {
            rb.NonFiniteReported = true;
            Log.ErrorWith(rb, "Rigidbody {0}: physics step {1} made its motion non-finite (position {2}); it is put to rest at its last pose.",
                rb.SceneObject?.Path ?? rb.Name, StepIndex, badPosition);
        }
        var rotation = rb.Transform.Rotation;
        body.Position = rb.BodyPosition(rb.Transform.Position, rotation).ToJ();
        body.Orientation = rotation.ToJ();
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.SetActivationState(false);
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
    }
}
