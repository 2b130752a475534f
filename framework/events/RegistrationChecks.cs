using Engine;
using Engine.Content;

namespace Norv.Framework.GenericEventSystem;

/// <summary>
/// The checks content validation makes of stored picks by index: an event or action reference names an object that
/// publishes them and an index inside its table; a pair's event accepts its action. Each problem is reported at the
/// field path it belongs to ("m_Registers[2].m_EventIndex").
/// </summary>
public static class RegistrationChecks
{
    /// <summary>The picked event, or null (reported) when the reference or index leads nowhere; null unreported when empty.</summary>
    public static BaseEvent? Event(ContentCheck check, string at, EngineObject? owner, int index)
    {
        if (EngineObject.IsNone(owner)) return null;
        if (owner is not IMultipleEvent events)
        {
            check.Report(at + ".m_Event", $"'{owner.Name}' ({owner.GetType().Name}) publishes no events");
            return null;
        }
        var table = new List<BaseEvent>();
        events.AddEvents(new EventList(table));
        if (index >= 0 && index < table.Count) return table[index];
        check.Report(at + ".m_EventIndex", $"event index {index} is outside the {table.Count} events (0-{table.Count - 1}) of '{owner.Name}' ({owner.GetType().Name})");
        return null;
    }

    /// <summary>The picked action, or null (reported) when the reference or index leads nowhere; null unreported when empty.</summary>
    public static BaseAction? Action(ContentCheck check, string at, EngineObject? owner, int index)
    {
        if (EngineObject.IsNone(owner)) return null;
        if (owner is not IMultipleEventHandler actions)
        {
            check.Report(at + ".m_Action", $"'{owner.Name}' ({owner.GetType().Name}) publishes no actions");
            return null;
        }
        var table = new List<BaseAction>();
        actions.AddActions(new ActionList(table));
        if (index >= 0 && index < table.Count) return table[index];
        check.Report(at + ".m_ActionIndex", $"action index {index} is outside the {table.Count} actions (0-{table.Count - 1}) of '{owner.Name}' ({owner.GetType().Name})");
        return null;
    }

    /// <summary>One event-to-action pair: both picks, then whether the event takes the action.</summary>
    public static void Pair(ContentCheck check, string at, in RegisterData pair)
    {
        if (EngineObject.IsNone(pair.m_Action) || EngineObject.IsNone(pair.m_Event)) return;
        var e = Event(check, at, pair.m_Event, pair.m_EventIndex);
        var action = Action(check, at, pair.m_Action, pair.m_ActionIndex);
        if (e == null || action == null) return;
        // Trying is the rule itself: whatever the event refuses at run time is refused here.
        try
        {
            e.AddListener(action);
            e.RemoveListener(action);
        }
        catch (ActionNotSupportedException)
        {
            check.Report(at + ".m_ActionIndex",
                $"action {pair.m_ActionIndex} of '{pair.m_Action.Name}' takes {EventText.OfTypes(action.ArgTypes)} but event {pair.m_EventIndex} of '{pair.m_Event.Name}' raises {EventText.OfTypes(e.ArgTypes)}");
        }
    }

    public static void Actions(ContentCheck check, string field, List<ActionRegisterData>? picks)
    {
        if (picks == null) return;
        for (int i = 0; i < picks.Count; i++) Action(check, $"{field}[{i}]", picks[i].m_Action, picks[i].m_ActionIndex);
    }

    public static void Events(ContentCheck check, string field, List<EventRegisterData>? picks)
    {
        if (picks == null) return;
        for (int i = 0; i < picks.Count; i++) Event(check, $"{field}[{i}]", picks[i].m_Event, picks[i].m_EventIndex);
    }
}
