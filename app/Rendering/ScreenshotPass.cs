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

    /// <summary>Past this many pictures in the folder, a warning says so; nothing is deleted: the pictures are the player's.</summary>
    public const int CountCap = 200;
    bool _capTold;

    public void Draw(Runtime runtime)
    {
        if (!runtime.Input.GetKeyDown(Engine.Input.Key.F12)) return;
        var name = $"stickshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png";
        if (!DesktopHost.TakeScreenshot(Path.Combine(Folder, name))) return;
        int count = Directory.GetFiles(Folder, "stickshot-*.png").Length;
        if (count > CountCap && !_capTold)
        {
            _capTold = true;
            Log.Warning("The screenshots folder {0} holds {1} pictures (more than {2}); none is deleted, remove old ones you do not need.", Folder, count, CountCap);
        }
    }

    public void Shutdown() { }
}
