namespace Engine.Rendering;

/// <summary>
/// A picture that a camera draws into instead of the screen (see <see cref="Camera.TargetTexture"/>); a UI image
/// shows it through a sprite whose path is <see cref="SpritePath"/>, so it takes its place in the UI's drawing order.
/// The backend keeps the pixels; this asset only names the target and its size.
/// </summary>
public sealed class RenderTexture : Asset
{
    public const string SpritePathPrefix = "render:";

    [EditorSet] int m_Width = 512;
    [EditorSet] int m_Height = 512;

    public int Width { get => m_Width; set => m_Width = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"Render texture {Name}: the width must be positive."); }
    public int Height { get => m_Height; set => m_Height = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"Render texture {Name}: the height must be positive."); }

    string? _spritePath;
    string? _spritePathOf;

    /// <summary>The sprite path that shows this texture in a UI image: the prefix and the asset's name.</summary>
    public string SpritePath
    {
        get
        {
            // Asked every frame by the renderer: made once per name.
            if (!ReferenceEquals(_spritePathOf, Name)) { _spritePathOf = Name; _spritePath = SpritePathPrefix + Name; }
            return _spritePath!;
        }
    }
}
