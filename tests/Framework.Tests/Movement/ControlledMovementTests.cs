using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Tweening;
using Norv.Framework.ControlledMovement;

namespace Framework.Tests.Movement;

/// <summary>A chase target standing or moving at a set velocity.</summary>
public class PointChase : Behaviour, IChaseInfo
{
    public Vector3 Velocity;
    Transform IChaseInfo.Transform => Transform;
    /// <summary>
    /// Predicts by straight-line motion: at X 5 with a velocity of 6, the position 0.1 s ahead is X
    /// 5.6.
    /// </summary>
    public Vector3 GetPosition(float elapsedTime) => Transform.Position + Velocity * elapsedTime;
}

/// <summary>Records what it is asked to move by.</summary>
public class RecordingMover : Behaviour, IVelocityMover
{
    public readonly List<(Vector3 Velocity, float Dt)> Moves = new();
    public void MoveByVelocity(Vector3 velocity, float deltaTime) => Moves.Add((velocity, deltaTime));
}

public class ControlledMovementTests : IDisposable
{
    readonly HeadlessHost _host = new(0.1f);

    public void Dispose() => _host.Dispose();

    static (StraightRangeDistanceChasingVelocity Calculator, PointChase Chaser, PointChase Chasee) Chase(float distance, float chaseeSpeed = 0f, TweenCurve? curve = null)
    {
        var chaser = new SceneObject("chaser").AddComponent<PointChase>();
        var chasee = new SceneObject("chasee").AddComponent<PointChase>();
        chasee.Transform.Position = new Vector3(distance, 0f, 0f);
        chasee.Velocity = new Vector3(chaseeSpeed, 0f, 0f);
        var holder = new SceneObject("calculator");
        holder.SetActive(false);
        var calculator = holder.AddComponent<StraightRangeDistanceChasingVelocity>();
        calculator.ChaserComponent = chaser;
        calculator.ChaseeComponent = chasee;
        // Without a curve the component keeps its own default, on which the expected speeds below
        // rely.
        if (curve != null) calculator.SpeedPerDistanceEase = curve;
        holder.SetActive(true);
        return (calculator, chaser, chasee);
    }

