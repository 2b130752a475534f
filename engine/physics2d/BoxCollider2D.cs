using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics2D;

/// <summary>A box in the XY plane: full size, scaled by the object's world scale.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [EditorSet] Vector2 m_Size = Vector2.One;

    public Vector2 Size { get => m_Size; set { m_Size = value; Rebuild(); } }

    internal override Fixture CreateFixture(Body body, Vector2 scale, AVector2 offset) =>
        body.CreateRectangle(MathF.Max(1e-3f, m_Size.X * scale.X), MathF.Max(1e-3f, m_Size.Y * scale.Y), 1f, offset);
}
