/*
 * Turns a scaled 2D shape into an Aether fixture on the body of the Rigidbody2D beside it. Either
 * may be enabled first: Rebuild attaches the collider when a body exists, otherwise the body calls
 * AttachTo as it is enabled. Subclasses supply the shape in CreateFixture.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics2D;

/// <summary>Base of the 2D colliders: a shape for the 2D body on the same object.</summary>
public abstract class Collider2D : Behaviour
{
    [EditorSet] Vector2 m_Offset;
    [EditorSet] bool m_IsTrigger;

    Fixture? _fixture;

    public Vector2 Offset { get => m_Offset; set { m_Offset = value; Rebuild(); } }
    public bool IsTrigger { get => m_IsTrigger; set { m_IsTrigger = value; if (_fixture != null) _fixture.IsSensor = value; } }

    internal abstract Fixture CreateFixture(Body body, Vector2 scale, AVector2 offset);

    internal void AttachTo(Body body)
    {
        if (_fixture != null) return;
        var s = Transform.LossyScale;
        // A mirrored object would give a negative size; a scale of (-2, 3) is used as (2, 3).
        var scale = new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        _fixture = CreateFixture(body, scale, new AVector2(m_Offset.X * scale.X, m_Offset.Y * scale.Y));
        _fixture.IsSensor = m_IsTrigger;
        _fixture.Tag = this;
        _fixture.OnCollision += PhysicsWorld2D.Current.ContactBegan;
        _fixture.OnSeparation += PhysicsWorld2D.Current.ContactEnded;
    }

    void Detach()
    {
        if (_fixture == null) return;
        // Unsubscribed before removal, so taking the fixture off queues no ended contact for this
        // collider.
        _fixture.OnCollision -= PhysicsWorld2D.Current.ContactBegan;
        _fixture.OnSeparation -= PhysicsWorld2D.Current.ContactEnded;
        _fixture.Body?.Remove(_fixture);
        _fixture = null;
    }

    protected void Rebuild()
    {
        Detach();
        var rb = GetComponent<Rigidbody2D>();
        // Adding a fixture makes Aether recompute the body's mass from density, so ShapeChanged
        // puts the set mass back.
        if (rb?.Body != null && IsActiveAndEnabled) { AttachTo(rb.Body); rb.ShapeChanged(); }
    }

    protected internal override void OnEnable() => Rebuild();
    protected internal override void OnDisable()
    {
        Detach();
        GetComponent<Rigidbody2D>()?.ShapeChanged();
    }
}
