namespace Engine.Input;

/// <summary>Something that can take the "back" request (Escape on a keyboard, the back key on a phone).</summary>
public interface IBackHandler
{
    /// <summary>Returns true when it dealt with the request; false passes it on to the handler below.</summary>
    bool OnBack();
}

/// <summary>
/// "Back" handling: each frame that Escape goes down, the handlers pushed here are asked newest first until one
/// takes the request; when none does, <see cref="Unhandled"/> is raised. A page manager pushes itself while pages are
/// open. <see cref="PressedThisFrame"/> tells whether back was asked for this frame. One per runtime; the static
/// members reach the current one.
/// </summary>
public sealed class BackButton : IFrameSystem
{
    readonly Runtime _runtime;
    readonly List<IBackHandler> _stack = new();

    BackButton(Runtime runtime) { _runtime = runtime; }

    public static BackButton For(Runtime runtime) => runtime.TryGetService<BackButton>() ?? Create(runtime);

    static BackButton Create(Runtime runtime) => runtime.GetService(() =>
    {
        var b = new BackButton(runtime);
        runtime.AddSystem(FramePhase.Input, b);
        return b;
    });

    static BackButton Current => For(Runtime.Current);

    public static void Push(IBackHandler handler) => Current.PushHandler(handler);
    public static void Remove(IBackHandler handler) => Current.RemoveHandler(handler);
    public static bool PressedThisFrame => Runtime.Current.Input.GetKeyDown(Key.Escape);

    /// <summary>Raised when back was asked for and no handler took it.</summary>
    public static event Action? Unhandled
    {
        add => Current._unhandled += value;
        remove => Current._unhandled -= value;
    }

    event Action? _unhandled;

    public int HandlerCount => _stack.Count;

    public void PushHandler(IBackHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _stack.Remove(handler);
        _stack.Add(handler);
    }

    public void RemoveHandler(IBackHandler handler) => _stack.Remove(handler);

    /// <summary>Asks the handlers, newest first; true when one took the request.</summary>
    public bool Press()
    {
        for (int i = _stack.Count - 1; i >= 0; i--)
        {
            if (i >= _stack.Count) continue; // a handler removed others
            var h = _stack[i];
            if (h is EngineObject o && !o.IsAlive) { _stack.RemoveAt(i); continue; }
            bool taken;
            try { taken = h.OnBack(); }
            catch (Exception e) { Log.Error("Back handler {0} failed: {1}", h, e); continue; }
            if (taken) return true;
        }
        try { _unhandled?.Invoke(); }
        catch (Exception e) { Log.Error("Unhandled back listener failed: {0}", e); }
        return false;
    }

    void IFrameSystem.Run(FramePhase phase)
    {
        if (_runtime.Input.GetKeyDown(Key.Escape)) Press();
    }
}
