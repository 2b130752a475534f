/*
 * Turns the parsed nodes of a file into a tree of scene objects in two stages. BuildRoots or
 * BuildObject walks the nodes, passing entries that name a template to BuildInstance and coming
 * back through BuildChildren for nested objects; Finish must follow the last of these calls, since
 * until then no component field or override has been read. Both stages share the id table, the
 * error list, the asset set and the queue of delayed steps, so a builder serves one file. It also
 * hands itself to ValueCodec as the read scope, where ResolveRef and LoadAsset turn written
 * references into objects.
 */
using System.Numerics;

namespace Engine.Content;

/// <summary>
/// Builds the objects of one scene or template file, detached and inert. First every object, component and template
/// copy is made and its id recorded; then fields and overrides are read, so a reference may name an id given later
/// in the file. Errors are collected, each with the file, line, object path and field; building goes on after one.
/// </summary>
internal sealed class FileBuilder : IReadScope
{
    /// <summary>
    /// CheckMembers reports any name missing from the table it is given, so a new member has to be
    /// added here as well as where it is read. Names are compared exactly: "Position" is reported
    /// as unknown.
    /// </summary>
    static readonly string[] s_objectMembers = { "id", "name", "active", "layer", "position", "rotation", "scale", "components", "children" };
    static readonly string[] s_instanceMembers = { "id", "template", "name", "active", "layer", "position", "rotation", "scale", "overrides", "components", "children" };
    static readonly string[] s_componentMembers = { "id", "type", "enabled", "fields" };
    /// <summary>
    /// What an override may set on an object inside a template; components and children are not
    /// among them.
    /// </summary>
    static readonly string[] s_placementMembers = { "name", "active", "layer", "position", "rotation", "scale" };

    readonly ContentLibrary _library;
    /// <summary>
    /// Steps that may need ids from anywhere in the file, run by Finish in the order they were
    /// queued. An instance queues the fields of its added components and children before its own
    /// overrides.
    /// </summary>
    readonly List<Action> _fieldPass = new();

    public FileBuilder(ContentLibrary library, string file, List<ContentError> errors)
    {
        _library = library;
        File = file;
        // The caller's list itself is kept, so errors show up there as they are found, mixed with
        // those TryLoad adds for the files it reads.
        Errors = errors;
    }

    public string File { get; }
    public List<ContentError> Errors { get; }
    /// <summary>
    /// Holds plain ids and, for the contents of a template copy, the instance id joined to the
    /// inner id: instance "door1" of a template with an object "hinge" gives "door1/hinge".
    /// </summary>
    public Dictionary<string, EngineObject> Ids { get; } = new();
    /// <summary>Assets and templates this file refers to directly.</summary>
    public HashSet<Asset> Assets { get; } = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Filled by BuildRoots alone; a direct call of BuildObject only returns its object.
    /// </summary>
    public List<SceneObject> Roots { get; } = new();
    /// <summary>The whole file as read (scene files), so the writer keeps its notes.</summary>
    public ContentNode? Source { get; set; }

    public void Error(int line, string? path, string? field, string message) => Errors.Add(new ContentError(File, line, path, field, message));

    /// <summary>Reads the field values and overrides, once every object of the file exists.</summary>
    public void Finish()
    {
        // A step must not queue another one: changing the list during this loop would throw.
        // Clearing it afterwards makes a second Finish do nothing.
        foreach (var step in _fieldPass) step();
        _fieldPass.Clear();
    }

    // ---- objects ------------------------------------------------------------------------------

    public void BuildRoots(ContentNode? list, string member)
    {
        // A missing list is no error and gives no objects.
        if (list == null) return;
        if (!list.IsArray) { Error(list.Line, null, member, $"expected a list of objects, found {list.Describe()}"); return; }
        foreach (var item in list.Items)
        {
            var o = BuildObject(item, null);
            if (o != null) Roots.Add(o);
        }
    }

