using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Puts its scene object under the physics world's control. A dynamic body moves by forces and contacts and writes
/// its placement back to the transform after each step; a kinematic body follows its transform and pushes dynamic
/// bodies out of its way. The colliders on this object and its descendants (up to the next rigid body) are its shape.
/// </summary>
public sealed class Rigidbody : Component
{
    [EditorSet] float m_Mass = 1f;
    [EditorSet] float m_Drag;
    [EditorSet] float m_AngularDrag = 0.05f;
    [EditorSet] bool m_UseGravity = true;
    [EditorSet] bool m_IsKinematic;
    [EditorSet] RigidbodyInterpolation m_Interpolation;
    [EditorSet] CollisionDetectionMode m_CollisionDetectionMode;
    [EditorSet] RigidbodyConstraints m_Constraints;

    internal JBody? Body;
    internal PhysicsWorld? World;
    internal int SeenVersion = -1;
    internal bool KinematicMoving;
    // Where a kinematic body's transform was last moved to (its origin, not its centre of mass: the centre may move
    // again, as colliders change, before the body gets there).
    internal Vector3 KinematicTargetOrigin;
    internal Quaternion KinematicTargetRotation = Quaternion.Identity;
    internal bool MassDirty;
    // The body's pose before and after the last step, for drawing between steps.
    internal Vector3 PreviousPosition, CurrentPosition;
    internal Quaternion PreviousRotation = Quaternion.Identity, CurrentRotation = Quaternion.Identity;
    internal bool HasStepPose;
    internal int Depth;
    internal readonly List<Collider> Attached = new(2);
    // Where the body's mass is centred, from its transform's origin in the transform's (unscaled) axes. The Jitter2
    // body sits there, as Jitter2 takes a body's position for its centre of mass: a limb whose collider hangs below
    // its joint then swings under its own weight and turns about its middle, as a limb does.
    internal Vector3 LocalCenterOfMass;

    /// <summary>Where the Jitter2 body sits for a transform placed at <paramref name="origin"/>, turned by <paramref name="rotation"/>.</summary>
    internal Vector3 BodyPosition(Vector3 origin, Quaternion rotation) =>
        LocalCenterOfMass == Vector3.Zero ? origin : origin + Vector3.Transform(LocalCenterOfMass, rotation);

    /// <summary>Where the transform's origin is for the Jitter2 body at <paramref name="position"/>, turned by <paramref name="rotation"/>.</summary>
    internal Vector3 OriginOf(Vector3 position, Quaternion rotation) =>
        LocalCenterOfMass == Vector3.Zero ? position : position - Vector3.Transform(LocalCenterOfMass, rotation);

    // Velocity set before the body exists is handed over when it is made.
    Vector3 _pendingVelocity, _pendingAngularVelocity;

