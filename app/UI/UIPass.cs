using System.Numerics;
using System.Text;
using Engine;
using Engine.UI;
using Stickshot.App.Desktop;
using Raylib_cs;
using EngineColor = Engine.Color;
using RayColor = Raylib_cs.Color;
using Image = Engine.UI.Image;
using Font = Raylib_cs.Font;

namespace Stickshot.App.UI;

/// <summary>
/// Draws every enabled canvas over the 3D view: each graphic of the UI's draw list, back to front, with its group
/// alpha, tint, outline and mask clipping. Images are drawn as textured fans (so fills and rotation cost nothing
/// extra); text run by run with a font rasterised at the pixel size it appears at. Nothing is allocated per frame
/// once fonts and textures are loaded.
/// </summary>
public sealed class UIPass : IDesktopPass
{
    const int Quads = 0x0007;

    readonly FontCache _fonts = new();
    readonly SpriteCache _sprites = new();
    byte[] _utf8 = new byte[256];
    float _screenWidth, _screenHeight;
    Rect? _scissor;

    public void Initialize(Runtime runtime) => UISystem.For(runtime).TextMeasurer = _fonts;

    public void Shutdown()
    {
        _fonts.Dispose();
        _sprites.Dispose();
    }

    public void Draw(Runtime runtime)
    {
        var ui = runtime.TryGetService<UISystem>();
        if (ui == null) return;
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        runtime.Input.ScreenSize = screen;
        _screenWidth = screen.X;
        _screenHeight = screen.Y;
        ui.Layout();
        var list = ui.DrawList;
        if (list.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        _scissor = null;
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (!g.IsAlive) continue;
            SetClip(g.ClipRect);
            try
            {
                if (g is Image image) DrawImage(image);
                else if (g is Text text) DrawText(text);
            }
            catch (Exception e) { Log.ErrorWith(g, "Drawing {0} failed: {1}", g, e); }
        }
        SetClip(null);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    void SetClip(Rect? clip)
    {
        if (clip == _scissor) return;
        if (_scissor != null) Raylib.EndScissorMode();
        _scissor = clip;
        if (clip is { } r)
            Raylib.BeginScissorMode((int)MathF.Floor(r.Min.X), (int)MathF.Floor(_screenHeight - r.Max.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    // Whether the local box from min to max lands wholly beyond one edge of the screen.
    bool OffScreen(Vector2 min, Vector2 max, in Matrix3x2 toScreen)
    {
        var a = Vector2.Transform(min, toScreen);
        var b = Vector2.Transform(max, toScreen);
        var c = Vector2.Transform(new Vector2(min.X, max.Y), toScreen);
        var d = Vector2.Transform(new Vector2(max.X, min.Y), toScreen);
        var lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return hi.X < 0f || hi.Y < 0f || lo.X > _screenWidth || lo.Y > _screenHeight;
    }

    Vector2 ToRaylib(Vector2 screen) => new(screen.X, _screenHeight - screen.Y);

    static RayColor ToRay(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    // ---- images --------------------------------------------------------------------------------

    void DrawImage(Image image)
    {
        var color = image.DrawColor;
        if (color.A <= 0f) return;
        Span<Vector2> shape = stackalloc Vector2[Image.MaxFillPoints];
        int n = image.GetFillShape(shape);
        if (n < 3) return;
        var rect = image.DrawRect;
        var toScreen = image.RectTransform.LocalToScreen;
        // A page slid out of view still lays out: what lies wholly off the screen is not sent to be drawn.
        var spread = image.Outline is { IsActiveAndEnabled: true } o ? Vector2.Abs(o.EffectDistance) : Vector2.Zero;
        if (OffScreen(rect.Min - spread, rect.Max + spread, toScreen)) return;
        uint texture = _sprites.TextureId(image.Sprite);
        var sprite = image.Sprite;
        if (image.Outline is { IsActiveAndEnabled: true } outline)
        {
            var oc = outline.EffectColor;
            oc.A *= color.A;
            var d = outline.EffectDistance;
            for (int k = 0; k < 4; k++)
            {
                var offset = new Vector2(k % 2 == 0 ? d.X : -d.X, k < 2 ? d.Y : -d.Y);
                Fan(shape[..n], rect, toScreen, offset, texture, sprite, ToRay(oc));
            }
        }
        Fan(shape[..n], rect, toScreen, Vector2.Zero, texture, sprite, ToRay(color));
    }

    void Fan(ReadOnlySpan<Vector2> unit, Rect rect, Matrix3x2 toScreen, Vector2 localOffset, uint texture, UISprite? sprite, RayColor color)
    {
        var uvMin = sprite?.UvMin ?? Vector2.Zero;
        var uvSpan = (sprite?.UvMax ?? Vector2.One) - uvMin;
        // A camera's picture has its rows bottom up: read it the other way.
        if (SpriteCache.IsRenderTarget(sprite))
        {
            uvMin.Y = 1f - uvMin.Y;
            uvSpan.Y = -uvSpan.Y;
        }
        // Quads, as raylib draws its own shapes and text, so the batch never switches mode (a switch drops the
        // texture); each fan triangle is a quad with its last corner doubled.
        Rlgl.CheckRenderBatchLimit((unit.Length - 2) * 4);
        // Texture 0 would keep whatever texture the batch has; plain shapes use raylib's white texture.
        Rlgl.SetTexture(texture != 0 ? texture : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 1; i + 1 < unit.Length; i++)
        {
            Vertex(unit[0], rect, toScreen, localOffset, uvMin, uvSpan);
            Vertex(unit[i], rect, toScreen, localOffset, uvMin, uvSpan);
            Vertex(unit[i + 1], rect, toScreen, localOffset, uvMin, uvSpan);
            Vertex(unit[i + 1], rect, toScreen, localOffset, uvMin, uvSpan);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void Vertex(Vector2 u, Rect rect, Matrix3x2 toScreen, Vector2 localOffset, Vector2 uvMin, Vector2 uvSpan)
    {
        var local = rect.Min + u * rect.Size + localOffset;
        var p = ToRaylib(Vector2.Transform(local, toScreen));
        var uv = uvMin + u * uvSpan;
        // Picture rows run top to bottom; the engine's v runs bottom to top.
        Rlgl.TexCoord2f(uv.X, 1f - uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // ---- text ----------------------------------------------------------------------------------

    void DrawText(Text text)
    {
        var baseColor = text.DrawColor;
        if (baseColor.A <= 0f) return;
        var layout = text.Layout;
        var m = text.RectTransform.LocalToScreen;
        // Scale and turn of the element on screen, from its local axes.
        var xAxis = Vector2.TransformNormal(Vector2.UnitX, m);
        var yAxis = Vector2.TransformNormal(Vector2.UnitY, m);
        float scale = yAxis.Length();
        float angle = MathF.Atan2(xAxis.Y, xAxis.X) * 180f / MathF.PI;
        bool upright = MathF.Abs(angle) < 0.01f;
        if (text.Outline is { IsActiveAndEnabled: true } outline)
        {
            var oc = outline.EffectColor;
            oc.A *= baseColor.A;
            var d = outline.EffectDistance;
            for (int k = 0; k < 4; k++)
            {
                var offset = new Vector2(k % 2 == 0 ? d.X : -d.X, k < 2 ? d.Y : -d.Y);
                DrawRuns(text, layout, m, scale, angle, upright, offset, oc, useRunColors: false);
            }
        }
        DrawRuns(text, layout, m, scale, angle, upright, Vector2.Zero, baseColor, useRunColors: true);
    }

    void DrawRuns(Text text, TextLayout layout, Matrix3x2 m, float scale, float angle, bool upright, Vector2 offset, EngineColor color, bool useRunColors)
    {
        var runs = layout.Runs;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (run.Value.Length == 0 || string.IsNullOrWhiteSpace(run.Value)) continue;
            var c = color;
            if (useRunColors && run.Color is { } rc) c = new EngineColor(rc.R, rc.G, rc.B, rc.A * color.A);
            int px = Math.Max(1, (int)MathF.Round(run.Size * scale));
            var font = _fonts.Get(text.Font, run.Bold, px);
            var p = ToRaylib(Vector2.Transform(run.TopLeft + offset, m));
            if (upright) p = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
            // An upright run reaches right by its width and down by a line at most; glyphs may overhang by a size.
            if (upright && (p.X - px > _screenWidth || p.Y - px > _screenHeight || p.X + run.Width * scale + px < 0f || p.Y + 2f * px < 0f)) continue;
            DrawString(font, run.Value, p, -angle, px, ToRay(c));
        }
    }

    unsafe void DrawString(Font font, string value, Vector2 position, float rotation, float size, RayColor color)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(value.Length) + 1;
        if (_utf8.Length < needed) _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        int len = Encoding.UTF8.GetBytes(value, _utf8);
        _utf8[len] = 0;
        fixed (byte* bytes = _utf8)
            Raylib.DrawTextPro(font, (sbyte*)bytes, position, Vector2.Zero, rotation, size, 0f, color);
    }
}
