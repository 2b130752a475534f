using System.Numerics;
using Engine;
using Engine.Rendering;
using Raylib_cs;
using Stickshot.App.Desktop;

namespace Stickshot.App.Rendering;

/// <summary>The desktop window's 3D view: the running engine's render world through <see cref="SceneRenderer"/>.</summary>
public sealed class SceneRenderPass : IDesktopPass
{
    SceneRenderer? _renderer;

    /// <summary>Meshes drawn in the last frame (shadow pass not counted).</summary>
    public int DrawCount => _renderer?.DrawCount ?? 0;

    /// <summary>What the last frame cost, pass by pass; null before the window opens.</summary>
    public RenderStats? Stats => _renderer?.Stats;

    /// <summary>The renderer, once the window is open.</summary>
    public SceneRenderer? Renderer => _renderer;

    /// <summary>Texels along each side of the sun's shadow map.</summary>
    public int ShadowMapSize { get; init; } = SceneRenderer.DefaultShadowMapSize;

    /// <summary>How the view's edges are smoothed (on this GPU's best terms unless asked otherwise).</summary>
    public Antialiasing Antialiasing { get; init; } = Antialiasing.Auto;

    public void Initialize(Runtime runtime) => _renderer = new SceneRenderer(ShadowMapSize, Antialiasing);

    public void Draw(Runtime runtime)
    {
        // Camera conversions made during the frame use the window's size in pixels.
        var size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (runtime.Input.ScreenSize != size) runtime.Input.ScreenSize = size;
        var world = runtime.TryGetService<RenderWorld>();
        if (world == null || _renderer == null) return;
        _renderer.Render(world, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    public void Shutdown()
    {
        _renderer?.Dispose();
        _renderer = null;
    }
}
