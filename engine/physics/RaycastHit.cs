using System.Numerics;

namespace Engine.Physics;

/// <summary>What a ray or sweep met: the collider, where, the surface normal there and how far along the path.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform Transform => Rigidbody is { } rb ? rb.Transform : Collider.Transform;
}
