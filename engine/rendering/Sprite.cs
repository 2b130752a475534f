using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A picture cut from a texture: a rectangle of its pixels, a pivot (0..1 across the rectangle, from the bottom
/// left) and the pixels that make one world unit.
/// </summary>
public sealed class Sprite : Asset
{
    [EditorSet] Texture2D? m_Texture;
    [EditorSet] Vector4 m_Rect;
    [EditorSet] Vector2 m_Pivot = new(0.5f, 0.5f);
    [EditorSet] float m_PixelsPerUnit = 100f;

    public Texture2D? Texture => m_Texture;
    /// <summary>x, y, width, height in pixels of the texture, from its bottom left.</summary>
    public Vector4 Rect => m_Rect;
    public Vector2 Pivot => m_Pivot;
    public float PixelsPerUnit => m_PixelsPerUnit;

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(m_Rect.Z / m_PixelsPerUnit, m_Rect.W / m_PixelsPerUnit);

    /// <summary>The box the sprite covers around its pivot, in the object's space (flat in z).</summary>
    public Bounds Bounds
    {
        get
        {
            var size = Size;
            var centre = new Vector3((0.5f - m_Pivot.X) * size.X, (0.5f - m_Pivot.Y) * size.Y, 0f);
            return new Bounds(centre, new Vector3(size, 0f));
        }
    }

    /// <summary>A sprite of a whole PNG file.</summary>
    public static Sprite FromFile(string path, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        var tex = PngDecoder.LoadFile(path);
        tex.EnsureEnabled();
        return Create(tex, null, pivot, pixelsPerUnit, tex.Name);
    }

    public static Sprite Create(Texture2D texture, Vector4? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var r = rect ?? new Vector4(0, 0, texture.Width, texture.Height);
        if (r.X < 0 || r.Y < 0 || r.Z <= 0 || r.W <= 0 || r.X + r.Z > texture.Width || r.Y + r.W > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rectangle {r} does not fit texture '{texture.Name}' of {texture.Width} x {texture.Height}.");
        if (pixelsPerUnit <= 0f) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        var s = new Sprite { Name = name ?? texture.Name, m_Texture = texture, m_Rect = r, m_Pivot = pivot ?? new Vector2(0.5f, 0.5f), m_PixelsPerUnit = pixelsPerUnit };
        s.EnsureEnabled();
        return s;
    }
}
