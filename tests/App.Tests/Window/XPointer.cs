using System.Diagnostics;
using System.Globalization;

namespace Stickshot.App.Tests.Window;

/// <summary>The real X pointer and keyboard on the test display, through xdotool.</summary>
static class XPointer
{
    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public const string MissingReason = "xdotool is not installed (Debian package xdotool): the real-click window test is skipped.";

    public static bool Available => FindOnPath("xdotool") != null;

    public static void Run(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        p.WaitForExit(10_000);
    }

    public static string WindowId(string display)
    {
        var psi = new ProcessStartInfo("xdotool", "search --sync --name Stickshot") { UseShellExecute = false, RedirectStandardOutput = true };
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var id = p.StandardOutput.ReadLine();
        p.WaitForExit(10_000);
        return id ?? throw new InvalidOperationException("xdotool found no Stickshot window.");
    }

    /// <summary>Moves the pointer over a point of the window (pixels from its top left), then clicks once.</summary>
    public static void Click(string display, string window, int x, int y)
    {
        Run(display, "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(300);
        // One quick click with no hold: press and release reach the program in the same event poll.
        Run(display, "click", "1");
    }

    /// <summary>Presses and releases a key in the window.</summary>
    public static void Key(string display, string window, string key) => Run(display, "key", "--window", window, key);
}
