using Engine;

namespace Stickshot.App.Desktop;

/// <summary>
/// One drawing pass of the desktop window, run between raylib's BeginDrawing and EndDrawing in the order the host
/// was given them (the 3D view, then the UI, then overlays).
/// </summary>
public interface IDesktopPass
{
    /// <summary>Called once after the window exists, before the first frame.</summary>
    void Initialize(Runtime runtime);

    void Draw(Runtime runtime);

    /// <summary>Called before the window closes.</summary>
    void Shutdown();
}
