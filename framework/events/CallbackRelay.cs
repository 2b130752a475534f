using Engine;

namespace Norv.Framework.GenericEventSystem;

/// <summary>
/// Turns any event into an editor-wired callback list: its one action runs <see cref="m_Callbacks"/>. The action takes
/// no arguments, so an event of any arity accepts it (an event hands fewer-argument listeners only its leading values,
/// here none); a registration component pairs it with the event.
/// </summary>
public class CallbackRelay : EventableBehaviour
{
    [EditorSet] protected CallbackList m_Callbacks = new();

    public CallbackList Callbacks => m_Callbacks;

    /// <summary>Runs the callbacks in order; a disabled relay passes nothing on.</summary>
    public void Relay()
    {
        if (!IsActiveAndEnabled) return;
        m_Callbacks.Invoke();
    }

    /// <summary>0 Relay.</summary>
    public override void AddActions(ActionList list) => list.Add(Relay);
}
