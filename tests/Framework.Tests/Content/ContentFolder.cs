/*
 * Creates a uniquely named temporary content folder, lets tests fill it through chained Write and
 * Build calls, and deletes it on Dispose.
 */
namespace Framework.Tests.Content;

/// <summary>A content folder of its own in a temporary directory, removed at the end.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "stickshot-framework-content-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public TempContent Write(string relativePath, string text)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    /// <summary>
    /// Without arguments this writes an empty scene list, which suits tests that load no scene.
    /// </summary>
    public TempContent Build(params string[] scenes) =>
        Write("build.json", "{ \"scenes\": [" + string.Join(", ", scenes.Select(s => "\"" + s + "\"")) + "] }");

    public void Dispose()
    {
        // Deletes the unique parent folder, not just Root inside it; an IOException is swallowed
        // so that a locked file cannot fail a finished test.
        try { Directory.Delete(Path.GetDirectoryName(Root)!, recursive: true); }
        catch (IOException) { }
    }
}
