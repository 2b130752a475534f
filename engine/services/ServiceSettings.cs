namespace Engine.Services;

/// <summary>
/// Where the analytics and attribution services write their event files. Until a host sets a folder, it is
/// "services" in the program's data folder: $XDG_DATA_HOME/stickshot on Linux (~/.local/share/stickshot),
/// %APPDATA%\Stickshot on Windows, ~/Library/Application Support/Stickshot on macOS.
/// </summary>
public static class ServiceSettings
{
    static string? s_dataFolder;

    public static string DataFolder
    {
        get => s_dataFolder ??= DefaultFolder();
        set => s_dataFolder = string.IsNullOrWhiteSpace(value)
            ? throw new ArgumentException("The services' data folder cannot be empty.", nameof(value))
            : Path.GetFullPath(value);
    }

    /// <summary>Back to the platform's default folder.</summary>
    public static void Reset() => s_dataFolder = null;

    static string DefaultFolder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string data;
        if (OperatingSystem.IsWindows())
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Stickshot");
        else if (OperatingSystem.IsMacOS())
            data = Path.Combine(home, "Library", "Application Support", "Stickshot");
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var dataHome = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
            data = Path.Combine(dataHome, "stickshot");
        }
        return Path.Combine(data, "services");
    }
}
