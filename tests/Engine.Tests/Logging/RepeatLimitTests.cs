/*
 * Checks that repeats of an error are counted separately for each context object, and that
 * information lines pass uncapped. Two objects log the same text 1000 times; each must keep its
 * first MaxPerSecond lines and one closing line with the number dropped. FlushRepeats comes before
 * the asserts so that the closing lines are in the log.
 */
namespace Engine.Tests.Logging;

public class RepeatLimitTests
{
    [Fact]
    public void A_repeating_error_is_capped_per_second_and_per_place_and_the_dropped_count_is_told()
    {
        using var host = new Engine.Hosting.HeadlessHost(); // a new run starts with no repeat counts
        using var log = new LogRecorder();
        var body = new SceneObject("Zombie");
        var other = new SceneObject("Barrel");

        // The calls alternate, so a limiter that looked at the text alone would mix the two
        // counts.
        for (int i = 0; i < 1000; i++)
        {
            Log.ErrorWith(body, "Body {0} is not finite", "Hips");
            Log.ErrorWith(other, "Body {0} is not finite", "Hips");
        }
        Log.Info("progress"); // information lines are never capped
        Log.Info("progress");
        Log.FlushRepeats();

        foreach (var place in new[] { body, other })
        {
            var lines = log.Errors.Where(e => ReferenceEquals(e.Context, place)).Select(e => e.Message).ToList();
            Assert.Equal(RepeatLimiter.MaxPerSecond + 1, lines.Count);
            Assert.All(lines.Take(RepeatLimiter.MaxPerSecond), l => Assert.Equal("Body Hips is not finite", l));
            Assert.EndsWith($"[repeated; {1000 - RepeatLimiter.MaxPerSecond} more like it dropped]", lines[^1]);
        }
        Assert.Equal(2, log.Entries.Count(e => e.Message == "progress"));
    }
}