    /// <summary>
    /// Gives null only when the entry is not an object or its template cannot be used; its
    /// components and children are then not visited. Lesser errors, such as a missing id, are
    /// reported and the object is still built.
    /// </summary>
    public SceneObject? BuildObject(ContentNode node, SceneObject? parent)
    {
        var parentPath = parent?.Path;
        if (!node.IsObject) { Error(node.Line, parentPath, null, $"expected an object, found {node.Describe()}"); return null; }
        if (node["template"] != null) return BuildInstance(node, parent);
        var obj = SceneObject.CreateDetached(DefaultName(node));
        // The parent is set before the path is first read, so that errors carry the full path. The
        // local placement is kept as it is, because the file's positions are relative to the
        // parent.
        if (parent != null) obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var id = ReadId(node, obj.Path);
        CheckMembers(node, s_objectMembers, obj.Path);
        if (id != null) Register(id, obj, node.Line, obj.Path);
        // The tag is set even without a valid id, with an empty one, because its source node is
        // what later leads back from the object to the file's text.
        ContentIds.Tag(obj, new ContentTag { Id = id ?? "", Source = node });
        ApplyPlacement(obj, node);
        BuildComponents(obj, node["components"]);
        BuildChildren(obj, node["children"]);
        return obj;
    }

    SceneObject? BuildInstance(ContentNode node, SceneObject? parent)
    {
        // Until the copy exists, errors name the instance by the path it would have.
        var path = parent == null ? DefaultName(node) : parent.Path + "/" + DefaultName(node);
        // Not null here: BuildObject comes this way only when the member exists.
        var pathNode = node["template"]!;
        if (pathNode.Kind != ContentNodeKind.String) { Error(pathNode.Line, path, "template", $"expected a template path, found {pathNode.Describe()}"); return null; }
        // Errors inside the template's own file go to the same list; the error below adds the
        // place that asked for it.
        var asset = _library.TryLoad(pathNode.Text!, Errors, out var problem);
        if (asset is not Template template)
        {
            Error(pathNode.Line, path, "template", problem ?? $"'{pathNode.Text}' is an asset, not a template");
            return null;
        }
        var id = ReadId(node, path);
        CheckMembers(node, s_instanceMembers, path);
        Assets.Add(template);
        // CopyDetached records here which copy belongs to which original, compared by identity.
        // The loop below uses it to carry the template's ids over to the copies.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = Instantiator.CopyDetached(template.Root, map);
        if (parent != null) root.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var inner = new Dictionary<string, EngineObject>();
        foreach (var (innerId, original) in _library.IdsOf(template))
        {
            if (!map.TryGetValue(original, out var copy)) continue;
            // Recorded before the test for an instance id, so overrides still work on an instance
            // without one; its inner objects just cannot be referenced from the file.
            inner[innerId] = copy;
            if (id == null) continue;
            var fullId = id + "/" + innerId;
            // Plain assignment instead of Register: a repeated instance id is reported once, for
            // the instance, and not again for each inner object.
            Ids[fullId] = copy;
            // The root is left out because it gets a fuller tag below. Inner copies get no source
            // node, as their text belongs to the template's file.
            if (!ReferenceEquals(copy, root)) ContentIds.Tag(copy, new ContentTag { Id = fullId, InstanceRoot = root });
        }
        if (id != null) Register(id, root, node.Line, root.Path);
        ContentIds.Tag(root, new ContentTag { Id = id ?? "", Source = node, Template = template, InstanceIds = inner });
        var nameNode = node["name"];
        // Set ahead of ApplyPlacement, which takes the path for its errors at its start and would
        // otherwise report the template root's name.
        if (nameNode?.Kind == ContentNodeKind.String) root.Name = nameNode.Text!;
        ApplyPlacement(root, node);
        BuildComponents(root, node["components"]);
        BuildChildren(root, node["children"]);
        var overrides = node["overrides"];
        // Delayed because overridden fields may refer to ids further down. They therefore run
        // after the instance's own placement, and win if they set the same value on the root.
        if (overrides != null) _fieldPass.Add(() => ApplyOverrides(root, inner, overrides));
        return root;
    }

