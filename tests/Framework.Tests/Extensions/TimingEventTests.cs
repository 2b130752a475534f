/*
 * Drives components that raise events at moments of an object's life or after a delay, using a
 * headless host that is stepped frame by frame. The host advances 0.25 s per frame, so delays are
 * checked by counting frames: 2 s is eight of them. Listeners write lines into one shared list,
 * often with the time at which they ran, and the assertions compare that list with the expected
 * sequence. xUnit builds a new instance of the class for each test, so host and list start fresh.
 */
using Engine;
using Engine.Hosting;
using Norv.Framework.GenericEventSystem.Extensions;

namespace Framework.Tests.Extensions;

public class TimingEventTests : IDisposable
{
    readonly HeadlessHost _host = new(0.25f);
    readonly List<string> _heard = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Life_moment_events_are_raised_when_created_before_the_first_frame_and_every_frame()
    {
        var holder = new SceneObject("moments");
        // The object stays inactive while listeners are attached, because activation raises the
        // awake event at once and a later listener would miss it.
        holder.SetActive(false);
        var awake = holder.AddComponent<AwakeEvent>();
        var start = holder.AddComponent<StartEvent>();
        var update = holder.AddComponent<UpdateEvent>();
        awake.OnAwake.AddListener(() => _heard.Add("awake"));
        start.OnStart.AddListener(() => _heard.Add("start"));
        update.OnUpdate.AddListener(() => _heard.Add("update"));
        holder.SetActive(true);
        Assert.Equal(new[] { "awake" }, _heard);
        // Start is due once, ahead of the first update, so two frames add three lines.
        _host.RunFrames(2);
        Assert.Equal(new[] { "awake", "start", "update", "update" }, _heard);
    }

    DelayEvent MakeDelay(float seconds, bool ignoreTimeScale = false)
    {
        var delay = new SceneObject("delay").AddComponent<DelayEvent>();
        delay.DelaySeconds = seconds;
        delay.IgnoreTimeScale = ignoreTimeScale;
        // The time is written into the line, so a test can check the moment of the event and not
        // just that it came.
        delay.OnAfterDelay.AddListener(() => _heard.Add("after " + Time.GameTime));
        return delay;
    }

