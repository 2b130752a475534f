using System.Numerics;

namespace Engine.UI;

/// <summary>
/// What an image shows: a picture file under content/ (or one of the shapes the backend makes itself), its size in
/// pixels for preserving its aspect, and the part of the picture to use (UV min and max, origin bottom left).
/// The image model only carries this reference; the drawing backend loads the picture.
/// </summary>
public sealed class UISprite
{
    public UISprite(string path, Vector2 pixelSize, Vector2? uvMin = null, Vector2? uvMax = null)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("A sprite needs the path of its picture.", nameof(path));
        if (pixelSize.X <= 0f || pixelSize.Y <= 0f) throw new ArgumentOutOfRangeException(nameof(pixelSize), pixelSize, "A sprite's size must be positive.");
        Path = path;
        PixelSize = pixelSize;
        UvMin = uvMin ?? Vector2.Zero;
        UvMax = uvMax ?? Vector2.One;
    }

    /// <summary>A filled disc, made by the backend (for handles, dots and round buttons).</summary>
    public static UISprite Circle { get; } = new(BuiltinCircle, new Vector2(64, 64));

    /// <summary>The path the backend reads as its own disc shape.</summary>
    public const string BuiltinCircle = "builtin:circle";

    public string Path { get; }
    public Vector2 PixelSize { get; }
    public Vector2 UvMin { get; }
    public Vector2 UvMax { get; }

    public float Aspect => PixelSize.X / PixelSize.Y;

    public override string ToString() => Path;
}
