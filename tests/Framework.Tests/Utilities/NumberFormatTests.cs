/*
 * Checks number shortening, digit replacement and text reversal in NumberFormat. The formatter
 * reads its separators and minus sign from the current culture, so the constructor puts the
 * invariant culture in place for each test and Dispose puts the earlier one back. The culture test
 * swaps in its own separators on top of that and relies on the same clean-up.
 */
using System.Globalization;
using Norv.Framework;

namespace Framework.Tests.Utilities;

/// <summary>Runs in the invariant culture: comma groups, point decimals, hyphen-minus.</summary>
public class NumberFormatTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the culture that was
    /// current before the test changed it.
    /// </summary>
    readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    public NumberFormatTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose() => CultureInfo.CurrentCulture = _previous;

    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234, "1,234")]
    [InlineData(9999, "9,999")]
    [InlineData(10000, "10K")]
    [InlineData(12345, "12.3K")]
    [InlineData(123456, "123K")]
    [InlineData(999999, "999K")]
    [InlineData(1000000, "1,000K")]
    [InlineData(1234567, "1,234K")]
    [InlineData(12345678, "12.3M")]
    [InlineData(123456789, "123M")]
    [InlineData(1234567890, "1,234M")]
    [InlineData(2147483647, "2,147M")]
    [InlineData(-12345, "-12.3K")]
    [InlineData(-7, "-7")]
    [InlineData(-1234, "-1,234")]
    [InlineData(-2147483648, "-2147483648")] // its magnitude does not fit, so it is written in full
    public void Integers_are_abbreviated_by_their_leading_group(int number, string expected) =>
        Assert.Equal(expected, NumberFormat.FormatHuge(number));

    [Theory]
    [InlineData(3.14159f, 2, "3.14")]
    [InlineData(3.001f, 2, "3.00")]
    [InlineData(2.5f, 0, "2.0")]
    [InlineData(0.05f, 3, "0.050")]
    [InlineData(1234.5f, 1, "1,234.5")]
    [InlineData(-3.75f, 1, "-3.7")]
    [InlineData(-0.5f, 1, "-0.5")]          // the sign of a number above −1 is kept
    [InlineData(0.25f, 12, "0.250000000")]  // precision is clamped to 9
    [InlineData(0.5f, -3, "0.0")]           // and to 0
    [InlineData(12345.678f, 3, "12.3K")]    // from 10000 on, the integer form alone
    [InlineData(-10000f, 2, "-10K")]
    [InlineData(float.NaN, 2, "0")]
    public void Floats_get_cut_decimals_below_ten_thousand(float number, int precision, string expected) =>
        Assert.Equal(expected, NumberFormat.FormatHuge(number, precision));

    [Fact]
    public void Separators_follow_the_current_culture()
    {
        // The invariant culture is read-only; a clone can be edited.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberGroupSeparator = ".";
        culture.NumberFormat.NumberDecimalSeparator = ",";
        // A minus sign other than the ASCII hyphen shows that the sign comes from the culture. The
        // −0.5 case matters most, since its whole part is 0 and carries no sign of its own.
        culture.NumberFormat.NegativeSign = "\u2212";
        CultureInfo.CurrentCulture = culture;
        Assert.Equal("1.234", NumberFormat.FormatHuge(1234));
        Assert.Equal("12,3K", NumberFormat.FormatHuge(12345));
        Assert.Equal("3,14", NumberFormat.FormatHuge(3.14159f, 2));
        Assert.Equal("\u22120,5", NumberFormat.FormatHuge(-0.5f, 1));
    }

    [Theory]
    [InlineData("   ", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("a1", "a\u0661")]
    [InlineData("0123456789", "\u0660\u0661\u0662\u0663\u0664\u0665\u0666\u0667\u0668\u0669")]
    [InlineData("x-9.5", "x-\u0669.\u0665")]
    public void Digits_become_arabic_indic_and_everything_else_stays(string? text, string expected) =>
        Assert.Equal(expected, NumberFormat.PersianizeDigits(text));

    [Fact]
    public void Numbers_are_persianized_through_their_default_text_and_texts_reverse()
    {
        Assert.Equal("-\u0664\u0662", NumberFormat.PersianizeDigits(-42));
        // The decimal point survives because the number is first turned into text under the
        // invariant culture set for the test.
        Assert.Equal("\u0661.\u0665", NumberFormat.PersianizeDigits(1.5f));
        Assert.Equal("cba", NumberFormat.Reverse("abc"));
        Assert.Equal("", NumberFormat.Reverse(null));
    }
}