    public float Mass
    {
        get => m_Mass;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, $"Mass of '{SceneObject?.Path}' must be positive.");
            m_Mass = value;
            MassDirty = true;
            World?.MarkBodyDirty(this);
        }
    }

    public float Drag { get => m_Drag; set { m_Drag = MathF.Max(0f, value); ApplySettings(); } }
    public float AngularDrag { get => m_AngularDrag; set { m_AngularDrag = MathF.Max(0f, value); ApplySettings(); } }
    public bool UseGravity { get => m_UseGravity; set { m_UseGravity = value; ApplySettings(); } }
    /// <summary>
    /// Interpolate shows the body between its last two steps' poses, one step behind but smooth when frames and steps
    /// do not line up; Extrapolate carries the last pose forward by the body's velocity. The transform shows that pose
    /// from the every-frame point until the next step.
    /// </summary>
    public RigidbodyInterpolation Interpolation { get => m_Interpolation; set { m_Interpolation = value; HasStepPose = false; } }
    public CollisionDetectionMode CollisionDetectionMode { get => m_CollisionDetectionMode; set { m_CollisionDetectionMode = value; ApplySettings(); } }
    public RigidbodyConstraints Constraints { get => m_Constraints; set { m_Constraints = value; ApplySettings(); } }

    public bool FreezeRotation
    {
        get => (m_Constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? m_Constraints | RigidbodyConstraints.FreezeRotation : m_Constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>A kinematic body follows its transform; switching back to dynamic lets it fall from where it is.</summary>
    public bool IsKinematic
    {
        get => m_IsKinematic;
        set
        {
            if (m_IsKinematic == value) return;
            m_IsKinematic = value;
            var body = LiveBody();
            if (body == null) return;
            if (value)
            {
                body.MotionType = MotionType.Kinematic;
                body.Velocity = Jitter2.LinearMath.JVector.Zero;
                body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
                KinematicMoving = false;
            }
            else
            {
                // What moved the body while kinematic was its transform, not momentum: it starts from rest.
                if (KinematicMoving)
                {
                    body.Position = BodyPosition(KinematicTargetOrigin, KinematicTargetRotation).ToJ();
                    body.Orientation = KinematicTargetRotation.ToJ();
                }
                KinematicMoving = false;
                body.MotionType = MotionType.Dynamic;
                body.Velocity = Jitter2.LinearMath.JVector.Zero;
                body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
                World!.ApplyMass(this, body);
                body.SetActivationState(true);
            }
            SeenVersion = Transform.Version;
            ApplySettings();
        }
    }

    public Vector3 Velocity
    {
        get { var b = LiveBody(); return b != null ? b.Velocity.ToV() : _pendingVelocity; }
        set
        {
            if (RefusedNonFinite("velocity", value)) return;
            var b = LiveBody();
            if (b == null) { _pendingVelocity = value; return; }
            // A kinematic body goes where its transform goes; a velocity of its own would leave the two apart.
            if (m_IsKinematic) return;
            b.Velocity = value.ToJ();
            if (value != Vector3.Zero) b.SetActivationState(true);
        }
    }

    public Vector3 AngularVelocity
    {
        get { var b = LiveBody(); return b != null ? b.AngularVelocity.ToV() : _pendingAngularVelocity; }
        set
        {
            if (RefusedNonFinite("angular velocity", value)) return;
            var b = LiveBody();
            if (b == null) { _pendingAngularVelocity = value; return; }
            if (m_IsKinematic) return;
            b.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero) b.SetActivationState(true);
        }
    }

    /// <summary>The body's placement in the world: its transform's origin (its transform's until the next step moves it).</summary>
    public Vector3 Position => LiveBody() is { } b ? OriginOf(b.Position.ToV(), b.Orientation.ToQ()) : Transform.Position;

    /// <summary>
    /// The centre of mass from the transform's origin, in its axes: the middle of the body's solid colliders, each
    /// weighed by its volume. The body turns about it and gravity pulls at it.
    /// </summary>
    public Vector3 CenterOfMass { get { World?.SyncIfIdle(); return LocalCenterOfMass; } }

    /// <summary>The centre of mass in the world.</summary>
    public Vector3 WorldCenterOfMass => LiveBody() is { } b ? b.Position.ToV() : Transform.Position;
    public Quaternion Rotation => LiveBody()?.Orientation.ToQ() ?? Transform.Rotation;

    public bool IsSleeping { get { var b = LiveBody(); return b != null && !b.IsActive; } }
    public void WakeUp() => LiveBody()?.SetActivationState(true);
    public void Sleep() => LiveBody()?.SetActivationState(false);

    /// <summary>Moves the body to a world position; a kinematic body sweeps there over the next step and pushes what it meets.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (RefusedNonFinite("force", force)) return;
        var b = LiveBody();
        if (b == null || m_IsKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: { var f = force.ToJ(); b.AddForce(f); break; }
            case ForceMode.Acceleration: { var f = (force * m_Mass).ToJ(); b.AddForce(f); break; }
            case ForceMode.Impulse: b.Velocity += (force / m_Mass).ToJ(); b.SetActivationState(true); break;
            case ForceMode.VelocityChange: b.Velocity += force.ToJ(); b.SetActivationState(true); break;
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (RefusedNonFinite("torque", torque)) return;
        var b = LiveBody();
        if (b == null || m_IsKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: b.Torque += torque.ToJ(); break;
            case ForceMode.Acceleration: b.Torque += (torque * m_Mass).ToJ(); break;
            case ForceMode.Impulse: b.AngularVelocity += Jitter2.LinearMath.JVector.Transform(torque.ToJ(), b.InverseInertia); break;
            case ForceMode.VelocityChange: b.AngularVelocity += torque.ToJ(); break;
        }
        b.SetActivationState(true);
    }

    /// <summary>
    /// Pushes the body away from an explosion at <paramref name="centre"/>, measured to the body's centre. The push fades linearly to nothing at
    /// <paramref name="radius"/> (no fading when the radius is 0); <paramref name="upwardsModifier"/> moves the point the
    /// push comes from that far below the centre, so bodies are thrown up as well as away.
    /// </summary>
    public void AddExplosionForce(float strength, Vector3 centre, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var b = LiveBody();
        if (b == null || m_IsKinematic) return;
        var position = b.Position.ToV();
        float distance = Vector3.Distance(position, centre);
        if (radius > 0f && distance >= radius) return;
        float falloff = radius > 0f ? 1f - distance / radius : 1f;
        var origin = centre - new Vector3(0f, upwardsModifier, 0f);
        var direction = position - origin;
        float length = direction.Length();
        direction = length > 1e-6f ? direction / length : Vector3.UnitY;
        AddForce(direction * (strength * falloff), mode);
    }

    /// <summary>Set once this body's non-finite value has been reported: the fault is told once, where it came in.</summary>
    internal bool NonFiniteReported;

    // A NaN or infinity handed to a body would spread through the solver to every body it touches; it is stopped
    // here, at the caller, and told once per body with the body's path.
    bool RefusedNonFinite(string what, Vector3 value)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)) return false;
        if (!NonFiniteReported)
        {
            NonFiniteReported = true;
            Log.ErrorWith(this, "Rigidbody {0}: a {1} of {2} is not finite and was ignored (first of this body's; later ones are not logged).",
                SceneObject?.Path ?? Name, what, value);
        }
        return true;
    }

    protected internal override void OnEnable() => PhysicsWorld.Current.AddBody(this);
    protected internal override void OnDisable() => World?.RemoveBody(this);

    JBody? LiveBody()
    {
        if (Body == null && World != null) World.SyncIfIdle();
        return Body;
    }

    internal void OnBodyCreated(JBody body)
    {
        Body = body;
        ApplySettings();
        if (m_IsKinematic) _pendingVelocity = _pendingAngularVelocity = default;
        if (_pendingVelocity != Vector3.Zero) { body.Velocity = _pendingVelocity.ToJ(); _pendingVelocity = default; }
        if (_pendingAngularVelocity != Vector3.Zero) { body.AngularVelocity = _pendingAngularVelocity.ToJ(); _pendingAngularVelocity = default; }
    }

    // Held by a joint: turns with at least the world's joint drag, so that a fallen chain of limbs settles.
    internal bool Jointed;

    // What the body counts for in the room made in Jitter2's bookkeeping (see PhysicsWorld.Reserve): its contacts and
    // its share of a ragdoll's island; and whether it waits to be counted anew before the next step.
    internal int ReservedContacts;
    internal double IslandShare;
    internal bool RoomPending;

    // How far a jointed body lying still has settled, from 0 to 1: its drag grows with it (see PhysicsSettings).
    internal float Settled;

    internal void ApplySettings()
    {
        var b = Body;
        if (b == null) return;
        ApplyDrag(b, Runtime.CurrentOrNull?.Clock.FixedDeltaTime ?? 0.02f);
        b.AffectedByGravity = m_UseGravity;
        b.EnableCcd = m_CollisionDetectionMode != CollisionDetectionMode.Discrete && !m_IsKinematic;
        b.AllowedMotion = ToMotionAxes(m_Constraints);
    }

    /// <param name="dt">The physics step: drags are per second, Jitter's damping is per step.</param>
    internal void ApplyDrag(JBody b, float dt)
    {
        float drag = m_Drag, angularDrag = m_AngularDrag;
        if (Jointed && World != null)
        {
            var s = World.Settings;
            angularDrag = MathF.Max(angularDrag, s.JointAngularDrag) + Settled * s.JointSettleAngularDrag;
            drag += Settled * s.JointSettleDrag;
        }
        // A drag d slows the body as v' = v / (1 + d dt); Jitter damps by a factor each step.
        b.Damping = (Drag01(drag * dt), Drag01(angularDrag * dt));
    }

    static float Drag01(float x) => x <= 0f ? 0f : MathF.Min(1f, x / (1f + x));

    static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
