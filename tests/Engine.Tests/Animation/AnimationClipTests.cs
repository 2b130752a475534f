using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimationClipTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 90f, 0f)]
    [InlineData(10f, 20f, 30f, -40f, 170f, 5f)]
    [InlineData(0f, 0f, 0f, 0f, 350f, 0f)]     // the keys' quaternions point apart: the short way round
    [InlineData(0f, 0f, 0f, 0f, 0.01f, 0f)]    // nearly the same rotation
    [InlineData(30f, 0f, 0f, 30f, 0f, 0f)]     // the same rotation
    public void Rotation_track_turns_the_short_way_between_its_keys_at_an_even_rate(float ax, float ay, float az, float bx, float by, float bz)
    {
        var track = new TransformTrack { path = "Arm", property = TrackProperty.Rotation };
        track.keys.Add(new Keyframe(0.5f, new Vector3(ax, ay, az)));
        track.keys.Add(new Keyframe(1.5f, new Vector3(bx, by, bz)));
        var a = Rotations.Euler(ax, ay, az);
        var b = Rotations.Euler(bx, by, bz);

        foreach (float t in new[] { 0f, 0.1f, 0.5f, 0.9f, 1f })
        {
            var sampled = track.SampleRotation(0.5f + t);
            Assert.True(Rotations.Angle(Quaternion.Slerp(a, b, t), sampled) < 1e-2f, $"at {t}: {Rotations.ToEuler(sampled)}");
            Assert.Equal(1f, sampled.Length(), 3);
        }
        // Before the first key and after the last the track holds.
        Assert.True(Rotations.Angle(a, track.SampleRotation(0f)) < 1e-3f);
        Assert.True(Rotations.Angle(b, track.SampleRotation(9f)) < 1e-3f);
    }
}
