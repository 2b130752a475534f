/*
 * Pins down the cyclic remainders: PositiveMod yields results from zero up to the divisor,
 * NegativeMod from above minus the divisor up to zero, and AddCyclic adds first and then wraps on
 * one of those two sides. The same expectations are run through several number types, so the
 * overloads have to agree. The last cases cover float rounding at the edge of the range and
 * divisors that have no usable magnitude.
 */
using Norv.Framework;

namespace Framework.Tests.Utilities;

public class NorvMathTests
{
    [Theory]
    [InlineData(-1, 5, 4)]
    [InlineData(7, -5, 2)]
    [InlineData(10, 5, 0)]
    [InlineData(-10, 5, 0)]
    [InlineData(3, 5, 3)]
    [InlineData(-2147483648, 2147483647, 2147483646)] // the shift form does not overflow
    [InlineData(2147483646, 2147483647, 2147483646)]
    public void PositiveMod_of_ints_lies_from_zero_up_to_the_divisor(int dividend, int divisor, int expected)
    {
        // The sign of the divisor does not matter: 7 by −5 gives 2, as 7 by 5 does. The cast on
        // the next line selects the long overload.
        Assert.Equal(expected, NorvMath.PositiveMod(dividend, divisor));
        Assert.Equal(expected, NorvMath.PositiveMod((long)dividend, divisor));
    }

    [Theory]
    [InlineData(1, 5, -4)]
    [InlineData(-1, 5, -1)]
    [InlineData(5, 5, 0)]
    [InlineData(7, -5, -3)]
    [InlineData(2147483647, 2147483646, -2147483645)]
    public void NegativeMod_of_ints_lies_above_minus_the_divisor_up_to_zero(int dividend, int divisor, int expected)
    {
        // An exact multiple stays 0 and is not moved to minus the divisor. Otherwise the positive
        // remainder is shifted down once: 1 by 5 becomes 1 − 5 = −4.
        Assert.Equal(expected, NorvMath.NegativeMod(dividend, divisor));
        Assert.Equal(expected, NorvMath.NegativeMod((long)dividend, divisor));
    }

    [Theory]
    [InlineData(4, 3, 5, 2)]
    [InlineData(-1, -5, 5, -1)]
    [InlineData(0, -1, 5, 4)]   // zero counts as positive
    [InlineData(-1, 2, 5, -4)]  // a negative start keeps the negative side, even past zero
    [InlineData(2, 13, 5, 0)]
    public void AddCyclic_keeps_the_side_of_zero_the_number_started_on(int number, int addition, int unit, int expected)
    {
        // The starting number picks the side, not the sum: −1 + 2 = 1 is wrapped to 1 − 5 = −4,
        // while 0 − 1 = −1 is wrapped to 4.
        Assert.Equal(expected, NorvMath.AddCyclic(number, addition, unit));
        Assert.Equal(expected, NorvMath.AddCyclic((long)number, addition, unit));
        Assert.Equal(expected, NorvMath.AddCyclic((float)number, addition, unit));
        Assert.Equal(expected, NorvMath.AddCyclic((double)number, addition, unit));
    }

    [Theory]
    [InlineData(-0.5, 2, true, 1.5)]
    [InlineData(0.5, 2, false, -1.5)]
    [InlineData(370, 360, true, 10)]
    [InlineData(-370, 360, false, -10)]
    public void Real_numbers_wrap_with_the_float_remainder(double number, double unit, bool positive, double expected)
    {
        // Adding 0 leaves only the wrapping, and the flag picks the side instead of the number's
        // sign: 0.5 with unit 2 on the negative side gives −1.5.
        Assert.Equal(expected, NorvMath.AddCyclic(number, 0, unit, positive), 9);
        Assert.Equal((float)expected, NorvMath.AddCyclic((float)number, 0f, (float)unit, positive), 4);
    }

    [Fact]
    public void A_tiny_negative_float_wraps_to_zero_not_to_the_divisor()
    {
        // Adding 5 to −1e-9 rounds to exactly 5 in float, which lies outside the half-open range,
        // so the result has to be brought back below the divisor.
        float r = NorvMath.PositiveMod(-1e-9f, 5f);
        Assert.True(r >= 0f && r < 5f, $"got {r}");
    }

    /// <summary>
    /// The calls are wrapped in delegates so that they throw inside the assertion, not while the
    /// data is built. The most negative value is refused because its magnitude does not fit its own
    /// type.
    /// </summary>
    public static TheoryData<string, Func<long>> UnusableDivisors => new()
    {
        { "int PositiveMod by 0", () => NorvMath.PositiveMod(5, 0) },
        { "int NegativeMod by 0", () => NorvMath.NegativeMod(5, 0) },
        { "long PositiveMod by 0", () => NorvMath.PositiveMod(5L, 0L) },
        { "int PositiveMod by int.MinValue", () => NorvMath.PositiveMod(-5, int.MinValue) },
        { "int NegativeMod by int.MinValue", () => NorvMath.NegativeMod(5, int.MinValue) },
        { "long NegativeMod by long.MinValue", () => NorvMath.NegativeMod(5L, long.MinValue) },
        { "AddCyclic with a unit of 0", () => NorvMath.AddCyclic(3, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(UnusableDivisors))]
    public void A_divisor_of_zero_or_the_most_negative_value_is_a_clear_argument_error(string what, Func<long> call)
    {
        // AddCyclic must report the same parameter name and message as the remainder methods.
        var error = Assert.Throws<ArgumentException>(() => call());
        Assert.Equal("divisor", error.ParamName);
        Assert.Contains("divisor of a cyclic remainder", error.Message, StringComparison.Ordinal);
        Assert.NotNull(what);
    }
}
