using Engine;
using Raylib_cs;
using Stickshot.App.Release;

namespace Stickshot.App.Desktop;

/// <summary>
/// The desktop window: a resizable raylib window titled with the game's name and version, showing its icon, that runs the engine's frame loop once per
/// displayed frame. F11 and Alt+Enter toggle borderless fullscreen and F3 the frame-time overlay (both through
/// <see cref="DisplaySettings"/>, which the game's settings also write); losing and regaining focus pause and resume the
/// application; closing the window is the quit moment.
/// </summary>
public sealed class DesktopHost : IFrameSystem
{
    readonly Runtime _runtime;
    readonly List<IDesktopPass> _passes = new();
    bool _focused = true;
    bool _fullscreen;
    int _appliedFrameRate = int.MinValue;

    public DesktopHost(Runtime runtime, int width = 1280, int height = 720)
    {
        _runtime = runtime;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, ProgramInfo.WindowTitle);
        var icon = GameIcon.Make(64);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's "back", not a way out
        Stickshot.App.Input.GlfwInputEvents.Install();
        runtime.AddSystem(FramePhase.Render, this);
    }

    /// <summary>Frames per second to cap at; 0 or less runs uncapped. The same value as <see cref="Application.TargetFrameRate"/>.</summary>
    public int TargetFrameRate { set => Application.TargetFrameRate = value; }

    /// <summary>Stops after this many frames (0: run until the window closes or the game quits).</summary>
    public int FrameLimit { get; set; }

    /// <summary>Saves a screenshot here once <see cref="FrameLimit"/> frames have been drawn.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Draw only every Nth frame (1: every frame); an unattended bot run in a window gets through faster.</summary>
    public int DrawEvery { get; set; } = 1;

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
            if (frames == 0) Log.Info("First frame drawn {0:0} ms after start", ProgramInfo.MillisecondsSinceProcessStart());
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
        if (DrawEvery > 1 && _runtime.Clock.FrameCount % DrawEvery != 0) return;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Rendering.SceneRenderer.WindowBackground);
        foreach (var p in _passes) p.Draw(_runtime);
        HideF12FromLibrary();
        Raylib.EndDrawing();
        if (ScreenshotPath != null && FrameLimit > 0 && _runtime.Clock.FrameCount >= FrameLimit)
            TakeScreenshot(ScreenshotPath);
    }

    /// <summary>
    /// Shows why the game cannot go on, in the window, until the player closes it or presses a key or a button
    /// (or <see cref="FrameLimit"/> frames pass, for unattended runs).
    /// </summary>
    public void ShowFatalMessage(string headline, string detail)
    {
        var lines = Wrap(detail, 84);
        int frames = 0;
        while (!Raylib.WindowShouldClose())
        {
            if (frames > 2 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))) break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Rendering.SceneRenderer.WindowBackground);
            int x = 40, y = 40;
            Raylib.DrawText(headline, x, y, 28, new Raylib_cs.Color(240, 96, 80, 255));
            y += 52;
            foreach (var line in lines) { Raylib.DrawText(line, x, y, 18, new Raylib_cs.Color(230, 230, 230, 255)); y += 26; }
            Raylib.DrawText("Press any key or click to close.", x, y + 20, 18, new Raylib_cs.Color(150, 160, 176, 255));
            HideF12FromLibrary();
            Raylib.EndDrawing();
            frames++;
            if (ScreenshotPath != null && FrameLimit > 0 && frames == FrameLimit) TakeScreenshot(ScreenshotPath);
            if (FrameLimit > 0 && frames >= FrameLimit) break;
        }
        Raylib.CloseWindow();
    }

    static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                if (line.Length > 0 && line.Length + 1 + word.Length > width) { lines.Add(line); line = ""; }
                line = line.Length == 0 ? word : line + " " + word;
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>Saves what the window shows as a PNG; a failed export is an error line and false, never "saved".</summary>
    public static bool TakeScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        try { Directory.CreateDirectory(Path.GetDirectoryName(full)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not save a screenshot to {0}: {1}", full, e.Message);
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        bool exported = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!exported || !File.Exists(full))
        {
            Log.Error("Could not save a screenshot to {0}: the picture could not be written there.", full);
            return false;
        }
        Log.Info("Screenshot saved to {0}", full);
        return true;
    }

    /// <summary>
    /// The graphics library takes its own screenshot (screenshot000.png in the working directory) when it sees F12
    /// pressed as a frame's drawing ends, and records a GIF on Ctrl+F12. Where the key hook of
    /// <see cref="Input.GlfwInputEvents"/> is installed it never sees F12; elsewhere, telling it the key is up
    /// before the frame ends keeps it to our screenshot for a key tapped between frames.
    /// </summary>
    internal static unsafe void HideF12FromLibrary()
    {
        if (Input.GlfwInputEvents.Installed) return;
        var keyUp = new AutomationEvent { Type = 1 }; // INPUT_KEY_UP
        keyUp.Params[0] = (int)KeyboardKey.F12;
        Raylib.PlayAutomationEvent(keyUp);
    }

    void HandleWindowKeys()
    {
        var input = _runtime.Input;
        bool alt = input.GetKey(Engine.Input.Key.LeftAlt) || input.GetKey(Engine.Input.Key.RightAlt);
        var display = DisplaySettings.For(_runtime);
        if (input.GetKeyDown(Engine.Input.Key.F11) || (alt && input.GetKeyDown(Engine.Input.Key.Enter)))
            display.Fullscreen = !display.Fullscreen;
        if (input.GetKeyDown(Engine.Input.Key.F3)) display.FrameTimeOverlay = !display.FrameTimeOverlay;
        // The game's settings page and the keys both write the setting; the window follows it.
        if (display.Fullscreen != _fullscreen)
        {
            _fullscreen = display.Fullscreen;
            Raylib.ToggleBorderlessWindowed();
        }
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
