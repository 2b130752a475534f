using System.Numerics;

namespace Engine.Tests.Core;

public class RotationsTests
{
    // The written-out form turns as the library's yaw-pitch-roll does, for small, mixed, large and negative angles.
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 135, 0)]
    [InlineData(357.47064f, 7.0530257f, 2.1365153E-07f)]
    [InlineData(30, -45, 60)]
    [InlineData(-90, 270, 180)]
    [InlineData(720, 1e4f, -3600)]
    public void Euler_matches_the_library_yaw_pitch_roll(float x, float y, float z)
    {
        var expected = Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);
        var actual = Rotations.Euler(x, y, z);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-5f, $"expected {expected}, got {actual}");
        Assert.Equal(1f, actual.Length(), 4);
    }
}
