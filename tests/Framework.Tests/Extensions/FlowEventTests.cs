/*
 * Covers components and assets that steer event flow: one-time and conditional actions, routines,
 * a bool relay and 2D collision entry. Most tests attach listeners that write short words into
 * _heard, trigger the object, and compare the whole list, so both order and number of raised
 * events are checked. A table test pins the index of every published event and action, since
 * references elsewhere select them by position. The collision tests use a host of their own and
 * let simulated physics raise the event.
 */
using System.Reflection;
using Engine;
using Engine.Hosting;
using Framework.Tests.Resources;
using Norv.Framework.GenericEventSystem;
using Norv.Framework.GenericEventSystem.Extensions;
using Norv.Framework.PrimaryResourceSystem;

namespace Framework.Tests.Extensions;

public class FlowEventTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one starts with its
    /// own host and an empty _heard.
    /// </summary>
    readonly HeadlessHost _host;
    readonly List<string> _heard = new();

    public FlowEventTests()
    {
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// Only for events without arguments; listeners that need the value are attached by hand in the
    /// tests.
    /// </summary>
    void Hear(CustomEvent e, string name) => e.AddListener(() => _heard.Add(name));

    [Fact]
    public void A_one_time_action_is_done_once_per_life_and_can_be_marked_undone()
    {
        var once = new SceneObject("once").AddComponent<OneTimeAction>();
        Hear(once.OnDone, "done");
        Hear(once.OnCouldntDo, "couldn't");
        once.TryToDo();
        once.TryToDo();
        // Clearing the mark reopens the action, so the third try is heard as "done" again after
        // the second was refused.
        once.MarkUndone();
        once.TryToDo();
        Assert.Equal(new[] { "done", "couldn't", "done" }, _heard);
    }

    [Fact]
    public void Without_auto_marking_a_one_time_action_is_done_every_time_until_marked()
    {
        var once = new SceneObject("once").AddComponent<OneTimeAction>();
        // With auto-marking off, a successful try leaves the action open. Only the explicit
        // MarkDone below makes the third try fail.
        once.AutoMarkDone = false;
        Hear(once.OnDone, "done");
        Hear(once.OnCouldntDo, "couldn't");
        once.TryToDo();
        once.TryToDo();
        once.MarkDone();
        once.TryToDo();
        Assert.Equal(new[] { "done", "done", "couldn't" }, _heard);
    }

    [Fact]
    public void A_permanent_one_time_action_saves_its_flag_at_once_and_a_new_run_cannot_do_it_again()
    {
        // The resource's name is also the key under which its value is found in Preferences.
        var flag = Make.Resource<BoolResource>("tutorial-shown");
        var once = new SceneObject("once").AddComponent<PermanentOneTimeAction>();
        once.IsDoneResource = flag;
        Hear(once.OnDone, "done");
        Hear(once.OnCouldntDo, "couldn't");
        once.TryToDo();
        Assert.Equal(1, Preferences.GetInt("tutorial-shown")); // saved at once, not at quitting

        // A new run of the application: a fresh resource asset loads the stored flag.
        var nextRun = new SceneObject("once again").AddComponent<PermanentOneTimeAction>();
        nextRun.IsDoneResource = Make.Resource<BoolResource>("tutorial-shown");
        Hear(nextRun.OnCouldntDo, "couldn't in the next run");
        // This component and its resource are new objects, so the stored preference is the only
        // way the earlier "done" can reach them.
        nextRun.TryToDo();
        Assert.Equal(new[] { "done", "couldn't in the next run" }, _heard);

        nextRun.MarkUndone();
        // Undoing is written straight away too: the stored value goes from 1 back to 0.
        Assert.Equal(0, Preferences.GetInt("tutorial-shown"));
    }

    [Fact]
    public void A_permanent_one_time_action_without_a_resource_is_done_every_time()
    {
        var once = new SceneObject("once").AddComponent<PermanentOneTimeAction>();
        Hear(once.OnDone, "done");
        once.TryToDo();
        // Without a resource there is nowhere to keep the mark, so MarkDone has no effect and the
        // next try still succeeds.
        once.MarkDone();
        once.TryToDo();
        Assert.Equal(new[] { "done", "done" }, _heard);
    }

    BoolResource Flag(bool value)
    {
        // The GUID gives each flag a name of its own, so flags cannot pick up each other's stored
        // values.
        var flag = Make.Resource<BoolResource>("flag-" + Guid.NewGuid(), autoLoad: false);
        flag.SetValue(value);
        return flag;
    }

    [Fact]
    public void A_conditional_action_fails_only_on_a_no_from_a_present_condition()
    {
        var action = new SceneObject("if").AddComponent<ConditionalAction>();
        Hear(action.OnSucceeded, "yes");
        Hear(action.OnFailed, "no");
        // No condition is set yet, which counts as success.
        action.TryToDo();
        action.Condition = Flag(false);
        action.TryToDo();
        action.Condition = Flag(true);
        action.TryToDo();
        var gone = Flag(false);
        action.Condition = gone;
        // The flag held false, yet the last try says "yes": a destroyed condition is treated like
        // a missing one, not like a refusal.
        EngineObject.DestroyImmediate(gone);
        action.TryToDo();
        Assert.Equal(new[] { "yes", "no", "yes", "yes" }, _heard);
    }

    [Fact]
    public void A_condition_that_does_not_answer_yes_or_no_is_an_invalid_cast_when_asked()
    {
        var action = new SceneObject("if").AddComponent<ConditionalAction>();
        // Assigning a wrong kind of object is accepted, since Condition takes an engine object;
        // the cast happens only when TryToDo asks for the answer.
        action.Condition = new SceneObject("not a condition");
        Assert.Throws<InvalidCastException>(action.TryToDo);
    }

    /// <summary>
    /// Each row holds the answers, whether the gate is AND (otherwise OR), and the event expected.
    /// An empty list fails under both gates, while a null list succeeds, so the two must not be
    /// treated alike.
    /// </summary>
    public static TheoryData<bool[]?, bool, string> Gates => new()
    {
        { new[] { true, false }, true, "no" },
        { new[] { true, false }, false, "yes" },
        { new[] { true, true }, true, "yes" },
        { new[] { false, false }, false, "no" },
        { new bool[0], true, "no" },
        { new bool[0], false, "no" },
        { null, true, "yes" },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void A_multi_conditional_action_combines_every_answer_with_its_gate(bool[]? answers, bool andGate, string expected)
    {
        var action = new SceneObject("gate").AddComponent<MultiConditionalAction>();
        action.AndGate = andGate;
        // The null row stays null here instead of becoming an empty list, which keeps those two
        // cases apart.
        action.Conditions = answers?.Select(a => (EngineObject?)Flag(a)).ToList();
        Hear(action.OnSucceeded, "yes");
        Hear(action.OnFailed, "no");
        action.TryToDo();
        Assert.Equal(new[] { expected }, _heard);
    }

    [Fact]
    public void A_multi_conditional_action_asks_every_condition_and_skips_empty_entries()
    {
        // A routine that was never started answers false, so it supplies the "no" that comes
        // before the counting condition.
        var first = new SceneObject("first").AddComponent<RoutineAction>();
        var second = new SceneObject("second").AddComponent<CountingCondition>();
        var action = new SceneObject("gate").AddComponent<MultiConditionalAction>();
        action.AndGate = true;
        action.Conditions = new List<EngineObject?> { first, null, second };
        Hear(action.OnSucceeded, "yes");
        Hear(action.OnFailed, "no");
        action.TryToDo();
        Assert.Equal(1, second.Asked); // asked although the first already said no
        // The list has two entries but no answers, and the result is "no", as for an empty list.
        action.Conditions = new List<EngineObject?> { null, null };
        action.TryToDo();
        Assert.Equal(new[] { "no", "no" }, _heard);
    }

    /// <summary>
    /// Answers yes on every call and counts the calls, which shows whether evaluation stopped
    /// early.
    /// </summary>
    public class CountingCondition : Behaviour, Norv.Framework.IValueGetter<bool>
    {
        public int Asked;
        public bool GetValue() { Asked++; return true; }
    }

    [Fact]
    public void A_routine_action_switches_its_flag_before_telling_and_ignores_repeated_switches()
    {
        var routine = new SceneObject("routine").AddComponent<RoutineAction>();
        // One listener reads GetValue and the other IsRunning. Both see the new state, so a
        // listener can rely on the flag while it is being told.
        routine.OnStart.AddListener(() => _heard.Add("start running=" + routine.GetValue()));
        routine.OnEnd.AddListener(() => _heard.Add("end running=" + routine.IsRunning));
        // Ending a routine that is not running is ignored, as is the second start below: four
        // calls give just two entries.
        routine.EndRoutine();
        routine.StartRoutine();
        routine.StartRoutine();
        routine.EndRoutine();
        Assert.Equal(new[] { "start running=True", "end running=False" }, _heard);
    }

    [Fact]
    public void A_bool_event_relays_its_value_and_notifies_when_disabled_and_when_destroyed()
    {
        var relay = Asset.Create<BoolEvent>("relay");
        relay.m_Event.AddListener(v => _heard.Add("got " + v));
        relay.RaiseEvent(true);
        int told = 0;
        relay.AddOnDestroy(_ => told++);
        relay.Disable();
        Assert.Equal(1, told);
        // Enabling again matters for the count: Disable gave 1, and destroying now adds one for
        // disabling and one for destruction, making 3.
        relay.EnsureEnabled();
        EngineObject.DestroyImmediate(relay);
        Assert.Equal(3, told); // destroying an enabled asset disables it first, and each moment notifies
        Assert.Equal(new[] { "got True" }, _heard);
    }

    /// <summary>The event and action tables by field and method name, in index order.</summary>
    public static TheoryData<Type, string[], string[]> Tables => new()
    {
        { typeof(AwakeEvent), new[] { "OnAwake" }, new string[0] },
        { typeof(StartEvent), new[] { "OnStart" }, new string[0] },
        { typeof(UpdateEvent), new[] { "OnUpdate" }, new string[0] },
        { typeof(DelayEvent), new[] { "OnAfterDelay" }, new[] { "StartDelay" } },
        { typeof(RandomDelayEvent), new[] { "OnAfterDelay" }, new[] { "StartDelay" } },
        { typeof(RepeatingDelayEvent), new[] { "OnAfterInitialDelay", "OnAfterRepeatingDelay" }, new[] { "StartDelay", "StopDelay" } },
        { typeof(OneTimeAction), new[] { "OnDone", "OnCouldntDo" }, new[] { "TryToDo", "MarkDone", "MarkUndone" } },
        { typeof(PermanentOneTimeAction), new[] { "OnDone", "OnCouldntDo" }, new[] { "TryToDo", "MarkDone", "MarkUndone" } },
        { typeof(ConditionalAction), new[] { "OnSucceeded", "OnFailed" }, new[] { "TryToDo" } },
        { typeof(MultiConditionalAction), new[] { "OnSucceeded", "OnFailed" }, new[] { "TryToDo" } },
        { typeof(EnterCollision2DEvent), new[] { "OnEnter" }, new string[0] },
        { typeof(RoutineAction), new[] { "OnStart", "OnEnd" }, new[] { "StartRoutine", "EndRoutine" } },
        { typeof(BoolEvent), new[] { "m_Event" }, new[] { "RaiseEvent" } },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Each_extension_publishes_its_events_and_actions_in_index_order(Type type, string[] events, string[] actions)
    {
        // Assets can be constructed directly, but a component has to be attached to a scene
        // object.
        object owner = typeof(Asset).IsAssignableFrom(type)
            ? Activator.CreateInstance(type)!
            : new SceneObject(type.Name).AddComponent(type);
        var eventList = new List<BaseEvent>();
        ((IMultipleEvent)owner).AddEvents(new EventList(eventList));
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
        // Each published event is traced back to the public field holding the same instance.
        // Single throws if no field or more than one matches, so an event published from elsewhere
        // fails the test.
        Assert.Equal(events, eventList.Select(e => fields.Single(f => ReferenceEquals(f.GetValue(owner), e)).Name));

        var actionList = new List<BaseAction>();
        // Types that are not handlers offer no actions and leave the list empty, which matches the
        // empty arrays in the table.
        if (owner is IMultipleEventHandler handler) handler.AddActions(new ActionList(actionList));
        Assert.Equal(actions, actionList.Select(a => a.ActionName));
    }
}

/// <summary>
/// Raises the event through real contacts: a crate falls onto fixed ground while the host steps
/// time at 0.02 s per frame, so the two seconds run below are about 100 frames.
/// </summary>
public class EnterCollision2DEventTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.02f);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Boxes are 1 by 1, so centres at heights 0 and 2 leave a gap of 1 between ground and crate.
    /// The kinematic ground stays put while the crate falls.
    /// </summary>
    static Engine.Physics2D.Rigidbody2D Body(string name, System.Numerics.Vector2 at, bool kinematic)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new System.Numerics.Vector3(at, 0f);
        o.AddComponent<Engine.Physics2D.BoxCollider2D>().Size = new System.Numerics.Vector2(1f, 1f);
        var body = o.AddComponent<Engine.Physics2D.Rigidbody2D>();
        body.IsKinematic = kinematic;
        return body;
    }

    BoolResource Flag(bool value)
    {
        var flag = Make.Resource<BoolResource>("flag-" + Guid.NewGuid(), autoLoad: false);
        flag.SetValue(value);
        return flag;
    }

    /// <summary>
    /// Pairs the answers with the number of entries expected. Lists without any answer let the
    /// collision through, unlike MultiConditionalAction, where an empty list fails. The empty array
    /// reaches the component as a list with one null, because the test puts a null in front of the
    /// answers.
    /// </summary>
    public static TheoryData<bool[]?, int> Cases => new()
    {
        { null, 1 },
        { new bool[0], 1 },
        { new[] { true, true }, 1 },
        { new[] { true, false }, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_2d_collision_entry_is_raised_with_the_collision_unless_a_condition_says_no(bool[]? answers, int expected)
    {
        Body("ground", default, kinematic: true);
        var crate = Body("crate", new System.Numerics.Vector2(0f, 2f), kinematic: false);
        var events = crate.SceneObject.AddComponent<EnterCollision2DEvent>();
        // An empty entry is skipped, wherever it stands.
        events.Conditions = answers?.Select(a => (EngineObject?)Flag(a)).Prepend(null).ToList();
        var heard = new List<string>();
        // The collision names the other body: the component sits on the crate, yet "ground" is
        // recorded.
        events.OnEnter.AddListener(c => heard.Add(c.SceneObject.Name));
        _host.RunSeconds(2f);
        // Exactly one entry is expected, so a crate left resting on the ground must not raise the
        // event again.
        Assert.Equal(Enumerable.Repeat("ground", expected), heard);
    }
}
