using System.Collections;
using Engine;
using Engine.Content;
using Norv.Framework.GenericEventSystem.ActionCalling;

namespace Norv.Framework.GenericEventSystem.Sequencing;

/// <summary>
/// A designer-built sequence of states run one after the other. Entering a state calls its actions; the state is
/// left at once (auto-complete, or one frame later with <see cref="m_SwitchOnNextFrame"/>) or when one of its
/// completion events is raised; after the last state the machine ends. It answers "running" as a condition.
/// </summary>
public class SudoStraightStateMachine : Behaviour, IMultipleEvent, IMultipleEventHandler, IValueGetter<bool>, IContentCheck
{
    /// <summary>Content validation: each state's picked actions and completion events lead somewhere.</summary>
    public void CheckContent(ContentCheck check)
    {
        for (int i = 0; i < m_States.Count; i++)
        {
            var state = m_States[i];
            if (state == null) continue;
            RegistrationChecks.Actions(check, $"m_States[{i}].m_Actions", state.m_Actions);
            RegistrationChecks.Events(check, $"m_States[{i}].m_CompleteEvents", state.m_CompleteEvents);
        }
    }

    [Serializable]
    public class State
    {
        public List<ActionRegisterData>? m_Actions;
        public List<EventRegisterData>? m_CompleteEvents;
        public bool m_AutoComplete;
    }

    /// <summary>One completion listener of the current state.</summary>
    public sealed class SwitchStateInfo
    {
        readonly SudoStraightStateMachine m_StateMachine;
        readonly int m_StateIndex;
        BaseEvent? m_CompleteEvent;

        public SwitchStateInfo(SudoStraightStateMachine stateMachine, int stateIndex)
        {
            m_StateMachine = stateMachine;
            m_StateIndex = stateIndex;
        }

        public BaseEvent? CompleteEvent => m_CompleteEvent;

        public void RegisterEvent(BaseEvent completeEvent)
        {
            m_CompleteEvent = completeEvent;
            completeEvent.AddListener(new CustomAction(OnCompleteState));
        }

        public void UnregisterEvent()
        {
            m_CompleteEvent?.RemoveListener(new CustomAction(OnCompleteState));
            m_CompleteEvent = null;
        }

        public void OnCompleteState() => m_StateMachine.GotoNextState(m_StateIndex);
    }

    [EditorSet] protected bool m_AutoStart = true;
    [EditorSet] protected bool m_AutoStop = true;
    [EditorSet] protected bool m_SwitchOnNextFrame = true;
    [EditorSet] protected List<State> m_States = new();
    [EditorSet] protected int m_StateIndex = -1;
    protected bool m_IsRunning;
    protected List<SwitchStateInfo>? m_SwitchInfos;
    protected readonly List<BaseEvent> m_EachEvents = new();
    protected readonly DestroyCallbacks m_OnDestroy = new();
    Routine? m_PendingSwitch;

    public readonly CustomEvent OnStart = new();
    public readonly CustomEvent OnStop = new();
    public readonly CustomEvent OnEnd = new();

    public bool AutoStart { get => m_AutoStart; set => m_AutoStart = value; }
    public bool AutoStop { get => m_AutoStop; set => m_AutoStop = value; }
    public bool SwitchOnNextFrame { get => m_SwitchOnNextFrame; set => m_SwitchOnNextFrame = value; }
    public List<State> States { get => m_States; set => m_States = value ?? new List<State>(); }

    /// <summary>−1 before the first start; the number of states after the end.</summary>
    public int CurrentStateIndex => m_StateIndex;
    public bool IsRunning => m_IsRunning;
    public bool GetValue() => m_IsRunning;

    protected override void OnEnable()
    {
        if (m_AutoStart) StartMachine();
    }

    protected override void OnDisable()
    {
        if (m_AutoStop) StopMachine();
    }

    protected override void OnDestroy() => m_OnDestroy.Notify(this);

