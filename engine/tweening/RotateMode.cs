namespace Engine.Tweening;

/// <summary>How a rotation tween reaches its Euler target.</summary>
public enum RotateMode
{
    /// <summary>The shortest way between the start and the target orientation (350° to 10° turns 20°).</summary>
    Shortest,
    /// <summary>Every degree between the start and the target Euler angles (0° to 720° turns twice).</summary>
    Full,
}
