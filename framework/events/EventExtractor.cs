using Engine;

namespace Norv.Framework.GenericEventSystem;

/// <summary>Turns an event reference into the event, through one shared scratch list (lookups are not reentrant).</summary>
public static class EventExtractor
{
    // Scratch for one lookup at a time, emptied after each: nothing in it outlives the lookup.
    static List<BaseEvent>? m_AvailableEvents;

    public static BaseEvent? GetEvent(EventRegisterData data)
    {
        m_AvailableEvents ??= new List<BaseEvent>();
        if (EngineObject.IsNone(data.m_Event)) return null;
        var container = (IMultipleEvent)data.m_Event!;
        return GetEvent(container, data.m_EventIndex);
    }

    public static BaseEvent? GetEvent(IMultipleEvent? container, int index)
    {
        var list = m_AvailableEvents ??= new List<BaseEvent>();
        list.Clear();
        if (container == null || index < 0) return null;
        container.AddEvents(new EventList(list));
        var result = index < list.Count ? list[index] : null;
        list.Clear();
        return result;
    }
}
