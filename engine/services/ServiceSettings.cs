namespace Engine.Services;

/// <summary>
/// Where the analytics and attribution services write their event files: a folder set here, or else "services" in
/// the program's data folder (<see cref="Application.DataFolder"/>, which follows --data-dir).
/// </summary>
public static class ServiceSettings
{
    static string? s_dataFolder;

    public static string DataFolder
    {
        get => s_dataFolder ?? Path.Combine(Application.DataFolder, "services");
        set => s_dataFolder = string.IsNullOrWhiteSpace(value)
            ? throw new ArgumentException("The services' data folder cannot be empty.", nameof(value))
            : Path.GetFullPath(value);
    }

    /// <summary>Back to the folder inside the program's data folder.</summary>
    public static void Reset() => s_dataFolder = null;
}
