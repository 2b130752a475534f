/*
 * Exercises TweenOccurrence against live tweens on a headless host and checks events, positions
 * and play states. The helpers put the tween component and the occurrence on an inactive object;
 * activating the object creates the tween, so a test finishes its settings before that call. Time
 * moves only when a test steps or runs the host, which makes positions exact fractions of the
 * tween's length. xUnit builds the class anew for each test case, so a case gets its own host and
 * disposes it at the end.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Tweening;
using Norv.Framework.TweenExtensions;

namespace Framework.Tests.Tweens;

public class TweenOccurrenceTests : IDisposable
{
    /// <summary>
    /// The frame length in seconds: RunSeconds(0.5f) advances five frames.
    /// </summary>
    readonly HeadlessHost _host = new(0.1f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Call it while the object is still inactive, because the settings must be in place when
    /// activation makes the tween. With autoPlay left false the tween exists but waits for the
    /// occurrence to play it.
    /// </summary>
    static TweenAnimation Animation(SceneObject on, TweenAnimationType type, Vector3 end, float duration = 1f, float delay = 0f, bool autoPlay = false)
    {
        var animation = on.AddComponent<TweenAnimation>();
        animation.AnimationType = type;
        animation.EndVector = end;
        animation.Duration = duration;
        animation.Delay = delay;
        animation.AutoPlay = autoPlay;
        // A tween that outlives its end can still be restarted, rewound or asked for IsComplete,
        // as the tests do.
        animation.AutoKill = false;
        // Linear motion keeps the expected values simple: 10 units over 1 s stand at 5 after half
        // a second.
        animation.Ease = Ease.Linear;
        return animation;
    }

    // Tween components make their tween when created, so they are set up on an inactive object first.
    static SceneObject Inactive(string name)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Takes the base TweenComponent, so the same helper serves animations and waypoint paths.
    /// </summary>
    static TweenOccurrence Occurrence(SceneObject on, TweenComponent animation)
    {
        var occurrence = on.AddComponent<TweenOccurrence>();
        occurrence.TweenAnimation = animation;
        return occurrence;
    }

    [Fact]
    public void The_tweens_callbacks_become_events_and_play_does_not_restart_a_playing_tween()
    {
        var target = Inactive("target");
        var occurrence = Occurrence(target, Animation(target, TweenAnimationType.Move, new Vector3(10f, 0f, 0f)));
        target.SetActive(true);
        var heard = new List<string>();
        occurrence.OnPlay.AddListener(() => heard.Add("play"));
        occurrence.OnComplete.AddListener(() => heard.Add("complete"));
        occurrence.OnPause.AddListener(() => heard.Add("pause"));
        _host.Step();

        occurrence.Play();
        _host.RunSeconds(0.5f);
        // The tween is halfway. A Play that restarted it would drop X from 5 to 0 and break the
        // next assertion.
        occurrence.Play();
        Assert.Equal(5f, target.Transform.Position.X, 3);
        // Two toggles pause and resume, which adds "pause" and a second "play" to the list.
        occurrence.TogglePause();
        occurrence.TogglePause();
        // Restart moves the object back at once: X is read as 0 without a frame in between.
        occurrence.Restart();
        Assert.Equal(0f, target.Transform.Position.X, 3);
        _host.RunSeconds(1.2f);
        Assert.Equal(10f, target.Transform.Position.X, 3);
        // Just the first three entries and the last are pinned, so whatever Restart raises in
        // between is left open.
        Assert.Equal(new[] { "play", "pause", "play" }, heard.Take(3));
        Assert.Equal("complete", heard[^1]);
    }

    /// <summary>
    /// The tween moves 1 unit in 1 s after a 0.5 s delay, and is looked at 0.8 s after the replay.
    /// Waiting the delay again leaves 0.8 - 0.5 = 0.3 s of motion; skipping it leaves 0.8 s.
    /// </summary>
    [Theory]
    [InlineData(true, 0.3f)]   // the delay is waited out again
    [InlineData(false, 0.8f)]  // the motion starts at once
    public void Rewinding_with_or_without_the_delay_decides_when_motion_starts(bool withDelay, float expectedX)
    {
        var target = Inactive("target");
        var occurrence = Occurrence(target, Animation(target, TweenAnimationType.Move, new Vector3(1f, 0f, 0f), delay: 0.5f, autoPlay: true));
        target.SetActive(true);
        // Half a second of delay and half a second of motion, so the rewind starts from the middle
        // of the move.
        _host.RunSeconds(1f);
        if (withDelay) occurrence.Rewind(); else occurrence.RewindNoDelay();
        occurrence.Play();
        _host.RunSeconds(0.8f);
        Assert.Equal(expectedX, target.Transform.Position.X, 2);
    }

    [Fact]
    public void An_operation_before_the_tween_exists_names_itself_in_the_error()
    {
        var target = Inactive("target");
        var late = target.AddComponent<TweenPath>();
        var occurrence = Occurrence(target, late);
        target.SetActive(true); // a path without waypoints makes no tween
        var error = Assert.Throws<TweenOccurrence.NullTweenException>(occurrence.Play);
        // The whole message is compared, so rewording the exception means changing this string
        // too. It carries both the component's text form and the name of the refused operation.
        Assert.Equal($"The tween of {late} is not created yet. You can not call Play on it. You're may be calling it in Awake phase which the tween is created at.", error.Message);
        Assert.Contains("GotoWaypoint", Assert.Throws<TweenOccurrence.NullTweenException>(() => occurrence.GotoWaypoint(1)).Message);
    }

    /// <summary>
    /// The rows cover the type filter: with it on, a Move pauses another Move but leaves a Scale
    /// running; with it off, the Scale is paused as well.
    /// </summary>
    [Theory]
    [InlineData(TweenAnimationType.Move, true, true)]
    [InlineData(TweenAnimationType.Scale, true, false)]
    [InlineData(TweenAnimationType.Scale, false, true)]
    public void Pausing_others_holds_running_tweens_on_the_same_target_until_its_own_completes(TweenAnimationType otherType, bool sameTypesOnly, bool expectPaused)
    {
        var target = Inactive("target");
        var own = Animation(target, TweenAnimationType.Move, new Vector3(5f, 0f, 0f), duration: 0.5f);
        var other = Animation(target, otherType, new Vector3(0f, 5f, 0f), duration: 5f, autoPlay: true);
        var elsewhere = Inactive("elsewhere");
        // Sits on a different object, to show that pausing reaches only tweens of the occurrence's
        // own target.
        var unrelated = Animation(elsewhere, TweenAnimationType.Move, new Vector3(1f, 0f, 0f), duration: 5f, autoPlay: true);
        var occurrence = Occurrence(target, own);
        occurrence.PauseOtherAnimations = true;
        occurrence.PauseSameTypes = sameTypesOnly;
        target.SetActive(true);
        elsewhere.SetActive(true);

        occurrence.Play();
        // Read before any frame runs, so the pausing must happen inside Play itself.
        Assert.Equal(!expectPaused, other.Tween.IsPlaying);
        Assert.True(unrelated.Tween.IsPlaying);
        Assert.Equal(TweenOccurrence.ContainerName, Assert.Single(SceneObject.FindObjectsOfType<TweenOccurrence.CoroutineContainer>()).Name);
        // Long enough for the 0.5 s tween to complete but far short of the other's 5 s. The other
        // one playing now therefore means it was resumed, or never paused, and not that it ended.
        _host.RunSeconds(0.8f);
        Assert.True(own.Tween.IsComplete);
        Assert.True(other.Tween.IsPlaying);
    }

    [Fact]
    public void Goto_waypoint_jumps_a_path_tween_there_and_leaves_it_paused()
    {
        var target = Inactive("target");
        var path = target.AddComponent<TweenPath>();
        path.Waypoints.AddRange([new Vector3(0f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(2f, 3f, 0f)]);
        path.AutoKill = false;
        path.Ease = Ease.Linear;
        var occurrence = Occurrence(target, path);
        target.SetActive(true);
        var waypoints = new List<int>();
        occurrence.OnWaypointChange.AddListener(waypoints.Add);
        _host.Step();
        // Waypoint indexes count from zero: 2 is the third point, (2, 3, 0).
        occurrence.GotoWaypoint(2);
        // The extra frames would move the object off the waypoint if the path were still playing.
        _host.RunFrames(3);
        Assert.Equal(new Vector3(2f, 3f, 0f), target.Transform.Position);
        Assert.False(path.Tween.IsPlaying);
    }
}
