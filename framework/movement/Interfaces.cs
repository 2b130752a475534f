using System.Numerics;
using Engine;

namespace Norv.Framework.ControlledMovement;

/// <summary>Derives the velocity to move at this moment.</summary>
public interface IVelocityCalculator
{
    Vector3 GetVelocity(float deltaTime);
}

/// <summary>Turns a velocity into motion.</summary>
public interface IVelocityMover
{
    void MoveByVelocity(Vector3 velocity, float deltaTime);
}

/// <summary>Where a chaser or a chasee is now, and where it will be a moment later.</summary>
public interface IChaseInfo
{
    Transform Transform { get; }
    Vector3 GetPosition(float elapsedTime);
}
