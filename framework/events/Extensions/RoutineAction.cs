namespace Norv.Framework.GenericEventSystem.Extensions;

/// <summary>
/// A running/idle flag that designers switch with actions and others ask as a condition. The flag changes before
/// the event is raised, so listeners already see the new state.
/// </summary>
public class RoutineAction : EventableBehaviour, IValueGetter<bool>
{
    protected bool m_IsRunning;

    public readonly CustomEvent OnStart = new();
    public readonly CustomEvent OnEnd = new();

    public bool IsRunning => m_IsRunning;
    public bool GetValue() => m_IsRunning;

    public void StartRoutine()
    {
        if (m_IsRunning) return;
        m_IsRunning = true;
        OnStart.Invoke();
    }

    public void EndRoutine()
    {
        if (!m_IsRunning) return;
        m_IsRunning = false;
        OnEnd.Invoke();
    }

    /// <summary>0 OnStart, 1 OnEnd.</summary>
    public override void AddEvents(EventList list)
    {
        list.Add(OnStart);
        list.Add(OnEnd);
    }

    /// <summary>0 StartRoutine, 1 EndRoutine.</summary>
    public override void AddActions(ActionList list)
    {
        list.Add(StartRoutine);
        list.Add(EndRoutine);
    }
}
