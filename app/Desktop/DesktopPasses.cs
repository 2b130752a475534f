using Engine;

namespace Stickshot.App.Desktop;

/// <summary>The drawing passes of the desktop window, in drawing order: the 3D view, the UI, then overlays.</summary>
public static class DesktopPasses
{
    public static IEnumerable<IDesktopPass> Create(Runtime runtime, Rendering.Antialiasing antialiasing = Rendering.Antialiasing.Auto)
    {
        yield return new Rendering.SceneRenderPass { Antialiasing = antialiasing };
        yield return new Stickshot.App.UI.UIPass();
        // Overlay passes go here.
        yield return new Rendering.FrameTimeOverlayPass();
        yield return new Rendering.ScreenshotPass();
    }
}
