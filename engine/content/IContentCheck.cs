namespace Engine.Content;

/// <summary>
/// An asset that can tell, once loaded, whether its values make sense beside the rest of the content (a build
/// index that names a scene of the build list, say). <c>app validate</c> asks every such asset; each problem it
/// reports becomes an error at the line of the field it names.
/// </summary>
public interface IContentCheck
{
    void CheckContent(ContentCheck check);
}

/// <summary>What a content check can see, and where it reports.</summary>
public sealed class ContentCheck
{
    readonly List<(string Field, string Message)> _problems = new();

    public ContentCheck(int sceneCountInBuild) => SceneCountInBuild = sceneCountInBuild;

    /// <summary>Number of scenes in the build list.</summary>
    public int SceneCountInBuild { get; }

    public IReadOnlyList<(string Field, string Message)> Problems => _problems;

    public void Report(string field, string message) => _problems.Add((field, message));
}
