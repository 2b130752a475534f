using System.Numerics;
using Engine;
using Raylib_cs;

namespace Stickshot.App.Rendering;

/// <summary>
/// The picture the window's cameras draw into, smoothed on its way into the window: with four samples a pixel and a
/// resolving blit, or with one sample and an edge-smoothing pass (<see cref="Shaders"/>' FXAA program). The window
/// itself has one sample a pixel, so the UI drawn over the view after it costs no more than it needs. Remade when the
/// window's size changes; falls back from four samples to the smoothing pass, and from that to drawing straight into
/// the window, where the GPU cannot make the framebuffer.
/// </summary>
internal sealed class ViewTarget : IDisposable
{
    const int Samples = 4;
    int _width, _height;
    uint _framebuffer, _msColor, _msDepth;
    RenderTexture2D _plain;
    Shader _smoothing;
    int _texelLocation = -1;

    public ViewTarget(Antialiasing mode) => Mode = mode;

    /// <summary><see cref="Antialiasing.Multisample"/>, <see cref="Antialiasing.Fxaa"/>, or <see cref="Antialiasing.Off"/> once neither could be made.</summary>
    public Antialiasing Mode { get; private set; }

    /// <summary>Binds the target at this size, made or remade as needed; false when the view goes straight into the window.</summary>
    public bool Bind(int width, int height)
    {
        if (Mode == Antialiasing.Off) return false;
        if (width != _width || height != _height || _framebuffer == 0) Make(width, height);
        if (_framebuffer == 0) return false;
        Rlgl.EnableFramebuffer(_framebuffer);
        return true;
    }

    void Make(int width, int height)
    {
        Release();
        (_width, _height) = (width, height);
        if (Mode == Antialiasing.Multisample)
        {
            if (GlMultisample.Create(width, height, Samples) is { } ms)
            {
                (_framebuffer, _msColor, _msDepth) = ms;
                return;
            }
            Log.Warning("This GPU cannot draw the view with {0} samples a pixel: its edges are smoothed after drawing instead.", Samples);
            Mode = Antialiasing.Fxaa;
        }
        _plain = Raylib.LoadRenderTexture(width, height);
        if (_plain.Id == 0 || !Rlgl.FramebufferComplete(_plain.Id))
        {
            if (_plain.Id != 0) Raylib.UnloadRenderTexture(_plain);
            _plain = default;
            Log.Warning("This GPU cannot draw the view off screen: it is drawn straight into the window, edges unsmoothed.");
            Mode = Antialiasing.Off;
            return;
        }
        // The smoothing pass reads between texels along an edge; past the picture's border it reads the border.
        Raylib.SetTextureFilter(_plain.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_plain.Texture, TextureWrap.Clamp);
        _framebuffer = _plain.Id;
        if (_smoothing.Id == 0)
        {
            _smoothing = Raylib.LoadShaderFromMemory(Shaders.FullScreenVertex, Shaders.FxaaFragment);
            _texelLocation = Raylib.GetShaderLocation(_smoothing, "texel");
        }
    }

    /// <summary>
    /// Puts the finished view into the window's framebuffer, which is left bound with a viewport over the whole
    /// window. The rlgl batch is in its 2D state, as after a 3D pass.
    /// </summary>
    public void Resolve()
    {
        Rlgl.DrawRenderBatchActive();
        if (Mode == Antialiasing.Multisample)
        {
            GlMultisample.ResolveToWindow(_framebuffer, _width, _height);
            Rlgl.Viewport(0, 0, _width, _height);
            return;
        }
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, _width, _height);
        var texel = new Vector2(1f / _width, 1f / _height);
        Raylib.SetShaderValue(_smoothing, _texelLocation, texel, ShaderUniformDataType.Vec2);
        // Every pixel of the window is written whole: nothing to blend with.
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_smoothing);
        // Render textures are stored bottom row first: the source rectangle is turned over.
        Raylib.DrawTextureRec(_plain.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void Release()
    {
        if (_msColor != 0) GlMultisample.Delete(_framebuffer, _msColor, _msDepth);
        else if (_plain.Id != 0) Raylib.UnloadRenderTexture(_plain);
        _framebuffer = _msColor = _msDepth = 0;
        _plain = default;
        _width = _height = 0;
    }

    public void Dispose()
    {
        Release();
        if (_smoothing.Id != 0) Raylib.UnloadShader(_smoothing);
        _smoothing = default;
    }
}
