namespace Engine.Physics2D;

public enum ForceMode2D
{
    /// <summary>A continuous force over the next step; mass matters.</summary>
    Force = 0,
    /// <summary>An instant impulse; mass matters.</summary>
    Impulse = 1,
}
