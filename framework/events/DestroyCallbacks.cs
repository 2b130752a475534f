namespace Norv.Framework.GenericEventSystem;

/// <summary>
/// The destroy-notification callbacks of an <see cref="IMultipleEventHandler"/>, in order of addition. A notification
/// calls the callbacks present when it starts; it does not empty the list (callbacks that run once remove themselves).
/// </summary>
public sealed class DestroyCallbacks
{
    readonly List<Action<IMultipleEventHandler>> m_Callbacks = new();

    public int Count => m_Callbacks.Count;

    public void Add(Action<IMultipleEventHandler>? callback)
    {
        if (callback != null) m_Callbacks.Add(callback);
    }

    /// <summary>Removes the last callback equal to <paramref name="callback"/> (same method on the same object).</summary>
    public void Remove(Action<IMultipleEventHandler>? callback)
    {
        if (callback == null) return;
        for (int i = m_Callbacks.Count - 1; i >= 0; i--)
            if (m_Callbacks[i].Equals(callback)) { m_Callbacks.RemoveAt(i); return; }
    }

    /// <summary>Calls every callback with <paramref name="sender"/>; an error ends the notification and reaches the caller.</summary>
    public void Notify(IMultipleEventHandler sender)
    {
        if (m_Callbacks.Count == 0) return;
        var snapshot = m_Callbacks.ToArray();
        foreach (var callback in snapshot) callback(sender);
    }
}
