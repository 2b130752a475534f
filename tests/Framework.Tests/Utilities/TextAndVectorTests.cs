/*
 * Covers two independent helpers: wrapping a line of text to a row length, and finding the unit
 * vector perpendicular to a given one that points most upward. The wrapping cases fix the exact
 * spaces and breaks, while the vector cases combine known answers with general properties.
 */
using System.Numerics;
using Norv.Framework;
using Norv.Framework.TextUtility;

namespace Framework.Tests.Utilities;

public class TextAndVectorTests
{
    [Theory]
    [InlineData("ab cd ef", 5, "ab cd \nef ")]
    [InlineData("abcdefghijkl", 5, "abcde \nfghij \nkl ")]
    [InlineData("a  b", 10, "a  b ")]            // two spaces give an empty word, kept
    [InlineData("hello", 5, "hello ")]
    [InlineData("hi there you", 3, "hi \nthe \nre \nyou ")]
    [InlineData("", 5, "")]
    [InlineData(null, 5, null)]
    public void Wrapping_ends_a_line_before_a_word_would_pass_the_row_and_cuts_long_words(string? input, int row, string? expected) =>
        Assert.Equal(expected, MultilineText.SplitLineToMultiline(input, row));

    [Fact]
    public void A_row_length_below_one_is_refused_instead_of_cutting_forever() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => MultilineText.SplitLineToMultiline("word", 0));

    /// <summary>
    /// The expected vector is the up axis minus its part along the input, scaled to length one: for
    /// (1, 1, 0) that is (−0.5, 0.5, 0) before scaling. A vertical input leaves nothing over, hence
    /// the zero vector.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Perpendiculars => new()
    {
        { new Vector3(1, 1, 0), new Vector3(-0.70710677f, 0.70710677f, 0) },
        { new Vector3(-1, 1, 0), new Vector3(-0.70710677f, -0.70710677f, 0) * -1 },
        { new Vector3(0, 1, 0), Vector3.Zero },
        { new Vector3(0, -3, 0), Vector3.Zero },
        { new Vector3(2, 0, 5), Vector3.UnitY },
        { new Vector3(0, 1, 1), new Vector3(0, 0.70710677f, -0.70710677f) },
        { new Vector3(0, 1, -1), new Vector3(0, 0.70710677f, 0.70710677f) },
    };

    [Theory]
    [MemberData(nameof(Perpendiculars))]
    public void The_upward_perpendicular_matches_the_known_cases(Vector3 v, Vector3 expected)
    {
        var p = VectorUtilities.GetUpwardPrependicular(v);
        Assert.Equal(expected.X, p.X, 5);
        Assert.Equal(expected.Y, p.Y, 5);
        Assert.Equal(expected.Z, p.Z, 5);
    }

    [Theory]
    [InlineData(1f, 2f, 3f)]
    [InlineData(-4f, 0.5f, 2f)]
    [InlineData(3f, -1f, -7f)]
    public void A_general_upward_perpendicular_is_a_unit_vector_at_right_angles_pointing_up(float x, float y, float z)
    {
        var v = new Vector3(x, y, z);
        var p = VectorUtilities.GetUpwardPrependicular(v);
        Assert.Equal(1f, p.Length(), 5);
        // Checked to four places, not five, because the inputs are not unit vectors and scale up
        // the rounding error.
        Assert.Equal(0f, Vector3.Dot(p, v), 4);
        Assert.True(p.Y > 0f);
    }
}
