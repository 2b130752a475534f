using Engine;
using Raylib_cs;

namespace Stickshot.App.Desktop;

/// <summary>
/// The desktop window: a resizable raylib window titled "Stickshot" that runs the engine's frame loop once per
/// displayed frame. F11 and Alt+Enter toggle borderless fullscreen; losing and regaining focus pause and resume the
/// application; closing the window is the quit moment.
/// </summary>
public sealed class DesktopHost : IFrameSystem
{
    readonly Runtime _runtime;
    readonly List<IDesktopPass> _passes = new();
    bool _focused = true;
    int _appliedFrameRate = int.MinValue;

    public DesktopHost(Runtime runtime, int width = 1280, int height = 720)
    {
        _runtime = runtime;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, "Stickshot");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's "back", not a way out
        Stickshot.App.Input.GlfwButtonEvents.Install();
        runtime.AddSystem(FramePhase.Render, this);
    }

    /// <summary>Frames per second to cap at; 0 or less runs uncapped. The same value as <see cref="Application.TargetFrameRate"/>.</summary>
    public int TargetFrameRate { set => Application.TargetFrameRate = value; }

    /// <summary>Stops after this many frames (0: run until the window closes or the game quits).</summary>
    public int FrameLimit { get; set; }

    /// <summary>Saves a screenshot here once <see cref="FrameLimit"/> frames have been drawn.</summary>
    public string? ScreenshotPath { get; set; }

    public void AddPass(IDesktopPass pass) => _passes.Add(pass);

    public void Run()
    {
        foreach (var p in _passes) p.Initialize(_runtime);
        int frames = 0;
        while (!Raylib.WindowShouldClose() && !_runtime.QuitRequested)
        {
            HandleFocus();
            ApplyFrameRate();
            float dt = Raylib.GetFrameTime();
            if (frames == 0 || dt <= 0f) dt = 1f / 60f;
            _runtime.RunFrame(dt);
            HandleWindowKeys();
            frames++;
            if (FrameLimit > 0 && frames >= FrameLimit) break;
        }
        _runtime.Shutdown();
        foreach (var p in _passes) p.Shutdown();
        Raylib.CloseWindow();
    }

    // Drawing happens inside the frame, at the render point of the frame order.
    public void Run(FramePhase phase)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(24, 26, 32, 255));
        foreach (var p in _passes) p.Draw(_runtime);
        Raylib.EndDrawing();
        if (ScreenshotPath != null && FrameLimit > 0 && _runtime.Clock.FrameCount >= FrameLimit)
            TakeScreenshot(ScreenshotPath);
    }

    public static void TakeScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        Log.Info("Screenshot saved to {0}", full);
    }

    void HandleWindowKeys()
    {
        var input = _runtime.Input;
        bool alt = input.GetKey(Engine.Input.Key.LeftAlt) || input.GetKey(Engine.Input.Key.RightAlt);
        if (input.GetKeyDown(Engine.Input.Key.F11) || (alt && input.GetKeyDown(Engine.Input.Key.Enter)))
            Raylib.ToggleBorderlessWindowed();
    }

    // The game may change the target frame rate at any time; the cap follows it.
    void ApplyFrameRate()
    {
        int rate = Application.TargetFrameRate;
        if (rate == _appliedFrameRate) return;
        _appliedFrameRate = rate;
        Raylib.SetTargetFPS(Math.Max(0, rate));
    }

    void HandleFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused == _focused) return;
        _focused = focused;
        _runtime.SetApplicationPaused(!focused);
    }
}
