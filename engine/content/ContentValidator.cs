namespace Engine.Content;

/// <summary>
/// Loads every content file (the build list, each scene, each asset and template under Resources/) and lists every
/// error found, each with its file, line, object path and field. Nothing is brought to life: no Awake, no asset
/// enabled.
/// </summary>
public static class ContentValidator
{
    public sealed record Report(IReadOnlyList<ContentError> Errors, int FilesChecked)
    {
        public bool Ok => Errors.Count == 0;
    }

    public static Report Validate(string contentRoot)
    {
        var library = new ContentLibrary(contentRoot);
        var root = library.ContentRoot;
        var errors = new List<ContentError>();
        int files = 0;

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
            if (display == ContentFolder.BuildFile) continue;
            files++;
            if (file.EndsWith(ContentLibrary.SceneSuffix, StringComparison.Ordinal))
            {
                try
                {
                    var built = library.BuildScene(display);
                    foreach (var r in built.Roots) EngineObject.DestroyImmediate(r);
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
            }
            else
            {
                // Other JSON files (generated data, tool settings) are only checked for being readable.
                try { ContentNode.Parse(File.ReadAllText(file), display); }
                catch (ContentException e) { errors.AddRange(e.Errors); }
            }
        }

        var distinct = errors.Distinct().OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line).ToList();
        return new Report(distinct, files);
    }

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
