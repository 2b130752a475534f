namespace Engine.Tweening;

/// <summary>Easing curves: how a tween's progress (0 to 1 in time) maps to progress in value.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
    /// <summary>A curve of the tween's own: set through <c>SetEase(EaseFunction)</c> or <c>SetEase(TweenCurve)</c>.</summary>
    Custom,
}

/// <summary>A custom easing curve: progress in time (0 to 1) to progress in value (0 at 0, 1 at 1, may overshoot).</summary>
public delegate float EaseFunction(float t);
