/*
 * Checks how a trail gains points as its object moves, loses them with age, and blends its width
 * and colour. MovingTrail produces the same ten-point trail for each test, with a fixed 0.02 s
 * frame so that ages can be counted in frames.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class TrailRendererTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.02f);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each step moves the object 0.5, well over the 0.05 minimum, so each frame adds one point:
    /// ten points from z = 0 to z = 4.5.
    /// </summary>
    TrailRenderer MovingTrail(float time)
    {
        var o = new SceneObject("Bullet");
        var trail = o.AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.MinVertexDistance = 0.05f;
        for (int i = 0; i < 10; i++)
        {
            o.Transform.Position = new Vector3(0, 0, i * 0.5f);
            _host.Step();
        }
        return trail;
    }

    [Fact]
    public void Points_follow_the_object_and_expire_after_the_trail_time()
    {
        var trail = MovingTrail(time: 0.5f);
        Assert.Equal(10, trail.PositionCount);
        Assert.Equal(Vector3.Zero, trail.GetPosition(0));
        Assert.Equal(new Vector3(0, 0, 4.5f), trail.GetPosition(9));
        // The object stops: no new points, and the last one is 0.5 s old after 25 frames.
        _host.RunFrames(24);
        // After 24 frames the newest point is 0.48 s old and remains; one more frame brings it to
        // 0.5 s, and reaching the trail time removes it.
        Assert.Equal(1, trail.PositionCount);
        _host.Step();
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void Shortening_the_time_drops_older_points_at_once()
    {
        var trail = MovingTrail(time: 2f);
        trail.Time = 0.1f;
        _host.Step();
        // Only points made in the last 0.1 s (five frames) remain.
        Assert.InRange(trail.PositionCount, 0, 5);
        Assert.True(trail.PositionCount < 10);
    }

    [Fact]
    public void Width_and_colour_run_from_start_to_end_over_a_point_life()
    {
        var trail = MovingTrail(time: 1f);
        trail.StartWidth = 0.4f;
        trail.EndWidth = 0f;
        // Halfway through its life a point is halfway between 0.4 and 0, so 0.2 wide.
        Assert.Equal(0.2f, trail.WidthAt(0.5f), 5);
        // Index 0 is the oldest point, so its age fraction is the larger.
        Assert.True(trail.GetAge01(0) > trail.GetAge01(trail.PositionCount - 1));
        Assert.Equal(trail.EndColor, trail.ColorAt(1f));
    }
}
