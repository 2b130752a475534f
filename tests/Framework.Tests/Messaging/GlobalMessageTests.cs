/*
 * Checks the global message bus: attaching handlers by message type, triggering a message at once,
 * and queueing messages for later frames. Handlers record what they receive in a shared list and
 * return true to consume a message or false to pass it on. Triggered messages are heard inside the
 * call, whereas queued ones wait for the host to step. Handlers are looked up by the exact class
 * of the message.
 */
using Engine;
using Engine.Hosting;
using Norv.Framework.GlobalMessagingSystem;

namespace Framework.Tests.Messaging;

public class GlobalMessageTests : IDisposable
{
    readonly HeadlessHost _host = new(1f / 60f);
    readonly GlobalMessageSystem _bus;
    readonly List<string> _heard = new();

    /// <summary>
    /// Field initializers run before this body, so the host already exists when the bus instance is
    /// requested.
    /// </summary>
    public GlobalMessageTests() => _bus = GlobalMessageSystem.Instance;

    public void Dispose() => _host.Dispose();

    public class ScoreMessage : BaseMessage
    {
        public int score;
    }

    public class BonusScoreMessage : ScoreMessage { }

    bool First(BaseMessage m) { _heard.Add("first " + m.name); return true; }
    bool Second(BaseMessage m) { _heard.Add("second " + m.name); return false; }
    /// <summary>
    /// The cast requires a ScoreMessage or a class derived from it, so attach this handler for
    /// those types alone.
    /// </summary>
    bool Count(BaseMessage m) { _heard.Add("count " + ((ScoreMessage)m).score); return false; }

    [Fact]
    public void A_message_is_named_after_its_most_derived_class()
    {
        Assert.Equal("ScoreMessage", new ScoreMessage().name);
        Assert.Equal("BonusScoreMessage", new BonusScoreMessage().name);
    }

    [Fact]
    public void Handlers_run_in_order_of_attachment_until_one_consumes_the_message()
    {
        Assert.True(_bus.AttachListener<ScoreMessage>(Second));
        Assert.True(_bus.AttachListener<ScoreMessage>(First));
        Assert.True(_bus.AttachListener<ScoreMessage>(Count));
        _bus.TriggerMessage(new ScoreMessage());
        // Count is missing because First, attached before it, returned true.
        Assert.Equal(new[] { "second ScoreMessage", "first ScoreMessage" }, _heard);
    }

    [Fact]
    public void The_same_handler_attaches_once_and_is_called_once_per_message()
    {
        Assert.True(_bus.AttachListener<ScoreMessage>(Count));
        // Each conversion of the method makes a new delegate, but delegates with the same target
        // and method are equal, so the bus sees a duplicate.
        Assert.False(_bus.AttachListener<ScoreMessage>(Count));
        _bus.TriggerMessage(new ScoreMessage { score = 3 });
        Assert.Equal(new[] { "count 3" }, _heard);
    }

    [Fact]
    public void A_derived_message_does_not_reach_the_handlers_of_its_base_class_and_unheard_messages_are_dropped()
    {
        _bus.AttachListener<ScoreMessage>(Count);
        _bus.TriggerMessage(new BonusScoreMessage());
        // False means the message was not queued, as nobody listens for the derived class.
        Assert.False(_bus.QueueMessage(new BonusScoreMessage()));
        Assert.Equal(0, _bus.QueuedCount);
        _host.Step();
        Assert.Empty(_heard);
    }

    [Fact]
    public void Attaching_without_a_message_type_is_logged_and_refused()
    {
        using var log = new LogRecorder();
        Assert.False(_bus.AttachListener(null, Count));
        Assert.True(log.Contains("MessagingSystem: AttachListener failed due to no message type specified"));
    }

    [Theory]
    [InlineData(0.16667f, 20, new[] { 11, 9 })]
    [InlineData(0f, 20, new[] { 20, 0 })]
    [InlineData(-1f, 30, new[] { 30, 0 })]
    [InlineData(0.06f, 10, new[] { 4, 4, 2 })]
    public void Queued_messages_are_dispatched_in_order_within_the_per_frame_budget(float budget, int queued, int[] perFrame)
    {
        // The expected counts fit a cost of one frame time, 1/60 s, per message, stopping once the
        // budget is exceeded. With 0.06, three messages cost 0.05 and a fourth brings 0.067, so
        // four run. Zero or a negative budget sets no limit.
        _bus.maxQueueProcessingTime = budget;
        _bus.AttachListener<ScoreMessage>(Count);
        for (int i = 0; i < queued; i++) Assert.True(_bus.QueueMessage(new ScoreMessage { score = i }));
        Assert.Empty(_heard); // nothing before the frame

        int seen = 0;
        foreach (int expected in perFrame)
        {
            _host.Step();
            // The running total shows that this frame handled exactly its share, neither fewer nor
            // more.
            Assert.Equal(seen + expected, _heard.Count);
            seen += expected;
        }
        Assert.Equal(Enumerable.Range(0, queued).Select(i => "count " + i), _heard);
    }

    [Fact]
    public void A_failing_handler_ends_the_frames_processing_and_its_message_has_left_the_queue()
    {
        bool Boom(BaseMessage m) { _heard.Add("boom " + ((ScoreMessage)m).score); if (((ScoreMessage)m).score == 1) throw new InvalidOperationException("handler broke"); return false; }
        _bus.AttachListener<ScoreMessage>(Boom);
        for (int i = 0; i < 3; i++) _bus.QueueMessage(new ScoreMessage { score = i });
        // The recorder is in place while the handler's exception is reported during the frame.
        using (new LogRecorder()) _host.Step();
        Assert.Equal(new[] { "boom 0", "boom 1" }, _heard);
        // Message 1 was removed before its handler threw, so just message 2 waits; otherwise the
        // next frame would fail on message 1 again.
        Assert.Equal(1, _bus.QueuedCount);
        _host.Step();
        Assert.Equal(new[] { "boom 0", "boom 1", "boom 2" }, _heard);
    }
}
