using System.Numerics;

namespace Engine;

/// <summary>A stored object tree outside every scene; instantiating it copies the tree into a scene.</summary>
public sealed class Template : Asset
{
    public Template() { }

    public Template(SceneObject root, string? name = null)
    {
        Root = root;
        Name = name ?? root.Name;
    }

    /// <summary>The stored tree. It is detached: its components get no moments.</summary>
    public SceneObject Root { get; internal set; } = null!;

    public SceneObject Instantiate(Transform? parent = null) => SceneObject.Instantiate(Root, parent);
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        SceneObject.Instantiate(Root, position, rotation, parent);

    /// <summary>Instantiates and returns the copy's first component of type T on its root.</summary>
    public T Instantiate<T>(Vector3 position, Quaternion rotation, Transform? parent = null) where T : class
    {
        var copy = Instantiate(position, rotation, parent);
        return copy.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name} on its root.");
    }

    /// <summary>Builds a template in code: <paramref name="build"/> fills a detached root.</summary>
    public static Template Build(string name, Action<SceneObject> build)
    {
        var root = SceneObject.CreateDetached(name);
        build(root);
        var t = new Template(root, name);
        t.EnsureEnabled();
        return t;
    }
}
