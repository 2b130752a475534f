using Engine.Content;
using Stickshot.Fuzzing;

namespace App.Tests.Content;

/// <summary>
/// A fixed-seed share of the mutation fuzzing that <c>bench -- fuzz</c> runs by the hundred thousand: no reader
/// throws, hangs or refuses without saying where, and every outcome (read, refused, set aside) comes up.
/// </summary>
public class ReaderFuzzTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("stickshot-fuzz-test").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Mutated_preference_files_are_read_refused_by_entry_or_set_aside_and_always_located()
    {
        var tally = ReaderFuzz.Preferences(_dir, 2000, ReaderFuzz.Seed(20261224));
        Assert.Equal(2000, tally.Cases);
        Assert.All(new[] { "read", "entries-refused", "set-aside" }, o => Assert.True(tally.Outcomes.GetValueOrDefault(o) > 0, tally.ToString()));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Mutated_content_is_accepted_or_refused_with_file_and_line(bool oneFile)
    {
        var tally = ReaderFuzz.Content(ContentFolder.Find()!, _dir, oneFile, 1000, ReaderFuzz.Seed(oneFile ? 1u : 2u));
        Assert.Equal(1000, tally.Cases);
        Assert.True(tally.Outcomes.GetValueOrDefault("refused-1") > 0 && tally.Outcomes.GetValueOrDefault("accepted") > 0, tally.ToString());
    }
}
