/*
 * Checks the services that Application.Configure sets up once they are attached to a headless
 * runtime: the preference store, the log file and the unhandled exception hook. Each test
 * configures a temporary folder, attaches the services to the host's runtime and only then uses
 * the static Preferences. Results are read back through a second FilePreferenceStore or from the
 * log text, so a value that exists only in memory fails the test.
 */
using Engine.Hosting;

namespace Engine.Tests.Services;

public class EngineServicesTests : IDisposable
{
    readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Writes a preference from its disable callback, which runs while the host shuts down. The
    /// value reaches the file only if the final save comes after assets are disabled.
    /// </summary>
    sealed class SavesWhenDisabled : Asset
    {
        protected override void OnDisable() => Preferences.SetInt("Coins", 250);
    }

    [Fact]
    public void Setup_saves_preferences_on_quit_and_logs_to_the_chosen_folder()
    {
        var host = new HeadlessHost();
        var services = Application.Configure(_dir.Path);
        try
        {
            services.Attach(host.Runtime);
            Assert.Same(services.PreferenceStore, Preferences.Store);
            Assert.Equal(_dir.Path, Application.DataFolder);
            Assert.Equal(Path.Combine(_dir.Path, "logs"), Application.LogFolder);

            Preferences.SetInt("Level", 4);
            Asset.Create<SavesWhenDisabled>();
            host.RunFrames(2);
            host.Dispose(); // quitting saves, also what assets store as they are disabled

            var saved = new FilePreferenceStore(_dir.File(FilePreferenceStore.DefaultFileName));
            // Level was set before the frames ran and Coins only during the host's shutdown, so
            // both orders of events are covered.
            Assert.Equal((4, 250), (saved.GetInt("Level", 0), saved.GetInt("Coins", 0)));
            var logFile = Assert.Single(FileLogSink.RunFiles(Path.Combine(_dir.Path, "logs")));
            Assert.Contains("Data folder " + _dir.Path, TempFolder.ReadShared(logFile));
        }
        finally
        {
            // On the normal path this is the second Dispose of the host, which must be harmless;
            // it matters when an assertion fails earlier. The services go last because the host's
            // shutdown still saves through them.
            host.Dispose();
            services.Dispose();
        }
        // The file was this run's: the next runtime starts with a store of its own again.
        using var next = new HeadlessHost();
        Assert.NotSame(services.PreferenceStore, Preferences.Store);
    }

    [Fact]
    public void A_change_is_in_the_file_at_the_end_of_its_frame_with_one_write_per_frame()
    {
        using var host = new HeadlessHost();
        using var services = Application.Configure(_dir.Path);
        services.Attach(host.Runtime);
        // A frame without changes must not create the file, which gives the write count below a
        // clean start.
        host.Step();
        var file = _dir.File(FilePreferenceStore.DefaultFileName);
        Assert.False(File.Exists(file));

        // A level won pays coins, moves the level on and stores a prize in the same frame: one write.
        Preferences.SetInt("Coins", 40);
        Preferences.SetInt("Level", 2);
        Preferences.SetString("Prize", "pistol");
        host.Step();
        // Three values set in one frame add up to one write, and the five idle frames further down
        // leave the count at 1.
        Assert.Equal(1, services.PreferenceStore.Saved);
        var onDisk = new FilePreferenceStore(file); // what a kill at this point leaves
        Assert.Equal((40, 2, "pistol"), (onDisk.GetInt("Coins", 0), onDisk.GetInt("Level", 0), onDisk.GetString("Prize", "")));

        host.RunFrames(5); // nothing changed: nothing written
        Assert.Equal(1, services.PreferenceStore.Saved);
    }

    [Fact]
    public void An_unhandled_exception_is_written_to_the_log_file_and_unsaved_preferences_are_saved()
    {
        using var host = new HeadlessHost();
        using var services = Application.Configure(_dir.Path);
        services.Attach(host.Runtime);
        Assert.True(UnhandledExceptionHook.IsInstalled);
        Preferences.SetString("LastWords", "almost");

        // The hook is called directly, since a truly unhandled exception would end the test
        // process. No frame runs after the value is set, so the save can't come from the end of a
        // frame.
        UnhandledExceptionHook.Report(new InvalidOperationException("the rig fell off the route"));

        var text = TempFolder.ReadShared(services.LogFile!.FilePath);
        Assert.Contains("ERROR Unhandled exception, the program ends: System.InvalidOperationException: the rig fell off the route", text);
        Assert.Equal("almost", new FilePreferenceStore(services.PreferenceStore.FilePath).GetString("LastWords", ""));
    }
}
