using System.Diagnostics;
using System.Reflection;

namespace Stickshot.App.Release;

/// <summary>The program's name and version as a player sees them: the version is set once, in the project file.</summary>
public static class ProgramInfo
{
    public const string Name = "Stickshot";

    /// <summary>The version from the project file ("0.5.0"), without build metadata.</summary>
    public static string Version { get; } = ReadVersion();

    /// <summary>The window's title: the game's name and its version.</summary>
    public static string WindowTitle => $"{Name} {Version}";

    /// <summary>Milliseconds since the operating system started this process: start-up cost as a player feels it.</summary>
    public static double MillisecondsSinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    static string ReadVersion()
    {
        var assembly = typeof(ProgramInfo).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational)) return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = informational.IndexOf('+');
        return plus < 0 ? informational : informational[..plus];
    }
}
