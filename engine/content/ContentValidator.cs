namespace Engine.Content;

/// <summary>
/// Loads every content file (the build list, each scene, each asset and template under Resources/) and lists every
/// error found, each with its file, line, object path and field. Nothing is brought to life: no Awake, no asset
/// enabled. Assets and the components of scenes and templates that check themselves (<see cref="IContentCheck"/>:
/// event wiring by index, for one) report what the file's values mean, placed at the field they name.
/// </summary>
public static class ContentValidator
{
    public sealed record Report(IReadOnlyList<ContentError> Errors, int FilesChecked)
    {
        public bool Ok => Errors.Count == 0;
    }

    public static Report Validate(string contentRoot)
    {
        // Layer names in the folder's files mean the folder's own layer table, which belongs to a runtime: with none
        // running, the check runs in one of its own, which leaves nothing behind.
        if (Runtime.CurrentOrNull == null)
        {
            using var own = new Runtime();
            return Validate(contentRoot);
        }
        var library = new ContentLibrary(contentRoot);
        var root = library.ContentRoot;
        var errors = new List<ContentError>();
        int files = 0;

        // The layer table first: the files below name its layers.
        if (File.Exists(Path.Combine(root, Physics.PhysicsLayers.FileName))) files++;
        errors.AddRange(Physics.PhysicsLayers.UseContentFolder(root));

        files++;
        int scenesInBuild = 0;
        if (!File.Exists(Path.Combine(root, ContentFolder.BuildFile)))
            errors.Add(new ContentError(ContentFolder.BuildFile, 1, null, null, "the build list is missing"));
        else
        {
            try { scenesInBuild = BuildList.Read(root).Scenes.Count; }
            catch (ContentException e) { errors.AddRange(e.Errors); }
        }

        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            var display = library.DisplayPath(file);
            if (display is ContentFolder.BuildFile or Physics.PhysicsLayers.FileName) continue;
            files++;
            if (file.EndsWith(ContentLibrary.SceneSuffix, StringComparison.Ordinal))
            {
                try
                {
                    var built = library.BuildScene(display);
                    try { errors.AddRange(CheckComponents(built.Roots, built.Source, display, scenesInBuild)); }
                    finally { foreach (var r in built.Roots) EngineObject.DestroyImmediate(r); }
                }
                catch (ContentException e) { errors.AddRange(e.Errors); }
            }
            else if (file.EndsWith(ContentLibrary.AssetSuffix, StringComparison.Ordinal) || file.EndsWith(ContentLibrary.TemplateSuffix, StringComparison.Ordinal))
            {
                if (!display.StartsWith("Resources/", StringComparison.Ordinal))
                {
                    errors.Add(new ContentError(display, 1, null, null, "asset and template files live under Resources/, where references and Resources.Load find them"));
                    continue;
                }
                var suffix = file.EndsWith(ContentLibrary.AssetSuffix, StringComparison.Ordinal) ? ContentLibrary.AssetSuffix : ContentLibrary.TemplateSuffix;
                var path = display["Resources/".Length..^suffix.Length];
                var own = new List<ContentError>();
                var loaded = library.TryLoad(path, own, out var problem);
                if (loaded == null && own.Count == 0)
                    errors.Add(new ContentError(display, 1, null, null, problem ?? "cannot be loaded"));
                errors.AddRange(own);
                if (loaded is IContentCheck checkable && own.Count == 0) errors.AddRange(Check(checkable, file, display, scenesInBuild));
                if (loaded is Template template && own.Count == 0)
                    errors.AddRange(CheckComponents([template.Root], library.SourceOf(template), display, scenesInBuild));
            }
            else
            {
                // Other JSON files (generated data, tool settings) are only checked for being readable.
                try { ContentNode.Parse(ContentFileText.Read(file, display), display); }
                catch (ContentException e) { errors.AddRange(e.Errors); }
            }
        }

        var distinct = errors.Distinct().OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line).ToList();
        return new Report(distinct, files);
    }

    // Components written in this file (not those a template instance brings from its own file, which is checked on
    // its own) that check themselves; each problem is placed at the line of the field path it names.
    static IEnumerable<ContentError> CheckComponents(IEnumerable<SceneObject> roots, ContentNode? source, string display, int scenesInBuild)
    {
        if (source == null) yield break;
        var own = new HashSet<ContentNode>(ReferenceEqualityComparer.Instance);
        Collect(source, own);
        var components = new List<Component>();
        foreach (var root in roots) root.GetComponentsInChildren(components, includeInactive: true);
        foreach (var component in components)
        {
            if (component is not IContentCheck checkable) continue;
            if (ContentIds.TagOf(component)?.Source is not { } node || !own.Contains(node)) continue;
            var check = new ContentCheck(scenesInBuild);
            checkable.CheckContent(check);
            foreach (var (field, message) in check.Problems)
                yield return new ContentError(display, LineOf(node["fields"], field) ?? node.Line, PathOf(component.SceneObject), field, message);
        }
    }

    static void Collect(ContentNode node, HashSet<ContentNode> into)
    {
        into.Add(node);
        foreach (var m in node.Members) Collect(m.Value, into);
        foreach (var item in node.Items) Collect(item, into);
    }

    /// <summary>The line of a field path such as "m_Registers[2].m_EventIndex", as deep as the file spells it out.</summary>
    internal static int? LineOf(ContentNode? fields, string path)
    {
        int? line = null;
        var node = fields;
        foreach (var part in path.Split('.'))
        {
            if (node == null) break;
            var name = part;
            int? index = null;
            int bracket = part.IndexOf('[');
            if (bracket >= 0 && part.EndsWith(']') && int.TryParse(part[(bracket + 1)..^1], out var i)) { name = part[..bracket]; index = i; }
            ContentMember? member = null;
            foreach (var m in node.Members) if (m.Name == name) member = m;
            if (member is not { } found) break;
            line = found.Line;
            node = found.Value;
            if (index is { } at)
            {
                if (at < 0 || at >= node.Items.Count) break;
                node = node.Items[at];
                line = node.Line;
            }
        }
        return line;
    }

    static string PathOf(SceneObject o) => o.Transform.Parent is { } parent ? PathOf(parent.SceneObject) + "/" + o.Name : o.Name;

    // Each problem is placed at the line of the field it names in the asset's "fields".
    static IEnumerable<ContentError> Check(IContentCheck checkable, string file, string display, int scenesInBuild)
    {
        var check = new ContentCheck(scenesInBuild);
        checkable.CheckContent(check);
        if (check.Problems.Count == 0) yield break;
        var fields = ContentNode.Parse(File.ReadAllText(file), display)["fields"];
        foreach (var (field, message) in check.Problems)
        {
            int line = 1;
            foreach (var member in fields?.Members ?? [])
                if (member.Name == field) line = member.Line;
            yield return new ContentError(display, line, null, field, message);
        }
    }
}
