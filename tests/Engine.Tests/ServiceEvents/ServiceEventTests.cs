/*
 * Checks the event services that append JSON lines to files: analytics, attribution, the
 * dependency check, haptics, and the file writer beneath them. Each test points the services at a
 * temporary folder of its own, calls them, then reads the files back through Lines. The services
 * are static, so the host created for each test is what gives them a fresh state. The last two
 * tests stress the writer itself, with concurrent appends and with rotation at a size limit.
 */
using System.Text.Json;
using Engine.Hosting;
using Engine.Services;

namespace Engine.Tests.ServiceEvents;

public class ServiceEventTests : IDisposable
{
    /// <summary>
    /// A random name keeps test runs on the same machine out of each other's files.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "stickshot-services-" + Guid.NewGuid().ToString("N"));

    // The services' folder belongs to this runtime: the next test's starts with the default again.
    readonly HeadlessHost _host = new();

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the folder is set.
    /// The order matters because the setting belongs to the running host.
    /// </summary>
    public ServiceEventTests() => ServiceSettings.DataFolder = _folder;

    public void Dispose()
    {
        // The host ends before its files are deleted. The folder may be absent, since a test that
        // writes nothing need not create it.
        _host.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Parses each line as a whole JSON document, so a torn or merged line throws here and fails
    /// the test.
    /// </summary>
    static JsonElement[] Lines(EventFile file) => file.ReadLines().Select(l => JsonDocument.Parse(l).RootElement).ToArray();

    [Fact]
    public void Analytics_and_attribution_events_land_in_their_files_with_parameter_and_time()
    {
        // A second of slack on either side leaves room for rounding in the stored time.
        var before = DateTime.UtcNow.AddSeconds(-1);
        Analytics.LogEvent(Analytics.EventLevelEnd, "LevelIndex", 12);
        Analytics.LogEvent("level_fail", "LevelIndex", 3);
        Attribution.TrackEvent("Level_Complete_12");

        Assert.Equal(Path.Combine(_folder, "analytics_events.jsonl"), Analytics.Events.Path);
        var events = Lines(Analytics.Events);
        Assert.Equal(new[] { "level_end", "level_fail" }, events.Select(e => e.GetProperty("event").GetString()));
        Assert.Equal(new[] { 12, 3 }, events.Select(e => e.GetProperty("parameters").GetProperty("LevelIndex").GetInt32()));
        // AdjustToUniversal keeps the parsed time in UTC; DateTime comparison ignores the kind, so
        // a local time would be off by the zone's offset.
        var stamp = DateTime.Parse(events[0].GetProperty("time").GetString()!, null, System.Globalization.DateTimeStyles.AdjustToUniversal);
        Assert.InRange(stamp, before, DateTime.UtcNow.AddSeconds(1));

        var tokens = Lines(Attribution.Events);
        Assert.Equal("Level_Complete_12", Assert.Single(tokens).GetProperty("token").GetString());
    }

    [Fact]
    public void Events_without_a_name_are_refused_with_an_error_and_nothing_is_written()
    {
        using var log = new LogRecorder();
        // A name made of white space counts as missing, just like the empty one below. Each
        // refusal logs one error and does not throw.
        Analytics.LogEvent(" ", "LevelIndex", 1);
        Attribution.TrackEvent("");
        Assert.Equal(2, log.Errors.Count());
        Assert.Empty(Analytics.Events.ReadLines());
        Assert.Empty(Attribution.Events.ReadLines());
    }

    [Fact]
    public void Dependency_check_completes_off_the_main_thread()
    {
        int main = Environment.CurrentManagedThreadId;
        int completedOn = main;
        var task = Analytics.CheckAndFixDependenciesAsync();
        var observed = task.ContinueWith(t => completedOn = Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously);
        // The calling thread blocks here, so the check must be able to finish without it. The time
        // limit turns a hang into a failed assertion.
        Assert.True(observed.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(DependencyStatus.Available, task.Result);
        Assert.Equal("available", task.Result.ToStatusName());
        Assert.NotEqual(main, completedOn);
        Assert.Equal(AnalyticsApp.DefaultName, AnalyticsApp.DefaultInstance.Name);
    }

    [Fact]
    public void Dependency_check_reports_a_folder_that_cannot_be_made()
    {
        Directory.CreateDirectory(_folder);
        var blocker = Path.Combine(_folder, "a-file");
        File.WriteAllText(blocker, "");
        // The path runs through an ordinary file, so no folder can be created there.
        ServiceSettings.DataFolder = Path.Combine(blocker, "services");
        // The failure comes back as a status; a faulted task would make Result throw instead.
        var status = Analytics.CheckAndFixDependenciesAsync().Result;
        Assert.NotEqual(DependencyStatus.Available, status);
        Assert.NotEqual("available", status.ToStatusName());

        using var log = new LogRecorder();
        Analytics.LogEvent("level_start", "LevelIndex", 1); // an unwritable folder costs the event and an error, not the game
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_haptic_selection_pulse_is_counted_and_logs_nothing_on_a_desktop()
    {
        using var log = new LogRecorder();
        Haptics.Selection();
        Haptics.Selection();
        // The count is exact, so it has to start from zero with this test's host.
        Assert.Equal(2, Haptics.SelectionPulses);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Threads_sharing_the_writer_and_writers_of_their_own_lose_and_tear_no_line()
    {
        // Threads of this process share its one writer; independent writers (as other processes are) share only
        // the file, so each of their lines must be a single append of its own.
        var path = Analytics.Events.Path;
        // Made before the tasks start, so no direct append depends on a LogEvent call having
        // created the folder first.
        Directory.CreateDirectory(_folder);
        // EventFile.For hands out one instance per path, which is how the LogEvent threads come to
        // share a writer.
        Assert.Same(Analytics.Events, EventFile.For(path));
        const int perWriter = 1500;
        var writers = new List<Task>();
        for (int t = 0; t < 4; t++)
        {
            // A copy for the lambdas: they would otherwise all capture the one loop variable and
            // could read it after it had moved on.
            int thread = t;
            writers.Add(Task.Run(() => { for (int i = 0; i < perWriter; i++) Analytics.LogEvent("shared_" + thread, "n", i); }));
            writers.Add(Task.Run(() =>
            {
                // The bytes include the closing newline, because the line must reach the file in a
                // single append. The padding makes the lines longer, which gives overlapping
                // writes more chance to show.
                for (int i = 0; i < perWriter; i++)
                    EventFile.AppendWholeLine(path, System.Text.Encoding.UTF8.GetBytes($"{{\"event\":\"own_{thread}\",\"parameters\":{{\"n\":{i}}},\"pad\":\"{new string('x', 200)}\"}}\n"));
            }));
        }
        Task.WaitAll(writers.ToArray());

        var seen = new HashSet<string>();
        // Add returns false for a repeated name and number, so a duplicated line fails here and a
        // lost one fails the count below.
        foreach (var e in Lines(Analytics.Events)) Assert.True(seen.Add(e.GetProperty("event").GetString() + ":" + e.GetProperty("parameters").GetProperty("n").GetInt32()));
        // Four shared and four independent writers with 1500 lines each make 12000 distinct
        // events.
        Assert.Equal(8 * perWriter, seen.Count);
    }

    [Fact]
    public void A_full_file_is_rotated_aside_and_only_the_newest_rotations_are_kept()
    {
        var events = Attribution.Events;
        events.MaxBytes = 2000;
        try
        {
            for (int i = 0; i < 400; i++) Attribution.TrackEvent("Level_Complete_" + i);

            // The limit is not exact to the byte, so 200 bytes, more than one of these short
            // lines, are allowed on top.
            Assert.InRange(new FileInfo(events.Path).Length, 1, 2000 + 200);
            var rotated = events.RotatedFiles();
            Assert.Equal(EventFile.KeptRotations, rotated.Length);
            // The rotated files are joined in the order given, with the live file last, so
            // RotatedFiles must list the oldest first for the tokens to come out in sequence.
            var tokens = rotated.SelectMany(File.ReadAllLines).Concat(events.ReadLines())
                .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("token").GetString()).ToList();
            Assert.Equal("Level_Complete_399", tokens[^1]);
            // What is kept is the newest run of events, without a gap.
            int first = int.Parse(tokens[0]!["Level_Complete_".Length..]);
            // If the oldest kept event were 350, exactly the 50 tokens from 350 to 399 would be
            // expected, in order.
            Assert.Equal(Enumerable.Range(first, 400 - first).Select(i => "Level_Complete_" + i), tokens);
        }
        finally { events.MaxBytes = EventFile.DefaultMaxBytes; }
    }
}
