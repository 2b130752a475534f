/*
 * Checks the transform tweens (move, scale, rotate, jump, shake and path) and the control of
 * tweens by target or by id. Most tests use linear easing, so that the expected pose at a given
 * time can be worked out by hand. Objects come from the fixture, time advances in whole frames of
 * 0.125 s, and positions are compared within a small distance.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TransformTweenTests : TweenFixture
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Move_local_move_and_scale_reach_their_ends()
    {
        var parent = MakeObject("parent");
        parent.Position = new Vector3(10f, 0f, 0f);
        var child = MakeObject("child");
        child.SetParent(parent, worldPositionStays: false);
        var other = MakeObject("other");

        child.TweenLocalMove(new Vector3(0f, 2f, 0f), 0.5f).SetEase(Ease.Linear);
        other.TweenMove(new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear);
        other.TweenScale(3f, 1f);
        Run(0.5f);
        // The child's local height of 2 is added to the parent's X of 10, which shows that the
        // tween wrote the local position.
        Near(new Vector3(10f, 2f, 0f), child.Position);
        Near(new Vector3(2f, 0f, 0f), other.Position);
        Run(0.5f);
        Near(new Vector3(4f, 0f, 0f), other.Position);
        // The scale tween keeps the default ease, so only its end is checked.
        Near(new Vector3(3f), other.LocalScale);
    }

    [Fact]
    public void Relative_move_adds_to_where_the_object_is()
    {
        var o = MakeObject();
        o.Position = new Vector3(1f, 1f, 1f);
        o.TweenMove(new Vector3(0f, 0f, 5f), 0.5f).SetRelative();
        Run(0.5f);
        // The vector is an offset here: Z goes from 1 to 1 + 5 = 6, and X and Y keep their 1.
        Near(new Vector3(1f, 1f, 6f), o.Position);
    }

    /// <summary>
    /// Shortest goes 20 degrees up through 360, so it faces 0 halfway. Full follows the numbers
    /// down from 350 to 10, with 180 in the middle.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Shortest, 0f)]
    [InlineData(RotateMode.Full, 180f)]
    public void Rotation_from_350_to_10_degrees(RotateMode mode, float yawHalfway)
    {
        var o = MakeObject();
        o.EulerAngles = new Vector3(0f, 350f, 0f);
        o.TweenRotate(new Vector3(0f, 10f, 0f), 1f, mode).SetEase(Ease.Linear);
        Run(0.5f);
        // The wrapped difference is compared, because a yaw near 0 may read back as nearly 360.
        Assert.Equal(0f, Mathf.DeltaAngle(yawHalfway, o.EulerAngles.Y), 1);
        Run(0.5f);
        Assert.Equal(0f, Mathf.DeltaAngle(10f, o.EulerAngles.Y), 1);
    }

    [Fact]
    public void A_jump_peaks_at_its_power_halfway_and_lands_on_the_end()
    {
        var o = MakeObject();
        var heights = new List<float>();
        o.TweenJump(new Vector3(4f, 0f, 0f), jumpPower: 2f, jumps: 1, duration: 1f).SetEase(Ease.Linear)
            .OnUpdate(() => heights.Add(o.Position.Y));
        // Four frames land exactly on the middle of the jump, so the peak of 2 is really sampled
        // and the maximum below can be exact.
        Run(0.5f);
        Near(new Vector3(2f, 2f, 0f), o.Position);
        Run(0.5f);
        Near(new Vector3(4f, 0f, 0f), o.Position);
        Assert.Equal(2f, heights.Max(), 3);
    }

    [Fact]
    public void Two_hops_touch_down_halfway()
    {
        var o = MakeObject();
        o.TweenJump(new Vector3(0f, 0f, 8f), 1f, 2, 1f).SetEase(Ease.Linear);
        // Each of the two hops takes 0.5 s, so 0.25 s is the top of the first and 0.5 s the
        // landing between them, halfway along Z.
        Run(0.25f);
        Assert.Equal(1f, o.Position.Y, 3);
        Run(0.25f);
        Near(new Vector3(0f, 0f, 4f), o.Position);
    }

    [Fact]
    public void A_fading_shake_moves_around_and_returns_to_the_start()
    {
        var o = MakeObject();
        var start = new Vector3(1f, 2f, 3f);
        o.Position = start;
        float farthest = 0f;
        o.TweenShakePosition(1f, strength: 0.5f, vibrato: 10, randomness: 90f).OnUpdate(() => farthest = MathF.Max(farthest, Vector3.Distance(o.Position, start)));
        Run(1f);
        // Up to 0.5 on each of three axes gives at most 0.5 × √3, about 0.866. The lower bound
        // proves that the object moved at all.
        Assert.InRange(farthest, 0.05f, 0.5f * MathF.Sqrt(3f) + 1e-3f);
        Near(start, o.Position);
    }

    [Fact]
    public void A_rotation_shake_returns_to_the_start_orientation()
    {
        var o = MakeObject();
        o.EulerAngles = new Vector3(0f, 45f, 0f);
        var start = o.Rotation;
        o.TweenShakeRotation(0.5f, strength: 30f);
        Run(0.25f);
        // The middle reading guards against a shake that does nothing, which would pass the final
        // check.
        Assert.True(Rotations.Angle(start, o.Rotation) > 0.5f);
        Run(0.25f);
        Assert.True(Rotations.Angle(start, o.Rotation) < 0.01f);
    }

    [Fact]
    public void A_path_reports_each_waypoint_once_and_seeks_to_a_waypoint()
    {
        var o = MakeObject();
        var reached = new List<int>();
        var points = new[] { new Vector3(2f, 0f, 0f), new Vector3(2f, 0f, 2f), new Vector3(0f, 0f, 2f) };
        // Auto-kill is off because the handle is still used after the path has ended.
        var t = o.TweenPath(points, 3f).SetEase(Ease.Linear).SetAutoKill(false).OnWaypointChange(reached.Add);
        Run(1.5f);
        // The path begins at the object's own position, so it has three legs of 2 units. Half of 6
        // is 3 units, the middle of the second leg.
        Near(new Vector3(2f, 0f, 1f), o.Position);
        Assert.Equal(6f, t.PathLength(), 3);
        // The argument is a share of the whole length: 4 of 6 units is the end of the second leg.
        Near(new Vector3(2f, 0f, 2f), t.PathPoint(4f / 6f));
        Run(1.5f);
        Near(points[2], o.Position);
        Assert.Equal(new[] { 0, 1, 2 }, reached);

        // Index 0 is the first point given, not where the object started. The seek takes effect
        // without a frame and leaves the tween paused.
        t.GotoWaypoint(0);
        Near(points[0], o.Position);
        Assert.False(t.IsPlaying);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens()
    {
        var a = MakeObject("a");
        var b = MakeObject("b");
        var ta1 = a.TweenMove(Vector3.One, 1f);
        var ta2 = a.TweenScale(2f, 1f);
        var tb = b.TweenMove(Vector3.One, 1f);
        Run(0.25f);
        Assert.Equal(2, Tweens.Kill(a.Transform));
        Assert.False(ta1.IsActive);
        Assert.False(ta2.IsActive);
        Assert.True(tb.IsPlaying);
        // The object has already moved for 0.25 s, so the place where it stopped is recorded
        // rather than assumed to be the origin.
        var aAt = a.Position;
        Run(0.75f);
        Assert.Equal(aAt, a.Position);
        Near(Vector3.One, b.Position);
    }

    [Fact]
    public void Pause_play_and_complete_by_id()
    {
        var a = MakeObject("a");
        var b = MakeObject("b");
        a.TweenMoveX(4f, 1f).SetId("slide").SetEase(Ease.Linear);
        b.TweenMoveX(4f, 1f).SetId("slide").SetEase(Ease.Linear);
        Run(0.25f);
        Assert.Equal(2, Tweens.Pause("slide"));
        Assert.False(Tweens.IsTweening("slide", playingOnly: true));
        Run(0.25f);
        // A quarter of the way to 4 is 1, and the paused 0.25 s added nothing.
        Assert.Equal(1f, a.Position.X, 3);
        Tweens.Play("slide");
        Run(0.25f);
        Assert.Equal(2f, b.Position.X, 3);
        Tweens.Complete("slide");
        Assert.Equal(4f, a.Position.X);
        // Completing jumps to the end value, and auto-kill then removes both tweens, so the id
        // finds nothing.
        Assert.False(Tweens.IsTweening("slide"));
    }
}
