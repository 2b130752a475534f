namespace Engine;

/// <summary>
/// What the game asks of the window: borderless fullscreen and the frame-time overlay. The game sets them; the
/// desktop host applies them each frame and writes back what the player changed with its own keys (F11, F3), so
/// both sides always agree. One per runtime.
/// </summary>
public sealed class DisplaySettings
{
    bool _fullscreen, _frameTimeOverlay;

    public static DisplaySettings For(Runtime runtime) => runtime.GetService(static () => new DisplaySettings());

    public static DisplaySettings Current => For(Runtime.Current);

    /// <summary>Raised after either value changed, from whichever side changed it.</summary>
    public event Action? Changed;

    public bool Fullscreen
    {
        get => _fullscreen;
        set { if (_fullscreen == value) return; _fullscreen = value; Changed?.Invoke(); }
    }

    public bool FrameTimeOverlay
    {
        get => _frameTimeOverlay;
        set { if (_frameTimeOverlay == value) return; _frameTimeOverlay = value; Changed?.Invoke(); }
    }
}
