using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere: centre and radius; the largest axis of the world scale scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    [EditorSet] Vector3 m_Center;
    [EditorSet] float m_Radius = 0.5f;

    public Vector3 Center { get => m_Center; set { m_Center = value; ShapeChanged(); } }
    public float Radius { get => m_Radius; set { m_Radius = value; ShapeChanged(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion orientation)
    {
        offset = m_Center * scale;
        orientation = Quaternion.Identity;
        return new SphereShape(MathF.Max(1e-4f, MathF.Abs(m_Radius) * MaxComponent(Abs(scale))));
    }
}
