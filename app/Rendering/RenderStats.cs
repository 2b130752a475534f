using System.Diagnostics;

namespace Stickshot.App.Rendering;

/// <summary>
/// What the last frame cost the renderer, pass by pass: draw calls, triangles sent, material switches, and, when
/// <see cref="TimePasses"/> is on, the time of each pass with the GPU waited for at its end (so that the time is the
/// pass's own and not queued behind the next one). Counting is always on; it costs a few additions per draw.
/// </summary>
public sealed class RenderStats
{
    public int ShadowDraws, ShadowTriangles;
    public int MainDraws, MainTriangles, MaterialSwitches;
    /// <summary>Whether this frame redrew the shadow map (false when the kept one was still right).</summary>
    public bool ShadowRedrawn;
    /// <summary>Whether this frame redrew the kept depth of the static casters too.</summary>
    public bool StaticShadowRedrawn;
    /// <summary>Whether this frame drew the static casters, into the kept layer or straight into the map (the light's box moved).</summary>
    public bool StaticCastersDrawn;
    public double ShadowMs, MainMs;
    /// <summary>Parts of the passes (with <see cref="TimePasses"/>): copying the kept static depth, clearing the view
    /// (with the horizon haze), the opaque meshes.</summary>
    public double ShadowCopyMs, ClearMs, OpaqueMs;
    /// <summary>Putting the finished view into the window (with <see cref="TimePasses"/>): the multisample resolve or the edge-smoothing pass.</summary>
    public double ResolveMs;

    /// <summary>Wait for the GPU after each pass and time it; slows the frame a little, for profiling only.</summary>
    public bool TimePasses { get; set; }

    readonly Stopwatch _clock = new();

    /// <summary>Waits until the GPU has done everything asked of it so far (for timing what was drawn).</summary>
    public static void WaitForGpu() => GlNative.FinishAlways();

    internal void BeginFrame()
    {
        ShadowDraws = ShadowTriangles = MainDraws = MainTriangles = MaterialSwitches = 0;
        ShadowRedrawn = StaticShadowRedrawn = StaticCastersDrawn = false;
        ShadowMs = MainMs = ShadowCopyMs = ClearMs = OpaqueMs = ResolveMs = 0;
    }

    internal void StartPass()
    {
        if (!TimePasses) return;
        GlNative.FinishAlways();
        _clock.Restart();
    }

    internal double EndPass()
    {
        if (!TimePasses) return 0;
        GlNative.FinishAlways();
        return _clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>Time since the pass started, the GPU waited for: a mark inside a pass.</summary>
    internal double Mark() => EndPass();
}
