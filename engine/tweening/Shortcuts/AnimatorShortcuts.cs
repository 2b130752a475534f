using Engine.Animation;

namespace Engine.Tweening;

/// <summary>Tweens of an animator's float parameters.</summary>
public static class AnimatorShortcuts
{
    static readonly Func<Animator, string, float> s_get = static (a, name) => a.GetFloat(name);
    static readonly Action<Animator, string, float> s_set = static (a, name, v) => a.SetFloat(name, v);

    /// <summary>
    /// Moves the float parameter <paramref name="name"/> to <paramref name="end"/>; the animator is the tween's
    /// target. The name rides in the tween itself, so a recyclable tween started every frame allocates nothing.
    /// </summary>
    public static Tween TweenFloat(this Animator animator, string name, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(animator);
        ArgumentException.ThrowIfNullOrEmpty(name);
        return Tweens.Value<float, FloatMath>(TweenAccess<float>.Of(animator, name, s_get, s_set), end, duration).SetTarget(animator);
    }
}
