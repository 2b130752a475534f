using System.Text.Unicode;
using Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Stickshot.App.Desktop;

namespace Stickshot.App.Rendering;

/// <summary>
/// F3 shows or hides the frame time in the top left corner: the average, lowest and highest of the last
/// 120 frames. The text is refreshed four times a second into a fixed buffer, so it allocates nothing.
/// </summary>
public sealed unsafe class FrameTimeOverlayPass : IDesktopPass
{
    const int Window = 120;
    readonly float[] _times = new float[Window];
    readonly byte[] _text = new byte[96];
    int _next, _filled;
    float _sinceRefresh = float.MaxValue;

    public bool Visible { get; set; }

    public void Initialize(Runtime runtime) { }

    public void Draw(Runtime runtime)
    {
        if (runtime.Input.GetKeyDown(Engine.Input.Key.F3)) Visible = !Visible;
        float dt = runtime.Clock.UnscaledDeltaTime;
        _times[_next] = dt;
        _next = (_next + 1) % Window;
        _filled = Math.Min(_filled + 1, Window);
        if (!Visible) return;
        _sinceRefresh += dt;
        if (_sinceRefresh >= 0.25f) { Refresh(); _sinceRefresh = 0f; }
        Raylib.DrawRectangle(8, 8, 330, 30, new Color(0, 0, 0, 150));
        fixed (byte* p = _text) Raylib.DrawText((sbyte*)p, 16, 14, 20, new Color(235, 240, 245, 255));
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

    public void Shutdown() { }
}
