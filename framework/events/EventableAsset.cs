using Engine;

namespace Norv.Framework.GenericEventSystem;

/// <summary>An asset that offers events and actions; it notifies each time it is disabled (unloaded or quitting).</summary>
public abstract class EventableAsset : Asset, IMultipleEvent, IMultipleEventHandler
{
    protected readonly DestroyCallbacks m_OnDestroy = new();

    public virtual void AddOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestroy.Add(callback);
    public virtual void RemoveOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestroy.Remove(callback);

    protected override void OnDisable() => m_OnDestroy.Notify(this);

    public virtual void AddEvents(EventList list) { }
    public virtual void AddActions(ActionList list) { }
}
