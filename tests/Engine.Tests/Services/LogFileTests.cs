/*
 * Checks the log files that FileLogSink writes, one per run, in a temporary folder. A sink is
 * opened on a folder, registered with the static Log to receive lines, and must be removed from it
 * again before it is disposed. The tests cover immediate writing, the pruning of old runs when a
 * new one opens, and the order in which RunFiles lists them.
 */
using Engine.Hosting;

namespace Engine.Tests.Services;

public class LogFileTests : IDisposable
{
    readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Every_line_is_in_the_file_as_soon_as_it_is_logged()
    {
        using var host = new HeadlessHost();
        using var sink = FileLogSink.Open(_dir.Path);
        Log.AddSink(sink);
        try
        {
            var crate = new SceneObject("Crate");
            Log.Info("Level {0} started with {1} coins", 3, 120);
            Log.WarningWith(crate, "Crate {0} is floating", "A");

            // Read while the sink is still open: nothing waits for a buffer to fill.
            var text = TempFolder.ReadShared(sink.FilePath);
            Assert.Contains("INFO Level 3 started with 120 coins", text);
            Assert.Contains("WARN Crate A is floating (context: Crate)", text);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void Only_the_newest_runs_are_kept_and_other_files_are_left_alone()
    {
        var start = new DateTime(2026, 12, 1, 10, 0, 0);
        // Creates runs from 10:00 to 10:06. The limit of 100 keeps these openings from pruning one
        // another.
        for (int i = 0; i < 7; i++)
            FileLogSink.Open(_dir.Path, keptRuns: 100, startTime: start.AddMinutes(i)).Dispose();
        File.WriteAllText(_dir.File("notes.txt"), "mine");

        // Opening the eighth run with a limit of 5 prunes the oldest three, 10:00 to 10:02. The
        // new run counts towards the limit, so four old ones remain beside it.
        using var current = FileLogSink.Open(_dir.Path, keptRuns: 5, startTime: start.AddDays(1));

        var names = FileLogSink.RunFiles(_dir.Path).Select(Path.GetFileName).ToArray();
        Assert.Equal(new[]
        {
            "stickshot-20261201-100300-000.log", "stickshot-20261201-100400-000.log", "stickshot-20261201-100500-000.log",
            "stickshot-20261201-100600-000.log", "stickshot-20261202-100000-000.log",
        }, names);
        // RunFiles lists the oldest run first, so the current one is last.
        Assert.Equal(current.FilePath, FileLogSink.RunFiles(_dir.Path)[^1]);
        Assert.True(File.Exists(_dir.File("notes.txt")));
    }

    [Fact]
    public void Runs_started_in_the_same_moment_get_their_own_files_in_start_order()
    {
        var start = new DateTime(2026, 12, 1, 10, 0, 0);
        using var a = FileLogSink.Open(_dir.Path, startTime: start);
        using var b = FileLogSink.Open(_dir.Path, startTime: start);
        using var c = FileLogSink.Open(_dir.Path, startTime: start);

        // With equal start times the names must still differ, and sort in the order of opening.
        Assert.Equal(new[] { a.FilePath, b.FilePath, c.FilePath }, FileLogSink.RunFiles(_dir.Path));
    }
}
