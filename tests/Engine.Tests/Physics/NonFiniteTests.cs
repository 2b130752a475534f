/*
 * Checks that NaN and infinity cannot spread through the simulation, whether they are passed in by
 * a caller or arise inside a step. In both cases the body must stay finite and a single error must
 * name it, however long the fault goes on. LogRecorder collects the errors while the host steps
 * the scene.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class NonFiniteTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.02f);
    readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void A_non_finite_value_handed_to_a_body_is_refused_at_the_call_and_told_once_with_the_body()
    {
        PhysicsScene.Floor();
        var ball = PhysicsScene.Ball(new Vector3(0f, 1f, 0f));
        // The balls have radius 0.5 and stand 0.9 apart, so they overlap. A bad value in one could
        // reach the other through their contact.
        var neighbour = PhysicsScene.Ball(new Vector3(0.9f, 1f, 0f));
        _host.Step();

        for (int i = 0; i < 50; i++)
        {
            ball.AddForce(new Vector3(float.NaN, 0f, 0f));
            ball.Velocity = new Vector3(0f, float.PositiveInfinity, 0f);
            _host.Step();
        }

        // The loop makes 100 bad calls, yet one error is expected, and its text is that of the
        // first call, the NaN force.
        var error = Assert.Single(_log.Errors);
        Assert.Same(ball, error.Context);
        Assert.Contains("Rigidbody Ball: a force of <NaN, 0, 0> is not finite", error.Message);
        Assert.True(float.IsFinite(ball.Transform.Position.Y) && float.IsFinite(neighbour.Transform.Position.X));
    }

    [Fact]
    public void A_body_the_step_makes_non_finite_is_put_to_rest_at_its_last_pose_and_told_once()
    {
        var ball = PhysicsScene.Ball(new Vector3(0f, 3f, 0f), gravity: false);
        _host.Step();
        var before = ball.Transform.Position;

        // Two finite changes whose sum overflows.
        ball.AddForce(new Vector3(3e38f, 0f, 0f), ForceMode.VelocityChange);
        // A float ends near 3.4e38, so each change passes a finite check on its own, but 6e38
        // becomes infinity. The fault can therefore show only once the changes are added up.
        ball.AddForce(new Vector3(3e38f, 0f, 0f), ForceMode.VelocityChange);
        _host.RunFrames(30);

        var error = Assert.Single(_log.Errors);
        Assert.Same(ball, error.Context);
        Assert.Contains("made its motion non-finite", error.Message);
        // With gravity off and no speed, the ball has not moved before the overflow, so its last
        // good pose is exactly the recorded one.
        Assert.Equal(before, ball.Transform.Position);
        Assert.Equal(Vector3.Zero, ball.Velocity);
        Assert.True(ball.IsSleeping);
    }
}
