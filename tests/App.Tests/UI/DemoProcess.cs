using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Stickshot.App.Tests.UI;

/// <summary>
/// The program (its ui-demo window, or the game) in a child process on the virtual display (a native crash there
/// cannot take the test run down), with its printed lines collected as they come.
/// </summary>
sealed class DemoProcess : IDisposable
{
    readonly Process _process;
    readonly BlockingCollection<string> _lines = new();
    readonly List<string> _all = new();

    public DemoProcess(string display, string screenshotPath, int width, int height)
        : this(display, ["ui-demo", "--frames", "3000", "--screenshot", screenshotPath,
            "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture)])
    {
    }

    /// <summary>The program with any arguments (the game itself, a sub-command) on the virtual display.</summary>
    public DemoProcess(string display, IEnumerable<string> arguments)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "stickshot.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(app);
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["LP_NUM_THREADS"] = "4";
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) { lock (_all) _all.Add(e.Data); _lines.Add(e.Data); } };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_all) _all.Add("err: " + e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Output { get { lock (_all) return string.Join("\n", _all); } }

    /// <summary>The first printed line containing <paramref name="text"/>, or null when none came in time.</summary>
    public string? WaitForText(string text, TimeSpan within) => Wait(line => line.Contains(text, StringComparison.Ordinal), within);

    /// <summary>The first printed line starting with <paramref name="prefix"/>, or null when none came in time.</summary>
    public string? WaitForLine(string prefix, TimeSpan within) => Wait(line => line.StartsWith(prefix, StringComparison.Ordinal), within);

    string? Wait(Func<string, bool> wanted, TimeSpan within)
    {
        var end = DateTime.UtcNow + within;
        while (DateTime.UtcNow < end)
        {
            if (_lines.TryTake(out var line, TimeSpan.FromMilliseconds(200)) && wanted(line)) return line;
            if (_process.HasExited && _lines.Count == 0) return null;
        }
        return null;
    }

    public bool WaitForExit(TimeSpan within) => _process.WaitForExit(within);

    public int ExitCode => _process.ExitCode;

    public static (int X, int Y) ReadPoint(string line, string key)
    {
        var m = Regex.Match(line, key + @"=(-?\d+),(-?\d+)");
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    public static int[] ReadNumbers(string line, string key)
    {
        var m = Regex.Match(line, key + @"=([-\d,]+)");
        return m.Groups[1].Value.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
