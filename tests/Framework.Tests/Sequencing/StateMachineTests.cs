/*
 * Pins down how SudoStraightStateMachine walks its list of states: when actions run, when it moves
 * on, and in which order OnStart, OnStop and OnEnd are raised. Machine builds a machine from
 * states made by Auto, which complete by themselves, and Waiting, which complete on an event. The
 * Steps actions and the machine's listeners write to the one _log list, so its contents show the
 * order across both. The tests drive the machine through StartMachine, StopMachine, publisher
 * events or host frames, then compare the log and CurrentStateIndex. The last two tests cover the
 * state checker and the published event and action tables.
 */
using Engine;
using Engine.Hosting;
using Framework.Tests.Events;
using Norv.Framework.GenericEventSystem;
using Norv.Framework.GenericEventSystem.Sequencing;
using State = Norv.Framework.GenericEventSystem.Sequencing.SudoStraightStateMachine.State;

namespace Framework.Tests.Sequencing;

public class StateMachineTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// constructor makes its first scene object.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly List<string> _log = new();
    readonly Steps _steps;

    public StateMachineTests()
    {
        _steps = new SceneObject("steps").AddComponent<Steps>();
        // Replaces the component's own list with the test's, so that action names and machine
        // events land in one sequence.
        _steps.Log = _log;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Offers the actions 0 A, 1 B, 2 C, each writing its name.</summary>
    public class Steps : EventableBehaviour
    {
        public List<string> Log = new();
        public void A() => Log.Add("A");
        public void B() => Log.Add("B");
        public void C() => Log.Add("C");

        /// <summary>
        /// The order of these calls fixes the numbers the states use: an ActionRegisterData with
        /// action 1 runs B. Reordering them would change what Auto(1) and Waiting(1) do.
        /// </summary>
        public override void AddActions(ActionList list)
        {
            list.Add(A);
            list.Add(B);
            list.Add(C);
        }
    }

    State Auto(int action) => new()
    {
        m_AutoComplete = true,
        m_Actions = new List<ActionRegisterData> { new(_steps, action) },
    };

    /// <summary>
    /// Leaves m_AutoComplete unset, so the state can be left only through one of the completions or
    /// a stop.
    /// </summary>
    State Waiting(int action, params EventRegisterData[] completions) => new()
    {
        m_Actions = new List<ActionRegisterData> { new(_steps, action) },
        m_CompleteEvents = completions.ToList(),
    };

    /// <summary>
    /// Returns a fully wired machine. With autoStart the first state's action and OnStart are
    /// already in the log when this returns, because activating the holder starts the machine.
    /// </summary>
    SudoStraightStateMachine Machine(bool switchOnNextFrame, bool autoStart, params State[] states)
    {
        var holder = new SceneObject("machine");
        // The holder stays inactive while the machine is set up. On an active object an automatic
        // start could run before the states and listeners are in place.
        holder.SetActive(false);
        var machine = holder.AddComponent<SudoStraightStateMachine>();
        machine.AutoStart = autoStart;
        machine.SwitchOnNextFrame = switchOnNextFrame;
        machine.States = states.ToList();
        machine.OnStart.AddListener(() => _log.Add("OnStart"));
        machine.OnStop.AddListener(() => _log.Add("OnStop"));
        machine.OnEnd.AddListener(() => _log.Add("OnEnd"));
        holder.SetActive(true);
        return machine;
    }

    /// <summary>
    /// With SwitchOnNextFrame off, each completed state leads straight into the next inside the
    /// StartMachine call. OnStart is raised only after that call has walked the states, hence OnEnd
    /// comes first in the log.
    /// </summary>
    [Fact]
    public void Auto_complete_states_switched_at_once_run_in_order_and_end_before_the_start_is_announced()
    {
        var machine = Machine(false, autoStart: false, Auto(0), Auto(1), Auto(2));
        Assert.Equal(-1, machine.CurrentStateIndex);
        machine.StartMachine();
        Assert.Equal(new[] { "A", "B", "C", "OnEnd", "OnStart" }, _log);
        Assert.False(machine.IsRunning);
        // After the end the index equals the number of states, one past the last valid index 2.
        Assert.Equal(3, machine.CurrentStateIndex);
    }

    [Fact]
    public void Auto_complete_states_switched_on_the_next_frame_take_one_frame_each()
    {
        var machine = Machine(true, autoStart: true, Auto(0), Auto(1), Auto(2));
        Assert.Equal(new[] { "A", "OnStart" }, _log);
        Assert.True(machine.GetValue());
        // One step performs one pending switch: the first runs B, the second runs C, and the third
        // leaves the last state and raises OnEnd.
        _host.Step();
        Assert.Equal(new[] { "A", "OnStart", "B" }, _log);
        _host.Step();
        _host.Step();
        Assert.Equal(new[] { "A", "OnStart", "B", "C", "OnEnd" }, _log);
        Assert.False(machine.IsRunning);
    }

    [Fact]
    public void A_waiting_state_moves_on_at_its_event_and_no_longer_listens_afterwards()
    {
        var publisher = new SceneObject("publisher").AddComponent<Publisher>();
        // The numbers select from the publisher's event table: 0 is OnPing, 1 is OnCount and 2,
        // used in the next test, is OnHit. State 0 thus waits for OnCount and state 1 for OnPing.
        var machine = Machine(false, autoStart: true, Waiting(0, new EventRegisterData(publisher, 1)), Waiting(1, new EventRegisterData(publisher, 0)), Auto(2));
        Assert.Equal(new[] { "A", "OnStart" }, _log);
        publisher.OnPing.Invoke(); // not this state's event
        Assert.Equal(0, machine.CurrentStateIndex);
        publisher.OnCount.Invoke(5); // a one-argument event completes a state through the adapter
        Assert.Equal(1, machine.CurrentStateIndex);
        // State 1 waits for OnPing, so this changes nothing. A listener left over from state 0
        // would push the machine on.
        publisher.OnCount.Invoke(5);
        Assert.Equal(1, machine.CurrentStateIndex);
        Assert.Equal(0, publisher.OnCount.ListenerCount);
        // Completes state 1, and the automatic state 2 then runs C and ends the machine within the
        // same call.
        publisher.OnPing.Invoke();
        Assert.Equal(new[] { "A", "OnStart", "B", "C", "OnEnd" }, _log);
        Assert.Equal(0, publisher.OnPing.ListenerCount);
    }

    [Fact]
    public void With_two_completion_events_the_first_raised_moves_on_and_the_other_stops_listening()
    {
        var publisher = new SceneObject("publisher").AddComponent<Publisher>();
        var machine = Machine(false, autoStart: true,
            Waiting(0, new EventRegisterData(publisher, 0), new EventRegisterData(publisher, 2)),
            Waiting(1, new EventRegisterData(publisher, 1)));
        // Raises the second of the two listed events, which takes two arguments. Leaving state 0
        // must also remove the listener on OnPing, the event that was not raised.
        publisher.OnHit.Invoke(1, 2f);
        Assert.Equal(1, machine.CurrentStateIndex);
        Assert.Equal(0, publisher.OnPing.ListenerCount);
        publisher.OnPing.Invoke();
        Assert.Equal(1, machine.CurrentStateIndex);
    }

    /// <summary>
    /// Covers a missing object, a negative index and an index beyond the table. None of them throws
    /// or completes the state, so the machine stays in state 0 and keeps running.
    /// </summary>
    [Fact]
    public void Unusable_completion_references_are_skipped_and_leave_the_state_waiting_for_a_stop()
    {
        var publisher = new SceneObject("publisher").AddComponent<Publisher>();
        var machine = Machine(false, autoStart: true,
            Waiting(0, new EventRegisterData(null, 0), new EventRegisterData(publisher, -1), new EventRegisterData(publisher, 7)),
            Auto(1));
        publisher.OnPing.Invoke();
        publisher.OnCount.Invoke(1);
        // Gives a delayed switch the frames to show itself before the index is checked.
        _host.RunFrames(3);
        Assert.Equal(0, machine.CurrentStateIndex);
        Assert.True(machine.IsRunning);
    }

    [Fact]
    public void A_completion_event_on_an_object_that_offers_no_events_is_an_invalid_cast()
    {
        // Automatic start is off so that the exception comes out of the explicit StartMachine
        // call. The cast fails when state 0 is entered and its completion event is looked up on a
        // plain SceneObject.
        var machine = Machine(false, autoStart: false, Waiting(0, new EventRegisterData(new SceneObject("mute"), 0)));
        Assert.Throws<InvalidCastException>(machine.StartMachine);
    }

    [Fact]
    public void A_stop_in_an_earlier_state_only_stops_and_a_stop_in_the_last_state_also_ends()
    {
        var publisher = new SceneObject("publisher").AddComponent<Publisher>();
        var machine = Machine(false, autoStart: true, Waiting(0, new EventRegisterData(publisher, 0)), Waiting(1, new EventRegisterData(publisher, 0)));
        // State 0 is not the last of the two, so only OnStop is raised, the index stays at 0 and
        // the completion listener is removed.
        machine.StopMachine();
        Assert.Equal(new[] { "A", "OnStart", "OnStop" }, _log);
        Assert.Equal(0, machine.CurrentStateIndex);
        Assert.Equal(0, publisher.OnPing.ListenerCount);

        _log.Clear();
        machine.StartMachine(); // a restart begins at the first state
        publisher.OnPing.Invoke();
        // The ping has moved the machine to state 1, the last one. Stopping there raises OnStop
        // and then OnEnd, and the index goes to 2, the number of states.
        machine.StopMachine();
        Assert.Equal(new[] { "A", "OnStart", "B", "OnStop", "OnEnd" }, _log);
        Assert.Equal(2, machine.CurrentStateIndex);
    }

    [Fact]
    public void A_stop_drops_the_pending_one_frame_switch()
    {
        var machine = Machine(true, autoStart: true, Auto(0), Auto(1));
        // State 0 has completed itself and its switch waits for the next frame. If the stop did
        // not cancel it, the frames below would log B.
        machine.StopMachine();
        _host.RunFrames(3);
        Assert.Equal(new[] { "A", "OnStart", "OnStop" }, _log);
        Assert.Equal(0, machine.CurrentStateIndex);
        Assert.False(machine.IsRunning);
    }

    [Fact]
    public void Disabling_stops_the_machine_and_enabling_starts_it_again()
    {
        var publisher = new SceneObject("publisher").AddComponent<Publisher>();
        // The second state keeps state 0 from being the last, so disabling logs OnStop without
        // OnEnd.
        var machine = Machine(false, autoStart: true, Waiting(0, new EventRegisterData(publisher, 0)), Auto(1));
        machine.Enabled = false;
        machine.Enabled = true;
        Assert.Equal(new[] { "A", "OnStart", "OnStop", "A", "OnStart" }, _log);
    }

    /// <summary>
    /// An empty list is finished as soon as it starts: index 0 already equals the number of states,
    /// and OnEnd again precedes OnStart.
    /// </summary>
    [Fact]
    public void A_machine_without_states_ends_at_once()
    {
        var machine = Machine(false, autoStart: true);
        Assert.Equal(new[] { "OnEnd", "OnStart" }, _log);
        Assert.False(machine.IsRunning);
        Assert.Equal(0, machine.CurrentStateIndex);
    }

    [Fact]
    public void The_state_checker_counts_states_from_one_with_zero_before_the_start()
    {
        var publisher = new SceneObject("publisher").AddComponent<Publisher>();
        var machine = Machine(false, autoStart: false, Waiting(0, new EventRegisterData(publisher, 0)), Auto(1));
        var checker = new SceneObject("checker").AddComponent<StraightStateMachineIsInState>();
        // Without a machine the check passes.
        Assert.True(checker.GetValue()); // no machine
        checker.StateMachine = machine;
        // The number compared is the index plus one, so 0 matches the index of -1 that holds
        // before the start.
        checker.StateNumber = 0;
        Assert.True(checker.GetValue());
        machine.StartMachine();
        Assert.False(checker.GetValue());
        checker.StateNumber = 1;
        Assert.True(checker.GetValue());
        // Leaves state 0, and the automatic second state completes at once. The index becomes 2,
        // which the checker matches as number 3.
        publisher.OnPing.Invoke();
        checker.StateNumber = 3; // ended
        Assert.True(checker.GetValue());
    }

    [Fact]
    public void The_machine_publishes_its_tables_and_notifies_when_destroyed()
    {
        var machine = Machine(false, autoStart: false);
        var events = new List<BaseEvent>();
        machine.AddEvents(new EventList(events));
        // The order matters as well as the content, since an EventRegisterData refers to an event
        // by its position in this table.
        Assert.Equal(new BaseEvent[] { machine.OnStart, machine.OnStop, machine.OnEnd }, events);
        var actions = new List<BaseAction>();
        machine.AddActions(new ActionList(actions));
        Assert.Equal(new[] { "StartMachine", "StopMachine" }, actions.Select(a => a.ActionName));

        IMultipleEventHandler? told = null;
        machine.AddOnDestroy(h => told = h);
        EngineObject.DestroyImmediate(machine.SceneObject);
        Assert.Same(machine, told);
    }
}
