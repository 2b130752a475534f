namespace Stickshot.App.UI;

/// <summary>Content paths of fonts and pictures, resolved against the game's content folder.</summary>
static class ContentFiles
{
    static string? s_root;

    static string Root => s_root ??= Engine.Content.ContentFolder.Find() ?? Path.Combine(Directory.GetCurrentDirectory(), "content");

    public static string PathOf(string contentPath) => Path.Combine(Root, contentPath.Replace('/', Path.DirectorySeparatorChar));
}
