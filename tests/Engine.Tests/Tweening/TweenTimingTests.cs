/*
 * Checks the clock of a tween: easing, loops, delays, seeking, reversing, speed-based duration and
 * the order of callbacks. Most tests move a plain float box with linear easing, so that each
 * expected value follows from the time passed. The fixture's frame of 0.125 s adds up without
 * rounding, which lets tests stop exactly on the end of a run. Tweens kill themselves when they
 * finish unless auto-kill is turned off, so tests that reuse a handle after the end turn it off
 * first.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenTimingTests : TweenFixture
{
    [Fact]
    public void A_tween_moves_with_its_ease_and_lands_on_the_end_value()
    {
        var box = new Box();
        var t = Tweens.To(box, Box.Get, Box.Set, 10f, 1f); // default ease: out-quad
        Run(0.5f);
        // Out-quad at half time gives 1 - 0.5² = 0.75, so 7.5 of 10.
        Assert.Equal(7.5f, box.Value, 3);
        Assert.True(t.IsPlaying);
        Run(0.5f);
        Assert.Equal(10f, box.Value);
        Assert.False(t.IsActive); // auto-kill
    }

    /// <summary>
    /// At 1.5 s the second run is half done. Restart goes from 0 again and reads 5, Yoyo comes down
    /// from 10 and reads 5, and Incremental goes on from 10 to 20 and reads 15.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 10f, 5f)]
    [InlineData(LoopType.Yoyo, 0f, 5f)]
    [InlineData(LoopType.Incremental, 20f, 15f)]
    public void Loop_types_over_two_runs(LoopType type, float end, float atOneAndAHalf)
    {
        var box = new Box();
        Linear(box, 10f, 1f).SetLoops(2, type);
        Run(1.5f);
        Assert.Equal(atOneAndAHalf, box.Value, 3);
        Run(0.5f);
        Assert.Equal(end, box.Value, 3);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Endless_yoyo_keeps_going_back_and_forth_until_killed()
    {
        var box = new Box();
        var t = Linear(box, 10f, 1f).SetLoops(-1, LoopType.Yoyo);
        // Three runs end on an upward one, at 10; the fourth comes back to 0.
        Run(3f);
        Assert.Equal(10f, box.Value, 3);
        Run(1f);
        Assert.Equal(0f, box.Value, 3);
        Assert.Equal(4, t.CompletedLoops);
        Assert.True(t.IsPlaying);
        t.Kill();
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_delay_is_waited_out_in_game_time_and_unscaled_tweens_run_while_time_is_stopped()
    {
        var scaled = new Box();
        var unscaled = new Box();
        Linear(scaled, 1f, 1f).SetDelay(0.5f);
        Linear(unscaled, 1f, 1f).SetDelay(0.5f).SetUnscaled();
        Run(0.5f);
        // The delay has just run out, so neither tween has moved yet.
        Assert.Equal(0f, scaled.Value);
        Assert.Equal(0f, unscaled.Value);
        Run(0.5f);
        Assert.Equal(0.5f, scaled.Value, 3);

        Time.TimeScale = 0f;
        Run(0.25f);
        Assert.Equal(0.5f, scaled.Value, 3);
        // The unscaled tween adds 0.25 to the 0.5 it had, while the scaled one stands still.
        Assert.Equal(0.75f, unscaled.Value, 3);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Relative_end_is_added_to_the_start_value_read_when_the_delay_ends()
    {
        var box = new Box { Value = 3f };
        Linear(box, 2f, 1f).SetRelative().SetDelay(0.25f);
        box.Value = 4f; // changed during the delay: the tween starts from here
        Run(1.25f);
        // The end is 4 + 2 = 6; a start read when the tween was made would have given 5.
        Assert.Equal(6f, box.Value, 3);
    }

    [Fact]
    public void Callbacks_of_a_two_loop_tween_come_in_order()
    {
        var box = new Box();
        var log = new List<string>();
        Linear(box, 1f, 0.25f).SetLoops(2)
            .OnStart(() => log.Add("start")).OnPlay(() => log.Add("play"))
            .OnUpdate(() => log.Add("update")).OnStepComplete(() => log.Add("step"))
            .OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        Run(1f);
        // Each run takes two frames. When a run ends with another to follow, its step comes before
        // that frame's update; on the last frame the update comes first, then step, complete and
        // kill.
        Assert.Equal(new[] { "start", "play", "update", "step", "update", "update", "update", "step", "complete", "kill" }, log);
    }

    [Fact]
    public void Goto_seeks_and_pauses_and_full_position_keeps_playing()
    {
        var box = new Box();
        var t = Linear(box, 10f, 1f).SetLoops(2, LoopType.Yoyo);
        // The position counts across loops: 1.25 s is one full run and a quarter of the way back,
        // 10 - 2.5 = 7.5.
        t.Goto(1.25f);
        Assert.Equal(7.5f, box.Value, 3);
        Assert.False(t.IsPlaying);
        Assert.Equal(1, t.CompletedLoops);
        Run(0.5f);
        Assert.Equal(7.5f, box.Value, 3);

        t.Play();
        t.FullPosition = 0.5f;
        Assert.True(t.IsPlaying);
        Run(0.25f);
        // From 0.5 s, 0.25 s more gives 7.5 on the way up. Had the assignment been ignored, the
        // tween would be on its way back at 5.
        Assert.Equal(7.5f, box.Value, 3);
    }

    [Fact]
    public void Complete_fires_completion_once_and_a_kept_tween_can_restart()
    {
        var box = new Box();
        int completions = 0;
        var t = Linear(box, 10f, 1f).SetAutoKill(false).OnComplete(() => completions++);
        Run(0.25f);
        t.Complete();
        t.Complete();
        // A seek beyond the end stays at the end value and doesn't count as another completion.
        t.Goto(5f);
        Run(1f);
        Assert.Equal(1, completions);
        Assert.Equal(10f, box.Value);
        Assert.True(t.IsActive);
        Assert.True(t.IsComplete);

        t.Restart();
        Run(0.5f);
        Assert.Equal(5f, box.Value, 3);
        // The restarted tween reaches its end anew, which counts as a second completion.
        Run(0.5f);
        Assert.Equal(2, completions);
    }

    [Fact]
    public void Rewind_with_delay_waits_again_and_without_delay_moves_at_once()
    {
        var box = new Box();
        var t = Linear(box, 10f, 1f).SetDelay(0.5f).SetAutoKill(false);
        Run(1f);
        Assert.Equal(5f, box.Value, 3);

        t.Rewind();
        Assert.Equal(0f, box.Value);
        t.Play();
        // Half of the 0.5 s delay has passed, so the value is still at its start.
        Run(0.25f);
        Assert.Equal(0f, box.Value);

        // Skipping the delay means that the next 0.25 s are all movement: 2.5.
        t.Rewind(includeDelay: false);
        t.Play();
        Run(0.25f);
        Assert.Equal(2.5f, box.Value, 3);
    }

    [Fact]
    public void Pause_play_backwards_and_flip()
    {
        var box = new Box();
        bool rewound = false;
        var t = Linear(box, 10f, 1f).SetAutoKill(false).OnRewind(() => rewound = true);
        Run(0.5f);
        t.Pause();
        Run(0.5f);
        Assert.Equal(5f, box.Value, 3);
        Assert.False(t.IsPlaying);

        t.PlayBackwards();
        // Playing backwards also resumes the paused tween: from 5, 0.25 s takes off 2.5.
        Run(0.25f);
        Assert.Equal(2.5f, box.Value, 3);
        t.Flip();
        Run(0.25f);
        Assert.Equal(5f, box.Value, 3);
        t.Flip();
        // Only 0.5 s is needed to get back to 0. The tween stops there, reports the rewind and
        // ignores the time left over.
        Run(1f);
        Assert.Equal(0f, box.Value);
        Assert.True(rewound);
        Assert.False(t.IsPlaying);
    }

    [Fact]
    public void Speed_based_duration_follows_the_distance()
    {
        var box = new Box();
        var t = Linear(box, 10f, 4f).SetSpeedBased(); // 4 units a second over 10 units
        // The duration is read after one frame, once the tween has started and its distance is
        // known: 10 / 4 = 2.5 s.
        Host.Step();
        Assert.Equal(2.5f, t.Duration(), 3);
        // With the frame above, this makes exactly 2.5 s.
        Run(2.375f);
        Assert.Equal(10f, box.Value);
    }

    public sealed class Waiter : Behaviour
    {
        public bool Done;
        public System.Collections.IEnumerator WaitFor(Tween tween)
        {
            // The flag below is set only when the routine resumes, so it shows that the wait has
            // ended.
            yield return tween.WaitForCompletion();
            Done = true;
        }
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween_to_complete()
    {
        var box = new Box();
        var t = Linear(box, 1f, 0.5f);
        var waiter = new SceneObject("waiter").AddComponent<Waiter>();
        waiter.StartRoutine(waiter.WaitFor(t));
        Run(0.25f);
        Assert.False(waiter.Done);
        // This runs 0.25 s past the tween's end, which leaves the routine frames in which to
        // resume.
        Run(0.5f);
        Assert.True(waiter.Done);
    }
}
