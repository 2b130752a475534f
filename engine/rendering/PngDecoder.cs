using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Rendering;

/// <summary>
/// Reads PNG images (8-bit grey, grey with alpha, RGB, RGBA and palette; not interlaced) into pixels with rows from
/// the bottom, for sprites and textures loaded from image files. Anything else is a clear error naming the file.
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
        if (png.Length < 8 || !png[..8].SequenceEqual(Signature)) throw Bad(source, "it is not a PNG file");
        int width = 0, height = 0, colorType = -1;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 12 <= png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png[pos..]);
            if (length < 0 || pos + 12 + length > png.Length) throw Bad(source, "a chunk runs past the end of the file");
            var type = png.Slice(pos + 4, 4);
            var data = png.Slice(pos + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                int depth = data[8];
                colorType = data[9];
                if (depth != 8) throw Bad(source, $"bit depth {depth} is not supported (only 8)");
                if (data[12] != 0) throw Bad(source, "interlaced images are not supported");
                if (colorType is not (0 or 2 or 3 or 4 or 6)) throw Bad(source, $"colour type {colorType} is unknown");
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = data.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) paletteAlpha = data.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(data);
            else if (type.SequenceEqual("IEND"u8)) break;
            pos += 12 + length;
        }
        if (width <= 0 || height <= 0) throw Bad(source, "it has no image header");
        if (colorType == 3 && palette == null) throw Bad(source, "a palette image has no palette");

        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            int read = 0, n;
            while (read < raw.Length && (n = z.Read(raw, read, raw.Length - read)) > 0) read += n;
            if (read < raw.Length) throw Bad(source, "the image data is shorter than the image");
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith("Image ")) { throw Bad(source, "the image data is damaged"); }

        var tex = new Texture2D(width, height);
        var px = tex.Pixels;
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            Unfilter(filter, line, prev, channels, source);
            // PNG rows run from the top; ours from the bottom.
            int row = (height - 1 - y) * width;
            for (int x = 0; x < width; x++)
            {
                int i = x * channels;
                px[row + x] = colorType switch
                {
                    0 => Color.FromBytes(line[i], line[i], line[i]),
                    2 => Color.FromBytes(line[i], line[i + 1], line[i + 2]),
                    3 => PaletteColor(palette!, paletteAlpha, line[i]),
                    4 => Color.FromBytes(line[i], line[i], line[i], line[i + 1]),
                    _ => Color.FromBytes(line[i], line[i + 1], line[i + 2], line[i + 3]),
                };
            }
            (prev, line) = (line, prev);
        }
        tex.Apply();
        return tex;
    }

    static void Unfilter(int filter, byte[] line, byte[] prev, int bpp, string source)
    {
        switch (filter)
        {
            case 0: return;
            case 1: for (int i = bpp; i < line.Length; i++) line[i] += line[i - bpp]; return;
            case 2: for (int i = 0; i < line.Length; i++) line[i] += prev[i]; return;
            case 3:
                for (int i = 0; i < line.Length; i++) line[i] += (byte)(((i >= bpp ? line[i - bpp] : 0) + prev[i]) / 2);
                return;
            case 4:
                for (int i = 0; i < line.Length; i++)
                {
                    int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    line[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return;
            default: throw Bad(source, $"row filter {filter} is unknown");
        }
    }

    static Color PaletteColor(byte[] palette, byte[]? alpha, int index)
    {
        if (index * 3 + 2 >= palette.Length) return Color.Clear;
        byte a = alpha != null && index < alpha.Length ? alpha[index] : (byte)255;
        return Color.FromBytes(palette[index * 3], palette[index * 3 + 1], palette[index * 3 + 2], a);
    }

    static InvalidDataException Bad(string source, string why) => new($"Image '{source}' cannot be read: {why}.");
}
