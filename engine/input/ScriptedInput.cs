using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Input for the headless host and tests: pointer and key changes queued for a frame, applied when that frame reads
/// input, through the same state that a device fills.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    readonly Queue<Action<InputState>> _next = new();

    /// <summary>Queues a change for the next frame that reads input.</summary>
    public void Enqueue(Action<InputState> change) => _next.Enqueue(change);

    public void PointerMove(Vector2 screen) => Enqueue(s => s.SetPointerPosition(screen));
    public void PointerDown(Vector2 screen, PointerButton b = PointerButton.Left) => Enqueue(s => { s.SetPointerPosition(screen); s.SetButton(b, true); });
    public void PointerUp(Vector2 screen, PointerButton b = PointerButton.Left) => Enqueue(s => { s.SetPointerPosition(screen); s.SetButton(b, false); });
    /// <summary>A press and release that both happen before the next frame reads input (a quick touchpad tap).</summary>
    public void QuickClick(Vector2 screen, PointerButton b = PointerButton.Left) =>
        Enqueue(s => { s.SetPointerPosition(screen); s.SetButton(b, true); s.SetButton(b, false); });
    /// <summary>A key pressed and released before the next frame reads input.</summary>
    public void QuickKey(Key k) => Enqueue(s => { s.SetKey(k, true); s.SetKey(k, false); });
    public void KeyDown(Key k) => Enqueue(s => s.SetKey(k, true));
    public void KeyUp(Key k) => Enqueue(s => s.SetKey(k, false));
    public void Scroll(Vector2 delta) => Enqueue(s => s.AddScroll(delta));

    /// <summary>Pending changes; each frame applies the changes queued before it, one frame per pointer press edge.</summary>
    public int Pending => _next.Count;

    public void Poll(InputState state)
    {
        state.BeginFrame();
        // Changes apply up to and including the first press or release, so that a down and an up land on
        // different frames, as they do on a device.
        while (_next.Count > 0)
        {
            _next.Dequeue()(state);
            if (state.AnyEdge) break;
        }
    }
}
