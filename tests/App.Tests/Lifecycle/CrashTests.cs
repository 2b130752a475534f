/*
 * Runs a root command whose action throws, in process and beside a headless runtime, and checks
 * what CommandLine.Invoke leaves behind: the exit code, the log and the saved preferences, all
 * under a temporary folder.
 */
using System.CommandLine;
using Engine;
using Engine.Hosting;
using Stickshot.App;

namespace App.Tests.Lifecycle;

public class CrashTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "stickshot-crash-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The test searches the logged stack for this method's name, so the throw has to stay in a
    /// named method.
    /// </summary>
    static void Fail() => throw new InvalidOperationException("the route has no next waypoint");

    [Fact]
    public void An_exception_inside_a_commands_action_reaches_the_log_file_with_its_stack_saves_and_exits_non_zero()
    {
        using var host = new HeadlessHost();
        using var services = Application.Configure(_dir);
        services.Attach(host.Runtime);
        Preferences.SetInt("stickshot.level", 3);
        var root = new RootCommand("test");
        root.SetAction(_ => Fail());

        int code = CommandLine.Invoke(root, []);

        Assert.Equal(CommandLine.CrashExitCode, code);
        var log = File.ReadAllText(services.LogFile!.FilePath);
        Assert.Contains("Unhandled exception, the program ends: System.InvalidOperationException: the route has no next waypoint", log);
        Assert.Contains(nameof(Fail), log); // the stack came along
        // The test never calls Preferences.Save itself; a second store reads the 3 from disk, not
        // from memory.
        Assert.Equal(3, new FilePreferenceStore(services.PreferenceStore.FilePath).GetInt("stickshot.level", 0));
    }
}
