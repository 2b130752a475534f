using System.Diagnostics;

namespace Bench;

/// <summary>Runs this benchmark program again in a new process (a cold JIT, nothing loaded) and returns its output lines.</summary>
public static class ChildProcess
{
    public static List<string> Run(params string[] args)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Run as "dotnet Bench.dll" or as the Bench app host: the child starts the same way.
        var entry = typeof(ChildProcess).Assembly.Location;
        if (!Path.GetFileNameWithoutExtension(Environment.ProcessPath!).Equals("Bench", StringComparison.OrdinalIgnoreCase)) info.ArgumentList.Add(entry);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("The benchmark could not start a child process.");
        var stderr = process.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null) lines.Add(line);
        process.WaitForExit();
        if (process.ExitCode != 0) lines.Add($"child exit {process.ExitCode}: {stderr.Result}");
        return lines;
    }
}
