/*
 * Checks that tweens survive awkward use: targets that die, callbacks that kill or throw, handles
 * kept too long and a list that outgrows its capacity. The tests drive the fixture's host frame by
 * frame and read handles, values and the active count. A log recorder runs beside the host, so
 * that a test can demand silence, or a message with enough detail to find the culprit.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenSafetyTests : TweenFixture
{
    /// <summary>
    /// Field initialisers of a derived class run before those of its base, so recording begins
    /// before the host is created.
    /// </summary>
    readonly LogRecorder _log = new();

    public override void Dispose()
    {
        _log.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(0f, false)]    // running when its target dies
    [InlineData(2f, false)]    // still in its delay when its target dies
    [InlineData(0f, true)]     // paused when its target dies, then played by a handle kept elsewhere
    public void A_destroyed_target_kills_its_tween_quietly(float delay, bool paused)
    {
        var o = MakeObject();
        int callsOnDeadTarget = 0;
        // A destroyed object converts to false, so only calls that arrive after its death are
        // counted.
        void Call() { if (!o) callsOnDeadTarget++; }
        var t = o.TweenMove(Vector3.One, 1f).SetDelay(delay).OnUpdate(Call).OnComplete(Call).OnKill(Call);
        // One frame lets the tween start, or enter its delay, before the target goes.
        Host.Step();
        if (paused) t.Pause();
        EngineObject.Destroy(o.SceneObject);
        Host.Step();
        // The old handle is used on purpose: playing or completing a dead tween must neither
        // revive it nor call anything.
        t.Play();
        t.Complete();
        // Three seconds cover the longest case, a delay of 2 and a duration of 1.
        Run(3f);
        Assert.False(o);
        Assert.False(t.IsActive);
        Assert.Equal(0, callsOnDeadTarget);
        Assert.Empty(_log.Errors);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Killing_all_from_a_kill_callback_and_twice_over_is_safe()
    {
        var boxes = Enumerable.Range(0, 5).Select(_ => new Box()).ToArray();
        var handles = boxes.Select(b => Linear(b, 1f, 1f)).ToArray();
        int kills = 0;
        // Each callback kills all tweens again, so the first kill re-enters the list while it is
        // being worked through. A total of 5 means that each callback ran just once.
        for (int i = 0; i < handles.Length; i++)
            handles[i].OnKill(() => { kills++; Tweens.KillAll(); });
        Run(0.25f);
        handles[2].Kill();
        handles[2].Kill();
        Assert.Equal(5, kills);
        Assert.Equal(0, Tweens.ActiveCount);
        Run(0.25f);
        // The boxes stop at a quarter, where they were when the kill came; the later frames don't
        // move them.
        Assert.All(boxes, b => Assert.Equal(0.25f, b.Value, 3));
    }

    [Fact]
    public void Callbacks_may_kill_complete_and_start_tweens_in_the_middle_of_an_update()
    {
        var a = new Box();
        var b = new Box();
        var c = new Box();
        var d = new Box();
        var tb = Linear(b, 1f, 10f);
        var tc = Linear(c, 1f, 10f);
        Tween started = default;
        // This tween lasts a single frame, so its completion callback runs inside the first
        // update, while the other two are still active.
        Linear(a, 1f, 0.125f).OnComplete(() =>
        {
            tb.Kill();
            tc.Complete();
            started = Linear(d, 1f, 0.25f);
        });
        Host.Step();
        Assert.False(tb.IsActive);
        Assert.Equal(1f, c.Value);
        Assert.True(started.IsPlaying);
        Assert.Equal(0f, d.Value); // a tween started during the update first moves next frame
        // The new tween's 0.25 s count from this frame on, so two frames bring it exactly to its
        // end.
        Run(0.25f);
        Assert.Equal(1f, d.Value);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_throwing_callback_is_logged_with_target_and_id_and_the_others_go_on()
    {
        var o = MakeObject("thrower");
        var other = new Box();
        bool completed = false;
        o.TweenMoveX(1f, 0.25f).SetId("boom").OnUpdate(() => throw new InvalidOperationException("bad update")).OnComplete(() => completed = true);
        Linear(other, 1f, 0.25f);
        Run(0.25f);
        Assert.True(completed);
        Assert.Equal(1f, other.Value);
        Assert.Equal(1f, o.Position.X);
        // The callback may throw on both frames, so Take(1) accepts repeated messages and the
        // check means at least one.
        var error = Assert.Single(_log.Errors.Where(e => e.Message.Contains("bad update")).Take(1));
        Assert.Contains("boom", error.Message);
        Assert.Contains("thrower", error.Message);
    }

    [Fact]
    public void A_tween_whose_setter_throws_is_killed_and_logged_and_the_tweens_around_it_go_on()
    {
        var before = new Box();
        var after = new Box();
        Linear(before, 1f, 0.5f);
        // The failing tween is created between two healthy ones, so a stop on either side of it
        // would show.
        var broken = Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 0.5f).SetId("broken");
        Linear(after, 1f, 0.5f);
        Run(0.5f);
        Assert.False(broken.IsActive);
        Assert.Equal(1f, before.Value);
        Assert.Equal(1f, after.Value);
        // Exactly one error is expected: the tween dies at the first throw and its setter isn't
        // called again.
        Assert.Single(_log.Errors, e => e.Message.Contains("setter broke") && e.Message.Contains("broken"));
    }

    [Fact]
    public void A_kept_handle_ignores_the_recycled_tween_that_reuses_its_slot()
    {
        // Recycling must be on before the first tween is made, so that its slot can be reused once
        // it ends.
        Tweens.DefaultRecyclable = true;
        var first = new Box();
        var second = new Box();
        // One frame is the whole duration, so the next step completes and releases it.
        var old = Linear(first, 1f, 0.125f);
        Host.Step();
        Assert.False(old.IsActive);

        var fresh = Linear(second, 1f, 1f);
        old.Pause();
        old.Complete();
        old.Kill();
        // Had any of these calls reached the new tween, it would be paused, finished, dead or
        // delayed, and could not read 0.5 after half a second.
        old.SetDelay(5f);
        Assert.False(old.IsActive);
        Assert.False(old.IsPlaying);
        Assert.Equal(0f, old.Elapsed());
        Assert.NotEqual(old, fresh);
        Run(0.5f);
        Assert.True(fresh.IsPlaying);
        Assert.Equal(0.5f, second.Value, 3);
    }

    [Fact]
    public void The_tween_list_grows_when_it_must_and_says_so_once()
    {
        Tweens.SetCapacity(4);
        var box = new Box();
        // All 20 tweens drive the same box, and all stay active: a new tween doesn't replace an
        // earlier one on its target.
        for (int i = 0; i < 20; i++) Linear(box, 1f, 1f);
        Assert.Equal(20, Tweens.ActiveCount);
        Assert.Single(_log.Warnings, w => w.Message.Contains("tween list grows"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.SetCapacity(0));
    }

    [Fact]
    public void Delayed_calls_run_in_game_or_real_time_and_can_be_cancelled()
    {
        var log = new List<string>();
        Tweens.DelayedCall(0.5f, () => log.Add("game"));
        Tweens.DelayedCall(0.5f, () => log.Add("real"), unscaled: true);
        var cancelled = Tweens.DelayedCall(0.25f, () => log.Add("cancelled"));
        // The list is passed as state, so the lambda can be static and captures nothing.
        Tweens.DelayedCall(0.25f, log, static l => l.Add("state"));
        cancelled.Kill();
        // Time stops before any frame has run, so only the unscaled call counts down during the
        // next 0.5 s.
        Time.TimeScale = 0f;
        Run(0.5f);
        Assert.Equal(new[] { "real" }, log);
        Time.TimeScale = 1f;
        Run(0.5f);
        // With time running again, the calls fire by their own delays, 0.25 s before 0.5 s, and
        // the cancelled one is missing.
        Assert.Equal(new[] { "real", "state", "game" }, log);
    }

    [Fact]
    public void A_delayed_call_tied_to_an_object_is_dropped_with_it()
    {
        var o = MakeObject();
        bool called = false;
        // The target is what ties the call to the object; the closure alone has no link to it.
        Tweens.DelayedCall(0.5f, () => called = true).SetTarget(o.SceneObject);
        EngineObject.Destroy(o.SceneObject);
        Run(1f);
        Assert.False(called);
    }
}
