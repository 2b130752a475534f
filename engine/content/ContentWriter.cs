using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Scenes;

namespace Engine.Content;

/// <summary>
/// Writes loaded scenes, templates and assets back to content text, as editor commands need: ids are kept (objects
/// made in code get a readable id once, and keep it), a template instance stores only what differs from its
/// template, fields equal to their code defaults are left out unless the file named them, and notes (members
/// starting with '_') are written back as they were read.
/// </summary>
public static class ContentWriter
{
    public static string WriteScene(Scene scene) => WriteScene(scene.Roots, ContentIds.SourceOf(scene));

    public static string WriteScene(IReadOnlyList<SceneObject> roots, ContentNode? source = null)
    {
        var w = new TreeWriter(roots);
        var file = new JsonObject { ["objects"] = w.WriteRoots(roots) };
        CopyNotes(source, file);
        w.KeepIds();
        return ContentJsonFormat.Format(file);
    }

    public static string WriteTemplate(Template template)
    {
        var w = new TreeWriter(new[] { template.Root });
        var file = new JsonObject { ["root"] = w.WriteObject(template.Root) };
        CopyNotes(ContentIds.TagOf(template)?.Source, file);
        w.KeepIds();
        return ContentJsonFormat.Format(file);
    }

    public static string WriteAsset(Asset asset)
    {
        if (asset is Template t) return WriteTemplate(t);
        var source = ContentIds.TagOf(asset)?.Source;
        var file = new JsonObject { ["type"] = TypeName(asset.GetType(), source?["type"]) };
        var lastSegment = asset.ResourcePath?[(asset.ResourcePath.LastIndexOf('/') + 1)..];
        if (source?["name"] != null || asset.Name != lastSegment) file["name"] = asset.Name;
        if ((asset.Flags & AssetFlags.KeepLoaded) != 0) file["keepLoaded"] = true;
        var fields = Fields(asset, source?["fields"], NoObjects.Instance);
        if (fields.Count > 0) file["fields"] = fields;
        CopyNotes(source, file);
        return ContentJsonFormat.Format(file);
    }

    /// <summary>Writes text to a file through a temporary file and a rename, so a failed write leaves the old file whole.</summary>
    public static void Save(string path, string text) => SaveAll([(path, text)]);

    /// <summary>
    /// Writes several files as one change: every new content goes to its temporary file first, and only when all are
    /// complete are they renamed over the old files. A failure while writing leaves every old file as it was and no
    /// temporary file behind.
    /// </summary>
    public static void SaveAll(IReadOnlyList<(string Path, string Text)> files)
    {
        var written = new List<(string Temp, string Full)>();
        try
        {
            foreach (var (path, text) in files)
            {
                var full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                var temp = AtomicFile.TempPathFor(full);
                written.Add((temp, full));
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(new System.Text.UTF8Encoding(false).GetBytes(text));
                    stream.Flush(flushToDisk: true);
                }
            }
        }
        catch
        {
            foreach (var (temp, _) in written) TryDelete(temp);
            throw;
        }
        foreach (var (temp, full) in written) File.Move(temp, full, overwrite: true);
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    internal static void CopyNotes(ContentNode? source, JsonObject target)
    {
        if (source == null || !source.IsObject) return;
        foreach (var m in source.Members)
            if (m.Name.StartsWith('_')) target[m.Name] = m.Value.ToJson();
    }

    internal static string TypeName(Type type, ContentNode? written)
    {
        // Keep the name the designer wrote while it still means this type.
        if (written?.Kind == ContentNodeKind.String && ContentTypes.Resolve(written.Text!, out _) == type) return written.Text!;
        return ContentTypes.NameOf(type);
    }

    // What a new object of a type holds is type data, the same for every runtime.
    static readonly Dictionary<Type, JsonNode?[]> s_defaults = new();

    /// <summary>The stored fields that differ from the type's defaults, or that the file named.</summary>
    internal static JsonObject Fields(object target, ContentNode? sourceFields, IWriteScope scope)
    {
        var type = target.GetType();
        var fields = SerializedType.FieldsOf(type);
        var defaults = DefaultsOf(type, fields);
        var written = new JsonNode?[fields.Count];
        var keep = new bool[fields.Count];
        for (int i = 0; i < fields.Count; i++)
        {
            var f = fields[i];
            var value = f.Get(target);
            written[i] = value is System.Numerics.Quaternion q && sourceFields?[f.Name] is { } was
                ? RotationJson(q, was)
                : ValueCodec.Write(f.FieldType, value, scope);
            keep[i] = !JsonNode.DeepEquals(written[i], defaults[i]) || sourceFields?[f.Name] != null;
        }
        // Fields the file named stay in the file's order; the others follow in code order.
        var result = new JsonObject();
        if (sourceFields is { IsObject: true })
            foreach (var m in sourceFields.Members)
                for (int i = 0; i < fields.Count; i++)
                    if (fields[i].Name == m.Name && keep[i]) { result[m.Name] = written[i]; keep[i] = false; }
        for (int i = 0; i < fields.Count; i++)
            if (keep[i]) result[fields[i].Name] = written[i];
        return result;
    }

    static JsonNode?[] DefaultsOf(Type type, IReadOnlyList<SerializedField> fields)
    {
        lock (s_defaults)
        {
            if (s_defaults.TryGetValue(type, out var d)) return d;
            object fresh = typeof(Component).IsAssignableFrom(type) ? ComponentFactory.Create(type) : ValueCodec.NewRecord(type);
            d = new JsonNode?[fields.Count];
            for (int i = 0; i < fields.Count; i++) d[i] = ValueCodec.Write(fields[i].FieldType, fields[i].Get(fresh), NoObjects.Instance);
            s_defaults[type] = d;
            return d;
        }
    }

    /// <summary>Assets and code defaults refer to no scene objects.</summary>
    sealed class NoObjects : IWriteScope
    {
        public static readonly NoObjects Instance = new();
        public string IdOf(EngineObject target) =>
            throw new InvalidOperationException($"'{target}' is a scene object or component; assets and defaults cannot refer to one");
    }

    internal static JsonNode LayerJson(int layer)
    {
        var name = Layers.LayerToName(layer);
        return name.Length > 0 ? JsonValue.Create(name) : JsonValue.Create(layer);
    }

    internal static bool SameRotation(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-6f;

    /// <summary>Euler angles as the file wrote them while they still give this rotation, else freshly computed ones.</summary>
    internal static JsonNode RotationJson(Quaternion q, ContentNode? written)
    {
        if (written is { IsArray: true } && written.Items.Count == 3 && written.Items.All(i => i.Kind == ContentNodeKind.Number))
        {
            var e = written.Items.Select(i => float.Parse(i.Text!, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            if (SameRotation(Rotations.Euler(e[0], e[1], e[2]), q)) return written.ToJson()!;
        }
        return ValueCodec.WriteEuler(q);
    }

    internal static JsonNode VectorJson(Vector3 v) => ValueCodec.Write(typeof(Vector3), v, NoObjects.Instance)!;
}
