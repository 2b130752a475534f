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
}
