namespace Norv.Framework.GenericEventSystem;

/// <summary>Through this record an object appends its events to a caller's list; the position is the event's index.</summary>
public readonly struct EventList
{
    readonly List<BaseEvent> m_List;

    public EventList(List<BaseEvent> list) => m_List = list ?? throw new ArgumentNullException(nameof(list));

    public void Add(BaseEvent e) => m_List.Add(e);
}
