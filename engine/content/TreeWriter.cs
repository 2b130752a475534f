/*
 * Turns live scene objects and components into JSON. The constructor walks the given roots once
 * and settles an id for each object to be written; the write methods and IdOf then look ids up in
 * that table, so they work for objects reachable from those roots. A plain object is written
 * without its default values, and a template instance as its differences from the template plus
 * what was added at its root. Overridden fields go through ValueCodec, which asks an IWriteScope
 * for the ids of objects they refer to. KeepIds can then put the settled ids on the objects.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Engine.Content;

/// <summary>Writes object trees (a scene's roots or a template's root) and names everything in them by id.</summary>
internal sealed class TreeWriter : IWriteScope
{
    /// <summary>
    /// Keyed by reference, so two objects that compare equal still get separate entries. Interior
    /// copies of template instances are in here too, under ids such as "lamp/bulb".
    /// </summary>
    readonly Dictionary<EngineObject, string> _ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Interior ids are not entered here: the slash in them already keeps them apart from the ids
    /// in this set, which have none.
    /// </summary>
    readonly HashSet<string> _used = new(StringComparer.Ordinal);
    readonly List<EngineObject> _named = new();

    /// <summary>
    /// Ids already on objects are claimed in a first pass and new ones are made in a second, so a
    /// new id cannot take one that a later object carries. If two objects carry "door", the first
    /// keeps it; the second, if named Door, becomes "door_2".
    /// </summary>
    public TreeWriter(IReadOnlyList<SceneObject> roots)
    {
        var own = new List<EngineObject>();
        var instances = new List<SceneObject>();
        foreach (var r in roots) Collect(r, own, instances);
        var pending = new List<EngineObject>();
        foreach (var o in own)
        {
            var tag = ContentIds.TagOf(o);
            var id = tag is { InstanceRoot: null } ? tag.Id : null;
            // A slash is refused because it separates an instance's id from an inner id. _used.Add
            // stands last in the condition, so an id refused for another reason is not claimed.
            if (!string.IsNullOrEmpty(id) && !id.Contains('/') && _used.Add(id)) Name(o, id);
            else pending.Add(o);
        }
        // Collect lists an object ahead of its components, so an owner already has its id when
        // Suggest builds a component's id from it.
        foreach (var o in pending) Name(o, Unique(Suggest(o)));
        // Interiors come last because their ids begin with the id of the instance's root.
        foreach (var root in instances) NameInterior(root, _ids[root]);
    }

    void Name(EngineObject o, string id)
    {
        _ids[o] = id;
        _named.Add(o);
    }

    void NameInterior(SceneObject root, string rootId)
    {
        // The root may be listed among its own copies; it is skipped so that its plain id is not
        // replaced by a path.
        foreach (var (inner, copy) in ContentIds.TagOf(root)!.InstanceIds!)
            if (!ReferenceEquals(copy, root)) _ids[copy] = rootId + "/" + inner;
    }

    /// <summary>Gives objects that had no id the one they were written with, so the next write keeps it.</summary>
    public void KeepIds()
    {
        // Interior copies are not in _named, so their slash ids are not stored on them.
        foreach (var o in _named)
            if (ContentIds.IdOf(o) != _ids[o]) ContentIds.SetId(o, _ids[o]);
    }

    /// <summary>
    /// Lists, depth first, what needs an id of its own. For an instance that is its root and
    /// whatever was added directly to the root; copies from the template are left to NameInterior
    /// and are not searched for additions, which WriteInstance refuses there.
    /// </summary>
    static void Collect(SceneObject o, List<EngineObject> own, List<SceneObject> instances)
    {
        var tag = ContentIds.TagOf(o);
        if (tag?.Template != null)
        {
            own.Add(o);
            instances.Add(o);
            var copies = new HashSet<EngineObject>(tag.InstanceIds!.Values, ReferenceEqualityComparer.Instance);
            foreach (var c in o.Components) if (c is not Transform && c.IsAlive && !copies.Contains(c)) own.Add(c);
            foreach (var child in o.Transform.Children) if (!copies.Contains(child.SceneObject)) Collect(child.SceneObject, own, instances);
            return;
        }
        own.Add(o);
        foreach (var c in o.Components) if (c is not Transform && c.IsAlive) own.Add(c);
        foreach (var child in o.Transform.Children) Collect(child.SceneObject, own, instances);
    }

    /// <summary>
    /// A component's id grows from its owner's: a Light on the object "door" suggests "door_light".
    /// The result may be taken already, so it goes through Unique.
    /// </summary>
    string Suggest(EngineObject o)
    {
        if (o is Component c) return (_ids.TryGetValue(c.SceneObject, out var owner) ? owner : Slug(c.SceneObject.Name)) + "_" + Slug(c.GetType().Name);
        return Slug(o.Name);
    }

    /// <summary>
    /// Each run of other characters becomes one underscore, with none at either end: "Main Door
    /// (2)" gives "main_door_2". A name without ASCII letters or digits gives "object".
    /// </summary>
    static string Slug(string name)
    {
        var sb = new StringBuilder();
        foreach (var ch in name)
        {
            if (char.IsAsciiLetterOrDigit(ch)) sb.Append(char.ToLowerInvariant(ch));
            else if (sb.Length > 0 && sb[^1] != '_') sb.Append('_');
        }
        var s = sb.ToString().Trim('_');
        return s.Length == 0 ? "object" : s;
    }

    string Unique(string id)
    {
        // HashSet.Add both tests and claims the id, so a returned id is taken at once. Repeats of
        // "door" become "door_2", then "door_3".
        if (_used.Add(id)) return id;
        for (int n = 2; ; n++)
            if (_used.Add(id + "_" + n)) return id + "_" + n;
    }

    public string IdOf(EngineObject target)
    {
        // A transform has no id of its own and is referred to by its object's id.
        var key = target is Transform t ? t.SceneObject : target;
        if (_ids.TryGetValue(key, out var id)) return id;
        throw new InvalidOperationException($"'{target}' is not part of what is being written, so a reference to it cannot be stored");
    }

    // ---- objects ------------------------------------------------------------------------------

    public JsonArray WriteRoots(IReadOnlyList<SceneObject> roots)
    {
        var arr = new JsonArray();
        // A root has to belong to the tree given to the constructor, or the lookup of its id
        // throws.
        foreach (var r in roots) arr.Add(WriteObject(r));
        return arr;
    }

    public JsonObject WriteObject(SceneObject o)
    {
        var tag = ContentIds.TagOf(o);
        if (tag?.Template != null) return WriteInstance(o, tag);
        var json = new JsonObject { ["id"] = _ids[o], ["name"] = o.Name };
        if (!o.ActiveSelf) json["active"] = false;
        if (o.Layer != 0) json["layer"] = ContentWriter.LayerJson(o.Layer);
        var t = o.Transform;
        if (t.LocalPosition != System.Numerics.Vector3.Zero) json["position"] = ContentWriter.VectorJson(t.LocalPosition);
        if (!ContentWriter.SameRotation(t.LocalRotation, System.Numerics.Quaternion.Identity)) json["rotation"] = ContentWriter.RotationJson(t.LocalRotation, tag?.Source?["rotation"]);
        if (t.LocalScale != System.Numerics.Vector3.One) json["scale"] = ContentWriter.VectorJson(t.LocalScale);
        var components = new JsonArray();
        // This filter has to match the one in Collect: a component let through here but not there
        // has no id, and WriteComponent would throw.
        foreach (var c in o.Components) if (c is not Transform && c.IsAlive) components.Add(WriteComponent(c));
        if (components.Count > 0) json["components"] = components;
        var children = new JsonArray();
        foreach (var child in t.Children) children.Add(WriteObject(child.SceneObject));
        if (children.Count > 0) json["children"] = children;
        ContentWriter.CopyNotes(tag?.Source, json);
        return json;
    }

    JsonObject WriteComponent(Component c)
    {
        var source = ContentIds.TagOf(c)?.Source;
        var json = new JsonObject { ["id"] = _ids[c], ["type"] = ContentWriter.TypeName(c.GetType(), source?["type"]) };
        if (c is Behaviour { Enabled: false }) json["enabled"] = false;
        var fields = ContentWriter.Fields(c, source?["fields"], this);
        if (fields.Count > 0) json["fields"] = fields;
        ContentWriter.CopyNotes(source, json);
        return json;
    }

    /// <summary>
    /// Differences at the root go straight into the instance's JSON, those of interior copies under
    /// "overrides" by inner id, and additions at the root under "components" and "children".
    /// Changes that this form cannot express throw, so they are not lost silently.
    /// </summary>
    JsonObject WriteInstance(SceneObject root, ContentTag tag)
    {
        var template = tag.Template!;
        var templateIds = ContentIds.TagOf(template)?.InstanceIds
            ?? throw new InvalidOperationException($"the template of '{root.Path}' was not loaded from content");
        var copies = tag.InstanceIds!;
        var copyToInner = new Dictionary<EngineObject, string>(ReferenceEqualityComparer.Instance);
        foreach (var (inner, copy) in copies) copyToInner.TryAdd(copy, inner);
        var originalToInner = new Dictionary<EngineObject, string>(ReferenceEqualityComparer.Instance);
        foreach (var (inner, original) in templateIds) originalToInner.TryAdd(original, inner);
        // The two scopes give a copy and its original the same inner id. A copy's reference to its
        // sibling "bulb" and the original's reference to the template's "bulb" therefore write the
        // same JSON and do not count as a change.
        var relative = new MappedScope(copyToInner, this);
        var inTemplate = new MappedScope(originalToInner, null);

        var json = new JsonObject { ["id"] = _ids[root], ["template"] = template.ResourcePath };
        WriteObjectDifferences(json, root, template.Root, tag.Source);

        var overrides = new JsonObject();
        foreach (var (inner, copy) in copies)
        {
            if (!copy.IsAlive) throw new InvalidOperationException($"'{inner}' was removed from the template instance '{root.Path}'; removals cannot be stored");
            var original = templateIds[inner];
            var ov = new JsonObject();
            if (copy is SceneObject so)
            {
                // The root was compared above, and unlike interior objects it may have additions,
                // so it must not reach the checks below.
                if (ReferenceEquals(so, root)) continue;
                WriteObjectDifferences(ov, so, (SceneObject)original, null);
                foreach (var c in so.Components)
                    if (c is not Transform && c.IsAlive && !copyToInner.ContainsKey(c))
                        throw new InvalidOperationException($"a component was added to '{so.Path}' inside a template instance; only the instance's root can take added components");
                foreach (var child in so.Transform.Children)
                    if (!copyToInner.ContainsKey(child.SceneObject))
                        throw new InvalidOperationException($"an object was added under '{so.Path}' inside a template instance; only the instance's root can take added children");
            }
            else if (copy is Component c && c is not Transform)
            {
                if (c is Behaviour b && b.Enabled != ((Behaviour)original).Enabled) ov["enabled"] = b.Enabled;
                foreach (var f in SerializedType.FieldsOf(c.GetType()))
                {
                    var mine = ValueCodec.Write(f.FieldType, f.Get(c), relative);
                    var theirs = ValueCodec.Write(f.FieldType, f.Get(original), inTemplate);
                    // The value is written again with this writer as scope, because the text
                    // compared above holds inner ids while the stored one needs ids of the whole
                    // document, such as "lamp/bulb".
                    if (!JsonNode.DeepEquals(mine, theirs)) ov[f.Name] = ValueCodec.Write(f.FieldType, f.Get(c), this);
                }
            }
            if (ov.Count > 0) overrides[inner] = ov;
        }
        if (overrides.Count > 0) json["overrides"] = overrides;

        var added = new JsonArray();
        foreach (var c in root.Components) if (c is not Transform && c.IsAlive && !copyToInner.ContainsKey(c)) added.Add(WriteComponent(c));
        if (added.Count > 0) json["components"] = added;
        var children = new JsonArray();
        foreach (var child in root.Transform.Children) if (!copyToInner.ContainsKey(child.SceneObject)) children.Add(WriteObject(child.SceneObject));
        if (children.Count > 0) json["children"] = children;
        ContentWriter.CopyNotes(tag.Source, json);
        return json;
    }

    /// <summary>
    /// Compares with the template's values, not with the defaults. An object moved back to zero
    /// from a template position of (0, 1, 0) therefore writes its zero position, which WriteObject
    /// would leave out.
    /// </summary>
    static void WriteObjectDifferences(JsonObject json, SceneObject o, SceneObject original, ContentNode? source)
    {
        if (o.Name != original.Name) json["name"] = o.Name;
        if (o.ActiveSelf != original.ActiveSelf) json["active"] = o.ActiveSelf;
        if (o.Layer != original.Layer) json["layer"] = ContentWriter.LayerJson(o.Layer);
        var t = o.Transform;
        var ot = original.Transform;
        if (t.LocalPosition != ot.LocalPosition) json["position"] = ContentWriter.VectorJson(t.LocalPosition);
        if (!ContentWriter.SameRotation(t.LocalRotation, ot.LocalRotation)) json["rotation"] = ContentWriter.RotationJson(t.LocalRotation, source?["rotation"]);
        if (t.LocalScale != ot.LocalScale) json["scale"] = ContentWriter.VectorJson(t.LocalScale);
    }

    /// <summary>Names objects of one template (or one instance of it) by their ids inside the template, so that values can be compared.</summary>
    sealed class MappedScope(Dictionary<EngineObject, string> map, IWriteScope? outside) : IWriteScope
    {
        public string IdOf(EngineObject target)
        {
            var key = target is Transform t ? t.SceneObject : target;
            // Inner ids are compared and not stored. For a target outside the map, a null outer
            // scope falls back to the instance number, while the TreeWriter scope throws if it
            // does not know the target either.
            if (map.TryGetValue(key, out var id)) return id;
            // Never equal to an id inside the template, so a reference leaving the instance always counts as a change.
            return "\u0001outside:" + (outside?.IdOf(target) ?? target.InstanceId.ToString());
        }
    }
}
