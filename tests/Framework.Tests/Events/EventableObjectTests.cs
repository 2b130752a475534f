/*
 * Checks how events and actions are picked by position. A target fills a list in AddEvents or
 * AddActions, and the index held in the register data, or passed directly, selects one entry, so
 * the expected results depend on the order in which ReceiverAsset and EveryArity add theirs. Calls
 * lists record which actions ran and with what values. Destroy callbacks are tested through
 * Notify, which runs OnDisable without destroying the asset.
 */
using Engine;
using Norv.Framework.GenericEventSystem;
using Norv.Framework.GenericEventSystem.ActionCalling;

namespace Framework.Tests.Events;

public class EventableObjectTests
{
    [Theory]
    [InlineData(0, "OnPing")]
    [InlineData(1, "OnCount")]
    [InlineData(2, "OnHit")]
    [InlineData(3, null)]
    [InlineData(-1, null)]
    public void Event_references_resolve_by_index_into_the_event_table(int index, string? expected)
    {
        var asset = new ReceiverAsset();
        var byName = new Dictionary<string, BaseEvent> { ["OnPing"] = asset.OnPing, ["OnCount"] = asset.OnCount, ["OnHit"] = asset.OnHit };
        // The asset adds three events, so 0 to 2 are valid: index 1 gives OnCount, while 3 and -1
        // give null instead of an exception.
        var found = EventExtractor.GetEvent(new EventRegisterData(asset, index));
        if (expected == null) Assert.Null(found);
        else Assert.Same(byName[expected], found);
    }

    [Fact]
    public void Empty_or_destroyed_event_references_give_none_without_asking_the_object()
    {
        Assert.Null(EventExtractor.GetEvent(new EventRegisterData(null, 0)));
        var destroyed = new ReceiverAsset();
        EngineObject.DestroyImmediate(destroyed);
        Assert.Null(EventExtractor.GetEvent(new EventRegisterData(destroyed, 0)));
        // PlainAsset is alive, so the lookup goes on to the cast, which fails because the asset
        // offers no events. Null and destroyed targets return before that point.
        Assert.Throws<InvalidCastException>(() => EventExtractor.GetEvent(new EventRegisterData(new PlainAsset(), 0)));
    }

    [Fact]
    public void Destroy_callbacks_added_twice_and_removed_once_run_once()
    {
        var asset = new ReceiverAsset();
        int runs = 0;
        Action<IMultipleEventHandler> callback = _ => runs++;
        asset.AddOnDestroy(callback);
        asset.AddOnDestroy(callback);
        asset.AddOnDestroy(null); // changes nothing
        // One removal takes away one registration: two were added, one is left, so a single
        // notification gives runs = 1.
        asset.RemoveOnDestroy(callback);
        asset.Notify();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_callback_removing_a_later_one_does_not_stop_it_this_time_but_does_the_next()
    {
        var asset = new ReceiverAsset();
        var calls = new List<string>();
        Action<IMultipleEventHandler> later = sender => calls.Add("later:" + ((Asset)sender).Name);
        asset.Name = "A";
        // The first callback removes the second while the notification is already under way. The
        // round in progress still reaches the second one; only the next Notify leaves it out,
        // hence three entries and not four.
        asset.AddOnDestroy(_ => { calls.Add("first"); asset.RemoveOnDestroy(later); });
        asset.AddOnDestroy(later);
        asset.Notify();
        asset.Notify(); // an asset notifies every time it is disabled
        Assert.Equal(new[] { "first", "later:A", "first" }, calls);
    }

    [Theory]
    [InlineData(0, true, "Ping")]   // the first action of three
    [InlineData(3, true, null)]     // past the end: nothing
    [InlineData(-1, false, null)]   // negative: nothing, also without the cast check
    [InlineData(1, true, null)]     // Take(int) is not an action without arguments: skipped
    public void Calling_a_picked_action_without_arguments(int index, bool checkCast, string? expected)
    {
        var asset = new ReceiverAsset();
        // With the check on, a wrong index or wrong arity adds nothing to Calls. The -1 row shows
        // that an index out of range is also harmless with the check off.
        ActionCallUtility.Call(new ActionRegisterData(asset, index), checkCast);
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, asset.Calls);
    }

