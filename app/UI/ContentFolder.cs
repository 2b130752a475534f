namespace Stickshot.App.UI;

/// <summary>Finds the content/ folder: beside the program, or in the nearest folder above it (a source checkout).</summary>
static class ContentFolder
{
    static string? s_root;

    public static string Root => s_root ??= Find();

    public static string PathOf(string contentPath) => Path.Combine(Root, contentPath.Replace('/', Path.DirectorySeparatorChar));

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "fonts"))) return candidate;
        }
        var cwd = Path.Combine(Directory.GetCurrentDirectory(), "content");
        return cwd;
    }
}
