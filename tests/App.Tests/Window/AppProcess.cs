using System.Diagnostics;

namespace Stickshot.App.Tests.Window;

/// <summary>Runs the program as a child process on the test display, so a native crash cannot take the test host down.</summary>
public static class AppProcess
{
    /// <summary>Runs the app with <paramref name="arguments"/>; fails the test unless it exits 0 within the time. Returns its output.</summary>
    public static string Run(string arguments, TimeSpan within, string whatTimedOut)
    {
        var dll = typeof(CommandLine).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        psi.Environment["DISPLAY"] = VirtualDisplay.Display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(within))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail(whatTimedOut);
        }
        Assert.True(p.ExitCode == 0, $"the app exited with {p.ExitCode}:\n{stdout.Result}\n{stderr.Result}");
        return stdout.Result;
    }
}
