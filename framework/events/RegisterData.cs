using Engine;

namespace Norv.Framework.GenericEventSystem;

/// <summary>One designer-set pair: an event (object and index) and the action (object and index) that listens to it.</summary>
[Serializable]
public struct RegisterData
{
    public const int ActionId = 0;
    public const int EventId = 1;
    public const int ActionIndexId = 2;
    public const int EventIndexId = 3;

    public EngineObject? m_Action;
    public int m_ActionIndex;
    public EngineObject? m_Event;
    public int m_EventIndex;

    public RegisterData(EngineObject? actionObject, int actionIndex, EngineObject? eventObject, int eventIndex)
    {
        m_Action = actionObject;
        m_ActionIndex = actionIndex;
        m_Event = eventObject;
        m_EventIndex = eventIndex;
    }
}
