using Engine.Scenes;

namespace Engine.Content;

/// <summary>
/// The content folder of a running game: reads template and asset files under <c>Resources/</c> by path (one
/// instance per path), builds scene files, and decides how long assets stay enabled. An asset is enabled when a
/// scene that refers to it loads or when <see cref="Resources.Load{T}"/> returns it; when a scene unloads, every
/// asset that no loaded scene, no resources load and no <see cref="AssetFlags.KeepLoaded"/> flag holds is disabled.
/// Reading is here; how long assets stay enabled is in ContentLibrary.Lifetime.cs, writing files back in
/// ContentLibrary.Saving.cs.
/// </summary>
public sealed partial class ContentLibrary : IDisposable
{
    public const string AssetSuffix = ".asset.json";
    public const string TemplateSuffix = ".template.json";
    public const string SceneSuffix = ".scene.json";

    sealed class Entry
    {
        public required Asset Asset;
        public required string File { get; set; }
        public HashSet<Asset> Dependencies = new(ReferenceEqualityComparer.Instance);
        public Dictionary<string, EngineObject> Ids = new();
        public ContentNode? Source;
    }

    readonly Dictionary<string, Entry> _byPath = new(StringComparer.Ordinal);
    readonly Dictionary<Asset, Entry> _byAsset = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, (List<ContentError> Errors, string Problem)> _failed = new(StringComparer.Ordinal);
    readonly HashSet<string> _building = new(StringComparer.Ordinal);
    readonly HashSet<Asset> _pinned = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Scene, HashSet<Asset>> _sceneAssets = new();
    readonly List<HashSet<Asset>> _pending = new();
    Runtime? _watched;
    // One reader at a time: a scene may be built on a worker thread (see SceneRegistry.PrepareAhead) while frames
    // load resources and scenes come and go on the main thread. Held by whoever reads, builds or changes what is held.
    internal readonly object Gate = new();

