using System.Numerics;

namespace Engine.Input;

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>Keys the engine knows by name; backends map their own codes onto these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>One press or release of a pointer button or a key, in the order it happened.</summary>
public readonly record struct InputEdge(bool IsKey, int Code, bool Down)
{
    public PointerButton Button => (PointerButton)Code;
    public Key Key => (Key)Code;
}

/// <summary>
/// This frame's pointer and keyboard state. Screen positions are pixels with the origin at the bottom left.
/// Backends fill it once per frame through <see cref="IInputBackend"/>, reporting every press and release since the
/// last frame in order: a press and release that both happened between two frames leave the button up, yet both
/// edges are seen (<see cref="GetButtonDown"/> and <see cref="GetButtonUp"/> are true, and <see cref="Edges"/> lists them).
/// </summary>
public sealed class InputState
{
    const int ButtonCount = 3;
    static readonly int KeyCount = Enum.GetValues<Key>().Length;

    readonly bool[] _held = new bool[ButtonCount], _down = new bool[ButtonCount], _up = new bool[ButtonCount];
    readonly bool[] _keyHeld = new bool[KeyCount], _keyDown = new bool[KeyCount], _keyUp = new bool[KeyCount];

    readonly List<InputEdge> _edges = new(16);

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public Vector2 Scroll { get; private set; }
    /// <summary>The size of the screen (window) in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public bool PointerPresent { get; set; } = true;

    public bool GetButton(PointerButton b) => _held[(int)b];
    public bool GetButtonDown(PointerButton b) => _down[(int)b];
    public bool GetButtonUp(PointerButton b) => _up[(int)b];
    public bool GetKey(Key k) => _keyHeld[(int)k];
    public bool GetKeyDown(Key k) => _keyDown[(int)k];
    public bool GetKeyUp(Key k) => _keyUp[(int)k];

    /// <summary>This frame's presses and releases, oldest first.</summary>
    public IReadOnlyList<InputEdge> Edges => _edges;

    /// <summary>Clears this-frame edges; backends call it before reporting a new frame.</summary>
    public void BeginFrame()
    {
        Array.Clear(_down); Array.Clear(_up); Array.Clear(_keyDown); Array.Clear(_keyUp);
        _edges.Clear();
        PointerDelta = Vector2.Zero;
        Scroll = Vector2.Zero;
    }

    /// <summary>True when a button or key went down or up this frame.</summary>
    public bool AnyEdge => _edges.Count > 0;

    public void SetPointerPosition(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    public void SetButton(PointerButton b, bool held)
    {
        int i = (int)b;
        if (_held[i] == held) return;
        _held[i] = held;
        if (held) _down[i] = true; else _up[i] = true;
        _edges.Add(new InputEdge(false, i, held));
    }

    public void SetKey(Key k, bool held)
    {
        int i = (int)k;
        if (_keyHeld[i] == held) return;
        _keyHeld[i] = held;
        if (held) _keyDown[i] = true; else _keyUp[i] = true;
        _edges.Add(new InputEdge(true, i, held));
    }

    public void AddScroll(Vector2 delta) => Scroll += delta;
}

/// <summary>Reads the device (or a script) into the frame's input state.</summary>
public interface IInputBackend
{
    void Poll(InputState state);
}

/// <summary>Static access to the current runtime's input state.</summary>
public static class InputQuery
{
    static InputState S => Runtime.Current.Input;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool GetButton(PointerButton b) => S.GetButton(b);
    public static bool GetButtonDown(PointerButton b) => S.GetButtonDown(b);
    public static bool GetButtonUp(PointerButton b) => S.GetButtonUp(b);
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
}
