namespace Engine;

/// <summary>
/// Names of the 32 object layers, as content files and game code use them ("Default" is layer 0). The physics
/// layer table (content/physics-layers.json, kept by the running runtime) is the one table.
/// </summary>
public static class Layers
{
    /// <summary>The layer's number, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name) => string.IsNullOrEmpty(name) ? -1 : Physics.PhysicsLayers.NameToLayer(name);

    /// <summary>The layer's name, or "" when it has none.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32 ? Physics.PhysicsLayers.LayerToName(layer) ?? "" : "";

    /// <summary>Names a layer in the physics layer table.</summary>
    public static void SetName(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0..31.");
        Physics.PhysicsLayers.SetLayerName(layer, name ?? "");
    }
}
