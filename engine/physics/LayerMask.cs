namespace Engine.Physics;

/// <summary>A set of physics layers as bits (bit n = layer n), as queries and designer fields take it.</summary>
[Serializable]
public struct LayerMask
{
    public int Value;

    public LayerMask(int value) => Value = value;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public bool Contains(int layer) => (Value & (1 << (layer & 31))) != 0;

    /// <summary>The mask of the named layers; unknown names are skipped with a warning.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = PhysicsLayers.NameToLayer(name);
            if (layer < 0) { Log.Warning("LayerMask.GetMask: no physics layer is named \"{0}\".", name); continue; }
            mask |= 1 << layer;
        }
        return mask;
    }

    public static int NameToLayer(string layerName) => PhysicsLayers.NameToLayer(layerName);
    public static string LayerToName(int layer) => PhysicsLayers.LayerToName(layer);

    public override readonly string ToString() => $"LayerMask(0x{Value:X8})";
}
