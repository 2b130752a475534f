namespace Norv.Framework.GenericEventSystem.Extensions;

/// <summary>An asset that relays a bool from whoever raises it to whoever listens; it notifies when disabled and when destroyed.</summary>
public class BoolEvent : EventableAsset
{
    public readonly CustomEvent<bool> m_Event = new();

    public void RaiseEvent(bool value) => m_Event.Invoke(value);

    protected override void OnDestroy() => m_OnDestroy.Notify(this);

    /// <summary>0 m_Event.</summary>
    public override void AddEvents(EventList list) => list.Add(m_Event);

    /// <summary>0 RaiseEvent(bool).</summary>
    public override void AddActions(ActionList list) => list.Add<bool>(RaiseEvent);
}
