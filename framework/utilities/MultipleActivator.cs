using Engine;
using Norv.Framework.GenericEventSystem;

namespace Norv.Framework;

/// <summary>Switches several activatable objects at once; it counts as on only while all of them are.</summary>
public class MultipleActivator : Behaviour, IActivatable, IMultipleEventHandler
{
    [EditorSet] protected List<EngineObject?>? m_Activatables;
    protected readonly DestroyCallbacks m_OnDestroy = new();

    public List<EngineObject?>? Activatables { get => m_Activatables; set => m_Activatables = value; }

    /// <summary>True without a list; otherwise true only when every present entry is on (asked until the first that is not).</summary>
    public bool IsActivated
    {
        get
        {
            if (m_Activatables == null) return true;
            foreach (var entry in m_Activatables)
            {
                if (EngineObject.IsNone(entry)) continue;
                if (!((IActivatable)entry!).IsActivated) return false;
            }
            return true;
        }
    }

    public void Activate(bool isActivated)
    {
        if (m_Activatables == null) return;
        foreach (var entry in m_Activatables)
        {
            if (EngineObject.IsNone(entry)) continue;
            ((IActivatable)entry!).Activate(isActivated);
        }
    }

    public void Activate() => Activate(true);
    public void Deactivate() => Activate(false);

    /// <summary>0 Activate(bool), 1 Activate(), 2 Deactivate().</summary>
    public virtual void AddActions(ActionList list)
    {
        list.Add<bool>(Activate);
        list.Add(Activate);
        list.Add(Deactivate);
    }

    public void AddOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestroy.Add(callback);
    public void RemoveOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestroy.Remove(callback);

    protected override void OnDestroy() => m_OnDestroy.Notify(this);
}