    /// <summary>
    /// Starts from the first state. <see cref="OnStart"/> is raised after the first state has run, so when all states
    /// complete at once <see cref="OnEnd"/> comes first. A machine without states ends at once.
    /// </summary>
    public void StartMachine()
    {
        if (m_IsRunning) return;
        m_IsRunning = true;
        m_StateIndex = 0;
        if (m_States.Count == 0)
        {
            m_IsRunning = false;
            OnEnd.Invoke();
        }
        else
        {
            RegisterCurrentState();
            RunCurrentState();
        }
        OnStart.Invoke();
    }

    /// <summary>Stops in the current state; a stop in the last state counts as the end. A pending one-frame switch is dropped.</summary>
    public void StopMachine()
    {
        if (!m_IsRunning) return;
        m_IsRunning = false;
        CancelPendingSwitch();
        UnregisterCurrentState();
        if (m_StateIndex < m_States.Count - 1)
        {
            OnStop.Invoke();
            return;
        }
        m_StateIndex = m_States.Count;
        OnStop.Invoke();
        OnEnd.Invoke();
    }

    /// <summary>
    /// Leaves state <paramref name="stateIndex"/> if it is still the current one; late or repeated completions do
    /// nothing, and so does a completion reaching a machine that has been stopped.
    /// </summary>
    public void GotoNextState(int stateIndex)
    {
        if (stateIndex != m_StateIndex || !m_IsRunning) return;
        UnregisterCurrentState();
        m_StateIndex++;
        if (m_StateIndex < m_States.Count)
        {
            RegisterCurrentState();
            RunCurrentState();
            return;
        }
        m_IsRunning = false;
        OnEnd.Invoke();
    }

    void RegisterCurrentState()
    {
        var state = m_States[m_StateIndex];
        if (state == null || state.m_AutoComplete || state.m_CompleteEvents == null) return;
        foreach (var entry in state.m_CompleteEvents)
        {
            if (!entry.m_Event || entry.m_EventIndex < 0) continue;
            m_SwitchInfos ??= new List<SwitchStateInfo>(state.m_CompleteEvents.Count);
            var info = new SwitchStateInfo(this, m_StateIndex);
            m_SwitchInfos.Add(info);

            m_EachEvents.Clear();
            var container = entry.m_Event as IMultipleEvent
                ?? throw new InvalidCastException($"'{entry.m_Event}', a completion event of state {m_StateIndex} of '{SceneObject.Path}', offers no events.");
            container.AddEvents(new EventList(m_EachEvents));
            if (entry.m_EventIndex < m_EachEvents.Count) info.RegisterEvent(m_EachEvents[entry.m_EventIndex]);
            m_EachEvents.Clear();
        }
    }

    void UnregisterCurrentState()
    {
        if (m_SwitchInfos == null) return;
        foreach (var info in m_SwitchInfos) info.UnregisterEvent();
        m_SwitchInfos.Clear();
    }

    void RunCurrentState()
    {
        var state = m_States[m_StateIndex];
        if (state?.m_Actions != null)
            foreach (var action in state.m_Actions) ActionCallUtility.Call(action, checkCast: false);
        // An action may have stopped the machine or moved it on; then this state's completion is no longer ours.
        if (state == null || !state.m_AutoComplete || !m_IsRunning || !ReferenceEquals(m_States[m_StateIndex], state)) return;
        int index = m_StateIndex;
        if (m_SwitchOnNextFrame && SceneObject.ActiveInHierarchy) m_PendingSwitch = StartRoutine(SwitchNextFrame(index));
        else GotoNextState(index);
    }

    IEnumerator SwitchNextFrame(int index)
    {
        yield return null;
        m_PendingSwitch = null;
        GotoNextState(index);
    }

    void CancelPendingSwitch()
    {
        if (m_PendingSwitch == null) return;
        StopRoutine(m_PendingSwitch);
        m_PendingSwitch = null;
    }

    /// <summary>0 OnStart, 1 OnStop, 2 OnEnd.</summary>
    public virtual void AddEvents(EventList list)
    {
        list.Add(OnStart);
        list.Add(OnStop);
        list.Add(OnEnd);
    }

    /// <summary>0 StartMachine, 1 StopMachine.</summary>
    public virtual void AddActions(ActionList list)
    {
        list.Add(StartMachine);
        list.Add(StopMachine);
    }

    public void AddOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestroy.Add(callback);
    public void RemoveOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestroy.Remove(callback);
}
