using System.Diagnostics;

namespace Stickshot.App.Tests.Window;

/// <summary>
/// A display for window tests: the one in DISPLAY if set, else a private Xvfb screen started once for the test run.
/// Where neither exists, <see cref="SkipReason"/> says why and the window tests skip.
/// </summary>
public static class VirtualDisplay
{
    static readonly object s_lock = new();
    static bool s_tried;
    static string? s_display;
    static string? s_skip;
    static Process? s_xvfb;

    /// <summary>The display name to hand to a child process, or null when there is none.</summary>
    public static string? Display { get { Ensure(); return s_display; } }

    public static string? SkipReason { get { Ensure(); return s_skip; } }

    static void Ensure()
    {
        lock (s_lock)
        {
            if (s_tried) return;
            s_tried = true;
            if (!OperatingSystem.IsLinux())
            {
                s_display = "desktop";
                return;
            }
            var existing = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(existing)) { s_display = existing; return; }
            var xvfb = FindOnPath("Xvfb");
            if (xvfb == null) { s_skip = "No display and no Xvfb on PATH: window tests skipped (install the Debian package xvfb)."; return; }
            for (int n = 90 + Environment.ProcessId % 50; n < 200; n++)
            {
                if (HeldByLiveServer($"/tmp/.X{n}-lock")) continue;
                var psi = new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x720x24 -nolisten tcp")
                { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
                var p = Process.Start(psi)!;
                // Ready once the server's own lock and socket are there (a killed server may have left both behind).
                for (int i = 0; i < 50 && !(File.Exists($"/tmp/.X11-unix/X{n}") && LockPid($"/tmp/.X{n}-lock") == p.Id) && !p.HasExited; i++) Thread.Sleep(100);
                if (p.HasExited) continue;
                s_xvfb = p;
                s_display = $":{n}";
                AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { s_xvfb?.Kill(); } catch { } };
                return;
            }
            s_skip = "Xvfb could not start a screen: window tests skipped.";
        }
    }

    // A lock left by a server that was killed names a process that is gone: Xvfb takes such a display over itself.
    static bool HeldByLiveServer(string lockFile) =>
        File.Exists(lockFile) && (LockPid(lockFile) is not { } pid || Directory.Exists($"/proc/{pid}"));

    static int? LockPid(string lockFile)
    {
        try { return int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) ? pid : null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
