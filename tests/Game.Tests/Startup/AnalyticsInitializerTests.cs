/*
 * Starts the analytics service once with a usable data folder and once with one that cannot be
 * created, and checks readiness, the application object and the log. Each test sets
 * ServiceSettings.DataFolder before Start, which brings up the initializer and waits for its
 * dependency check.
 */
using Engine;
using Engine.Services;
using Game.Tests.Gameplay;
using Norv.Vantrel.AnalyticsIntegration;

namespace Game.Tests.Startup;

public class AnalyticsInitializerTests : GameFixture
{
    /// <summary>
    /// A new name for each test instance, so runs do not meet each other's files.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "stickshot-analytics-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        // The path is a folder in one test and a plain file in the other, so both kinds are
        // removed.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        if (File.Exists(_folder)) File.Delete(_folder);
    }

    AnalyticsInitializer Start()
    {
        var initializer = AnalyticsInitializer.Instance;
        Host.Step();
        Assert.NotNull(initializer.DependencyCheck);
        // The check is a task outside the frame loop, so the test blocks on it, for 30 seconds at
        // most.
        Assert.True(initializer.DependencyCheck!.Wait(TimeSpan.FromSeconds(30)), "the dependency check never completed");
        return initializer;
    }

    [Fact]
    public void With_its_dependencies_available_the_service_becomes_ready_and_survives_scene_loads()
    {
        ServiceSettings.DataFolder = _folder;
        var initializer = Start();

        Assert.True(initializer.IsReady);
        Assert.Equal(AnalyticsApp.DefaultInstance.Name, initializer.App!.Name);
        Assert.Same(Host.Runtime.Scenes.PersistentScene, initializer.SceneObject.Scene);
        Assert.Empty(LogLines.Errors);
    }

    [Fact]
    public void Unresolved_dependencies_are_logged_with_the_status_and_leave_it_not_ready()
    {
        // A file where the folder should be: the service cannot make its folder.
        File.WriteAllText(_folder, "in the way");
        ServiceSettings.DataFolder = Path.Combine(_folder, "services");
        var initializer = Start();

        Assert.False(initializer.IsReady);
        Assert.Null(initializer.App);
        Assert.Contains(LogLines.Errors, e => e.Message.StartsWith("Could not resolve all analytics dependencies: unavailable_", StringComparison.Ordinal));
    }
}
