using Engine.Content;

namespace Engine;

/// <summary>
/// Assets by path from the resources folder (<c>content/Resources/</c>): <c>Resources.Load&lt;IntResource&gt;("DataAssets/Coins")</c>.
/// Each path gives the same instance every time; it is enabled on first load and kept loaded from then on.
/// </summary>
public static class Resources
{
    /// <summary>The asset or template at <paramref name="path"/> (no extension), or null when there is none.
    /// Asking for a <see cref="SceneObject"/> gives a template's root. Broken content throws a <see cref="ContentException"/>.</summary>
    public static T? Load<T>(string path) where T : class
    {
        var lib = ContentLibrary.ForRuntime(Runtime.Current);
        if (lib == null) return null;
        var asset = lib.LoadAsset(path);
        if (asset == null) return null;
        lib.Pin(asset);
        if (asset is T t) return t;
        if (asset is Template template)
        {
            if (template.Root is T root) return root;
            if (template.Root.GetComponent<T>() is { } c) return c;
        }
        throw new InvalidCastException($"Resources '{path}' is a {asset.GetType().Name}, not a {typeof(T).Name}.");
    }

    /// <summary>Every asset of type T in a resources folder and its sub-folders ("" for all), in path order. Each is loaded as by <see cref="Load{T}"/>.</summary>
    public static List<T> LoadAll<T>(string folder) where T : Asset
    {
        var found = new List<T>();
        var lib = ContentLibrary.ForRuntime(Runtime.Current);
        if (lib == null) return found;
        folder = folder.Trim('/');
        if (folder.Length > 0 && ContentLibrary.CheckRelativePath(folder) is { } bad) throw new ArgumentException(bad, nameof(folder));
        var dir = Path.Combine(lib.ResourcesRoot, folder);
        if (!Directory.Exists(dir)) return found;
        var paths = new List<string>();
        foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
        {
            var suffix = file.EndsWith(ContentLibrary.AssetSuffix, StringComparison.Ordinal) ? ContentLibrary.AssetSuffix
                : file.EndsWith(ContentLibrary.TemplateSuffix, StringComparison.Ordinal) ? ContentLibrary.TemplateSuffix : null;
            if (suffix != null) paths.Add(Path.GetRelativePath(lib.ResourcesRoot, file[..^suffix.Length]).Replace('\\', '/'));
        }
        paths.Sort(StringComparer.Ordinal);
        foreach (var path in paths)
        {
            if (lib.LoadAsset(path) is not T asset) continue;
            lib.Pin(asset);
            found.Add(asset);
        }
        return found;
    }
}
