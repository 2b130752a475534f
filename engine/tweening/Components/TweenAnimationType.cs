namespace Engine.Tweening;

/// <summary>What a <see cref="TweenAnimation"/> animates.</summary>
public enum TweenAnimationType
{
    None,
    Move,
    LocalMove,
    Rotate,
    LocalRotate,
    Scale,
    Jump,
    ShakePosition,
    ShakeRotation,
    ShakeScale,
    /// <summary>The colour of an image, a text, a material...: any type registered with <see cref="TweenTargets"/>.</summary>
    Color,
    /// <summary>The alpha of a registered colour target, or of a UI group registered for fades.</summary>
    Fade,
    /// <summary>The fill amount of an image (registered with <see cref="TweenTargets"/>).</summary>
    Fill,
    /// <summary>A registered text target.</summary>
    Text,
}
