using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Stickshot.App.Input;

/// <summary>
/// Reads the raylib window's mouse, wheel and keyboard into the engine's input state once per frame, with every
/// press and release since the last frame in order: mouse edges come from <see cref="GlfwInputEvents"/> where it is
/// installed, key presses from raylib's queue of pressed keys, and the frame's held state settles what is left. raylib's
/// screen origin is the top left; the engine's is the bottom left, so the pointer's Y is flipped here.
/// </summary>
public sealed class RaylibInputBackend : IInputBackend
{
    static readonly (Key Key, KeyboardKey Raylib)[] s_keys = BuildKeyMap();
    static readonly Key[] s_byRaylibCode = BuildReverseMap();
    static readonly Action<InputState, int, bool> s_takeButton = static (state, button, down) =>
    {
        if ((uint)button < 3) state.SetButton((PointerButton)button, down);
    };
    static readonly Action<InputState, bool> s_takeScreenshotKey = static (state, down) => state.SetKey(Key.F12, down);

    public void Poll(InputState state)
    {
        state.BeginFrame();
        var size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        state.ScreenSize = size;
        var mouse = Raylib.GetMousePosition();
        state.SetPointerPosition(new Vector2(mouse.X, size.Y - mouse.Y));
        GlfwInputEvents.Drain(state, s_takeButton);
        state.SetButton(PointerButton.Left, Raylib.IsMouseButtonDown(MouseButton.Left));
        state.SetButton(PointerButton.Right, Raylib.IsMouseButtonDown(MouseButton.Right));
        state.SetButton(PointerButton.Middle, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) state.AddScroll(wheel);
        // A key pressed and released between two frames is in the queue but no longer down.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = (uint)code < s_byRaylibCode.Length ? s_byRaylibCode[code] : Key.None;
            if (key == Key.None) continue;
            if (state.GetKey(key)) state.SetKey(key, false);
            state.SetKey(key, true);
        }
        bool hooked = GlfwInputEvents.Installed;
        foreach (var (key, rl) in s_keys)
            if (!hooked || key != Key.F12) state.SetKey(key, Raylib.IsKeyDown(rl));
        if (hooked)
        {
            // raylib does not see F12 then: its edges and held state come from the hook.
            GlfwInputEvents.DrainScreenshotKey(state, s_takeScreenshotKey);
            state.SetKey(Key.F12, GlfwInputEvents.ScreenshotKeyHeld);
        }
    }

    static Key[] BuildReverseMap()
    {
        int max = 0;
        foreach (var (_, rl) in s_keys) max = Math.Max(max, (int)rl);
        var map = new Key[max + 1];
        foreach (var (key, rl) in s_keys) map[(int)rl] = key;
        return map;
    }

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.Add((Key.Space, KeyboardKey.Space));
        map.Add((Key.Enter, KeyboardKey.Enter));
        map.Add((Key.Escape, KeyboardKey.Escape));
        map.Add((Key.Backspace, KeyboardKey.Backspace));
        map.Add((Key.Tab, KeyboardKey.Tab));
        map.Add((Key.LeftShift, KeyboardKey.LeftShift));
        map.Add((Key.RightShift, KeyboardKey.RightShift));
        map.Add((Key.LeftControl, KeyboardKey.LeftControl));
        map.Add((Key.RightControl, KeyboardKey.RightControl));
        map.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        map.Add((Key.RightAlt, KeyboardKey.RightAlt));
        map.Add((Key.Up, KeyboardKey.Up));
        map.Add((Key.Down, KeyboardKey.Down));
        map.Add((Key.Left, KeyboardKey.Left));
        map.Add((Key.Right, KeyboardKey.Right));
        return map.ToArray();
    }
}
