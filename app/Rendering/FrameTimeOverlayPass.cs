using System.Text.Unicode;
using Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Stickshot.App.Desktop;

namespace Stickshot.App.Rendering;

/// <summary>
/// The frame time in the bottom left corner, clear of the game's counters along the top, shown while
/// <see cref="DisplaySettings.FrameTimeOverlay"/> is on (F3, or the game's display settings): the average, lowest and
/// highest of the last 120 frames, in the game's own font. The text is refreshed four times a second into a fixed
/// buffer, so it allocates nothing.
/// </summary>
public sealed unsafe class FrameTimeOverlayPass : IDesktopPass
{
    const int Window = 120;
    readonly float[] _times = new float[Window];
    readonly byte[] _text = new byte[96];
    int _next, _filled;
    float _sinceRefresh = float.MaxValue;

    public bool Visible { get; private set; }

    const int FontPixels = 20;
    Font _font;
    bool _ownFont;

    public void Initialize(Runtime runtime)
    {
        var file = Stickshot.App.UI.ContentFiles.PathOf(Engine.UI.FontFace.Default.PathFor(false));
        _ownFont = File.Exists(file);
        _font = _ownFont ? Raylib.LoadFontEx(file, FontPixels, null, 0) : Raylib.GetFontDefault();
        if (_ownFont) Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
    }

    public void Draw(Runtime runtime)
    {
        Visible = DisplaySettings.For(runtime).FrameTimeOverlay;
        float dt = runtime.Clock.UnscaledDeltaTime;
        _times[_next] = dt;
        _next = (_next + 1) % Window;
        _filled = Math.Min(_filled + 1, Window);
        if (!Visible) return;
        _sinceRefresh += dt;
        if (_sinceRefresh >= 0.25f) { Refresh(); _sinceRefresh = 0f; }
        int top = Raylib.GetScreenHeight() - 40;
        Raylib.DrawRectangle(8, top, 360, 32, new Color(0, 0, 0, 160));
        fixed (byte* p = _text) Raylib.DrawTextEx(_font, (sbyte*)p, new System.Numerics.Vector2(16, top + 6), FontPixels, 0f, new Color(235, 240, 245, 255));
    }

    void Refresh()
    {
        float sum = 0f, min = float.MaxValue, max = 0f;
        for (int i = 0; i < _filled; i++)
        {
            float t = _times[i];
            sum += t;
            if (t < min) min = t;
            if (t > max) max = t;
        }
        float avg = _filled > 0 ? sum / _filled : 0f;
        float fps = avg > 0f ? 1f / avg : 0f;
        var span = _text.AsSpan(0, _text.Length - 1);
        Utf8.TryWrite(span, $"{avg * 1000f:0.0} ms  {fps:0} fps  ({min * 1000f:0.0}-{max * 1000f:0.0})", out int written);
        _text[written] = 0;
    }

    public void Shutdown()
    {
        if (_ownFont) Raylib.UnloadFont(_font);
        _ownFont = false;
    }
}
