using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>Holds its body at the placement it had relative to the connected body (or the world) when the joint was made.</summary>
public sealed class FixedJoint : Joint
{
    BallSocket? _socket;
    FixedAngle? _angle;

    internal override void CreateConstraints(JWorld world, JBody connected, JBody own, Vector3 worldAnchor)
    {
        _socket = world.CreateConstraint<BallSocket>(connected, own);
        _socket.Initialize(worldAnchor.ToJ());
        Built.Add(_socket);
        _angle = world.CreateConstraint<FixedAngle>(connected, own);
        _angle.Initialize();
        Built.Add(_angle);
    }

    internal override bool ShouldBreak(float substepDt)
    {
        if (_socket == null || !_socket.IsValid) return false;
        if (_socket.Impulse.Length() / substepDt > BreakForce) return true;
        return _angle != null && _angle.Impulse.Length() / substepDt > BreakTorque;
    }
}
