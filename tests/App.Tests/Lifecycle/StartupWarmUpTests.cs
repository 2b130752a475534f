using Engine;
using Engine.Services;
using Stickshot.App;

namespace App.Tests.Lifecycle;

public class StartupWarmUpTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "stickshot-warmup-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // The level's code runs in a runtime of its own before the game's starts: nothing of it is left, logged or stored.
    [Fact]
    public void The_warm_up_leaves_no_runtime_logs_no_warning_and_keeps_the_players_saves_as_they_were()
    {
        using var services = Application.Configure(_dir);
        Preferences.SetInt("stickshot.level", 3);
        Preferences.Save();
        var saved = File.ReadAllText(services.PreferenceStore.FilePath);
        using var log = new LogRecorder();

        StartupWarmUp.Run();

        Assert.Null(Runtime.CurrentOrNull);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
        Assert.Equal(saved, File.ReadAllText(services.PreferenceStore.FilePath));
        Assert.Equal(3, Preferences.GetInt("stickshot.level", 0));
        // It makes the event writer ready without writing an event anywhere a player's events are kept, or leaving one behind.
        foreach (var events in new[] { Attribution.Events, Analytics.Events })
            Assert.DoesNotContain(events.ReadLines(), line => line.Contains("warm-up", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(Path.GetTempPath(), $"stickshot-event-warm-up-{Environment.ProcessId}*"));
    }
}
