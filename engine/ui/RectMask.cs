namespace Engine.UI;

/// <summary>
/// Clips everything below it to its own rectangle, for drawing and for the pointer alike; a scroll view's viewport
/// carries one. Nested masks clip to their overlap. Rotated masks clip to their screen bounds.
/// </summary>
public sealed class RectMask : Behaviour
{
}
