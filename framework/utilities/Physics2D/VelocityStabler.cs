using System.Numerics;
using Engine;
using Engine.Physics2D;

namespace Norv.Framework.Physics2D;

/// <summary>
/// Keeps a 2D body's speed between <see cref="m_MinSpeed"/> and <see cref="m_MaxSpeed"/> (with a tolerance) by a
/// force along or against its motion that would close the gap within <see cref="m_StablingTime"/>.
/// </summary>
public class VelocityStabler : Behaviour
{
    [EditorSet] protected float m_MinSpeed = 1f;
    [EditorSet] protected float m_MaxSpeed = 2f;
    [EditorSet] protected float m_SpeedTolerance = 0.2f;
    [EditorSet] protected float m_StablingTime = 0.1f;
    protected Rigidbody2D? m_Body;

    protected override void Awake()
    {
        m_Body = GetComponent<Rigidbody2D>();
        if (m_Body == null) Log.ErrorWith(this, "[VelocityStabler] '{0}' has no 2D rigid body to keep at speed.", SceneObject.Path);
    }

    protected override void FixedUpdate()
    {
        if (!m_Body) return;
        var force = StablingForce(m_Body!.Velocity, m_Body.Mass);
        if (force != Vector2.Zero) m_Body.AddForce(force, ForceMode2D.Force);
    }

    /// <summary>The force for a body of <paramref name="mass"/> moving at <paramref name="velocity"/>; zero inside the band or at rest.</summary>
    public Vector2 StablingForce(Vector2 velocity, float mass)
    {
        float s = velocity.Length();
        if (s == 0f) return Vector2.Zero;
        var direction = velocity / s;
        if (s < m_MinSpeed - m_SpeedTolerance) return direction * (mass * (m_MinSpeed - s) / m_StablingTime);
        if (s > m_MaxSpeed + m_SpeedTolerance) return -direction * (mass * (s - m_MaxSpeed) / m_StablingTime);
        return Vector2.Zero;
    }
}
