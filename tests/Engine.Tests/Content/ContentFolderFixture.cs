/*
 * Gives a test its own content folder: the constructor creates it with an empty build list, Write
 * and SetBuild fill it, and Dispose deletes it.
 */
namespace Engine.Tests.Content;

/// <summary>A content folder in a temporary directory, with a build list of the scene files written into it.</summary>
public sealed class ContentFolderFixture : IDisposable
{
    public ContentFolderFixture()
    {
        // The GUID keeps folders apart, and the extra "content" level leaves a private parent that
        // Dispose removes whole.
        Root = Path.Combine(Path.GetTempPath(), "stickshot-content-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Root);
        SetBuild();
    }

    public string Root { get; }

    public string Write(string relativePath, string text)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public string Read(string relativePath) => File.ReadAllText(Path.Combine(Root, relativePath));

    /// <summary>
    /// Order matters: the first path becomes build index 0.
    /// </summary>
    public void SetBuild(params string[] scenes) =>
        Write("build.json", "{ \"scenes\": [" + string.Join(", ", scenes.Select(s => "\"" + s + "\"")) + "] }");

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(Root)!, recursive: true); }
        catch (IOException) { }
    }
}
