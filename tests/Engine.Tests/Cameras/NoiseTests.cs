/*
 * Checks that camera noise is absent at gain 0, stays within its profile's reach at gain 1, and
 * differs between cameras sharing a profile. Each test makes shaky virtual cameras at the origin
 * and steps the host at 60 frames a second. The first reads the brain's transform, which shows the
 * chosen camera; the second reads each camera's own state, because the brain shows only one of
 * them.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Hosting;

namespace Engine.Tests.Cameras;

public class NoiseTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 1f / 60f);
    /// <summary>
    /// Field initialisers run in the order written, so the host exists before this object is made.
    /// Keep _host above it.
    /// </summary>
    readonly CameraBrain _brain = new SceneObject("Main Camera").AddComponent<CameraBrain>();
    public void Dispose() => _host.Dispose();

    static VirtualCamera Shaky(NoiseProfile profile, float gain, int priority = 10)
    {
        var c = new SceneObject("shaky").AddComponent<VirtualCamera>();
        c.Priority = priority;
        c.Noise.Profile = profile;
        c.Noise.AmplitudeGain = gain;
        c.Noise.FrequencyGain = gain;
        return c;
    }

    [Fact]
    public void Noise_at_gain_0_leaves_the_camera_still_and_at_gain_1_moves_it_within_the_profile_amplitude()
    {
        var profile = NoiseProfile.CreateHandheld();
        var cam = Shaky(profile, 0f);
        for (int i = 0; i < 60; i++)
        {
            _host.Step();
            Assert.Equal(Vector3.Zero, _brain.Transform.Position);
            Assert.Equal(Quaternion.Identity, _brain.Transform.Rotation);
        }

        cam.Noise.AmplitudeGain = 1f;
        cam.Noise.FrequencyGain = 1f;
        var reach = profile.PositionReach;
        var rotationReach = profile.RotationReach;
        float moved = 0f;
        // 240 frames are 4 s, which gives the noise time to swing; the largest distance seen is
        // kept for the check after the loop.
        for (int i = 0; i < 240; i++)
        {
            _host.Step();
            var p = _brain.Transform.Position;
            moved = MathF.Max(moved, p.Length());
            // Each axis has its own limit, with a small allowance for rounding.
            Assert.True(MathF.Abs(p.X) <= reach.X + 1e-5f && MathF.Abs(p.Y) <= reach.Y + 1e-5f && MathF.Abs(p.Z) <= reach.Z + 1e-5f, $"{p} beyond {reach}");
            float angle = Rotations.Angle(Quaternion.Identity, _brain.Transform.Rotation);
            // The turn is a single angle over all axes, so it is held against the length of the
            // reach vector.
            Assert.True(angle <= rotationReach.Length() + 1e-3f, $"turned {angle} degrees");
        }
        // A lower limit is needed too, as a camera that never moved would pass the checks in the
        // loop.
        Assert.True(moved > 0.2f * reach.Length(), $"barely moved ({moved})");

        // Back to gain 0: still again.
        cam.Noise.AmplitudeGain = 0f;
        // Only the amplitude is set to 0 and the frequency gain stays at 1, so amplitude alone
        // must be enough to still the camera.
        _host.Step();
        Assert.Equal(Vector3.Zero, _brain.Transform.Position);
    }

    [Fact]
    public void Two_cameras_with_one_profile_do_not_shake_in_step()
    {
        var profile = NoiseProfile.CreateHandheld();
        var a = Shaky(profile, 1f);
        var b = Shaky(profile, 1f);
        float apart = 0f;
        for (int i = 0; i < 60; i++)
        {
            _host.Step();
            // The largest gap over one second is kept, because two independent shakes may still
            // meet on single frames.
            apart = MathF.Max(apart, Vector3.Distance(a.State.Position, b.State.Position));
        }
        Assert.True(apart > 0.01f, $"the two cameras stayed within {apart} of each other");
    }
}
