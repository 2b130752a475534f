using Engine;

namespace Norv.Framework.GenericEventSystem;

#pragma warning disable CS0169, CS0649 // the popup indexes are editor selection state, read and written by content tools only

/// <summary>A designer's reference to one event: an object that offers events and an index into its event table.</summary>
[Serializable]
public struct EventRegisterData
{
    public EngineObject? m_Event;
    public int m_EventIndex;
    [EditorSet] int m_EventPopupIndex;

    public EventRegisterData(EngineObject? eventObject, int eventIndex) : this()
    {
        m_Event = eventObject;
        m_EventIndex = eventIndex;
    }
}

/// <summary>A designer's reference to one action: an object that offers actions and an index into its action table.</summary>
[Serializable]
public struct ActionRegisterData
{
    public EngineObject? m_Action;
    public int m_ActionIndex;
    [EditorSet] int m_ActionPopupIndex;

    public ActionRegisterData(EngineObject? actionObject, int actionIndex) : this()
    {
        m_Action = actionObject;
        m_ActionIndex = actionIndex;
    }
}
