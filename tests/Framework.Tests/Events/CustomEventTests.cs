/*
 * Pins down the contract of CustomEvent and CustomAction: raise order, duplicates, removal,
 * adapters for actions with fewer arguments, refused signatures, changes during a raise and
 * failing listeners. Events are built directly, without scene objects, and CallLog listeners
 * record what reached them. LogRecorder captures the errors that the event system logs in place of
 * throwing. The host supplies the runtime that holds the SystemSettings switches, so a test may
 * change them without restoring them.
 */
using Engine;
using Engine.Hosting;
using Norv.Framework.GenericEventSystem;

namespace Framework.Tests.Events;

public class CustomEventTests : IDisposable
{
    // The switches belong to this runtime: the next test's starts with the defaults.
    readonly HeadlessHost _host = new();
    readonly CallLog _log = new();
    readonly LogRecorder _lines = new();

    public void Dispose()
    {
        _lines.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Listeners_run_newest_first_duplicates_run_twice_and_one_removal_takes_every_copy()
    {
        var e = new CustomEvent();
        e.Invoke(); // never had a listener: nothing happens
        e.AddListener(_log.A);
        e.AddListener(_log.B);
        e.AddListener(_log.C);
        e.AddListener(_log.A);
        // The list is A, B, C, A and is walked from its end, which gives A, C, B, A.
        e.Invoke();
        Assert.Equal(new[] { "A", "C", "B", "A" }, _log.Calls);

        _log.Calls.Clear();
        // Each mention of _log.A builds a new delegate, yet removal works because delegates with
        // the same target and method are equal. Both copies go, leaving B and C.
        e.RemoveListener(_log.A);
        e.RemoveListener(new CallLog().B); // another object's method: not in the list, changes nothing
        e.Invoke();
        Assert.Equal(new[] { "C", "B" }, _log.Calls);
    }

    [Fact]
    public void Actions_of_fewer_arguments_receive_the_leading_values_and_are_removed_through_new_wrappers()
    {
        var e = new CustomEvent<int, float>();
        e.AddListener(new CustomAction(_log.A));
        // The cast selects the overload for the base type, which wraps the action in an adapter.
        // On Invoke(3, 1.5f) the adapter passes on the 3 and drops the 1.5.
        e.AddListener((BaseAction)new CustomAction<int>(_log.Int));
        e.AddListener(_log.IntFloat);
        e.Invoke(3, 1.5f);
        Assert.Equal(new[] { "IntFloat:3,1.5", "Int:3", "A" }, _log.Calls);

        // Removal through the base types builds a new adapter that compares by the action it carries.
        e.RemoveListener((BaseAction)new CustomAction<int>(_log.Int));
        e.RemoveListener((BaseAction)new CustomAction(_log.A));
        // Both adapted entries are gone; the remaining listener is IntFloat, which was added
        // without an adapter.
        Assert.Equal(1, e.ListenerCount);
    }

    /// <summary>
    /// A row holds a label, a factory for the event, a factory for the action, and the argument
    /// list as the messages print it. The action factory takes a CallLog because this static
    /// property cannot reach the log of the running test.
    /// </summary>
    public static TheoryData<string, Func<BaseEvent>, Func<CallLog, BaseAction>, string> Refusals => new()
    {
        { "three arguments to an event of two", () => new CustomEvent<int, float>(), l => new CustomAction<int, float, string>(l.Three), "(Int32, Single)" },
        { "int action to a float event", () => new CustomEvent<float>(), l => new CustomAction<int>(l.Int), "(Single)" },
        { "float action to the int slot of a two-argument event", () => new CustomEvent<int, float>(), l => new CustomAction<float>(l.Float), "(Int32, Single)" },
        { "one argument to the event without arguments", () => new CustomEvent(), l => new CustomAction<int>(l.Int), "(Void)" },
        // Delegate variance would take these: an Action<object> is an Action<string> to the runtime.
        { "object action to a string event", () => new CustomEvent<string>(), _ => new CustomAction<object>(_ => { }), "(String)" },
        { "object action to the string slot of a two-argument event", () => new CustomEvent<string, int>(), _ => new CustomAction<object>(_ => { }), "(String, Int32)" },
        { "object pair to a string pair event", () => new CustomEvent<string, string>(), _ => new CustomAction<object, object>((_, _) => { }), "(String, String)" },
    };

    /// <summary>
    /// The first parameter is just the row's label and is not used in the body.
    /// </summary>
    [Theory, MemberData(nameof(Refusals))]
    public void Mismatched_actions_are_refused_with_the_registering_and_unregistering_messages(string _, Func<BaseEvent> makeEvent, Func<CallLog, BaseAction> makeAction, string typesText)
    {
        var e = makeEvent();
        var action = makeAction(_log);
        var add = Assert.Throws<ActionNotSupportedException>(() => e.AddListener(action));
        Assert.StartsWith("CustomEvent of type " + typesText + " does not support registering action: ", add.Message);
        Assert.Contains(action.ActionName, add.Message);
        var remove = Assert.Throws<ActionNotSupportedException>(() => e.RemoveListener(action));
        Assert.StartsWith("CustomEvent of type " + typesText + " does not support unregistering action: ", remove.Message);
        // Read through dynamic because the variable is typed BaseEvent while the concrete event
        // type changes from row to row. Zero shows that the refused action was not stored.
        Assert.Equal(0, ((dynamic)e).ListenerCount);
    }

    [Fact]
    public void Empty_raw_actions_are_skipped_at_their_own_arity_and_rejected_by_adapters()
    {
        var e = new CustomEvent<int, float>();
        // An empty action with the event's own two arguments needs no adapter, so it is stored and
        // counted as a normal entry.
        e.AddListener((BaseAction)new CustomAction<int, float>(null));
        Assert.Equal(1, e.ListenerCount);
        e.Invoke(1, 2f); // the empty entry is skipped

        // A one-argument action does need an adapter, and that refuses a null action at once. The
        // exception comes before the list changes, so the count stays at 1.
        var error = Assert.Throws<ArgumentException>(() => e.AddListener((BaseAction)new CustomAction<int>(null)));
        Assert.Equal("The internal action of ActionConverter1Args`2 can not be null", error.Message);
        Assert.Equal(1, e.ListenerCount);
        Assert.Equal("BaseAction type is not supported to be added to or removed from the BaseEvent type", new ActionNotSupportedException().Message);
    }

    // Each case: what the listener at the given position does during the raise, and the calls that follow.
    public static TheoryData<string, string[]> ChangesDuringRaise => new()
    {
        // List A B C, raised C first. C removes itself: B and A still run.
        { "C removes itself", new[] { "C", "B", "A" } },
        // C adds D: D waits for the next raise.
        { "C adds D", new[] { "C", "B", "A" } },
        // C removes A, placed before it: B moves down to C's place, so C runs once more.
        { "C removes A", new[] { "C", "C", "B" } },
        // B empties the list: the raise stops without reading past the end.
        { "B removes all", new[] { "C", "B" } },
    };

    /// <summary>
    /// The raise counts an index down from the last entry and reads the live list at each step.
    /// When C at index 2 removes A, the list becomes B, C: index 1 now holds C again and index 0
    /// holds B. When C adds D, it lands at index 3, which the walk has already passed. When B
    /// clears the list at index 1, index 0 no longer exists and the raise has to stop.
    /// </summary>
    [Theory, MemberData(nameof(ChangesDuringRaise))]
    public void Changing_the_list_during_a_raise_follows_the_index_walk(string change, string[] expected)
    {
        var e = new CustomEvent();
        var calls = new List<string>();
        // The variable c is set to null first so that its own lambda below may name it; by the
        // time the lambda runs, c holds the finished delegate.
        Action a = () => calls.Add("A"), b = null!, c = null!, d = () => calls.Add("D");
        b = () =>
        {
            calls.Add("B");
            if (change == "B removes all") e.RemoveAllListeners();
        };
        c = () =>
        {
            calls.Add("C");
            if (calls.Count > 1) return; // act on the first call only
            if (change == "C removes itself") e.RemoveListener(c);
            if (change == "C adds D") e.AddListener(d);
            if (change == "C removes A") e.RemoveListener(a);
        };
        e.AddListener(a);
        e.AddListener(b);
        e.AddListener(c);
        e.Invoke();
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void A_failing_listener_is_logged_with_event_type_method_object_and_error_while_the_others_run()
    {
        var e = new CustomEvent();
        e.AddListener(_log.A);
        e.AddListener(_log.Fail);
        e.AddListener(_log.B);
        e.Invoke();
        Assert.Equal(new[] { "B", "Fail", "A" }, _log.Calls);
        var line = Assert.Single(_lines.Errors).Message;
        // Only the start is compared, because the exception text goes on with a stack trace that
        // varies between builds.
        Assert.StartsWith("Exception was caught by generic event system while invoking event. Event type: Action, Problematic action: method `Fail` of `CallLog` with no event arguments.\n===Exception: System.InvalidOperationException: listener broke", line);
    }

    [Fact]
    public void A_failing_listener_of_two_arguments_reports_the_values_and_an_adapted_one_reports_its_own_method()
    {
        var e = new CustomEvent<int, float>();
        e.AddListener(_log.FailIntFloat);
        // Added last, so it fails first and its message is lines[0]. FailInt itself receives just
        // the 3, but the message lists the event's full values, {3, 1.5}, and names FailInt rather
        // than the adapter around it.
        e.AddListener((BaseAction)new CustomAction<int>(_log.FailInt));
        e.Invoke(3, 1.5f);
        var lines = _lines.Errors.Select(l => l.Message).ToArray();
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("Exception was caught by generic event system while invoking event. Event type: Action`2, Problematic action: method `FailInt` of `CallLog` with event arguments {3, 1.5}.", lines[0]);
        Assert.Contains("one-argument listener broke", lines[0]);
        Assert.StartsWith("Exception was caught by generic event system while invoking event. Event type: Action`2, Problematic action: method `FailIntFloat` of `CallLog` with event arguments {3, 1.5}.", lines[1]);
    }

    [Fact]
    public void Raising_with_an_argument_record_walks_and_guards_the_listeners_like_invoke()
    {
        var e = new CustomEvent<int, float>();
        e.AddListener(_log.IntFloat);
        e.AddListener(_log.FailIntFloat);
        e.AddListener((BaseAction)new CustomAction<int>(_log.Int));
        // The values travel packed in one Args record instead of as separate parameters. The order
        // is still newest first, and the failure of the middle listener does not keep IntFloat
        // from running.
        e.InvokeEvents(new CustomEvent<int, float>.Args(3, 1.5f));
        Assert.Equal(new[] { "Int:3", "FailIntFloat", "IntFloat:3,1.5" }, _log.Calls);
        Assert.Contains("method `FailIntFloat` of `CallLog` with event arguments {3, 1.5}", Assert.Single(_lines.Errors).Message);
    }

    [Fact]
    public void A_failing_listener_bound_to_a_live_engine_object_is_logged_with_it_as_context()
    {
        var owner = new ThrowingAsset { Name = "Owner" };
        var e = new CustomEvent<string?>();
        // The method belongs to an engine asset, so the delegate's target is that asset and the
        // log entry can carry it as its context.
        e.AddListener(owner.Throw);
        e.Invoke(null);
        var entry = Assert.Single(_lines.Errors);
        Assert.Same(owner, entry.Context);
        // The target is printed with its name and type, and a null argument appears as the word
        // null rather than as a gap.
        Assert.Contains("method `Throw` of `Owner (ThrowingAsset)` with event arguments {null}", entry.Message);
    }

    sealed class ThrowingAsset : Asset
    {
        public void Throw(string? _) => throw new InvalidOperationException("asset listener broke");
    }

    [Fact]
    public void With_catching_off_the_first_failing_listener_ends_the_raise_and_its_error_reaches_the_caller()
    {
        // FailInt was added last and so runs first. With catching off its exception leaves Invoke
        // before Int is reached, which explains the single recorded call and the empty error log.
        SystemSettings.m_CatchExceptions = false;
        var e = new CustomEvent<int>();
        e.AddListener(_log.Int);
        e.AddListener(_log.FailInt);
        var error = Assert.Throws<InvalidOperationException>(() => e.Invoke(4));
        Assert.Equal("one-argument listener broke", error.Message);
        Assert.Equal(new[] { "FailInt:4" }, _log.Calls);
        Assert.Empty(_lines.Errors);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-7, 1)]
    [InlineData(1, 1)]
    [InlineData(16, 16)]
    public void The_initial_listener_capacity_is_never_below_one(int set, int stored)
    {
        // The setter raises values below one to 1, so 0 and -7 are both read back as 1, while 16
        // is kept as given.
        SystemSettings.InitialEventSize = set;
        Assert.Equal(stored, SystemSettings.InitialEventSize);
    }

    [Fact]
    public void Every_arity_raises_with_its_values_and_lists_its_argument_types()
    {
        var got = new List<string>();
        var e6 = new CustomEvent<int, int, int, int, int, int>();
        e6.AddListener((a, b, c, d, e, f) => got.Add($"{a}{b}{c}{d}{e}{f}"));
        // The five-argument action is adapted to the six-argument event and loses the trailing 6.
        // Being newer, it runs first, so "12345" comes before "123456".
        e6.AddListener((BaseAction)new CustomAction<int, int, int, int, int>((a, b, c, d, e) => got.Add($"{a}{b}{c}{d}{e}")));
        e6.Invoke(1, 2, 3, 4, 5, 6);
        Assert.Equal(new[] { "12345", "123456" }, got);
        // An event without arguments lists void as its one type, which is why refusal messages
        // print (Void), whereas an action without arguments lists nothing at all.
        Assert.Equal(new[] { typeof(void) }, new CustomEvent().ArgTypes);
        Assert.Equal(new[] { typeof(int), typeof(string), typeof(float) }, new CustomEvent<int, string, float>().ArgTypes);
        Assert.Empty(new CustomAction(() => { }).ArgTypes);
    }
}
