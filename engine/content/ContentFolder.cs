namespace Engine.Content;

/// <summary>Finds the game's content folder: the nearest "content" folder holding a build.json, walking up from a start folder.</summary>
public static class ContentFolder
{
    public const string BuildFile = "build.json";

    /// <summary>
    /// The content folder beside the program (a published build) wins; otherwise the nearest one above the working
    /// directory, then above the program's folder (a development build inside the repository).
    /// </summary>
    public static string? Find() => Find(AppContext.BaseDirectory, Directory.GetCurrentDirectory());

    public static string? Find(string programFolder, string workingFolder) =>
        Beside(programFolder) ?? FindFrom(workingFolder) ?? FindFrom(programFolder);

    static string? Beside(string programFolder)
    {
        var candidate = Path.Combine(Path.GetFullPath(programFolder), "content");
        return File.Exists(Path.Combine(candidate, BuildFile)) ? candidate : null;
    }

    public static string? FindFrom(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, BuildFile))) return candidate;
        }
        return null;
    }
}
