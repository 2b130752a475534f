namespace Engine;

/// <summary>
/// Names of the 32 object layers, as content files and game code use them ("Default" is layer 0). The physics
/// set-up owns the real table and plugs it in with <see cref="Use"/>; until then a small table of our own serves.
/// </summary>
public static class Layers
{
    static readonly string[] s_names = CreateDefaults();
    static Func<string, int> s_nameToLayer = OwnNameToLayer;
    static Func<int, string> s_layerToName = OwnLayerToName;

    static string[] CreateDefaults()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[0] = "Default";
        return names;
    }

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

    /// <summary>Names a layer in the built-in table (used while no other table is plugged in).</summary>
    public static void SetName(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0..31.");
        s_names[layer] = name ?? "";
    }

    static int OwnNameToLayer(string name)
    {
        for (int i = 0; i < s_names.Length; i++) if (s_names[i] == name) return i;
        return -1;
    }

    static string OwnLayerToName(int layer) => s_names[layer];
}
