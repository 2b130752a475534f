namespace Engine.Content;

/// <summary>The build list, <c>content/build.json</c>: <c>{ "scenes": ["scenes/Menu.scene.json", ...] }</c>, in build order.</summary>
public sealed class BuildList
{
    BuildList(IReadOnlyList<string> scenes) => Scenes = scenes;

    /// <summary>Scene file paths relative to the content folder, in build order.</summary>
    public IReadOnlyList<string> Scenes { get; }

    /// <summary>The build index of a scene file (a path under the content folder); -1 when the build does not list it.</summary>
    public int IndexOf(string scenePath)
    {
        for (int i = 0; i < Scenes.Count; i++)
            if (string.Equals(Scenes[i], scenePath, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>A scene's name: its file name without ".scene.json".</summary>
    public static string SceneName(string path)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        return name.EndsWith(ContentLibrary.SceneSuffix, StringComparison.Ordinal) ? name[..^ContentLibrary.SceneSuffix.Length] : name;
    }

    /// <summary>Reads the build list of a content folder; throws with every error found.</summary>
    public static BuildList Read(string contentRoot)
    {
        const string display = ContentFolder.BuildFile;
        var file = Path.Combine(contentRoot, display);
        ContentNode node;
        try { node = ContentNode.Parse(ContentFileText.Read(file, display), display); }
        catch (IOException e) { throw new ContentException(new ContentError(display, 1, null, null, "cannot be read: " + e.Message)); }
        var list = node.IsObject ? node["scenes"] : null;
        if (list == null || !list.IsArray) throw new ContentException(new ContentError(display, node.Line, null, "scenes", "the build list is an object with a \"scenes\" list of scene file paths"));
        var errors = new List<ContentError>();
        foreach (var m in node.Members)
            if (!m.Name.StartsWith('_') && m.Name != "scenes") errors.Add(new ContentError(display, m.Line, null, m.Name, $"unknown member '{m.Name}' (known: scenes)"));
        return Check(contentRoot, list.Items.Select(i => ((ContentNode?)i, i.Kind == ContentNodeKind.String ? i.Text : null)), display, errors, list.Line);
    }

    /// <summary>A build list of the given scene files (paths under the content folder), as when one scene is opened by itself.</summary>
    public static BuildList Of(string contentRoot, params string[] scenePaths) =>
        Check(contentRoot, scenePaths.Select(p => ((ContentNode?)null, (string?)p)), "(scene list)", new List<ContentError>(), 1);

    static BuildList Check(string contentRoot, IEnumerable<(ContentNode? Node, string? Path)> entries, string display, List<ContentError> errors, int listLine)
    {
        var scenes = new List<string>();
        var names = new HashSet<string>();
        foreach (var (item, text) in entries)
        {
            int line = item?.Line ?? 1;
            if (text == null) { errors.Add(new ContentError(display, line, null, "scenes", $"expected a scene file path, found {item!.Describe()}")); continue; }
            var path = text;
            var problem = ContentLibrary.CheckRelativePath(path);
            if (problem == null && !path.EndsWith(ContentLibrary.SceneSuffix, StringComparison.Ordinal)) problem = $"'{path}' is not a {ContentLibrary.SceneSuffix} file";
            if (problem == null && !File.Exists(Path.Combine(contentRoot, path))) problem = $"the scene file '{path}' does not exist";
            if (problem == null && !names.Add(SceneName(path))) problem = $"two scenes are named '{SceneName(path)}'";
            if (problem != null) errors.Add(new ContentError(display, line, null, "scenes", problem));
            else scenes.Add(path);
        }
        if (errors.Count == 0 && scenes.Count == 0) errors.Add(new ContentError(display, listLine, null, "scenes", "the build list names no scenes: the game has nothing to open"));
        if (errors.Count > 0) throw new ContentException(errors);
        return new BuildList(scenes);
    }
}
