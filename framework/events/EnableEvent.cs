using Engine;
using Engine.Content;
using Norv.Framework.GenericEventSystem.ActionCalling;

namespace Norv.Framework.GenericEventSystem;

/// <summary>Calls designer-picked actions without arguments when enabled and when disabled, in list order, unguarded.</summary>
public class EnableEvent : Behaviour, IContentCheck
{
    [EditorSet] protected List<ActionRegisterData>? m_OnEnableActions;
    [EditorSet] protected List<ActionRegisterData>? m_OnDisableActions;

    public List<ActionRegisterData> OnEnableActions => m_OnEnableActions ??= new List<ActionRegisterData>();
    public List<ActionRegisterData> OnDisableActions => m_OnDisableActions ??= new List<ActionRegisterData>();

    protected override void OnEnable() => CallAll(m_OnEnableActions);
    protected override void OnDisable() => CallAll(m_OnDisableActions);

    /// <summary>Content validation: every picked action names an object that publishes actions and an index in its table.</summary>
    public void CheckContent(ContentCheck check)
    {
        RegistrationChecks.Actions(check, nameof(m_OnEnableActions), m_OnEnableActions);
        RegistrationChecks.Actions(check, nameof(m_OnDisableActions), m_OnDisableActions);
    }

    static void CallAll(List<ActionRegisterData>? actions)
    {
        if (actions == null) return;
        for (int i = 0; i < actions.Count; i++)
        {
            var data = actions[i];
            if (EngineObject.IsNone(data.m_Action)) continue;
            ActionCallUtility.Call(data, checkCast: false);
        }
    }
}
