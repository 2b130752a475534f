namespace Engine.UI;

/// <summary>
/// A list of code listeners for a UI control's event (click, value changed). Listeners run in the order they were
/// added; each runs guarded, so one failing does not stop the others. Editor-wired callback lists hook in by
/// adding a listener.
/// </summary>
public sealed class UIEvent
{
    readonly List<Action> _listeners = new();
    readonly List<Action> _running = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // Listeners may add or remove listeners while running.
        _running.Clear();
        _running.AddRange(_listeners);
        for (int i = 0; i < _running.Count; i++)
        {
            try { _running[i](); }
            catch (Exception e) { Log.Error("UI event listener {0} failed: {1}", _running[i].Method.Name, e); }
        }
        _running.Clear();
    }
}

/// <summary>A <see cref="UIEvent"/> carrying a value (a slider's value, a scroll view's position).</summary>
public sealed class UIEvent<T>
{
    readonly List<Action<T>> _listeners = new();
    readonly List<Action<T>> _running = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        _running.Clear();
        _running.AddRange(_listeners);
        for (int i = 0; i < _running.Count; i++)
        {
            try { _running[i](value); }
            catch (Exception e) { Log.Error("UI event listener {0} failed: {1}", _running[i].Method.Name, e); }
        }
        _running.Clear();
    }
}
