using Engine.Scenes;

namespace Engine.Content;

/// <summary>
/// The build list's scenes read from content files. Preparing builds the scene's objects detached, with every field
/// set (errors are thrown then, before anything is unloaded); populating enables the assets the scene refers to and
/// attaches the objects, so their Awake and OnEnable see their fields.
/// </summary>
public sealed class ContentSceneSource : ISceneSource
{
    sealed class Prepared
    {
        public required FileBuilder Built;
        public required HashSet<Asset> Assets;
    }

    readonly BuildList _build;

    /// <summary>Reads <c>build.json</c> of <paramref name="contentRoot"/> and makes the runtime's library use that folder.</summary>
    public ContentSceneSource(string contentRoot) : this(contentRoot, BuildList.Read(contentRoot)) { }

    /// <summary>A source over an explicit list of scene files (see <see cref="BuildList.Of"/>).</summary>
    public ContentSceneSource(string contentRoot, BuildList build)
    {
        _build = build;
        Library = ContentLibrary.Install(Runtime.Current, contentRoot);
    }

    /// <summary>Installs a source over <paramref name="contentRoot"/> as the runtime's build list.</summary>
    public static ContentSceneSource Install(string contentRoot)
    {
        var source = new ContentSceneSource(contentRoot);
        Runtime.Current.Scenes.Source = source;
        return source;
    }

    /// <summary>
    /// What the program does on start: installs the build list of the content folder (found from the working
    /// directory unless given) and loads its first scene; or, with <paramref name="scenePath"/>, a build list of that
    /// one scene file (a path under content/, or a file path inside the content folder): at its index when the build
    /// lists it, else as a build of its own.
    /// </summary>
    public static ContentSceneSource LoadStartScene(string? scenePath = null, string? contentRoot = null)
    {
        var root = contentRoot ?? ContentFolder.Find()
            ?? throw new DirectoryNotFoundException("No content folder found: looked for content/build.json beside the program and in the folders above the working directory and the program.");
        var build = BuildList.Read(root);
        int start = 0;
        if (scenePath != null)
        {
            // A scene of the build opens at its own index, so what depends on the index (the next level, the
            // prompts shown on some levels, what was paid for it) is what the player meets there; any other
            // scene file gets a build of its own.
            var path = ToContentPath(root, scenePath);
            start = build.IndexOf(path);
            if (start < 0)
            {
                build = BuildList.Of(root, path);
                start = 0;
            }
        }
        var source = new ContentSceneSource(root, build);
        Runtime.Current.Scenes.Source = source;
        Runtime.Current.Scenes.LoadScene(start);
        return source;
    }

    static string ToContentPath(string root, string path)
    {
        if (!Path.IsPathRooted(path) && !File.Exists(path)) return path.Replace('\\', '/');
        var full = Path.GetFullPath(path);
        var relative = Path.GetRelativePath(Path.GetFullPath(root), full);
        if (relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative))
            throw new ArgumentException($"The scene file '{path}' is not inside the content folder '{root}'.", nameof(path));
        return relative.Replace('\\', '/');
    }

    public ContentLibrary Library { get; }
    public IReadOnlyList<string> ScenePaths => _build.Scenes;

    public int Count => _build.Scenes.Count;
    public string NameOf(int buildIndex) => BuildList.SceneName(_build.Scenes[buildIndex]);
    public string? PathOf(int buildIndex) => _build.Scenes[buildIndex];

    public object Prepare(int buildIndex)
    {
        var built = Library.BuildScene(_build.Scenes[buildIndex]);
        var prepared = new Prepared { Built = built, Assets = new HashSet<Asset>(built.Assets, ReferenceEqualityComparer.Instance) };
        Library.HoldPending(prepared.Assets);
        return prepared;
    }

    /// <summary>The library serialises its readers, so a scene can be read and built on a worker thread.</summary>
    public bool PreparesOffThread => true;

    public void Discard(object prepared) => Library.ReleasePending(((Prepared)prepared).Assets);

    public void Populate(object prepared, Scene scene)
    {
        var p = (Prepared)prepared;
        Library.AttachScene(scene, p.Assets);
        if (p.Built.Source != null) ContentIds.TagScene(scene, p.Built.Source);
        var roots = p.Built.Roots;
        // Every root joins the scene before any wakes, so Awake can find the scene's other objects.
        foreach (var root in roots) root.MoveToScene(scene, asRoot: true);
        foreach (var root in roots) if (root.IsAlive) root.AttachTo(scene);
    }
}
