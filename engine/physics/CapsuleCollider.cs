/*
 * Turns a centre, radius, height and axis into a physics capsule, with the rotation that lays it
 * along the chosen axis. Each setter stores its value and then calls ShapeChanged; CreateShape
 * reads the stored values and applies the scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A capsule: centre, radius, full height (caps included) and the axis it lies along (0 = X, 1 = Y, 2 = Z).</summary>
public sealed class CapsuleCollider : Collider
{
    [EditorSet] Vector3 m_Center;
    [EditorSet] float m_Radius = 0.5f;
    [EditorSet] float m_Height = 2f;
    [EditorSet] int m_Direction = 1;

    public Vector3 Center { get => m_Center; set { m_Center = value; ShapeChanged(); } }
    public float Radius { get => m_Radius; set { m_Radius = value; ShapeChanged(); } }
    public float Height { get => m_Height; set { m_Height = value; ShapeChanged(); } }

    public int Direction
    {
        get => m_Direction;
        set
        {
            // The unsigned cast turns negatives into huge numbers, so one comparison rejects both
            // ends before anything is stored.
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, $"Capsule direction of '{SceneObject?.Path}' must be 0 (X), 1 (Y) or 2 (Z).");
            m_Direction = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion orientation)
    {
        // The offset uses the signed scale, so a mirrored object mirrors its centre; only the
        // dimensions need Abs.
        offset = m_Center * scale;
        scale = Abs(scale);
        // Jitter2's capsule lies along its local Y and counts only the straight part as its length.
        float axisScale, radiusScale;
        switch (m_Direction)
        {
            case 0:
                // A -90 degree turn about Z carries local Y onto +X.
                orientation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
                // The cross-section must stay round, so the larger of the two sideways scales sets
                // the radius.
                axisScale = scale.X; radiusScale = MathF.Max(scale.Y, scale.Z);
                break;
            case 2:
                orientation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                axisScale = scale.Z; radiusScale = MathF.Max(scale.X, scale.Y);
                break;
            default:
                orientation = Quaternion.Identity;
                axisScale = scale.Y; radiusScale = MathF.Max(scale.X, scale.Z);
                break;
        }
        float radius = MathF.Max(1e-4f, MathF.Abs(m_Radius) * radiusScale);
        // Radius 0.5 and height 2 along Y at scale (1, 2, 3) give radius 1.5 and length 4 - 3 = 1.
        // A height below two radii gives length 0, leaving just the caps.
        float length = MathF.Max(0f, MathF.Abs(m_Height) * axisScale - 2f * radius);
        return new CapsuleShape(radius, length);
    }
}
