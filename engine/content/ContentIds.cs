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
    // Tags hang off each object and die with it, so they end with the runtime the objects belong to.
    static readonly ConditionalWeakTable<EngineObject, ContentTag> s_tags = new();

    /// <summary>The id an object or component had in the file it was loaded from, or null.</summary>
    public static string? IdOf(EngineObject obj) => s_tags.TryGetValue(obj, out var t) ? t.Id : null;

    /// <summary>Gives an object made in code an id, so that the writer keeps it from then on.</summary>
    public static void SetId(EngineObject obj, string id)
    {
        if (s_tags.TryGetValue(obj, out var t)) t.Id = id;
        else s_tags.Add(obj, new ContentTag { Id = id });
    }

    // Each scene's source file hangs off the scene and dies with it.
    static readonly ConditionalWeakTable<Engine.Scenes.Scene, ContentNode> s_sceneSources = new();

    internal static void TagScene(Engine.Scenes.Scene scene, ContentNode source) => s_sceneSources.AddOrUpdate(scene, source);
    internal static ContentNode? SourceOf(Engine.Scenes.Scene scene) => s_sceneSources.TryGetValue(scene, out var n) ? n : null;

    internal static ContentTag? TagOf(EngineObject obj) => s_tags.TryGetValue(obj, out var t) ? t : null;

    internal static void Tag(EngineObject obj, ContentTag tag) => s_tags.AddOrUpdate(obj, tag);
}
