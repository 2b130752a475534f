using Raylib_cs;
using EngineRenderTexture = Engine.Rendering.RenderTexture;

namespace Stickshot.App.Rendering;

/// <summary>
/// The GPU pictures that cameras with a target texture draw into, by the texture's sprite path, so that the UI pass
/// can show them. One set for the window's graphics context; freed with the scene renderer.
/// </summary>
public static class RenderTargets
{
    static readonly Dictionary<string, RenderTexture2D> s_targets = new(StringComparer.Ordinal);

    /// <summary>The GPU target for <paramref name="texture"/>, made (or remade at a new size) on first use.</summary>
    internal static RenderTexture2D For(EngineRenderTexture texture)
    {
        var key = texture.SpritePath;
        if (s_targets.TryGetValue(key, out var target))
        {
            if (target.Texture.Width == texture.Width && target.Texture.Height == texture.Height) return target;
            Raylib.UnloadRenderTexture(target);
        }
        target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        s_targets[key] = target;
        return target;
    }

    /// <summary>The texture a camera drew for this sprite path, or 0 when none has drawn yet.</summary>
    public static uint TextureId(string spritePath) => s_targets.TryGetValue(spritePath, out var t) ? t.Texture.Id : 0;

    internal static void Release()
    {
        foreach (var t in s_targets.Values) Raylib.UnloadRenderTexture(t);
        s_targets.Clear();
    }
}
