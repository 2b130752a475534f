/*
 * Checks that a CallbackRelay can stand between events of different arity and a fixed list of
 * calls. The relay acts as the action owner, an AwakeeEventRegisteror binds its action 0 to three
 * publisher events, and raising any of them runs the stored calls in order with their stored
 * arguments. Destroying the relay must take its listeners off the events again.
 */
using Engine;
using Engine.Hosting;
using Norv.Framework.GenericEventSystem;

namespace Framework.Tests.Events;

public class CallbackRelayTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Events_of_every_arity_run_the_relayed_calls_once_per_raise_and_stop_when_the_relay_goes()
    {
        var publisher = new SceneObject("Publisher").AddComponent<Publisher>();
        var receiver = new SceneObject("Receiver").AddComponent<Receiver>();
        var relay = new SceneObject("Relay").AddComponent<CallbackRelay>();
        relay.Callbacks.Add(receiver, nameof(Receiver.Take), 7).Add(receiver, nameof(Receiver.Ping));

        var holder = new SceneObject("Wiring");
        // The holder stays inactive until its pairs are filled, because registration happens when
        // the component is created.
        holder.SetActive(false);
        var wiring = holder.AddComponent<AwakeeEventRegisteror>();
        for (int index = 0; index < 3; index++) wiring.Registers.Add(new RegisterData(relay, 0, publisher, index));
        holder.SetActive(true);

        publisher.OnPing.Invoke();
        publisher.OnCount.Invoke(3);
        publisher.OnHit.Invoke(1, 2f);
        // The 7 comes from the relay, not from the event: raising OnCount with 3 still gives
        // Take:7. Three raises of two calls make six entries.
        Assert.Equal(new[] { "Take:7", "Ping", "Take:7", "Ping", "Take:7", "Ping" }, receiver.Calls);

        EngineObject.DestroyImmediate(relay);
        publisher.OnHit.Invoke(1, 2f);
        Assert.Equal(0, publisher.OnHit.ListenerCount);
        Assert.Equal(6, receiver.Calls.Count);
        Assert.Empty(_log.Errors);
    }
}
