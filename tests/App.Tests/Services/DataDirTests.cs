/*
 * Runs the app headless for three frames inside the test process and checks that it logs into the
 * given folder and restores the shared preference store.
 */
using Engine;
using Stickshot.App;

namespace App.Tests.Services;

public class DataDirTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "stickshot-app-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_headless_run_logs_into_the_data_dir_and_puts_the_store_back()
    {
        var before = Preferences.Store;

        int code = CommandLine.Run(["--headless", "--frames", "3", "--data-dir", _dir]);

        // The log is read before the exit code is checked so that a failed run's message can
        // include it.
        var log = Assert.Single(FileLogSink.RunFiles(Path.Combine(_dir, "logs")));
        var text = File.ReadAllText(log);
        Assert.True(code == 0, $"the run ended with {code}:\n{text}");
        Assert.Contains("Data folder " + Path.GetFullPath(_dir), text);
        Assert.Same(before, Preferences.Store); // the run put the previous store back
    }
}
