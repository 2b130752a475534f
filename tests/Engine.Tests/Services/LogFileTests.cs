using Engine.Hosting;

namespace Engine.Tests.Services;

public class LogFileTests : IDisposable
{
    readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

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
            var text = ReadShared(sink.FilePath);
            Assert.Contains("INFO Level 3 started with 120 coins", text);
            Assert.Contains("WARN Crate A is floating (context: Crate)", text);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void Only_the_newest_runs_are_kept_and_other_files_are_left_alone()
    {
        var start = new DateTime(2026, 12, 1, 10, 0, 0);
        for (int i = 0; i < 7; i++)
            FileLogSink.Open(_dir.Path, keptRuns: 100, startTime: start.AddMinutes(i)).Dispose();
        File.WriteAllText(_dir.File("notes.txt"), "mine");

        using var current = FileLogSink.Open(_dir.Path, keptRuns: 5, startTime: start.AddDays(1));

        var names = FileLogSink.RunFiles(_dir.Path).Select(Path.GetFileName).ToArray();
        Assert.Equal(new[]
        {
            "stickshot-20261201-100300-000.log", "stickshot-20261201-100400-000.log", "stickshot-20261201-100500-000.log",
            "stickshot-20261201-100600-000.log", "stickshot-20261202-100000-000.log",
        }, names);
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

        Assert.Equal(new[] { a.FilePath, b.FilePath, c.FilePath }, FileLogSink.RunFiles(_dir.Path));
    }

    [Fact]
    public void Setup_saves_preferences_on_quit_and_logs_to_the_chosen_folder()
    {
        var host = new HeadlessHost();
        var previousStore = Preferences.Store;
        var services = Application.Configure(_dir.Path);
        try
        {
            services.Attach(host.Runtime);
            Assert.Same(services.PreferenceStore, Preferences.Store);
            Assert.Equal(_dir.Path, Application.DataFolder);
            Assert.Equal(Path.Combine(_dir.Path, "logs"), Application.LogFolder);

            Preferences.SetInt("Level", 4);
            host.RunFrames(2);
            Assert.False(File.Exists(_dir.File(FilePreferenceStore.DefaultFileName)));
            host.Dispose(); // the quit moment saves

            Assert.Equal(4, new FilePreferenceStore(_dir.File(FilePreferenceStore.DefaultFileName)).GetInt("Level", 0));
            var logFile = Assert.Single(FileLogSink.RunFiles(Path.Combine(_dir.Path, "logs")));
            Assert.Contains("Data folder " + _dir.Path, ReadShared(logFile));
        }
        finally
        {
            host.Dispose();
            services.Dispose();
        }
        Assert.Same(previousStore, Preferences.Store);
    }

    [Fact]
    public void An_unhandled_exception_is_written_to_the_log_file_and_unsaved_preferences_are_saved()
    {
        using var services = Application.Configure(_dir.Path);
        Assert.True(UnhandledExceptionHook.IsInstalled);
        Preferences.SetString("LastWords", "almost");

        UnhandledExceptionHook.Report(new InvalidOperationException("the rig fell off the route"));

        var text = ReadShared(services.LogFile!.FilePath);
        Assert.Contains("ERROR Unhandled exception, the program ends: System.InvalidOperationException: the rig fell off the route", text);
        Assert.Equal("almost", new FilePreferenceStore(services.PreferenceStore.FilePath).GetString("LastWords", ""));
    }
}
