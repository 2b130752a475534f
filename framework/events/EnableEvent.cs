using Engine;
using Norv.Framework.GenericEventSystem.ActionCalling;

namespace Norv.Framework.GenericEventSystem;

/// <summary>Calls designer-picked actions without arguments when enabled and when disabled, in list order, unguarded.</summary>
public class EnableEvent : Behaviour
{
    [EditorSet] protected List<ActionRegisterData>? m_OnEnableActions;
    [EditorSet] protected List<ActionRegisterData>? m_OnDisableActions;

    public List<ActionRegisterData> OnEnableActions => m_OnEnableActions ??= new List<ActionRegisterData>();
    public List<ActionRegisterData> OnDisableActions => m_OnDisableActions ??= new List<ActionRegisterData>();

    protected override void OnEnable() => CallAll(m_OnEnableActions);
    protected override void OnDisable() => CallAll(m_OnDisableActions);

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
