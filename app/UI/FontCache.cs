using Engine;
using Engine.UI;
using Raylib_cs;

namespace Stickshot.App.UI;

/// <summary>
/// raylib fonts, one per file and pixel size, loaded on first use: glyphs are rasterised at the size they are drawn,
/// so text is sharp at every size. Also measures text for the engine's layout, with one large cut per file
/// (advances scale linearly with size).
/// </summary>
sealed class FontCache : ITextMeasurer, IDisposable
{
    const int MeasureSize = 64;
    const int MaxPixelSize = 256;
    static readonly int[] s_codepoints = BuildCodepoints();

    readonly Dictionary<(string Path, int Size), Font> _fonts = new();
    readonly HashSet<string> _missing = new();

    public int Version => 1;

    public Font Get(FontFace face, bool bold, int pixelSize)
    {
        var path = face.PathFor(bold);
        pixelSize = Math.Clamp(pixelSize, 4, MaxPixelSize);
        if (_fonts.TryGetValue((path, pixelSize), out var font)) return font;
        var file = ContentFiles.PathOf(path);
        if (File.Exists(file))
        {
            font = Raylib.LoadFontEx(file, pixelSize, s_codepoints, s_codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        else
        {
            if (_missing.Add(path)) Log.Warning("Font file {0} not found (looked at {1}); using raylib's built-in font.", path, file);
            font = Raylib.GetFontDefault();
        }
        _fonts[(path, pixelSize)] = font;
        return font;
    }

    public float MeasureWidth(FontFace font, ReadOnlySpan<char> text, float size, bool bold)
    {
        if (text.Length == 0) return 0f;
        var f = Get(font, bold, MeasureSize);
        return Raylib.MeasureTextEx(f, text.ToString(), size, 0f).X;
    }

    public void Dispose()
    {
        var builtin = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != builtin) Raylib.UnloadFont(f);
        _fonts.Clear();
    }

    // Printable ASCII, Latin-1 and a few signs a game's texts use.
    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7 });
        return list.ToArray();
    }
}