    /// <summary>The name an entry gives, or its id, until the name is read with the rest of the placement.</summary>
    static string DefaultName(ContentNode node) =>
        node["name"] is { Kind: ContentNodeKind.String } n ? n.Text! : node["id"] is { Kind: ContentNodeKind.String } i ? i.Text! : "Object";

    /// <summary>
    /// Null means the error is already reported, and callers go on without registering. The '/' is
    /// kept for instance contents: an object called "a/b" would clash with the inner "b" of an
    /// instance "a".
    /// </summary>
    string? ReadId(ContentNode node, string? where)
    {
        var idNode = node["id"];
        if (idNode == null) { Error(node.Line, where, "id", "every object and component needs an id, unique in its file"); return null; }
        if (idNode.Kind != ContentNodeKind.String || string.IsNullOrWhiteSpace(idNode.Text) || idNode.Text!.Contains('/'))
        {
            Error(idNode.Line, where, "id", $"an id is a non-empty string without '/', found {idNode.Describe()}");
            return null;
        }
        return idNode.Text;
    }

    void Register(string id, EngineObject obj, int line, string path)
    {
        // On a duplicate the first holder keeps the id, so references resolve to it.
        if (!Ids.TryAdd(id, obj)) Error(line, path, "id", $"the id '{id}' is given twice in this file");
    }

    void CheckMembers(ContentNode node, string[] known, string? path)
    {
        foreach (var m in node.Members)
            if (!m.Name.StartsWith('_') && Array.IndexOf(known, m.Name) < 0)
                Error(m.Line, path, m.Name, $"unknown member '{m.Name}' (known: {string.Join(", ", known)}; members starting with '_' are notes kept as they are)");
    }

    /// <summary>
    /// Serves plain objects, instance roots and overridden inner objects alike. Only members
    /// present in the node are set, so a copy keeps its template's values for the rest. Each value
    /// is caught separately: a bad position does not stop the scale from being read. Names the
    /// switch does not know are left to CheckMembers.
    /// </summary>
    void ApplyPlacement(SceneObject obj, ContentNode node)
    {
        // Taken once, since the "name" member may change the path midway through the loop.
        var path = obj.Path;
        foreach (var m in node.Members)
        {
            try
            {
                switch (m.Name)
                {
                    case "name":
                        // A null value leaves the present name.
                        obj.Name = (string?)ValueCodec.Read(typeof(string), m.Value, this) ?? obj.Name;
                        break;
                    case "active": obj.SetActive((bool)ValueCodec.Read(typeof(bool), m.Value, this)!); break;
                    case "layer": obj.Layer = ReadLayer(m.Value); break;
                    case "position": obj.Transform.LocalPosition = (Vector3)ValueCodec.Read(typeof(Vector3), m.Value, this)!; break;
                    case "rotation": obj.Transform.LocalRotation = (Quaternion)ValueCodec.Read(typeof(Quaternion), m.Value, this)!; break;
                    case "scale": obj.Transform.LocalScale = (Vector3)ValueCodec.Read(typeof(Vector3), m.Value, this)!; break;
                }
            }
            catch (ValueError e) { Error(e.Line, path, m.Name, e.Message); }
        }
    }

    /// <summary>
    /// Names go through the current layer table, which must be loaded before the file is built.
    /// Numbers must be whole and in range: 8 is accepted, while 32 and 2.5 reach the last throw.
    /// ApplyPlacement turns the ValueError into an error entry.
    /// </summary>
    static int ReadLayer(ContentNode node)
    {
        if (node.Kind == ContentNodeKind.String)
        {
            int l = Layers.NameToLayer(node.Text!);
            return l >= 0 ? l : throw new ValueError(node.Line, $"no layer is named '{node.Text}'");
        }
        if (node.Kind == ContentNodeKind.Number && int.TryParse(node.Text, out var n) && n is >= 0 and <= 31) return n;
        throw new ValueError(node.Line, $"expected a layer number 0..31 or a layer name, found {node.Describe()}");
    }

