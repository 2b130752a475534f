namespace Engine.Services;

/// <summary>
/// Where the analytics and attribution services write their event files: a folder set here for the running
/// runtime, or else "services" in the program's data folder (<see cref="Application.DataFolder"/>, which follows
/// --data-dir). A new runtime starts with the data folder's.
/// </summary>
public static class ServiceSettings
{
    sealed class Folder { public string? Path; }

    static Folder? Current => Runtime.CurrentOrNull?.Slot(static _ => new Folder());

    public static string DataFolder
    {
        get => Current?.Path ?? System.IO.Path.Combine(Application.DataFolder, "services");
        set
        {
            if (string.IsNullOrWhiteSpace(value)) throw new ArgumentException("The services' data folder cannot be empty.", nameof(value));
            var folder = Current ?? throw new InvalidOperationException("The services' data folder belongs to a running engine runtime; start one first.");
            folder.Path = System.IO.Path.GetFullPath(value);
        }
    }

    /// <summary>Back to the folder inside the program's data folder.</summary>
    public static void Reset()
    {
        if (Current is { } folder) folder.Path = null;
    }
}
