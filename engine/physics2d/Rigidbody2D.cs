/*
 * Owns an Aether body from OnEnable to OnDisable and keeps it in step with the transform. The
 * serialized fields hold the settings, and the setters copy them to the body while it exists;
 * OnEnable applies them to a new one. PhysicsWorld2D calls BeforeStep and AfterStep around each
 * solve, the first to add scaled gravity and the second to write the pose back.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics2D;

/// <summary>
/// A body in the 2D world (XY plane). It moves by forces and its velocity, writes its position and its turn about Z
/// back to the transform after each step, and takes its shape from the 2D colliders on its own object.
/// </summary>
public sealed class Rigidbody2D : Component
{
    [EditorSet] float m_Mass = 1f;
    [EditorSet] float m_GravityScale = 1f;
    [EditorSet] float m_Drag;
    [EditorSet] bool m_IsKinematic;
    [EditorSet] bool m_FreezeRotation;

    Body? _body;
    PhysicsWorld2D? _world;
    /// <summary>
    /// Holds a velocity set while there is no body; OnEnable hands it over and clears it.
    /// </summary>
    Vector2 _pendingVelocity;

    public float Mass
    {
        get => m_Mass;
        set
        {
            // Written as a negated test so that NaN is refused along with zero and negative
            // values.
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, $"Mass of '{SceneObject?.Path}' must be positive.");
            m_Mass = value;
            if (_body != null) _body.Mass = value;
        }
    }

    /// <summary>
    /// BeforeStep reads the scale each step, so nothing has to be copied to the body.
    /// </summary>
    public float GravityScale { get => m_GravityScale; set => m_GravityScale = value; }
    public float Drag { get => m_Drag; set { m_Drag = MathF.Max(0f, value); if (_body != null) _body.LinearDamping = m_Drag; } }
    public bool IsKinematic { get => m_IsKinematic; set { m_IsKinematic = value; if (_body != null) _body.BodyType = value ? BodyType.Kinematic : BodyType.Dynamic; } }
    public bool FreezeRotation { get => m_FreezeRotation; set { m_FreezeRotation = value; if (_body != null) _body.FixedRotation = value; } }

    public Vector2 Velocity
    {
        get => _body != null ? new Vector2(_body.LinearVelocity.X, _body.LinearVelocity.Y) : _pendingVelocity;
        set
        {
            if (_body == null) { _pendingVelocity = value; return; }
            _body.LinearVelocity = new AVector2(value.X, value.Y);
            _body.Awake = true;
        }
    }

    public float Speed => Velocity.Length();

    /// <summary>
    /// In degrees per second, while Aether uses radians: 180 here is π on the body. Without a body
    /// it reads 0 and a set is ignored.
    /// </summary>
    public float AngularVelocity
    {
        get => _body?.AngularVelocity * (180f / MathF.PI) ?? 0f;
        set { if (_body != null) { _body.AngularVelocity = value * (MathF.PI / 180f); _body.Awake = true; } }
    }

    public Vector2 Position => _body != null ? new Vector2(_body.Position.X, _body.Position.Y) : new Vector2(Transform.Position.X, Transform.Position.Y);

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_body == null || m_IsKinematic) return;
        if (mode == ForceMode2D.Force) _body.ApplyForce(new AVector2(force.X, force.Y));
        else _body.ApplyLinearImpulse(new AVector2(force.X, force.Y));
        _body.Awake = true;
    }

    protected internal override void OnEnable()
    {
        _world = PhysicsWorld2D.Current;
        var t = Transform;
        var p = t.Position;
        _body = _world.Aether.CreateBody(new AVector2(p.X, p.Y), ZAngle(t.Rotation), m_IsKinematic ? BodyType.Kinematic : BodyType.Dynamic);
        _body.Tag = this;
        _body.IgnoreGravity = true;
        _body.FixedRotation = m_FreezeRotation;
        _body.LinearDamping = m_Drag;
        // Colliders enabled before this body found nothing to attach to, so they are collected
        // here.
        foreach (var c in SceneObject.GetComponents<Collider2D>()) if (c.IsActiveAndEnabled) c.AttachTo(_body);
        // Must follow the attaching: each fixture has density 1 and changes the body's mass, for
        // example to 4 for a 2 by 2 box.
        _body.Mass = m_Mass;
        if (_pendingVelocity != Vector2.Zero) { _body.LinearVelocity = new AVector2(_pendingVelocity.X, _pendingVelocity.Y); _pendingVelocity = default; }
        _world.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (_world == null || _body == null) return;
        _world.Remove(this);
        _world.Aether.Remove(_body);
        _body = null;
        _world = null;
    }

    internal Body? Body => _body;

    internal void ShapeChanged()
    {
        if (_body != null) _body.Mass = m_Mass;
    }

    internal void BeforeStep(Vector2 gravity)
    {
        // The body is not null here, since the world lists this component only between OnEnable
        // and OnDisable.
        var body = _body!;
        if (m_IsKinematic || m_GravityScale == 0f) return;
        // Multiplied by mass because it is applied as a force: mass 2 and scale 0.5 under -9.81
        // give a force of -9.81 and an acceleration of -4.905.
        var g = gravity * (m_GravityScale * m_Mass);
        body.ApplyForce(new AVector2(g.X, g.Y));
    }

    internal void AfterStep()
    {
        var body = _body!;
        // A sleeping body has not moved, so its transform is left alone.
        if (!body.Awake) return;
        var t = Transform;
        var p = t.Position;
        // Z position is kept from the transform, but the rotation is replaced by a pure turn about
        // Z.
        t.SetPositionAndRotation(new Vector3(body.Position.X, body.Position.Y, p.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, body.Rotation));
    }

    /// <summary>
    /// For a turn about Z alone, q.Z and q.W are the sine and cosine of half the angle. At 90
    /// degrees both are about 0.707, Atan2 gives π/4, and doubling gives π/2.
    /// </summary>
    static float ZAngle(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W);
}
