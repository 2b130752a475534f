using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// A ball joint with limits, for ragdoll bones: the bone turns about <see cref="Joint.Axis"/> (twist) between the low
/// and high twist limits, and the axis tilts (swing) up to <see cref="Swing1Limit"/> about <see cref="SwingAxis"/> and
/// up to <see cref="Swing2Limit"/> about the third axis. A limit spring above zero makes that limit soft. The limits
/// are measured from the pose the joint is made in, unless <see cref="RestRotationToConnected"/> names the pose they
/// are meant for (a ragdoll made mid-stride still bends its legs as far as a standing body would, not further).
/// </summary>
public sealed class CharacterJoint : Joint
{
    [EditorSet] Vector3 m_SwingAxis = Vector3.UnitY;
    [EditorSet] SoftJointLimitSpring m_TwistLimitSpring;
    [EditorSet] SoftJointLimit m_LowTwistLimit = new(-20f);
    [EditorSet] SoftJointLimit m_HighTwistLimit = new(70f);
    [EditorSet] SoftJointLimitSpring m_SwingLimitSpring;
    [EditorSet] SoftJointLimit m_Swing1Limit = new(40f);
    [EditorSet] SoftJointLimit m_Swing2Limit = new(40f);

    BallSocket? _socket;
    EllipticalConeLimit? _swing;
    TwistAngle? _twist;

    Quaternion? m_RestRotationToConnected;

    public Vector3 SwingAxis { get => m_SwingAxis; set { m_SwingAxis = value; Rebuild(); } }

    /// <summary>
    /// The bone's rotation relative to the connected body in the pose the limits are meant for (the standing body),
    /// or null to take the pose the joint is made in.
    /// </summary>
    public Quaternion? RestRotationToConnected { get => m_RestRotationToConnected; set { m_RestRotationToConnected = value; Rebuild(); } }
    public SoftJointLimitSpring TwistLimitSpring { get => m_TwistLimitSpring; set { m_TwistLimitSpring = value; Rebuild(); } }
    public SoftJointLimit LowTwistLimit { get => m_LowTwistLimit; set { m_LowTwistLimit = value; Rebuild(); } }
    public SoftJointLimit HighTwistLimit { get => m_HighTwistLimit; set { m_HighTwistLimit = value; Rebuild(); } }
    public SoftJointLimitSpring SwingLimitSpring { get => m_SwingLimitSpring; set { m_SwingLimitSpring = value; Rebuild(); } }
    public SoftJointLimit Swing1Limit { get => m_Swing1Limit; set { m_Swing1Limit = value; Rebuild(); } }
    public SoftJointLimit Swing2Limit { get => m_Swing2Limit; set { m_Swing2Limit = value; Rebuild(); } }

    internal override void CreateConstraints(JWorld world, JBody connected, JBody own, Vector3 worldAnchor)
    {
        _socket = world.CreateConstraint<BallSocket>(connected, own);
        _socket.Initialize(worldAnchor.ToJ());
        Built.Add(_socket);

        // The angular limits read both bodies' orientations as they are made: for a rest pose the own body is turned
        // to it (relative to where the connected body is now) for that moment, then turned back.
        var current = own.Orientation;
        var rotation = Transform.Rotation;
        if (m_RestRotationToConnected is { } rest && ConnectedBody is { IsAlive: true })
        {
            rotation = Quaternion.Normalize(connected.Orientation.ToQ() * rest);
            own.Orientation = rotation.ToJ();
        }
        try { CreateLimits(world, connected, own, rotation); }
        finally { own.Orientation = current; }
    }

    void CreateLimits(JWorld world, JBody connected, JBody own, Quaternion rotation)
    {
        var axis = Vector3.Normalize(Vector3.Transform(Axis.LengthSquared() > 1e-12f ? Vector3.Normalize(Axis) : Vector3.UnitX, rotation));
        var swingAxis = Vector3.Transform(m_SwingAxis, rotation);
        // Turning about the swing axis tilts the twist axis towards swingAxis x axis.
        var reference = Vector3.Cross(swingAxis, axis);
        if (reference.LengthSquared() < 1e-8f) reference = Vector3.Cross(MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, axis);
        reference = Vector3.Normalize(reference);

        float swing1 = Math.Clamp(MathF.Abs(m_Swing1Limit.Limit), 0.5f, 177f);
        float swing2 = Math.Clamp(MathF.Abs(m_Swing2Limit.Limit), 0.5f, 177f);
        _swing = world.CreateConstraint<EllipticalConeLimit>(connected, own);
        _swing.Initialize(axis.ToJ(), reference.ToJ(), AngularLimit.FromDegree(0f, swing1), AngularLimit.FromDegree(0f, swing2));
        if (m_SwingLimitSpring.Spring > 0f) _swing.Softness = Compliance(m_SwingLimitSpring.Spring);
        Built.Add(_swing);

        float low = Math.Clamp(m_LowTwistLimit.Limit, -177f, 177f);
        float high = Math.Clamp(m_HighTwistLimit.Limit, -177f, 177f);
        if (high < low) (low, high) = (high, low);
        if (high - low < 0.5f) high = low + 0.5f;
        _twist = world.CreateConstraint<TwistAngle>(connected, own);
        _twist.Initialize(axis.ToJ(), axis.ToJ(), AngularLimit.FromDegree(low, high));
        // A gentle correction keeps twist limits from kicking the chain when several bones meet their limits at once.
        _twist.Bias = 0.1f;
        if (m_TwistLimitSpring.Spring > 0f) _twist.Softness = Compliance(m_TwistLimitSpring.Spring);
        Built.Add(_twist);
    }

    // A stiffer spring gives less way; Jitter2 takes the inverse, as compliance.
    static float Compliance(float spring) => Math.Clamp(1f / spring, 1e-5f, 1f);

    internal override bool ShouldBreak(float substepDt)
    {
        if (_socket == null || !_socket.IsValid) return false;
        float force = _socket.Impulse.Length() / substepDt;
        if (force > BreakForce) return true;
        float torque = (MathF.Abs(_swing?.Impulse ?? 0f) + MathF.Abs(_twist?.Impulse ?? 0f)) / substepDt;
        return torque > BreakTorque;
    }

    /// <summary>How far the bone's twist axis is tilted from where the joint was made, in degrees (for checks and tools).</summary>
    public float CurrentSwingDegrees
    {
        get
        {
            if (_swing == null || !_swing.IsValid) return 0f;
            _swing.GetSwing(out JAngle a, out JAngle b);
            return MathF.Sqrt(a.Degree * a.Degree + b.Degree * b.Degree);
        }
    }
}
