/*
 * Walks a scene object and its descendants, appending each live asset reached from component
 * fields, directly or through nested lists and records.
 */
using System.Collections;

namespace Engine.Content;

/// <summary>Finds the assets that live objects refer to through their stored fields (records, lists and callbacks included).</summary>
internal static class AssetReferences
{
    const int MaxDepth = 16;

    public static void CollectFromTree(SceneObject o, List<Asset> into)
    {
        if (!o.IsAlive) return;
        foreach (var c in o.Components)
        {
            if (c is Transform || !c.IsAlive) continue;
            foreach (var f in SerializedType.FieldsOf(c.GetType())) Collect(f.Get(c), into, 0);
        }
        foreach (var child in o.Transform.Children) CollectFromTree(child.SceneObject, into);
    }

    static void Collect(object? value, List<Asset> into, int depth)
    {
        // A component's field is depth 0 and each list or record adds one; values deeper than 16
        // are dropped, which also ends cycles between records.
        if (value == null || depth > MaxDepth) return;
        switch (value)
        {
            // Must precede the next case, since assets are engine objects too. Dependencies are
            // not followed here; the library's Closure adds them.
            case Asset a: if (a.IsAlive) into.Add(a); return;
            case EngineObject: return;
            case string: return;
        }
        var type = value.GetType();
        if (SerializedType.IsPlainValue(type)) return;
        if (value is IList list)
        {
            foreach (var item in list) Collect(item, into, depth + 1);
            return;
        }
        if (SerializedType.IsRecord(type))
            foreach (var f in SerializedType.FieldsOf(type)) Collect(f.Get(value), into, depth + 1);
    }
}