    [Fact]
    public void A_delay_raises_its_event_that_many_seconds_of_game_time_after_each_start()
    {
        var delay = MakeDelay(2f);
        _host.Step();
        float t0 = Time.GameTime;
        // Three starts run side by side: a later start neither restarts nor replaces an earlier
        // one, so three events are expected.
        delay.StartDelay();
        delay.StartDelay();
        delay.StartDelay();
        // Seven frames end 0.25 s short of the delay; the next step reaches exactly 2 s.
        _host.RunSeconds(1.75f);
        Assert.Empty(_heard);
        _host.Step();
        Assert.Equal(Enumerable.Repeat("after " + (t0 + 2f), 3), _heard);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void With_the_time_scale_at_zero_only_a_delay_in_real_time_comes(bool ignoreTimeScale, int raises)
    {
        var delay = MakeDelay(1f, ignoreTimeScale);
        Time.TimeScale = 0f;
        delay.StartDelay();
        // Eight frames are 2 s of real time, twice the delay, while game time stands still.
        _host.RunFrames(8);
        // The scale returns to 1 ahead of the assertion, so a wrong count does not leave it at
        // zero.
        Time.TimeScale = 1f;
        Assert.Equal(raises, _heard.Count);
    }

    [Fact]
    public void A_pending_delay_still_raises_after_its_component_is_destroyed()
    {
        var delay = MakeDelay(0.5f);
        delay.StartDelay();
        EngineObject.Destroy(delay.SceneObject);
        // Three frames give 0.75 s, enough for the 0.5 s delay to run out after the destruction.
        _host.RunFrames(3);
        Assert.Single(_heard);
    }

    [Fact]
    public void A_random_delay_is_drawn_anew_from_its_range_both_ends_included()
    {
        var delay = new SceneObject("random").AddComponent<RandomDelayEvent>();
        delay.MinDelay = 1f;
        delay.MaxDelay = 3f;
        // A fixed seed makes the draws repeatable, so the limits on spread below cannot fail by
        // chance.
        delay.RandomSource = new Random(42);
        var draws = Enumerable.Range(0, 200).Select(_ => delay.NextDelay()).ToArray();
        Assert.All(draws, d => Assert.InRange(d, 1f, 3f));
        Assert.True(draws.Distinct().Count() > 150);
        Assert.True(draws.Min() < 1.1f && draws.Max() > 2.9f);

        // With equal ends the draw can only be 0.5 s, which is two frames.
        delay.MinDelay = delay.MaxDelay = 0.5f;
        delay.OnAfterDelay.AddListener(() => _heard.Add("after"));
        delay.StartDelay();
        _host.RunFrames(2);
        Assert.Single(_heard);
    }

    RepeatingDelayEvent MakeRepeating(float initial, float repeating, out Func<float> since)
    {
        var r = new SceneObject("repeat").AddComponent<RepeatingDelayEvent>();
        r.InitialDelay = initial;
        r.RepeatingDelay = repeating;
        _host.Step(); // the first frame: counting starts here
        float t0 = Time.GameTime;
        since = () => Time.GameTime - t0;
        // A lambda may not capture an out parameter, so the listeners use this local copy.
        var s = since;
        r.OnAfterInitialDelay.AddListener(() => _heard.Add("initial " + s()));
        r.OnAfterRepeatingDelay.AddListener(() => _heard.Add("repeat " + s()));
        return r;
    }

    [Fact]
    public void A_repeating_delay_raises_after_the_initial_delay_and_then_every_period()
    {
        MakeRepeating(1f, 0.5f, out _);
        _host.RunSeconds(2.5f);
        Assert.Equal(new[] { "initial 1", "repeat 1.5", "repeat 2", "repeat 2.5" }, _heard);
    }

    [Fact]
    public void After_a_long_frame_the_missed_periods_come_one_per_frame_without_drift()
    {
        MakeRepeating(1f, 0.5f, out _);
        // The cap on a frame's length is raised first, so that the 2 s frame counts in full.
        _host.Runtime.Clock.MaximumDeltaTime = 5f;
        _host.FrameTime = 2f;
        _host.Step();
        Assert.Equal(new[] { "initial 2" }, _heard);
        _host.FrameTime = 0.25f;
        // Periods due at 1.5, 2 and 2.5 are caught up at 2.25, 2.5 and 2.75.
        _host.RunFrames(3);
        Assert.Equal(new[] { "initial 2", "repeat 2.25", "repeat 2.5", "repeat 2.75" }, _heard);
        // These frames end at 3 and 3.25; the period due at 3 comes on time and nothing comes at
        // 3.25, hence five lines.
        _host.RunFrames(2);
        Assert.Equal("repeat 3", _heard[^1]); // back on the rhythm of the start: 1 + 4 × 0.5
        Assert.Equal(5, _heard.Count);
    }

    [Fact]
    public void A_restart_after_the_initial_delay_goes_straight_to_repeating_periods()
    {
        var r = MakeRepeating(1f, 0.5f, out _);
        _host.RunSeconds(1f);
        r.StopDelay();
        _host.RunSeconds(2f);
        Assert.Equal(new[] { "initial 1" }, _heard);
        // The restart happens at 3 s, so a repeating period of 0.5 s ends at 3.5; a second initial
        // delay would have ended at 4.
        r.StartDelay();
        _host.RunSeconds(0.25f);
        Assert.Single(_heard);
        _host.RunSeconds(0.25f);
        Assert.Equal("repeat 3.5", _heard[^1]);
    }

    [Fact]
    public void A_repeating_delay_not_started_waits_for_its_start_action()
    {
        var r = new SceneObject("idle").AddComponent<RepeatingDelayEvent>();
        // Cleared before the first frame runs, as counting would otherwise begin there by itself.
        r.IsStarted = false;
        r.InitialDelay = 0.5f;
        r.OnAfterInitialDelay.AddListener(() => _heard.Add("initial"));
        _host.RunSeconds(2f);
        Assert.Empty(_heard);
        r.StartDelay();
        _host.RunSeconds(0.5f);
        Assert.Equal(new[] { "initial" }, _heard);
    }
}
