using Engine;
using Raylib_cs;
using Stickshot.App.Desktop;

namespace Stickshot.App.Rendering;

/// <summary>F12 saves what the window shows as a PNG in the screenshots folder of the user's data folder.</summary>
public sealed class ScreenshotPass : IDesktopPass
{
    /// <summary>Where screenshots go; by default "Stickshot/screenshots" in the platform's data folder.</summary>
    public static string Folder { get; set; } = DefaultFolder();

    static string DefaultFolder()
    {
        var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return string.IsNullOrEmpty(data) ? Path.GetFullPath("screenshots") : Path.Combine(data, "Stickshot", "screenshots");
    }

    public void Initialize(Runtime runtime) { }

    public void Draw(Runtime runtime)
    {
        if (!Raylib.IsKeyPressed(KeyboardKey.F12)) return;
        var name = $"stickshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png";
        try { DesktopHost.TakeScreenshot(Path.Combine(Folder, name)); }
        catch (Exception e) { Log.Error("Could not save a screenshot in {0}: {1}", Folder, e.Message); }
    }

    public void Shutdown() { }
}
