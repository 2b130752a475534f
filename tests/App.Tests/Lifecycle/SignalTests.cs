using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine;
using Stickshot.App;

namespace App.Tests.Lifecycle;

/// <summary>The program as a child process, ended by a real signal while the bot plays.</summary>
public class SignalTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "stickshot-signal-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>
    /// A shell starts background jobs with SIGINT and SIGQUIT ignored, and a program honours an ignored interrupt by
    /// not listening for it; the game started from here would inherit that.
    /// </summary>
    static bool IgnoredHere(int signal)
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status)) return false;
        foreach (var line in File.ReadLines(status))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return (Convert.ToUInt64(line[7..].Trim(), 16) & (1UL << (signal - 1))) != 0;
        return false;
    }

    [SkippableTheory]
    [InlineData(15, "SIGTERM")]
    [InlineData(1, "SIGHUP")]
    [InlineData(2, "SIGINT")]
    public void A_termination_signal_saves_and_quits_through_the_normal_quit_with_the_conventional_code(int signal, string name)
    {
        Skip.If(OperatingSystem.IsWindows(), "POSIX signals");
        Skip.If(IgnoredHere(signal), $"{name} is ignored by this test run (started as a background job), and the child inherits that");
        var dll = typeof(CommandLine).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" --headless --bot --verbose --data-dir \"{_dir}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var output = new System.Text.StringBuilder();
        var levelStarted = new ManualResetEventSlim();
        // Read on a thread of its own: with the suite's other tests holding the thread pool, pooled output
        // callbacks can come so late that the bot has finished before the signal is sent.
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                lock (output) output.AppendLine(line);
                if (line.Contains("[Analytics] level_start")) levelStarted.Set();
            }
        }) { IsBackground = true };
        reader.Start();
        try
        {
            Assert.True(levelStarted.Wait(TimeSpan.FromSeconds(60)), "the bot never started a level");
            Assert.Equal(0, kill(p.Id, signal));
            if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
            {
                string seen;
                lock (output) seen = output.ToString();
                var child = File.Exists($"/proc/{p.Id}/status") ? File.ReadLines($"/proc/{p.Id}/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal)) : null;
                Assert.Fail($"{name} did not end the program (child {child ?? "?"}); its output so far:\n{seen}");
            }
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        p.WaitForExit();
        reader.Join(TimeSpan.FromSeconds(10));

        string text;
        lock (output) text = output.ToString();
        Assert.True(128 + signal == p.ExitCode, $"exit code {p.ExitCode} after {name}:\n{text}\n{stderr.Result}");
        Assert.Contains($"Signal {name} received: saving and quitting.", text);
        // The quit moment ran: the bot's summary follows it, and the saved file is whole.
        Assert.Contains("bot: levels=", text);
        var saved = new FilePreferenceStore(Path.Combine(_dir, FilePreferenceStore.DefaultFileName));
        Assert.Null(saved.SetAsidePath);
        Assert.True(saved.GetInt("stickshot.level", 0) >= 1, File.ReadAllText(saved.FilePath));
    }
}
