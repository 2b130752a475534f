/*
 * Turns a centre and size into a physics box under the given scale; the setters report each change
 * through ShapeChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box: centre and full size in the object's own axes.</summary>
public sealed class BoxCollider : Collider
{
    [EditorSet] Vector3 m_Center;
    [EditorSet] Vector3 m_Size = Vector3.One;

    public Vector3 Center { get => m_Center; set { m_Center = value; ShapeChanged(); } }
    public Vector3 Size { get => m_Size; set { m_Size = value; ShapeChanged(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion orientation)
    {
        offset = m_Center * scale;
        orientation = Quaternion.Identity;
        // Negative sizes or scales become positive, and a flat side gets 1e-4: (2, 0, 1) unscaled
        // becomes (2, 0.0001, 1).
        var size = Vector3.Max(Abs(m_Size * scale), new Vector3(1e-4f));
        return new BoxShape(size.ToJ());
    }
}
