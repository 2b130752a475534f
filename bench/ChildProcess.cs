using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Bench;

/// <summary>Runs this benchmark program again in a new process (a cold JIT, nothing loaded) and returns its output lines.</summary>
public static class ChildProcess
{
    public static List<string> Run(params string[] args) => Run(Environment.ProcessPath!, typeof(ChildProcess).Assembly.Location, args);

    /// <summary>
    /// Runs a child the way a player's build runs: this benchmark published for this machine as the game is
    /// (self-contained, our assemblies compiled ahead of time, the same runtime settings), so that what a cold child
    /// measures is what a player's first seconds cost. The build is made once per benchmark run; "--jit" (or
    /// BENCH_JIT=1) runs the development build instead, to compare.
    /// </summary>
    public static List<string> RunAsPlayerBuild(params string[] args)
    {
        if (Environment.GetCommandLineArgs().Contains("--jit") || Environment.GetEnvironmentVariable("BENCH_JIT") == "1") return Run(args);
        var program = PlayerBuild.Value;
        return program == null ? Run(args) : Run(program, null, args);
    }

    static readonly Lazy<string?> PlayerBuild = new(Publish);

    /// <summary>The published program, or null (with a line saying why) where the benchmark's project is not at hand.</summary>
    static string? Publish()
    {
        var project = FindProject();
        if (project == null)
        {
            Console.Error.WriteLine("bench: no Bench.csproj above the program; cold children run this build as it is.");
            return null;
        }
        var folder = Path.Combine(Path.GetDirectoryName(project)!, "bin", "player-build", RuntimeInformation.RuntimeIdentifier);
        // Already the published program: its children are themselves.
        if (Path.GetFullPath(AppContext.BaseDirectory).TrimEnd('/', '\\') == Path.GetFullPath(folder).TrimEnd('/', '\\'))
            return Environment.ProcessPath;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained",
                     "-p:PublishReadyToRun=true", "-o", folder, "--nologo", "-v", "quiet" })
            info.ArgumentList.Add(a);
        Console.Error.WriteLine($"bench: publishing the player build of the benchmark into {folder}");
        using var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet publish could not be started.");
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"Publishing the player build failed ({process.ExitCode}):\n{stdout}{stderr.Result}");
        var program = Path.Combine(folder, OperatingSystem.IsWindows() ? "Bench.exe" : "Bench");
        if (!File.Exists(program)) throw new InvalidOperationException($"The player build has no program at {program}.");
        return program;
    }

    static string? FindProject()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "Bench.csproj");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    static List<string> Run(string program, string? entry, string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Run as "dotnet Bench.dll" or as the Bench app host: the child starts the same way.
        if (entry != null && !Path.GetFileNameWithoutExtension(program).Equals("Bench", StringComparison.OrdinalIgnoreCase)) info.ArgumentList.Add(entry);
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
