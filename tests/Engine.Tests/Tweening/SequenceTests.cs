/*
 * Checks how a sequence orders callbacks, waits and tweens, and how restarting or killing it
 * reaches what it holds. Each test builds a sequence, moves the fixture's host on by frames of
 * 0.125 s and compares a log or an object's transform with hand-worked values.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class SequenceTests : TweenFixture
{
    [Fact]
    public void Calls_and_waits_loop_and_report_each_run_and_the_end()
    {
        var log = new List<string>();
        Tweens.Sequence()
            .AppendCallback(() => log.Add("a"))
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add("b"))
            .AppendInterval(0.25f)
            .SetLoops(2)
            .OnStepComplete(() => log.Add("loop"))
            .OnComplete(() => log.Add("done"));
        // One frame is 0.125 s, still inside the first wait, so just the leading callback has run.
        Host.Step();
        Assert.Equal(new[] { "a" }, log);
        // Two loops of 0.5 s need 1 s; with the frame already run, this goes one frame past the
        // end and must add nothing to the log.
        Run(1f);
        Assert.Equal(new[] { "a", "b", "loop", "a", "b", "loop", "done" }, log);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Chained_moves_follow_on_and_joined_tweens_play_together()
    {
        var o = MakeObject();
        Tweens.Sequence()
            .Append(o.TweenMoveX(2f, 1f).SetEase(Ease.Linear))
            .Append(o.TweenMoveY(3f, 1f).SetEase(Ease.Linear))
            .Join(o.TweenScale(2f, 1f).SetEase(Ease.Linear));
        Run(0.5f);
        Assert.Equal(new Vector3(1f, 0f, 0f), o.Position);
        // At 1.5 s the first move is done, while the second and the joined scale are both halfway:
        // 0 to 3 and 1 to 2 each give 1.5.
        Run(1f);
        Assert.Equal(2f, o.Position.X, 3);
        Assert.Equal(1.5f, o.Position.Y, 3);
        Assert.Equal(1.5f, o.LocalScale.X, 3);
        Run(0.5f);
        Assert.Equal(new Vector3(2f, 3f, 0f), o.Position);
        Assert.Equal(new Vector3(2f), o.LocalScale);
    }

    [Fact]
    public void Restarting_a_kept_sequence_replays_moves_and_callbacks_from_the_start()
    {
        var o = MakeObject();
        int calls = 0;
        var s = Tweens.Sequence()
            .AppendCallback(() => calls++)
            .Append(o.TweenMoveX(4f, 0.5f).SetEase(Ease.Linear))
            .SetAutoKill(false);
        Run(0.5f);
        Assert.Equal(4f, o.Position.X);
        // This needs the sequence to outlive its end, hence the auto-kill setting above.
        s.Restart();
        Run(0.25f);
        Assert.Equal(2f, o.Position.X, 3);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Killing_a_sequence_kills_what_it_holds_and_a_started_sequence_is_closed()
    {
        var o = MakeObject();
        var move = o.TweenMoveX(4f, 1f);
        var s = Tweens.Sequence().Append(move);
        Host.Step();
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1f));
        // A plain tween refuses appended steps too, as it is no sequence.
        Assert.Throws<InvalidOperationException>(() => move.AppendInterval(1f));
        s.Kill();
        Assert.False(move.IsActive);
        var x = o.Position.X;
        Run(1f);
        Assert.Equal(x, o.Position.X);
    }
}
