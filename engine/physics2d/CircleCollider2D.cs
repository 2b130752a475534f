using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics2D;

/// <summary>A circle in the XY plane; the larger of the X and Y world scales scales the radius.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [EditorSet] float m_Radius = 0.5f;

    public float Radius { get => m_Radius; set { m_Radius = value; Rebuild(); } }

    internal override Fixture CreateFixture(Body body, Vector2 scale, AVector2 offset) =>
        body.CreateCircle(MathF.Max(1e-3f, m_Radius * MathF.Max(scale.X, scale.Y)), 1f, offset);
}
