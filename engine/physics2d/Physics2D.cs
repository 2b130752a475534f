using System.Numerics;

namespace Engine.Physics2D;

/// <summary>Settings of the runtime's 2D world.</summary>
public static class Physics2D
{
    /// <summary>The pull on every 2D body, scaled by its <see cref="Rigidbody2D.GravityScale"/>.</summary>
    public static Vector2 Gravity
    {
        get => PhysicsWorld2D.Current.Gravity;
        set => PhysicsWorld2D.Current.Gravity = value;
    }
}
