using Engine;

namespace Norv.Framework.GenericEventSystem;

/// <summary>A component that offers events and actions; its destroy step tells registrations into its actions to go.</summary>
public abstract class EventableBehaviour : Behaviour, IMultipleEvent, IMultipleEventHandler
{
    protected readonly DestroyCallbacks m_OnDestroy = new();

    public virtual void AddOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestroy.Add(callback);
    public virtual void RemoveOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestroy.Remove(callback);

    /// <summary>Runs the destroy notification; an override that skips the base step leaves registrations in place.</summary>
    protected override void OnDestroy() => m_OnDestroy.Notify(this);

    public virtual void AddEvents(EventList list) { }
    public virtual void AddActions(ActionList list) { }
}
