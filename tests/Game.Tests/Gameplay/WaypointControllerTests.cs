/*
 * Checks how a route walks or jumps a rig along its child waypoints and in which order it fires
 * their callbacks. Route builds a controller with one child per point and lets every completion
 * write to the shared StepLog, so tests read the sequence of events from _log.Calls. Most tests
 * let the host's frames start the route; others call OnChageAnySibling to gather the waypoints and
 * then, where movement matters, Inititalize. Walks last one simulated second unless a test changes
 * them.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Action = SingleWaypoint.WaypointActionType;

namespace Game.Tests.Gameplay;

public class WaypointControllerTests : GameFixture
{
    readonly StepLog _log;
    readonly Transform _rig;

    public WaypointControllerTests()
    {
        _log = new SceneObject("Log").AddComponent<StepLog>();
        _rig = new SceneObject("Rig").Transform;
    }

    WaypointController Route(params (Vector3 At, Action Type)[] points)
    {
        var route = new SceneObject("Route");
        var controller = route.AddComponent<WaypointController>();
        controller.m_TargetObject = _rig;
        // The route's own event goes to the same log as the steps, which shows that "finished"
        // comes after the last waypoint's entry.
        controller.m_OnWaypointComplete.Add(_log, nameof(StepLog.Mark), "finished");
        for (int i = 0; i < points.Length; i++)
        {
            var o = new SceneObject("W" + i);
            o.Transform.SetParent(route.Transform, false);
            // Set after parenting and in world space, so the points given to Route are world
            // positions.
            o.Transform.Position = points[i].At;
            var w = o.AddComponent<SingleWaypoint>();
            w.waypointType = points[i].Type;
            w.walkDuration = 1f;
            w.onCompleteStep.Add(_log, nameof(StepLog.Mark), "W" + i);
        }
        return controller;
    }

    /// <summary>
    /// The index counts children of the route, not entries of m_Waypoints; the two differ once a
    /// child is inactive or is no waypoint.
    /// </summary>
    static SingleWaypoint Point(WaypointController route, int i) => route.Transform.GetChild(i).SceneObject.GetComponent<SingleWaypoint>()!;

    [Fact]
    public void A_route_of_walks_fires_each_steps_callback_on_arrival_and_finishes_at_the_last()
    {
        var route = Route((Vector3.Zero, Action.Walk), (new Vector3(0, 0, 4), Action.Walk), (new Vector3(4, 0, 4), Action.Walk), (new Vector3(4, 0, 8), Action.Walk));
        Host.Step();
        // The fourth point was created as a walk. The controller turns the last child into a stop,
        // which is what ends the route.
        Assert.Equal(Action.Stop, Point(route, 3).waypointType);

        // W0's one-second walk leads from W0 to W1, so W0 is logged on arrival at W1. The
        // remaining 0.1 s already belongs to W1's walk, hence the wide tolerance.
        Host.RunSeconds(1.1f);
        Assert.Equal(["W0"], _log.Calls);
        Assert.True(Vector3.Distance(_rig.Position, new Vector3(0, 0, 4)) < 0.5f, $"rig at {_rig.Position}");

        Host.RunSeconds(2.5f);
        Assert.Equal(["W0", "W1", "W2", "W3", "finished"], _log.Calls);
        Assert.True(route.isFinished);
        // A finished route leaves the index one past the last waypoint, and playing it again from
        // there adds no log entry.
        Assert.Equal(4, route.m_CurrentStepIndex);
        Assert.True(Vector3.Distance(_rig.Position, new Vector3(4, 0, 8)) < 0.01f);

        route.PlayWaypoint();
        Host.RunSeconds(1f);
        Assert.Equal(5, _log.Calls.Count);
    }

    [Fact]
    public void A_route_starting_on_a_waypoint_without_action_places_the_rig_there_and_stays()
    {
        var route = Route((new Vector3(2, 0, 1), Action.None), (new Vector3(2, 0, 9), Action.Walk));
        Point(route, 0).Transform.Rotation = Rotations.Euler(0, 90, 0);
        Host.RunSeconds(2f);

        Assert.Equal(new Vector3(2, 0, 1), _rig.Position);
        Assert.True(Rotations.Angle(_rig.Rotation, Rotations.Euler(0, 90, 0)) < 0.1f);
        // A waypoint without action never completes: the rig takes its position and rotation, no
        // callback fires and the second waypoint is not approached.
        Assert.Empty(_log.Calls);
        Assert.False(route.isFinished);
    }

    [Fact]
    public void An_inner_stop_halts_until_PlayWaypoint_which_walks_on_with_the_next_waypoints_timing()
    {
        var route = Route((Vector3.Zero, Action.Walk), (new Vector3(0, 0, 2), Action.Stop), (new Vector3(0, 0, 6), Action.Walk), (new Vector3(0, 0, 9), Action.Walk));
        Point(route, 2).walkDuration = 0.5f;
        Host.RunSeconds(3f);
        Assert.Equal(["W0", "W1"], _log.Calls);
        // The stop at W1 has completed and been logged, so the index already names W2, the
        // waypoint that PlayWaypoint will head for.
        Assert.Equal(2, route.m_CurrentStepIndex);
        Assert.Equal(new Vector3(0, 0, 2), _rig.Position);

        route.PlayWaypoint();
        // W2's own half second brings the rig to W2; its walk on to W3 takes W2's half second again.
        Host.RunSeconds(0.55f);
        Assert.True(Vector3.Distance(_rig.Position, new Vector3(0, 0, 6)) < 0.5f, $"rig at {_rig.Position}");
        // Together 1.15 s have passed since the replay, enough for both half-second walks, to W2
        // and on to W3.
        Host.RunSeconds(0.6f);
        Assert.Equal(["W0", "W1", "W2", "W3", "finished"], _log.Calls);
    }

    [Fact]
    public void Waypoints_closer_than_a_tenth_complete_in_the_same_call_without_moving()
    {
        var route = Route((Vector3.Zero, Action.Walk), (new Vector3(0.05f, 0, 0), Action.Walk), (new Vector3(0, 0, 5), Action.Walk));
        // W0 and W1 lie 0.05 apart. If the close pair still waited for this delay, W0 would be
        // missing from the log below.
        Point(route, 0).delayBeforeStart = 5f;
        // Both calls are made by hand and no frame runs before the assertions, so whatever is
        // logged happened inside Inititalize.
        route.OnChageAnySibling();
        route.Inititalize();

        Assert.Equal(["W0"], _log.Calls);
        // The rig is not even moved the 0.05 to W1; the walk to W2 sets out from where it stood.
        Assert.Equal(Vector3.Zero, _rig.Position);
        Assert.True(Tweens.IsTweening(_rig), "the walk from W1 to W2 is under way");
    }

    [Fact]
    public void A_jump_hops_up_to_a_higher_waypoint_turning_about_the_vertical_only()
    {
        var route = Route((Vector3.Zero, Action.Jump), (new Vector3(0, 2, 4), Action.Walk));
        var start = Point(route, 0);
        start.jumpForce = 3f;
        start.jumpDuration = 1f;
        Host.Step();

        float highest = 0f;
        for (int i = 0; i < 60; i++)
        {
            Host.Step();
            highest = MathF.Max(highest, _rig.Position.Y);
            var euler = _rig.EulerAngles;
            // DeltaAngle gives the signed shortest difference, so a pitch of 359.8 degrees counts
            // as 0.2 off and not as a large tilt.
            Assert.True(MathF.Abs(Mathf.DeltaAngle(0f, euler.X)) < 0.5f && MathF.Abs(Mathf.DeltaAngle(0f, euler.Z)) < 0.5f, $"pitch or roll at {euler}");
        }
        // The landing point is at height 2, so a peak above 2.5 shows an arc and not a straight
        // climb.
        Assert.True(highest > 2.5f, $"the hop peaked at {highest}");
        Assert.True(Vector3.Distance(_rig.Position, new Vector3(0, 2, 4)) < 0.01f);
        Assert.Equal(["W0", "W1", "finished"], _log.Calls);
    }

    [Fact]
    public void Stopping_in_the_air_freezes_the_rig_and_a_replay_goes_back_to_the_waypoint_it_left()
    {
        var route = Route((Vector3.Zero, Action.Jump), (new Vector3(0, 0, 6), Action.Walk));
        Point(route, 0).jumpForce = 2f;
        Host.RunSeconds(0.5f);
        route.StopMoving();
        var frozen = _rig.Position;
        Host.RunSeconds(1.5f);

        Assert.Equal(frozen, _rig.Position);
        // Both waypoints are at height 0, so this height proves that the stop came in mid-jump.
        Assert.True(frozen.Y > 0.5f);
        Assert.Empty(_log.Calls);
        // The jump never arrived, so its callback has not fired and the index still names W0,
        // where the replay begins.
        Assert.Equal(0, route.m_CurrentStepIndex);

        // Back to W0 with W0's timing, then W0's jump again.
        route.PlayWaypoint();
        float nearest = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            Host.Step();
            // The rig only touches W0 before it jumps off again, so the closest approach over all
            // steps is kept instead of one final position.
            nearest = MathF.Min(nearest, Vector3.Distance(_rig.Position, Vector3.Zero));
        }
        Assert.True(nearest < 0.05f, $"the rig came no nearer than {nearest} to W0");
        Assert.True(Tweens.IsTweening(_rig), "the jump runs again");
        Assert.Empty(_log.Calls);
    }

    [Fact]
    public void An_inactive_last_child_is_forced_to_stop_but_left_out_and_the_last_active_keeps_its_type()
    {
        var route = Route((Vector3.Zero, Action.Walk), (new Vector3(0, 0, 3), Action.Walk), (new Vector3(0, 0, 6), Action.Jump));
        // Fetched before the sibling order changes, so this variable keeps pointing at W2.
        var last = Point(route, 2);
        last.SceneObject.SetActive(false);
        var plain = new SceneObject("NotAWaypoint");
        plain.Transform.SetParent(route.Transform, false);
        // This shifts the waypoints by one: from here Point(route, 1) is W0 and Point(route, 2) is
        // W1.
        plain.Transform.SetSiblingIndex(0);

        route.OnChageAnySibling();

        Assert.Equal([Point(route, 1), Point(route, 2)], route.m_Waypoints);
        // The forced stop goes by child order and so hits the inactive W2, while W1, the last
        // entry in m_Waypoints, stays a walk.
        Assert.Equal(Action.Stop, last.waypointType);
        Assert.Equal(Action.Walk, Point(route, 2).waypointType);
    }

    /// <summary>
    /// Each waypoint gets the share of the segment that leads to it, and the first keeps its 0.7.
    /// For 0, 1, 4 the segments are 1 and 3 of 4, so a travel time of 10 gives 2.5 and 7.5. When
    /// all points coincide the total length is 0 and no duration changes.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 1f, 4f }, 10f, new[] { 0.7f, 2.5f, 7.5f })]
    [InlineData(new[] { 0f, 2f, 4f, 8f }, 8f, new[] { 0.7f, 2f, 2f, 4f })]
    [InlineData(new[] { 3f, 3f }, 10f, new[] { 0.7f, 0.7f })]
    public void SetupTimers_spreads_the_travel_time_by_segment_length(float[] zs, float travel, float[] expected)
    {
        var route = Route(zs.Select(z => (new Vector3(0, 0, z), Action.Walk)).ToArray());
        foreach (var t in route.Transform.Children) t.SceneObject.GetComponent<SingleWaypoint>()!.walkDuration = 0.7f;
        route.m_TravelTime = travel;

        route.SetupTimers();

        Assert.Equal(expected, route.m_Waypoints.Select(w => w.walkDuration), new FloatNear(1e-4f));
    }

    [Fact]
    public void An_unknown_action_is_an_invalid_argument()
    {
        var route = Route((Vector3.Zero, (Action)7), (new Vector3(0, 0, 3), Action.Walk));
        // Inititalize is called by hand instead, so the exception reaches Assert.Throws directly.
        route.m_StartOnAwake = false;
        route.OnChageAnySibling();
        Assert.Throws<ArgumentOutOfRangeException>(route.Inititalize);
    }

    sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance must share a hash code although their bits differ, for
        /// example 2.5 and 2.50005; a constant is the simplest hash that guarantees it.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
