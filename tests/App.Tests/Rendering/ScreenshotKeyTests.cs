/*
 * Runs the app in a child process on the virtual display, holds F12 through xdotool and checks
 * what that leaves on disk. The working directory and the data folder are separate subfolders of
 * one temp folder, so a picture in the wrong place shows up, and Dispose removes both. The file
 * and log checks come only after the child has exited.
 */
using System.Diagnostics;
using Stickshot.App;
using Stickshot.App.Tests.Window;

namespace App.Tests.Rendering;

[Collection(Stickshot.App.Tests.Game.GameWindowCollection.Name)]
public class ScreenshotKeyTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "stickshot-f12-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [SkippableFact]
    [Trait("Category", "Window")]
    public void F12_held_writes_one_screenshot_ours_and_none_in_the_working_directory()
    {
        Skip.If(VirtualDisplay.SkipReason != null, VirtualDisplay.SkipReason);
        Skip.If(!File.Exists("/usr/bin/xdotool"), "xdotool is not installed");
        var cwd = Directory.CreateDirectory(Path.Combine(_dir, "cwd")).FullName;
        var data = Path.Combine(_dir, "data");
        var dll = typeof(CommandLine).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" --sandbox --frames 600 --data-dir \"{data}\"")
        {
            UseShellExecute = false, WorkingDirectory = cwd, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        psi.Environment["DISPLAY"] = VirtualDisplay.Display;
        using var p = Process.Start(psi)!;
        // Both pipes are read in the background, since a child that fills an unread pipe blocks
        // and would never reach its last frame.
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        var shots = Path.Combine(data, "screenshots");
        try
        {
            // Hold F12 for several frames, as a player does, until the window has taken one (it may not be up at the
            // first press): a held key is seen by raylib's own capture at the end of a frame unless it is kept from it.
            for (int i = 0; i < 40 && !(Directory.Exists(shots) && Directory.GetFiles(shots).Length > 0) && !p.HasExited; i++)
            {
                var key = new ProcessStartInfo("xdotool", "keydown F12 sleep 0.3 keyup F12") { UseShellExecute = false };
                key.Environment["DISPLAY"] = VirtualDisplay.Display;
                key.RedirectStandardError = true;
                using (var k = Process.Start(key)!) k.WaitForExit(5000);
                // With the 0.3 s hold, 40 tries give the window roughly 24 s to come up and save.
                Thread.Sleep(300);
            }
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)), "the window did not close");
        }
        finally { if (!p.HasExited) p.Kill(entireProcessTree: true); }

        // Fails on two files as well as on none, so one hold that saves twice is caught.
        var ours = Assert.Single(Directory.GetFiles(shots));
        Assert.StartsWith("stickshot-", Path.GetFileName(ours));
        var log = Assert.Single(Engine.FileLogSink.RunFiles(Path.Combine(data, "logs")));
        Assert.Contains("Screenshot saved to " + ours, File.ReadAllText(log));
        // raylib's built-in F12 capture writes screenshot000.png and so on into the working
        // directory.
        Assert.Empty(Directory.GetFiles(cwd, "screen*"));
    }
}
