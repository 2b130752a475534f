/*
 * Checks the easing curves as plain functions of time from 0 to 1, with no host and no running
 * tween. One theory pins the two ends of the built-in curves and another pins their value at half
 * time. Two facts then cover what a single sample can't show: overshoot, and curves built from
 * keys.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// The cases come from the enum, so a new member is tested without touching this list; Custom
    /// is filtered out.
    /// </summary>
    public static IEnumerable<object[]> EveryCurve() =>
        Enum.GetValues<Ease>().Where(e => e != Ease.Custom).Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(EveryCurve))]
    public void Every_curve_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
    }

    /// <summary>
    /// Matching In and Out rows add up to 1, as 0.234375 and 0.765625 do for bounce, and the InOut
    /// rows cross 0.5 here.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.5f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.5f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InCirc, 0.13397f)]
    [InlineData(Ease.OutCirc, 0.86603f)]
    [InlineData(Ease.InOutCirc, 0.5f)]
    [InlineData(Ease.InBack, -0.0877f)]
    [InlineData(Ease.OutBack, 1.0877f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    public void Curve_at_half_time(Ease ease, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), 3);

    [Fact]
    public void Elastic_out_overshoots_then_settles_and_back_overshoot_is_adjustable()
    {
        // The samples run from 0.01 to 0.99, so the last one is near the end but not on it.
        var samples = Enumerable.Range(1, 99).Select(i => Easing.Evaluate(Ease.OutElastic, i / 100f)).ToArray();
        Assert.Contains(samples, v => v > 1f);
        Assert.Equal(1f, samples[^1], 1);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.5f, 3f) > Easing.Evaluate(Ease.OutBack, 0.5f));
    }

    [Fact]
    public void Custom_curve_keys_are_joined_by_straight_lines()
    {
        // At 0.25 the value is halfway from 0 to 1, at 0.75 halfway from 1 to 0.5, and at 2 the
        // last key's value holds.
        var curve = new TweenCurve(new TweenCurve.Key(0f, 0f), new TweenCurve.Key(0.5f, 1f), new TweenCurve.Key(1f, 0.5f));
        Assert.Equal(0.5f, curve.Evaluate(0.25f), 4);
        Assert.Equal(0.75f, curve.Evaluate(0.75f), 4);
        Assert.Equal(0.5f, curve.Evaluate(2f), 4);
    }
}
