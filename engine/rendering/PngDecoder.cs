using StbImageSharp;

namespace Engine.Rendering;

/// <summary>
/// Reads PNG images (every colour type and bit depth, interlaced or not) into pixels with rows from the bottom, for
/// sprites and textures loaded from image files. The decoding is StbImageSharp's; a file that is not a PNG, or a
/// damaged one, is a clear error naming the file.
/// </summary>
public static class PngDecoder
{
    static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static Texture2D LoadFile(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        { throw new InvalidDataException($"Image '{path}' could not be read: {e.Message}", e); }
        var tex = Decode(bytes, path);
        tex.Name = Path.GetFileNameWithoutExtension(path);
        return tex;
    }

    public static Texture2D Decode(ReadOnlySpan<byte> png, string source = "image")
    {
        // The decoder reads other formats too; image files here are PNG, and anything else is a mistake.
        if (png.Length < 8 || !png[..8].SequenceEqual(Signature)) throw Bad(source, "it is not a PNG file");
        ImageResult image;
        try { image = ImageResult.FromMemory(png.ToArray(), ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw Bad(source, "the image data is damaged (" + e.Message + ")"); }
        if (image.Width <= 0 || image.Height <= 0) throw Bad(source, "it has no pixels");

        var tex = new Texture2D(image.Width, image.Height);
        var px = tex.Pixels;
        var data = image.Data;
        int width = image.Width, height = image.Height;
        for (int y = 0; y < height; y++)
        {
            // PNG rows run from the top; ours from the bottom.
            int from = y * width * 4, row = (height - 1 - y) * width;
            for (int x = 0; x < width; x++)
            {
                int i = from + x * 4;
                px[row + x] = Color.FromBytes(data[i], data[i + 1], data[i + 2], data[i + 3]);
            }
        }
        tex.Apply();
        return tex;
    }

    static InvalidDataException Bad(string source, string why) => new($"Image '{source}' cannot be read: {why}.");
}
