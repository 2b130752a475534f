using Raylib_cs;

namespace Stickshot.App.Release;

/// <summary>
/// The game's icon, drawn by code like the rest of its art: a green zombie head with a dart stuck in its brow, on a
/// dark rounded tile. The window shows it, and the release build writes it as a PNG for the desktop entry.
/// </summary>
public static class GameIcon
{
    /// <summary>An RGBA image of the icon, <paramref name="size"/> pixels square; the caller unloads it.</summary>
    public static Image Make(int size = 128)
    {
        var image = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        float u = size / 128f;
        int S(float v) => (int)MathF.Round(v * u);

        // Rounded dark tile.
        var tile = new Color(28, 34, 48, 255);
        int r = S(22);
        Raylib.ImageDrawRectangle(ref image, r, 0, size - 2 * r, size, tile);
        Raylib.ImageDrawRectangle(ref image, 0, r, size, size - 2 * r, tile);
        foreach (var (cx, cy) in new[] { (r, r), (size - r - 1, r), (r, size - r - 1), (size - r - 1, size - r - 1) })
            Raylib.ImageDrawCircle(ref image, cx, cy, r, tile);

        // Head, ears and a darker jaw.
        var skin = new Color(118, 178, 84, 255);
        var shade = new Color(84, 138, 62, 255);
        Raylib.ImageDrawCircle(ref image, S(26), S(66), S(10), shade);
        Raylib.ImageDrawCircle(ref image, S(102), S(66), S(10), shade);
        Raylib.ImageDrawCircle(ref image, S(64), S(66), S(42), skin);
        Raylib.ImageDrawCircle(ref image, S(64), S(92), S(26), shade);

        // Hollow eyes with red glints, and a stitched mouth.
        var socket = new Color(22, 26, 20, 255);
        var glint = new Color(230, 60, 48, 255);
        Raylib.ImageDrawCircle(ref image, S(48), S(62), S(11), socket);
        Raylib.ImageDrawCircle(ref image, S(80), S(62), S(11), socket);
        Raylib.ImageDrawCircle(ref image, S(50), S(64), S(4), glint);
        Raylib.ImageDrawCircle(ref image, S(78), S(64), S(4), glint);
        Raylib.ImageDrawRectangle(ref image, S(46), S(92), S(36), S(4), socket);
        for (int i = 0; i < 5; i++)
            Raylib.ImageDrawRectangle(ref image, S(48 + i * 8), S(87), S(3), S(14), socket);

        // The dart: an orange shaft in the brow with a pale fletching.
        var shaft = new Color(244, 150, 40, 255);
        var fletch = new Color(250, 232, 196, 255);
        for (int i = 0; i < 30; i++)
            Raylib.ImageDrawCircle(ref image, S(70 + i * 1.1f), S(36 - i * 1.0f), S(3.2f), shaft);
        Raylib.ImageDrawCircle(ref image, S(104), S(6), S(7), fletch);
        Raylib.ImageDrawCircle(ref image, S(96), S(10), S(6), fletch);
        Raylib.ImageDrawCircle(ref image, S(66), S(40), S(5), socket);
        return image;
    }

    /// <summary>
    /// Writes the icon as a macOS icon file: the "icns" container holding one PNG of 256 pixels ("ic08"), which
    /// the Finder scales for every place it shows the application.
    /// </summary>
    public static bool ExportIcns(string path)
    {
        var png = Path.GetTempFileName() + ".png";
        try
        {
            if (!Export(png, 256)) return false;
            var data = File.ReadAllBytes(png);
            using var file = new FileStream(Path.GetFullPath(path), FileMode.Create, FileAccess.Write);
            using var w = new BinaryWriter(file);
            void Tag(string tag) => w.Write(System.Text.Encoding.ASCII.GetBytes(tag));
            void BigEndian(int v) => w.Write(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(v));
            Tag("icns"); BigEndian(8 + 8 + data.Length);
            Tag("ic08"); BigEndian(8 + data.Length);
            w.Write(data);
            return true;
        }
        finally { File.Delete(png); }
    }

    /// <summary>Writes the icon as a PNG file; false when raylib could not write it.</summary>
    public static bool Export(string path, int size)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (folder != null) Directory.CreateDirectory(folder);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Make(size);
        try { return Raylib.ExportImage(image, full); }
        finally { Raylib.UnloadImage(image); }
    }
}