    public ContentLibrary(string contentRoot)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
    }

    public string ContentRoot { get; }
    public string ResourcesRoot => Path.Combine(ContentRoot, "Resources");

    /// <summary>The library of the running game: the one a scene source installed, or one over the content folder found from the working directory.</summary>
    public static ContentLibrary? ForRuntime(Runtime rt)
    {
        var lib = rt.TryGetService<ContentLibrary>();
        if (lib != null) return lib;
        var root = ContentFolder.Find();
        if (root == null) return null;
        return Install(rt, root);
    }

    /// <summary>Makes a library over <paramref name="contentRoot"/> the runtime's own (keeping the current one if it has the same folder).</summary>
    public static ContentLibrary Install(Runtime rt, string contentRoot)
    {
        var full = Path.GetFullPath(contentRoot);
        var existing = rt.TryGetService<ContentLibrary>();
        if (existing != null && existing.ContentRoot == full) return existing;
        existing?.Dispose();
        // Layer names in this folder's files mean this folder's layer table.
        var layerErrors = Physics.PhysicsLayers.UseContentFolder(full);
        if (layerErrors.Count > 0) throw new ContentException(layerErrors);
        var lib = new ContentLibrary(full);
        lib.Watch(rt);
        rt.SetService(lib);
        return lib;
    }

    void Watch(Runtime rt)
    {
        _watched = rt;
        rt.Scenes.SceneUnloaded += OnSceneUnloaded;
    }

    public void Dispose()
    {
        if (_watched != null) _watched.Scenes.SceneUnloaded -= OnSceneUnloaded;
        _watched = null;
    }

    // ---- files ----------------------------------------------------------------------------------

    /// <summary>A path as error messages show it: relative to the content folder, with forward slashes.</summary>
    public string DisplayPath(string fullPath) => Path.GetRelativePath(ContentRoot, fullPath).Replace('\\', '/');

    /// <summary>Checks that a path from content stays inside its folder: relative, no "..", no drive or backslash.</summary>
    public static string? CheckRelativePath(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "the path is empty";
        if (path.StartsWith('/') || path.Contains('\\') || path.Contains(':') || path.Contains('\0'))
            return $"'{path}' must be a relative path with forward slashes";
        foreach (var part in path.Split('/'))
            if (part is "" or "." or "..") return $"'{path}' must not contain empty, '.' or '..' parts";
        return null;
    }

    /// <summary>The file of a resources path ("DataAssets/Coins"), or null with the reason.</summary>
    public string? FindResourceFile(string path, out string? problem)
    {
        problem = CheckRelativePath(path);
        if (problem != null) return null;
        var asset = Path.Combine(ResourcesRoot, path + AssetSuffix);
        var template = Path.Combine(ResourcesRoot, path + TemplateSuffix);
        bool a = File.Exists(asset), t = File.Exists(template);
        if (a && t) { problem = $"'{path}' names both {DisplayPath(asset)} and {DisplayPath(template)}"; return null; }
        if (!a && !t) { problem = $"no asset or template '{path}' (looked for Resources/{path}{AssetSuffix} and Resources/{path}{TemplateSuffix})"; return null; }
        return a ? asset : template;
    }

    /// <summary>Loads an asset or template by resources path without enabling it. Null when no file has that path; throws on broken content.</summary>
    public Asset? LoadAsset(string path)
    {
        var errors = new List<ContentError>();
        Asset? asset;
        lock (Gate) asset = TryLoad(path, errors, out _);
        if (asset != null) return asset;
        if (errors.Count > 0) throw new ContentException(errors);
        if (CheckRelativePath(path) is { } bad) throw new ArgumentException(bad, nameof(path));
        return null;
    }

    internal Asset? TryLoad(string path, List<ContentError> errors, out string? problem)
    {
        lock (Gate) return TryLoadLocked(path, errors, out problem);
    }

    Asset? TryLoadLocked(string path, List<ContentError> errors, out string? problem)
    {
        problem = null;
        if (_byPath.TryGetValue(path, out var entry) && entry.Asset.IsAlive) return entry.Asset;
        if (_failed.TryGetValue(path, out var failed))
        {
            problem = failed.Problem;
            foreach (var e in failed.Errors) if (!errors.Contains(e)) errors.Add(e);
            return null;
        }
        var file = FindResourceFile(path, out problem);
        if (file == null) return null;
        if (!_building.Add(path)) { problem = $"'{path}' contains itself"; return null; }
        var own = new List<ContentError>();
        try
        {
            var built = file.EndsWith(TemplateSuffix, StringComparison.Ordinal) ? BuildTemplate(path, file, own) : BuildAsset(path, file, own);
            if (own.Count == 0 && built != null) return built.Asset;
            if (built != null) Forget(built);
            problem = $"'{path}' could not be loaded ({own.Count} error{(own.Count == 1 ? "" : "s")} in {DisplayPath(file)})";
            _failed[path] = (own, problem);
            errors.AddRange(own);
            return null;
        }
        finally { _building.Remove(path); }
    }

    void Forget(Entry e)
    {
        _byPath.Remove(e.Asset.ResourcePath!);
        _byAsset.Remove(e.Asset);
    }

    ContentNode? ReadFile(string file, List<ContentError> errors)
    {
        try { return ContentNode.Parse(ContentFileText.Read(file, DisplayPath(file)), DisplayPath(file)); }
        catch (ContentException e) { errors.AddRange(e.Errors); }
        catch (IOException e) { errors.Add(new ContentError(DisplayPath(file), 1, null, null, "cannot be read: " + e.Message)); }
        return null;
    }

    static string NameFromFile(string file, string suffix)
    {
        var name = Path.GetFileName(file);
        return name.EndsWith(suffix, StringComparison.Ordinal) ? name[..^suffix.Length] : name;
    }

    Entry? BuildAsset(string path, string file, List<ContentError> errors)
    {
        var node = ReadFile(file, errors);
        if (node == null) return null;
        var display = DisplayPath(file);
        var builder = new FileBuilder(this, display, errors);
        if (!node.IsObject) { builder.Error(node.Line, null, null, "an asset file holds one object with \"type\" and \"fields\""); return null; }
        foreach (var m in node.Members)
            if (!m.Name.StartsWith('_') && m.Name is not ("type" or "name" or "keepLoaded" or "fields"))
                builder.Error(m.Line, null, m.Name, $"unknown member '{m.Name}' (known: type, name, keepLoaded, fields)");
        var typeNode = node["type"];
        if (typeNode?.Kind != ContentNodeKind.String) { builder.Error(typeNode?.Line ?? node.Line, null, "type", "an asset needs a type name"); return null; }
        var type = ContentTypes.Resolve(typeNode.Text!, out var problem);
        if (type == null) { builder.Error(typeNode.Line, null, "type", problem!); return null; }
        if (!typeof(Asset).IsAssignableFrom(type) || type == typeof(Template))
        {
            builder.Error(typeNode.Line, null, "type", $"'{typeNode.Text}' is not an asset type");
            return null;
        }
        Asset asset;
        try { asset = (Asset)ValueCodec.NewRecord(type); }
        catch (Exception e) when (e is InvalidOperationException or System.Reflection.TargetInvocationException)
        {
            builder.Error(typeNode.Line, null, "type", e.InnerException?.Message ?? e.Message);
            return null;
        }
        var nameNode = node["name"];
        asset.Name = nameNode?.Kind == ContentNodeKind.String ? nameNode.Text! : NameFromFile(file, AssetSuffix);
        asset.ResourcePath = path;
        var keep = node["keepLoaded"];
        if (keep != null)
        {
            if (keep.Kind == ContentNodeKind.Bool) { if (keep.Bool) asset.Flags |= AssetFlags.KeepLoaded; }
            else builder.Error(keep.Line, null, "keepLoaded", $"expected true or false, found {keep.Describe()}");
        }
        // Registered before its fields are read, so that assets referring to each other share instances.
        var entry = new Entry { Asset = asset, File = display, Source = node };
        ContentIds.Tag(asset, new ContentTag { Id = path, Source = node });
        _byPath[path] = entry;
        _byAsset[asset] = entry;
        var fields = node["fields"];
        if (fields != null) builder.ReadFields(asset, fields, asset.Name, skipEnabled: false);
        entry.Dependencies.UnionWith(builder.Assets);
        entry.Dependencies.Remove(asset);
        return entry;
    }

    Entry? BuildTemplate(string path, string file, List<ContentError> errors)
    {
        var node = ReadFile(file, errors);
        if (node == null) return null;
        var display = DisplayPath(file);
        var builder = new FileBuilder(this, display, errors);
        if (!node.IsObject || node["root"] == null) { builder.Error(node.Line, null, "root", "a template file holds an object with a \"root\" object"); return null; }
        foreach (var m in node.Members)
            if (!m.Name.StartsWith('_') && m.Name != "root")
                builder.Error(m.Line, null, m.Name, $"unknown member '{m.Name}' (known: root)");
        int before = errors.Count;
        var root = builder.BuildObject(node["root"]!, null);
        builder.Finish();
        if (root == null || errors.Count > before) return null;
        var template = new Template(root, NameFromFile(file, TemplateSuffix)) { ResourcePath = path };
        var entry = new Entry { Asset = template, File = display, Ids = builder.Ids, Source = node };
        ContentIds.Tag(template, new ContentTag { Id = path, Source = node, InstanceIds = builder.Ids });
        entry.Dependencies.UnionWith(builder.Assets);
        _byPath[path] = entry;
        _byAsset[template] = entry;
        return entry;
    }

    /// <summary>Builds a scene file (a path under the content folder) into detached objects; throws with every error found.</summary>
    internal FileBuilder BuildScene(string relativePath)
    {
        lock (Gate) return BuildSceneLocked(relativePath);
    }

    FileBuilder BuildSceneLocked(string relativePath)
    {
        var errors = new List<ContentError>();
        var full = Path.Combine(ContentRoot, relativePath);
        var display = DisplayPath(full);
        var builder = new FileBuilder(this, display, errors);
        if (!File.Exists(full)) { builder.Error(1, null, null, "the scene file does not exist"); throw new ContentException(errors); }
        var node = ReadFile(full, errors);
        if (node != null)
        {
            if (!node.IsObject) builder.Error(node.Line, null, null, "a scene file holds an object with an \"objects\" list");
            else
            {
                foreach (var m in node.Members)
                    if (!m.Name.StartsWith('_') && m.Name != "objects")
                        builder.Error(m.Line, null, m.Name, $"unknown member '{m.Name}' (known: objects)");
                builder.Source = node;
                builder.BuildRoots(node["objects"], "objects");
                builder.Finish();
            }
        }
        if (errors.Count > 0)
        {
            foreach (var r in builder.Roots) EngineObject.DestroyImmediate(r);
            throw new ContentException(errors);
        }
        return builder;
    }

    internal IReadOnlyDictionary<string, EngineObject> IdsOf(Template t)
    {
        lock (Gate) return _byAsset.TryGetValue(t, out var e) ? e.Ids : new Dictionary<string, EngineObject>();
    }

    internal ContentNode? SourceOf(Asset a)
    {
        lock (Gate) return _byAsset.TryGetValue(a, out var e) ? e.Source : null;
    }

    /// <summary>The file an asset or template was read from, relative to the content folder.</summary>
    public string? FileOf(Asset a)
    {
        lock (Gate) return _byAsset.TryGetValue(a, out var e) ? e.File : null;
    }
}