    void BuildChildren(SceneObject obj, ContentNode? list)
    {
        if (list == null) return;
        if (!list.IsArray) { Error(list.Line, obj.Path, "children", $"expected a list of objects, found {list.Describe()}"); return; }
        foreach (var item in list.Items) BuildObject(item, obj);
    }

    /// <summary>
    /// A bad entry is reported and skipped, and the rest of the list is still built.
    /// </summary>
    void BuildComponents(SceneObject obj, ContentNode? list)
    {
        if (list == null) return;
        var path = obj.Path;
        if (!list.IsArray) { Error(list.Line, path, "components", $"expected a list of components, found {list.Describe()}"); return; }
        foreach (var node in list.Items)
        {
            if (!node.IsObject) { Error(node.Line, path, "components", $"expected a component object, found {node.Describe()}"); continue; }
            var id = ReadId(node, path);
            CheckMembers(node, s_componentMembers, path);
            var typeNode = node["type"];
            if (typeNode?.Kind != ContentNodeKind.String) { Error(typeNode?.Line ?? node.Line, path, "type", "a component needs a type name"); continue; }
            if (typeNode.Text is "Transform" or "Engine.Transform")
            {
                Error(typeNode.Line, path, "type", "every object has its Transform already; give the object position, rotation and scale instead");
                continue;
            }
            var type = ContentTypes.Resolve(typeNode.Text!, out var problem);
            if (type == null) { Error(typeNode.Line, path, "type", problem!); continue; }
            if (!typeof(Component).IsAssignableFrom(type)) { Error(typeNode.Line, path, "type", $"'{typeNode.Text}' is an asset type, not a component"); continue; }
            Component component;
            try { component = ComponentFactory.Create(type); }
            catch (ArgumentException e) { Error(typeNode.Line, path, "type", e.Message); continue; }
            obj.AddComponentInert(component);
            if (id != null) Register(id, component, node.Line, path);
            ContentIds.Tag(component, new ContentTag { Id = id ?? "", Source = node });
            var enabled = node["enabled"];
            if (enabled != null) SetEnabled(component, enabled, path);
            var fields = node["fields"];
            // Only queued if the entry has "fields"; without them ReadFields, and the check at its
            // end, does not run for this component.
            if (fields != null) _fieldPass.Add(() => ReadFields(component, fields, path, skipEnabled: false));
        }
    }

    void SetEnabled(Component c, ContentNode node, string path)
    {
        // Having the member at all is the error here, so even "enabled": true is reported on a
        // component that is not a Behaviour.
        if (c is not Behaviour b) { Error(node.Line, path, c.GetType().Name + ".enabled", $"{c.GetType().Name} cannot be switched off"); return; }
        if (node.Kind != ContentNodeKind.Bool) { Error(node.Line, path, c.GetType().Name + ".enabled", $"expected true or false, found {node.Describe()}"); return; }
        b.Enabled = node.Bool;
    }

