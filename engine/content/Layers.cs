namespace Engine;

/// <summary>
/// Names of the 32 object layers, as content files and game code use them ("Default" is layer 0). The physics
/// layer table (content/physics-layers.json) is the one table; <see cref="Use"/> can plug in another one.
/// </summary>
public static class Layers
{
    static Func<string, int> s_nameToLayer = Physics.PhysicsLayers.NameToLayer;
    static Func<int, string> s_layerToName = Physics.PhysicsLayers.LayerToName;

    /// <summary>Makes another table (the physics layers) the one every layer name is looked up in.</summary>
    public static void Use(Func<string, int> nameToLayer, Func<int, string> layerToName)
    {
        s_nameToLayer = nameToLayer ?? throw new ArgumentNullException(nameof(nameToLayer));
        s_layerToName = layerToName ?? throw new ArgumentNullException(nameof(layerToName));
    }

    /// <summary>The layer's number, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name) => string.IsNullOrEmpty(name) ? -1 : s_nameToLayer(name);

    /// <summary>The layer's name, or "" when it has none.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32 ? s_layerToName(layer) ?? "" : "";

    /// <summary>Names a layer in the physics layer table.</summary>
    public static void SetName(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0..31.");
        Physics.PhysicsLayers.SetLayerName(layer, name ?? "");
    }
}
