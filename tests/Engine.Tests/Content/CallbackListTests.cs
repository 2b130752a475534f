/*
 * Checks that a callback list runs its calls in the order added and carries on past a destroyed
 * target or a call that throws. Targets write to a static record, which the constructor empties so
 * that calls from an earlier test do not count.
 */
using Engine.Hosting;

namespace Engine.Tests.Content;

public class CallbackListTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.02f);

    public CallbackListTests() => CallTarget.Calls.Clear();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Destroyed_targets_are_skipped_a_throwing_call_is_logged_and_the_rest_still_run()
    {
        var a = new SceneObject("A").AddComponent<CallTarget>();
        var gone = new SceneObject("Gone").AddComponent<CallTarget>();
        var list = new CallbackList().Add(a, "AddInt", 1).Add(gone, "Ping").Add(a, "Fail").Add(a, "Say", "after");
        // The target is destroyed after it was added, so the list has to notice this when invoked.
        EngineObject.DestroyImmediate(gone.SceneObject);
        using var log = new LogRecorder();

        list.Invoke();
        list.Calls[0].IntValue = 5; // an argument edited after the first call is the one passed
        list.Invoke();

        Assert.Equal(new[] { "AddInt:1", "Say:after", "AddInt:5", "Say:after" }, CallTarget.Calls);
        // Fail throws on both invokes, hence two errors, and the Say after it still runs each
        // time.
        Assert.Equal(2, log.Errors.Count(e => e.Message.Contains("boom", StringComparison.Ordinal)));
        // A method that does not fit the argument type is refused by Add itself, before any
        // invoke.
        var e = Assert.Throws<InvalidOperationException>(() => list.Add(a, "Ping", 2f));
        Assert.Contains("CallTarget has no public method 'Ping' taking a float argument", e.Message);
    }
}