    [Fact]
    public void Calling_with_values_reaches_the_action_of_that_arity_and_the_third_entry_is_index_two()
    {
        var asset = new ReceiverAsset();
        ActionCallUtility.Call(new ActionRegisterData(asset, 1), 7, checkCast: false);
        // This overload takes the handler and index directly: 1 is the index and 8 the value
        // passed to Take.
        ActionCallUtility.Call((IMultipleEventHandler)asset, 1, 8, checkCast: true);
        Assert.Equal(new[] { "Take:7", "Take:8" }, asset.Calls);
        var boom = ActionCallUtility.GetAction(new ActionRegisterData(asset, 2), checkCast: true);
        Assert.Equal("Boom", boom?.ActionName);
        // Index 0 is Ping, which takes no int, so the checked lookup gives null.
        Assert.Null(ActionCallUtility.GetAction<int>(asset, 0, checkCast: true));
    }

    [Fact]
    public void Without_the_cast_check_wrong_kinds_are_invalid_casts_and_a_called_action_error_reaches_the_caller()
    {
        var asset = new ReceiverAsset();
        // Entry 1 is Take(int), so casting it to an action without arguments throws. On the next
        // line the target itself is the wrong kind.
        Assert.Throws<InvalidCastException>(() => ActionCallUtility.Call(new ActionRegisterData(asset, 1), checkCast: false));
        Assert.Throws<InvalidCastException>(() => ActionCallUtility.Call(new ActionRegisterData(new PlainAsset(), 0), checkCast: false));
        ActionCallUtility.Call(new ActionRegisterData(new PlainAsset(), 0), checkCast: true); // skipped quietly
        // Assert.Throws accepts only the exact type, so this also shows that the exception from
        // Boom arrives unwrapped.
        var error = Assert.Throws<InvalidOperationException>(() => ActionCallUtility.Call(new ActionRegisterData(asset, 2), checkCast: true));
        Assert.Equal("called action broke", error.Message);
        // The shared list is left empty, so the next call still works.
        ActionCallUtility.Call(new ActionRegisterData(asset, 0), checkCast: true);
        Assert.Equal(new[] { "Ping" }, asset.Calls);
    }

    /// <summary>Offers one action per arity from 0 to 6, in that order, each writing its values.</summary>
    sealed class EveryArity : IMultipleEventHandler
    {
        public readonly List<string> Calls = new();

        public void AddActions(ActionList list)
        {
            // Actions are added by rising argument count, so an entry's index equals its number of
            // arguments.
            list.Add(() => Calls.Add("0"));
            list.Add<int>(a => Calls.Add($"{a}"));
            list.Add<int, int>((a, b) => Calls.Add($"{a}{b}"));
            list.Add<int, int, int>((a, b, c) => Calls.Add($"{a}{b}{c}"));
            list.Add<int, int, int, int>((a, b, c, d) => Calls.Add($"{a}{b}{c}{d}"));
            list.Add<int, int, int, int, int>((a, b, c, d, e) => Calls.Add($"{a}{b}{c}{d}{e}"));
            list.Add<int, int, int, int, int, int>((a, b, c, d, e, f) => Calls.Add($"{a}{b}{c}{d}{e}{f}"));
        }

        /// <summary>
        /// Destroy callbacks play no part in the arity test, so both methods ignore them.
        /// </summary>
        public void AddOnDestroy(Action<IMultipleEventHandler>? callback) { }
        public void RemoveOnDestroy(Action<IMultipleEventHandler>? callback) { }
    }

    [Fact]
    public void Every_arity_calls_its_own_action_with_the_values_in_order()
    {
        var target = new EveryArity();
        ActionCallUtility.Call(target, 0, checkCast: true);
        ActionCallUtility.Call(target, 1, 1, checkCast: true);
        // The first number is the index and the rest are values: index 2 with 1 and 2 writes "12".
        ActionCallUtility.Call(target, 2, 1, 2, checkCast: true);
        ActionCallUtility.Call(target, 3, 1, 2, 3, checkCast: true);
        ActionCallUtility.Call(target, 4, 1, 2, 3, 4, checkCast: true);
        ActionCallUtility.Call(target, 5, 1, 2, 3, 4, 5, checkCast: true);
        ActionCallUtility.Call(target, 6, 1, 2, 3, 4, 5, 6, checkCast: true);
        ActionCallUtility.Call(target, 6, 1, 2, 3, 4, 5, checkCast: true); // five values for the six-argument action: skipped
        // A mismatched last call that ran anyway would add an eighth entry.
        Assert.Equal(new[] { "0", "1", "12", "123", "1234", "12345", "123456" }, target.Calls);
    }
}
