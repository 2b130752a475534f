using Engine.Scenes;

namespace Engine.Content;

// Writing content back (editor commands): an asset or template to its file, a code-made asset to a new path, a scene.
public sealed partial class ContentLibrary
{
    /// <summary>Writes a loaded asset or template back to the file it came from.</summary>
    public void Save(Asset asset) => SaveAll(asset);

    /// <summary>Writes loaded assets back to their files as one change: all of them, or (on a failure) none.</summary>
    public void SaveAll(params Asset[] assets)
    {
        var files = new List<(string, string)>();
        foreach (var asset in assets)
        {
            var file = FileOf(asset) ?? throw new InvalidOperationException($"'{asset.Name}' was not loaded from this content folder; use SaveAs to give it a path.");
            files.Add((Path.Combine(ContentRoot, file), ContentWriter.WriteAsset(asset)));
        }
        ContentWriter.SaveAll(files);
    }

    /// <summary>Stores an asset made in code under a resources path ("Ragdolls/Zombie"); from then on the path loads this instance.</summary>
    public void SaveAs(Asset asset, string path)
    {
        if (CheckRelativePath(path) is { } bad) throw new ArgumentException(bad, nameof(path));
        if (_byPath.TryGetValue(path, out var other) && !ReferenceEquals(other.Asset, asset))
            throw new InvalidOperationException($"'{path}' already holds another loaded asset.");
        if (_byAsset.TryGetValue(asset, out var old) && old.Asset.ResourcePath != path) _byPath.Remove(old.Asset.ResourcePath!);
        var suffix = asset is Template ? TemplateSuffix : AssetSuffix;
        var full = Path.Combine(ResourcesRoot, path + suffix);
        asset.ResourcePath = path;
        ContentWriter.Save(full, ContentWriter.WriteAsset(asset));
        var entry = old ?? new Entry { Asset = asset, File = DisplayPath(full) };
        entry.File = DisplayPath(full);
        if (asset is Template t)
        {
            // The writer has given every object of the tree its id; instances made from now on use them.
            var ids = new Dictionary<string, EngineObject>();
            CollectIds(t.Root, ids);
            entry.Ids = ids;
            ContentIds.Tag(t, new ContentTag { Id = path, Source = ContentIds.TagOf(t)?.Source, InstanceIds = ids });
        }
        _byPath[path] = entry;
        _byAsset[asset] = entry;
        _failed.Remove(path);
    }

    static void CollectIds(SceneObject o, Dictionary<string, EngineObject> ids)
    {
        if (ContentIds.IdOf(o) is { Length: > 0 } id) ids.TryAdd(id, o);
        foreach (var c in o.Components)
            if (c is not Transform && ContentIds.IdOf(c) is { Length: > 0 } cid) ids.TryAdd(cid, c);
        foreach (var child in o.Transform.Children) CollectIds(child.SceneObject, ids);
    }

    /// <summary>Writes a loaded scene back to its scene file.</summary>
    public void Save(Scene scene)
    {
        if (scene.Path == null) throw new InvalidOperationException($"The scene '{scene.Name}' has no file.");
        ContentWriter.Save(Path.Combine(ContentRoot, scene.Path), ContentWriter.WriteScene(scene));
    }
}
