/*
 * Checks how rigid bodies answer to forces, constraints, interpolation and moves of their
 * transform. Tests build bodies with the PhysicsScene helpers, run frames on the host and read a
 * body in two ways: Position and Velocity on the body are the simulated state, and
 * Transform.Position is what is shown. A change to a transform reaches the body in a later step,
 * so tests run a frame before they check it. Most checks allow a margin, because the values come
 * out of a simulation.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class BodyTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.02f);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_explosion_pushes_nearby_bodies_away_and_up_and_leaves_far_ones()
    {
        PhysicsScene.Floor();
        var east = PhysicsScene.Crate(new Vector3(1.5f, 0.5f, 0f), new Vector3(0.5f));
        var west = PhysicsScene.Crate(new Vector3(-1f, 0.5f, 0f), new Vector3(0.5f));
        var far = PhysicsScene.Crate(new Vector3(8f, 0.5f, 0f), new Vector3(0.5f));
        // Lets the crates settle on the floor first, so that later motion comes from the blast.
        _host.RunSeconds(0.5f);
        var farBefore = far.Transform.Position;

        // The blast sits at x = 0 with a radius of 3. East at 1.5 and west at 1 are inside it; far
        // at 8 is outside and must keep still.
        foreach (var rb in new[] { east, west, far })
            rb.AddExplosionForce(6f, new Vector3(0f, 0.5f, 0f), 3f, 1.7f, ForceMode.Impulse);

        // No step has run since the push, so an impulse has to show in Velocity at once.
        Assert.True(east.Velocity.X > 0.5f && east.Velocity.Y > 0.5f, $"east {east.Velocity} at {east.Position} sleeping {east.IsSleeping}");
        Assert.True(west.Velocity.X < -0.5f && west.Velocity.Y > 0.5f, $"west {west.Velocity}");
        // The nearer body gets the stronger push.
        Assert.True(west.Velocity.Length() > east.Velocity.Length(), $"west {west.Velocity} east {east.Velocity}");
        Assert.True(far.Velocity.Length() < 1e-3f, $"far {far.Velocity}");
        _host.RunSeconds(0.3f);
        Assert.True(east.Transform.Position.X > 1.7f && west.Transform.Position.X < -1.2f);
        Assert.True(Vector3.Distance(farBefore, far.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_starts_to_fall_when_made_dynamic()
    {
        var rb = PhysicsScene.Crate(new Vector3(0f, 5f, 0f), Vector3.One, kinematic: true);
        _host.RunSeconds(0.5f);
        // Half a second without falling shows that gravity does not move a kinematic body.
        Assert.Equal(5f, rb.Transform.Position.Y, 3);

        rb.Transform.Position = new Vector3(2f, 6f, 0f);
        _host.Step();
        Assert.True(Vector3.Distance(new Vector3(2f, 6f, 0f), rb.Position) < 1e-4f, $"body at {rb.Position}");

        // From y = 6, half a second of fall covers about 9.81 * 0.25 / 2 = 1.2 and reaches a speed
        // near 4.9. That puts the body under 5 and well past the -2 bound.
        rb.IsKinematic = false;
        _host.RunSeconds(0.5f);
        Assert.True(rb.Transform.Position.Y < 5f, $"still at {rb.Transform.Position}");
        Assert.True(rb.Velocity.Y < -2f, $"velocity {rb.Velocity} at {rb.Transform.Position}");
        Assert.Equal(2f, rb.Transform.Position.X, 2);
    }

    /// <summary>
    /// The push is 10, the mass 2 and the step 0.02 s. Force gives 10 / 2 * 0.02 = 0.1,
    /// Acceleration 10 * 0.02 = 0.2, Impulse 10 / 2 = 5 and VelocityChange 10. The mass is not 1,
    /// so a mode that wrongly used or ignored it would show.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_velocity_by_the_asked_amount(ForceMode mode, float expectedSpeed)
    {
        var rb = PhysicsScene.Ball(new Vector3(0f, 10f, 0f), gravity: false);
        rb.Mass = 2f;
        _host.Step();
        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        // A force acts over one step; Jitter2 turns it into velocity after the step it was added in.
        _host.Step();
        _host.Step();
        Assert.Equal(expectedSpeed, rb.Velocity.X, 2);
    }

    [Fact]
    public void Frozen_axes_and_moved_transforms_are_honoured()
    {
        var rb = PhysicsScene.Ball(new Vector3(0f, 5f, 0f));
        rb.Constraints = RigidbodyConstraints.FreezePositionY;
        _host.RunSeconds(0.5f);
        Assert.Equal(5f, rb.Transform.Position.Y, 3);

        rb.Constraints = RigidbodyConstraints.None;
        // The body is free to fall again, but one 0.02 s step drops it by about 0.004, so it must
        // still be just under 8.
        rb.Transform.Position = new Vector3(3f, 8f, 0f);
        _host.Step();
        Assert.Equal(3f, rb.Transform.Position.X, 2);
        Assert.InRange(rb.Transform.Position.Y, 7.9f, 8f);
    }

    [Theory]
    [InlineData(RigidbodyInterpolation.None)]
    [InlineData(RigidbodyInterpolation.Interpolate)]
    public void Interpolated_bodies_show_a_pose_between_their_last_two_steps(RigidbodyInterpolation mode)
    {
        // Three frames per two steps, so frames fall between steps.
        _host.FrameTime = 0.03f;
        var rb = PhysicsScene.Ball(new Vector3(0f, 10f, 0f));
        rb.Interpolation = mode;
        int between = 0;
        // Thirty frames of 0.03 s are 0.9 s of fall, hence the final check for a speed near 9.81 *
        // 0.9 = 8.8.
        for (int i = 0; i < 30; i++)
        {
            _host.Step();
            float shown = rb.Transform.Position.Y, simulated = rb.Position.Y;
            // A falling body is shown at or above where the last step left it, never below.
            Assert.True(shown >= simulated - 1e-4f, $"frame {i}: shown {shown}, simulated {simulated}");
            // Counts frames whose shown height is clearly above the simulated one. Without
            // interpolation the two must agree in every frame.
            if (shown > simulated + 1e-3f) between++;
        }
        if (mode == RigidbodyInterpolation.None) Assert.Equal(0, between);
        else Assert.True(between > 10, $"only {between} frames between steps");
        // The shown pose is not taken for a move from outside: the fall goes on undisturbed.
        Assert.InRange(rb.Velocity.Y, -9.81f * 0.9f - 0.5f, -9.81f * 0.9f + 0.5f);
    }
}
