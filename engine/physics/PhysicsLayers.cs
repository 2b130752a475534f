using System.Text.Json;

namespace Engine.Physics;

/// <summary>
/// The 32 numbered physics layers, their names and the matrix of which layers collide. Names and switched-off
/// pairs come from <c>content/physics-layers.json</c> when that file exists; every pair collides otherwise.
/// </summary>
public static class PhysicsLayers
{
    public const int Count = 32;
    public const string FileName = "physics-layers.json";

    static readonly string[] s_names = new string[Count];
    static readonly uint[] s_collides = new uint[Count];
    static bool s_loaded;
    static readonly object s_lock = new();

    /// <summary>The layer the description file names, or -1.</summary>
    public static int NameToLayer(string name)
    {
        EnsureLoaded();
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++) if (s_names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer)
    {
        EnsureLoaded();
        return (uint)layer < Count ? s_names[layer] : "";
    }

    public static void SetLayerName(int layer, string name)
    {
        CheckLayer(layer);
        EnsureLoaded();
        s_names[layer] = name ?? "";
    }

    public static bool GetCollision(int layerA, int layerB)
    {
        EnsureLoaded();
        return (s_collides[layerA & 31] & (1u << (layerB & 31))) != 0;
    }

    /// <summary>Switches collisions between two layers on or off (both directions).</summary>
    public static void SetCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        EnsureLoaded();
        if (collide) { s_collides[layerA] |= 1u << layerB; s_collides[layerB] |= 1u << layerA; }
        else { s_collides[layerA] &= ~(1u << layerB); s_collides[layerB] &= ~(1u << layerA); }
    }

    /// <summary>The mask of layers that <paramref name="layer"/> collides with.</summary>
    public static int GetCollisionMask(int layer)
    {
        EnsureLoaded();
        return (int)s_collides[layer & 31];
    }

    /// <summary>Back to the built-in names and a full matrix, then reads the content file if it exists.</summary>
    public static void Reload()
    {
        lock (s_lock)
        {
            SetDefaults();
            var path = FindContentFile();
            if (path != null) LoadFile(path);
            s_loaded = true;
        }
    }

    /// <summary>Reads a layer description: <c>{ "layers": { "8": "Ragdoll" }, "ignore": [["Ragdoll", "Player"]] }</c>.</summary>
    public static void LoadFile(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) { throw new InvalidDataException($"{path}: cannot read the physics layers: {e.Message}", e); }
        lock (s_lock)
        {
            SetDefaults();
            Apply(text, path);
            s_loaded = true;
        }
    }

    static void EnsureLoaded()
    {
        if (s_loaded) return;
        Reload();
    }

    static void SetDefaults()
    {
        Array.Fill(s_names, "");
        s_names[0] = "Default";
        s_names[1] = "TransparentFX";
        s_names[2] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[5] = "UI";
        Array.Fill(s_collides, uint.MaxValue);
    }

    static void Apply(string text, string path)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, options); }
        catch (JsonException e) { throw new InvalidDataException($"{path}:{(e.LineNumber ?? 0) + 1}: not valid JSON: {e.Message}", e); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{path}: expected an object with \"layers\" and \"ignore\".");
            foreach (var prop in root.EnumerateObject())
            {
                switch (prop.Name)
                {
                    case "layers":
                        if (prop.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{path}: \"layers\" must map layer numbers to names.");
                        foreach (var entry in prop.Value.EnumerateObject())
                        {
                            if (!int.TryParse(entry.Name, out int layer) || (uint)layer >= Count)
                                throw new InvalidDataException($"{path}: layers.{entry.Name}: a layer number must be 0..31.");
                            if (entry.Value.ValueKind != JsonValueKind.String)
                                throw new InvalidDataException($"{path}: layers.{entry.Name}: the name must be a string.");
                            s_names[layer] = entry.Value.GetString() ?? "";
                        }
                        break;
                    case "ignore":
                        if (prop.Value.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"{path}: \"ignore\" must be a list of layer pairs.");
                        int index = 0;
                        foreach (var pair in prop.Value.EnumerateArray())
                        {
                            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                                throw new InvalidDataException($"{path}: ignore[{index}]: expected a pair of layer names or numbers.");
                            int a = LayerOf(pair[0], path, index), b = LayerOf(pair[1], path, index);
                            s_collides[a] &= ~(1u << b);
                            s_collides[b] &= ~(1u << a);
                            index++;
                        }
                        break;
                    default:
                        throw new InvalidDataException($"{path}: unknown key \"{prop.Name}\" (expected \"layers\" or \"ignore\").");
                }
            }
        }
    }

    static int LayerOf(JsonElement e, string path, int index)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n) && (uint)n < Count) return n;
        if (e.ValueKind == JsonValueKind.String)
        {
            var name = e.GetString();
            for (int i = 0; i < Count; i++) if (s_names[i] == name) return i;
            throw new InvalidDataException($"{path}: ignore[{index}]: no layer is named \"{name}\".");
        }
        throw new InvalidDataException($"{path}: ignore[{index}]: a layer must be a name or a number 0..31.");
    }

    // The content folder sits at the repository root in development and beside the program when installed.
    static string? FindContentFile()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content", FileName);
                if (File.Exists(candidate)) return candidate;
            }
        }
        return null;
    }

    static void CheckLayer(int layer)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A physics layer must be 0..31.");
    }
}
