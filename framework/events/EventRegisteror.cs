using Engine;
using Engine.Content;

namespace Norv.Framework.GenericEventSystem;

/// <summary>
/// Connects designer-picked events to designer-picked actions by index. The variants differ only in the moment
/// they register and unregister; a registration also ends when the action's owner runs its destroy notification.
/// </summary>
public abstract class EventRegisteror : Behaviour, IContentCheck
{
    public const int RegistersId = 0;

    // Scratch lists for one lookup at a time, emptied after each: nothing in them outlives the lookup.
    static readonly List<BaseEvent> m_EventList = new();
    static readonly List<BaseAction> m_ActionList = new();

    [EditorSet] protected bool m_IsActive = true;
    [EditorSet] protected List<RegisterData>? m_Registers;

    public bool IsActive { get => m_IsActive; set => m_IsActive = value; }

    public List<RegisterData> Registers => m_Registers ??= new List<RegisterData>();

    public void RegisterEvents()
    {
        if (!m_IsActive || m_Registers == null) return;
        foreach (var pair in m_Registers)
        {
            if (EngineObject.IsNone(pair.m_Action) || EngineObject.IsNone(pair.m_Event)) continue;
            RegisterEvent((IMultipleEventHandler)pair.m_Action!, pair.m_ActionIndex, (IMultipleEvent)pair.m_Event!, pair.m_EventIndex);
        }
    }

    public void UnregisterEvents()
    {
        if (m_Registers == null) return;
        foreach (var pair in m_Registers)
        {
            if (EngineObject.IsNone(pair.m_Action) || EngineObject.IsNone(pair.m_Event)) continue;
            UnregisterEvent((IMultipleEventHandler)pair.m_Action!, pair.m_ActionIndex, (IMultipleEvent)pair.m_Event!, pair.m_EventIndex);
        }
    }

    internal void RegisterEvent(IMultipleEventHandler multiAction, int actionIndex, IMultipleEvent multiEvent, int eventIndex)
    {
        try
        {
            var action = GetActionReference(multiAction, actionIndex);
            var e = GetEventReference(multiEvent, eventIndex);
            if (action == null || e == null) return;
            e.AddListener(action);
            multiAction.AddOnDestroy(new EventUnregisteror(e, action).OnActionDestroyed);
        }
        catch (Exception ex)
        {
            var context = multiAction as EngineObject;
            Log.Exception(ex, context);
            Log.ErrorWith(context, "The multiple registeration for MultipleAction \"{0}\" of type {1} with index {2} and MultipleEvent \"{3}\" of type {4} with index {5} was failed by exception.",
                NameOf(multiAction), multiAction.GetType().FullName, actionIndex, NameOf(multiEvent), multiEvent.GetType().FullName, eventIndex);
        }
    }

    internal void UnregisterEvent(IMultipleEventHandler multiAction, int actionIndex, IMultipleEvent multiEvent, int eventIndex)
    {
        try
        {
            var action = GetActionReference(multiAction, actionIndex);
            var e = GetEventReference(multiEvent, eventIndex);
            if (action == null || e == null) return;
            e.RemoveListener(action);
        }
        catch (Exception ex)
        {
            var context = multiAction as EngineObject;
            Log.Exception(ex, context);
            Log.ErrorWith(context, "The multiple unregisteration for MultipleAction \"{0}\" of type {1} with index {2} and MultipleEvent \"{3}\" of type {4} with index {5} was failed by exception.",
                NameOf(multiAction), multiAction.GetType().FullName, actionIndex, NameOf(multiEvent), multiEvent.GetType().FullName, eventIndex);
        }
    }

    internal BaseAction? GetActionReference(IMultipleEventHandler multiAction, int actionIndex)
    {
        m_ActionList.Clear();
        multiAction.AddActions(new ActionList(m_ActionList));
        int count = m_ActionList.Count;
        BaseAction? result = actionIndex >= 0 && actionIndex < count ? m_ActionList[actionIndex] : null;
        m_ActionList.Clear();
        if (result == null)
            Log.ErrorWith(this, "The stored action index {0} is not in the range (0-{1}) of added actions by {2}. The AddActions() code in {3} or the {4} reference in {5} may have changed. Try reselecting the desired action in registeror.",
                actionIndex, count - 1, NameOf(multiAction), multiAction.GetType().FullName, typeof(IMultipleEventHandler).FullName, Name);
        return result;
    }

    internal BaseEvent? GetEventReference(IMultipleEvent multiEvent, int eventIndex)
    {
        m_EventList.Clear();
        multiEvent.AddEvents(new EventList(m_EventList));
        int count = m_EventList.Count;
        BaseEvent? result = eventIndex >= 0 && eventIndex < count ? m_EventList[eventIndex] : null;
        m_EventList.Clear();
        if (result == null)
            Log.ErrorWith(this, "The stored event index {0} is not in the range (0-{1}) of added events by {2}. The AddEvents() code in {3} or the {4} reference in {5} may have changed. Try reselecting the desired event in registeror.",
                eventIndex, count - 1, NameOf(multiEvent), multiEvent.GetType().FullName, typeof(IMultipleEvent).FullName, Name);
        return result;
    }

    /// <summary>
    /// What content validation asks of the stored pairs: each names an object that publishes events and one that
    /// publishes actions, both indices are inside their tables, and the event accepts the action (the same rule as a
    /// registration: the action's argument types are the event's leading ones).
    /// </summary>
    public void CheckContent(ContentCheck check)
    {
        if (m_Registers == null) return;
        for (int i = 0; i < m_Registers.Count; i++) RegistrationChecks.Pair(check, $"m_Registers[{i}]", m_Registers[i]);
    }

    static string NameOf(object o) => o is EngineObject eo ? eo.Name : o.ToString() ?? o.GetType().Name;
}

/// <summary>Registers when created; only the action owner's destroy notification ends its registrations.</summary>
public class AwakeeEventRegisteror : EventRegisteror
{
    protected override void Awake() => RegisterEvents();
}

/// <summary>Registers each time it is enabled and unregisters each time it is disabled.</summary>
public class EnableeEventRegisteror : EventRegisteror
{
    protected override void OnEnable() => RegisterEvents();
    protected override void OnDisable() => UnregisterEvents();
}

/// <summary>Registers when created and unregisters when destroyed.</summary>
public class DestroyeeEventRegisteror : EventRegisteror
{
    protected override void Awake() => RegisterEvents();
    protected override void OnDestroy() => UnregisterEvents();
}
