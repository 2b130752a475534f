using Engine;
using Engine.UI;
using Raylib_cs;

namespace Stickshot.App.UI;

/// <summary>Textures for UI sprites: picture files under content/, and the shapes the backend makes itself.</summary>
sealed class SpriteCache : IDisposable
{
    readonly Dictionary<string, Texture2D> _textures = new();

    /// <summary>The texture of a sprite; texture id 0 (raylib's white texture) when it has none or it failed to load.</summary>
    public uint TextureId(UISprite? sprite)
    {
        if (sprite == null) return 0;
        // A camera's picture changes every frame and lives with the renderer: looked up, never cached here.
        if (IsRenderTarget(sprite)) return Rendering.RenderTargets.TextureId(sprite.Path);
        if (_textures.TryGetValue(sprite.Path, out var t)) return t.Id;
        t = sprite.Path == UISprite.BuiltinCircle ? MakeCircle(128) : Load(sprite.Path);
        _textures[sprite.Path] = t;
        return t.Id;
    }

    /// <summary>Whether the sprite shows a camera's render texture, whose rows run bottom up.</summary>
    public static bool IsRenderTarget(UISprite? sprite) =>
        sprite != null && sprite.Path.StartsWith(Engine.Rendering.RenderTexture.SpritePathPrefix, StringComparison.Ordinal);

    static Texture2D Load(string path)
    {
        var file = ContentFiles.PathOf(path);
        if (!File.Exists(file))
        {
            Log.Warning("Sprite picture {0} not found (looked at {1}); drawing a plain rectangle.", path, file);
            return default;
        }
        var tex = Raylib.LoadTexture(file);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    // A white disc with a one-pixel soft edge, so round handles look smooth when scaled.
    static Texture2D MakeCircle(int size)
    {
        var image = Raylib.GenImageColor(size, size, new Raylib_cs.Color(255, 255, 255, 0));
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float coverage = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (coverage > 0f) Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color(255, 255, 255, (int)(coverage * 255f)));
            }
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) if (t.Id != 0) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
