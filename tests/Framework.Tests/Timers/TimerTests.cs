/*
 * Tests NormalTimer, its snapped variant and the TimeSnapper rule behind the whole steps.
 * MakeTimer wires the start, update and end events to _heard, and the tests move the host's clock
 * in quarter-second frames and compare the entries or ElapsedTime. A timer stays idle until
 * RestartTimer, ResumeTimer or Activate is called.
 */
using Engine;
using Engine.Hosting;
using Norv.Framework.GenericEventSystem;
using Norv.Framework.Timers;

namespace Framework.Tests.Timers;

public class TimerTests : IDisposable
{
    readonly HeadlessHost _host = new(0.25f);
    readonly List<string> _heard = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Works for any kind of NormalTimer. SnappedTimer tests add their own listener for the extra
    /// step event.
    /// </summary>
    T MakeTimer<T>(float duration) where T : NormalTimer, new()
    {
        var timer = new SceneObject("timer").AddComponent<T>();
        timer.Duration = duration;
        timer.OnStartTimer.AddListener(d => _heard.Add($"start {d}"));
        timer.OnUpdateTimer.AddListener(e => _heard.Add($"update {e}"));
        timer.OnEndTimer.AddListener(d => _heard.Add($"end {d}"));
        return timer;
    }

    [Fact]
    public void A_run_raises_start_and_update_at_once_updates_every_frame_and_ends_at_its_duration()
    {
        var timer = MakeTimer<NormalTimer>(1f);
        _host.RunSeconds(5f);
        Assert.Empty(_heard); // it does not start by itself
        Assert.Equal(5f, Time.GameTime);

        timer.RestartTimer();
        Assert.Equal(new[] { "start 1", "update 0" }, _heard);
        _heard.Clear();
        // Four frames of 0.25 make up the duration of 1. The fifth shows that nothing is raised
        // beyond it.
        _host.RunFrames(5);
        Assert.Equal(new[] { "update 0.25", "update 0.5", "update 0.75", "update 1", "end 1" }, _heard);
        Assert.False(timer.IsActivated);
        Assert.Equal(1f, timer.ElapsedTime);
    }

    [Fact]
    public void Pausing_and_resuming_continues_from_the_time_gathered()
    {
        var timer = MakeTimer<NormalTimer>(10f);
        timer.RestartTimer();
        _host.RunSeconds(4f);
        timer.PauseTimer();
        _host.RunSeconds(3f);
        Assert.Equal(4f, timer.ElapsedTime);
        // Activate(true) resumes and does not restart: 4 seconds gathered plus 1 more give 5, and
        // the 3 paused seconds do not count.
        timer.Activate(true);
        Assert.True(timer.IsActivated);
        _host.RunSeconds(1f);
        Assert.Equal(5f, timer.ElapsedTime);
    }

    [Fact]
    public void Resuming_a_finished_run_ends_it_again_at_the_next_frame()
    {
        var timer = MakeTimer<NormalTimer>(1f);
        timer.RestartTimer();
        _host.RunFrames(5);
        _heard.Clear();
        // The elapsed time is still 1, the full duration, so the next frame reports it and ends
        // again. No start event is raised on a resume.
        timer.ResumeTimer();
        _host.Step();
        Assert.Equal(new[] { "update 1", "end 1" }, _heard);
    }

    [Fact]
    public void Timers_stand_still_while_the_time_scale_is_zero()
    {
        var timer = MakeTimer<NormalTimer>(10f);
        timer.RestartTimer();
        _host.RunSeconds(1f);
        Time.TimeScale = 0f;
        _host.RunFrames(12);
        Assert.Equal(1f, timer.ElapsedTime);
        // The scale is static and would otherwise stay at zero beyond this test.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_snapped_timer_reports_each_whole_step_once_and_no_second_zero_after_an_early_restart()
    {
        var timer = MakeTimer<SnappedTimer>(10f);
        var steps = new List<float>();
        timer.OnSnappedUpdate.AddListener(steps.Add);
        timer.RestartTimer();
        _host.RunSeconds(3f);
        Assert.Equal(new[] { 0f, 1f, 2f, 3f }, steps);

        var early = MakeTimer<SnappedTimer>(10f);
        var earlySteps = new List<float>();
        early.OnSnappedUpdate.AddListener(earlySteps.Add);
        early.RestartTimer();
        // One frame brings the timer to 0.25, still in step 0. The restart returns to 0 without
        // changing the step reached, so no second 0 is reported.
        _host.Step();
        early.RestartTimer();
        _host.Step();
        Assert.Equal(new[] { 0f }, earlySteps);
    }

    /// <summary>
    /// The step reached is the elapsed time less its remainder by the snap: 2.75 with 0.5 leaves
    /// 0.25 and gives 2.5, a change from 2. A previous value of -1 lets step 0 count as a change.
    /// For -1.5 the remainder is -0.5, so the step is -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, -1f, true, 0f)]
    [InlineData(0.9f, 1f, 0f, false, 0f)]
    [InlineData(1f, 1f, 0f, true, 1f)]
    [InlineData(2.75f, 0.5f, 2f, true, 2.5f)]
    [InlineData(-1.5f, 1f, 0f, true, -1f)]   // the remainder keeps the sign of the elapsed time
    public void The_step_rule_reports_any_change_of_the_step_reached(float elapsed, float snap, float previous, bool changed, float after)
    {
        float prev = previous;
        Assert.Equal(changed, TimeSnapper.SnapTime(elapsed, snap, ref prev));
        Assert.Equal(after, prev);
    }

    [Fact]
    public void A_snapped_timer_publishes_its_events_and_actions_in_order()
    {
        var timer = new SceneObject("t").AddComponent<SnappedTimer>();
        var events = new List<BaseEvent>();
        timer.AddEvents(new EventList(events));
        // This is the order of the published table, not the order of raising: the end event stands
        // before the update event.
        Assert.Equal(new BaseEvent[] { timer.OnStartTimer, timer.OnEndTimer, timer.OnUpdateTimer, timer.OnSnappedUpdate }, events);
        var actions = new List<BaseAction>();
        timer.AddActions(new ActionList(actions));
        Assert.Equal(new[] { "RestartTimer", "ResumeTimer", "PauseTimer", "Activate" }, actions.Select(a => a.ActionName));
        // Activate takes a bool, so it is published as an action with an argument.
        Assert.IsType<CustomAction<bool>>(actions[3]);
    }
}
