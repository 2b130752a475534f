using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// What a pointer event carries. The event system keeps one and refills it every frame, so a handler that wants a
/// value later copies it out.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The pointer's screen position in pixels, origin bottom left.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>How far the pointer moved since the last frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>The button of the press this event belongs to (left for hovering).</summary>
    public PointerButton Button { get; internal set; }
    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The wheel's turn this frame (scroll events).</summary>
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>True between drag start and drag end.</summary>
    public bool Dragging { get; internal set; }
    /// <summary>The element the pointer is over (the one that took the raycast), or null.</summary>
    public SceneObject? PointerOver { get; internal set; }
    /// <summary>The element that received the current press, or null.</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The element receiving the current drag, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }
    /// <summary>Game time of the press.</summary>
    public float PressTime { get; internal set; }
}
