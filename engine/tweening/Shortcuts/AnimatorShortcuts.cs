using Engine.Animation;

namespace Engine.Tweening;

/// <summary>Tweens of an animator's float parameters.</summary>
public static class AnimatorShortcuts
{
    /// <summary>One float parameter of one animator, kept as the owner of its tweens.</summary>
    sealed class FloatParameter
    {
        public readonly Animator Animator;
        public readonly string Name;
        public FloatParameter(Animator animator, string name) { Animator = animator; Name = name; }
        public static readonly Func<FloatParameter, float> Get = static p => p.Animator.GetFloat(p.Name);
        public static readonly Action<FloatParameter, float> Set = static (p, v) => p.Animator.SetFloat(p.Name, v);
    }

    /// <summary>Moves the float parameter <paramref name="name"/> to <paramref name="end"/>; the animator is the tween's target.</summary>
    public static Tween TweenFloat(this Animator animator, string name, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(animator);
        ArgumentException.ThrowIfNullOrEmpty(name);
        return Tweens.To(new FloatParameter(animator, name), FloatParameter.Get, FloatParameter.Set, end, duration).SetTarget(animator);
    }
}
