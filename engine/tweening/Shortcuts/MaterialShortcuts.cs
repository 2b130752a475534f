using Engine.Rendering;

namespace Engine.Tweening;

/// <summary>Tweens of a material's colours: the main colour ("_BaseColor") or any named colour property.</summary>
public static class MaterialShortcuts
{
    static readonly Func<Material, Color> s_getColor = static m => m.Color;
    static readonly Action<Material, Color> s_setColor = static (m, c) => m.Color = c;

    /// <summary>One named colour of one material; tweens of a named property keep it as their owner.</summary>
    sealed class NamedColor
    {
        public readonly Material Material;
        public readonly string Name;
        public NamedColor(Material material, string name) { Material = material; Name = name; }
        public static readonly Func<NamedColor, Color> Get = static p => p.Material.GetColor(p.Name);
        public static readonly Action<NamedColor, Color> Set = static (p, c) => p.Material.SetColor(p.Name, c);
    }

    public static Tween TweenColor(this Material material, Color end, float duration) =>
        Tweens.To(material, s_getColor, s_setColor, end, duration);

    public static Tween TweenColor(this Material material, Color end, string property, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        return Tweens.To(new NamedColor(material, property), NamedColor.Get, NamedColor.Set, end, duration).SetTarget(material);
    }

    /// <summary>Fades the main colour's alpha; its other channels stay free for a colour tween.</summary>
    public static Tween TweenFade(this Material material, float endAlpha, float duration) =>
        Tweens.ToAlpha(material, s_getColor, s_setColor, endAlpha, duration);

    public static Tween TweenFade(this Material material, float endAlpha, string property, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        return Tweens.ToAlpha(new NamedColor(material, property), NamedColor.Get, NamedColor.Set, endAlpha, duration).SetTarget(material);
    }
}