    /// <summary>Reads stored fields by their code names into a component or an asset.</summary>
    public void ReadFields(object target, ContentNode fields, string? path, bool skipEnabled)
    {
        var type = target.GetType();
        if (!fields.IsObject) { Error(fields.Line, path, type.Name, $"expected an object of fields, found {fields.Describe()}"); return; }
        foreach (var m in fields.Members)
        {
            // In an override, "enabled" stands among the fields and SetEnabled has already dealt
            // with it; looked up as a field it could be reported as unknown.
            if (skipEnabled && m.Name == "enabled") continue;
            var label = type.Name + "." + m.Name;
            var f = SerializedType.Find(type, m.Name);
            if (f == null) { Error(m.Line, path, label, $"{type.Name} has no editor-set field '{m.Name}'"); continue; }
            // A ValueError carries its own line, which may lie deeper than the field's. Other
            // failures use the line of the field.
            try { f.Set(target, ValueCodec.Read(f.FieldType, m.Value, this)); }
            catch (ValueError e) { Error(e.Line, path, label, e.Message); }
            catch (Exception e) when (e is InvalidOperationException or InvalidCastException or ArgumentException or System.Reflection.TargetInvocationException)
            {
                // A setter called through reflection wraps its exception, so the inner message is
                // the one that tells what went wrong.
                Error(m.Line, path, label, (e.InnerException ?? e).Message);
            }
        }
        // Runs after all fields, even if some failed, so the target can compare values with each
        // other. A problem with a field the file does not mention is placed at the start of the
        // fields object.
        if (target is IContentChecked checkedTarget && checkedTarget.CheckContent(ContentRoot) is { } problem)
            Error(fields[problem.Field]?.Line ?? fields.Line, path, type.Name + "." + problem.Field, problem.Problem);
    }

    public string ContentRoot => _library.ContentRoot;

    void ApplyOverrides(SceneObject root, Dictionary<string, EngineObject> inner, ContentNode overrides)
    {
        if (!overrides.IsObject) { Error(overrides.Line, root.Path, "overrides", $"expected an object keyed by ids inside the template, found {overrides.Describe()}"); return; }
        foreach (var m in overrides.Members)
        {
            // Keys are ids as the template knows them: "hinge", not "door1/hinge". Components
            // added by the instance are not in this table.
            if (!inner.TryGetValue(m.Name, out var target))
            {
                Error(m.Line, root.Path, "overrides", $"the template has no object or component with id '{m.Name}'");
                continue;
            }
            if (!m.Value.IsObject) { Error(m.Value.Line, root.Path, m.Name, $"expected an object of overrides, found {m.Value.Describe()}"); continue; }
            if (target is SceneObject so)
            {
                CheckMembers(m.Value, s_placementMembers, so.Path);
                ApplyPlacement(so, m.Value);
            }
            else
            {
                var c = (Component)target;
                var enabled = m.Value["enabled"];
                if (enabled != null) SetEnabled(c, enabled, c.SceneObject.Path);
                // A component's override lists its fields directly, with no "fields" object around
                // them.
                ReadFields(c, m.Value, c.SceneObject.Path, skipEnabled: true);
            }
        }
    }

    // ---- references ---------------------------------------------------------------------------

    public EngineObject ResolveRef(string id, Type wanted, int line)
    {
        if (!Ids.TryGetValue(id, out var obj)) throw new ValueError(line, $"no object or component in this file has the id '{id}'");
        if (wanted.IsInstanceOfType(obj)) return obj;
        // An object's id may stand for one of its components: a Transform field given it receives
        // the object's transform, and a component or interface field receives what GetComponent
        // finds. The reverse is not done, so a component's id in a SceneObject field ends at the
        // last throw.
        if (obj is SceneObject so)
        {
            if (wanted == typeof(Transform)) return so.Transform;
            if (typeof(Component).IsAssignableFrom(wanted) || wanted.IsInterface)
                return so.GetComponent(wanted) ?? throw new ValueError(line, $"'{id}' has no {wanted.Name} component");
        }
        throw new ValueError(line, $"'{id}' is {Describe(obj)}, not a {wanted.Name}");
    }

    static string Describe(EngineObject o) => o is SceneObject ? "an object" : $"a {o.GetType().Name}";

    public Asset LoadAsset(string path, int line)
    {
        // Faults in the asset's own file go to the error list, while the ValueError marks the line
        // that refers to it. Only assets that loaded are recorded.
        var asset = _library.TryLoad(path, Errors, out var problem) ?? throw new ValueError(line, problem!);
        Assets.Add(asset);
        return asset;
    }
}
