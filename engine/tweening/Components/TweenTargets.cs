namespace Engine.Tweening;

/// <summary>
/// The component types that <see cref="TweenAnimation"/> can colour, fade, fill or retype. Each subsystem's shortcut
/// file registers its types (an image's colour and fill, a text's colour and text, a UI group's alpha); a type
/// matches its subclasses too.
/// </summary>
public static class TweenTargets
{
    internal delegate Tween ColorBuilder(object target, Color end, float duration);
    internal delegate Tween FloatBuilder(object target, float end, float duration);
    internal delegate Tween TextBuilder(object target, string end, float duration, bool richText, ScrambleMode scramble);

    // Builders by target type are type data, the same for every runtime.
    static readonly Dictionary<Type, ColorBuilder> s_color = new();
    static readonly Dictionary<Type, FloatBuilder> s_fade = new();
    static readonly Dictionary<Type, FloatBuilder> s_fill = new();
    static readonly Dictionary<Type, TextBuilder> s_text = new();

    static TweenTargets() => BuiltInTweenTargets.Register();

    /// <summary>A colour property: the colour and fade animations use it.</summary>
    public static void RegisterColor<T>(Func<T, Color> getter, Action<T, Color> setter) where T : class
    {
        s_color[typeof(T)] = (o, end, d) => Tweens.To((T)o, getter, setter, end, d);
        s_fade.TryAdd(typeof(T), (o, end, d) => Tweens.ToAlpha((T)o, getter, setter, end, d));
    }

    /// <summary>An alpha of its own (a UI group): the fade animation uses it.</summary>
    public static void RegisterAlpha<T>(Func<T, float> getter, Action<T, float> setter) where T : class =>
        s_fade[typeof(T)] = (o, end, d) => Tweens.To((T)o, getter, setter, end, d);

    public static void RegisterFill<T>(Func<T, float> getter, Action<T, float> setter) where T : class =>
        s_fill[typeof(T)] = (o, end, d) => Tweens.To((T)o, getter, setter, end, d);

    public static void RegisterText<T>(Func<T, string> getter, Action<T, string> setter) where T : class =>
        s_text[typeof(T)] = (o, end, d, rich, scramble) => Tweens.ToText((T)o, getter, setter, end, d, rich, scramble);

    internal static ColorBuilder? ColorOf(Type type) => Find(s_color, type);
    internal static FloatBuilder? FadeOf(Type type) => Find(s_fade, type);
    internal static FloatBuilder? FillOf(Type type) => Find(s_fill, type);
    internal static TextBuilder? TextOf(Type type) => Find(s_text, type);

    static TBuilder? Find<TBuilder>(Dictionary<Type, TBuilder> table, Type type) where TBuilder : class
    {
        for (var t = type; t != null; t = t.BaseType)
            if (table.TryGetValue(t, out var b)) return b;
        return null;
    }

    /// <summary>Whether the animation type can drive an object of <paramref name="type"/>.</summary>
    public static bool Supports(TweenAnimationType animation, Type type) => animation switch
    {
        TweenAnimationType.Color => ColorOf(type) != null,
        TweenAnimationType.Fade => FadeOf(type) != null,
        TweenAnimationType.Fill => FillOf(type) != null,
        TweenAnimationType.Text => TextOf(type) != null,
        TweenAnimationType.None => false,
        _ => typeof(Transform).IsAssignableFrom(type),
    };
}
