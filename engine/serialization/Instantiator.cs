/*
 * Copies an object tree in two passes that share one map from each original to its copy. CopyTree
 * first builds the scene objects, transforms and components and records them in the map; only then
 * does CopyFields fill the components, because a field may refer to an object that comes later in
 * the tree. Instantiate and InstantiateComponent finish with Place, which parents, positions and
 * attaches the copy to a scene, while CopyDetached stops before that step.
 */
using System.Collections;
using System.Numerics;

namespace Engine;

/// <summary>
/// Copies object trees: every object and component is copied, stored fields are deep-copied, and references that
/// point inside the copied tree are remapped to the copies; references to assets and outside objects stay shared.
/// </summary>
internal static class Instantiator
{
    public static SceneObject Instantiate(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
    {
        if (EngineObject.IsNone(original)) throw new ArgumentException("Cannot instantiate a destroyed or missing object.", nameof(original));
        // Keys are compared by identity, whatever equality the engine objects define.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, map);
        copy.Name = original.Name + "(Clone)";
        CopyFields(map);
        Place(copy, original, parent, position, rotation, worldPositionStays);
        return copy;
    }

    /// <summary>
    /// Copies the whole scene object that owns the component, children included, then finds the
    /// component's counterpart through the map.
    /// </summary>
    public static Component InstantiateComponent(Component original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (EngineObject.IsNone(original)) throw new ArgumentException("Cannot instantiate a destroyed or missing component.", nameof(original));
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original.SceneObject, map);
        copy.Name = original.SceneObject.Name + "(Clone)";
        CopyFields(map);
        Place(copy, original.SceneObject, parent, position, rotation, false);
        return (Component)map[original];
    }

    /// <summary>Copies a tree without bringing it to life (used by the content loader for template instances).</summary>
    public static SceneObject CopyDetached(SceneObject original, Dictionary<EngineObject, EngineObject> map)
    {
        // The caller's map is filled here and can be used afterwards to find copies. Entries
        // already in it take part in remapping and field copying too.
        var copy = CopyTree(original, map);
        CopyFields(map);
        return copy;
    }

    static void Place(SceneObject copy, SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
    {
        var t = copy.Transform;
        if (parent != null)
        {
            if (worldPositionStays)
            {
                // Keep the original's world placement under the new parent.
                t.LocalPosition = original.Transform.Position;
                t.LocalRotation = original.Transform.Rotation;
                t.LocalScale = original.Transform.LossyScale;
            }
            t.SetParent(parent, worldPositionStays);
        }
        // World values are set after parenting, so the parent's own placement does not shift them.
        if (position.HasValue) t.Position = position.Value;
        if (rotation.HasValue) t.Rotation = rotation.Value;
        // Attaching comes last, so the copy enters the scene with its fields and placement
        // complete. A parent that is in no scene falls back to the active one.
        if (parent == null) copy.AttachTo(Runtime.Current.Scenes.ActiveScene);
        else copy.AttachTo(parent.SceneObject.Scene ?? Runtime.Current.Scenes.ActiveScene);
    }

    static SceneObject CopyTree(SceneObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = SceneObject.CreateDetached(src.Name);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.Components)
        {
            // The new object already has its transform, mapped above. A dead component gets no map
            // entry, so references to it stay as they are.
            if (c is Transform || !c.IsAlive) continue;
            var cc = ComponentFactory.Create(c.GetType());
            if (c is Behaviour b && !b.Enabled) ((Behaviour)cc).Enabled = false;
            dst.AddComponentInert(cc);
            map[c] = cc;
        }
        foreach (var child in src.Transform.Children)
        {
            var cc = CopyTree(child.SceneObject, map);
            // Local values were copied already, so they must be kept as they stand under the new
            // parent.
            cc.Transform.SetParent(dst.Transform, worldPositionStays: false);
        }
        return dst;
    }

    static void CopyFields(Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var (src, dst) in map.ToArray())
        {
            // Scene objects and transforms got their state in CopyTree; only other components have
            // stored fields to copy.
            if (src is not Component sc || sc is Transform) continue;
            foreach (var f in SerializedType.FieldsOf(sc.GetType()))
                f.Set(dst, CloneValue(f.Get(sc), map));
        }
    }

    /// <summary>Deep-copies a stored value, remapping engine-object references through <paramref name="map"/>.</summary>
    public static object? CloneValue(object? value, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            // With a child inside the tree and an asset outside it, an array of both becomes the
            // child's copy and the same asset.
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string: return value;
        }
        var type = value.GetType();
        if (SerializedType.IsPlainValue(type)) return value;
        if (type.IsArray)
        {
            var src = (Array)value;
            var dst = Array.CreateInstance(type.GetElementType()!, src.Length);
            for (int i = 0; i < src.Length; i++) dst.SetValue(CloneValue(src.GetValue(i), map), i);
            return dst;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var dst = (IList)Activator.CreateInstance(type)!;
            // Nothing remembers lists already cloned, so two fields sharing one list end up with a
            // list each.
            foreach (var item in src) dst.Add(CloneValue(item, map));
            return dst;
        }
        if (SerializedType.IsRecord(type))
        {
            object copy;
            // A boxed struct read from a field is already a fresh copy.
            if (type.IsValueType) copy = value;
            else
            {
                var ctor = type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
                // A class without a parameterless constructor cannot be built here, so the copy
                // shares the original instance.
                if (ctor == null) return value;
                copy = ctor.Invoke(null);
            }
            // Fields that are not stored keep the constructor's value in a class, but the
            // original's value in a struct.
            foreach (var f in SerializedType.FieldsOf(type)) f.Set(copy, CloneValue(f.Get(value), map));
            return copy;
        }
        return value;
    }
}
