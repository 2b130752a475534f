namespace Engine;

/// <summary>The operating systems whose folder rules the engine knows.</summary>
public enum PlatformKind { Linux, Windows, MacOS }

/// <summary>
/// Where the program keeps the user's files: the data folder (preferences, saves) and the log folder.
/// Linux follows the XDG base directories (data in $XDG_DATA_HOME/product, logs in $XDG_STATE_HOME/product/logs, the
/// product's name in lower case); Windows and macOS keep logs in a "logs" folder beside the data. An override folder
/// holds both.
/// </summary>
public sealed record AppFolders(string DataFolder, string LogFolder)
{
    public static PlatformKind CurrentPlatform =>
        OperatingSystem.IsWindows() ? PlatformKind.Windows
        : OperatingSystem.IsMacOS() ? PlatformKind.MacOS
        : PlatformKind.Linux;

    /// <summary>The folders for this machine and user, or the override folder when one is given.</summary>
    public static AppFolders Resolve(ProductInfo product, string? dataDirOverride = null) =>
        string.IsNullOrWhiteSpace(dataDirOverride)
            ? ForPlatform(CurrentPlatform, product, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile))
            : At(dataDirOverride);

    /// <summary>Everything in one folder: data there, logs in its "logs" sub-folder.</summary>
    public static AppFolders At(string folder)
    {
        var data = Path.GetFullPath(folder);
        return new AppFolders(data, Path.Combine(data, "logs"));
    }

    /// <summary>The platform's rules, with the environment and home folder given so that every platform can be checked anywhere.</summary>
    public static AppFolders ForPlatform(PlatformKind platform, ProductInfo product, Func<string, string?> environment, string home)
    {
        switch (platform)
        {
            case PlatformKind.Windows:
            {
                var appData = Absolute(environment("APPDATA")) ?? Path.Combine(home, "AppData", "Roaming");
                var data = Path.Combine(appData, product.Name);
                return new AppFolders(data, Path.Combine(data, "logs"));
            }
            case PlatformKind.MacOS:
            {
                var data = Path.Combine(home, "Library", "Application Support", product.Name);
                return new AppFolders(data, Path.Combine(data, "logs"));
            }
            default:
            {
                // The XDG rules say a relative value is invalid and must be ignored.
                var dataHome = Absolute(environment("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share");
                var stateHome = Absolute(environment("XDG_STATE_HOME")) ?? Path.Combine(home, ".local", "state");
                return new AppFolders(Path.Combine(dataHome, product.LinuxFolderName), Path.Combine(stateHome, product.LinuxFolderName, "logs"));
            }
        }
    }

    static string? Absolute(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathRooted(path) ? path : null;
}
