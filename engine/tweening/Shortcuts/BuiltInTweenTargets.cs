using Engine.Rendering;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>The engine's own components that tween components can colour, fade, fill or retype.</summary>
internal static class BuiltInTweenTargets
{
    static readonly Func<Renderer, Color> s_getRendererColor = static r => r.Material?.Color ?? Color.White;
    static readonly Action<Renderer, Color> s_setRendererColor = static (r, c) => { if (r.Material is { } m) m.Color = c; };

    internal static void Register()
    {
        TweenTargets.RegisterColor(UIShortcuts.GetGraphicColor, UIShortcuts.SetGraphicColor);
        TweenTargets.RegisterColor(UIShortcuts.GetOutlineColor, UIShortcuts.SetOutlineColor);
        TweenTargets.RegisterAlpha(UIShortcuts.GetGroupAlpha, UIShortcuts.SetGroupAlpha);
        TweenTargets.RegisterFill(UIShortcuts.GetFill, UIShortcuts.SetFill);
        TweenTargets.RegisterText(UIShortcuts.GetText, UIShortcuts.SetText);
        // A renderer's colour is that of its own material copy, so tweening it never changes the shared asset.
        TweenTargets.RegisterColor(s_getRendererColor, s_setRendererColor);
    }
}