    [Theory]
    [InlineData(1f, 0f, 1f)]     // within the slow distance: the least speed
    [InlineData(-1f, 0f, -1f)]   // behind: the same speed the other way
    [InlineData(3.5f, 0f, 2f)]   // half way along a straight curve: half way between the speeds
    [InlineData(5f, 0f, 3f)]     // at the far distance: the top speed
    [InlineData(5f, 6f, 6f)]     // a chasee faster than the top speed raises it to its own
    [InlineData(8f, 0f, 5f)]     // beyond the curve's last key the speed keeps growing with the distance
    public void The_chase_speed_grows_with_the_distance(float distance, float chaseeSpeed, float expected)
    {
        var (calculator, _, _) = Chase(distance, chaseeSpeed);
        Assert.Equal(new Vector3(expected, 0f, 0f), calculator.GetVelocity(0.1f), new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void An_updater_moves_only_with_both_parts_and_a_running_clock()
    {
        var (calculator, _, _) = Chase(1f);
        var mover = new SceneObject("mover").AddComponent<RecordingMover>();
        var updater = new SceneObject("updater").AddComponent<FrameRateMoveUpdater>();
        updater.VelocityMover = mover;
        // The calculator is still missing, so these frames must pass without a move and without
        // help from the mover.
        _host.RunFrames(2);
        Assert.Empty(mover.Moves);
        updater.VelocityCalculator = calculator;
        _host.Step();
        Assert.Equal((new Vector3(1f, 0f, 0f), 0.1f), mover.Moves.Single());
        // At scale zero the frames carry no game time, so the updater must skip them instead of
        // moving by a zero step.
        Time.TimeScale = 0f;
        _host.RunFrames(3);
        Assert.Single(mover.Moves);
        Time.TimeScale = 1f;
        updater.Activate(false);
        _host.Step();
        Assert.Single(mover.Moves);
        // The property accepts this component, and the wrong type shows up when the next frame
        // casts it, as a logged error.
        updater.VelocityCalculator = mover; // the wrong kind
        updater.Activate(true);
        using var log = new LogRecorder();
        _host.Step();
        Assert.Contains(log.Errors, e => e.Message.Contains(nameof(InvalidCastException)));
    }

    static TweenPath Path(params Vector3[] points)
    {
        var holder = new SceneObject("rider");
        holder.SetActive(false);
        var path = holder.AddComponent<TweenPath>();
        path.Waypoints.AddRange(points);
        // Ten seconds with linear easing over a path whose X runs from 0 to 10 means that second t
        // lies at X = t.
        path.Duration = 10f;
        path.AutoPlay = false;
        // The tween has to outlive its end, since tests move it to and fro by hand.
        path.AutoKill = false;
        path.Ease = Ease.Linear;
        holder.SetActive(true);
        return path;
    }

    /// <summary>
    /// A zero projection direction, the default, selects movement along the path's time; any other
    /// vector is the axis on which progress is measured.
    /// </summary>
    static PathMover Mover(TweenPath path, Vector3 project = default, bool smooth = false)
    {
        var mover = new SceneObject("mover").AddComponent<PathMover>();
        mover.Path = path;
        mover.ProjectDirection = project;
        mover.SmoothMove = smooth;
        return mover;
    }

    [Fact]
    public void Along_time_the_mover_advances_the_path_by_the_speed_or_by_plain_time()
    {
        var path = Path(Vector3.Zero, new Vector3(10f, 0f, 0f));
        var mover = Mover(path);
        // Speed 2 for 1 s advances the path by 2 s, which is X 2.
        mover.MoveByVelocity(new Vector3(2f, 0f, 0f), 1f);
        Assert.Equal(2f, path.Transform.Position.X, 3);
        mover.UseInputSpeed = false;
        mover.MoveForward = false;
        // The speed of 50 is now ignored: plain time runs back by 1 s, from 2 to 1.
        mover.MoveByVelocity(new Vector3(50f, 0f, 0f), 1f);
        Assert.Equal(1f, path.Transform.Position.X, 3);
        // The mover sets the position itself and must not leave the tween playing.
        Assert.False(path.Tween.IsPlaying);
    }

    [Theory]
    [InlineData(0f, 4f, 4f)]      // found by halving the path
    [InlineData(5f, 20f, 10f)]    // beyond the far end: stops at it
    [InlineData(5f, -20f, 0f)]    // beyond the near end: stops at it
    public void With_a_projection_the_mover_finds_the_path_point_on_the_axis(float startX, float velocityX, float expectedX)
    {
        var path = Path(Vector3.Zero, new Vector3(10f, 0f, 5f));
        // The start is given as a time, which equals X on this path.
        path.Tween.Goto(startX);
        var mover = Mover(path, project: Vector3.UnitX);
        // The target on the axis is the start plus the velocity: 0 + 4 is reached as is, 5 + 20
        // stops at 10 and 5 − 20 stops at 0.
        mover.MoveByVelocity(new Vector3(velocityX, 0f, 0f), 1f);
        Assert.Equal(expectedX, path.Transform.Position.X, 2);
        // The path climbs 5 in Z over 10 in X, so Z at half of X proves the point lies on the path
        // and was not just shifted along the axis.
        Assert.Equal(expectedX / 2f, path.Transform.Position.Z, 2);
    }

    [Fact]
    public void A_path_chase_reads_ahead_on_the_path()
    {
        var path = Path(Vector3.Zero, new Vector3(10f, 0f, 0f));
        var info = path.SceneObject.AddComponent<PathChaseInfo>();
        info.Path = path;
        path.Tween.Goto(2f);
        // Three seconds ahead of second 2 is second 5, hence X 5.
        Assert.Equal(new Vector3(5f, 0f, 0f), ((IChaseInfo)info).GetPosition(3f), new Vector3Comparer(1e-3f));
        Assert.Same(path.Transform, ((IChaseInfo)info).Transform);
    }
}

sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and must share a hash code, which a hash of
    /// their coordinates could not promise.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
