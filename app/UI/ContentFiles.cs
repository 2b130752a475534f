namespace Stickshot.App.UI;

/// <summary>Files the drawing backend reads from the content folder in use (the one the runtime's content library reads).</summary>
static class ContentFiles
{
    static string Root =>
        Engine.Runtime.CurrentOrNull?.TryGetService<Engine.Content.ContentLibrary>()?.ContentRoot
        ?? Engine.Content.ContentFolder.Find() ?? Path.Combine(Directory.GetCurrentDirectory(), "content");

    /// <summary>The file of a content path; a path that would leave the content folder names no file.</summary>
    public static string PathOf(string contentPath) =>
        Engine.Content.ContentLibrary.CheckRelativePath(contentPath) == null
            ? Path.Combine(Root, contentPath.Replace('/', Path.DirectorySeparatorChar))
            : Path.Combine(Root, ".refused-path");
}
