namespace Norv.Framework.GenericEventSystem;

/// <summary>
/// An object that offers events to designers. <see cref="AddEvents"/> appends the same events in the same order on
/// every call and does nothing else: stored references keep the index.
/// </summary>
public interface IMultipleEvent
{
    void AddEvents(EventList list);
}

/// <summary>
/// An object that offers actions to designers, and tells registrations into other objects' events when it ends
/// (destroyed, or for an asset disabled), so that they remove themselves.
/// </summary>
public interface IMultipleEventHandler
{
    void AddActions(ActionList list);
    void AddOnDestroy(Action<IMultipleEventHandler>? callback);
    void RemoveOnDestroy(Action<IMultipleEventHandler>? callback);
}
