using System.Runtime.CompilerServices;

namespace Engine.Content;

/// <summary>
/// What the loader remembers about each object it made: its id in the file, the text it came from (so the writer
/// keeps members it does not interpret), and for a template instance, the template and the copies by inner id.
/// </summary>
internal sealed class ContentTag
{
    public required string Id;
    public ContentNode? Source;
    public Template? Template;
    public Dictionary<string, EngineObject>? InstanceIds;
    public SceneObject? InstanceRoot;
}

/// <summary>The stable ids that content files give objects, components and assets.</summary>
public static class ContentIds
{
    /// <summary>The id an object or component had in the file it was loaded from, or null.</summary>
    public static string? IdOf(EngineObject obj) => TagOf(obj)?.Id;

    /// <summary>Gives an object made in code an id, so that the writer keeps it from then on.</summary>
    public static void SetId(EngineObject obj, string id)
    {
        if (TagOf(obj) is { } t) t.Id = id;
        else obj.ContentTag = new ContentTag { Id = id };
    }

    static readonly ConditionalWeakTable<Engine.Scenes.Scene, ContentNode> s_sceneSources = new();

    internal static void TagScene(Engine.Scenes.Scene scene, ContentNode source) => s_sceneSources.AddOrUpdate(scene, source);
    internal static ContentNode? SourceOf(Engine.Scenes.Scene scene) => s_sceneSources.TryGetValue(scene, out var n) ? n : null;

    internal static ContentTag? TagOf(EngineObject obj) => obj.ContentTag;

    internal static void Tag(EngineObject obj, ContentTag tag) => obj.ContentTag = tag;
}
