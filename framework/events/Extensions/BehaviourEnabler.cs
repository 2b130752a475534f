using Engine;

namespace Norv.Framework.GenericEventSystem.Extensions;

/// <summary>Switches one component on and off from events; without a component every action is a null-reference error.</summary>
public class BehaviourEnabler : EventableBehaviour, IActivatable
{
    [EditorSet] protected Behaviour? m_Behaviour;

    public Behaviour? Behaviour { get => m_Behaviour; set => m_Behaviour = value; }

    public bool IsActivated => Target.Enabled;

    public void Activate(bool isActivated) => Target.Enabled = isActivated;
    public void Activate() => Activate(true);
    public void Deactivate() => Activate(false);

    Behaviour Target => m_Behaviour ?? throw new NullReferenceException($"BehaviourEnabler on {SceneObject.Path} has no m_Behaviour to switch.");

    /// <summary>0 Activate(bool), 1 Activate(), 2 Deactivate().</summary>
    public override void AddActions(ActionList list)
    {
        list.Add<bool>(Activate);
        list.Add(Activate);
        list.Add(Deactivate);
    }
}
