namespace Engine.Content;

/// <summary>Finds the game's content folder: the nearest "content" folder holding a build.json, walking up from a start folder.</summary>
public static class ContentFolder
{
    public const string BuildFile = "build.json";

    /// <summary>Looks up from the working directory, then from the program's folder.</summary>
    public static string? Find() => FindFrom(Directory.GetCurrentDirectory()) ?? FindFrom(AppContext.BaseDirectory);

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
