using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Sprites drawn by code for scenery and icons: rectangles (optionally rounded), circles, stars and gradients.
/// Edges are softened over about one pixel so they look smooth at their size.
/// </summary>
public static class SpriteFactory
{
    public static Sprite Rectangle(int width, int height, Color color, float cornerRadius = 0f, float pixelsPerUnit = 100f) =>
        Make("Rectangle", width, height, pixelsPerUnit, (x, y) =>
        {
            float r = MathF.Min(cornerRadius, MathF.Min(width, height) * 0.5f);
            float hx = width * 0.5f - r, hy = height * 0.5f - r;
            float dx = MathF.Max(MathF.Abs(x - width * 0.5f) - hx, 0f), dy = MathF.Max(MathF.Abs(y - height * 0.5f) - hy, 0f);
            float outside = MathF.Sqrt(dx * dx + dy * dy) - r;
            return color.WithAlpha(color.A * Coverage(outside));
        });

    public static Sprite Circle(int diameter, Color color, float pixelsPerUnit = 100f) =>
        Make("Circle", diameter, diameter, pixelsPerUnit, (x, y) =>
        {
            float c = diameter * 0.5f;
            float outside = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) - c;
            return color.WithAlpha(color.A * Coverage(outside));
        });

    /// <summary>A five-pointed star, an icon for rewards and ratings.</summary>
    public static Sprite Star(int size, Color color, float innerRatio = 0.45f, float pixelsPerUnit = 100f)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = (i % 2 == 0 ? 0.5f : 0.5f * innerRatio) * size;
            points[i] = new Vector2(size * 0.5f + r * MathF.Cos(a), size * 0.5f + r * MathF.Sin(a));
        }
        return Make("Star", size, size, pixelsPerUnit, (x, y) => Inside(points, new Vector2(x, y)) ? color : Color.Clear);
    }

    /// <summary>A vertical gradient from <paramref name="bottom"/> to <paramref name="top"/>, for skies and backdrops.</summary>
    public static Sprite Gradient(int width, int height, Color bottom, Color top, float pixelsPerUnit = 100f) =>
        Make("Gradient", width, height, pixelsPerUnit, (_, y) => Color.Lerp(bottom, top, height <= 1 ? 0f : (y - 0.5f) / (height - 1)));

    static Sprite Make(string name, int width, int height, float ppu, Func<float, float, Color> shade)
    {
        var tex = new Texture2D(width, height) { Name = name };
        var px = tex.Pixels;
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
            px[y * width + x] = shade(x + 0.5f, y + 0.5f);
        tex.Apply();
        tex.EnsureEnabled();
        return Sprite.Create(tex, null, null, ppu, name);
    }

    // How much of a pixel is covered, given its centre's signed distance outside the shape.
    static float Coverage(float outside) => Math.Clamp(0.5f - outside, 0f, 1f);

    static bool Inside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
