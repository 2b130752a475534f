using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// Base of the joints. A joint sits on an object with a rigid body and ties it to <see cref="ConnectedBody"/>, or to
/// the world when that is none. Anchors are in the own object's space; with <see cref="AutoConfigureConnectedAnchor"/>
/// the connected anchor is wherever the anchor lies when the joint is made. The world builds the Jitter2 constraints
/// before the next step, from the bodies' placements at that moment.
/// </summary>
public abstract class Joint : Component
{
    [EditorSet] Rigidbody? m_ConnectedBody;
    [EditorSet] Vector3 m_Anchor;
    [EditorSet] Vector3 m_Axis = Vector3.UnitX;
    [EditorSet] bool m_AutoConfigureConnectedAnchor = true;
    [EditorSet] Vector3 m_ConnectedAnchor;
    [EditorSet] float m_BreakForce = float.PositiveInfinity;
    [EditorSet] float m_BreakTorque = float.PositiveInfinity;
    [EditorSet] bool m_EnableCollision;
    [EditorSet] bool m_EnablePreprocessing = true;
    [EditorSet] float m_MassScale = 1f;
    [EditorSet] float m_ConnectedMassScale = 1f;

    internal PhysicsWorld? World;
    internal bool Dirty;
    internal bool Broken;
    internal Rigidbody? Own;
    internal (ulong, ulong)? IgnoredPair;
    internal readonly List<Constraint> Built = new(3);

    public Rigidbody? ConnectedBody { get => m_ConnectedBody; set { m_ConnectedBody = value; Rebuild(); } }
    public Vector3 Anchor { get => m_Anchor; set { m_Anchor = value; Rebuild(); } }
    public Vector3 Axis { get => m_Axis; set { m_Axis = value; Rebuild(); } }
    public bool AutoConfigureConnectedAnchor { get => m_AutoConfigureConnectedAnchor; set { m_AutoConfigureConnectedAnchor = value; Rebuild(); } }
    public Vector3 ConnectedAnchor { get => m_ConnectedAnchor; set { m_ConnectedAnchor = value; Rebuild(); } }
    /// <summary>The force (newtons) above which the joint breaks and is destroyed; infinite by default.</summary>
    public float BreakForce { get => m_BreakForce; set => m_BreakForce = value; }
    public float BreakTorque { get => m_BreakTorque; set => m_BreakTorque = value; }
    /// <summary>Whether the two joined bodies collide with each other.</summary>
    public bool EnableCollision { get => m_EnableCollision; set { m_EnableCollision = value; Rebuild(); } }
    public bool EnablePreprocessing { get => m_EnablePreprocessing; set => m_EnablePreprocessing = value; }
    public float MassScale { get => m_MassScale; set => m_MassScale = value; }
    public float ConnectedMassScale { get => m_ConnectedMassScale; set => m_ConnectedMassScale = value; }

    internal int ConstraintCount => Built.Count;

    internal bool Involves(Rigidbody rb) => ReferenceEquals(m_ConnectedBody, rb) || (rb.IsAlive && rb.SceneObject == SceneObject) || ReferenceEquals(Own, rb);

    protected internal override void OnEnable() => PhysicsWorld.Current.AddJoint(this);
    protected internal override void OnDisable() => World?.RemoveJoint(this);

    protected void Rebuild() => World?.MarkJointDirty(this);

    /// <summary>The anchor in world space, from the own body's current placement.</summary>
    protected Vector3 WorldAnchor() => Transform.TransformPoint(m_Anchor);

    protected Vector3 WorldAxis()
    {
        var axis = Transform.TransformDirection(m_Axis.LengthSquared() > 1e-12f ? Vector3.Normalize(m_Axis) : Vector3.UnitX);
        return Vector3.Normalize(axis);
    }

    internal void Build(JWorld world, JBody connected, JBody own)
    {
        var anchor = WorldAnchor();
        if (m_AutoConfigureConnectedAnchor)
            m_ConnectedAnchor = m_ConnectedBody is { } cb && cb.IsAlive ? cb.Transform.InverseTransformPoint(anchor) : anchor;
        CreateConstraints(world, connected, own, anchor);
    }

    /// <summary>Makes the Jitter2 constraints: body 1 is the connected body (or the world), body 2 the own body.</summary>
    internal abstract void CreateConstraints(JWorld world, JBody connected, JBody own, Vector3 worldAnchor);

    internal abstract bool ShouldBreak(float substepDt);

    internal void RemoveConstraints(JWorld world)
    {
        foreach (var c in Built)
            if (c.IsValid) world.Remove(c);
        Built.Clear();
    }

    protected static float ToRadians(float degrees) => degrees * (MathF.PI / 180f);
}
