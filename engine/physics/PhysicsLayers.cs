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
        var errors = Read(text, path, out var names, out var collides);
        if (errors.Count > 0) throw new InvalidDataException(string.Join("\n", errors.Select(e => $"{path}:{e.Line}: {(e.Field != null ? e.Field + ": " : "")}{e.Message}")));
        Commit(names, collides);
    }

    /// <summary>
    /// Makes the layer table of this content folder (its physics-layers.json; the built-in table without one) the
    /// table in use. A broken file changes nothing and its errors come back, located in the file.
    /// </summary>
    public static IReadOnlyList<Content.ContentError> UseContentFolder(string contentRoot)
    {
        var path = Path.Combine(contentRoot, FileName);
        if (!File.Exists(path))
        {
            lock (s_lock) { SetDefaults(); s_loaded = true; }
            return [];
        }
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [new Content.ContentError(FileName, 1, null, null, "cannot be read: " + e.Message)];
        }
        var errors = Read(text, FileName, out var names, out var collides);
        if (errors.Count == 0) Commit(names, collides);
        return errors;
    }

    static void Commit(string[] names, uint[] collides)
    {
        lock (s_lock)
        {
            names.CopyTo(s_names, 0);
            collides.CopyTo(s_collides, 0);
            s_loaded = true;
        }
    }

    static void EnsureLoaded()
    {
        if (s_loaded) return;
        Reload();
    }

    static void SetDefaults() => Defaults(s_names, s_collides);

    static void Defaults(string[] names, uint[] collides)
    {
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        Array.Fill(collides, uint.MaxValue);
    }

    /// <summary>Every error of a layer description, each with its line; the table it describes when there is none.</summary>
    static List<Content.ContentError> Read(string text, string display, out string[] names, out uint[] collides)
    {
        names = new string[Count];
        collides = new uint[Count];
        Defaults(names, collides);
        var errors = new List<Content.ContentError>();
        void Error(int line, string? field, string message) => errors.Add(new Content.ContentError(display, line, null, field, message));
        Content.ContentNode root;
        try { root = Content.ContentNode.Parse(text, display); }
        catch (Content.ContentException e)
        {
            foreach (var error in e.Errors) errors.Add(error with { Message = "not valid JSON: " + error.Message });
            return errors;
        }
        if (!root.IsObject) { Error(root.Line, null, "expected an object with \"layers\" and \"ignore\""); return errors; }
        var layers = root["layers"];
        if (layers != null)
        {
            if (!layers.IsObject) Error(layers.Line, "layers", "\"layers\" must map layer numbers to names");
            else
                foreach (var entry in layers.Members)
                {
                    if (!int.TryParse(entry.Name, System.Globalization.NumberStyles.None, null, out int layer) || (uint)layer >= Count)
                        Error(entry.Line, "layers." + entry.Name, "a layer number must be 0..31");
                    else if (entry.Value.Kind != Content.ContentNodeKind.String)
                        Error(entry.Value.Line, "layers." + entry.Name, $"the name must be a string, found {entry.Value.Describe()}");
                    else names[layer] = entry.Value.Text ?? "";
                }
        }
        foreach (var m in root.Members)
            if (m.Name is not ("layers" or "ignore") && !m.Name.StartsWith('_'))
                Error(m.Line, m.Name, $"unknown key \"{m.Name}\" (expected \"layers\" or \"ignore\")");
        var ignore = root["ignore"];
        if (ignore != null)
        {
            if (!ignore.IsArray) Error(ignore.Line, "ignore", "\"ignore\" must be a list of layer pairs");
            else
                for (int index = 0; index < ignore.Items.Count; index++)
                {
                    var pair = ignore.Items[index];
                    var field = $"ignore[{index}]";
                    if (!pair.IsArray || pair.Items.Count != 2) { Error(pair.Line, field, "expected a pair of layer names or numbers"); continue; }
                    int a = LayerOf(pair.Items[0], names, field, errors, display), b = LayerOf(pair.Items[1], names, field, errors, display);
                    if (a < 0 || b < 0) continue;
                    collides[a] &= ~(1u << b);
                    collides[b] &= ~(1u << a);
                }
        }
        return errors;
    }

    static int LayerOf(Content.ContentNode e, string[] names, string field, List<Content.ContentError> errors, string display)
    {
        if (e.Kind == Content.ContentNodeKind.Number && int.TryParse(e.Text, System.Globalization.NumberStyles.None, null, out int n) && (uint)n < Count) return n;
        if (e.Kind == Content.ContentNodeKind.String)
        {
            for (int i = 0; i < Count; i++) if (names[i] == e.Text) return i;
            errors.Add(new Content.ContentError(display, e.Line, null, field, $"no layer is named \"{e.Text}\""));
            return -1;
        }
        errors.Add(new Content.ContentError(display, e.Line, null, field, $"a layer must be a name or a number 0..31, found {e.Describe()}"));
        return -1;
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
