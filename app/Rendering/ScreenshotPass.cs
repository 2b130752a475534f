using Engine;
using Raylib_cs;
using Stickshot.App.Desktop;

namespace Stickshot.App.Rendering;

/// <summary>F12 saves what the window shows as a PNG in the screenshots folder of the application's data folder.</summary>
public sealed class ScreenshotPass : IDesktopPass
{
    static string? s_folder;

    /// <summary>Where screenshots go: "screenshots" in the application's data folder (which --data-dir moves) unless set.</summary>
    public static string Folder
    {
        get => s_folder ?? Path.Combine(Application.DataFolder, "screenshots");
        set => s_folder = value;
    }

    public void Initialize(Runtime runtime) { }

    public void Draw(Runtime runtime)
    {
        if (!runtime.Input.GetKeyDown(Engine.Input.Key.F12)) return;
        var name = $"stickshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png";
        try { DesktopHost.TakeScreenshot(Path.Combine(Folder, name)); }
        catch (Exception e) { Log.Error("Could not save a screenshot in {0}: {1}", Folder, e.Message); }
    }

    public void Shutdown() { }
}
