/*
 * Tests weighted picking, where an index is chosen in proportion to its chance and −1 means that
 * nothing could be chosen. FixedDraw replaces the random source to aim at exact points of the
 * range, including both ends, so most cases have one certain answer. The list form and the
 * function form are given the same inputs and have to agree. Seeded generators cover the long-run
 * proportions and the repeatability of the shared source.
 */
using Engine.Hosting;
using Norv.Framework.RandomUtilities;

namespace Framework.Tests.Utilities;

public class WeightedChanceRandomTests
{
    /// <summary>A source that always draws the same fraction of the range (0 = lowest, 1 = the top, included).</summary>
    sealed class FixedDraw : Random
    {
        readonly double _fraction;
        public FixedDraw(double fraction) => _fraction = fraction;
        /// <summary>
        /// Next excludes its upper limit, so fraction 1 maps to maxValue − 1, the highest draw a
        /// real source could give. Only this overload is fixed; a pick drawn through another one
        /// would not be steered.
        /// </summary>
        public override int Next(int maxValue) => (int)Math.Round(_fraction * (maxValue - 1));
    }

    [Theory]
    [InlineData(new[] { 0f, 1f, 0f }, 0.0, 1)]
    [InlineData(new[] { 0f, 1f, 0f }, 1.0, 1)]
    [InlineData(new[] { 0f, 0f }, 0.5, -1)]
    [InlineData(new float[0], 0.5, -1)]
    [InlineData(new[] { 1f, -3f, 1f }, 0.6, 2)]       // negative chances count for nothing
    [InlineData(new[] { 1f, 3f, 0f }, 1.0, 1)]        // the top of the range picks the last index with a chance
    [InlineData(new[] { 1f, 3f }, 0.2, 0)]
    [InlineData(new[] { 1f, 3f }, 0.3, 1)]
    public void Picks_by_running_sum_and_never_picks_a_chance_of_zero_or_below(float[] chances, double draw, int expected)
    {
        // With chances 1 and 3 the first index owns the lowest quarter of the range, so a draw at
        // 0.2 picks 0 and one at 0.3 picks 1. A negative chance must not lower the running sum: 1,
        // −3, 1 totals 2, and 0.6 falls in the last half.
        Assert.Equal(expected, WeightedChanceRandom.GetRandomIndex(chances, new FixedDraw(draw)));
        Assert.Equal(expected, WeightedChanceRandom.GetRandomIndex(i => chances[i], chances.Length, new FixedDraw(draw)));
    }

    [Fact]
    public void Chances_one_and_three_give_the_second_index_about_three_times_as_often()
    {
        var random = new Random(1234);
        var chances = new[] { 1f, 3f };
        int[] hits = new int[2];
        const int Draws = 40_000;
        for (int i = 0; i < Draws; i++) hits[WeightedChanceRandom.GetRandomIndex(chances, random)]++;
        // The expected share is 3 ÷ 4. Over 40,000 draws its standard deviation is about 0.002, so
        // the margin of 0.01 is wide, and the fixed seed makes the outcome repeatable.
        Assert.InRange(hits[1] / (double)Draws, 0.74, 0.76);
    }

    [Fact]
    public void A_count_or_a_start_index_limits_the_entries_considered_in_both_forms()
    {
        var chances = new[] { 0f, 0f, 5f, 7f };
        var top = new FixedDraw(1.0);
        // The arguments are the start index and then the count. Only the two zero chances are
        // considered here, so nothing can be picked.
        Assert.Equal(-1, WeightedChanceRandom.GetRandomIndex(chances, 0, 2, top));
        Assert.Equal(3, WeightedChanceRandom.GetRandomIndex(chances, 0, 99, top)); // clamped to the list
        // From index 2, two entries: 2 and 3, in the list and the function form alike.
        Assert.Equal(3, WeightedChanceRandom.GetRandomIndex(chances, 2, 2, top));
        Assert.Equal(3, WeightedChanceRandom.GetRandomIndex(i => chances[i], 2, 2, top));
        // The result is an index into the whole sequence, not an offset from the start: one entry
        // from index 2 gives 2, not 0.
        Assert.Equal(2, WeightedChanceRandom.GetRandomIndex(i => chances[i], 2, 1, top));
    }

    [Fact]
    public void A_missing_chance_function_is_refused_with_its_message()
    {
        // The cast is needed because a bare null does not say which overload is meant.
        var e = Assert.Throws<ArgumentException>(() => WeightedChanceRandom.GetRandomIndex((Func<int, float>)null!, 3));
        Assert.StartsWith("The get chance delegate is null!", e.Message);
    }

    [Fact]
    public void The_shared_source_can_be_seeded_for_repeatable_picks()
    {
        var chances = new[] { 1f, 1f, 1f, 1f };
        using var host = new HeadlessHost();
        WeightedChanceRandom.Random = new Random(7);
        var first = Enumerable.Range(0, 20).Select(_ => WeightedChanceRandom.GetRandomIndex(chances)).ToArray();
        // A new generator with the same seed restarts the sequence; keeping the first one would
        // carry on from its twenty-first pick.
        WeightedChanceRandom.Random = new Random(7);
        var second = Enumerable.Range(0, 20).Select(_ => WeightedChanceRandom.GetRandomIndex(chances)).ToArray();
        Assert.Equal(first, second);
    }
}
