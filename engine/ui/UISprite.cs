using System.Numerics;

namespace Engine.UI;

/// <summary>
/// What an image shows: a picture file under content/ (or one of the shapes the backend makes itself), its size in
/// pixels for preserving its aspect, and the part of the picture to use (UV min and max, origin bottom left).
/// The image model only carries this reference; the drawing backend loads the picture. A stored record, so content
/// files can name it and template copies keep it.
/// </summary>
[Serializable]
public sealed class UISprite : Content.IContentChecked
{
    [EditorSet] string m_Path = BuiltinCircle;
    [EditorSet] Vector2 m_PixelSize = new(64, 64);
    [EditorSet] Vector2 m_UvMin = Vector2.Zero;
    [EditorSet] Vector2 m_UvMax = Vector2.One;

    UISprite() { }

    public UISprite(string path, Vector2 pixelSize, Vector2? uvMin = null, Vector2? uvMax = null)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("A sprite needs the path of its picture.", nameof(path));
        if (pixelSize.X <= 0f || pixelSize.Y <= 0f) throw new ArgumentOutOfRangeException(nameof(pixelSize), pixelSize, "A sprite's size must be positive.");
        m_Path = path;
        m_PixelSize = pixelSize;
        m_UvMin = uvMin ?? Vector2.Zero;
        m_UvMax = uvMax ?? Vector2.One;
    }

    /// <summary>A filled disc, made by the backend (for handles, dots, meters and round buttons).</summary>
    public static UISprite Circle { get; } = new(BuiltinCircle, new Vector2(64, 64));

    /// <summary>The path the backend reads as its own disc shape.</summary>
    public const string BuiltinCircle = "builtin:circle";

    public string Path => m_Path;
    public Vector2 PixelSize => m_PixelSize;
    public Vector2 UvMin => m_UvMin;
    public Vector2 UvMax => m_UvMax;

    public float Aspect => m_PixelSize.Y > 0f ? m_PixelSize.X / m_PixelSize.Y : 1f;

    public override string ToString() => m_Path;

    /// <summary>
    /// A picture path stays inside the content folder and names a file there; "builtin:" names a shape the backend
    /// makes, "render:" a render texture the game draws.
    /// </summary>
    public (string Field, string Problem)? CheckContent(string contentRoot)
    {
        // A render texture drawn at run time is named, not read from a file.
        if (m_Path.StartsWith(Rendering.RenderTexture.SpritePathPrefix, StringComparison.Ordinal))
            return m_Path.Length > Rendering.RenderTexture.SpritePathPrefix.Length ? null : (nameof(m_Path), "a render texture sprite names its texture after \"render:\"");
        if (m_Path.StartsWith("builtin:", StringComparison.Ordinal))
            return m_Path == BuiltinCircle ? null : (nameof(m_Path), $"'{m_Path}' is no built-in shape (known: {BuiltinCircle})");
        if (Content.ContentLibrary.CheckRelativePath(m_Path) is { } bad) return (nameof(m_Path), bad + "; a picture is a file inside the content folder");
        if (!File.Exists(System.IO.Path.Combine(contentRoot, m_Path))) return (nameof(m_Path), $"the picture '{m_Path}' is not in the content folder");
        if (m_PixelSize.X <= 0f || m_PixelSize.Y <= 0f) return (nameof(m_PixelSize), "a sprite's size must be positive");
        return null;
    }
}
