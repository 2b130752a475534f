/*
 * Checks the components that connect events to actions through stored index pairs: when they
 * register and unregister, what they log for bad pairs, and who cleans up when an object is
 * destroyed. RegisterData names an action owner with an action index and an event owner with an
 * event index. Wire creates a registering component with its pairs already in place, after which
 * the tests raise the publisher's events and read the receiver's Calls. Cleanup depends on records
 * kept by the action owner, counted by DestroyCallbackCount.
 */
using Engine;
using Engine.Hosting;
using Norv.Framework.GenericEventSystem;

namespace Framework.Tests.Events;

public class EventWiringTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    static T Add<T>(string name) where T : Component, new() => new SceneObject(name).AddComponent<T>();

    /// <summary>A registration component whose pairs are filled before its creation moment, as a loaded scene does.</summary>
    static T Wire<T>(params RegisterData[] pairs) where T : EventRegisteror, new()
    {
        // The holder is inactive while the component is added, which holds back the creation
        // moment. Filling the pairs after activation would be too late for a component that
        // registers on creation.
        var holder = new SceneObject("Wiring");
        holder.SetActive(false);
        var wiring = holder.AddComponent<T>();
        wiring.Registers.AddRange(pairs);
        holder.SetActive(true);
        return wiring;
    }

    [Fact]
    public void An_out_of_range_event_index_is_logged_and_skipped_while_the_other_pairs_register()
    {
        var publisher = Add<Publisher>("Publisher");
        var receiver = Add<Receiver>("Receiver");
        // The action side comes first in each pair, then the event side. Pair one asks for event 5
        // where the publisher has events 0 to 2; the walk goes on, and pair two connects Take to
        // OnCount.
        Wire<AwakeeEventRegisteror>(
            new RegisterData(receiver, 0, publisher, 5),
            new RegisterData(receiver, 1, publisher, 1),
            new RegisterData(receiver, 0, null, 0)); // empty side: skipped silently
        publisher.OnCount.Invoke(4);
        Assert.Equal(new[] { "Take:4" }, receiver.Calls);
        // A single error for three pairs: the bad index is reported, the pair with no publisher is
        // not.
        var error = Assert.Single(_log.Errors);
        Assert.Equal("The stored event index 5 is not in the range (0-2) of added events by Publisher. The AddEvents() code in Framework.Tests.Events.Publisher or the Norv.Framework.GenericEventSystem.IMultipleEvent reference in Wiring may have changed. Try reselecting the desired event in registeror.", error.Message);
    }

    [Fact]
    public void An_out_of_range_action_index_names_the_action_table()
    {
        var publisher = Add<Publisher>("Publisher");
        var receiver = Add<Receiver>("Receiver");
        // The receiver's actions are numbered 0 to 2, so 3 is the first index past the end.
        Wire<AwakeeEventRegisteror>(new RegisterData(receiver, 3, publisher, 0));
        Assert.Equal(0, publisher.OnPing.ListenerCount);
        Assert.Contains("The stored action index 3 is not in the range (0-2) of added actions by Receiver. The AddActions() code in Framework.Tests.Events.Receiver or the Norv.Framework.GenericEventSystem.IMultipleEventHandler reference in Wiring", Assert.Single(_log.Errors).Message);
    }

    [Fact]
    public void An_action_that_does_not_fit_the_event_logs_the_registration_failure_and_leaves_the_event_unchanged()
    {
        var publisher = Add<Publisher>("Publisher");
        var receiver = Add<Receiver>("Receiver");
        // Action 2 takes (int, float, string) but event 2 raises (int, float), so the third value
        // is missing and the event refuses it. Action 0 takes no arguments and therefore fits the
        // same event.
        Wire<AwakeeEventRegisteror>(new RegisterData(receiver, 2, publisher, 2), new RegisterData(receiver, 0, publisher, 2));
        Assert.Equal(1, publisher.OnHit.ListenerCount); // the second pair still registered
        var errors = _log.Errors.Select(e => e.Message).ToArray();
        // One failed pair produces two entries: first the exception itself, then a line naming
        // both objects and their indices.
        Assert.Equal(2, errors.Length);
        Assert.Contains("ActionNotSupportedException: CustomEvent of type (Int32, Single) does not support registering action:", errors[0]);
        Assert.Equal("The multiple registeration for MultipleAction \"Receiver\" of type Framework.Tests.Events.Receiver with index 2 and MultipleEvent \"Publisher\" of type Framework.Tests.Events.Publisher with index 2 was failed by exception.", errors[1]);
    }

    [Fact]
    public void An_object_of_the_wrong_kind_in_a_pair_is_an_invalid_cast_that_stops_the_walk()
    {
        var publisher = Add<Publisher>("Publisher");
        var receiver = Add<Receiver>("Receiver");
        // Wired without pairs, which are added afterwards, so the failing registration runs in the
        // explicit RegisterEvents call, where Assert.Throws can catch it.
        var wiring = Wire<DestroyeeEventRegisteror>();
        wiring.Registers.Add(new RegisterData(new PlainAsset(), 0, publisher, 0));
        wiring.Registers.Add(new RegisterData(receiver, 0, publisher, 0));
        Assert.Throws<InvalidCastException>(wiring.RegisterEvents);
        // The faulty pair comes first and the cast error is not caught per pair, unlike a bad
        // index or a refused action, so the correct second pair is not reached.
        Assert.Equal(0, publisher.OnPing.ListenerCount);
    }

    [Fact]
    public void An_enable_registeror_toggled_leaves_one_listener_and_two_records_with_the_action_owner()
    {
        var publisher = Add<Publisher>("Publisher");
        var receiver = Add<Receiver>("Receiver");
        var wiring = Wire<EnableeEventRegisteror>(new RegisterData(receiver, 1, publisher, 2));
        // Disabling takes the listener off the event, and enabling puts it back.
        wiring.Enabled = false;
        Assert.Equal(0, publisher.OnHit.ListenerCount);
        wiring.Enabled = true;
        Assert.Equal(1, publisher.OnHit.ListenerCount);
        // Each registration leaves a record with the receiver, and unregistering does not remove
        // it. One registration at activation and one after the toggle make two records for a
        // single listener.
        Assert.Equal(2, receiver.DestroyCallbackCount);

        publisher.OnHit.Invoke(9, 0.5f);
        Assert.Equal(new[] { "Take:9" }, receiver.Calls);
    }

    [Fact]
    public void Destroying_the_action_owner_removes_its_listeners_and_its_records()
    {
        var publisher = Add<Publisher>("Publisher");
        var receiver = Add<Receiver>("Receiver");
        var wiring = Wire<EnableeEventRegisteror>(new RegisterData(receiver, 0, publisher, 0), new RegisterData(receiver, 1, publisher, 1));
        // The toggle makes the receiver hold more than one record per pair. Its destruction then
        // has to work through repeated records, where a later one finds its listener already
        // removed, without logging an error.
        wiring.Enabled = false;
        wiring.Enabled = true;
        EngineObject.DestroyImmediate(receiver.SceneObject);
        Assert.Equal(0, publisher.OnPing.ListenerCount);
        Assert.Equal(0, publisher.OnCount.ListenerCount);
        Assert.Equal(0, receiver.DestroyCallbackCount);
        publisher.OnPing.Invoke();
        Assert.Empty(receiver.Calls);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_destroy_registeror_that_goes_first_removes_its_listeners_and_the_owner_later_ends_harmlessly()
    {
        var publisher = Add<Publisher>("Publisher");
        var receiver = Add<Receiver>("Receiver");
        var wiring = Wire<DestroyeeEventRegisteror>(new RegisterData(receiver, 0, publisher, 0));
        Assert.Equal(1, publisher.OnPing.ListenerCount);
        EngineObject.DestroyImmediate(wiring.SceneObject);
        Assert.Equal(0, publisher.OnPing.ListenerCount);
        // The component removed its listener, but the receiver still holds the record. Destroying
        // the receiver then runs that record against an event that no longer has the listener, and
        // this must pass quietly.
        Assert.Equal(1, receiver.DestroyCallbackCount);
        EngineObject.DestroyImmediate(receiver.SceneObject);
        Assert.Equal(0, receiver.DestroyCallbackCount);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void An_owner_that_skips_the_destroy_notification_leaves_its_registrations_in_place()
    {
        var publisher = Add<Publisher>("Publisher");
        // Listener removal depends on the action owner announcing its own destruction. This
        // receiver does not, so the event keeps its reference and goes on calling it.
        var receiver = Add<ForgetfulReceiver>("Forgetful");
        Wire<AwakeeEventRegisteror>(new RegisterData(receiver, 0, publisher, 0));
        EngineObject.DestroyImmediate(receiver.SceneObject);
        Assert.Equal(1, publisher.OnPing.ListenerCount);
        publisher.OnPing.Invoke(); // still calls the ended object
        Assert.Equal(new[] { "Ping" }, receiver.Calls);
    }

    [Fact]
    public void An_inactive_registeror_registers_nothing()
    {
        var publisher = Add<Publisher>("Publisher");
        var receiver = Add<Receiver>("Receiver");
        var holder = new SceneObject("Wiring");
        holder.SetActive(false);
        var wiring = holder.AddComponent<AwakeeEventRegisteror>();
        wiring.Registers.Add(new RegisterData(receiver, 0, publisher, 0));
        // IsActive must be cleared before the holder is activated, since this component registers
        // at that moment.
        wiring.IsActive = false;
        holder.SetActive(true);
        Assert.Equal(0, publisher.OnPing.ListenerCount);
        wiring.UnregisterEvents(); // runs, finds nothing
    }

    [Fact]
    public void Enable_event_calls_its_entries_in_order_and_skips_empty_ones()
    {
        var order = new List<string>();
        var first = Asset.Create<ReceiverAsset>("First");
        var second = Asset.Create<ReceiverAsset>("Second");
        // Both receivers write into the same list, so the order of calls across the two objects
        // becomes visible.
        first.Shared = second.Shared = order;
        var holder = new SceneObject("Enabler");
        holder.SetActive(false);
        var enabler = holder.AddComponent<EnableEvent>();
        // Second is listed ahead of First on purpose: the expected result follows the list's
        // order, not the order in which the assets were created.
        enabler.OnEnableActions.Add(new ActionRegisterData(second, 0));
        enabler.OnEnableActions.Add(new ActionRegisterData(null, 0));
        enabler.OnEnableActions.Add(new ActionRegisterData(first, 0));
        enabler.OnDisableActions.Add(new ActionRegisterData(first, 0));
        holder.SetActive(true);
        Assert.Equal(new[] { "Second", "First" }, order);
        // Disabling runs the separate OnDisableActions list, which holds just First, so one more
        // "First" joins the two entries from enabling.
        holder.SetActive(false);
        Assert.Equal(new[] { "Second", "First", "First" }, order);
    }
}
