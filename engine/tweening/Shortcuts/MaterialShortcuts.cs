using Engine.Rendering;

namespace Engine.Tweening;

/// <summary>Tweens of a material's colours: the main colour ("_BaseColor") or any named colour property.</summary>
public static class MaterialShortcuts
{
    static readonly Func<Material, Color> s_getColor = static m => m.Color;
    static readonly Action<Material, Color> s_setColor = static (m, c) => m.Color = c;
    // A named property's name rides in the tween, so tweening it makes no holder object.
    static readonly Func<Material, string, Color> s_getNamed = static (m, name) => m.GetColor(name);
    static readonly Action<Material, string, Color> s_setNamed = static (m, name, c) => m.SetColor(name, c);

    public static Tween TweenColor(this Material material, Color end, float duration) =>
        Tweens.To(material, s_getColor, s_setColor, end, duration);

    public static Tween TweenColor(this Material material, Color end, string property, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(property);
        return Tweens.Value<Color, ColorMath>(TweenAccess<Color>.Of(material, property, s_getNamed, s_setNamed), end, duration).SetTarget(material);
    }

    /// <summary>Fades the main colour's alpha; its other channels stay free for a colour tween.</summary>
    public static Tween TweenFade(this Material material, float endAlpha, float duration) =>
        Tweens.ToAlpha(material, s_getColor, s_setColor, endAlpha, duration);

    public static Tween TweenFade(this Material material, float endAlpha, string property, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(property);
        return Tweens.Alpha(TweenAccess<Color>.Of(material, property, s_getNamed, s_setNamed), endAlpha, duration).SetTarget(material);
    }
}
